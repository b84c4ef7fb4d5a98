using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// Keeps every renderer, particle effect, camera, canvas, button and scene light of a world, and after the
/// after-all-updates calls of each frame: moves the particles on, lets buttons take the pointer, culls the watched
/// renderers (their visibility and its messages, see <see cref="Renderer.IsVisible"/>) and lays out the widgets
/// (their screen rects, which the buttons' hit tests read). The <see cref="DrawList"/> the host draws is filled from
/// that on the first read after the frame's pass, culling the other renderers then against the pass's cameras: a
/// host without a screen never reads it, and so never pays for culling or lists nothing draws. Components register
/// themselves while enabled.
/// </summary>
public sealed class PresentationSystem : EngineSystem
{
    /// <summary>
    /// The pivot given to a canvas's direct children: canvas space has its origin at the centre of
    /// the canvas.
    /// </summary>
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private readonly SlotList<Renderer> _renderers = new(static r => ref r.RegistryIndex);
    private readonly SlotList<ParticleEffect> _effects = new(static e => ref e.RegistryIndex);
    private readonly List<SceneCamera> _cameras = new();
    private readonly List<UiCanvas> _canvases = new();
    private readonly List<UiButton> _buttons = new();
    private readonly List<UiLayer> _layers = new();
    private readonly List<SceneLighting> _lights = new();
    // The renderers whose visibility something reads: the only ones the frame's pass culls.
    private readonly SlotList<Renderer> _watched = new(static r => ref r.WatchIndex);
    private readonly SlotList<VisibilityGroup> _watchedGroups = new(static g => ref g.WatchIndex);
    private readonly List<Renderer> _visibilityChanged = new();
    private readonly HashSet<MeshAsset> _refusedMeshes = new(ReferenceEqualityComparer.Instance);
    // The cameras' views at the frame's pass, which the draw list culls with too.
    private Frustum[] _frusta = new Frustum[2];
    private int _frustumCount;
    private UiButton? _pressed;
    private UiLayer? _pressLayer;
    // The top-most open layer that takes keys, its focused button, and when (unscaled) it took the focus.
    private UiLayer? _keyLayer;
    private UiButton? _focused;
    private float _focusSince;
    private readonly List<UiButton> _order = new();
    private int _drawOrder;
    // The frame of the last pass over renderers and widgets (-1 before the first), and of the last filled draw list.
    private int _passFrame = -1;
    private int _filledFrame = -1;

    public PresentationSystem() => DrawList = new DrawList(this);

