/*
 * Takes a level from creation to proof. NewLevel.Create writes it and lists it in build.json, an
 * EditorRig places nine pieces with the mouse and saves with Ctrl+S, and the saved file is then
 * reopened, checked by LevelCheck and run by LevelProof.
 */
using System.Numerics;
using GearRun.App;
using GearRun.Bots;
using GearRun.Engine;
using GearRun.Tests.Shared.Content;

namespace GearRun.Editor.Tests;

public sealed class NewLevelTests
{
    [Fact]
    public async Task A_level_made_from_new_in_the_editor_saved_and_reopened_passes_the_check_and_both_bots()
    {
        // Handed to the rig, which disposes only content it made itself. The copy therefore
        // outlives the rig and can be reopened, and it is disposed at the end of the test.
        var content = new ContentCopy(ContentFolder.Find()!);
        string build = content.Read("build.json");
        // Create returns null when it succeeds and a message when it does not, so a second call
        // with the same name must give text.
        Assert.Null(NewLevel.Create(content.Root, "Canyon"));
        Assert.Contains("exists already", NewLevel.Create(content.Root, "Canyon"));
        // One new line at the end of the build list; the rest as it was.
        Assert.Equal(build.Replace("\"scenes/Level10.scene.json\"", "\"scenes/Level10.scene.json\",\n    \"scenes/Canyon.scene.json\"", StringComparison.Ordinal), content.Read("build.json"));

        using (var rig = new EditorRig(NewLevel.PathOf("Canyon"), content))
        {
            Assert.Empty(rig.Editor.Problems.Where(p => !p.Error.IsWarning).Select(p => p.ToString()).ToList());
            string[] rows = ["ArmourRow", "LimbRow", "TrimRow", "OuterRow", "GearCluster", "ShowRow", "ArmourRow", "LimbRow"];
            for (int i = 0; i < rows.Length; i++)
            {
                // Pieces stand 16 metres apart, from 20 to 132, on alternating sides. For the
                // third, z is 52 and the wheel turns until the camera has reached at least 42.
                float z = 20f + i * 16f;
                // Keep the camera a little behind where the piece goes.
                while (rig.Editor.CameraTrackZ < z - 10f) rig.Wheel(1);
                rig.Place(rows[i], new Vector3(i % 2 == 0 ? -2.5f : 2.5f, 0f, z));
            }
            rig.Place("Barrier", new Vector3(2.5f, 0f, rig.Editor.CameraTrackZ + 4f));
            rig.Press(Key.S, Key.LeftControl);
            Assert.False(rig.Editor.Document.IsDirty);
        }

        LevelDocument reopened = LevelDocument.Open(content.Root, NewLevel.PathOf("Canyon"));
        // Eight rows and the barrier make nine; a drag that missed the track would leave the count
        // short.
        Assert.Equal(9, reopened.Entries.Count(e => e.Template!.Contains("/gear/rows/", StringComparison.Ordinal) || e.Name == "Barrier"));
        var library = new ContentLibrary(content.Root, ContentRegistry.FromAssemblies(BuildList.ProjectAssemblies()));
        Assert.Empty(LevelCheck.Run(library, reopened).Where(p => !p.Error.IsWarning).Select(p => p.ToString()).ToList());
        LevelProof proof = await LevelProof.RunAsync(content.Root, library.Registry, reopened.ContentPath, reopened.Bytes);
        Assert.True(proof.Proven, proof.ToString());
        // A person can read it: one line per piece, as the level's other entries are written.
        Assert.Contains("        { \"template\": \"templates/gear/rows/ArmourRow.template.json\", \"transform\": { \"position\": [-2.5, 0, 20] } }", reopened.Text);
        content.Dispose();
    }
}
