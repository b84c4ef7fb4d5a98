using System.Numerics;
using GearRun.Engine;

namespace GearRun.Editor;

/// <summary>
/// The level being edited, built from the document's text (saved or not) into a world of its own that runs (the
/// hammers swing, the coins turn) but is never touched: its input stays empty, so nothing starts running. Its
/// camera is the editor's free camera and its fog is off, so the whole track can be seen. Rebuilt whenever the
/// document's text changes; a text that does not load keeps the last level that did.
/// </summary>
public sealed class LevelView : IDisposable
{
    private readonly ContentLibrary _library;
    private readonly LevelDocument _document;
    private readonly List<Renderer> _renderers = new();
    private readonly List<Behaviour> _behaviours = new();
    private SceneObject? _track;
    private SceneObject?[] _roots = [];
    private SceneCamera? _camera;

    public LevelView(ContentLibrary library, LevelDocument document, IClock clock)
    {
        _library = library;
        _document = document;
        Input = new SimulatedInput();
        Log = new CaptureLogSink();
        World = new World(clock, Input, new Log(Log), new Preferences(new MemoryPreferenceStore()));
        World.RethrowExceptions = false;
        library.Settings.ApplyTo(World);
        Rebuild();
    }

    public World World { get; }

    public SimulatedInput Input { get; }

    public CaptureLogSink Log { get; }

    /// <summary>Why the last rebuild did not load (the loader's words); null when the view shows the text as it is.</summary>
    public string? LoadProblem { get; private set; }

    public int BuiltVersion { get; private set; } = -1;

    /// <summary>Brings the view up to the document's text when it changed.</summary>
    public void Refresh()
    {
        if (BuiltVersion != _document.Version) Rebuild();
    }

    public void Rebuild()
    {
        BuiltVersion = _document.Version;
        World? current = World.Current;
        World.MakeCurrent();
        _library.SetUnsaved(_document.ContentPath, _document.Bytes);
        try
        {
            World.Scenes.LoadNow(_library.Scene(_document.ContentPath));
            LoadProblem = null;
        }
        catch (ContentException e)
        {
            LoadProblem = e.OneLine;
        }
        finally
        {
            _library.SetUnsaved(_document.ContentPath, null);
            if (current != null) current.MakeCurrent();
        }
        FindParts();
    }

    private void FindParts()
    {
        _track = null;
        var roots = new List<SceneObject>();
        World.Scenes.ActiveScene.GetRootObjects(roots);
        string trackName = _document.Track?["name"]?.StringValue ?? "Track";
        foreach (SceneObject root in roots)
            if (root.Name == trackName) { _track = root; break; }
        // The level's other pieces by name, in the order the file has them (names repeat: the n-th of a name).
        _roots = new SceneObject?[_document.Entries.Count];
        var used = new HashSet<SceneObject>();
        foreach (LevelEntry e in _document.Entries)
        {
            if (e.OnTrack) continue;
            string name = e.Node["name"]?.StringValue ?? TemplateRootName(e.Template!);
            foreach (SceneObject root in roots)
            {
                if (root.Name != name || root.IsDestroyed || !used.Add(root)) continue;
                _roots[e.Index] = root;
                break;
            }
        }
        _camera = World.FindFirst<SceneCamera>();
        if (_camera != null)
        {
            // The level's own camera follows the runner; here it is the editor's.
            _behaviours.Clear();
            _camera.SceneObject.GetComponents(_behaviours);
            foreach (Behaviour b in _behaviours)
                if (b is not SceneCamera) b.Enabled = false;
            _camera.FieldOfView = EditorCamera.FieldOfView;
            _camera.Far = 2000f;
        }
        var lights = new List<SceneLighting>();
        World.FindAll(lights);
        foreach (SceneLighting light in lights) light.FogEnabled = false;
    }

    private string TemplateRootName(string template)
    {
        try
        {
            return _library.LoadTemplate(template).Name;
        }
        catch (ContentException)
        {
            return Palette.NameOf(template);
        }
    }

    /// <summary>The scene object an entry made: the track's child of the same place, or the level's object of its name.</summary>
    public SceneObject? ObjectOf(int entry)
    {
        if ((uint)entry >= (uint)_document.Entries.Count) return null;
        LevelEntry e = _document.Entries[entry];
        if (!e.OnTrack) return entry < _roots.Length ? _roots[entry] : null;
        return _track != null && e.Slot < _track.Transform.ChildCount ? _track.Transform.GetChild(e.Slot).SceneObject : null;
    }

    public Transform? TrackTransform => _track?.Transform;

    public bool TryGetBounds(int entry, out Vector3 min, out Vector3 max)
    {
        min = max = default;
        return ObjectOf(entry) is { } obj && RendererBounds.TryGet(obj, _renderers, out min, out max);
    }

    /// <summary>Pieces longer than this along the track are the ground, not picked by the pointer.</summary>
    public const float LongPiece = 60f;

    /// <summary>
    /// The entry under a ray: of the pieces whose box it passes through, the smallest (a coin on the road, not the
    /// road). -1 when it meets none.
    /// </summary>
    public int Pick(Vector3 origin, Vector3 direction)
    {
        int best = -1;
        float bestSize = float.MaxValue;
        for (int i = 0; i < _document.Entries.Count; i++)
        {
            if (!TryGetBounds(i, out Vector3 min, out Vector3 max)) continue;
            // The road, the grass and the roadside are the ground everything stands on: a click there is on the
            // track, not on them (Tab reaches them).
            if (max.Z - min.Z > LongPiece) continue;
            // Flat pieces (pads, gaps) get some height to be caught by.
            max.Y = MathF.Max(max.Y, min.Y + 0.5f);
            if (!Hits(origin, direction, min, max)) continue;
            Vector3 size = max - min;
            float volume = size.X * size.Y * size.Z;
            if (volume < bestSize)
            {
                bestSize = volume;
                best = i;
            }
        }
        return best;
    }

    private static bool Hits(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max)
    {
        float near = 0f, far = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(d) < 1e-8f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t0 = (lo - o) / d, t1 = (hi - o) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            near = MathF.Max(near, t0);
            far = MathF.Min(far, t1);
            if (near > far) return false;
        }
        return true;
    }

    /// <summary>Runs one frame of the level under the editor's camera, in a view of the given size.</summary>
    public void Step(EditorCamera camera, int width, int height, float? delta = null)
    {
        Input.ScreenWidth = Math.Max(1, width);
        Input.ScreenHeight = Math.Max(1, height);
        if (_camera != null)
        {
            _camera.Transform.Position = camera.Position;
            _camera.Transform.Rotation = camera.Rotation;
        }
        World.MakeCurrent();
        World.Step(delta);
    }

    public void Dispose() => World.Dispose();
}
