using System.Numerics;
using BenchmarkDotNet.Attributes;
using GearRun.Engine;

namespace GearRun.Bench.Presentation;

/// <summary>
/// A level-sized scene in steady state: 1,000 renderers in front of the camera, about 200 live particles and 40
/// widgets on the screen canvas (images, filled bars, buttons and rich-text labels). Measures a whole frame of it on
/// a host that draws (the draw list filled, every renderer culled) and on one that does not.
/// </summary>
[MemoryDiagnoser]
public class DrawListBenchmarks
{
    private HeadlessHost _host = null!;
    private PresentationSystem _presentation = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var materials = new[]
        {
            new MaterialAsset { Name = "Road", Colour = Colour.Grey },
            new MaterialAsset { Name = "Gear", Colour = Colour.Yellow },
            new MaterialAsset { Name = "Obstacle", Colour = Colour.Red },
        };
        _host.Load("Bench", scene =>
        {
            var cam = new SceneObject("Camera", scene);
            cam.Transform.Position = new Vector3(0, 6, -10);
            cam.Transform.EulerAngles = new Vector3(20, 0, 0);
            cam.AddComponent<SceneCamera>();
            new SceneObject("Sun", scene).AddComponent<SceneLighting>();

            // Ten renderers to a row, 100 rows deep. The integer division picks the row before
            // scaling: i = 237 lands at x = 7 - 4.5 = 2.5 and z = 23 * 1.5 = 34.5. Shape and
            // material cycle by 5 and 3, so their pairing repeats after 15 objects.
            for (int i = 0; i < 1000; i++)
            {
                var o = new SceneObject($"R{i}", scene);
                o.Transform.Position = new Vector3(i % 10 - 4.5f, 0, i / 10 * 1.5f);
                var r = o.AddComponent<ModelRenderer>();
                r.UseShape((PrimitiveShape)(i % 5));
                r.SharedMaterial = materials[i % 3];
            }

            var fx = new SceneObject("Dust", scene).AddComponent<ParticleEffect>();
            // Rate times lifetime sets the steady count: 100 per second living 2 seconds gives
            // about 200 particles. Changing either value changes the measured load.
            fx.EmissionRate = 100f;
            fx.StartLifetime = FloatRange.Constant(2f);
            fx.StartSpeed = new FloatRange(1f, 3f);
            fx.Gravity = 0.3f;
            fx.SizeAtDeath = 0f;
            fx.ColourAtDeath = Colour.Clear;

            var canvas = new SceneObject("Hud", scene);
            canvas.AddComponent<UiCanvas>();
            // Each pass makes a box with three children, four widget objects in all, so ten passes
            // give the 40 widgets. Boxes are 80 high and 160 apart, from y = 800 down to -640.
            for (int i = 0; i < 10; i++)
            {
                var box = Child(canvas, $"Box{i}");
                var image = box.AddComponent<UiImage>();
                image.Rect.Size = new Vector2(300, 80);
                image.Rect.AnchoredPosition = new Vector2(0, 800 - i * 160);

                var bar = Child(box, "Fill").AddComponent<UiImage>();
                // Alternates the two fill modes, five bars each, with amounts from 0 to 0.9, so
                // the first bar is empty.
                bar.Fill = i % 2 == 0 ? FillMode.Horizontal : FillMode.Radial;
                bar.FillAmount = i / 10f;

                var label = Child(box, "Label").AddComponent<UiLabel>();
                label.Text = $"<color=#FFCC00>{i * 10}</color> <b>coins</b>";

                var button = Child(box, "Button");
                button.AddComponent<UiImage>();
                button.AddComponent<UiButton>();
            }
        });
        _presentation = _host.World.GetSystem<PresentationSystem>();
        _host.Step(300); // particles reach their steady count, buffers their size
        DrawList list = _presentation.DrawList;
        Console.WriteLine($"// steady state: {list.Meshes.Length} meshes, {list.Particles.Length} particles, {list.Ui.Length} widgets, {list.TextRuns.Length} text runs");
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        // The child joins its parent's scene, so callers need only pass the parent.
        var o = new SceneObject(name, parent.Scene);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    // The draw list is filled once per frame's pass, so only a stepped frame fills it again.
    [Benchmark(Description = "frame of a host that draws: the whole frame and its draw list (1,000 renderers, ~200 particles, 40 widgets)")]
    public int DrawnFrame()
    {
        _host.World.MakeCurrent();
        _host.Step();
        DrawList list = _presentation.DrawList;
        return list.Meshes.Length + list.Particles.Length + list.Ui.Length;
    }

    [Benchmark(Description = "frame of the same scene on a host that draws nothing (no renderer is watched, so none is culled)")]
    public void Frame()
    {
        _host.World.MakeCurrent();
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
