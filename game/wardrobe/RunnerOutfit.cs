using GearRun.Engine;

namespace GearRun.Game.Wardrobe;

/// <summary>
/// Dresses the runner in a look: on the player's visual root, it knows the runner's own meshes and their
/// materials, swaps the look's colours on them and puts the look's pieces on the bones. It wears the look the
/// wardrobe stored as the level starts; the wardrobe also dresses it in the look being browsed.
/// </summary>
public sealed class RunnerOutfit : Behaviour
{
    /// <summary>Every look of the wardrobe, in the order it shows them.</summary>
    [Setting] private List<RunnerLook?> _Looks = new();

    private readonly List<Renderer> _ownRenderers = new();
    private readonly List<MaterialAsset?> _ownMaterials = new();
    private readonly List<SceneObject> _pieces = new();
    private List<RunnerLook>? _looks;

    public RunnerLook? Wearing { get; private set; }

    public IReadOnlyList<RunnerLook> Looks
    {
        get
        {
            if (_looks != null) return _looks;
            _looks = new List<RunnerLook>();
            foreach (RunnerLook? look in _Looks)
                if (look != null && !_looks.Contains(look)) _looks.Add(look);
            return _looks;
        }
    }

    // Only what the runner is made of: gear is put on its bones later.
    protected override void OnCreate()
    {
        GetComponentsInChildren(_ownRenderers, includeInactive: true);
        foreach (Renderer r in _ownRenderers) _ownMaterials.Add(r.SharedMaterial);
    }

    protected override void OnStart() => Dress(OwnedLooks.Load(World.Preferences, Looks).Worn);

    public void Dress(RunnerLook? look)
    {
        foreach (SceneObject piece in _pieces) SceneObject.DestroyNow(piece);
        _pieces.Clear();
        for (int i = 0; i < _ownRenderers.Count; i++) _ownRenderers[i].SharedMaterial = _ownMaterials[i];
        Wearing = look;
        if (look == null) return;

        foreach (LookRecolour? recolour in look.Recolours)
        {
            if (recolour?.From == null || recolour.To == null) continue;
            for (int i = 0; i < _ownRenderers.Count; i++)
                if (ReferenceEquals(_ownMaterials[i], recolour.From)) _ownRenderers[i].SharedMaterial = recolour.To;
        }
        foreach (LookPiece? piece in look.Pieces)
        {
            if (piece == null) continue;
            Transform? bone = Transform.FindDeep(piece.Bone);
            if (bone == null)
            {
                World.Log.Warning($"Look '{look.Name}': the runner has no bone '{piece.Bone}'; that piece is left off.");
                continue;
            }
            var o = new SceneObject("LookPiece", SceneObject.Scene);
            o.Layer = bone.SceneObject.Layer;
            Transform t = o.Transform;
            t.SetParent(bone, keepWorldPose: false);
            t.LocalPosition = piece.Position;
            t.LocalEulerAngles = piece.Rotation;
            t.LocalScale = piece.Scale;
            ModelRenderer renderer = o.AddComponent<ModelRenderer>();
            renderer.UseShape(piece.Shape);
            renderer.SharedMaterial = piece.Material;
            _pieces.Add(o);
        }
    }
}
