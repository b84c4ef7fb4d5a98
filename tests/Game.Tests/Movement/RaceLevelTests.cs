/*
 * Plays shipped levels from a single tap to the finish and checks where the player and the rivals
 * come down, leave their paths and end up. Each test collects the runners and the level's marker
 * objects before the start. It then uses the RunUntil condition both to record the first moment of
 * each event and to decide when everyone is across the line. The assertions compare those records
 * with the markers, so a landing or arc end moved in the content moves the expected value with it.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Movement;
using GearRun.Libs.Animation;
using GearRun.Game.Tests.Levels;
using GearRun.Libs.Entities;

namespace GearRun.Game.Tests.Movement;

/// <summary>The game's own levels, loaded from their content and run headless from the first tap to the finish.</summary>
public class RaceLevelTests
{
    /// <summary>
    /// The fixed seed gives each run the same random start, and the 30 frames let the runners
    /// settle before the tap.
    /// </summary>
    private static HeadlessHost Level(int number) => ShippedLevels.Load(number, seed: 3, settleFrames: 30);

    [Fact]
    public void The_player_lands_where_the_level_put_the_landing_leaves_the_chicane_on_its_line_and_the_rivals_reach_the_finish()
    {
        using HeadlessHost host = Level(2);

        var runners = new List<RunnerCharacterControl>();
        host.World.FindAll(runners);
        RunnerCharacterControl player = runners.Single(r => r.IsPlayer);
        List<RunnerCharacterControl> rivals = runners.Where(r => !r.IsPlayer).ToList();
        Assert.Equal(3, rivals.Count);
        JumpControl jump = player.SceneObject.GetComponent<JumpControl>()!;
        PathControl path = player.SceneObject.GetComponent<PathControl>()!;
        float landingZ = Find(host, "Track/Landing").Position.Z;
        Vector3 arcEnd = Find(host, "Track/ArcOverBarrier/ArcEnd").Position;

        // These stay null until their event is seen, so an event that never happens fails the test
        // when its value is read below.
        float? touchdown = null, chicaneExitX = null;
        Vector3? afterArc = null;
        bool wasOnPath = false, hopped = false;
        host.Tap(new Vector2(540, 960));
        host.RunUntil(() =>
        {
            Vector3 p = player.Transform.Position;
            // Only a jump before z = 100 counts, which keeps the flight from the pad at 112 from
            // passing as the hop.
            hopped |= jump.IsInAir && p.Z < 100f;
            // The water jump: the first frame on the far bank's ground after leaving the pad at 112.
            if (touchdown == null && p.Z > 125f && !jump.IsInAir && p.Y < 0.05f) touchdown = p.Z;
            // Catches the first frame in which a path has just ended. It needs the previous
            // frame's state, so wasOnPath must be updated after this check, not before it.
            if (wasOnPath && !path.IsMoving && afterArc == null) afterArc = p;
            wasOnPath = path.IsMoving;
            if (chicaneExitX == null && p.Z >= 303f) chicaneExitX = p.X;
            // Ends the run only when the slowest of them is past z = 340; the limit below is 2400
            // frames, 40 s at 60 frames a second.
            return rivals.All(r => r.Transform.Position.Z > 340f) && p.Z > 340f;
        }, 60 * 40, "the player and the rivals to cross the finish line");

        Assert.True(hopped, "the player took its own hop");
        // Tolerances: the landing is a frame's run (0.33 m) and the runner's speed still settling after the pad, 1.5 m.
        Assert.InRange(touchdown!.Value, landingZ - 1.5f, landingZ + 1.5f);
        Assert.True(Vector3.Distance(arcEnd, afterArc!.Value) < 0.01f, $"the arc ended at {afterArc}");
        // The chicane leaves the runner within a metre and a half of the road's centre line, facing down the track.
        Assert.InRange(chicaneExitX!.Value, -1.5f, 1.5f);
        Assert.DoesNotContain(host.LogLines, l => l.Level == LogLevel.Error);
        Assert.All(rivals, r => Assert.InRange(r.Transform.Position.X, -4.5f, 4.5f));
    }

    [Fact]
    public void On_the_third_level_the_player_jumps_the_gap_the_rivals_glide_over_it_and_everyone_dips_through_the_ravine()
    {
        using HeadlessHost host = Level(3);
        var runners = new List<RunnerCharacterControl>();
        host.World.FindAll(runners);
        RunnerCharacterControl player = runners.Single(r => r.IsPlayer);
        List<RunnerCharacterControl> rivals = runners.Where(r => !r.IsPlayer).ToList();
        PathControl path = player.SceneObject.GetComponent<PathControl>()!;
        JumpControl jump = player.SceneObject.GetComponent<JumpControl>()!;
        float landingZ = Find(host, "Track/Landing").Position.Z;
        Vector3 ravineEnd = Find(host, "Track/DipThroughRavine/ArcEnd").Position;
        int glides = 0;
        // The event can be null when nothing in the level listens to it, so it is created before
        // the counter is attached.
        foreach (RunnerCharacterControl rival in rivals)
            (rival.SceneObject.GetComponent<PathControl>()!.OnStartPath ??= new EditorEvent()).AddListener(() => glides++);

        float? touchdown = null, deepest = null;
        Vector3? afterRavine = null;
        host.Tap(new Vector2(540, 960));
        host.RunUntil(() =>
        {
            Vector3 p = player.Transform.Position;
            if (touchdown == null && p.Z > 165f && !jump.IsInAir && p.Y < 0.05f) touchdown = p.Z;
            // Keeps the lowest height seen between z = 240 and 260. If no frame falls in that
            // stretch it stays null, and the comparison with -1.5 below is then false and fails
            // the test.
            if (p.Z > 240f && p.Z < 260f) deepest = MathF.Min(deepest ?? 0f, p.Y);
            // Without the lower bound on z this would match on the very first frame, when no path
            // is moving yet.
            if (afterRavine == null && p.Z > 236.5f && !path.IsMoving) afterRavine = p;
            return rivals.All(r => r.Transform.Position.Z > 390f) && p.Z > 390f;
        }, 60 * 40, "the player and the rivals to cross the finish line");

        Assert.InRange(touchdown!.Value, landingZ - 1.5f, landingZ + 1.5f);
        Assert.True(deepest < -1.5f, $"dipped into the ravine ({deepest} m)");
        Assert.True(Vector3.Distance(ravineEnd, afterRavine!.Value) < 0.01f, $"the dip ended at {afterRavine}");
        Assert.Equal(3 * 3, glides); // the slalom, the line over the gap and the ravine, for each rival
        Assert.DoesNotContain(host.LogLines, l => l.Level == LogLevel.Error);
    }

    private static Transform Find(HeadlessHost host, string path)
    {
        // Splits at the first slash only: "Track/ArcOverBarrier/ArcEnd" becomes the root "Track"
        // and the child path "ArcOverBarrier/ArcEnd". The path must therefore contain a slash,
        // since the root object is looked up by name among the scene's roots and the rest below
        // it.
        int slash = path.IndexOf('/');
        string root = path[..slash];
        var roots = new List<SceneObject>();
        host.Scene.GetRootObjects(roots);
        return roots.First(o => o.Name == root).Transform.Find(path[(slash + 1)..]) ?? throw new InvalidOperationException($"no {path}");
    }
}
