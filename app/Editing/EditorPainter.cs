/*
 * Paints one frame of the level editor's window from the editor's current state. Draw is the way
 * in: it renders the level and its wire drawings into an off-screen texture the size of the view,
 * copies that into the window, then lays the labels, palette, side panel and bars over it at
 * places given by EditorLayout. Text goes through a few helpers that measure and draw with the
 * same font and spacing. Between frames it keeps the view texture, the tile pictures and the
 * counts of the level summary. The constructor loads graphics resources, so the window must be
 * open before it runs and still open when Dispose is called.
 */
using System.Numerics;
using GearRun.Editor;
using GearRun.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace GearRun.App;

/// <summary>
/// Draws the level editor into the window: the level's view through the free camera with the editing drawings
/// over it (the components' own: paths, arcs, waypoint routes, jump flights, guide points; the trigger volumes;
/// the lanes; the selected and the hovered piece; where a dragged template would land), the palette of pictures,
/// the settings sheet, the problems, the top bar and the status line. Everything drawn is read from the
/// <see cref="LevelEditor"/>; nothing here changes it.
/// </summary>
internal sealed class EditorPainter : IDisposable
{
    private static readonly Color Back = new(22, 24, 29, 255);
    private static readonly Color PanelColour = new(34, 37, 44, 255);
    private static readonly Color Bar = new(16, 17, 21, 255);
    private static readonly Color Line = new(58, 62, 72, 255);
    private static readonly Color Text = new(226, 229, 235, 255);
    private static readonly Color Dim = new(150, 156, 168, 255);
    private static readonly Color Accent = new(255, 176, 46, 255);
    private static readonly Color Hover = new(120, 200, 255, 255);
    private static readonly Color SelectedBox = new(255, 255, 255, 255);
    private static readonly Color Bad = new(255, 96, 84, 255);
    private static readonly Color Warn = new(240, 200, 90, 255);
    private static readonly Color Good = new(110, 220, 130, 255);
    private static readonly Color TriggerColour = new(255, 150, 40, 200);
    private static readonly Color LaneColour = new(255, 255, 255, 40);

    /// <summary>
    /// Shared with the palette tiles, which draw with the same renderer, but owned and released
    /// here.
    /// </summary>
    private readonly SceneRenderer _scene = new();
    private readonly PaletteTiles _tiles;
    private readonly Font _font;
    /// <summary>
    /// True when the font was loaded from a file. Raylib's default font belongs to raylib and must
    /// not be unloaded by this class.
    /// </summary>
    private readonly bool _ownFont;
    /// <summary>
    /// Starts at 1 by 1 pixel; DrawView replaces it when the view's size differs.
    /// </summary>
    private RenderTexture2D _view;
    private readonly SortedDictionary<string, int> _summaryKinds = new(StringComparer.Ordinal);
    /// <summary>
    /// The document version the counts were made from; -1 means not counted yet, so the first
    /// Summary counts.
    /// </summary>
    private int _summaryVersion = -1;
    private float _summaryLength;
    private readonly WireLines _wire = new();

    public EditorPainter(ContentLibrary library)
    {
        _tiles = new PaletteTiles(library, _scene);
        string? path = RegularFace(FontFinder.Find());
        _ownFont = path != null;
        // Glyphs are baked at 32 pixels and drawn at 12 to 17, so the bilinear filter set below
        // keeps the shrunken text smooth. Only the code points listed in Codepoints get a glyph.
        _font = path != null ? Raylib.LoadFontEx(path, 32, Codepoints(), Codepoints().Length) : Raylib.GetFontDefault();
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        _view = Raylib.LoadRenderTexture(1, 1);
    }

    /// <summary>Printable ASCII and the few signs the editor writes (· − ▸ ● … ° ×).</summary>
    private static int[] Codepoints()
    {
        // Text that uses a new sign needs its code point added here, or the loaded font has no
        // glyph for it.
        var points = new List<int>();
        for (int c = 32; c < 127; c++) points.Add(c);
        points.AddRange([0xB7, 0x2212, 0x25B8, 0x25CF, 0x2026, 0xB0, 0xD7, 0x2192]);
        return points.ToArray();
    }

