/*
 * Collects the enabled visual components of a world and turns them once a frame into a flat draw
 * list, while also deciding which button a pointer press belongs to. A frame enters twice:
 * OnInputSampled finds the layer under a new press, then OnAfterLateUpdate advances particles,
 * resolves the press and calls Build. Hit tests rely on corners, frame stamps and draw orders that
 * Visit wrote during the previous Build, so the pointer has to be handled before the list is
 * rebuilt. Within Build, cameras come before meshes because culling reads their frusta, and
 * visibility listeners are told last, when the list is complete.
 */
using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// Keeps every renderer, particle effect, camera, canvas, button and scene light of a world, and after the
/// after-all-updates calls of each frame: moves the particles on, lets buttons take the pointer, and rebuilds the
/// <see cref="DrawList"/> the host draws. Components register themselves while enabled.
/// </summary>
public sealed class PresentationSystem : EngineSystem
{
    /// <summary>
    /// The pivot given to a canvas's direct children: canvas space has its origin at the centre of
    /// the canvas.
    /// </summary>
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private readonly List<Renderer> _renderers = new();
    private readonly List<ParticleEffect> _effects = new();
    private readonly List<SceneCamera> _cameras = new();
    private readonly List<UiCanvas> _canvases = new();
    private readonly List<UiButton> _buttons = new();
    private readonly List<UiLayer> _layers = new();
    private readonly List<SceneLighting> _lights = new();
    /// <summary>
    /// Renderers whose listeners are still to be told. Remove and AddMeshes fill it, and the end of
    /// Build drains it.
    /// </summary>
    private readonly List<Renderer> _visibilityChanged = new();
    /// <summary>
    /// Compared by reference, so each mesh instance is reported once however many renderers use it
    /// or frames pass.
    /// </summary>
    private readonly HashSet<MeshAsset> _refusedMeshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Parallel to _cameras by index and refilled by AddCameras on every build, so nothing in it
    /// carries over between frames.
    /// </summary>
    private Frustum[] _frusta = new Frustum[2];
    /// <summary>
    /// The button held between pointer down and pointer up; null when the press hit no button that
    /// could take it.
    /// </summary>
    private UiButton? _pressed;
    /// <summary>
    /// The layer under the latest press, set in OnInputSampled and read by TakePointer in the frame
    /// of the press. Null means the press was outside every laid-out layer.
    /// </summary>
    private UiLayer? _pressLayer;
    /// <summary>
    /// Counts rects in the order Visit reaches them, across all canvases of one build; a higher
    /// number is drawn later and so lies on top.
    /// </summary>
    private int _drawOrder;

    public DrawList DrawList { get; } = new();

    /// <summary>The first enabled camera.</summary>
    public SceneCamera? MainCamera => _cameras.Count > 0 ? _cameras[0] : null;

    public int RendererCount => _renderers.Count;

    public int ParticleEffectCount => _effects.Count;

