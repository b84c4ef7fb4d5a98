/*
 * Builds the demo scene in code: light, camera, track, obstacles, gears, runner and two canvases.
 * Build creates everything in one pass, using small helpers that make an object, place it and
 * return the component the caller still has to adjust. Motion comes from the behaviours it
 * attaches: DemoSpin turns each gear, and DemoRun moves the runner and camera. Build hands DemoRun
 * its references to the runner, gauge and distance label as those objects come into being.
 */
using System.Numerics;
using GearRun.Engine;

namespace GearRun.App;

/// <summary>
/// A small track built in code: what the window shows while there is no content to load, and the scene the host's
/// benchmarks draw. A fogged track with obstacles, spinning gears, a runner with a blob shadow, a spark fountain,
/// a world-space tag over the runner and a screen overlay with a radial gauge and coloured text.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>
    /// Each read makes a new source; the 120 gears are created only when its delegate is run on a
    /// scene.
    /// </summary>
    public static ISceneSource Source => new CodeScene(Name, scene => Build(scene, 120));

    /// <summary>
    /// Expects a scene to add to, and adds without clearing what is there. A gearCount of zero
    /// simply gives a track without gears.
    /// </summary>
    public static void Build(Scene scene, int gearCount)
    {
        var light = new SceneObject("Light", scene).AddComponent<SceneLighting>();
        light.Transform.LocalRotation = Rotation.Euler(50f, -30f, 0f);
        light.FogEnabled = true;
        light.FogStart = 25f;
        light.FogEnd = 70f;
        // Sky and fog share one colour, so the track fades into the background at 70 units, well
        // inside the camera's far distance of 200.
        light.Sky = light.FogColour = new Colour(0.55f, 0.75f, 0.95f);

        var cameraObject = new SceneObject("Camera", scene);
        cameraObject.Transform.LocalRotation = Rotation.Euler(22f, 0f, 0f);
        var camera = cameraObject.AddComponent<SceneCamera>();
        camera.FieldOfView = 60f;
        camera.Far = 200f;

        MaterialAsset track = Material("Track", 0.35f, 0.38f, 0.45f);
        MaterialAsset stripe = Material("Stripe", 0.95f, 0.95f, 0.95f);
        MaterialAsset obstacle = Material("Obstacle", 0.9f, 0.25f, 0.2f);
        MaterialAsset gear = Material("Gear", 1f, 0.8f, 0.2f);
        gear.Emission = new Colour(0.15f, 0.1f, 0f);
        MaterialAsset runner = Material("Runner", 0.2f, 0.55f, 1f);
        MaterialAsset grass = Material("Grass", 0.35f, 0.7f, 0.35f);

        // Set slightly below zero so the ground does not share a plane with the underside of the
        // track pieces, which would flicker.
        Model(scene, "Ground", PrimitiveShape.Plane, grass, new Vector3(0f, -0.01f, 60f), new Vector3(8f, 1f, 16f), castsShadows: false);
        for (int i = 0; i < 40; i++)
        {
            // Pieces 3.9 long every 4 units leave a 0.1 gap. The last is centred at 156, so track
            // still fills the view to the fog's end when DemoRun loops at its default length of
            // 80.
            float z = i * 4f;
            Model(scene, "Track", PrimitiveShape.Cube, track, new Vector3(0f, 0.5f, z), new Vector3(6f, 1f, 3.9f), castsShadows: false)
                .SceneObject.AddComponent<BoxCollider>();
            // Centred at 1.01 and 0.02 thick, the stripe rests on the track's top at height 1.
            Model(scene, "Stripe", PrimitiveShape.Cube, stripe, new Vector3(0f, 1.01f, z), new Vector3(0.15f, 0.02f, 1.5f), castsShadows: false);
        }
        var random = new Rand(7);
        for (int i = 0; i < 14; i++)
        {
            // Obstacles stand 9 units apart, from 12 to 129, alternating cubes and cylinders.
            float z = 12f + i * 9f;
            float x = random.Range(-2f, 2f);
            ModelRenderer o = Model(scene, "Obstacle", i % 2 == 0 ? PrimitiveShape.Cube : PrimitiveShape.Cylinder, obstacle,
                new Vector3(x, 1.6f, z), new Vector3(1.2f, i % 2 == 0 ? 1.2f : 0.6f, 1.2f), castsShadows: true);
            o.SceneObject.AddComponent<BoxCollider>();
        }
        for (int i = 0; i < gearCount; i++)
        {
            // Gears are spread over 150 units whatever their number: 120 gives a spacing of 1.25
            // and puts the last at 154.75.
            float z = 6f + i * (150f / Math.Max(1, gearCount));
            // The sine weaves the gears within 2.2 units of the centre line, inside the 6-unit
            // track width.
            float x = MathF.Sin(i * 0.7f) * 2.2f;
            SceneObject g = Model(scene, "Gear", PrimitiveShape.Cylinder, gear, new Vector3(x, 1.9f, z), new Vector3(0.6f, 0.08f, 0.6f), castsShadows: true).SceneObject;
            // Tips the flat cylinder onto its edge, so DemoSpin's turn about the world's vertical
            // axis shows its face and rim in turn.
            g.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
            g.AddComponent<DemoSpin>().DegreesPerSecond = 120f;
            g.AddComponent<SphereCollider>().IsTrigger = true;
        }

        // The head, sparks and name tag are parented to this body, so DemoRun only has to move one
        // transform. The body's scale of 0.8, 0.5, 0.8 also applies to their offsets: the head's
        // 1.3 becomes 0.65 above the body's centre.
        SceneObject body = Model(scene, "Runner", PrimitiveShape.Capsule, runner, new Vector3(0f, 1.5f, 0f), new Vector3(0.8f, 0.5f, 0.8f), castsShadows: true).SceneObject;
        var head = Model(scene, "Head", PrimitiveShape.Sphere, runner, Vector3.Zero, Vector3.One * 0.7f, castsShadows: false);
        head.Transform.SetParent(body.Transform, keepWorldPose: false);
        // Set after parenting, so the value is read in the body's space and replaces the zero
        // position given to Model.
        head.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);

        var sparks = new SceneObject("Sparks", scene).AddComponent<ParticleEffect>();
        sparks.Transform.SetParent(body.Transform, keepWorldPose: false);
        sparks.Transform.LocalPosition = new Vector3(0f, -0.8f, -0.5f);
        sparks.Transform.LocalRotation = Rotation.Euler(-60f, 0f, 0f);
        sparks.EmissionRate = 40f;
        sparks.StartLifetime = FloatRange.Constant(0.8f);
        sparks.StartSpeed = FloatRange.Constant(4f);
        sparks.StartSize = FloatRange.Constant(0.25f);
        sparks.StartColour = new Colour(1f, 0.85f, 0.3f);
        sparks.StartColourOther = new Colour(1f, 0.5f, 0.1f);
        sparks.ColourAtDeath = new Colour(1f, 1f, 1f, 0f);
        sparks.Gravity = 1f;

        // Sits on the camera object because DemoRun moves its own transform as the camera and the
        // runner through a reference.
        var run = cameraObject.AddComponent<DemoRun>();
        run.Runner = body.Transform;

        // A name tag over the runner: a world-space canvas.
        var tagObject = new SceneObject("Tag", scene);
        tagObject.Transform.SetParent(body.Transform, keepWorldPose: false);
        tagObject.Transform.LocalPosition = new Vector3(0f, 2.3f, 0f);
        // Brings canvas units down to world size: 200 by 60 becomes 2 by 0.6, then 1.6 by 0.3
        // under the body's scale.
        tagObject.Transform.LocalScale = Vector3.One * 0.01f;
        var tag = tagObject.AddComponent<UiCanvas>();
        tag.Mode = CanvasMode.World;
        tag.WorldSize = new Vector2(200f, 60f);
        Panel(tagObject, "TagBack", Vector2.Zero, new Vector2(200f, 60f), new Colour(0f, 0f, 0f, 0.5f));
        Label(tagObject, "TagText", Vector2.Zero, new Vector2(200f, 60f), "<color=#7CF>YOU</color>", 40f);

        // The screen overlay, laid out on the 1080x1920 reference.
        var hud = new SceneObject("Hud", scene);
        hud.AddComponent<UiCanvas>();
        // Positions are measured from the screen's centre, so a bar 200 high at 860 reaches 960,
        // the top edge of the reference height.
        Panel(hud, "Bar", new Vector2(0f, 860f), new Vector2(1080f, 200f), new Colour(0f, 0f, 0f, 0.35f));
        Label(hud, "Title", new Vector2(0f, 880f), new Vector2(1000f, 100f), "<color=#FFD54A>Gear</color><color=#FFFFFF>Run</color>", 80f);
        // The starting text stands until DemoRun's first update, which rewrites the label whenever
        // the whole metre changes.
        run.Distance = Label(hud, "Distance", new Vector2(0f, 790f), new Vector2(600f, 80f), "0 m", 56f);
        Panel(hud, "GaugeBack", new Vector2(380f, -780f), new Vector2(200f, 200f), new Colour(0f, 0f, 0f, 0.4f));
        // Same centre as its backing but 20 units smaller, leaving a 10-unit rim. DemoRun drives
        // its fill from 0 to 1 along the track.
        UiImage gauge = Panel(hud, "Gauge", new Vector2(380f, -780f), new Vector2(180f, 180f), new Colour(0.3f, 0.9f, 0.4f, 0.9f));
        gauge.Fill = FillMode.Radial;
        run.Gauge = gauge;
        Label(hud, "Hint", new Vector2(0f, -860f), new Vector2(1000f, 80f), "tap to start  <color=#8CF>drag to steer</color>", 48f);
    }

    /// <summary>
    /// Build calls this once per look and passes the same instance to each model using it, so
    /// changing one material changes all of those models.
    /// </summary>
    private static MaterialAsset Material(string name, float r, float g, float b)
        => new() { Name = name, Colour = new Colour(r, g, b) };

    /// <summary>
    /// Returns the renderer, not the object; callers reach the object through it to add colliders
    /// or behaviours.
    /// </summary>
    private static ModelRenderer Model(Scene scene, string name, PrimitiveShape shape, MaterialAsset material, Vector3 position, Vector3 scale, bool castsShadows)
    {
        var o = new SceneObject(name, scene);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<ModelRenderer>();
        r.UseShape(shape);
        r.SharedMaterial = material;
        r.CastsShadows = castsShadows;
        return r;
    }

    /// <summary>
    /// Creates the panel in its parent's scene and parents it before placing it, so the position is
    /// relative to the parent.
    /// </summary>
    private static UiImage Panel(SceneObject parent, string name, Vector2 position, Vector2 size, Colour colour)
    {
        var o = new SceneObject(name, parent.Scene);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        var rect = o.AddComponent<UiRect>();
        rect.Size = size;
        o.Transform.LocalPosition = new Vector3(position, 0f);
        var image = o.AddComponent<UiImage>();
        image.Colour = colour;
        return image;
    }

    /// <summary>
    /// Follows the same order as Panel. Colour tags in the text are left for the label to
    /// interpret.
    /// </summary>
    private static UiLabel Label(SceneObject parent, string name, Vector2 position, Vector2 size, string text, float fontSize)
    {
        var o = new SceneObject(name, parent.Scene);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        var rect = o.AddComponent<UiRect>();
        rect.Size = size;
        o.Transform.LocalPosition = new Vector3(position, 0f);
        var label = o.AddComponent<UiLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        return label;
    }
}
