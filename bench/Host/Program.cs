using System.Diagnostics;
using System.Numerics;
using GearRun.App;
using GearRun.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace GearRun.Bench.Host;

/// <summary>
/// Window benchmarks; they need a display (run under xvfb-run for software rendering). A frame loop on the GPU does
/// not fit a statistics harness that forks processes and repeats tiny calls, so this times whole runs of frames,
/// after a warm-up, alternating the two loops so neither gets the warm caches alone.
///   1. 500 renderers for 600 frames through the whole game path (engine frame, draw list, batching, off-screen area,
///      widgets) against a bare loop drawing the same meshes with the same shader and the same instanced calls.
///   2. The first real level at 540x960: frames per second; then the same level with the runner dressed in gear.
///   3. The race on level 2 from the first tap: three rivals on their agents, pads, the arc and the chicane.
///   4. The first level while a brick wall bursts and gear flies (<see cref="BrickBurstLoop"/>).
///   5. Level 1's fight, with the enemy's 40 parts in the air: frames per second.
/// </summary>
public static unsafe class Program
{
    private const int Renderers = 500;
    private const int Frames = 600;
    private const int Warmup = 60;

    public static int Main(string[] args)
    {
        string? shots = args.Length > 0 ? args[0] : null;
        if (!WindowHost.Open())
        {
            Console.Error.WriteLine("no display");
            return 1;
        }
        Console.WriteLine($"GL: {Rlgl.GetVersion()}, window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");

        double game = 0, bare = 0;
        for (int round = 0; round < 2; round++)
        {
            bare += BareLoop();
            game += GameLoop(round == 1 && shots != null ? Path.Combine(shots, "bench-500.png") : null);
        }
        game /= 2;
        bare /= 2;
        Console.WriteLine($"500 renderers, {Frames} frames: game path {game * 1000 / Frames:0.00} ms/frame ({Frames / game:0} fps), " +
                          $"bare loop {bare * 1000 / Frames:0.00} ms/frame ({Frames / bare:0} fps), ratio {game / bare:0.00}");

        double level = LevelLoop(shots != null ? Path.Combine(shots, "bench-level.png") : null, out int meshes, out int batches);
        Console.WriteLine($"level 1 at 540x960 ({meshes} meshes in {batches} calls, particles and widgets): {Frames / level:0} fps, {level * 1000 / Frames:0.00} ms/frame");
        double dressed = GearLevelLoop.Run(Frames, Warmup * 2, wear: 36, out int worn, out int lying, out int gearMeshes, out int gearBatches);
        Console.WriteLine($"level 1, runner idling in {worn} pieces of gear, {lying} lying on the track ({gearMeshes} meshes in {gearBatches} calls): {Frames / dressed:0} fps, {dressed * 1000 / Frames:0.00} ms/frame");
        double race = RaceLoop(out double worst);
        Console.WriteLine($"level 2 race, 3 rivals, from the first tap, {Frames} frames: {Frames / race:0} fps, {race * 1000 / Frames:0.00} ms/frame, slowest frame {worst * 1000:0.0} ms");
        BrickBurstLoop.Run(shots != null ? Path.Combine(shots, "bench-burst.png") : null);
        double fight = FightLoop.Run(Frames, Warmup, shots != null ? Path.Combine(shots, "bench-fight.png") : null);
        Console.WriteLine($"level 1's fight, 40 parts flying, at 540x960: {Frames / fight:0} fps, {fight * 1000 / Frames:0.00} ms/frame");
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Five shapes in five colours on a grid the camera sees whole.</summary>
    private static void Grid(Action<int, PrimitiveShape, MaterialAsset, Matrix4x4> each)
    {
        PrimitiveShape[] shapes = [PrimitiveShape.Cube, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule, PrimitiveShape.Cone];
        var materials = new MaterialAsset[5];
        for (int m = 0; m < 5; m++) materials[m] = new MaterialAsset { Name = "M" + m, Colour = new Colour(0.3f + m * 0.15f, 0.8f - m * 0.1f, 0.5f) };
        for (int i = 0; i < Renderers; i++)
        {
            float x = (i % 10 - 4.5f) * 1.2f, z = 4f + (i / 10) * 1.2f;
            Matrix4x4 world = Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateTranslation(x, 0.5f, z);
            each(i, shapes[i % 5], materials[(i / 5) % 5], world);
        }
    }

    private static void PlaceCamera(Scene scene)
    {
        var camera = new SceneObject("Camera", scene);
        camera.Transform.Position = new Vector3(0f, 60f, -22f);
        camera.Transform.Rotation = Rotation.Euler(62f, 0f, 0f);
        camera.AddComponent<SceneCamera>().Far = 200f;
        new SceneObject("Light", scene).AddComponent<SceneLighting>().Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
    }

    private static double GameLoop(string? screenshot)
    {
        var frame = new WindowFrame(null);
        using var world = new World(new SystemClock(), frame.Input, new Log(), null, 1);
        frame.Attach(world);
        world.Scenes.LoadNow(new CodeScene("Bench", scene =>
        {
            PlaceCamera(scene);
            Grid((i, shape, material, m) =>
            {
                var o = new SceneObject("R" + i, scene);
                Matrix4x4.Decompose(m, out Vector3 scale, out _, out Vector3 position);
                o.Transform.LocalPosition = position;
                o.Transform.LocalScale = scale;
                var r = o.AddComponent<ModelRenderer>();
                r.UseShape(shape);
                r.SharedMaterial = material;
            });
        }));
        for (int i = 0; i < Warmup; i++) frame.Frame(world);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) frame.Frame(world);
        double seconds = watch.Elapsed.TotalSeconds;
        Console.WriteLine($"  game path: {(GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)Frames:0} bytes allocated per frame");
        Console.WriteLine($"  game path drew {frame.Scene.MeshesDrawn} meshes in {frame.Scene.Batches} calls");
        if (screenshot != null) frame.SaveScreenshot(screenshot, Console.Out);
        frame.Dispose();
        return seconds;
    }

