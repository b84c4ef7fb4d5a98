using GearRun.Engine;

namespace GearRun.Game.Track;

/// <summary>
/// How wide the track under this object is. Piece templates are drawn once; the parts whose place or size depends on
/// the width (<see cref="TrackFit"/>, <see cref="CheckeredFinishTiles"/>, <see cref="SceneryScatter"/>) read it from here,
/// so a level changes its width in one line and the walls keep their thickness.
/// </summary>
public sealed class TrackWidth : Component
{
    /// <summary>From the centre line to the inner face of a side wall, in metres.</summary>
    [Setting] private float halfWidth = 5f;

    public float HalfWidth
    {
        get => halfWidth;
        set => halfWidth = value;
    }

    /// <summary>The half width of the track an object sits on; null when no <see cref="TrackWidth"/> is above it.</summary>
    public static float? Above(SceneObject obj) => obj.GetComponentInParent<TrackWidth>()?.halfWidth;
}
