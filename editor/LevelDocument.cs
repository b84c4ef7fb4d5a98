using System.Numerics;
using System.Text;

namespace GearRun.Editor;

/// <summary>
/// A level's file as its maker wrote it, and the edits made to it. Every edit is a few splices of the text (a
/// value replaced where it stands, an entry added in the style of its neighbours, an entry taken out with its
/// line), so what an edit did not touch stays byte for byte, comments, order and spacing included, and undoing
/// every edit gives back the very bytes that were opened. The pieces are the children of the level's
/// <c>Track</c> object (the one with the <c>TrackWidth</c>), where levels place what they place, and then the
/// level's other objects made from templates (rivals and their finish, the runner).
/// </summary>
public sealed class LevelDocument
{
    public const int HistoryLimit = 1000;

    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly List<EditStep> _undo = new();
    private readonly List<EditStep> _redo = new();
    private List<TextSplice>? _open;
    private byte[] _onDisk;
    private string _savedText;
    private bool _bom;

    private LevelDocument(string file, string contentPath, byte[] bytes)
    {
        FilePath = file;
        ContentPath = contentPath;
        _onDisk = bytes;
        Text = Decode(bytes, out _bom);
        _savedText = Text;
        Reparse();
    }

    /// <summary>The file on disk.</summary>
    public string FilePath { get; }

    /// <summary>The file within the content folder ("scenes/Level1.scene.json").</summary>
    public string ContentPath { get; }

    public string Text { get; private set; }

    /// <summary>The file as it would be written now (with the byte-order mark it was opened with, if any).</summary>
    public byte[] Bytes => Encode(Text, _bom);

    public JsonNode? Root { get; private set; }

    /// <summary>Why the text does not read as JSON; null when it does.</summary>
    public string? Problem { get; private set; }

    public JsonNode? Track { get; private set; }

    public JsonNode? Pieces { get; private set; }

    public IReadOnlyList<LevelEntry> Entries { get; private set; } = [];

    /// <summary>The track's half width as its <c>TrackWidth</c> says (5 m where it is silent).</summary>
    public float HalfWidth { get; private set; } = 5f;

    /// <summary>Where the track's children are measured from (the Track object's own position).</summary>
    public Vector3 TrackOrigin { get; private set; }

    /// <summary>Where an entry's position is measured from: the track's origin for its children, the world's for the rest.</summary>
    public Vector3 OriginOf(LevelEntry entry) => entry.OnTrack ? TrackOrigin : Vector3.Zero;

    public bool IsDirty => !string.Equals(Text, _savedText, StringComparison.Ordinal);

    public int UndoCount => _undo.Count;

    public int RedoCount => _redo.Count;

    public string? UndoLabel => _undo.Count > 0 ? _undo[^1].Label : null;

    public string? RedoLabel => _redo.Count > 0 ? _redo[^1].Label : null;

    /// <summary>Bumped by every change of the text, so views know when to rebuild.</summary>
    public int Version { get; private set; }

    public static LevelDocument Open(string contentRoot, string contentPath)
    {
        string file = Path.Combine(contentRoot, contentPath);
        return new LevelDocument(file, contentPath, File.ReadAllBytes(file));
    }

    // ---- edits -------------------------------------------------------------------------------------------------

    /// <summary>Adds a piece of a template at a place on the track; returns its entry's index.</summary>
    public int Add(string template, Vector3 position, float yaw = 0f)
    {
        if (Pieces == null) throw new InvalidOperationException(Problem ?? "the level has no Track object to place pieces on");
        string entry = "{ \"template\": " + JsonText.Quote(template) + ", \"transform\": { \"position\": " + JsonEdits.Vector(position)
                       + (JsonEdits.Number(yaw) != "0" ? ", \"rotation\": " + JsonEdits.Vector(new Vector3(0f, yaw, 0f)) : "") + " } }";
        int index = PlaceFor(template, position.Z);
        Change($"place {Palette.NameOf(template)}", () => Splice(JsonEdits.InsertItem(Text, Pieces!, index, entry)));
        return index;
    }

