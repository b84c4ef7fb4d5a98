/*
 * Drives the level editor through a rig with wheel, clicks, drags and keys, then checks the
 * document, the selection and the file on disk. Each test opens its own rig on a level, so none
 * depends on another's edits. Edits stay in the editor's document until Ctrl+S, so a test saves
 * before it reads the file back. World points become mouse positions through ScreenOf, and the
 * tests that work far along the track wheel there first.
 */
using System.Numerics;
using GearRun.Engine;

namespace GearRun.Editor.Tests;

public sealed class EditorInputTests
{
    private const string Level = "scenes/Level1.scene.json";

    /// <summary>
    /// Returns the block of lines that after has and before lacks, by matching from both ends.
    /// Before A, B, C and after A, B, X, C give head 2 and tail 1, which leaves X.
    /// </summary>
    private static List<string> AddedLines(string before, string after)
    {
        string[] a = before.Split('\n'), b = after.Split('\n');
        int head = 0;
        while (head < a.Length && head < b.Length && a[head] == b[head]) head++;
        // The tail may not reach into lines the head has taken. With A, A growing to A, A, A the
        // head is 2 and the tail must stay 0, or lines would be counted twice.
        int tail = 0;
        while (tail < a.Length - head && tail < b.Length - head && a[^(tail + 1)] == b[^(tail + 1)]) tail++;
        // Holds only if each old line survives in its place, so a changed or removed line fails
        // here, as do additions in two separate spots.
        Assert.Equal(a.Length, head + tail);
        return b[head..(b.Length - tail)].ToList();
    }

    [Fact]
    public void A_hammer_dragged_into_a_lane_is_one_new_entry_snapped_to_the_lane_and_the_half_metre()
    {
        using var rig = new EditorRig(Level);
        string original = rig.Content.Read(Level);
        rig.Wheel(10); // 40 m along the track
        // A little off the lane and the step: it snaps to x 2.5, z 66.5.
        rig.Place("Hammer", new Vector3(2.2f, 0f, 66.4f));
        Assert.Equal(EditorMode.Idle, rig.Editor.Mode);
        rig.Press(Key.S, Key.LeftControl);

        List<string> added = AddedLines(original, rig.Content.Read(Level));
        // The whole line is compared, so indentation, number format and the trailing comma count
        // as well.
        Assert.Equal(["        { \"template\": \"templates/obstacles/Hammer.template.json\", \"transform\": { \"position\": [2.5, 0, 66.5] } },"], added);
        Assert.Equal("Hammer", rig.Editor.Document.Entries[rig.Editor.Selected].Name);
    }

    [Fact]
    public void Pieces_are_selected_moved_turned_duplicated_and_deleted_by_mouse_and_keys_and_undo_gives_the_file_back()
    {
        using var rig = new EditorRig(Level);
        byte[] original = File.ReadAllBytes(Path.Combine(rig.Content.Root, Level));
        LevelDocument doc = rig.Editor.Document;
        // Single fails the test if the level has no Hammer at z 77 or more than one. The index
        // stays good through the move and the turn, which do not reorder entries.
        int hammer = doc.Entries.Single(e => e.Name == "Hammer" && e.Z == 77f).Index;
        rig.Wheel(12);
        // Click on it: selected.
        rig.Click(rig.ScreenOf(new Vector3(0.3f, 3f, 77f)));
        Assert.Equal(hammer, rig.Editor.Selected);
        // Drag it to the left half's lane, 3 m on.
        rig.Drag(rig.ScreenOf(new Vector3(0.3f, 0f, 77f)), rig.ScreenOf(new Vector3(-2.2f, 0f, 80f)));
        Assert.Equal(new Vector3(-2.5f, 0f, 80f), doc.Entries[hammer].Position);
        rig.Press(Key.R);
        Assert.Equal(90f, doc.Entries[hammer].Rotation.Y);
        rig.Press(Key.D, Key.LeftControl);
        Assert.Equal(hammer + 1, rig.Editor.Selected);
        // The copy lands in the same lane 5 m further on, from z 80 to 85, and is now the selected
        // entry.
        Assert.Equal(new Vector3(-2.5f, 0f, 85f), doc.Entries[hammer + 1].Position);
        int count = doc.Entries.Count;
        // Removes the selected copy, not the hammer it was made from.
        rig.Press(Key.Delete);
        Assert.Equal(count - 1, doc.Entries.Count);
        // Drag, turn, duplicate and delete are one step each; selecting is none.
        Assert.Equal(4, doc.UndoCount);

        // Saving the edited level first makes the disk differ from the original, so the last save
        // has something to restore. It also shows that undo reaches back past a save.
        rig.Press(Key.S, Key.LeftControl);
        for (int i = 0; i < 4; i++) rig.Press(Key.Z, Key.LeftControl);
        rig.Press(Key.S, Key.LeftControl);
        Assert.Equal(original, File.ReadAllBytes(Path.Combine(rig.Content.Root, Level)));
    }

