/*
 * Builds two separate game hosts through the same path, one with gear and one without, then times
 * single steps of each. Setup runs once and leaves both hosts alive, so each benchmark makes its
 * own world current before stepping. Frames accumulate on the same host from one invocation to the
 * next, as nothing is reloaded in between.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using GearRun.Engine;
using GearRun.Game.Items;
using GearRun.Game.Track;
using GearRun.Libs.Animation;
using GearRun.Libs.Entities;

namespace GearRun.Bench.Items;

/// <summary>
/// A frame of level 1 from the game's content with the idling runner wearing 60 pieces of gear (animated bones
/// carrying them) and the level's 51 pieces lying on the track, spinning in their trigger volumes; beside it the same
/// frame with the runner bare, so the difference is what worn gear costs.
/// </summary>
[MemoryDiagnoser]
public class GearFrameBenchmarks
{
    private static readonly string[] Outer = ["ShoulderPad", "KneePad", "ElbowPad", "Visor", "BackPlate", "Tasset", "Crest", "ForearmShield", "ChestEmblem"];

    private HeadlessHost _dressed = null!;
    private HeadlessHost _bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dressed = Level(wear: 60);
        _bare = Level(wear: 0);
    }

    private static HeadlessHost Level(int wear)
    {
        var library = new ContentLibrary(ContentRoot(), ContentRegistry.FromAssemblies(
            typeof(TrackWidth).Assembly, typeof(Pickable).Assembly, typeof(FAnimator).Assembly));
        var host = new HeadlessHost();
        library.Settings.ApplyTo(host.World);
        host.Load(library.Scene("scenes/Level1.scene.json"));
        host.Step(5);
        PlayerBoneControl bones = host.World.FindFirst<PlayerBoneControl>()!;
        Vector3 chest = bones.Transform.Position + new Vector3(0, 1.2f, 0);
        for (int i = 0; i < wear; i++)
        {
            // The nine names repeat in order: 60 pieces make six full rounds plus six, so the
            // first six kinds appear seven times and the last three six times.
            SceneObject template = library.LoadTemplate($"templates/gear/{Outer[i % Outer.Length]}.template.json");
            SceneObject piece = Templates.Instance(template, null);
            // Pieces start at the runner's chest, 1.2 above its position, and are picked up during
            // the steps below rather than attached directly.
            piece.Transform.Position = chest;
        }
        host.Step(120);
        // Stops the run if any piece was missed, or if the bare runner picked something up, since
        // either would skew the comparison.
        if (bones.CollectedAmountOfItem != wear) throw new InvalidOperationException($"wears {bones.CollectedAmountOfItem}, not {wear}");
        return host;
    }

    [Benchmark(Description = "frame: level 1, runner idling in 60 worn pieces, 51 lying on the track")]
    public void Dressed()
    {
        _dressed.World.MakeCurrent();
        _dressed.Step();
    }

    [Benchmark(Baseline = true, Description = "frame: level 1, runner idling bare, 51 lying on the track")]
    public void Bare()
    {
        _bare.World.MakeCurrent();
        _bare.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _dressed.Dispose();
        _bare.Dispose();
    }

    private static string ContentRoot()
    {
        // Climbs from the binaries' folder until Parent is null at the drive root; a "content"
        // folder lacking the build file is passed over.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, ContentLibrary.BuildFile))) return candidate;
        }
        throw new DirectoryNotFoundException("the game's content folder was not found above " + AppContext.BaseDirectory);
    }
}
