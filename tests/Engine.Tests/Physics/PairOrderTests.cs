using System.Numerics;

namespace GearRun.Engine.Tests.Physics;

[Collection(RunsAloneCollection.Name)]
public class PairOrderTests
{
    /// <summary>
    /// The pair search keeps its moving colliders filed by cell from step to step and refiles only those that
    /// crossed into other cells; every message must come in the order filing everything each step gives. A crowd of
    /// triggers sweeps through itself at different speeds over boxes falling asleep on the floor and woken again,
    /// while colliders come and go mid-run.
    /// </summary>
    [Fact]
    public void Kept_filing_sends_every_message_in_the_order_of_filing_all_each_step()
    {
        List<string> kept = Run(fileEveryStep: false);
        List<string> filedAnew = Run(fileEveryStep: true);
        Assert.True(kept.Count > 500, $"only {kept.Count} messages: the crowd hardly met");
        Assert.Contains(kept, l => l.Contains("enter:"));
        Assert.Contains(kept, l => l.Contains("leave:"));
        Assert.Contains(kept, l => l.Contains("begin:"));
        Assert.Equal(filedAnew, kept);
    }

    private static List<string> Run(bool fileEveryStep)
    {
        var lines = new List<string>();
        using var host = PhysicsScene.Host();
        host.World.GetSystem<PhysicsWorld>().RedoesEveryStep = fileEveryStep;
        var crowd = new List<Collider>();
        var boxes = new List<RigidBody>();
        host.Load("Crowd", scene =>
        {
            PhysicsScene.Floor(scene);
            for (int i = 0; i < 24; i++)
            {
                float x = -10f + i * 0.9f;
                var ball = PhysicsScene.Sphere(scene, $"Ball{i}", new Vector3(x, 0.8f + (i % 3) * 0.7f, -12f + (i % 5) * 1.3f), 0.6f + (i % 4) * 0.5f);
                ball.IsTrigger = true;
                ball.Body(kinematic: true);
                ball.SceneObject.AddComponent<Slider>().PerFrame = new Vector3(((i % 7) - 3) * 0.03f, 0f, 0.05f + (i % 6) * 0.04f);
                Listen(ball.Log(), lines);
                crowd.Add(ball);
            }
            for (int i = 0; i < 8; i++)
            {
                var box = PhysicsScene.Box(scene, $"Box{i}", new Vector3(-6f + i * 1.7f, 0.6f + i * 0.3f, 2f), Vector3.One);
                boxes.Add(box.Body());
                Listen(box.Log(), lines);
            }
        });
        for (int step = 0; step < 400; step++)
        {
            if (step == 100) // the last on the list, moving: it takes the place of the one destroyed next
            {
                var late = PhysicsScene.Sphere(host.Scene, "Late", new Vector3(0f, 1f, 8f), 1.5f);
                late.IsTrigger = true;
                late.Body(kinematic: true);
                late.SceneObject.AddComponent<Slider>().PerFrame = new Vector3(0f, 0f, -0.06f);
                Listen(late.Log(), lines);
            }
            if (step == 120) SceneObject.Destroy(crowd[5].SceneObject);
            if (step == 150) crowd[9].Enabled = false;
            if (step == 200) crowd[9].Enabled = true;
            if (step == 260) boxes[3].Velocity = new Vector3(0f, 4f, 0f); // a sleeper woken by code
            host.Step();
        }
        return lines;
    }

    /// <summary>
    /// Bodies that stand still keep their entry in the step's body table, what the pair search gathered of their
    /// colliders and the neighbours it found for them, until something they depend on changes. Everything that can
    /// change under a still body happens here mid-run, and the messages and the dynamic bodies' poses must come out
    /// as when every step redoes it all.
    /// </summary>
    [Fact]
    public void Still_bodies_keep_their_work_and_say_what_redoing_it_each_step_says()
    {
        List<string> kept = RunStill(redo: false);
        List<string> redone = RunStill(redo: true);
        Assert.True(kept.Count(l => !l.StartsWith("pose")) > 500, $"only {kept.Count} lines: the scene hardly met");
        foreach (string kind in new[] { "enter:", "stay:", "leave:", "begin:", "persist:", "end:" }) Assert.Contains(kept, l => l.Contains(kind));
        Assert.Equal(redone, kept);
    }

