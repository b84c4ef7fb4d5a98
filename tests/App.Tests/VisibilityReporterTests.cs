/*
 * Drives a VisibilityReporter by hand over the draw list of a headless frame. Each test loads a
 * scene with a camera, steps the host so that the presentation system's DrawList holds the meshes
 * in view, then calls Report with a predicate that tells, by mesh index, whether an entry counts
 * as drawn. One test follows an animator's IsVisible as its renderers drop out and return, the
 * other measures what Report allocates while renderers are created and destroyed.
 */
using System.Numerics;
using GearRun.Engine;

namespace GearRun.App.Tests;

// Counts the bytes a frame allocates, so it runs where no other test can start a collection in the middle.
[Collection(PlayThroughCollection.Name)]
public class VisibilityReporterTests
{
    [Fact]
    public void An_animator_hears_once_when_none_of_its_renderers_is_drawn_and_once_when_one_is_again()
    {
        using var host = new HeadlessHost();
        BoneAnimator animator = null!;
        host.Load("Vis", scene =>
        {
            new SceneObject("Camera", scene).AddComponent<SceneCamera>();
            var character = new SceneObject("Character", scene);
            character.Transform.Position = new Vector3(0f, 0f, 10f);
            animator = character.AddComponent<BoneAnimator>();
            foreach (string part in new[] { "Body", "Head" })
            {
                var o = new SceneObject(part, scene);
                o.Transform.SetParent(character.Transform, keepWorldPose: false);
                o.AddComponent<BodyRenderer>().Mesh = PrimitiveMeshes.Cube;
            }
            new SceneObject("Prop", scene).AddComponent<ModelRenderer>().UseShape(PrimitiveShape.Sphere);
        });
        host.Step();
        DrawList list = host.World.GetSystem<PresentationSystem>().DrawList;
        Assert.Equal(3, list.Meshes.Length);
        var reporter = new VisibilityReporter();
        bool headDrawn = true, bodyDrawn = true;
        // The closure reads both flags at each call, so flipping one changes the next Report
        // without stepping the host. The prop takes the default arm and stays drawn, so it must
        // not keep the animator visible.
        Func<int, bool> drawn = i => list.Meshes[i].Renderer.SceneObject.Name switch { "Head" => headDrawn, "Body" => bodyDrawn, _ => true };

        reporter.Report(host.World, list, drawn);
        Assert.True(animator.IsVisible);
        // The animator already counts as visible, so a first report that agrees is no change and
        // is not counted.
        Assert.Equal(0, reporter.Reports);

        bodyDrawn = false; // one part still shows
        reporter.Report(host.World, list, drawn);
        Assert.True(animator.IsVisible);

        headDrawn = false;
        reporter.Report(host.World, list, drawn);
        // Repeats the same state: Reports must stay at 1, as only a change counts.
        reporter.Report(host.World, list, drawn);
        Assert.False(animator.IsVisible);
        Assert.Equal(1, reporter.Reports);

        headDrawn = true;
        reporter.Report(host.World, list, drawn);
        Assert.True(animator.IsVisible);
        Assert.Equal(2, reporter.Reports);
    }

    // Pieces come and go all through a level (bricks, pickups): more renderers than the table starts with pass through
    // the view, a few dozen at a time, and reporting on them never grows it.
    [Fact]
    public void Renderers_that_come_and_go_through_a_level_never_grow_the_reporter()
    {
        using var host = new HeadlessHost();
        host.Load("Vis", scene => new SceneObject("Camera", scene).AddComponent<SceneCamera>());
        host.Step();
        DrawList list = host.World.GetSystem<PresentationSystem>().DrawList;
        var reporter = new VisibilityReporter();
        Func<int, bool> drawn = _ => true;
        var pieces = new List<SceneObject>();
        long bytes = 0;
        for (int round = 0; round < 40; round++)
        {
            for (int i = 0; i < 50; i++)
            {
                var piece = new SceneObject($"Piece{i}", host.Scene);
                // Integer division makes a grid of 10 columns by 5 rows, x from -2.25 to 2.25 and
                // y from -1 to 1, so all 50 pieces are in view.
                piece.Transform.Position = new Vector3((i % 10 - 4.5f) * 0.5f, (i / 10 - 2f) * 0.5f, 15f);
                piece.AddComponent<ModelRenderer>().UseShape(PrimitiveShape.Cube);
                pieces.Add(piece);
            }
            host.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            reporter.Report(host.World, list, drawn);
            // The first round is left out as warm-up. The two readings enclose only Report, so
            // building and stepping the scene do not count.
            if (round > 0) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(50, list.Meshes.Length);
            foreach (SceneObject piece in pieces) SceneObject.Destroy(piece);
            pieces.Clear();
            host.Step();
        }
        Assert.Equal(0, bytes);
    }
}
