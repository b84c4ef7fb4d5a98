using System.Text.RegularExpressions;
using GearRun.Engine;

namespace GearRun.Editor;

/// <summary>
/// The content check of the level as it is being edited, not as it was saved: the same judgement
/// <c>tools/ContentCheck</c> and the hot reload make (<see cref="ContentValidator.CheckFile"/>), each problem tied to
/// the piece whose entry it names.
/// </summary>
public static partial class LevelCheck
{
    public static List<LevelProblem> Run(ContentLibrary library, LevelDocument document)
    {
        var errors = new List<ContentError>();
        var wiring = new List<ContentError>();
        library.SetUnsaved(document.ContentPath, document.Bytes);
        try
        {
            ContentValidator.CheckFile(library, ContentValidator.ScratchWorld(), document.ContentPath, errors, wiring);
        }
        finally
        {
            library.SetUnsaved(document.ContentPath, null);
        }
        var problems = new List<LevelProblem>();
        foreach (ContentError e in errors.Concat(wiring).Distinct()) problems.Add(new LevelProblem(e, EntryOf(document, e)));
        return problems;
    }

    /// <summary>
    /// The piece a problem's place names: "$.objects[4].children[12]…" is the track's child 12 when object 4 is the
    /// track, "$.objects[9]…" the level's object 9.
    /// </summary>
    public static int EntryOf(LevelDocument document, ContentError error)
    {
        if (error.File != document.ContentPath || document.Root?["objects"] is not { } objects) return -1;
        Match m = PlacePattern().Match(error.Place);
        if (!m.Success) return -1;
        int obj = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        if (obj >= objects.Items.Count) return -1;
        bool onTrack = ReferenceEquals(objects.Items[obj], document.Track) && m.Groups[2].Success;
        int slot = onTrack ? int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) : obj;
        foreach (LevelEntry e in document.Entries)
            if (e.OnTrack == onTrack && e.Slot == slot) return e.Index;
        return -1;
    }

    [GeneratedRegex(@"^\$\.objects\[(\d+)\](?:\.children\[(\d+)\])?")]
    private static partial Regex PlacePattern();
}
