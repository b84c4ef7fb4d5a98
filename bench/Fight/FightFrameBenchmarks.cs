using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using GearRun.Engine;
using GearRun.Game.Fight;
using GearRun.Game.Items;
using GearRun.Game.Levels;
using GearRun.Game.Track;
using GearRun.Libs.Animation;
using GearRun.Libs.Entities;

namespace GearRun.Bench.Fight;

/// <summary>
/// The fight at the end of level 1, from the real content: the runner in place, the battle running, the enemy's 40
/// parts knocked off and flying. One invocation throws them again from the enemy's body and runs 60 frames (they fly,
/// land and tumble); figures are per frame. Idle: nobody strikes, so the frames are the fight's steady state.
/// Tapping: a tap every 0.3 s, so attacks, hit effects and the enemy's reactions run through the frames as they do
/// in play (the enemy is made to last: its bar never drops). The frame-rate label is switched off (see the set-up).
/// </summary>
[MemoryDiagnoser]
public class FightFrameBenchmarks
{
    private const int Frames = 60;

    private HeadlessHost _host = null!;
    private readonly List<(RigidBody Body, Vector3 From)> _parts = new();
    private int _frame;

    [Params(false, true)]
    public bool Tapping { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var library = new ContentLibrary(ContentRoot(), ContentRegistry.FromAssemblies(
            typeof(TrackWidth).Assembly, typeof(Pickable).Assembly, typeof(FAnimator).Assembly));
        _host = new HeadlessHost();
        library.Settings.ApplyTo(_host.World);
        _host.Load(library.Scene("scenes/Level1.scene.json"));
        _host.Step(20);
        // The frame-rate label rewrites its text whenever the truncated average flips (59, 60, 59…) under the fixed
        // step; that string is the HUD's, not the fight's, so it is left out of the figure.
        _host.World.FindFirst<FPSDisplay>()!.Enabled = false;

        // Thirty pieces worn, so taps are attacks (a runner with nothing on is struck at every tap).
        var bones = _host.World.FindFirst<PlayerBoneControl>()!;
        for (int i = 0; i < 30; i++)
        {
            var piece = new SceneObject($"Piece{i}", _host.Scene) { Layer = 10 };
            piece.Transform.SetParent(bones.Transform, keepWorldPose: false);
            piece.AddComponent<RigidBody>().IsKinematic = true;
            piece.AddComponent<BoxCollider>().IsTrigger = true;
            BoneItemDetouchHandler worn = piece.AddComponent<BoneItemDetouchHandler>();
            worn.GetType().GetField("_ItemHealthWeight", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(worn, 0.025f);
            worn.BoneControl = bones;
            bones.AddBnItmDtchHndlr(worn);
        }
        _host.Step();

        var trigger = _host.World.FindFirst<LevelEndTriggerhandler>()!;
        var fighter = _host.World.FindFirst<LevelEndCharacterController>()!;
        fighter.Transform.Position = trigger.Transform.Position with { Y = 0f };
        for (int i = 0; i < 600 && !fighter.IsbattleStarted; i++) _host.Step();
        if (!fighter.IsbattleStarted) throw new InvalidOperationException("the battle never started");
        Set(fighter, "_EnemyHitTimeInterval", 1e9f);

        EnemyController enemy = EnemyController.Instance!;
        Set(enemy, "_EachBonePartWeight", 0f);
        enemy.GetType().GetField("_CurrentPartsCount", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(enemy, int.MaxValue);
        foreach (EnemyBonePart part in enemy.AttachedParts)
        {
            _parts.Add((part.GetComponent<RigidBody>()!, part.Transform.Position));
            part.ManageDetouchPartByHit();
        }
        if (_parts.Count != 40) throw new InvalidOperationException($"the enemy has {_parts.Count} parts");
        // Two rounds grow every buffer the frames use (pairs, contacts, routines, effects).
        Run();
        Run();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Run()
    {
        Rand random = _host.World.Random;
        foreach (var (body, from) in _parts)
        {
            body.Position = from;
            body.Velocity = new Vector3(random.Range(-1f, 1f), 0.8f, 3.3f);
            body.AngularVelocity = new Vector3(-7f * random.Range(0, 2), -7f * random.Range(0, 2), 0f);
        }
        for (int i = 0; i < Frames; i++)
        {
            if (Tapping && _frame++ % 18 == 0) _host.Press(new Vector2(540, 1200));
            else _host.Release();
            _host.Step();
        }
        if (FXUIController.Instance!.IsLevelOver || FXUIController.Instance.IsGameOver)
            throw new InvalidOperationException("the fight ended");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private static void Set(object target, string field, float value)
        => target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(target, value);

    private static string ContentRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, ContentLibrary.BuildFile))) return candidate;
        }
        throw new DirectoryNotFoundException("the game's content folder was not found above " + AppContext.BaseDirectory);
    }
}