    /// <summary>Live particles of every effect.</summary>
    public int ParticleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _effects.Count; i++) n += _effects[i].ParticleCount;
            return n;
        }
    }

    protected internal override void OnAfterLateUpdate()
    {
        float dt = World.Time.DeltaTime;
        // Particles move before Build so that the list holds this frame's positions.
        for (int i = 0; i < _effects.Count; i++) _effects[i].Advance(dt);
        // Must run before Build, which moves DrawList.Frame on and overwrites the rects the player
        // was looking at.
        TakePointer();
        Build();
    }

    // ---- registration ----------------------------------------------------------------------------------------

    internal void Add(Renderer renderer)
    {
        // A negative index means not registered, so adding twice does nothing.
        if (renderer.RegistryIndex >= 0) return;
        renderer.RegistryIndex = _renderers.Count;
        _renderers.Add(renderer);
        // Room for every renderer to be seen (and to change from unseen), made as one comes on rather than in the
        // frame the camera first sees that many at once: a long level's far end coming into view.
        DrawList.MeshBuffer.EnsureCapacity(_renderers.Count);
        _visibilityChanged.EnsureCapacity(_renderers.Count);
    }

    internal void Remove(Renderer renderer)
    {
        int index = renderer.RegistryIndex;
        if (index < 0) return;
        // The last renderer fills the gap, which avoids shifting the list but does not keep its
        // order: removing B from A, B, C, D leaves A, D, C, with D now at index 1.
        Renderer last = _renderers[^1];
        _renderers[index] = last;
        last.RegistryIndex = index;
        _renderers.RemoveAt(_renderers.Count - 1);
        // Has to come after the line that sets last.RegistryIndex, since the renderer being
        // removed may itself be the last one.
        renderer.RegistryIndex = -1;
        // Going away counts as going out of view; listeners hear it with the next frame's notifications.
        if (renderer.IsVisible) _visibilityChanged.Add(renderer);
    }

    internal void Add(ParticleEffect effect)
    {
        if (effect.RegistryIndex >= 0) return;
        effect.RegistryIndex = _effects.Count;
        _effects.Add(effect);
        // Room in the draw list for every particle the live effects can have, made as an effect comes on rather
        // than in the frame its burst first fills the list.
        int room = 0;
        // Sums the pools of all registered effects, the new one included, because they share one
        // particle buffer.
        for (int i = 0; i < _effects.Count; i++) room += _effects[i].PoolSize;
        DrawList.ParticleBuffer.EnsureCapacity(room);
    }

    internal void Remove(ParticleEffect effect)
    {
        int index = effect.RegistryIndex;
        if (index < 0) return;
        // Same swap with the last entry as for renderers, so the order of effects may change on
        // removal.
        ParticleEffect last = _effects[^1];
        _effects[index] = last;
        last.RegistryIndex = index;
        _effects.RemoveAt(_effects.Count - 1);
        effect.RegistryIndex = -1;
    }

    /// <summary>
    /// Order matters here: the first entry is MainCamera. Removal keeps the order of the rest, so
    /// the camera enabled next takes over.
    /// </summary>
    internal void Add(SceneCamera camera) => AddOnce(_cameras, camera);

    internal void Remove(SceneCamera camera) => _cameras.Remove(camera);

    internal void Add(UiCanvas canvas) => AddOnce(_canvases, canvas);

    internal void Remove(UiCanvas canvas) => _canvases.Remove(canvas);

    internal void Add(UiButton button) => AddOnce(_buttons, button);

    internal void Remove(UiButton button)
    {
        _buttons.Remove(button);
        // Forgets the press, so a later release cannot click a button that has been taken out.
        if (_pressed == button) _pressed = null;
    }

    internal void Add(UiLayer layer) => AddOnce(_layers, layer);

    internal void Remove(UiLayer layer)
    {
        _layers.Remove(layer);
        if (_pressLayer == layer) _pressLayer = null;
    }

    internal void Add(SceneLighting light) => AddOnce(_lights, light);

    internal void Remove(SceneLighting light) => _lights.Remove(light);

    /// <summary>
    /// Appends only when absent, which keeps the list in the order of enabling. The search is
    /// linear, as these lists have no registry index.
    /// </summary>
    private static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }

    // ---- buttons and layers ----------------------------------------------------------------------------------

    /// <summary>
    /// Before anything reads the frame's input: a press that begins on an open layer is the interface's, hidden
    /// from the game. Judged on the widgets as last drawn, which is what the player saw when pressing.
    /// </summary>
    protected internal override void OnInputSampled()
    {
        InputState input = World.Input;
        if (!input.RawPointerDown(0)) return;
        // Written only on a press; on other frames the old value stays, and TakePointer does not
        // read it then.
        _pressLayer = TopLayerAt(input.PointerPosition);
        if (_pressLayer != null) input.ClaimPointer();
    }

    /// <summary>
    /// A press outside every layer is left to the game as well, which sees it as an ordinary pointer press; only
    /// buttons in no layer can take it. A press on a layer goes to that layer's buttons alone.
    /// </summary>
    private void TakePointer()
    {
        InputState input = World.Input;
        Vector2 pointer = input.PointerPosition;
        if (input.RawPointerDown(0))
        {
            // Lets go of a button whose release was not seen before this new press.
            if (_pressed != null) _pressed.IsPressed = false;
            _pressed = TopButtonAt(pointer, _pressLayer);
            // A disabled button found on top ends the search with nothing pressed; the press does
            // not fall through to a button beneath it.
            if (_pressed != null && !_pressed.Interactable) _pressed = null;
            if (_pressed != null) _pressed.IsPressed = true;
        }
        // Tested separately from the press, so a pointer that goes down and up within one frame
        // still clicks.
        if (input.RawPointerUp(0) && _pressed != null)
        {
            UiButton button = _pressed;
            // Cleared before Clicked is invoked, so a handler that disables the button or changes
            // the interface does not meet a press still in progress.
            _pressed = null;
            button.IsPressed = false;
            // The button may have been disabled, hidden or moved while held, so everything is
            // checked again. Sliding off before release cancels the click.
            if (button.IsActiveAndEnabled && button.Interactable && IsFresh(button.Rect) && button.Rect.ContainsScreenPoint(pointer))
                button.Clicked.Invoke();
        }
    }

    /// <summary>
    /// The button of a layer drawn on top at a point, interactable or not: a greyed-out button still covers what
    /// is under it.
    /// </summary>
    private UiButton? TopButtonAt(Vector2 point, UiLayer? layer)
    {
        UiButton? top = null;
        for (int i = 0; i < _buttons.Count; i++)
        {
            UiButton b = _buttons[i];
            UiRect rect = b.Rect;
            if (!IsFresh(rect) || !rect.ContainsScreenPoint(point)) continue;
            // Two buttons sharing a rect have equal draw orders; the one registered first is kept.
            if (top != null && rect.DrawOrder <= top.Rect.DrawOrder) continue;
            // With a null layer this accepts only buttons for which no layer is found. It comes
            // last so that the parent lookup runs just for buttons that could win.
            if (b.SceneObject.GetComponentInParent<UiLayer>() != layer) continue;
            top = b;
        }
        return top;
    }

    private UiLayer? TopLayerAt(Vector2 point)
    {
        UiLayer? top = null;
        for (int i = 0; i < _layers.Count; i++)
        {
            UiLayer layer = _layers[i];
            UiRect rect = layer.Rect;
            if (!IsFresh(rect) || !rect.ContainsScreenPoint(point)) continue;
            if (top == null || rect.DrawOrder > top.Rect.DrawOrder) top = layer;
        }
        return top;
    }

    /// <summary>
    /// True when the rect was laid out in the latest build. Visit skips inactive objects, so their
    /// rects keep an older stamp and cannot be hit: after a build in frame 41, a rect stamped 40 is
    /// ignored.
    /// </summary>
    private bool IsFresh(UiRect rect) => rect.LaidOutFrame == DrawList.Frame && DrawList.Frame >= 0;

    // ---- the draw list ---------------------------------------------------------------------------------------

    private void Build()
    {
        DrawList list = DrawList;
        list.Clear();
        // Set before AddWidgets, because Visit copies it into each rect as the stamp IsFresh
        // compares.
        list.Frame = World.Time.FrameCount;
        int width = World.Input.ScreenWidth, height = World.Input.ScreenHeight;
        list.ScreenWidth = width;
        list.ScreenHeight = height;
        // The light enabled first wins; the others wait until it is removed.
        list.Lighting = _lights.Count > 0 ? _lights[0].Settings : LightingSettings.Default;

        int cameraCount = AddCameras(list);
        AddMeshes(list, cameraCount);
        AddParticles(list);
        AddWidgets(list, width, height);

        // The count is read on every pass, so a visible renderer that gets removed by a listener
        // is appended and told in this same loop.
        for (int i = 0; i < _visibilityChanged.Count; i++)
        {
            Renderer r = _visibilityChanged[i];
            // AddMeshes no longer visits a removed renderer, so its flag is lowered here. One that
            // was added again in the meantime keeps what AddMeshes found.
            if (r.RegistryIndex < 0) r.IsVisible = false;
            if (!r.IsDestroyed) r.VisibilityChanged.Invoke(r.IsVisible);
        }
        _visibilityChanged.Clear();
    }

    private int AddCameras(DrawList list)
    {
        // The old contents need no copying, as every used slot is written below. Three cameras
        // grow the array from 2 to 6.
        if (_frusta.Length < _cameras.Count) _frusta = new Frustum[_cameras.Count * 2];
        for (int i = 0; i < _cameras.Count; i++)
        {
            SceneCamera camera = _cameras[i];
            Transform t = camera.Transform;
            ref CameraView view = ref list.CameraBuffer.Add();
            view.Camera = camera;
            view.Position = t.Position;
            view.Rotation = t.Rotation;
            view.Forward = t.Forward;
            view.Up = t.Up;
            view.FieldOfView = camera.FieldOfView;
            view.Near = camera.Near;
            view.Far = camera.Far;
            view.PixelRect = camera.PixelRect;
            _frusta[i] = camera.Frustum;
        }
        return _cameras.Count;
    }

    private void AddMeshes(DrawList list, int cameraCount)
    {
        for (int i = 0; i < _renderers.Count; i++)
        {
            Renderer r = _renderers[i];
            bool visible = false;
            MeshAsset? mesh = r.Mesh;
            if (mesh != null && !mesh.IsDrawable)
            {
                // Handing the host indices outside the vertices would crash it; say so once and leave the mesh out.
                if (_refusedMeshes.Add(mesh)) World.Log.Error($"{r}: not drawn: {mesh.Validate()}");
                mesh = null;
            }
            // Without a mesh or without any camera the renderer counts as unseen.
            if (mesh != null && cameraCount > 0)
            {
                Matrix4x4 world = r.Transform.LocalToWorldMatrix;
                var (centre, radius) = mesh.LocalBounds;
                Vector3 worldCentre = Vector3.Transform(centre, world);
                // Scaling by the longest axis keeps the sphere around a mesh stretched unevenly:
                // radius 0.5 under scale (1, 3, 2) becomes 1.5.
                float worldRadius = radius * MaxAxisScale(world);
                // Stops at the first camera that sees the mesh, which gets one entry in the list
                // however many cameras see it.
                for (int c = 0; c < cameraCount && !visible; c++) visible = _frusta[c].Intersects(worldCentre, worldRadius);
                if (visible)
                {
                    MaterialAsset material = r.SharedMaterial ?? MaterialAsset.Default;
                    ref MeshDraw draw = ref list.MeshBuffer.Add();
                    draw.Mesh = mesh;
                    draw.Material = material;
                    draw.World = world;
                    draw.Colour = material.Colour;
                    draw.Emission = material.Emission;
                    draw.CastsShadows = r.CastsShadows;
                    draw.Renderer = r;
                }
            }
            // Only a change is queued, so listeners do not hear from a renderer that stays in or
            // out of view.
            if (visible != r.IsVisible)
            {
                r.IsVisible = visible;
                _visibilityChanged.Add(r);
            }
        }
    }

    /// <summary>
    /// The rows of the upper 3x3 are the transformed axes, since System.Numerics multiplies row
    /// vectors. Comparing squared lengths leaves a single square root.
    /// </summary>
    private static float MaxAxisScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private void AddParticles(DrawList list)
    {
        DrawBuffer<ParticleDraw> buffer = list.ParticleBuffer;
        for (int i = 0; i < _effects.Count; i++)
        {
            ParticleEffect effect = _effects[i];
            if (effect.ParticleCount == 0) continue;
            ParticleDraw[] items = buffer.Reserve(effect.ParticleCount);
            // The effect writes from the current count onward and what it returns becomes the new
            // count, so the next effect continues behind it.
            buffer.SetCount(effect.WriteDraws(items, buffer.Count));
        }
    }

    private void AddWidgets(DrawList list, int width, int height)
    {
        // Comes first because it also sets SortDepth, which the check for canvases behind the
        // camera reads.
        SortCanvases();
        _drawOrder = 0;
        for (int i = 0; i < _canvases.Count; i++)
        {
            UiCanvas canvas = _canvases[i];
            var projection = new CanvasProjection(canvas, width, height);
            if (!projection.CanDraw) continue;
            // Behind the camera a world canvas would come out mirrored across the screen.
            if (canvas.Mode == CanvasMode.World && canvas.SortDepth <= 0f) continue;
            Vector2 size = canvas.Size;
            Transform root = canvas.Transform;
            // Starts at the children: Visit stops at any object carrying a canvas, and the root
            // does.
            for (int c = 0; c < root.ChildCount; c++) Visit(list, root.GetChild(c), size, Half, Matrix4x4.Identity, projection);
        }
    }

    /// <summary>
    /// World canvases first, then screen canvases, each by sort order; world canvases of one order far before near,
    /// so a nearer runner's gauge covers a farther one's; other ties keep the order they were enabled in.
    /// </summary>
    private void SortCanvases()
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            UiCanvas canvas = _canvases[i];
            SceneCamera? camera = canvas.Mode == CanvasMode.World ? canvas.ViewCamera : null;
            // Zero also stands for a world canvas with no view camera, which AddWidgets then
            // leaves out.
            canvas.SortDepth = camera == null ? 0f : camera.WorldToView(canvas.Transform.Position).Z;
        }
        // An insertion sort works in place, keeps ties in order and is quick here, as the list is
        // usually still sorted from the last frame.
        for (int i = 1; i < _canvases.Count; i++)
        {
            UiCanvas item = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(item, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = item;
        }

        // Strictly before: equal canvases give false both ways, which keeps the sort stable. Of
        // two world canvases with the same order at depths 12 and 5, the one at 12 goes first and
        // the one at 5 covers it.
        static bool Before(UiCanvas a, UiCanvas b)
        {
            int modeA = a.Mode == CanvasMode.Screen ? 1 : 0, modeB = b.Mode == CanvasMode.Screen ? 1 : 0;
            if (modeA != modeB) return modeA < modeB;
            if (a.SortOrder != b.SortOrder) return a.SortOrder < b.SortOrder;
            return modeA == 0 && a.SortDepth > b.SortDepth;
        }
    }

    /// <summary>
    /// Walks depth first, each parent before its children and siblings in child order, so children
    /// cover parents and later siblings cover earlier ones. Size and pivot come from the nearest
    /// ancestor with a rect, while the matrix gathers every transform on the way.
    /// </summary>
    private void Visit(DrawList list, Transform t, Vector2 parentSize, Vector2 parentPivot, Matrix4x4 parentToCanvas, in CanvasProjection projection)
    {
        SceneObject o = t.SceneObject;
        // Skips the whole subtree, which also leaves its rects with an old frame stamp and so out
        // of reach of the pointer.
        if (!o.ActiveSelf) return;
        UiRect? rect = null;
        for (int c = 0; c < o.ComponentCount; c++)
        {
            Component component = o.GetComponentAt(c);
            if (component is UiCanvas) return; // a canvas inside a canvas draws itself
            if (component is UiRect r && !r.IsDestroyed) rect = r;
        }

        // An object without a rect passes its parent's size and pivot through, so it can group
        // widgets without affecting their anchors.
        Vector2 size = parentSize, pivot = parentPivot;
        Matrix4x4 toCanvas;
        if (rect != null)
        {
            // Called before the size and the local matrix are read, so that whatever it changes
            // counts in this frame's layout.
            rect.FollowAnchors(parentSize, parentPivot);
            size = rect.RectSizeIn(parentSize);
            pivot = rect.Pivot;
            toCanvas = UiRect.LocalMatrix(t) * parentToCanvas;
            // Corners relative to the pivot, with y up: size (200, 100) and pivot (0.5, 0) give
            // min (-100, 0) and max (100, 100).
            Vector2 min = -pivot * size, max = (Vector2.One - pivot) * size;
            Vector3 topLeft = projection.ToScreen(new Vector2(min.X, max.Y), toCanvas);
            Vector3 topRight = projection.ToScreen(max, toCanvas);
            Vector3 bottomRight = projection.ToScreen(new Vector2(max.X, min.Y), toCanvas);
            Vector3 bottomLeft = projection.ToScreen(min, toCanvas);
            rect.ScreenTopLeft = new Vector2(topLeft.X, topLeft.Y);
            rect.ScreenTopRight = new Vector2(topRight.X, topRight.Y);
            rect.ScreenBottomRight = new Vector2(bottomRight.X, bottomRight.Y);
            rect.ScreenBottomLeft = new Vector2(bottomLeft.X, bottomLeft.Y);
            rect.LaidOutFrame = list.Frame;
            // Taken before the children are visited, so they get higher numbers and win the hit
            // tests.
            rect.DrawOrder = _drawOrder++;

            for (int c = 0; c < o.ComponentCount; c++)
            {
                // A disabled graphic is not drawn, but its rect is already laid out and can still
                // be hit.
                if (o.GetComponentAt(c) is UiGraphic g && g.IsActiveAndEnabled) AddGraphic(list, g, rect, min, max, toCanvas, projection);
            }
        }
        else
        {
            toCanvas = UiRect.LocalMatrix(t) * parentToCanvas;
        }

        for (int c = 0; c < t.ChildCount; c++) Visit(list, t.GetChild(c), size, pivot, toCanvas, projection);
    }

    /// <summary>
    /// Takes min and max by value: a partial fill shrinks them for this graphic only, not for
    /// others on the same rect.
    /// </summary>
    private static void AddGraphic(DrawList list, UiGraphic graphic, UiRect rect, Vector2 min, Vector2 max, in Matrix4x4 toCanvas, in CanvasProjection projection)
    {
        ref UiDraw draw = ref list.UiBuffer.Add();
        // Clears whatever the slot held, so fields that only images or only labels set are zero
        // for the other kind.
        draw = default;
        draw.Source = graphic;
        draw.Colour = graphic.Colour;
        draw.Uv = new Vector4(0f, 0f, 1f, 1f);
        draw.Depth = projection.ToScreen(Vector2.Zero, toCanvas).Z;

        if (graphic is UiImage image)
        {
            draw.Kind = UiDrawKind.Image;
            draw.Sprite = image.Sprite;
            draw.Fill = image.Fill;
            draw.FillAmount = image.Fill == FillMode.None ? 1f : image.FillAmount;
            float amount = draw.FillAmount;
            if (image.Fill == FillMode.Horizontal)
            {
                // Keeps the left edge and cuts the texture to match: 0.25 of a rect from -100 to
                // 100 ends at -50, with U running from 0 to 0.25.
                max.X = min.X + (max.X - min.X) * amount;
                draw.Uv.Z = amount;
            }
            else if (image.Fill == FillMode.Vertical)
            {
                // Keeps the bottom edge. V runs downward from the top, so an amount of 0.25 shows
                // the lowest quarter, from 0.75 to 1.
                max.Y = min.Y + (max.Y - min.Y) * amount;
                draw.Uv.Y = 1f - amount;
            }
        }
        else if (graphic is UiLabel label)
        {
            draw.Kind = UiDrawKind.Text;
            draw.Alignment = label.Alignment;
            // All labels share one run buffer; FirstRun and RunCount mark this label's slice, so
            // the start is noted before any run is added.
            draw.FirstRun = list.TextRunBuffer.Count;
            IReadOnlyList<RichTextSpan> spans = label.Spans;
            float pixels = projection.PixelsPerUnit(Vector2.Zero, toCanvas);
            for (int i = 0; i < spans.Count; i++)
            {
                RichTextSpan span = spans[i];
                ref TextRun run = ref list.TextRunBuffer.Add();
                run.Text = span.Text;
                // A tag's colour still fades with the label, so alpha tweens on the label reach every run.
                run.Colour = span.Colour is { } c ? c.WithAlpha(c.A * label.Colour.A) : label.Colour;
                // A span without a size of its own uses the label's: font size 20, factor 1.5 and
                // 2 pixels per unit give 60 pixels.
                run.Size = (span.Size > 0f ? span.Size : label.FontSize) * span.SizeFactor * pixels;
                run.Bold = span.Bold || label.Bold;
            }
            draw.RunCount = spans.Count;
            draw.Wrap = label.Wrap;
            // An outline that would not show leaves width and colour at zero.
            if (label.OutlineWidth > 0f && label.OutlineColour.A > 0f)
            {
                draw.OutlineWidth = label.OutlineWidth * pixels;
                draw.OutlineColour = label.OutlineColour.WithAlpha(label.OutlineColour.A * label.Colour.A);
            }
        }

        // Projected after the fill has shrunk min and max, so these can differ from the rect's own
        // corners: a half-filled image still takes the pointer over its full area.
        Vector3 tl = projection.ToScreen(new Vector2(min.X, max.Y), toCanvas);
        Vector3 tr = projection.ToScreen(max, toCanvas);
        Vector3 br = projection.ToScreen(new Vector2(max.X, min.Y), toCanvas);
        Vector3 bl = projection.ToScreen(min, toCanvas);
        draw.TopLeft = new Vector2(tl.X, tl.Y);
        draw.TopRight = new Vector2(tr.X, tr.Y);
        draw.BottomRight = new Vector2(br.X, br.Y);
        draw.BottomLeft = new Vector2(bl.X, bl.Y);
    }
}
