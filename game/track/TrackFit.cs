using System.Numerics;
using GearRun.Engine;

namespace GearRun.Game.Track;

/// <summary>
/// Fits a part of a track piece to the width of the track it is placed on, when it comes into the world: the ground
/// and the banner span the track, walls and posts stand at its edges. Only the part's sideways position or width
/// changes, never its thickness, so a wall looks the same on every track. The piece's root is expected on the
/// track's centre line (pieces move along the track, not across it).
/// </summary>
public sealed class TrackFit : Component
{
    [Setting] private TrackFitPlace place = TrackFitPlace.Across;

    /// <summary>Metres beyond the track's edge (negative: inside it) — to the part's side for Across, to its centre otherwise.</summary>
    [Setting] private float margin;

    protected override void OnCreate()
    {
        if (TrackWidth.Above(SceneObject) is not float halfWidth)
        {
            World.Log.Warning($"TrackFit on '{SceneObject.Name}' has no TrackWidth above it; it keeps the size it was drawn with.");
            return;
        }
        Fit(Transform, place, margin, halfWidth);
    }

    public static void Fit(Transform part, TrackFitPlace place, float margin, float halfWidth)
    {
        float edge = halfWidth + margin;
        if (place == TrackFitPlace.Across)
        {
            Vector3 scale = part.LocalScale;
            part.LocalScale = new Vector3(2f * edge, scale.Y, scale.Z);
            return;
        }
        Vector3 position = part.LocalPosition;
        part.LocalPosition = new Vector3(place == TrackFitPlace.Left ? -edge : edge, position.Y, position.Z);
    }
}
