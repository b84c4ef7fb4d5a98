using System.Numerics;
using GearRun.Engine;

namespace GearRun.Game.Track;

/// <summary>
/// Lays copies of a template in a row along the track when it comes into the world — the centre line's dashes, a
/// row of pickups: one every <see cref="spacing"/> metres from <see cref="fromZ"/> up to (not reaching)
/// <see cref="toZ"/>, in this object's space.
/// </summary>
public sealed class TrackRepeat : Component, ISettingsCheck
{
    // A typo in spacing must not fill the level with a million copies.
    private const int MaxCopies = 5000;

    [Setting] private SceneObject? template;
    [Setting] private float fromZ;
    [Setting] private float toZ;
    [Setting] private float spacing = 1f;

    public string? SettingsProblem()
    {
        if (template == null) return "no template to repeat";
        if (!(spacing > 0f)) return "spacing must be above 0";
        if ((toZ - fromZ) / spacing > MaxCopies) return $"more than {MaxCopies} copies from fromZ to toZ: is spacing right?";
        return null;
    }

    protected override void OnCreate()
    {
        if (SettingsProblem() is { } problem)
        {
            World.Log.Error($"TrackRepeat on '{SceneObject.Name}': {problem}");
            return;
        }
        for (int i = 0; fromZ + i * spacing < toZ; i++)
        {
            SceneObject copy = Templates.Instance(template!, Transform);
            Vector3 at = copy.Transform.LocalPosition;
            copy.Transform.LocalPosition = new Vector3(at.X, at.Y, at.Z + fromZ + i * spacing);
        }
    }
}