    /// <summary>
    /// Where a new piece goes in the file: after the last piece of the same kind (folder) that stands before it on
    /// the track, or before the first one of its kind; a piece of a kind the level has none of goes at the end.
    /// </summary>
    private int PlaceFor(string template, float z)
    {
        string folder = template[..(template.LastIndexOf('/') + 1)];
        int after = -1, firstOfKind = -1;
        foreach (LevelEntry e in Entries)
        {
            if (!e.OnTrack || e.Template == null || !e.Template.StartsWith(folder, StringComparison.Ordinal) || e.Template.IndexOf('/', folder.Length) >= 0) continue;
            if (firstOfKind < 0) firstOfKind = e.Index;
            if (e.Z <= z) after = e.Index;
        }
        if (after >= 0) return after + 1;
        if (firstOfKind >= 0) return firstOfKind;
        return Pieces!.Items.Count;
    }

    public void Move(int index, Vector3 position)
    {
        LevelEntry e = Entries[index];
        if (e.Position == position) return;
        Change($"move {e.Name}", () => SetTransform(index, "position", position));
    }

    /// <summary>Turns a piece about the vertical axis to <paramref name="yaw"/> degrees, keeping any tilt it has.</summary>
    public void Turn(int index, float yaw)
    {
        LevelEntry e = Entries[index];
        var rotation = new Vector3(e.Rotation.X, Normalise(yaw), e.Rotation.Z);
        if (JsonEdits.Vector(rotation) == JsonEdits.Vector(e.Rotation)) return;
        Change($"turn {e.Name}", () => SetTransform(index, "rotation", rotation));
    }

    /// <summary>A copy of a piece, entry text and all (its overrides too), right after it and moved to <paramref name="position"/>.</summary>
    public int Duplicate(int index, Vector3 position)
    {
        LevelEntry e = Entries[index];
        string copy = Text[e.Node.Start..e.Node.End];
        Change($"duplicate {e.Name}", () =>
        {
            Splice(JsonEdits.InsertItem(Text, e.Container, e.Slot + 1, copy));
            SetTransform(index + 1, "position", position);
        });
        return index + 1;
    }

    public void Delete(int index)
    {
        LevelEntry e = Entries[index];
        Change($"delete {e.Name}", () => Splice(JsonEdits.RemoveItem(Text, e.Container, e.Slot)));
    }

    /// <summary>
    /// Sets a setting of a component on the piece's root, as an override of its template (<c>"overrides": [{
    /// "components": [{ "type": …, "settings": { … } }] }]</c>), adding only what the entry does not have yet.
    /// The value is JSON text; whether it is a good one is for the content check to say.
    /// </summary>
    public void SetSetting(int index, string componentType, string field, string valueText)
    {
        LevelEntry e = Entries[index];
        Change($"set {field} of {e.Name}", () =>
        {
            JsonNode entry = Entries[index].Node;
            if (entry["overrides"] is not { Kind: JsonNodeKind.Array } overrides)
            {
                Splice(JsonEdits.SetMember(Text, entry, "overrides",
                    "[{ \"components\": [{ \"type\": " + JsonText.Quote(componentType) + ", \"settings\": { " + JsonText.Quote(field) + ": " + valueText + " } }] }]"));
                return;
            }
            JsonNode? own = null;
            foreach (JsonNode o in overrides.Items)
                if (o.Kind == JsonNodeKind.Object && o["path"] == null) { own = o; break; }
            string component = "{ \"type\": " + JsonText.Quote(componentType) + ", \"settings\": { " + JsonText.Quote(field) + ": " + valueText + " } }";
            if (own == null)
            {
                Splice(JsonEdits.InsertItem(Text, overrides, 0, "{ \"components\": [" + component + "] }"));
                return;
            }
            if (own["components"] is not { Kind: JsonNodeKind.Array } components)
            {
                Splice(JsonEdits.SetMember(Text, own, "components", "[" + component + "]"));
                return;
            }
            JsonNode? target = null;
            foreach (JsonNode c in components.Items)
                if (c["type"]?.StringValue == componentType && c["index"] == null) { target = c; break; }
            if (target == null)
            {
                Splice(JsonEdits.InsertItem(Text, components, components.Items.Count, component));
                return;
            }
            if (target["settings"] is not { Kind: JsonNodeKind.Object } settings)
            {
                Splice(JsonEdits.SetMember(Text, target, "settings", "{ " + JsonText.Quote(field) + ": " + valueText + " }"));
                return;
            }
            Splice(JsonEdits.SetMember(Text, settings, field, valueText));
        });
    }

