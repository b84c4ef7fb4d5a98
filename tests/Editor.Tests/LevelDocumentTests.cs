/*
 * Checks LevelDocument, which edits a level as text, on a copy of the shipped content. Edits made
 * through Add, Move, Turn, Duplicate, SetSetting and Delete are compared as lines, as bytes and as
 * the file on disk, and Errors runs LevelCheck to see that the edited level still holds together.
 * Undo, redo, saving and a file changed behind the document's back are covered the same way. The
 * last theory leaves documents aside and drives JsonEdits on short strings.
 */
using System.Numerics;
using GearRun.App;
using GearRun.Engine;
using GearRun.Tests.Shared.Content;

namespace GearRun.Editor.Tests;

public sealed class LevelDocumentTests : IDisposable
{
    private const string Hammer = "templates/obstacles/Hammer.template.json";
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a level saved by one case is
    /// never what another one opens.
    /// </summary>
    private readonly ContentCopy _content = new(ContentFolder.Find()!);

    public void Dispose() => _content.Dispose();

    private ContentLibrary Library() => new(_content.Root, ContentRegistry.FromAssemblies(BuildList.ProjectAssemblies()));

    /// <summary>
    /// Warnings are dropped, so an empty list means no errors rather than nothing reported. The
    /// problems become strings so that a failing Assert.Empty prints them.
    /// </summary>
    private static List<string> Errors(ContentLibrary library, LevelDocument doc)
        => LevelCheck.Run(library, doc).Where(p => !p.Error.IsWarning).Select(p => p.ToString()).ToList();

    private static string[] Lines(string text) => text.Split('\n');

    /// <summary>Lines of <paramref name="after"/> that <paramref name="before"/> lacks, with the rest in the same order.</summary>
    private static List<string> AddedLines(string before, string after)
    {
        string[] a = Lines(before), b = Lines(after);
        // The head is matched first and the tail may only use lines the head left over, so no line
        // is counted twice. With before "x, x" and after "x, x, x" the head is 2, the tail 0, and
        // one "x" comes back as added.
        int head = 0;
        while (head < a.Length && head < b.Length && a[head] == b[head]) head++;
        int tail = 0;
        while (tail < a.Length - head && tail < b.Length - head && a[^(tail + 1)] == b[^(tail + 1)]) tail++;
        Assert.Equal(a.Length, head + tail); // nothing of the original was changed or lost
        return b[head..(b.Length - tail)].ToList();
    }

    [Fact]
    public void A_placed_hammer_is_one_new_entry_in_the_style_of_its_neighbours_and_the_level_still_loads()
    {
        LevelDocument doc = LevelDocument.Open(_content.Root, "scenes/Level1.scene.json");
        string original = doc.Text;
        int index = doc.Add(Hammer, new Vector3(2.5f, 0f, 120f));
        Assert.Equal(SaveOutcome.Saved, doc.Save());

        string saved = _content.Read("scenes/Level1.scene.json");
        List<string> added = AddedLines(original, saved);
        // The new line carries its own comma because it goes in before another entry. As the last
        // item it would need a comma on the line above, and AddedLines would fail on that changed
        // line.
        Assert.Equal(["        { \"template\": \"templates/obstacles/Hammer.template.json\", \"transform\": { \"position\": [2.5, 0, 120] } },"], added);
        // Among the level's obstacles, after the last one before it on the track.
        LevelDocument reopened = LevelDocument.Open(_content.Root, "scenes/Level1.scene.json");
        // The index Add returned before saving must still find the hammer once the file is parsed
        // afresh, so entry order has to follow the text.
        Assert.Equal(Hammer, reopened.Entries[index].Template);
        Assert.Equal(new Vector3(2.5f, 0f, 120f), reopened.Entries[index].Position);
        Assert.Empty(Errors(Library(), reopened));
    }

