using System.Numerics;
using GearRun.Engine;

namespace GearRun.Editor;

/// <summary>
/// The level editor, without a window: it reads the input it is given (a person's mouse and keys through the host,
/// or simulated input in a test) once a frame against the <see cref="EditorLayout"/>, edits the
/// <see cref="LevelDocument"/>, keeps the <see cref="LevelView"/> and the problems in step with it, and steps the
/// view. The host draws what it finds here and answers its <see cref="Request"/>s (play, prove).
///
/// Mouse: drag a picture from the palette onto the track to place it; click a piece to select it, drag it to move
/// it (Shift: free, without snapping); right button drag orbits, middle drag (or Shift + right) pans, the wheel
/// moves along the track (Ctrl + wheel zooms). Keys: W/S or Up/Down along the track, A/D or Left/Right sideways,
/// Home/End to the start/end, T top view, F to the selected piece, Tab/Shift+Tab through the pieces, R/Shift+R turn by 90°, Q/E by 15°, Ctrl+D
/// duplicate, Delete remove, Ctrl+Z undo, Ctrl+Y (or Ctrl+Shift+Z) redo, Ctrl+S save, F1 drawings on/off,
/// F5 play from the start, F6 play from here, F7 prove, F8 balance report, Esc cancel.
/// </summary>
public sealed class LevelEditor : IDisposable
{
    private const float DragThreshold = 4f;
    private const float KeysMetresPerSecond = 40f;
    private const float DuplicateOffset = 5f;

    private readonly IClock _clock;
    private readonly SettingsSheet _sheet;
    private readonly List<PaletteEntry>[] _byKind;
    private SceneObject? _ghost;
    private PaletteEntry? _ghostOf;
    private Vector2 _pressAt;
    private bool _pressedOnPiece;
    private Vector3 _grabOffset;
    private Vector3 _movePoint;
    private int _rowsFor = -2, _rowsVersion = -1, _checkedVersion = -1;
    private double _lastFrame = double.NaN;
    private double _diskCheckedAt = double.NegativeInfinity;

    public LevelEditor(ContentLibrary library, LevelDocument document, IClock clock, IInputSource input)
    {
        Library = library;
        Document = document;
        _clock = clock;
        Input = new InputState(input);
        Palette = Editor.Palette.Read(library.Root);
        _byKind = new List<PaletteEntry>[Editor.Palette.Kinds.Length];
        for (int k = 0; k < _byKind.Length; k++) _byKind[k] = Palette.Where(e => e.Kind == Editor.Palette.Kinds[k].Kind).ToList();
        _sheet = new SettingsSheet(library);
        View = new LevelView(library, document, clock);
        Camera.Target = new Vector3(0f, 0f, 20f) + document.TrackOrigin;
        Status = $"Editing {document.ContentPath}. Drag a picture onto the track to place it.";
        CheckNow();
    }

    public ContentLibrary Library { get; }

    public LevelDocument Document { get; }

    public LevelView View { get; }

    public EditorCamera Camera { get; } = new();

    public InputState Input { get; }

    public IReadOnlyList<PaletteEntry> Palette { get; }

    /// <summary>The kind of the palette shown (an index of <see cref="Editor.Palette.Kinds"/>).</summary>
    public int Kind { get; private set; }

    public float PaletteScroll { get; private set; }

    public EditorMode Mode { get; private set; }

    public int Selected { get; private set; } = -1;

    public int Hovered { get; private set; } = -1;

    /// <summary>The template being dragged from the palette, and where it would land now (null: not over the track).</summary>
    public PaletteEntry? Dragged { get; private set; }

    public Vector3? DropPoint { get; private set; }

    public List<SettingRow> Rows { get; private set; } = new();

    public int TypingRow { get; private set; } = -1;

    public string Typed { get; private set; } = "";

    public List<LevelProblem> Problems { get; private set; } = new();

    /// <summary>The last thing the editor has to say (shown in the status line).</summary>
    public string Status { get; private set; }

    /// <summary>Why the last value was refused, in the content check's words; null after a value that was taken.</summary>
    public string? Refusal { get; private set; }

    /// <summary>Paths, arcs, routes, trigger volumes and jump flights drawn over the view (F1).</summary>
    public bool Drawings { get; set; } = true;