    /// <summary>The value text an entry's own override gives a root component's setting; null where it gives none.</summary>
    public string? SettingText(int index, string componentType, string field)
    {
        if (Entries[index].Node["overrides"] is not { Kind: JsonNodeKind.Array } overrides) return null;
        foreach (JsonNode o in overrides.Items)
        {
            if (o.Kind != JsonNodeKind.Object || o["path"] != null || o["components"] is not { Kind: JsonNodeKind.Array } components) continue;
            foreach (JsonNode c in components.Items)
                if (c["type"]?.StringValue == componentType && c["settings"]?[field] is JsonNode value)
                    return Text[value.Start..value.End];
        }
        return null;
    }

    private void SetTransform(int index, string key, Vector3 value)
    {
        JsonNode entry = Entries[index].Node;
        string vector = JsonEdits.Vector(value);
        if (entry["transform"] is { Kind: JsonNodeKind.Object } transform)
        {
            Splice(JsonEdits.SetMember(Text, transform, key, vector));
            return;
        }
        // Right after the template's name, where every level writes it.
        string member = "\"transform\": { " + JsonText.Quote(key) + ": " + vector + " }";
        if (entry.Member("template") is { } template && entry.Members.Count > 1)
            Splice(new TextSplice(template.Value.End, "", ", " + member));
        else
            Splice(JsonEdits.SetMember(Text, entry, "transform", "{ " + JsonText.Quote(key) + ": " + vector + " }"));
    }

    private static float Normalise(float degrees)
    {
        float d = degrees % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }

    // ---- history -----------------------------------------------------------------------------------------------

    /// <summary>Makes the edits of <paramref name="body"/> one undoable step; a body that fails leaves the text as it was.</summary>
    public void Change(string label, Action body)
    {
        if (_open != null)
        {
            body();
            return;
        }
        _open = new List<TextSplice>();
        string before = Text;
        try
        {
            body();
        }
        catch
        {
            Text = before;
            _open = null;
            Reparse();
            throw;
        }
        List<TextSplice> made = _open;
        _open = null;
        if (made.Count == 0) return;
        _undo.Add(new EditStep(label, made));
        if (_undo.Count > HistoryLimit) _undo.RemoveAt(0);
        _redo.Clear();
    }

    public bool Undo()
    {
        if (_undo.Count == 0) return false;
        EditStep step = _undo[^1];
        _undo.RemoveAt(_undo.Count - 1);
        for (int i = step.Splices.Count - 1; i >= 0; i--) Apply(step.Splices[i].Inverse);
        _redo.Add(step);
        return true;
    }

    /// <summary>Takes the last step back and forgets it (a value the content check refused): redo will not bring it again.</summary>
    public void DiscardLast()
    {
        if (!Undo()) return;
        _redo.RemoveAt(_redo.Count - 1);
    }

    public bool Redo()
    {
        if (_redo.Count == 0) return false;
        EditStep step = _redo[^1];
        _redo.RemoveAt(_redo.Count - 1);
        foreach (TextSplice s in step.Splices) Apply(s);
        _undo.Add(step);
        return true;
    }

    private void Splice(params TextSplice[] splices)
    {
        foreach (TextSplice s in splices)
        {
            Apply(s);
            _open?.Add(s);
        }
    }

    private void Apply(TextSplice splice)
    {
        Text = splice.ApplyTo(Text);
        Reparse();
    }

    // ---- the file ----------------------------------------------------------------------------------------------

    /// <summary>Whether the file on disk is no longer the one this document was opened from (or last saved as).</summary>
    public bool ChangedOnDisk()
    {
        try
        {
            return !File.ReadAllBytes(FilePath).AsSpan().SequenceEqual(_onDisk);
        }
        catch (FileNotFoundException)
        {
            return true;
        }
    }

    /// <summary>
    /// Writes the level to its file (a temporary file beside it, renamed over it, so a failed write leaves the old
    /// file whole). When the file changed on disk since it was opened nothing is written unless
    /// <paramref name="overwrite"/>; then the version found on disk is kept beside it first, as
    /// <c>&lt;file&gt;.on-disk.bak</c>, so nothing is lost either way.
    /// </summary>
    public SaveOutcome Save(bool overwrite = false) => Save(overwrite, out _);

    public SaveOutcome Save(bool overwrite, out string? keptAs)
    {
        keptAs = null;
        bool changed = ChangedOnDisk();
        if (changed && !overwrite) return SaveOutcome.ChangedOnDisk;
        if (!changed && !IsDirty) return SaveOutcome.Unchanged;
        if (changed && File.Exists(FilePath))
        {
            keptAs = FreeName(FilePath + ".on-disk", ".bak");
            File.Copy(FilePath, keptAs);
        }
        byte[] bytes = Bytes;
        WriteWhole(FilePath, bytes);
        _onDisk = bytes;
        _savedText = Text;
        return SaveOutcome.Saved;
    }