    public static TheoryData<string> Levels() => new(Enumerable.Range(1, 10).Select(i => $"scenes/Level{i}.scene.json"));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_edit_leaves_a_level_that_loads_and_undoing_them_all_gives_back_the_same_bytes(string level)
    {
        // Bytes rather than text, so that a changed line ending or byte-order mark would show as
        // well.
        byte[] original = File.ReadAllBytes(Path.Combine(_content.Root, level));
        LevelDocument doc = LevelDocument.Open(_content.Root, level);
        ContentLibrary library = Library();
        int hammer = doc.Add(Hammer, new Vector3(-2.5f, 0f, 100f));
        doc.Move(hammer, new Vector3(0f, 0f, 101.5f));
        doc.Turn(hammer, 90f);
        int copy = doc.Duplicate(hammer, new Vector3(2.5f, 0f, 130f));
        doc.SetSetting(copy, "HammerAnim", "_InitialDelay", "0.8");
        doc.SetSetting(copy, "HammerAnim", "_TimeForMiddleGap", "0.5");
        // Moves an entry that came with the level, so that undo also has to restore text the
        // editor did not write.
        doc.Move(0, doc.Entries[0].Position + new Vector3(0f, 0f, 0.5f));
        // The later entry is deleted before the hammer: taking out something behind the hammer
        // leaves its index valid. The entry taken must not be the copy, which is looked up below.
        doc.Delete(doc.Entries.Last(e => e.OnTrack).Index);
        doc.Delete(hammer);
        Assert.Empty(Errors(library, doc));
        // Deleting the hammer shifts the entries after it, so the number in copy can't be trusted
        // here and the copy is found by its position, Z = 130.
        Assert.Equal("0.8", doc.SettingText(doc.Entries.Single(e => e.Position.Z == 130f).Index, "HammerAnim", "_InitialDelay"));

        // Undo returns false once there is no step left, which ends the loop.
        while (doc.Undo()) { }
        Assert.Equal(original, doc.Bytes);
        // Nothing has been saved yet, so with every edit undone the document equals the file and
        // there is nothing to write.
        Assert.Equal(SaveOutcome.Unchanged, doc.Save());
        while (doc.Redo()) { }
        Assert.Equal(SaveOutcome.Saved, doc.Save());
        // The history outlives a save: undo goes back past it to the first state, which now
        // differs from the file, so the next Save writes again.
        while (doc.Undo()) { }
        Assert.Equal(SaveOutcome.Saved, doc.Save());
        Assert.Equal(original, File.ReadAllBytes(Path.Combine(_content.Root, level)));
    }

    [Fact]
    public void The_levels_other_pieces_are_edited_where_they_stand_too()
    {
        LevelDocument doc = LevelDocument.Open(_content.Root, "scenes/Level2.scene.json");
        string original = doc.Text;
        LevelEntry rival = doc.Entries.Single(e => e.Name == "RivalLeft");
        Assert.False(rival.OnTrack);
        // Only X changes; Y and Z keep their values, and the expected text below shows them as 0.
        doc.Move(rival.Index, rival.Position with { X = -2.25f });
        string[] before = original.Split('\n'), after = doc.Text.Split('\n');
        // The line counts are compared first because the lambda below indexes before by a line
        // number of after.
        Assert.Equal(before.Length, after.Length);
        string changed = Assert.Single(after.Where((line, i) => line != before[i]));
        Assert.Contains("\"name\": \"RivalLeft\", \"transform\": { \"position\": [-2.25, 0, 0] }", changed);
        Assert.Empty(Errors(Library(), doc));
        // Deleting it takes its entry, and only it, out of the level's objects.
        int count = doc.Entries.Count;
        doc.Delete(doc.Entries.Single(e => e.Name == "RivalLeft").Index);
        Assert.Equal(count - 1, doc.Entries.Count);
        Assert.DoesNotContain("RivalLeft", doc.Text);
        Assert.Contains("RivalRight", doc.Text);
    }

