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
        host.World.GetSystem<PhysicsWorld>().FilesMoversEveryStep = fileEveryStep;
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

    private static void Listen(MessageLog log, List<string> into)
    {
        string name = log.SceneObject.Name;
        log.OnMessage = (_, line) => into.Add($"{name} {line}");
    }
}