    /// <summary>
    /// Takes the file as it now is on disk, as one more undoable step: undo brings the edits made here back, so
    /// nothing is lost. The document is then in step with the disk again.
    /// </summary>
    public void TakeFromDisk()
    {
        byte[] bytes = File.ReadAllBytes(FilePath);
        string text = Decode(bytes, out bool bom);
        if (text != Text) Change("take the file from disk", () => Splice(new TextSplice(0, Text, text)));
        _bom = bom;
        _onDisk = bytes;
        _savedText = text;
    }

    public static void WriteWhole(string path, byte[] bytes)
    {
        string temp = path + ".saving";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    private static string FreeName(string stem, string suffix)
    {
        string name = stem + suffix;
        for (int i = 2; File.Exists(name); i++) name = $"{stem}-{i}{suffix}";
        return name;
    }

    private static string Decode(byte[] bytes, out bool bom)
    {
        bom = bytes.AsSpan().StartsWith(Bom);
        try
        {
            return Utf8.GetString(bytes, bom ? 3 : 0, bytes.Length - (bom ? 3 : 0));
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException("the file is not UTF-8 text, which content files are");
        }
    }

    private static byte[] Encode(string text, bool bom)
    {
        byte[] body = Utf8.GetBytes(text);
        if (!bom) return body;
        var bytes = new byte[body.Length + 3];
        Bom.CopyTo(bytes, 0);
        body.CopyTo(bytes, 3);
        return bytes;
    }

    // ---- reading -----------------------------------------------------------------------------------------------

    private void Reparse()
    {
        Version++;
        Root = JsonText.Parse(Text, out string? problem);
        Problem = problem;
        Track = null;
        Pieces = null;
        HalfWidth = 5f;
        TrackOrigin = Vector3.Zero;
        var entries = new List<LevelEntry>();
        Entries = entries;
        if (Root?["objects"] is not { Kind: JsonNodeKind.Array } objects) return;
        foreach (JsonNode o in objects.Items)
        {
            if (o.Kind != JsonNodeKind.Object) continue;
            float? width = TrackWidthOf(o);
            if (width == null && o["name"]?.StringValue != "Track") continue;
            Track = o;
            HalfWidth = width ?? 5f;
            TrackOrigin = VectorOf(o["transform"]?["position"], Vector3.Zero);
            break;
        }
        if (Track?["children"] is { Kind: JsonNodeKind.Array } children)
        {
            Pieces = children;
            for (int i = 0; i < children.Items.Count; i++) entries.Add(EntryOf(entries.Count, children.Items[i], children, i, onTrack: true));
        }
        // The level's other objects made from templates (rivals, their finish, the player): not the set pieces
        // written out in full, nor the track itself.
        for (int i = 0; i < objects.Items.Count; i++)
        {
            JsonNode o = objects.Items[i];
            if (o.Kind != JsonNodeKind.Object || ReferenceEquals(o, Track) || o["template"]?.StringValue == null) continue;
            entries.Add(EntryOf(entries.Count, o, objects, i, onTrack: false));
        }
    }

    private static LevelEntry EntryOf(int index, JsonNode item, JsonNode container, int slot, bool onTrack)
    {
        string? template = item["template"]?.StringValue;
        string name = item["name"]?.StringValue ?? (template != null ? Palette.NameOf(template) : $"object {slot}");
        JsonNode? transform = item["transform"];
        return new LevelEntry(index, item, template, name,
            VectorOf(transform?["position"], Vector3.Zero), VectorOf(transform?["rotation"], Vector3.Zero), VectorOf(transform?["scale"], Vector3.One),
            container, slot, onTrack);
    }

    private static float? TrackWidthOf(JsonNode obj)
    {
        if (obj["components"] is not { Kind: JsonNodeKind.Array } components) return null;
        foreach (JsonNode c in components.Items)
            if (c["type"]?.StringValue == "TrackWidth")
                return c["settings"]?["halfWidth"]?.NumberValue ?? 5f;
        return null;
    }

    private static Vector3 VectorOf(JsonNode? node, Vector3 fallback)
    {
        if (node is not { Kind: JsonNodeKind.Array } || node.Items.Count != 3) return fallback;
        return new Vector3(node.Items[0].NumberValue ?? fallback.X, node.Items[1].NumberValue ?? fallback.Y, node.Items[2].NumberValue ?? fallback.Z);
    }
}