    /// <summary>
    /// The file on disk is not the one opened (or last saved): looked at once a second, so the level maker knows
    /// before saving, which will then ask.
    /// </summary>
    public bool DiskChanged { get; private set; }

    /// <summary>What the host is asked to do after this frame; it sets it back to None once done.</summary>
    public EditorRequest Request { get; set; }

    public EditorLayout Layout => new(Input.ScreenWidth, Input.ScreenHeight);

    public Vector2 ViewSize
    {
        get
        {
            ScreenRect v = Layout.View;
            return new Vector2(v.Width, v.Height);
        }
    }

    /// <summary>The palette's templates of the kind shown, in palette order.</summary>
    public IReadOnlyList<PaletteEntry> KindEntries => _byKind[Kind];

    /// <summary>Errors among the <see cref="Problems"/> (the rest are warnings).</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Where along the track the camera looks: the place "play from here" starts the runner.</summary>
    public float CameraTrackZ => Camera.Target.Z - Document.TrackOrigin.Z;

    public void Say(string status) => Status = status;

    /// <summary>One frame: the input, the edits it makes, the view brought up to date and stepped.</summary>
    public void Frame(float? delta = null)
    {
        double now = _clock.Now;
        float dt = delta ?? (double.IsNaN(_lastFrame) ? 1f / 60f : (float)Math.Clamp(now - _lastFrame, 0.0, 0.1));
        _lastFrame = now;
        Input.Sample();
        if (now - _diskCheckedAt >= 1.0)
        {
            _diskCheckedAt = now;
            bool changed = Document.ChangedOnDisk();
            if (changed && !DiskChanged) Status = $"{Document.ContentPath} changed on disk since it was opened; saving will ask before it writes.";
            DiskChanged = changed;
        }
        Handle(dt);
        View.Refresh();
        if (_checkedVersion != Document.Version) CheckNow();
        RefreshRows();
        UpdateGhost();
        ScreenRect v = Layout.View;
        View.Step(Camera, (int)v.Width, (int)v.Height, delta);
    }

    /// <summary>Characters typed this frame (the host's text input); they go to the settings row being typed into.</summary>
    public void Type(string text)
    {
        if (Mode == EditorMode.Typing) Typed += text;
    }

    // ---- input -------------------------------------------------------------------------------------------------

