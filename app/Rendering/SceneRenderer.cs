using System.Numerics;
using GearRun.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace GearRun.App;

/// <summary>
/// Draws the 3D part of a frame's draw list through its main camera: meshes grouped by mesh and glow and drawn
/// instanced (one call per group, not per mesh: under software rendering that is the difference between 40 and
/// 170 frames a second), lit by the sun and ambient light, fogged toward the sky; the sky where no opaque mesh is;
/// then blob shadows under the shadow casters and the particles, both soft discs. What fog hides completely is not drawn.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const long TransparentBit = 1L << 62;
    private const long DepthBits = 0xFFFF;

    /// <summary>Distances are ordered in 65,536 steps over this range; what lies beyond shares the last step.</summary>
    private const float DepthRange = 400f;

    /// <summary>
    /// Round shapes narrower on screen than each of these many pixels across are drawn one detail coarser (half the
    /// segments round, then a third): under software rendering every vertex costs, and the
    /// polygon still lies within a pixel of the circle at those sizes.
    /// </summary>
    private static readonly float[] DetailBelowPixels = [48f, 16f];

    /// <summary>Wider than this and a caster is scenery (a floor tile, a wall): a blob under it would only darken the track.</summary>
    private const float MaxBlobHalfWidth = 3f;

    private readonly MeshCache _meshes = new();
    private readonly List<Colour> _emissions = new(16);
    private readonly Shader _lit;
    private readonly Shader _disc;
    private readonly Material _litMaterial;
    private readonly Material _discMaterial;
    private readonly Mesh _quad;
    private readonly int _litViewProjection, _litSun, _litSunColour, _litAmbient, _litEmission, _litCamera, _litFogColour, _litFogRange;
    private readonly int _discViewProjection, _discCamera, _discFogColour, _discFogRange, _discSoftness, _discRoundness;
    private const int SkyColumns = 6, SkyRows = 16;
    private readonly Color[] _skyColours = new Color[(SkyColumns + 1) * (SkyRows + 1)];
    private Vector3 _sun = -Vector3.UnitY;
    private Vector2 _sunAcross;
    private bool _skyPending;

    private long[] _keys = new long[256];
    private int[] _order = new int[256];
    private GpuMesh?[] _gpu = new GpuMesh?[256];
    private Vector3[] _boxMin = new Vector3[256];
    private Vector3[] _boxMax = new Vector3[256];
    private int[] _surfaces = new int[256];
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private int _drawCount;

    public SceneRenderer()
    {
        _lit = LoadInstanced(Shaders.LitVertex, Shaders.LitFragment);
        _disc = LoadInstanced(Shaders.DiscVertex, Shaders.DiscFragment);
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _discMaterial = Raylib.LoadMaterialDefault();
        _discMaterial.Shader = _disc;
        _quad = MeshCache.UploadQuad();

        _litViewProjection = Raylib.GetShaderLocation(_lit, "viewProjection");
        _litSun = Raylib.GetShaderLocation(_lit, "sunDirection");
        _litSunColour = Raylib.GetShaderLocation(_lit, "sunColor");
        _litAmbient = Raylib.GetShaderLocation(_lit, "ambient");
        _litEmission = Raylib.GetShaderLocation(_lit, "emission");
        _litCamera = Raylib.GetShaderLocation(_lit, "cameraPosition");
        _litFogColour = Raylib.GetShaderLocation(_lit, "fogColor");
        _litFogRange = Raylib.GetShaderLocation(_lit, "fogRange");
        _discViewProjection = Raylib.GetShaderLocation(_disc, "viewProjection");
        _discCamera = Raylib.GetShaderLocation(_disc, "cameraPosition");
        _discFogColour = Raylib.GetShaderLocation(_disc, "fogColor");
        _discFogRange = Raylib.GetShaderLocation(_disc, "fogRange");
        _discSoftness = Raylib.GetShaderLocation(_disc, "softness");
        _discRoundness = Raylib.GetShaderLocation(_disc, "roundness");
    }

    /// <summary>Draw calls of the last frame, for the debug overlay and the benchmarks.</summary>
    public int Batches { get; private set; }

    public int MeshesDrawn { get; private set; }

    public int Shadows { get; private set; }

    public int MeshesUploaded => _meshes.Count;

    /// <summary>The main camera's view-projection of the last frame; the debug overlay draws through it.</summary>
    public Matrix4x4 ViewProjection { get; private set; } = Matrix4x4.Identity;

    /// <summary>The world box of a draw of the last frame; false for one that fog hid or that is past the list.</summary>
    public bool TryGetBox(int drawIndex, out Vector3 min, out Vector3 max)
    {
        bool drawn = drawIndex < _drawCount && _gpu[drawIndex] != null;
        min = drawn ? _boxMin[drawIndex] : default;
        max = drawn ? _boxMax[drawIndex] : default;
        return drawn;
    }

    public bool WasDrawn(int drawIndex) => drawIndex < _drawCount && _gpu[drawIndex] != null;

    public static bool IsUsable(Shader shader) => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();

    private static Shader LoadInstanced(string vertex, string fragment)
    {
        Shader shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!IsUsable(shader)) throw new InvalidOperationException("The GPU did not accept the game's shaders (GLSL 330 is needed).");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return shader;
    }

    /// <summary>Draws into the current target, whose size is the game's screen. Clears it to the sky first.</summary>
    public void Draw(DrawList list, int targetWidth, int targetHeight)
    {
        LightingSettings light = list.Lighting;
        Raylib.ClearBackground(MeshCache.ToColor(light.Sky));
        Batches = 0;
        MeshesDrawn = 0;
        Shadows = 0;
        _drawCount = 0;
        if (list.Cameras.Length == 0) return;

        ref readonly CameraView camera = ref list.Cameras[0];
        Matrix4x4 viewProjection = ViewMath.ViewProjection(camera);
        ViewProjection = viewProjection;
        SetFrameUniforms(camera, light, viewProjection);
        ScreenRect r = camera.PixelRect;
        ColourSky(light, viewProjection);
        _skyPending = true;

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport((int)r.X, targetHeight - (int)(r.Y + r.Height), (int)r.Width, (int)r.Height);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        float focal = Focal(camera);
        int count = Sort(list.Meshes, camera.Position, light, focal);
        DrawBatches(list.Meshes, count, targetWidth, targetHeight, r);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawShadows(list.Meshes, count);
        DrawParticles(list.Particles, camera);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    /// <summary>
    /// The sky's colour at the corners of a grid over the camera's rect: the view ray through each corner fades from
    /// the horizon colour to the top colour by how far it points up, with a glow where it points at the sun. A grid
    /// of blended colours, not a shader per pixel: under software rendering that keeps an empty sky as cheap as a clear.
    /// </summary>
    private void ColourSky(in LightingSettings light, in Matrix4x4 viewProjection)
    {
        Matrix4x4.Invert(viewProjection, out Matrix4x4 inverse);
        Vector3 horizon = Rgb(light.Sky), top = Rgb(light.SkyTopOrDeepened), sunColour = Rgb(light.SunColour);
        for (int row = 0; row <= SkyRows; row++)
        {
            for (int column = 0; column <= SkyColumns; column++)
            {
                var ndc = new Vector2(column / (float)SkyColumns * 2f - 1f, 1f - row / (float)SkyRows * 2f);
                Vector4 near = Vector4.Transform(new Vector4(ndc, -1f, 1f), inverse);
                Vector4 far = Vector4.Transform(new Vector4(ndc, 1f, 1f), inverse);
                Vector3 ray = Vector3.Normalize(new Vector3(far.X, far.Y, far.Z) / far.W - new Vector3(near.X, near.Y, near.Z) / near.W);
                float up = MathX.Clamp01(ray.Y / 0.55f);
                up = up * up * (3f - 2f * up);
                float toSun = MathF.Max(Vector3.Dot(ray, -_sun), 0f);
                Vector3 c = Vector3.Lerp(horizon, top, up) + sunColour * (MathF.Pow(toSun, 24f) * 0.35f);
                _skyColours[row * (SkyColumns + 1) + column] = MeshCache.ToColor(new Colour(c.X, c.Y, c.Z));
            }
        }
    }

    /// <summary>
    /// The sky over the camera's rect, drawn after the opaque meshes at the far end of the depth range so only the
    /// pixels nothing covers take it. See-through meshes come after it, over it.
    /// </summary>
    private void DrawSky(int targetWidth, int targetHeight, ScreenRect r)
    {
        if (!_skyPending) return;
        _skyPending = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (int row = 0; row < SkyRows; row++)
        {
            float y0 = r.Y + r.Height * row / SkyRows, y1 = r.Y + r.Height * (row + 1) / SkyRows;
            for (int column = 0; column < SkyColumns; column++)
            {
                float x0 = r.X + r.Width * column / SkyColumns, x1 = r.X + r.Width * (column + 1) / SkyColumns;
                int i = row * (SkyColumns + 1) + column, below = i + SkyColumns + 1;
                // z −1 is the far end of the target's depth range; what is already drawn stays in front.
                SkyCorner(_skyColours[i], x0, y0);
                SkyCorner(_skyColours[below], x0, y1);
                SkyCorner(_skyColours[below + 1], x1, y1);
                SkyCorner(_skyColours[i + 1], x1, y0);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.Viewport((int)r.X, targetHeight - (int)(r.Y + r.Height), (int)r.Width, (int)r.Height);
    }

    private static void SkyCorner(Color c, float x, float y)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, 255);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(x, y, -1f);
    }

    private void SetFrameUniforms(in CameraView camera, in LightingSettings light, in Matrix4x4 viewProjection)
    {
        Matrix4x4 vp = Matrix4x4.Transpose(viewProjection);
        Vector3 fogColour = Rgb(light.FogEnabled ? light.FogColour : light.Sky);
        Vector2 fogRange = light.FogEnabled ? new Vector2(light.FogStart, light.FogEnd) : Vector2.Zero;
        Vector3 sun = light.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(light.SunDirection) : -Vector3.UnitY;
        _sun = sun;
        // Across the ground per metre of height: a low sun throws long shadows; one near overhead, none to the side.
        _sunAcross = sun.Y < -0.2f ? new Vector2(sun.X, sun.Z) / -sun.Y : Vector2.Zero;

        Raylib.SetShaderValueMatrix(_lit, _litViewProjection, vp);
        Raylib.SetShaderValue(_lit, _litSun, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _litSunColour, Rgb(light.SunColour) * light.SunIntensity, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _litAmbient, Rgb(light.Ambient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _litCamera, camera.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _litFogColour, fogColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _litFogRange, fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValueMatrix(_disc, _discViewProjection, vp);
        Raylib.SetShaderValue(_disc, _discCamera, camera.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_disc, _discFogColour, fogColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_disc, _discFogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>Pixels per metre at a metre's distance from the camera.</summary>
    public static float Focal(in CameraView camera) =>
        camera.PixelRect.Height * 0.5f / MathF.Tan(MathX.Clamp(camera.FieldOfView, 0.01f, 179f) * 0.5f * MathX.Deg2Rad);

    /// <summary>The detail to draw a round shape at, from its world box's half sizes and its centre's distance.</summary>
    public static int Detail(Vector3 half, float distance, float focal)
    {
        // The middle of the box's three sizes is how wide a round shape is across its axis, however it lies.
        float across = 2f * MathF.Max(MathF.Min(half.X, half.Y), MathF.Min(MathF.Max(half.X, half.Y), half.Z));
        float pixels = across * focal / MathF.Max(distance - half.Length(), 0.01f);
        int detail = 0;
        while (detail < DetailBelowPixels.Length && pixels < DetailBelowPixels[detail]) detail++;
        return detail;
    }

    /// <summary>Culls what fog hides, then sorts the rest into batches: opaque first, then see-through.</summary>
    private int Sort(ReadOnlySpan<MeshDraw> draws, Vector3 eye, in LightingSettings light, float focal)
    {
        Grow(draws.Length);
        _drawCount = draws.Length;
        _emissions.Clear();
        float hideBeyond = light.FogEnabled && light.FogEnd > light.FogStart ? light.FogEnd : float.PositiveInfinity;
        int n = 0;
        for (int i = 0; i < draws.Length; i++)
        {
            ref readonly MeshDraw d = ref draws[i];
            GpuMesh gpu = _meshes.Get(d.Mesh);
            _gpu[i] = gpu;
            WorldBox(gpu, d.World, out _boxMin[i], out _boxMax[i]);
            Vector3 centre = (_boxMin[i] + _boxMax[i]) * 0.5f;
            Vector3 half = _boxMax[i] - centre;
            float radius = half.Length();
            float distance = Vector3.Distance(centre, eye);
            if (distance - radius > hideBeyond)
            {
                _gpu[i] = null;
                continue;
            }
            int detail = Detail(half, distance, focal);
            if (detail > 0) _gpu[i] = gpu = _meshes.Get(d.Mesh, detail);
            // A batch shares everything but the instance's pose and colour: the mesh and the glow. Materials that
            // differ only in colour share one call; under software rendering each call costs some 20 microseconds.
            int emissionId = _emissions.IndexOf(d.Emission);
            if (emissionId < 0)
            {
                emissionId = _emissions.Count;
                _emissions.Add(d.Emission);
            }
            // Within a batch, near before far: the rasteriser then skips the hidden pixels of what comes later.
            // See-through batches go far to near instead, so they blend over what is behind them.
            bool transparent = d.Colour.A < 0.999f;
            int depth = (int)(MathX.Clamp01(Vector3.Distance(centre, eye) / DepthRange) * 65535f);
            if (transparent) depth = 65535 - depth;
            long key = ((long)gpu.Id << 40) | ((long)(emissionId & 0xFFFFFF) << 16) | (uint)depth;
            if (transparent) key |= TransparentBit;
            _keys[n] = key;
            _order[n] = i;
            n++;
        }
        Array.Sort(_keys, _order, 0, n);
        return n;
    }

    private void DrawBatches(ReadOnlySpan<MeshDraw> draws, int count, int targetWidth, int targetHeight, ScreenRect r)
    {
        bool depthWrites = true;
        int start = 0;
        while (start < count)
        {
            long key = _keys[start] & ~DepthBits;
            int end = start;
            while (end < count && (_keys[end] & ~DepthBits) == key)
            {
                ref readonly MeshDraw d = ref draws[_order[end]];
                _instances[end - start] = Pack(d.World, d.Colour);
                end++;
            }
            ref readonly MeshDraw first = ref draws[_order[start]];
            if ((key & TransparentBit) != 0 && depthWrites)
            {
                DrawSky(targetWidth, targetHeight, r);
                // See-through surfaces must not hide what lies behind them.
                Rlgl.DisableDepthMask();
                depthWrites = false;
            }
            Raylib.SetShaderValue(_lit, _litEmission, Rgb(first.Emission), ShaderUniformDataType.Vec3);
            DrawInstanced(_gpu[_order[start]]!.Mesh, _litMaterial, end - start);
            MeshesDrawn += end - start;
            start = end;
        }
        if (!depthWrites) Rlgl.EnableDepthMask();
        DrawSky(targetWidth, targetHeight, r);
    }

    /// <summary>
    /// A soft dark disc on whatever lies under each small caster: the highest drawn surface below its feet, pushed
    /// away from the sun and stretched that way, so it reads as cast by the sun. Over a gap there is nothing below,
    /// so no blob; it fades as the caster rises. Blobs fall only on what casts none of its
    /// own (the ground, walls, big props), which keeps the search to casters times a few surfaces.
    /// </summary>
    private void DrawShadows(ReadOnlySpan<MeshDraw> draws, int count)
    {
        int surfaces = 0;
        for (int s = 0; s < count; s++)
        {
            int i = _order[s];
            if (!IsCaster(draws[i], i)) _surfaces[surfaces++] = i;
        }

        int n = 0;
        for (int s = 0; s < count; s++)
        {
            int i = _order[s];
            if (!IsCaster(draws[i], i)) continue;
            Vector3 min = _boxMin[i], max = _boxMax[i];
            float halfWidth = MathF.Max(max.X - min.X, max.Z - min.Z) * 0.5f;
            float cx = (min.X + max.X) * 0.5f, cz = (min.Z + max.Z) * 0.5f;
            float feet = min.Y;
            float ground = float.NegativeInfinity;
            for (int t = 0; t < surfaces; t++)
            {
                int j = _surfaces[t];
                Vector3 gMin = _boxMin[j], gMax = _boxMax[j];
                if (cx < gMin.X || cx > gMax.X || cz < gMin.Z || cz > gMax.Z) continue;
                if (gMax.Y > feet + 0.05f || gMax.Y <= ground) continue;
                ground = gMax.Y;
            }
            if (float.IsNegativeInfinity(ground)) continue;
            float height = feet - ground;
            float strength = 0.45f * MathX.Clamp01(1f - height / 4f);
            if (strength <= 0.01f) continue;
            float size = halfWidth * 2.6f * (1f + height * 0.15f);
            // The blob falls away from the sun, as far as the caster's middle would throw it, and stretches that way.
            float middle = height + (max.Y - min.Y) * 0.5f;
            Vector2 cast = _sunAcross * MathF.Min(middle, 3f);
            float reach = cast.Length();
            Vector2 along = reach > 1e-4f ? cast / reach : Vector2.UnitX;
            float length = size * (1f + MathF.Min(reach / MathF.Max(size, 0.1f), 1f) * 0.6f);
            var m = new Matrix4x4(
                along.X * length, 0f, along.Y * length, 0f,
                0f, 1f, 0f, 0f,
                -along.Y * size, 0f, along.X * size, 0f,
                cx + cast.X * 0.5f, ground + 0.02f, cz + cast.Y * 0.5f, 1f);
            if (n == _instances.Length) break;
            _instances[n++] = Pack(m, new Colour(0f, 0f, 0f, strength));
        }
        Shadows = n;
        if (n == 0) return;
        Raylib.SetShaderValue(_disc, _discSoftness, 0.7f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_disc, _discRoundness, 1f, ShaderUniformDataType.Float);
        DrawInstanced(_quad, _discMaterial, n);
    }

    private bool IsCaster(in MeshDraw draw, int index)
    {
        if (!draw.CastsShadows) return false;
        Vector3 min = _boxMin[index], max = _boxMax[index];
        float halfWidth = MathF.Max(max.X - min.X, max.Z - min.Z) * 0.5f;
        return halfWidth > 0f && halfWidth <= MaxBlobHalfWidth;
    }

    private void DrawParticles(ReadOnlySpan<ParticleDraw> particles, in CameraView camera)
    {
        if (particles.Length == 0) return;
        if (_instances.Length < particles.Length) _instances = new Matrix4x4[particles.Length * 2];
        Vector3 right = Vector3.Transform(Vector3.UnitX, camera.Rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, camera.Rotation);
        Vector3 back = -Vector3.Transform(Vector3.UnitZ, camera.Rotation);
        // One batch per look: soft puffs, hard spinning squares, round-ended streaks.
        DrawParticles(particles, ParticleLook.Disc, right, up, back, softness: 0.35f, roundness: 1f);
        DrawParticles(particles, ParticleLook.Square, right, up, back, softness: 0.08f, roundness: 0f);
        DrawParticles(particles, ParticleLook.Streak, right, up, back, softness: 0.3f, roundness: 1f);
    }

    private void DrawParticles(ReadOnlySpan<ParticleDraw> particles, ParticleLook look, Vector3 right, Vector3 up, Vector3 back, float softness, float roundness)
    {
        int count = 0;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly ParticleDraw p = ref particles[i];
            if (p.Look != look) continue;
            float s = p.Size;
            Vector3 across = right * s, along = up * s, centre = p.Position;
            if (look == ParticleLook.Square)
            {
                // Turned about the view axis, and flattened now and then as if it tumbled.
                float a = p.Angle * MathX.Deg2Rad;
                float flutter = 0.3f + 0.7f * MathF.Abs(MathF.Cos(a * 2.3f));
                (float sin, float cos) = MathF.SinCos(a);
                across = (right * cos + up * sin) * s;
                along = (up * cos - right * sin) * (s * flutter);
            }
            else if (look == ParticleLook.Streak)
            {
                Vector3 trail = p.Streak - Vector3.Dot(p.Streak, back) * back;
                float length = trail.Length();
                if (length > 1e-4f)
                {
                    Vector3 way = trail / length;
                    along = way * (s + length);
                    across = Vector3.Cross(back, way) * s;
                    centre -= trail * 0.5f;
                }
            }
            // The quad lies in its x-z plane: x goes across, z along, y back toward the camera.
            var m = new Matrix4x4(
                across.X, across.Y, across.Z, 0f,
                back.X, back.Y, back.Z, 0f,
                along.X, along.Y, along.Z, 0f,
                centre.X, centre.Y, centre.Z, 1f);
            _instances[count++] = Pack(m, p.Colour);
        }
        if (count == 0) return;
        Raylib.SetShaderValue(_disc, _discSoftness, softness, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_disc, _discRoundness, roundness, ShaderUniformDataType.Float);
        DrawInstanced(_quad, _discMaterial, count);
    }

    private void DrawInstanced(Mesh mesh, Material material, int count)
    {
        fixed (Matrix4x4* transforms = _instances)
        {
            Raylib.DrawMeshInstanced(mesh, material, transforms, count);
        }
        Batches++;
    }

    /// <summary>To the GPU's column layout, with the colour in the row a pose leaves free.</summary>
    private static Matrix4x4 Pack(in Matrix4x4 world, Colour colour)
    {
        Matrix4x4 m = world;
        m.M14 = colour.R;
        m.M24 = colour.G;
        m.M34 = colour.B;
        m.M44 = colour.A;
        return Matrix4x4.Transpose(m);
    }

    private static void WorldBox(GpuMesh mesh, in Matrix4x4 world, out Vector3 min, out Vector3 max)
    {
        Vector3 centre = Vector3.Transform((mesh.LocalMin + mesh.LocalMax) * 0.5f, world);
        Vector3 e = (mesh.LocalMax - mesh.LocalMin) * 0.5f;
        var extent = new Vector3(
            MathF.Abs(world.M11) * e.X + MathF.Abs(world.M21) * e.Y + MathF.Abs(world.M31) * e.Z,
            MathF.Abs(world.M12) * e.X + MathF.Abs(world.M22) * e.Y + MathF.Abs(world.M32) * e.Z,
            MathF.Abs(world.M13) * e.X + MathF.Abs(world.M23) * e.Y + MathF.Abs(world.M33) * e.Z);
        min = centre - extent;
        max = centre + extent;
    }

    /// <summary>Room to sort and batch so many meshes: the host makes it when renderers come, not when they come into view.</summary>
    public void Grow(int count)
    {
        if (_keys.Length >= count) return;
        int size = Math.Max(count, _keys.Length * 2);
        _keys = new long[size];
        _order = new int[size];
        _gpu = new GpuMesh?[size];
        _boxMin = new Vector3[size];
        _boxMax = new Vector3[size];
        _surfaces = new int[size];
        _instances = new Matrix4x4[size];
    }

    private static Vector3 Rgb(Colour c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        _meshes.Dispose();
        Raylib.UnloadMesh(_quad);
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_disc);
    }
}