    /// <summary>What the game path is measured against: raylib alone, the same GPU meshes, shader and calls, no engine.</summary>
    private static double BareLoop()
    {
        Shader shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        Material material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var cache = new MeshCache();
        var groups = new Dictionary<(MeshAsset, MaterialAsset), List<Matrix4x4>>();
        Grid((_, shape, mat, m) =>
        {
            MeshAsset mesh = PrimitiveMeshes.Get(shape);
            if (!groups.TryGetValue((mesh, mat), out var list)) groups[(mesh, mat)] = list = new List<Matrix4x4>();
            Matrix4x4 packed = m;
            packed.M14 = mat.Colour.R;
            packed.M24 = mat.Colour.G;
            packed.M34 = mat.Colour.B;
            packed.M44 = 1f;
            list.Add(Matrix4x4.Transpose(packed));
        });
        var batches = new List<(Mesh Mesh, Matrix4x4[] Transforms)>();
        foreach (var ((mesh, _), list) in groups) batches.Add((cache.Get(mesh).Mesh, list.ToArray()));

        var view = new CameraView
        {
            Position = new Vector3(0f, 60f, -22f), Rotation = Rotation.Euler(62f, 0f, 0f), FieldOfView = 60f, Near = 0.3f, Far = 200f,
            PixelRect = new ScreenRect(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
        };
        Matrix4x4 vp = Matrix4x4.Transpose(ViewMath.ViewProjection(view));
        LightingSettings light = LightingSettings.Default;
        Raylib.SetShaderValueMatrix(shader, Raylib.GetShaderLocation(shader, "viewProjection"), vp);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sunDirection"), Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Rotation.Euler(50f, -30f, 0f))), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sunColor"), Vector3.One, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogRange"), Vector2.Zero, ShaderUniformDataType.Vec2);
        Color sky = MeshCache.ToColor(light.Sky);

        // Same off-screen area and blit as the game, so the two differ only in what the game does on top.
        RenderTexture2D target = Raylib.LoadRenderTexture(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        void One()
        {
            Raylib.BeginDrawing();
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(sky);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            foreach (var (mesh, transforms) in batches)
                fixed (Matrix4x4* t = transforms) Raylib.DrawMeshInstanced(mesh, material, t, transforms.Length);
            Rlgl.DisableDepthTest();
            Raylib.EndTextureMode();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height),
                new Rectangle(0, 0, target.Texture.Width, target.Texture.Height), Vector2.Zero, 0f, Color.White);
            Raylib.EndDrawing();
        }

        for (int i = 0; i < Warmup; i++) One();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) One();
        double seconds = watch.Elapsed.TotalSeconds;
        cache.Dispose();
        Raylib.UnloadRenderTexture(target);
        Raylib.UnloadShader(shader);
        return seconds;
    }

    /// <summary>Level 2 as a player starts it: the window's input with one press of the pointer in the first frame.</summary>
    private static double RaceLoop(out double worst)
    {
        var frame = new WindowFrame(ContentFolder.Find());
        var input = new FirstTap(frame.Input);
        using var world = new World(new SystemClock(), input, new Log(), null, 1);
        frame.Attach(world);
        world.Scenes.SetBuildList(BuildList.Load(ContentFolder.Find(), demo: false, world));
        world.Scenes.LoadNow(GameStart.BuildIndexOfLevel(world.Scenes, 2) ?? 0);
        for (int i = 0; i < Warmup; i++) frame.Frame(world);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        worst = 0;
        var watch = Stopwatch.StartNew();
        double last = 0;
        for (int i = 0; i < Frames; i++)
        {
            frame.Frame(world);
            double now = watch.Elapsed.TotalSeconds;
            worst = Math.Max(worst, now - last);
            last = now;
        }
        double seconds = watch.Elapsed.TotalSeconds;
        Console.WriteLine($"  level 2 race: {(GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)Frames:0} bytes allocated per frame");
        frame.Dispose();
        return seconds;
    }

    /// <summary>Holds the primary pointer down for the first frames, so the runners start as on a player's tap.</summary>
    private sealed class FirstTap(IInputSource device) : IInputSource
    {
        private int _frames;

        public void Sample(InputSnapshot snapshot)
        {
            device.Sample(snapshot);
            if (_frames++ < 2) snapshot.SetPointer(0, true);
        }
    }

    private static double LevelLoop(string? screenshot, out int meshes, out int batches)
    {
        var frame = new WindowFrame(ContentFolder.Find());
        using var world = new World(new SystemClock(), frame.Input, new Log(), null, 1);
        frame.Attach(world);
        // The first real level, as a player opens it: project settings, the level's own manager, HUD and scenery.
        world.Scenes.SetBuildList(BuildList.Load(ContentFolder.Find(), demo: false, world));
        world.Scenes.LoadNow(GameStart.BuildIndexOfLevel(world.Scenes, 1) ?? 0);
        for (int i = 0; i < Warmup; i++) frame.Frame(world);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) frame.Frame(world);
        double seconds = watch.Elapsed.TotalSeconds;
        Console.WriteLine($"  level 1: {(GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)Frames:0} bytes allocated per frame");
        meshes = frame.Scene.MeshesDrawn;
        batches = frame.Scene.Batches;
        if (screenshot != null)
        {
            frame.OverlayVisible = true;
            frame.Frame(world);
            frame.SaveScreenshot(screenshot, Console.Out);
        }
        frame.Dispose();
        return seconds;
    }
}