    private static List<string> RunStill(bool redo)
    {
        const int items = 1, runner = 2, moved = 3;
        var lines = new List<string>();
        using var host = PhysicsScene.Host();
        PhysicsWorld physics = host.World.GetSystem<PhysicsWorld>();
        physics.RedoesEveryStep = redo;
        physics.Settings = new PhysicsSettings();
        physics.Settings.SetLayersCollide(moved, runner, false);
        var field = new List<Collider>();
        var dynamic = new List<RigidBody>();
        Collider gate = null!, platform = null!, crate = null!;
        Slider lift = null!;
        host.Load("Still", scene =>
        {
            PhysicsScene.Floor(scene);
            // Items lying about, some touching their neighbours, each a trigger on a kinematic body of its own.
            for (int i = 0; i < 30; i++)
            {
                var position = new Vector3(-6f + (i % 6) * 2.1f, 0.6f, -8f + (i / 6) * 2.5f);
                Collider item = i % 2 == 0
                    ? PhysicsScene.Sphere(scene, $"Item{i}", position, 0.7f + (i % 3) * 0.2f, items)
                    : PhysicsScene.Box(scene, $"Item{i}", position, new Vector3(1.4f, 1f, 1.4f), items);
                item.IsTrigger = true;
                item.Body(kinematic: true);
                item.SceneObject.AddComponent<Slider>().Enabled = false;
                Listen(item.Log(), lines);
                field.Add(item);
            }
            var walker = PhysicsScene.Capsule(scene, "Runner", new Vector3(-1f, 1f, -14f), 0.5f, 2f, runner);
            walker.IsTrigger = true;
            walker.Body(kinematic: true);
            walker.SceneObject.AddComponent<Slider>().PerFrame = new Vector3(0.004f, 0f, 0.07f);
            Listen(walker.Log(), lines);
            gate = PhysicsScene.Box(scene, "Gate", new Vector3(14f, 0.5f, 0f), new Vector3(3f, 1f, 1f));
            // A solid kinematic crate on the floor that turns dynamic and settles there.
            crate = PhysicsScene.Box(scene, "Crate", new Vector3(-12f, 0.5f, 6f), Vector3.One);
            crate.Body(kinematic: true);
            Listen(crate.Log(), lines);
            // A still kinematic platform with boxes resting on it that later carries them off and stops again.
            platform = PhysicsScene.Box(scene, "Platform", new Vector3(12f, 0.25f, 10f), new Vector3(6f, 0.5f, 6f));
            platform.Body(kinematic: true);
            lift = platform.SceneObject.AddComponent<Slider>();
            lift.Enabled = false;
            Listen(platform.Log(), lines);
            for (int i = 0; i < 4; i++)
            {
                var box = PhysicsScene.Box(scene, $"Box{i}", new Vector3(10.5f + i, 1.2f + i * 0.6f, 10f), new Vector3(0.8f, 0.8f, 0.8f));
                dynamic.Add(box.Body());
                Listen(box.Log(), lines);
            }
        });
        for (int step = 0; step < 360; step++)
        {
            switch (step)
            {
                case 60: field[3].GetComponent<Slider>()!.Enabled = true; field[3].GetComponent<Slider>()!.PerFrame = new Vector3(0.05f, 0f, 0f); break;
                case 90: field[3].GetComponent<Slider>()!.Enabled = false; break; // and stands still again
                case 80: gate.Transform.Position = new Vector3(-3f, 0.5f, -3f); break; // a static moved under still items
                case 100: SceneObject.Destroy(field[7].SceneObject); break;
                case 110: field[8].AttachedBody!.Enabled = false; break; // its collider turns static
                case 160: field[8].SceneObject.GetComponent<RigidBody>()!.Enabled = true; break;
                case 130: field[9].Enabled = false; break;
                case 170: field[9].Enabled = true; break;
                case 140: field[14].SceneObject.Layer = moved; break; // just before the runner reaches it
                case 150: physics.Settings.SetLayersCollide(items, runner, false); break;
                case 190: physics.Settings.SetLayersCollide(items, runner, true); break;
                case 180:
                    field[15].AttachedBody!.IsKinematic = false;
                    dynamic.Add(field[15].AttachedBody!);
                    crate.AttachedBody!.IsKinematic = false;
                    dynamic.Add(crate.AttachedBody!);
                    break;
                case 200: field[20].AttachedBody!.DetectionMode = DetectionMode.Continuous; break;
                case 210: lift.Enabled = true; lift.PerFrame = new Vector3(0.03f, 0.01f, 0f); break;
                case 260: lift.Enabled = false; break;
                case 230: gate.SceneObject.Layer = runner; break; // a static under still items that no longer meets one of them
                case 185: field[27].Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f); break;
            }
            host.Step();
            if (step % 10 == 0)
                foreach (RigidBody b in dynamic)
                    lines.Add($"pose {b.SceneObject.Name} {b.Position.X:R} {b.Position.Y:R} {b.Position.Z:R} {b.Velocity.X:R} {b.Velocity.Y:R}");
        }
        return lines;
    }

    private static void Listen(MessageLog log, List<string> into)
    {
        string name = log.SceneObject.Name;
        log.OnMessage = (_, line) => into.Add($"{name} {line}");
    }
}
