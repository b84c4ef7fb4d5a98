using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// The animated character's skeleton: maps humanoid bones to objects of its hierarchy (by name, searched depth-first
/// from this object, itself included), keeps their bind pose and receives the poses animation graphs evaluate.
/// Bones are bound, and the bind pose captured, before the first frame or at the first question about a bone,
/// whichever comes first. With a controller set and no graph output aimed at it, the animator plays the controller
/// itself; a graph's controller node made for that same controller shares this playback, so state calls made here
/// steer it.
/// </summary>
public sealed class BoneAnimator : Behaviour, IVisibilityListener
{
    [Setting] private List<BoneMapping> _boneMap = new();
    [Setting] private ClipController? _controller;

    private readonly Transform?[] _bones = new Transform?[HumanBones.Count];
    private readonly Quaternion[] _bindRotations = new Quaternion[HumanBones.Count];
    private readonly Vector3[] _bindPositions = new Vector3[HumanBones.Count];
    private readonly HumanBone[] _mapped = new HumanBone[HumanBones.Count];
    private int _mappedCount;
    private bool _bound;
    private ControllerPlayback? _playback;

    public IReadOnlyList<BoneMapping> BoneMap => _boneMap;

    public ClipController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _playback = null;
        }
    }

    /// <summary>The running controller (made on first use), or null without a controller.</summary>
    public ControllerPlayback? Playback
    {
        get
        {
            if (_controller == null) return null;
            return _playback ??= new ControllerPlayback(_controller, OwnerOrNull?.World.Log);
        }
    }

    /// <summary>Last visibility the host reported. Headless hosts report none, so it stays true: everything counts as seen.</summary>
    public bool IsVisible { get; private set; } = true;

    public bool IsBound => _bound;

    /// <summary>Maps (or remaps) a bone to an object name. Once bound, the bone is looked up and its bind pose taken now.</summary>
    public void MapBone(HumanBone bone, string objectName)
    {
        if (!HumanBones.IsValid(bone)) throw new ArgumentOutOfRangeException(nameof(bone), bone, "Not a humanoid bone.");
        int at = _boneMap.FindIndex(m => m.Bone == bone);
        if (at >= 0) _boneMap[at].ObjectName = objectName;
        else _boneMap.Add(new BoneMapping(bone, objectName));
        if (_bound) Rebind();
    }

    /// <summary>The transform of a bone, or null when the bone is not mapped or no object of its name exists.</summary>
    public Transform? GetBoneTransform(HumanBone bone)
    {
        if (!HumanBones.IsValid(bone)) return null;
        EnsureBound();
        return _bones[(int)bone];
    }

    public Quaternion GetBindRotation(HumanBone bone)
    {
        EnsureBound();
        return HumanBones.IsValid(bone) ? _bindRotations[(int)bone] : Quaternion.Identity;
    }

    public Vector3 GetBindPosition(HumanBone bone)
    {
        EnsureBound();
        return HumanBones.IsValid(bone) ? _bindPositions[(int)bone] : Vector3.Zero;
    }

    /// <summary>Looks the bones up again and takes their present pose as the bind pose.</summary>
    public void Rebind()
    {
        Array.Clear(_bones);
        _mappedCount = 0;
        for (int i = 0; i < _boneMap.Count; i++)
        {
            BoneMapping? mapping = _boneMap[i];
            if (mapping == null || !HumanBones.IsValid(mapping.Bone) || string.IsNullOrEmpty(mapping.ObjectName)) continue;
            int index = (int)mapping.Bone;
            if (_bones[index] != null) continue;
            Transform? found = Find(mapping.ObjectName);
            if (found == null) continue;
            _bones[index] = found;
            _bindRotations[index] = found.LocalRotation;
            _bindPositions[index] = found.LocalPosition;
            _mapped[_mappedCount++] = mapping.Bone;
        }
        _bound = true;
    }

    /// <summary>Puts every bound bone back to its bind pose.</summary>
    public void ApplyBindPose()
    {
        EnsureBound();
        for (int i = 0; i < _mappedCount; i++)
        {
            int index = (int)_mapped[i];
            _bones[index]!.SetLocalPose(_bindPositions[index], _bindRotations[index]);
        }
    }

    void IVisibilityListener.OnVisibilityChanged(bool visible) => IsVisible = visible;

    protected internal override void OnCreate() => World.GetSystem<AnimationSystem>().Register(this);

    protected internal override void OnStart() => EnsureBound();

    protected internal override void OnDestroyed() => World.FindSystem<AnimationSystem>()?.Unregister(this);

    // ---- for evaluation ----------------------------------------------------------------------------------------

    internal int MappedCount
    {
        get
        {
            EnsureBound();
            return _mappedCount;
        }
    }

    internal HumanBone MappedBone(int i) => _mapped[i];

    internal Quaternion BindRotation(int index) => _bindRotations[index];

    internal Vector3 BindPosition(int index) => _bindPositions[index];

    internal Transform? BoneTransformAt(int index) => _bones[index];

    /// <summary>Update stamp at which a graph output last claimed this animator.</summary>
    internal long DrivenAt = -1;

    /// <summary>Whether evaluation should write onto this animator now.</summary>
    internal bool CanReceivePose => !IsDestroyed && IsActiveAndEnabled;

    private void EnsureBound()
    {
        if (!_bound && OwnerOrNull != null) Rebind();
    }

    private Transform? Find(string name)
    {
        Transform root = Transform;
        return root.SceneObject.Name == name ? root : root.FindDeep(name);
    }
}