    [Fact]
    public void A_hand_edit_on_disk_while_the_editor_is_open_is_never_written_over_without_asking()
    {
        using var rig = new EditorRig(Level);
        rig.Wheel(10);
        // Gives the editor an unsaved change of its own, so that both sides have something to
        // lose.
        rig.Place("Coin", new Vector3(0f, 0f, 60f));
        string handEdited = rig.Content.Read(Level).Replace("Level 1:", "Level 1 (by hand):", StringComparison.Ordinal);
        rig.Content.Write(Level, handEdited);

        // Seen within a second, before any save.
        rig.Frame(70);
        Assert.True(rig.Editor.DiskChanged);
        Assert.Contains("changed on disk", rig.Editor.Status);

        rig.Press(Key.S, Key.LeftControl);
        Assert.Equal(EditorMode.AskingToOverwrite, rig.Editor.Mode);
        Assert.Contains("changed on disk", rig.Editor.Status);
        Assert.Equal(handEdited, rig.Content.Read(Level));
        // Escape declines: the disk keeps the hand edit and the editor keeps its own text, which
        // the second attempt writes.
        rig.Press(Key.Escape);
        Assert.Equal(handEdited, rig.Content.Read(Level));

        // Asked again, O writes over it and keeps the hand edit beside it.
        rig.Press(Key.S, Key.LeftControl);
        rig.Press(Key.O);
        Assert.Equal(rig.Editor.Document.Text, rig.Content.Read(Level));
        // The suffix goes after the full name, as in Level1.scene.json.on-disk.bak.
        Assert.Equal(handEdited, File.ReadAllText(Path.Combine(rig.Content.Root, Level + ".on-disk.bak")));
    }

    [Fact]
    public void A_bad_value_in_the_settings_sheet_is_refused_in_the_content_checks_words()
    {
        using var rig = new EditorRig(Level);
        LevelDocument doc = rig.Editor.Document;
        int pad = doc.Entries.First(e => e.Name == "Hammer").Index;
        rig.Editor.Select(pad);
        // A frame has to run after selecting so that the sheet's rows are those of the new
        // selection.
        rig.Frame();
        int row = rig.Editor.Rows.FindIndex(r => r.Field == "_InitialDelay");
        // FindIndex gives -1 for a missing row; the message then lists the labels that are there.
        Assert.True(row >= 0, string.Join(", ", rig.Editor.Rows.Select(r => r.Label)));
        string text = doc.Text;

        ScreenRect at = rig.Editor.Layout.SheetRow(row);
        rig.Click(new Vector2(at.X + 40, at.Y + at.Height / 2));
        Assert.Equal(EditorMode.Typing, rig.Editor.Mode);
        // Whatever three Backspaces leave of the old value, "soon" typed after it cannot be a
        // number.
        rig.Press(Key.Backspace);
        rig.Press(Key.Backspace);
        rig.Press(Key.Backspace);
        rig.Editor.Type("soon");
        rig.Press(Key.Enter);
        // The whole text is compared, so a refused value may not leave a trace anywhere in the
        // document.
        Assert.Equal(text, doc.Text);
        Assert.NotNull(rig.Editor.Refusal);
        Assert.Contains("number", rig.Editor.Refusal);

        // The row is opened again, and this time emptied completely, so that the value is exactly
        // what is typed next.
        rig.Click(new Vector2(at.X + 40, at.Y + at.Height / 2));
        while (rig.Editor.Typed.Length > 0) rig.Press(Key.Backspace);
        rig.Editor.Type("0.9");
        rig.Press(Key.Enter);
        Assert.Null(rig.Editor.Refusal);
        Assert.Equal("0.9", doc.SettingText(pad, "HammerAnim", "_InitialDelay"));
    }

    [Fact]
    public void References_are_chosen_from_a_list_of_the_ids_the_level_declares()
    {
        using var rig = new EditorRig("scenes/Level2.scene.json");
        LevelDocument doc = rig.Editor.Document;
        // SettingText gives null when an entry lacks the setting, so this finds the first entry
        // that has it.
        int path = doc.Entries.First(e => doc.SettingText(e.Index, "PathFollower", "aiNavmeshTarget") != null).Index;
        rig.Editor.Select(path);
        rig.Frame();
        int row = rig.Editor.Rows.FindIndex(r => r.Field == "aiNavmeshTarget");
        SettingRow target = rig.Editor.Rows[row];
        // The order matters, since each click steps to the next choice. The level starts on
        // rivalsFinish, so one click gives waterLanding and a second wraps round to none.
        Assert.Equal(["none", "rivalsFinish", "waterLanding"], target.Choices!.Select(c => c.Shown));
        // A click takes the next choice, written where the value stood; the check is fine with it.
        ScreenRect at = rig.Editor.Layout.SheetRow(row);
        rig.Click(new Vector2(at.X + 200, at.Y + at.Height / 2));
        Assert.Null(rig.Editor.Refusal);
        Assert.Equal("{ \"id\": \"waterLanding\" }", doc.SettingText(path, "PathFollower", "aiNavmeshTarget"));
        rig.Click(new Vector2(at.X + 200, at.Y + at.Height / 2));
        // This is the word null written in the file, not the null SettingText returns for a
        // missing setting.
        Assert.Equal("null", doc.SettingText(path, "PathFollower", "aiNavmeshTarget"));
    }

    [Fact]
    public void A_rival_is_clicked_and_dragged_to_another_lane_like_a_piece_on_the_track()
    {
        using var rig = new EditorRig("scenes/Level2.scene.json");
        LevelDocument doc = rig.Editor.Document;
        int rival = doc.Entries.Single(e => e.Name == "RivalLeft").Index;
        Assert.NotNull(rig.Editor.View.ObjectOf(rival));
        rig.Click(rig.ScreenOf(new Vector3(-3f, 1f, 0f)));
        Assert.Equal(rival, rig.Editor.Selected);
        // Both points are 1 m up, on the rival's body, yet its own height stays 0; x -4.3 snaps to
        // -4.5.
        rig.Drag(rig.ScreenOf(new Vector3(-3f, 1f, 0f)), rig.ScreenOf(new Vector3(-4.3f, 1f, 3f)));
        Assert.Equal(new Vector3(-4.5f, 0f, 3f), doc.Entries[rival].Position);
    }
}
