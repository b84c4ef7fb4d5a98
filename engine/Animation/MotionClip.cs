using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// An animation clip as designer data: per-bone local rotation keys, optional hips position keys, a length in seconds
/// and whether it loops. Keys are in seconds; <see cref="FrameRate"/> is the rate it was authored at, kept for tools.
/// Tracks are indexed by bone when a graph node or a controller's playback is made for the clip (else on first
/// sampling), so set them up before then (or call <see cref="RefreshTracks"/> after changing them).
/// </summary>
public sealed class MotionClip : DataAsset
{
    public float Length = 1f;
    public float FrameRate = 30f;
    public bool Loop;
    public List<BoneTrack> Tracks = new();

    private BoneTrack?[]? _byBone;

    /// <summary>Time within the clip for a play time: wrapped when looping, held at the ends otherwise.</summary>
    public float LocalTime(double time, bool loop)
    {
        if (!(Length > 0f) || !double.IsFinite(time)) return 0f;
        if (loop)
        {
            double wrapped = time - Math.Floor(time / Length) * Length;
            return (float)Math.Clamp(wrapped, 0d, Length);
        }
        return (float)Math.Clamp(time, 0d, Length);
    }

    public BoneTrack? GetTrack(HumanBone bone) => HumanBones.IsValid(bone) ? TracksByBone()[(int)bone] : null;

    /// <summary>
    /// Writes the clip's values for one bone at a local time (see <see cref="LocalTime"/>) over the given fallbacks;
    /// returns false, leaving both untouched, when the clip has no keys for the bone.
    /// </summary>
    public bool Sample(HumanBone bone, float localTime, ref Quaternion rotation, ref Vector3 position)
    {
        BoneTrack? track = GetTrack(bone);
        if (track == null) return false;
        if (track.RotationKeyCount > 0) rotation = track.SampleRotation(localTime);
        if (track.PositionKeyCount > 0) position = track.SamplePosition(localTime);
        return true;
    }

    public void RefreshTracks() => _byBone = null;

    /// <summary>Indexes the tracks now, while a player is being made, rather than in the frame the clip first plays.</summary>
    internal void IndexTracks() => TracksByBone();

    private BoneTrack?[] TracksByBone()
    {
        if (_byBone != null) return _byBone;
        var byBone = new BoneTrack?[HumanBones.Count];
        for (int i = 0; i < Tracks.Count; i++)
        {
            BoneTrack? track = Tracks[i];
            // The first track of a bone wins; a track without keys would have nothing to say.
            if (track == null || !HumanBones.IsValid(track.Bone) || (track.RotationKeyCount == 0 && track.PositionKeyCount == 0) || byBone[(int)track.Bone] != null) continue;
            byBone[(int)track.Bone] = track;
        }
        _byBone = byBone;
        return byBone;
    }

    public override string ToString() => Name;
}
