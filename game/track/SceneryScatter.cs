using System.Numerics;
using GearRun.Engine;

namespace GearRun.Game.Track;

/// <summary>
/// Puts decoration down both sides of the track when it comes into the world, so a level file says "trees and rocks
/// from here to there" instead of listing them. Every <see cref="spacing"/> metres along the track, one thing on
/// each side, a random distance beyond the track's edge, nudged forward or back, turned and sized at random. The
/// numbers come from <see cref="seed"/> alone: the same seed gives the same scenery on every run and machine.
/// </summary>
public sealed class SceneryScatter : Component, ISettingsCheck
{
    // A typo in spacing must not fill the level with a million trees.
    private const int MaxRows = 5000;

    [Setting] private int seed = 1;

    /// <summary>Along the track, in this object's space: the first row and the end (not reached) of the rows.</summary>
    [Setting] private float fromZ;
    [Setting] private float toZ = 100f;
    [Setting] private float spacing = 9f;

    /// <summary>How far a thing may move forward or back from its row.</summary>
    [Setting] private float jitter = 3f;

    /// <summary>Distance from the track's edge (its <see cref="TrackWidth"/>, or the centre line without one).</summary>
    [Setting] private float nearDistance = 3f;
    [Setting] private float farDistance = 18f;

    /// <summary>Each thing turns by a random angle up to this, in degrees.</summary>
    [Setting] private float maxYaw = 360f;

    [Setting] private List<SceneryKind> kinds = new();

    /// <summary>One thing put down: which kind, where (in the scatter's space), turned how far, how large.</summary>
    public readonly record struct Placement(int Kind, Vector3 Position, float Yaw, float Scale);

    public List<SceneryKind> Kinds => kinds;

    protected override void OnCreate()
    {
        string? problem = SettingsProblem();
        if (problem != null)
        {
            World.Log.Error($"SceneryScatter on '{SceneObject.Name}': {problem}");
            return;
        }
        var placements = new List<Placement>();
        Plan(TrackWidth.Above(SceneObject) ?? 0f, placements);
        foreach (Placement p in placements)
        {
            SceneryKind kind = kinds[p.Kind];
            SceneObject made = Templates.Instance(kind.Template!, Transform);
            made.Transform.SetLocalPose(p.Position, Rotation.Euler(0f, p.Yaw, 0f));
            made.Transform.LocalScale *= p.Scale;
        }
    }

    public string? SettingsProblem()
    {
        if (kinds.Count == 0) return "no kinds to put down";
        float total = 0f;
        for (int i = 0; i < kinds.Count; i++)
        {
            SceneryKind? kind = kinds[i];
            if (kind?.Template == null) return $"kinds[{i}] has no template";
            if (!(kind.Weight >= 0f)) return $"kinds[{i}] has a negative weight";
            if (kind.MinScale > kind.MaxScale || kind.MinScale <= 0f) return $"kinds[{i}] needs 0 < MinScale <= MaxScale";
            total += kind.Weight;
        }
        if (total <= 0f) return "every kind has weight 0";
        if (!(spacing > 0f)) return "spacing must be above 0";
        if (nearDistance > farDistance) return "nearDistance is beyond farDistance";
        if ((toZ - fromZ) / spacing > MaxRows) return $"more than {MaxRows} rows from fromZ to toZ: is spacing right?";
        return null;
    }

    /// <summary>Where everything goes for a track of the given half width; the same seed always gives the same list.</summary>
    public void Plan(float halfWidth, List<Placement> into)
    {
        var rand = new Rand(seed);
        float total = 0f;
        foreach (SceneryKind kind in kinds) total += kind.Weight;
        for (int row = 0; fromZ + row * spacing < toZ; row++)
        {
            float z = fromZ + row * spacing;
            for (int side = -1; side <= 1; side += 2)
            {
                float x = side * (halfWidth + rand.Range(nearDistance, farDistance));
                float along = z + rand.Range(-jitter, jitter);
                int pick = Pick(rand.Range(0f, total));
                SceneryKind kind = kinds[pick];
                into.Add(new Placement(pick, new Vector3(x, 0f, along), rand.Range(0f, maxYaw), rand.Range(kind.MinScale, kind.MaxScale)));
            }
        }
    }

    private int Pick(float roll)
    {
        for (int i = 0; i < kinds.Count; i++)
        {
            roll -= kinds[i].Weight;
            if (roll < 0f) return i;
        }
        // A roll of exactly the total lands on the last kind that can come up at all.
        for (int i = kinds.Count - 1; i >= 0; i--)
            if (kinds[i].Weight > 0f) return i;
        return 0;
    }
}
