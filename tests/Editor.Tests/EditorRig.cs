using System.Numerics;
using GearRun.App;
using GearRun.Engine;
using GearRun.Tests.Shared.Content;

namespace GearRun.Editor.Tests;

/// <summary>
/// The editor on a copy of the shipped content, driven as a person drives it: a simulated mouse and keyboard on a
/// window of 1280 × 800, one frame at a time.
/// </summary>
public sealed class EditorRig : IDisposable
{
    public const float Delta = 1f / 60f;

    private readonly bool _ownsContent;

    public EditorRig(string level, ContentCopy? content = null)
    {
        _ownsContent = content == null;
        Content = content ?? new ContentCopy(ContentFolder.Find()!);
        Library = new ContentLibrary(Content.Root, ContentRegistry.FromAssemblies(BuildList.ProjectAssemblies()));
        Editor = new LevelEditor(Library, LevelDocument.Open(Content.Root, level), Clock, Input);
        Frame();
    }

    public ContentCopy Content { get; }

    public ContentLibrary Library { get; }

    public SimulatedInput Input { get; } = new() { ScreenWidth = 1280, ScreenHeight = 800 };

    public ManualClock Clock { get; } = new();

    public LevelEditor Editor { get; }

    public void Frame(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(Delta);
            Editor.Frame(Delta);
        }
    }

    /// <summary>Where a point of the track (in the track's own metres) shows in the window.</summary>
    public Vector2 ScreenOf(Vector3 trackPoint)
    {
        ScreenRect view = Editor.Layout.View;
        Vector2 inView = Editor.Camera.ToScreen(trackPoint + Editor.Document.TrackOrigin, Editor.ViewSize)
                         ?? throw new InvalidOperationException($"{trackPoint} is behind the camera");
        return new Vector2(view.X + inView.X, view.Y + inView.Y);
    }

    public void Click(Vector2 at, int button = 0)
    {
        Input.PointerPosition = at;
        Frame();
        Input.SetPointer(button, true);
        Frame();
        Input.SetPointer(button, false);
        Frame();
    }

    /// <summary>Press, move there in a few steps, let go.</summary>
    public void Drag(Vector2 from, Vector2 to, int button = 0, int steps = 8)
    {
        Input.PointerPosition = from;
        Frame();
        Input.SetPointer(button, true);
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            Input.PointerPosition = Vector2.Lerp(from, to, i / (float)steps);
            Frame();
        }
        Input.SetPointer(button, false);
        Frame();
    }

    /// <summary>A key pressed with others held (Ctrl, Shift).</summary>
    public void Press(Key key, params Key[] held)
    {
        foreach (Key h in held) Input.SetKey(h, true);
        Input.SetKey(key, true);
        Frame();
        Input.SetKey(key, false);
        foreach (Key h in held) Input.SetKey(h, false);
        Frame();
    }

    /// <summary>Turns the wheel over the view (positive: along the track, four metres a notch).</summary>
    public void Wheel(float notches)
    {
        ScreenRect view = Editor.Layout.View;
        Input.PointerPosition = new Vector2(view.X + view.Width / 2, view.Y + view.Height / 2);
        Input.Scroll = notches;
        Frame();
    }

    /// <summary>Drags a template's picture from the palette onto a point of the track.</summary>
    public void Place(string template, Vector3 trackPoint)
    {
        EditorLayout layout = Editor.Layout;
        PaletteEntry entry = Editor.Palette.Single(e => e.Name == template);
        int kind = Array.FindIndex(Palette.Kinds, k => k.Kind == entry.Kind);
        ScreenRect tab = layout.KindTab(kind);
        Click(new Vector2(tab.X + tab.Width / 2, tab.Y + tab.Height / 2));
        int tile = Editor.KindEntries.ToList().FindIndex(e => e.Name == template);
        ScreenRect r = layout.TileRect(tile, Editor.PaletteScroll);
        Drag(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), ScreenOf(trackPoint));
    }

    public void Dispose()
    {
        Editor.Dispose();
        if (_ownsContent) Content.Dispose();
    }
}