    /// <summary>A tool reads better in the regular face than in the game's bold one, when the folder has both.</summary>
    private static string? RegularFace(string? found)
    {
        if (found == null) return null;
        // "Some-Bold.ttf" becomes "Some.ttf" and "somebd.ttf" becomes "some.ttf". The match is
        // case-sensitive; a path with neither ending stays as it is, and a regular face that is
        // not on disk falls back to the one found.
        string regular = found.Replace("-Bold", "", StringComparison.Ordinal).Replace("bd.ttf", ".ttf", StringComparison.Ordinal);
        return File.Exists(regular) ? regular : found;
    }

    /// <summary>Proof results and the like, drawn over the view's top left corner when there are some.</summary>
    public string? Report { get; set; }

    /// <summary>
    /// Picks the report's colour, green when true and yellow when false; it matters only while
    /// Report is set.
    /// </summary>
    public bool ReportIsGood { get; set; }

    public void Draw(LevelEditor editor, string title)
    {
        EditorLayout layout = editor.Layout;
        // Runs before anything is drawn. A tile whose picture is not there yet comes back null
        // from Get and shows as a plain square.
        _tiles.MakeSome();
        DrawView(editor, layout);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Back);
        ScreenRect v = layout.View;
        // OpenGL stores a render texture with its bottom row first, so the negative source height
        // turns the picture upright. The tile pictures are drawn the same way.
        Raylib.DrawTexturePro(_view.Texture, new Rectangle(0, 0, _view.Texture.Width, -_view.Texture.Height), new Rectangle(v.X, v.Y, v.Width, v.Height), Vector2.Zero, 0f, Color.White);
        DrawViewLabels(editor, layout);
        DrawPalette(editor, layout);
        DrawSide(editor, layout);
        DrawBars(editor, layout, title);
        // Drawn last so it passes over the panels. Once there is a drop point, the cross in the
        // view marks the place instead. The 64-pixel picture is centred on the pointer by the
        // offset of 32.
        if (editor.Mode == EditorMode.PlacingTemplate && editor.Dragged is { } dragged && editor.DropPoint == null)
        {
            // Off the track: the picture follows the pointer.
            if (_tiles.Get(dragged) is Texture2D t)
                Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(editor.Input.PointerPosition.X - 32, editor.Input.PointerPosition.Y - 32, 64, 64), Vector2.Zero, 0f, new Color(255, 255, 255, 190));
        }
        Raylib.EndDrawing();
    }

    // ---- the view ----------------------------------------------------------------------------------------------

    private void DrawView(LevelEditor editor, EditorLayout layout)
    {
        ScreenRect v = layout.View;
        // A collapsed view still gets a texture of at least one pixel each way.
        int w = Math.Max(1, (int)v.Width), h = Math.Max(1, (int)v.Height);
        // The texture is made anew only when the size in whole pixels changes, and the old one is
        // released first.
        if (_view.Texture.Width != w || _view.Texture.Height != h)
        {
            Raylib.UnloadRenderTexture(_view);
            _view = Raylib.LoadRenderTexture(w, h);
        }
        World world = editor.View.World;
        PresentationSystem presentation = world.GetSystem<PresentationSystem>();
        _scene.Grow(presentation.RendererCount);
        DrawList list = presentation.DrawList;
        Raylib.BeginTextureMode(_view);
        _scene.Draw(list, w, h);
        // The wire lines need the view-projection of the scene just drawn, so this must follow
        // Draw. The rectangle starts at 0, 0 because drawing goes into the texture, not the
        // window.
        _wire.View(_scene.ViewProjection, new ScreenRect(0, 0, w, h));
        // Without a camera there is no projection to place the lines with.
        if (list.Cameras.Length > 0)
        {
            DrawLanes(editor);
            if (editor.Drawings) DrawDrawings(world);
            // A piece both hovered and selected gets only the selection box. A negative index
            // means no piece.
            if (editor.Hovered >= 0 && editor.Hovered != editor.Selected) Box(editor, editor.Hovered, Hover);
            if (editor.Selected >= 0) Box(editor, editor.Selected, SelectedBox);
            if (editor.DropPoint is Vector3 drop)
            {
                // The drop point is measured from the track's origin, while the lines want world
                // positions.
                Vector3 at = drop + editor.Document.TrackOrigin;
                _wire.Cross(at, 0.8f, Accent);
                _wire.Line(at with { Z = at.Z - 3f }, at with { Z = at.Z + 3f }, Accent);
            }
        }
        Raylib.EndTextureMode();
    }

    /// <summary>The places pieces snap to across the track, for a stretch around the camera.</summary>
    private void DrawLanes(LevelEditor editor)
    {
        // With the camera at 100 m the lines run from 40 m to 220 m. They are raised by 0.03 so
        // they do not coincide with a surface at the origin's height.
        Vector3 origin = editor.Document.TrackOrigin;
        float z = editor.CameraTrackZ;
        foreach (float lane in TrackSnap.Lanes(editor.Document.HalfWidth))
            _wire.Line(origin + new Vector3(lane, 0.03f, z - 60f), origin + new Vector3(lane, 0.03f, z + 120f), LaneColour);
    }

    /// <summary>
    /// Either system may be absent from the world; its part of the drawing is then left out.
    /// </summary>
    private void DrawDrawings(World world)
    {
        if (world.FindSystem<DebugDrawing>() is { } drawing) _wire.Drawings(drawing);
        if (world.FindSystem<PhysicsWorld>() is not { } physics) return;
        for (int i = 0; i < physics.ColliderCount; i++)
        {
            Collider collider = physics.GetCollider(i);
            // Solid and inactive colliders get no outline, and of the triggers only box shapes are
            // drawn.
            if (!collider.IsActiveAndEnabled || !collider.IsTrigger) continue;
            // Gear and coins are seen well enough; the volumes that matter are what a runner meets or is carried by.
            if (collider.SceneObject.GetComponentInParent<GearRun.Libs.Entities.Pickable>() != null) continue;
            ColliderShape shape = collider.Shape;
            if (shape.Kind == ShapeKind.Box) _wire.Box(shape, TriggerColour);
        }
    }

    private void Box(LevelEditor editor, int entry, Color colour)
    {
        // A piece without known bounds gets no box.
        if (!editor.View.TryGetBounds(entry, out Vector3 min, out Vector3 max)) return;
        // Centre and half-size: bounds from (1, 0, 4) to (3, 2, 10) give a centre of (2, 1, 7) and
        // half-sizes of (1, 1, 3). The box follows the world's axes, not the piece's own turn.
        Vector3 c = (min + max) * 0.5f, e = (max - min) * 0.5f;
        _wire.Cuboid(c, new Vector3(e.X, 0, 0), new Vector3(0, e.Y, 0), new Vector3(0, 0, e.Z), colour);
    }

    /// <summary>
    /// Works in window pixels after the view texture has been copied, so the view's corner is added
    /// to positions.
    /// </summary>
    private void DrawViewLabels(LevelEditor editor, EditorLayout layout)
    {
        ScreenRect v = layout.View;
        DrawRuler(editor, v);
        string camera = $"{(editor.Camera.TopView ? "top view" : "free camera")}  ·  looking at {editor.CameraTrackZ:0} m";
        Label(camera, v.X + 10, v.Y + v.Height - 26, 16, Dim, new Color(0, 0, 0, 120));
        if (editor.View.LoadProblem is string problem)
            Wrapped("The level as edited does not load, the view shows the last one that did: " + problem, v.X + 10, v.Y + 10, v.Width - 20, 16, Bad, new Color(0, 0, 0, 170));
        // Starts 60 pixels lower when the load problem is shown above it, so both can be read.
        if (Report != null)
            Wrapped(Report, v.X + 10, v.Y + (editor.View.LoadProblem != null ? 70 : 10), v.Width - 20, 17, ReportIsGood ? Good : Warn, new Color(0, 0, 0, 170));
        // The index is checked against the entries before use, and the name tag shows only in
        // Idle, so it stays away during drags and typing.
        if (editor.Hovered >= 0 && editor.Hovered < editor.Document.Entries.Count && editor.Mode == EditorMode.Idle)
        {
            LevelEntry e = editor.Document.Entries[editor.Hovered];
            Vector2 p = editor.Input.PointerPosition;
            Label($"{e.Name}  {e.X:0.##}, {e.Z:0.##} m", p.X + 14, p.Y + 12, 15, Text, new Color(0, 0, 0, 170));
        }
    }

    /// <summary>Metres along the track, every 10 m beside its right edge, as the level's file counts them.</summary>
    private void DrawRuler(LevelEditor editor, ScreenRect v)
    {
        Vector3 origin = editor.Document.TrackOrigin;
        float side = editor.Document.HalfWidth + 1.2f;
        // With the camera at 370 m and a distance of 200, marks are wanted from 70 m to 1370 m. A
        // distance over 120 widens the step to 50, so the loop starts at 50 m, the multiple of 50
        // at or below 70. Marks never start below 0.
        float from = MathF.Floor((editor.CameraTrackZ - editor.Camera.Distance * 1.5f) / 10f) * 10f;
        float to = editor.CameraTrackZ + editor.Camera.Distance * 5f;
        float step = editor.Camera.Distance > 120f ? 50f : 10f;
        for (float z = MathF.Max(0f, MathF.Floor(from / step) * step); z <= to; z += step)
        {
            // ToScreen gives null for a point with no place on screen. Its result is relative to
            // the view, and the margins below keep a label from running over the right and bottom
            // edges.
            if (editor.Camera.ToScreen(origin + new Vector3(side, 0f, z), editor.ViewSize) is not Vector2 p) continue;
            if (p.X < 0 || p.Y < 0 || p.X > v.Width - 40 || p.Y > v.Height - 20) continue;
            Label($"{z:0} m", v.X + p.X, v.Y + p.Y - 8, 13, new Color(255, 255, 255, 220), new Color(0, 0, 0, 110));
        }
    }

    // ---- panels ------------------------------------------------------------------------------------------------

    private void DrawPalette(LevelEditor editor, EditorLayout layout)
    {
        ScreenRect p = layout.Palette;
        Raylib.DrawRectangleRec(Rect(p), PanelColour);
        for (int k = 0; k < Palette.Kinds.Length; k++)
        {
            ScreenRect tab = layout.KindTab(k);
            bool on = k == editor.Kind;
            Raylib.DrawRectangleRec(Rect(tab), on ? new Color(70, 76, 90, 255) : new Color(44, 48, 56, 255));
            if (on) Raylib.DrawRectangle((int)tab.X, (int)(tab.Y + tab.Height - 2), (int)tab.Width, 2, Accent);
            Label(Palette.Kinds[k].Kind, tab.X + 7, tab.Y + 4, 15, on ? Text : Dim);
        }
        float top = layout.TilesTop - 4;
        // Clips scrolled tiles so they cannot paint over the tabs. It must be ended before the
        // border line, or later drawing would be clipped too.
        Raylib.BeginScissorMode((int)p.X, (int)top, (int)p.Width, (int)(p.Y + p.Height - top));
        int i = 0;
        foreach (PaletteEntry entry in editor.KindEntries)
        {
            // The index advances for tiles that are skipped as well, so each tile keeps its place
            // in the grid whatever the scroll.
            ScreenRect r = layout.TileRect(i++, editor.PaletteScroll);
            if (r.Y > p.Y + p.Height || r.Y + r.Height + EditorLayout.TileLabel < top) continue;
            bool dragged = editor.Dragged == entry;
            Raylib.DrawRectangleRec(Rect(r), new Color(200, 214, 230, 255));
            if (_tiles.Get(entry) is Texture2D t)
                Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), Rect(r), Vector2.Zero, 0f, Color.White);
            if (dragged || r.Contains(editor.Input.PointerPosition)) Raylib.DrawRectangleLinesEx(Rect(r), 2f, dragged ? Accent : Hover);
            string name = Fit(entry.Name, r.Width + 4, 13);
            Label(name, r.X + (r.Width - Measure(name, 13)) / 2, r.Y + r.Height + 1, 13, Text);
        }
        Raylib.EndScissorMode();
        Raylib.DrawLine((int)(p.X + p.Width - 1), (int)p.Y, (int)(p.X + p.Width - 1), (int)(p.Y + p.Height), Line);
    }

    /// <summary>
    /// Stacks the sheet, the problems and the key help in one column. The rows are cut to what the
    /// layout can show, while the problem title counts them all.
    /// </summary>
    private void DrawSide(LevelEditor editor, EditorLayout layout)
    {
        ScreenRect s = layout.Side;
        Raylib.DrawRectangleRec(Rect(s), PanelColour);
        Raylib.DrawLine((int)s.X, (int)s.Y, (int)s.X, (int)(s.Y + s.Height), Line);
        // The selected index is checked against the entries before it is used; outside them, the
        // hint is shown instead of a name.
        string heading = editor.Selected >= 0 && editor.Selected < editor.Document.Entries.Count
            ? editor.Document.Entries[editor.Selected].Name + (editor.Document.Entries[editor.Selected].Template is string t ? "   " + t.Replace("templates/", "", StringComparison.Ordinal) : "")
            : "Settings: click a piece to select it";
        Label(Fit(heading, s.Width - 16, 16), s.X + 8, s.Y + 5, 16, editor.Selected >= 0 ? Accent : Dim);
        if (editor.Selected < 0) Summary(editor, layout);
        for (int i = 0; i < editor.Rows.Count && i < layout.SheetRowsShown; i++)
        {
            SettingRow row = editor.Rows[i];
            ScreenRect r = layout.SheetRow(i);
            bool typing = editor.Mode == EditorMode.Typing && editor.TypingRow == i;
            if (r.Contains(editor.Input.PointerPosition) || typing) Raylib.DrawRectangleRec(Rect(r), new Color(48, 52, 62, 255));
            // Drops everything up to the first dot: "Mover.Speed" shows as "Speed", and a second
            // dot would stay.
            string label = row.Label.Contains('.') ? row.Label[(row.Label.IndexOf('.') + 1)..] : row.Label;
            Label(Fit(label, 150, 14), r.X + 4, r.Y + 3, 14, row.Component == null ? Text : Dim);
            // The text cursor changes every half second: at 1.2 s the doubled time truncates to 2,
            // which is even, so the bar shows; at 1.7 s it gives 3 and a space takes its place.
            string value = typing ? editor.Typed + (((int)(Raylib.GetTime() * 2) & 1) == 0 ? "|" : " ") : Shown(row);
            // The label column takes 160 pixels, and a number row gives up 48 more to its minus
            // and plus buttons.
            float valueWidth = r.Width - 160 - (row.Kind == SettingRowKind.Number ? 48 : 0);
            Label(Fit(value, valueWidth, 14), r.X + 158, r.Y + 3, 14, typing ? Accent : row.SetHere ? Text : Dim);
            if (row.Kind == SettingRowKind.Number)
            {
                Button(layout.Minus(i), "−", editor.Input.PointerPosition);
                Button(layout.Plus(i), "+", editor.Input.PointerPosition);
            }
        }
        // Places a refusal just under the last row shown, counting only the rows that fit.
        float below = layout.SheetTop + Math.Min(editor.Rows.Count, layout.SheetRowsShown) * EditorLayout.RowHeight + 4;
        if (editor.Refusal != null) Wrapped("Refused: " + editor.Refusal, s.X + 8, below, s.Width - 16, 14, Bad);

        float pt = layout.ProblemsTop;
        Raylib.DrawLine((int)s.X, (int)pt, (int)(s.X + s.Width), (int)pt, Line);
        int errors = editor.ErrorCount, warnings = editor.Problems.Count - errors;
        string title = editor.Problems.Count == 0 ? "No problems: the content check passes" : $"Problems: {errors} error{(errors == 1 ? "" : "s")}, {warnings} warning{(warnings == 1 ? "" : "s")}";
        Label(title, s.X + 8, pt + 5, 16, editor.Problems.Count == 0 ? Good : errors > 0 ? Bad : Warn);
        for (int i = 0; i < editor.Problems.Count && i < layout.ProblemRowsShown; i++)
        {
            LevelProblem problem = editor.Problems[i];
            ScreenRect r = layout.ProblemRow(i);
            // Only a problem tied to a piece lights up under the pointer; a negative entry names
            // no piece.
            if (r.Contains(editor.Input.PointerPosition) && problem.Entry >= 0) Raylib.DrawRectangleRec(Rect(r), new Color(48, 52, 62, 255));
            string where = problem.Entry >= 0 && problem.Entry < editor.Document.Entries.Count ? editor.Document.Entries[problem.Entry].Name + ": " : "";
            // Limited to two lines so that a long message does not run down over the rows below
            // it.
            Wrapped(where + problem.Error.Problem, r.X + 4, r.Y + 2, r.Width - 8, 13, problem.Error.IsWarning ? Warn : Bad, null, maxLines: 2);
        }
        float keysTop = s.Y + s.Height - 62;
        Wrapped("Drag a picture onto the track · click to select, drag to move (Shift: free) · R Q E turn · Ctrl+D copy · Del remove · "
                + "right drag orbit · middle drag pan · wheel along the track, Ctrl+wheel zoom · T top view · F find · F1 drawings",
            s.X + 8, keysTop, s.Width - 16, 12, Dim);
    }

    /// <summary>With nothing selected: what the level holds, by kind, and how long its track is (counted again only when the text changes).</summary>
    private void Summary(LevelEditor editor, EditorLayout layout)
    {
        ScreenRect s = layout.Side;
        LevelDocument doc = editor.Document;
        // Counting walks every entry, so it is repeated only when the document's version differs
        // from the one counted.
        if (_summaryVersion != doc.Version)
        {
            _summaryVersion = doc.Version;
            _summaryLength = 0f;
            _summaryKinds.Clear();
            var kindOf = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (PaletteEntry p in editor.Palette) kindOf[p.Path] = p.Kind;
            foreach (LevelEntry e in doc.Entries)
            {
                // The length is the furthest Z among the entries on the track, and 0 when there
                // are none. It is where a piece stands, not where it ends.
                if (e.OnTrack) _summaryLength = MathF.Max(_summaryLength, e.Z);
                // A template found in the palette counts under its kind. Anything else counts as
                // "Other" when it is on the track and as "Set pieces" when it is not.
                string kind = e.Template != null && kindOf.TryGetValue(e.Template, out string? k) ? k : e.OnTrack ? "Other" : "Set pieces";
                _summaryKinds[kind] = _summaryKinds.GetValueOrDefault(kind) + 1;
            }
        }
        float y = layout.SheetTop + 4;
        Label($"{doc.Entries.Count} pieces on a track {doc.HalfWidth * 2:0.#} m wide, to {_summaryLength:0} m", s.X + 10, y, 15, Text);
        y += 26;
        foreach ((string kind, int count) in _summaryKinds)
        {
            Label(kind, s.X + 10, y, 14, Dim);
            Label(count.ToString(System.Globalization.CultureInfo.InvariantCulture), s.X + 160, y, 14, Text);
            y += 19;
        }
        y += 8;
        Wrapped($"{doc.UndoCount} edit{(doc.UndoCount == 1 ? "" : "s")} to undo, {doc.RedoCount} to redo. F5 plays the level as edited, F6 from where the camera looks (F4 comes back), F7 has both bots prove it, F8 gives its balance report.",
            s.X + 10, y, s.Width - 20, 13, Dim);
    }

    /// <summary>
    /// Turns a choice's stored JSON into its readable name. Spaces are ignored on both sides, so
    /// [1, 2] matches [1,2]; a value that matches no choice is shown raw.
    /// </summary>
    private static string Shown(SettingRow row)
    {
        if (row.Kind == SettingRowKind.Choice && row.Choices != null)
            foreach ((string json, string shown) in row.Choices)
                if (json.Replace(" ", "") == row.Value.Replace(" ", "")) return shown + "  ▸";
        return row.Kind == SettingRowKind.Choice ? row.Value + "  ▸" : row.Value;
    }

    private void DrawBars(LevelEditor editor, EditorLayout layout, string title)
    {
        Raylib.DrawRectangle(0, 0, layout.Width, EditorLayout.TopBar, Bar);
        string name = title + "   " + editor.Document.ContentPath + (editor.Document.IsDirty ? "  ●  unsaved" : "  saved");
        Label(name, 10, 6, 17, Text);
        // Placed 16 pixels after the measured end of the name, so it moves along when the path or
        // the saved mark changes length.
        if (editor.DiskChanged) Label("changed on disk", 10 + Measure(name, 17) + 16, 7, 15, Warn, new Color(70, 50, 10, 255));
        const string keys = "Ctrl+S save   Ctrl+Z undo   Ctrl+Y redo   F5 play   F6 play from here   F7 prove   F8 balance";
        Label(keys, layout.Width - Measure(keys, 15) - 12, 7, 15, Dim);
        Raylib.DrawRectangle(0, layout.Height - EditorLayout.StatusBar, layout.Width, EditorLayout.StatusBar, Bar);
        // The red colour depends on the status text starting with exactly "Not taken", so
        // rewording such a message in the editor changes its colour here.
        Color colour = editor.Mode == EditorMode.AskingToOverwrite ? Warn : editor.Status.StartsWith("Not taken", StringComparison.Ordinal) ? Bad : Text;
        Label(Fit(editor.Status, layout.Width - 20, 15), 10, layout.Height - EditorLayout.StatusBar + 5, 15, colour);
    }

    // ---- drawing helpers ---------------------------------------------------------------------------------------

    private void Button(ScreenRect r, string text, Vector2 pointer)
    {
        Raylib.DrawRectangleRec(Rect(r), r.Contains(pointer) ? new Color(80, 86, 100, 255) : new Color(56, 60, 70, 255));
        Label(text, r.X + (r.Width - Measure(text, 15)) / 2, r.Y + 2, 15, Text);
    }

    private static Rectangle Rect(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// The spacing of 0.5 must match the one used when drawing, or fitted, centred and
    /// right-aligned text would be off.
    /// </summary>
    private float Measure(string text, float size) => Raylib.MeasureTextEx(_font, text, size, 0.5f).X;

    /// <summary>
    /// Shortens text one char at a time until it fits with an ellipsis. At least one char is kept,
    /// so a very narrow width can still be exceeded.
    /// </summary>
    private string Fit(string text, float width, float size)
    {
        if (Measure(text, size) <= width) return text;
        while (text.Length > 1 && Measure(text + "…", size) > width) text = text[..^1];
        return text + "…";
    }

    private void Label(string text, float x, float y, float size, Color colour, Color? back = null)
    {
        // The backing is drawn before the text and reaches 5 pixels past it at the sides and 3
        // above and below.
        if (back is Color b)
        {
            Vector2 m = Raylib.MeasureTextEx(_font, text, size, 0.5f);
            Raylib.DrawRectangleRec(new Rectangle(x - 5, y - 3, m.X + 10, m.Y + 6), b);
        }
        Raylib.DrawTextEx(_font, text, new Vector2(x, y), size, 0.5f, colour);
    }

    private void Wrapped(string text, float x, float y, float width, float size, Color colour, Color? back = null, int maxLines = 8)
    {
        var lines = new List<string>();
        string line = "";
        foreach (string word in text.Split(' '))
        {
            string next = line.Length == 0 ? word : line + " " + word;
            // Breaks before the word that would overflow. The check for a non-empty line lets a
            // single word wider than the space stand whole on its own line, with no empty line
            // before it.
            if (Measure(next, size) > width && line.Length > 0)
            {
                lines.Add(line);
                line = word;
            }
            else line = next;
        }
        if (line.Length > 0) lines.Add(line);
        if (lines.Count > maxLines)
        {
            // Lines past the limit are dropped, and the last one kept gets an ellipsis, shortened
            // again if that makes it too wide.
            lines.RemoveRange(maxLines, lines.Count - maxLines);
            lines[^1] = Fit(lines[^1] + " …", width, size);
        }
        float lineHeight = size + 3;
        // The backing spans the full wrapping width, not the widest line. Three lines at size 14
        // are 17 pixels apart, which makes it 59 pixels high.
        if (back is Color b) Raylib.DrawRectangleRec(new Rectangle(x - 6, y - 4, width + 12, lines.Count * lineHeight + 8), b);
        for (int i = 0; i < lines.Count; i++) Raylib.DrawTextEx(_font, lines[i], new Vector2(x, y + i * lineHeight), size, 0.5f, colour);
    }

    public void Dispose()
    {
        // The tiles go first because they were given the scene renderer that is released next.
        _tiles.Dispose();
        _scene.Dispose();
        Raylib.UnloadRenderTexture(_view);
        if (_ownFont) Raylib.UnloadFont(_font);
    }
}
