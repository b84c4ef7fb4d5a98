/*
 * Draws the same grid of 500 shapes through the engine and through plain raylib calls, and prints
 * the ratio of the two times. Run takes them in turns, BareLoop then GameLoop, and averages the
 * seconds they return. Both get shapes, materials and matrices from Grid through a callback, one
 * making scene objects of them and the other instance lists. Camera and sun are set up once in
 * PlaceCamera and again in BareLoop, so a change to one must be repeated in the other or the
 * pictures differ. The raylib window must be open before Run, since BareLoop loads a shader at
 * once.
 */
using System.Diagnostics;
using System.Numerics;
using GearRun.App;
using GearRun.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace GearRun.Bench.Host;

/// <summary>
/// 500 renderers through the whole game path (engine frame, draw list, batching, off-screen area, widgets) against a
/// bare loop of the window library drawing the same meshes with the same shader and the same instanced calls,
/// alternating the two so neither gets the warm caches alone.
/// </summary>
public static unsafe class RendererBench
{
    private const int Renderers = 500;
    private const int Warmup = 60;

    public static void Run(int frames, int rounds, string? shots)
    {
        double game = 0, bare = 0;
        for (int round = 0; round < rounds; round++)
        {
            bare += BareLoop(frames);
            // The screenshot is left to the last round, and GameLoop takes it after reading its
            // clock, so it costs no measured time.
            game += GameLoop(frames, round == rounds - 1 && shots != null ? Path.Combine(shots, "bench-500.png") : null);
        }
        game /= rounds;
        bare /= rounds;
        // Both averages are seconds for a whole loop: 0.5 s over 250 frames prints as 2.00 ms.
        // Frames and rounds are divisors, so both must be above zero.
        Console.WriteLine($"renderer: 500 renderers, {frames} frames x {rounds}: game path {game * 1000 / frames:0.00} ms/frame, " +
                          $"bare loop {bare * 1000 / frames:0.00} ms/frame, ratio {game / bare:0.00}");
    }