    private bool Ctrl => Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);

    private bool Shift => Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);

    private Vector2 InView(Vector2 window)
    {
        ScreenRect v = Layout.View;
        return new Vector2(window.X - v.X, window.Y - v.Y);
    }

    private void Handle(float dt)
    {
        Vector2 pointer = Input.PointerPosition;
        EditorLayout layout = Layout;
        bool overView = layout.View.Contains(pointer);

        if (Mode == EditorMode.AskingToOverwrite)
        {
            AnswerOverwrite();
            return;
        }
        if (Mode == EditorMode.Typing)
        {
            TypeKeys();
            if (Input.GetPointerDown(0) && !layout.SheetRow(TypingRow).Contains(pointer)) Commit();
            else return;
        }

        if (!overView) Hovered = -1;
        else if (Mode == EditorMode.Idle) Hovered = PickAt(pointer);
        switch (Mode)
        {
            case EditorMode.Idle:
                Press(pointer, layout, overView);
                break;
            case EditorMode.PlacingTemplate:
                DropPoint = overView ? GroundAt(pointer, Dragged!) : null;
                if (!Input.GetPointer(0)) Drop();
                break;
            case EditorMode.MovingPiece:
                if (Camera.Ground(InView(pointer), ViewSize, Document.TrackOrigin.Y) is Vector3 g)
                    _movePoint = TrackSnap.Snap(g - Document.OriginOf(Document.Entries[Selected]) + _grabOffset, Document.HalfWidth, Shift) with { Y = Document.Entries[Selected].Position.Y };
                if (View.ObjectOf(Selected) is { } moving) moving.Transform.LocalPosition = _movePoint;
                if (!Input.GetPointer(0)) EndMove();
                break;
            case EditorMode.Orbiting:
                if (Shift) Camera.Pan(Input.PointerDelta, ViewSize.Y);
                else Camera.Orbit(Input.PointerDelta.X * 0.3f, Input.PointerDelta.Y * 0.3f);
                if (!Input.GetPointer(1)) Mode = EditorMode.Idle;
                break;
            case EditorMode.Panning:
                Camera.Pan(Input.PointerDelta, ViewSize.Y);
                if (!Input.GetPointer(2)) Mode = EditorMode.Idle;
                break;
        }

        if (Input.Scroll != 0f)
        {
            if (layout.Palette.Contains(pointer)) PaletteScroll = Math.Max(0f, PaletteScroll - Input.Scroll * 40f);
            else if (overView && Ctrl) Camera.Zoom(Input.Scroll);
            else if (overView) Camera.Along(Input.Scroll * 4f);
        }
        Keys(dt);
    }

    private void Press(Vector2 pointer, EditorLayout layout, bool overView)
    {
        if (Input.GetPointerDown(1) && overView) Mode = EditorMode.Orbiting;
        if (Input.GetPointerDown(2) && overView) Mode = EditorMode.Panning;
        if (!Input.GetPointerDown(0) && !(Input.GetPointer(0) && _pressedOnPiece)) return;

        if (Input.GetPointerDown(0))
        {
            _pressAt = pointer;
            _pressedOnPiece = false;
            for (int k = 0; k < Editor.Palette.Kinds.Length; k++)
            {
                if (!layout.KindTab(k).Contains(pointer)) continue;
                Kind = k;
                PaletteScroll = 0f;
                return;
            }
            if (layout.Palette.Contains(pointer))
            {
                int i = 0;
                foreach (PaletteEntry entry in KindEntries)
                {
                    if (layout.TileRect(i++, PaletteScroll).Contains(pointer))
                    {
                        Dragged = entry;
                        DropPoint = null;
                        Mode = EditorMode.PlacingTemplate;
                        Status = $"Drop the {entry.Name} on the track (Shift: without snapping).";
                        return;
                    }
                }
                return;
            }
            if (layout.Side.Contains(pointer))
            {
                PressSide(pointer, layout);
                return;
            }
            if (!overView) return;
            int picked = PickAt(pointer);
            Select(picked);
            if (picked < 0) return;
            _pressedOnPiece = true;
            LevelEntry e = Document.Entries[picked];
            _movePoint = e.Position;
            _grabOffset = Camera.Ground(InView(pointer), ViewSize, Document.TrackOrigin.Y) is Vector3 g
                ? new Vector3(e.Position.X, 0f, e.Position.Z) - (g - Document.OriginOf(e)) with { Y = 0f }
                : Vector3.Zero;
            return;
        }
        // Held on a piece: past a few pixels it is a move.
        if (Vector2.Distance(pointer, _pressAt) >= DragThreshold && Selected >= 0)
        {
            Mode = EditorMode.MovingPiece;
            _pressedOnPiece = false;
        }
        if (!Input.GetPointer(0)) _pressedOnPiece = false;
    }

    private void PressSide(Vector2 pointer, EditorLayout layout)
    {
        for (int i = 0; i < Rows.Count && i < layout.SheetRowsShown; i++)
        {
            if (!layout.SheetRow(i).Contains(pointer)) continue;
            SettingRow row = Rows[i];
            if (row.Kind == SettingRowKind.Number && layout.Minus(i).Contains(pointer)) StepRow(row, -1f);
            else if (row.Kind == SettingRowKind.Number && layout.Plus(i).Contains(pointer)) StepRow(row, 1f);
            else if (row.Kind == SettingRowKind.Toggle) Apply(row, row.Value == "true" ? "false" : "true");
            else if (row.Kind == SettingRowKind.Choice) Choose(row, Shift ? -1 : 1);
            else
            {
                Mode = EditorMode.Typing;
                TypingRow = i;
                Typed = row.Kind == SettingRowKind.Text && row.Value.StartsWith('"') ? row.Value[1..^1] : row.Value;
            }
            return;
        }
        for (int i = 0; i < Problems.Count && i < layout.ProblemRowsShown; i++)
        {
            if (!layout.ProblemRow(i).Contains(pointer)) continue;
            if (Problems[i].Entry >= 0)
            {
                Select(Problems[i].Entry);
                FocusSelected();
            }
            Status = Problems[i].ToString();
            return;
        }
    }

    private void Keys(float dt)
    {
        if (Ctrl && Input.GetKeyDown(Key.Z))
        {
            if (Shift) Redo();
            else Undo();
        }
        else if (Ctrl && Input.GetKeyDown(Key.Y)) Redo();
        else if (Ctrl && Input.GetKeyDown(Key.S)) Save();
        else if (Ctrl && Input.GetKeyDown(Key.D)) Duplicate();
        if (Ctrl) return;

        float speed = KeysMetresPerSecond * (Shift ? 3f : 1f) * dt;
        if (Input.GetKey(Key.W) || Input.GetKey(Key.UpArrow)) Camera.Along(speed);
        if (Input.GetKey(Key.S) || Input.GetKey(Key.DownArrow)) Camera.Along(-speed);
        if (Input.GetKey(Key.A) || Input.GetKey(Key.LeftArrow)) Camera.Target.X -= speed;
        if (Input.GetKey(Key.D) || Input.GetKey(Key.RightArrow)) Camera.Target.X += speed;
        if (Input.GetKeyDown(Key.PageUp)) Camera.Along(50f);
        if (Input.GetKeyDown(Key.PageDown)) Camera.Along(-50f);
        if (Input.GetKeyDown(Key.Home)) Camera.Target = Document.TrackOrigin + new Vector3(0f, 0f, 20f);
        if (Input.GetKeyDown(Key.End)) Camera.Target = Document.TrackOrigin + new Vector3(0f, 0f, TrackEnd());
        if (Input.GetKeyDown(Key.T)) Camera.TopView = !Camera.TopView;
        if (Input.GetKeyDown(Key.F)) FocusSelected();
        if (Input.GetKeyDown(Key.F1)) Drawings = !Drawings;
        if (Input.GetKeyDown(Key.F5)) Request = EditorRequest.PlayFromStart;
        if (Input.GetKeyDown(Key.F6)) Request = EditorRequest.PlayFromHere;
        if (Input.GetKeyDown(Key.F7)) Request = EditorRequest.Prove;
        if (Input.GetKeyDown(Key.F8)) Request = EditorRequest.Balance;
        if (Input.GetKeyDown(Key.Escape)) Cancel();
        if (Input.GetKeyDown(Key.Tab) && Document.Entries.Count > 0)
        {
            // Through the pieces in the file's order, the long ones the pointer does not pick too.
            int n = Document.Entries.Count;
            Select(((Selected < 0 ? (Shift ? 0 : -1) : Selected) + (Shift ? -1 : 1) + n) % n);
            FocusSelected();
        }
        if (Selected < 0) return;
        if (Input.GetKeyDown(Key.Delete) || Input.GetKeyDown(Key.Backspace)) Delete();
        if (Input.GetKeyDown(Key.R)) TurnBy(Shift ? -90f : 90f);
        if (Input.GetKeyDown(Key.Q)) TurnBy(-15f);
        if (Input.GetKeyDown(Key.E)) TurnBy(15f);
    }

    private void TypeKeys()
    {
        if (Input.GetKeyDown(Key.Backspace) && Typed.Length > 0) Typed = Typed[..^1];
        if (Input.GetKeyDown(Key.Enter)) Commit();
        else if (Input.GetKeyDown(Key.Escape))
        {
            Mode = EditorMode.Idle;
            TypingRow = -1;
        }
    }

    private void AnswerOverwrite()
    {
        if (Input.GetKeyDown(Key.O))
        {
            Document.Save(overwrite: true, out string? keptAs);
            Status = $"Saved {Document.ContentPath}; the version that was on disk is kept as {Path.GetFileName(keptAs)}.";
            Mode = EditorMode.Idle;
        }
        else if (Input.GetKeyDown(Key.R))
        {
            Document.TakeFromDisk();
            Status = $"Took {Document.ContentPath} as it is on disk; Ctrl+Z brings your edits back.";
            Selected = -1;
            Mode = EditorMode.Idle;
        }
        else if (Input.GetKeyDown(Key.Escape))
        {
            Status = "Not saved: the file on disk and your edits are both as they were.";
            Mode = EditorMode.Idle;
        }
    }

    // ---- actions -----------------------------------------------------------------------------------------------

    public void Select(int entry)
    {
        Selected = entry >= 0 && entry < Document.Entries.Count ? entry : -1;
        Refusal = null;
        if (Selected >= 0) Status = $"{Document.Entries[Selected].Name} at {JsonEdits.Number(Document.Entries[Selected].X)}, {JsonEdits.Number(Document.Entries[Selected].Z)} m";
    }

    private int PickAt(Vector2 pointer)
    {
        (Vector3 origin, Vector3 direction) = Camera.Ray(InView(pointer), ViewSize);
        return View.Pick(origin, direction);
    }

    /// <summary>Where a template dropped at a pixel would stand: snapped, at the height its neighbours of the same template stand at.</summary>
    private Vector3? GroundAt(Vector2 pointer, PaletteEntry entry)
    {
        if (Camera.Ground(InView(pointer), ViewSize, Document.TrackOrigin.Y) is not Vector3 g) return null;
        Vector3 point = TrackSnap.Snap(g - Document.TrackOrigin, Document.HalfWidth, Shift);
        return point with { Y = HeightFor(entry) };
    }

    private float HeightFor(PaletteEntry entry)
    {
        foreach (LevelEntry e in Document.Entries)
            if (e.Template == entry.Path) return e.Position.Y;
        // Single gear pieces float at the runner's chest, as the shipped levels place them.
        return entry.Kind == "Gear pieces" ? 0.9f : 0f;
    }

    private void Drop()
    {
        PaletteEntry entry = Dragged!;
        Vector3? at = DropPoint;
        Dragged = null;
        DropPoint = null;
        Mode = EditorMode.Idle;
        RemoveGhost();
        if (at is not Vector3 point)
        {
            Status = $"The {entry.Name} was let go off the track; nothing placed.";
            return;
        }
        int index = Document.Add(entry.Path, point);
        Select(index);
        Status = $"Placed a {entry.Name} at {JsonEdits.Number(point.X)}, {JsonEdits.Number(point.Z)} m.";
    }

    private void EndMove()
    {
        Mode = EditorMode.Idle;
        if (Selected < 0) return;
        Document.Move(Selected, _movePoint);
        Select(Selected);
    }

    private void Cancel()
    {
        if (Mode == EditorMode.PlacingTemplate) RemoveGhost();
        if (Mode == EditorMode.MovingPiece) View.Rebuild();
        Mode = EditorMode.Idle;
        Dragged = null;
        Select(-1);
    }

    public void Undo()
    {
        string? label = Document.UndoLabel;
        if (!Document.Undo())
        {
            Status = "Nothing to undo.";
            return;
        }
        Status = $"Undone: {label}.";
        if (Selected >= Document.Entries.Count) Select(-1);
    }

    public void Redo()
    {
        string? label = Document.RedoLabel;
        if (!Document.Redo())
        {
            Status = "Nothing to redo.";
            return;
        }
        Status = $"Redone: {label}.";
        if (Selected >= Document.Entries.Count) Select(-1);
    }

    public void Save()
    {
        switch (Document.Save())
        {
            case SaveOutcome.Saved:
                Status = $"Saved {Document.ContentPath}.";
                break;
            case SaveOutcome.Unchanged:
                Status = $"{Document.ContentPath} is saved; nothing changed since.";
                break;
            case SaveOutcome.ChangedOnDisk:
                Mode = EditorMode.AskingToOverwrite;
                Status = $"{Document.ContentPath} changed on disk since it was opened. O: write over it (the disk's version is kept beside it as a .bak)   R: take the disk's version (Ctrl+Z brings your edits back)   Esc: leave both as they are";
                break;
        }
    }

    private void Duplicate()
    {
        if (Selected < 0) return;
        LevelEntry e = Document.Entries[Selected];
        Select(Document.Duplicate(Selected, e.Position + new Vector3(0f, 0f, DuplicateOffset)));
    }

    private void Delete()
    {
        string name = Document.Entries[Selected].Name;
        Document.Delete(Selected);
        Select(-1);
        Status = $"Deleted the {name} (Ctrl+Z brings it back).";
    }

    private void TurnBy(float degrees)
    {
        LevelEntry e = Document.Entries[Selected];
        Document.Turn(Selected, e.Rotation.Y + degrees);
    }

    private void FocusSelected()
    {
        if (Selected < 0) return;
        LevelEntry e = Document.Entries[Selected];
        Camera.Target = Document.OriginOf(e) + e.Position with { Y = 0f };
    }

    private float TrackEnd()
    {
        float end = 0f;
        foreach (LevelEntry e in Document.Entries) end = MathF.Max(end, e.Z);
        return end;
    }

    // ---- the settings sheet ----------------------------------------------------------------------------------------

    private void RefreshRows()
    {
        if (_rowsFor == Selected && _rowsVersion == Document.Version) return;
        _rowsFor = Selected;
        _rowsVersion = Document.Version;
        Rows = _sheet.Rows(Document, Selected);
    }

    private void StepRow(SettingRow row, float sign)
    {
        if (!float.TryParse(row.Value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float value)) value = 0f;
        Apply(row, JsonEdits.Number(value + row.Step * sign));
    }

    private void Choose(SettingRow row, int by)
    {
        if (row.Choices is not { Count: > 0 } choices) return;
        int at = 0;
        for (int i = 0; i < choices.Count; i++)
            if (Same(choices[i].Json, row.Value)) at = i;
        Apply(row, choices[((at + by) % choices.Count + choices.Count) % choices.Count].Json);
    }

    private static bool Same(string a, string b) => string.Equals(a.Replace(" ", ""), b.Replace(" ", ""), StringComparison.Ordinal);

    private void Commit()
    {
        if (TypingRow >= 0 && TypingRow < Rows.Count) Apply(Rows[TypingRow], SettingsSheet.Typed(Rows[TypingRow], Typed));
        Mode = EditorMode.Idle;
        TypingRow = -1;
    }

    /// <summary>
    /// Gives a row a value (JSON text). The piece's place and turn are always taken; a setting is written into the
    /// level and checked as the content check checks it: a value it finds fault with is taken back, and its words
    /// are what the level maker is told.
    /// </summary>
    public void Apply(SettingRow row, string valueText)
    {
        if (Selected < 0) return;
        Refusal = null;
        LevelEntry e = Document.Entries[Selected];
        if (row.Component == null)
        {
            if (!float.TryParse(valueText.Trim('"'), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            {
                Refusal = $"{row.Label}: a number is needed, not {valueText}";
                Status = Refusal;
                return;
            }
            switch (row.Field)
            {
                case "x": Document.Move(Selected, e.Position with { X = v }); break;
                case "y": Document.Move(Selected, e.Position with { Y = v }); break;
                case "z": Document.Move(Selected, e.Position with { Z = v }); break;
                default: Document.Turn(Selected, v); break;
            }
            return;
        }
        var before = new HashSet<string>(Problems.Select(p => p.ToString()));
        Document.SetSetting(Selected, row.Component, row.Field, valueText);
        List<LevelProblem> after = LevelCheck.Run(Library, Document);
        LevelProblem? fault = after.FirstOrDefault(p => !p.Error.IsWarning && !before.Contains(p.ToString()));
        if (fault != null)
        {
            Document.DiscardLast();
            Refusal = $"{row.Label} = {valueText}: {fault.Error.Problem}";
            Status = "Not taken: " + Refusal;
            return;
        }
        SetProblems(after);
        Status = $"{row.Label} = {valueText}";
    }

    private void CheckNow() => SetProblems(LevelCheck.Run(Library, Document));

    private void SetProblems(List<LevelProblem> problems)
    {
        Problems = problems;
        _checkedVersion = Document.Version;
        int errors = 0;
        foreach (LevelProblem p in problems)
            if (!p.Error.IsWarning) errors++;
        ErrorCount = errors;
    }

    // ---- the ghost of a dragged template ----------------------------------------------------------------------

    private void UpdateGhost()
    {
        if (Mode != EditorMode.PlacingTemplate || Dragged == null || DropPoint is not Vector3 at)
        {
            if (_ghost != null && Mode != EditorMode.PlacingTemplate) RemoveGhost();
            _ghost?.SetActive(false);
            return;
        }
        if (_ghost == null || _ghostOf != Dragged || _ghost.Scene != View.World.Scenes.ActiveScene)
        {
            RemoveGhost();
            if (View.TrackTransform is not Transform track) return;
            try
            {
                View.World.MakeCurrent();
                _ghost = Templates.Instance(Library.LoadTemplate(Dragged.Path), track);
                _ghostOf = Dragged;
            }
            catch (ContentException e)
            {
                Status = $"{Dragged.Path} does not load: {e.OneLine}";
                return;
            }
        }
        _ghost.SetActive(true);
        _ghost.Transform.LocalPosition = at;
    }

    private void RemoveGhost()
    {
        if (_ghost != null && !_ghost.IsDestroyed) _ghost.Destroy();
        _ghost = null;
        _ghostOf = null;
    }

    public void Dispose() => View.Dispose();
}
