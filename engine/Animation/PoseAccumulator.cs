using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// Sums weighted poses for one animator and writes the result onto its bones. Every contribution is a whole pose
/// (bones a clip does not key count as their bind pose), so one total weight serves all bones: below 1 the bind pose
/// fills the rest, above 1 the sum is normalised.
/// </summary>
internal sealed class PoseAccumulator
{
    private readonly Vector4[] _rotations = new Vector4[HumanBones.Count];
    private readonly Vector3[] _positions = new Vector3[HumanBones.Count];
    private BoneAnimator? _target;

    public float TotalWeight { get; private set; }

    public void Begin(BoneAnimator target)
    {
        _target = target;
        TotalWeight = 0f;
        for (int i = 0; i < target.MappedCount; i++)
        {
            int index = (int)target.MappedBone(i);
            _rotations[index] = Vector4.Zero;
            _positions[index] = Vector3.Zero;
        }
    }

    public void AddClip(MotionClip clip, float localTime, float weight)
    {
        if (!IsUsable(weight)) return;
        BoneAnimator target = _target!;
        for (int i = 0; i < target.MappedCount; i++)
        {
            HumanBone bone = target.MappedBone(i);
            int index = (int)bone;
            Quaternion rotation = target.BindRotation(index);
            Vector3 position = target.BindPosition(index);
            clip.Sample(bone, localTime, ref rotation, ref position);
            Add(index, rotation, position, weight);
        }
        TotalWeight += weight;
    }

    public void AddPose(PoseBuffer pose, float weight)
    {
        if (!IsUsable(weight)) return;
        BoneAnimator target = _target!;
        for (int i = 0; i < target.MappedCount; i++)
        {
            int index = (int)target.MappedBone(i);
            Add(index, pose.Rotations[index], pose.Positions[index], weight);
        }
        TotalWeight += weight;
    }

    // A weight that overflowed or came out of bad data would turn every bone into NaN; it adds nothing instead.
    private static bool IsUsable(float weight) => weight > 0f && float.IsFinite(weight);

    private void Add(int index, Quaternion rotation, Vector3 position, float weight)
    {
        var q = new Vector4(rotation.X, rotation.Y, rotation.Z, rotation.W);
        Quaternion bind = _target!.BindRotation(index);
        // q and -q are the same rotation; keep every term on the bind pose's side so they do not cancel out.
        if (Vector4.Dot(q, new Vector4(bind.X, bind.Y, bind.Z, bind.W)) < 0f) q = -q;
        _rotations[index] += q * weight;
        _positions[index] += position * weight;
    }

    public void Apply()
    {
        BoneAnimator target = _target!;
        float total = TotalWeight;
        float bindShare = total < 1f ? 1f - total : 0f;
        float scale = total > 1f ? 1f / total : 1f;
        for (int i = 0; i < target.MappedCount; i++)
        {
            int index = (int)target.MappedBone(i);
            Quaternion bind = target.BindRotation(index);
            Vector4 sum = _rotations[index] * scale + new Vector4(bind.X, bind.Y, bind.Z, bind.W) * bindShare;
            Vector3 position = _positions[index] * scale + target.BindPosition(index) * bindShare;
            float length = sum.Length();
            Quaternion rotation = length > 1e-8f ? new Quaternion(sum.X / length, sum.Y / length, sum.Z / length, sum.W / length) : bind;
            Transform bone = target.BoneTransformAt(index)!;
            // A bone left exactly where it stands (one no clip keys, held at its bind pose) is not moved: what hangs
            // on it keeps its world pose rather than rebuilding the same one. Same bits only; -0 is not 0.
            if (Bits.Same(bone.LocalPosition, position) && Bits.Same(bone.LocalRotation, Quaternion.Normalize(rotation))) continue;
            bone.SetLocalPose(position, rotation);
        }
        _target = null;
    }
}
