using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// The keys of one bone in a clip: local rotations at ascending times (seconds), and optionally local positions at the
/// same times. Position keys are meant for the hips (body motion); other bones keep their bind position.
/// </summary>
[Storable]
public sealed class BoneTrack
{
    public HumanBone Bone;
    public float[] Times = [];
    public Quaternion[] Rotations = [];
    public Vector3[]? Positions;

    public BoneTrack()
    {
    }

    public BoneTrack(HumanBone bone, float[] times, Quaternion[] rotations, Vector3[]? positions = null)
    {
        Bone = bone;
        Times = times;
        Rotations = rotations;
        Positions = positions;
    }

    /// <summary>Keys usable for rotations: content with arrays of unequal length uses the common part only.</summary>
    internal int RotationKeyCount => Math.Min(Times.Length, Rotations.Length);

    internal int PositionKeyCount => Positions == null ? 0 : Math.Min(Times.Length, Positions.Length);

    internal Quaternion SampleRotation(float time)
    {
        int count = RotationKeyCount;
        int i = FindSegment(time, count, out float t);
        return t <= 0f ? Rotations[i] : Quaternion.Slerp(Rotations[i], Rotations[i + 1], t);
    }

    internal Vector3 SamplePosition(float time)
    {
        int count = PositionKeyCount;
        int i = FindSegment(time, count, out float t);
        return t <= 0f ? Positions![i] : Vector3.Lerp(Positions![i], Positions[i + 1], t);
    }

    /// <summary>Index of the key at or before <paramref name="time"/>, and how far towards the next key it lies.</summary>
    private int FindSegment(float time, int count, out float t)
    {
        t = 0f;
        if (count <= 1 || time <= Times[0]) return 0;
        if (time >= Times[count - 1]) return count - 1;
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (Times[mid] <= time) lo = mid;
            else hi = mid;
        }
        float span = Times[hi] - Times[lo];
        t = span > 0f ? (time - Times[lo]) / span : 0f;
        return lo;
    }
}