    /// <summary>What to draw for the last frame's pass, filled on first read.</summary>
    public DrawList DrawList { get; }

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
        for (int i = 0; i < _effects.Count; i++) _effects[i].Advance(dt);
        TakePointer();
        Pass();
    }

    // ---- registration ----------------------------------------------------------------------------------------

    internal void Add(Renderer renderer)
    {
        if (!_renderers.Add(renderer)) return;
        // Room for every renderer to be seen (and to change from unseen), made as one comes on rather than in the
        // frame the camera first sees that many at once: a long level's far end coming into view.
        DrawList.MeshBuffer.EnsureCapacity(_renderers.Count);
        _visibilityChanged.EnsureCapacity(_renderers.Count);
        _watched.EnsureCapacity(_renderers.Count);
        _watchedGroups.EnsureCapacity(_renderers.Count);
        renderer.WatchPose();
        if (renderer.IsWatched) Watch(renderer);
    }

    internal void Remove(Renderer renderer)
    {
        if (!_renderers.Remove(renderer)) return;
        renderer.UnwatchPose();
        Unwatch(renderer);
        // Going away counts as going out of view; listeners hear it with the next frame's notifications.
        if (renderer.IsVisible) _visibilityChanged.Add(renderer);
    }

    /// <summary>A registered renderer whose visibility something reads: culled in every pass from now on.</summary>
    internal void Watch(Renderer renderer) => _watched.Add(renderer);

    internal void Unwatch(Renderer renderer) => _watched.Remove(renderer);

    internal void Watch(VisibilityGroup group) => _watchedGroups.Add(group);

    internal void Unwatch(VisibilityGroup group) => _watchedGroups.Remove(group);

    internal void Add(ParticleEffect effect)
    {
        if (!_effects.Add(effect)) return;
        // Room in the draw list for every particle the live effects can have, made as an effect comes on rather
        // than in the frame its burst first fills the list.
        int room = 0;
        for (int i = 0; i < _effects.Count; i++) room += _effects[i].PoolSize;
        DrawList.ParticleBuffer.EnsureCapacity(room);
    }

    internal void Remove(ParticleEffect effect) => _effects.Remove(effect);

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
        if (_pressed == button) _pressed = null;
        if (_focused == button) _focused = null;
    }

    internal void Add(UiLayer layer) => AddOnce(_layers, layer);

    internal void Remove(UiLayer layer)
    {
        _layers.Remove(layer);
        if (_pressLayer == layer) _pressLayer = null;
        if (_keyLayer == layer) _keyLayer = null;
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
        if (TopKeyLayer() != null) input.ClaimKeys();
        if (input.RawPointerDown(0))
        {
            _pressLayer = TopLayerAt(input.PointerPosition);
            if (_pressLayer != null) input.ClaimPointer();
        }
        else if ((input.RawPointerDown(1) || input.RawPointerDown(2)) && TopLayerAt(input.PointerPosition) != null)
        {
            // The other buttons press nothing on a layer, but the press is the layer's all the same.
            input.ClaimPointer();
        }
    }

    /// <summary>The button Enter presses on the open panel that takes keys; null when none is open.</summary>
    public UiButton? FocusedButton => _focused;

    /// <summary>Seconds a panel has had the focus before Enter presses its button, so a tap meant for the game (the fight's) does not press a button the same moment it appears.</summary>
    public const float FocusSettleTime = 0.3f;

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
            if (_pressed != null) _pressed.IsPressed = false;
            _pressed = TopButtonAt(pointer, _pressLayer);
            if (_pressed != null && !_pressed.Interactable) _pressed = null;
            if (_pressed != null) _pressed.IsPressed = true;
        }
        if (input.RawPointerUp(0) && _pressed != null)
        {
            UiButton button = _pressed;
            _pressed = null;
            button.IsPressed = false;
            if (button.IsActiveAndEnabled && button.Interactable && IsFresh(button.Rect) && button.Rect.ContainsScreenPoint(pointer))
            {
                // The focus follows the pointer's clicks, so the keys go on from the button last used.
                if (_keyLayer != null && Focusable(button, _keyLayer)) _focused = button;
                button.Clicked.Invoke();
            }
        }
        TakeKeys(input);
    }

    /// <summary>
    /// The focus on the top-most open layer that takes keys: its first button in reading order to begin with, the
    /// arrow keys move it to the nearest button that way, Tab (Shift+Tab) to the next (previous) in reading order,
    /// and Enter presses it when it is interactable.
    /// </summary>
    private void TakeKeys(InputState input)
    {
        UiLayer? layer = TopKeyLayer();
        float now = World.Time.UnscaledTimeSinceStart;
        if (layer != _keyLayer)
        {
            _keyLayer = layer;
            _focused = null;
            _focusSince = now;
        }
        if (layer == null)
        {
            _focused = null;
            return;
        }
        if (_focused == null || !Focusable(_focused, layer)) _focused = First(layer);
        if (_focused == null) return;

        if (input.RawKeyDown(Key.Tab)) _focused = Next(layer, _focused, input.RawKey(Key.LeftShift) || input.RawKey(Key.RightShift) ? -1 : 1);
        else if (input.RawKeyDown(Key.UpArrow)) _focused = Nearest(layer, _focused, new Vector2(0f, -1f));
        else if (input.RawKeyDown(Key.DownArrow)) _focused = Nearest(layer, _focused, new Vector2(0f, 1f));
        else if (input.RawKeyDown(Key.LeftArrow)) _focused = Nearest(layer, _focused, new Vector2(-1f, 0f));
        else if (input.RawKeyDown(Key.RightArrow)) _focused = Nearest(layer, _focused, new Vector2(1f, 0f));
        else if (input.RawKeyDown(Key.Enter) && _focused.Interactable && now - _focusSince >= FocusSettleTime) _focused.Clicked.Invoke();
    }

    private UiLayer? TopKeyLayer()
    {
        UiLayer? top = null;
        for (int i = 0; i < _layers.Count; i++)
        {
            UiLayer layer = _layers[i];
            if (!layer.TakesKeys || !layer.IsActiveAndEnabled || !IsFresh(layer.Rect)) continue;
            if (top == null || layer.Rect.DrawOrder > top.Rect.DrawOrder) top = layer;
        }
        return top;
    }

    private bool Focusable(UiButton button, UiLayer layer) =>
        button.IsActiveAndEnabled && IsFresh(button.Rect) && button.SceneObject.GetComponentInParent<UiLayer>() == layer;

    private static Vector2 Centre(UiButton button)
    {
        var (tl, tr, br, bl) = button.Rect.ScreenCorners;
        return (tl + tr + br + bl) * 0.25f;
    }

    /// <summary>Top to bottom, and left to right along a row (centres within a few pixels of height).</summary>
    private static int ReadingOrder(UiButton a, UiButton b)
    {
        Vector2 ca = Centre(a), cb = Centre(b);
        if (MathF.Abs(ca.Y - cb.Y) > 8f) return ca.Y.CompareTo(cb.Y);
        return ca.X.CompareTo(cb.X);
    }

    private List<UiButton> Ordered(UiLayer layer)
    {
        _order.Clear();
        for (int i = 0; i < _buttons.Count; i++)
            if (Focusable(_buttons[i], layer)) _order.Add(_buttons[i]);
        _order.Sort(ReadingOrder);
        return _order;
    }

    private UiButton? First(UiLayer layer)
    {
        List<UiButton> order = Ordered(layer);
        return order.Count > 0 ? order[0] : null;
    }

    private UiButton Next(UiLayer layer, UiButton from, int step)
    {
        List<UiButton> order = Ordered(layer);
        int at = order.IndexOf(from);
        return order.Count == 0 ? from : order[((at + step) % order.Count + order.Count) % order.Count];
    }

    /// <summary>The nearest button whose centre lies that way, favouring ones in line; the same one when none does.</summary>
    private UiButton Nearest(UiLayer layer, UiButton from, Vector2 way)
    {
        Vector2 origin = Centre(from);
        UiButton best = from;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _buttons.Count; i++)
        {
            UiButton b = _buttons[i];
            if (b == from || !Focusable(b, layer)) continue;
            Vector2 d = Centre(b) - origin;
            float along = Vector2.Dot(d, way);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * way.Y - d.Y * way.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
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

    private bool IsFresh(UiRect rect) => rect.LaidOutFrame == _passFrame && _passFrame >= 0;

    // ---- the frame's pass and the draw list --------------------------------------------------------------------

    /// <summary>Everything the game can observe of the frame's presentation: visibility and widget rects.</summary>
    private void Pass()
    {
        _passFrame = World.Time.FrameCount;
        int width = World.Input.ScreenWidth, height = World.Input.ScreenHeight;
        if (_frusta.Length < _cameras.Count) _frusta = new Frustum[_cameras.Count * 2];
        for (int i = 0; i < _cameras.Count; i++) _frusta[i] = _cameras[i].Frustum;
        _frustumCount = _cameras.Count;
        CullWatched();
        SortCanvases();
        LayOutWidgets(null, width, height);

        for (int i = 0; i < _visibilityChanged.Count; i++)
        {
            Renderer r = _visibilityChanged[i];
            if (r.RegistryIndex < 0) r.IsVisible = false;
            if (!r.IsDestroyed) r.VisibilityChanged.Invoke(r.IsVisible);
        }
        _visibilityChanged.Clear();
    }

    /// <summary>Fills the draw list from the last pass, once per pass; the draw list calls this before any read.</summary>
    internal void Fill(DrawList list)
    {
        if (_filledFrame == _passFrame) return;
        _filledFrame = _passFrame;
        list.Clear();
        list.Frame = _passFrame;
        int width = World.Input.ScreenWidth, height = World.Input.ScreenHeight;
        list.ScreenWidth = width;
        list.ScreenHeight = height;
        list.Lighting = _lights.Count > 0 ? _lights[0].Settings : LightingSettings.Default;
        if (_passFrame < 0) return;

        AddCameras(list);
        AddMeshes(list);
        AddParticles(list);
        LayOutWidgets(list, width, height);
    }

    private void AddCameras(DrawList list)
    {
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
        }
    }

    /// <summary>The watched renderers' and groups' visibility, and who is to hear that a renderer's changed.</summary>
    private void CullWatched()
    {
        for (int i = 0; i < _watchedGroups.Count; i++)
        {
            VisibilityGroup group = _watchedGroups[i];
            List<Renderer> members = group.Members;
            bool visible = false;
            for (int m = 0; m < members.Count && !visible; m++)
            {
                Renderer r = members[m];
                visible = r.RegistryIndex >= 0 && Sees(r);
            }
            group.IsVisible = visible;
        }
        for (int i = 0; i < _watched.Count; i++)
        {
            Renderer r = _watched[i];
            bool visible = Sees(r);
            r.CulledFrame = _passFrame;
            if (visible != r.IsVisible)
            {
                r.IsVisible = visible;
                _visibilityChanged.Add(r);
            }
        }
    }

    /// <summary>
    /// Whether some camera of the pass sees the renderer, from world bounds kept while neither the pose nor the mesh
    /// changes. The pass and the draw list cull with this alone, so the two always agree.
    /// </summary>
    private bool Sees(Renderer r)
    {
        MeshAsset? mesh = r.Mesh;
        if (mesh == null) return false;
        if (!mesh.IsDrawable)
        {
            // Handing the host indices outside the vertices would crash it; say so once and leave the mesh out.
            if (_refusedMeshes.Add(mesh)) World.Log.Error($"{r}: not drawn: {mesh.Validate()}");
            return false;
        }
        if (_frustumCount == 0) return false;
        r.RefreshWorldBounds(mesh);
        Vector3 centre = r.WorldCentre;
        float radius = r.WorldRadius;
        for (int c = 0; c < _frustumCount; c++)
            if (_frusta[c].Intersects(centre, radius)) return true;
        return false;
    }

    /// <summary>What some camera sees, in registry order: the watched renderers as the pass found them, the others culled now.</summary>
    private void AddMeshes(DrawList list)
    {
        for (int i = 0; i < _renderers.Count; i++)
        {
            Renderer r = _renderers[i];
            bool visible = r.CulledFrame == _passFrame && r.WatchIndex >= 0 ? r.IsVisible : Sees(r);
            if (!visible || r.Mesh is not { } mesh) continue;
            MaterialAsset material = r.SharedMaterial ?? MaterialAsset.Default;
            ref MeshDraw draw = ref list.MeshBuffer.Add();
            draw.Mesh = mesh;
            draw.Material = material;
            draw.World = r.Transform.LocalToWorldMatrix;
            draw.Colour = material.Colour;
            draw.Emission = material.Emission;
            draw.CastsShadows = r.CastsShadows;
            draw.Renderer = r;
        }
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

    /// <summary>Lays the widgets out; with a list, also adds what they draw to it.</summary>
    private void LayOutWidgets(DrawList? list, int width, int height)
    {
        _drawOrder = 0;
        for (int i = 0; i < _canvases.Count; i++)
        {
            UiCanvas canvas = _canvases[i];
            var projection = new CanvasProjection(canvas, width, height);
            if (!projection.CanDraw) continue;
            // Behind the camera a world canvas would come out mirrored across the screen.
            if (canvas.Mode == CanvasMode.World && canvas.SortDepth <= 0f) continue;
            Vector2 size = canvas.Size;
            bool kept = canvas.LaysOutAsBefore(projection, size);
            Transform root = canvas.Transform;
            for (int c = 0; c < root.ChildCount; c++) Visit(list, root.GetChild(c), size, Half, Matrix4x4.Identity, kept, projection);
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
    /// Lays out a widget and what is under it. A widget's layout is a function of its parent's, the canvas's
    /// projection, its local pose and its rect's fields: with the parent's kept (<paramref name="parentKept"/>) and
    /// its own inputs the same to the bit as last time, the last layout is the answer and is kept. Anchors have
    /// nothing to follow then either. An object without a rect passes nothing on to keep.
    /// </summary>
    private void Visit(DrawList? list, Transform t, Vector2 parentSize, Vector2 parentPivot, Matrix4x4 parentToCanvas, bool parentKept, in CanvasProjection projection)
    {
        SceneObject o = t.SceneObject;
        if (!o.ActiveSelf) return;
        UiRect? rect = null;
        for (int c = 0; c < o.ComponentCount; c++)
        {
            Component component = o.GetComponentAt(c);
            if (component is UiCanvas) return; // a canvas inside a canvas draws itself
            if (component is UiRect r && !r.IsDestroyed) rect = r;
        }

        Vector2 size = parentSize, pivot = parentPivot;
        Matrix4x4 toCanvas;
        bool kept = false;
        if (rect != null)
        {
            kept = parentKept && rect.LaidOutAsNow();
            if (kept)
            {
                size = rect.LaidRectSize;
                toCanvas = rect.LaidToCanvas;
            }
            else
            {
                rect.FollowAnchors(parentSize, parentPivot);
                size = rect.RectSizeIn(parentSize);
                toCanvas = t.LocalMatrix * parentToCanvas;
            }
            pivot = rect.Pivot;
            Vector2 min = -pivot * size, max = (Vector2.One - pivot) * size;
            if (!kept)
            {
                Vector3 topLeft = projection.ToScreen(new Vector2(min.X, max.Y), toCanvas);
                Vector3 topRight = projection.ToScreen(max, toCanvas);
                Vector3 bottomRight = projection.ToScreen(new Vector2(max.X, min.Y), toCanvas);
                Vector3 bottomLeft = projection.ToScreen(min, toCanvas);
                rect.ScreenTopLeft = new Vector2(topLeft.X, topLeft.Y);
                rect.ScreenTopRight = new Vector2(topRight.X, topRight.Y);
                rect.ScreenBottomRight = new Vector2(bottomRight.X, bottomRight.Y);
                rect.ScreenBottomLeft = new Vector2(bottomLeft.X, bottomLeft.Y);
                rect.KeepLayout(size, toCanvas);
            }
            rect.LaidOutFrame = _passFrame;
            rect.DrawOrder = _drawOrder++;

            if (list != null && _focused != null && _focused.SceneObject == o) AddFocusRing(list, rect);
            for (int c = 0; list != null && c < o.ComponentCount; c++)
            {
                if (o.GetComponentAt(c) is UiGraphic g && g.IsActiveAndEnabled) AddGraphic(list, g, rect, min, max, toCanvas, projection);
            }
        }
        else
        {
            // An object without a rect has nothing to lay out; its pose matters only to what is under it.
            if (t.ChildCount == 0) return;
            toCanvas = t.LocalMatrix * parentToCanvas;
        }

        for (int c = 0; c < t.ChildCount; c++) Visit(list, t.GetChild(c), size, pivot, toCanvas, kept, projection);
    }

    private static Vector2 Unit(Vector2 v)
    {
        float length = v.Length();
        return length > 1e-6f ? v / length : Vector2.Zero;
    }

    /// <summary>Colour of the frame drawn round the focused button, just outside its edges.</summary>
    public static readonly Colour FocusColour = new(1f, 1f, 1f, 0.95f);

    /// <summary>A quad a few pixels larger than the focused button, drawn under it, so it shows as a frame.</summary>
    private void AddFocusRing(DrawList list, UiRect rect)
    {
        UiGraphic? graphic = rect.GetComponent<UiGraphic>();
        if (graphic == null) return;
        float width = MathF.Max(3f, World.Input.ScreenHeight / 240f);
        Vector2 tl = rect.ScreenTopLeft, tr = rect.ScreenTopRight, br = rect.ScreenBottomRight, bl = rect.ScreenBottomLeft;
        Vector2 across = Unit(tr - tl) * width, down = Unit(bl - tl) * width;
        ref UiDraw draw = ref list.UiBuffer.Add();
        draw = default;
        draw.Kind = UiDrawKind.Image;
        draw.Source = graphic;
        draw.Colour = FocusColour;
        draw.Uv = new Vector4(0f, 0f, 1f, 1f);
        draw.FillAmount = 1f;
        draw.TopLeft = tl - across - down;
        draw.TopRight = tr + across - down;
        draw.BottomRight = br + across + down;
        draw.BottomLeft = bl - across + down;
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