    /// <summary>Five shapes in five colours on a grid the camera sees whole.</summary>
    private static void Grid(Action<int, PrimitiveShape, MaterialAsset, Matrix4x4> each)
    {
        PrimitiveShape[] shapes = [PrimitiveShape.Cube, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule, PrimitiveShape.Cone];
        var materials = new MaterialAsset[5];
        for (int m = 0; m < 5; m++) materials[m] = new MaterialAsset { Name = "M" + m, Colour = new Colour(0.3f + m * 0.15f, 0.8f - m * 0.1f, 0.5f) };
        for (int i = 0; i < Renderers; i++)
        {
            // Ten columns are centred on x = 0 and fifty rows run away along z: i = 499 gives x =
            // 5.4 and z = 62.8.
            float x = (i % 10 - 4.5f) * 1.2f, z = 4f + (i / 10) * 1.2f;
            Matrix4x4 world = Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateTranslation(x, 0.5f, z);
            // The shape changes with every i and the material after every five, so all 25 pairs
            // occur, 20 times each; i = 7 is a cylinder in M1.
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

    private static double GameLoop(int frames, string? screenshot)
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
                // Grid only scales and moves, so the rotation can be dropped.
                Matrix4x4.Decompose(m, out Vector3 scale, out _, out Vector3 position);
                o.Transform.LocalPosition = position;
                o.Transform.LocalScale = scale;
                var r = o.AddComponent<ModelRenderer>();
                r.UseShape(shape);
                r.SharedMaterial = material;
            });
        }));
        for (int i = 0; i < Warmup; i++) frame.Frame(world);
        // Counts this thread's allocations only; work done on other threads does not show in the
        // figure.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame.Frame(world);
        double seconds = watch.Elapsed.TotalSeconds;
        Console.WriteLine($"  game path: {(GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)frames:0} bytes allocated per frame");
        Console.WriteLine($"  game path drew {frame.Scene.MeshesDrawn} meshes in {frame.Scene.Batches} calls");
        if (screenshot != null) frame.SaveScreenshot(screenshot, Console.Out);
        frame.Dispose();
        return seconds;
    }

    /// <summary>What the game path is measured against: raylib alone, the same GPU meshes, shader and calls, no engine.</summary>
    private static double BareLoop(int frames)
    {
        Shader shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        // DrawMeshInstanced finds the per-instance matrix through the model matrix slot, so the
        // attribute's location has to be put there.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        Material material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var cache = new MeshCache();
        var view = new CameraView
        {
            Position = new Vector3(0f, 60f, -22f), Rotation = Rotation.Euler(62f, 0f, 0f), FieldOfView = 60f, Near = 0.3f, Far = 200f,
            PixelRect = new ScreenRect(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
        };
        float focal = SceneRenderer.Focal(view);
        var groups = new Dictionary<(GpuMesh, MaterialAsset), List<Matrix4x4>>();
        Grid((_, shape, mat, m) =>
        {
            // At the detail the game path draws the same shape at the same place: both draw the same vertices.
            MeshAsset mesh = PrimitiveMeshes.Get(shape);
            // The box around the transformed vertices gives the half size and centre that Detail
            // is asked with. The limits start reversed so that the first vertex replaces both.
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (Vector3 p in mesh.Positions)
            {
                Vector3 w = Vector3.Transform(p, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            GpuMesh gpu = cache.Get(mesh, SceneRenderer.Detail((max - min) * 0.5f, Vector3.Distance((min + max) * 0.5f, view.Position), focal));
            // One group becomes one instanced call, so shapes sharing mesh and material must land
            // in the same list.
            if (!groups.TryGetValue((gpu, mat), out var list)) groups[(gpu, mat)] = list = new List<Matrix4x4>();
            Matrix4x4 packed = m;
            // The fourth column of a scale-and-move matrix is 0, 0, 0, 1, so it can carry the
            // colour. It must be filled before the transpose, which moves the translation into
            // those same cells.
            packed.M14 = mat.Colour.R;
            packed.M24 = mat.Colour.G;
            packed.M34 = mat.Colour.B;
            packed.M44 = 1f;
            list.Add(Matrix4x4.Transpose(packed));
        });
        // Arrays can be pinned and handed over by pointer; the material is dropped because its
        // colour already travels in the matrices.
        var batches = new List<(Mesh Mesh, Matrix4x4[] Transforms)>();
        foreach (var ((gpu, _), list) in groups) batches.Add((gpu.Mesh, list.ToArray()));

        Matrix4x4 vp = Matrix4x4.Transpose(ViewMath.ViewProjection(view));
        LightingSettings light = LightingSettings.Default;
        Raylib.SetShaderValueMatrix(shader, Raylib.GetShaderLocation(shader, "viewProjection"), vp);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sunDirection"), Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Rotation.Euler(50f, -30f, 0f))), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sunColor"), Vector3.One, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogRange"), Vector2.Zero, ShaderUniformDataType.Vec2);
        Color sky = MeshCache.ToColor(light.Sky);

        // Onto the window as the game draws when its area fills the window, so the two differ only in what the game does on top.
        void One()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(sky);
            // Flushes what raylib has batched before the depth and culling state changes under it.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            foreach (var (mesh, transforms) in batches)
                fixed (Matrix4x4* t = transforms) Raylib.DrawMeshInstanced(mesh, material, t, transforms.Length);
            Rlgl.DisableDepthTest();
            Raylib.EndDrawing();
        }

        for (int i = 0; i < Warmup; i++) One();
        // EndDrawing swaps the buffers and waits out a target frame rate if one is set, so such a
        // limit would count in this time.
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) One();
        double seconds = watch.Elapsed.TotalSeconds;
        cache.Dispose();
        Raylib.UnloadShader(shader);
        return seconds;
    }
}