    [Fact]
    public void A_hundred_and_fifty_steps_undo_and_redo()
    {
        LevelDocument doc = LevelDocument.Open(_content.Root, "scenes/Level2.scene.json");
        string original = doc.Text;
        int hammer = doc.Add(Hammer, new Vector3(0f, 0f, 50f));
        // The Add is step 1 and the loop makes 149 moves, 150 steps in all, ending at Z = 124.5.
        // Moves of the same entry in a row must each stay a step of their own.
        for (int i = 1; i < 150; i++) doc.Move(hammer, new Vector3(0f, 0f, 50f + i * 0.5f));
        Assert.Equal(150, doc.UndoCount);
        string last = doc.Text;
        for (int i = 0; i < 150; i++) Assert.True(doc.Undo());
        Assert.Equal(original, doc.Text);
        for (int i = 0; i < 150; i++) Assert.True(doc.Redo());
        Assert.Equal(last, doc.Text);
    }

    [Fact]
    public void A_file_changed_on_disk_is_never_overwritten_silently_and_nothing_is_lost_either_way()
    {
        const string level = "scenes/Level3.scene.json";
        LevelDocument doc = LevelDocument.Open(_content.Root, level);
        doc.Add(Hammer, new Vector3(0f, 0f, 60f));
        // This relies on the level holding at least one comment; without one the same text would
        // be written back and there would be no change to notice.
        string handEdited = _content.Read(level).Replace("// ", "// by hand: ", StringComparison.Ordinal);
        _content.Write(level, handEdited);

        Assert.True(doc.ChangedOnDisk());
        Assert.Equal(SaveOutcome.ChangedOnDisk, doc.Save());
        Assert.Equal(handEdited, _content.Read(level));

        // Taking the disk's version is one more step: undo brings the editor's edits back.
        string mine = doc.Text;
        doc.TakeFromDisk();
        Assert.Equal(handEdited, doc.Text);
        Assert.False(doc.ChangedOnDisk());
        doc.Undo();
        Assert.Equal(mine, doc.Text);

        // Writing over it keeps the hand edit beside the file.
        _content.Write(level, handEdited + "\n");
        // The added newline makes the file differ from what TakeFromDisk read, so there is again a
        // foreign change to keep. The path of the kept copy comes back in keptAs.
        Assert.Equal(SaveOutcome.Saved, doc.Save(overwrite: true, out string? keptAs));
        Assert.Equal(mine, _content.Read(level));
        Assert.Equal(handEdited + "\n", File.ReadAllText(keptAs!));
        Assert.EndsWith(".bak", keptAs);
    }

    /// <summary>
    /// An index equal to the item count appends. The former last item then gains the comma, which
    /// must land before a trailing comment, as in "2, // two". A list on one line stays on one
    /// line, an empty one is opened up, and \r\n endings are carried on.
    /// </summary>
    [Theory]
    [InlineData("[\n  1,\n  2\n]", 2, "9", "[\n  1,\n  2,\n  9\n]")]
    [InlineData("[\n  1, // one\n  2\n]", 1, "9", "[\n  1, // one\n  9,\n  2\n]")]
    [InlineData("[\n  1,\n  2 // two\n]", 2, "9", "[\n  1,\n  2, // two\n  9\n]")]
    [InlineData("[1, 2]", 2, "9", "[1, 2, 9]")]
    [InlineData("[1, 2]", 0, "9", "[9, 1, 2]")]
    [InlineData("[]", 0, "9", "[\n  9\n]")]
    [InlineData("\r\n[\r\n  1\r\n]", 1, "9", "\r\n[\r\n  1,\r\n  9\r\n]")]
    public void Items_go_in_as_their_neighbours_stand(string text, int index, string item, string expected)
    {
        JsonNode array = JsonText.Parse(text, out _)!;
        string result = JsonEdits.InsertItem(text, array, index, item).ApplyTo(text);
        Assert.Equal(expected, result);
        // and come out again leaving the list as it was
        JsonNode after = JsonText.Parse(result, out _)!;
        string back = result;
        // Removal can take several splices. Each is applied to the result of the one before, so
        // they have to be used in the order RemoveItem gives them.
        foreach (TextSplice s in JsonEdits.RemoveItem(result, after, index)) back = s.ApplyTo(back);
        // An empty list does not come back as "[]": inserting opened it over several lines and
        // removing leaves the breaks. Both sides are brought to "[\n]" before comparing; the other
        // cases pass through the replacements untouched.
        Assert.Equal(text.Replace("[]", "[\n]"), back.Replace("[\n\n]", "[\n]"));
    }
}
