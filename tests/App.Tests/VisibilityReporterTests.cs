using System.Numerics;
using GearRun.Engine;

namespace GearRun.App.Tests;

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
        Func<int, bool> drawn = i => list.Meshes[i].Renderer.SceneObject.Name switch { "Head" => headDrawn, "Body" => bodyDrawn, _ => true };

        reporter.Report(host.World, list, drawn);
        Assert.True(animator.IsVisible);
        Assert.Equal(0, reporter.Reports);

        bodyDrawn = false; // one part still shows
        reporter.Report(host.World, list, drawn);
        Assert.True(animator.IsVisible);

        headDrawn = false;
        reporter.Report(host.World, list, drawn);
        reporter.Report(host.World, list, drawn);
        Assert.False(animator.IsVisible);
        Assert.Equal(1, reporter.Reports);

        headDrawn = true;
        reporter.Report(host.World, list, drawn);
        Assert.True(animator.IsVisible);
        Assert.Equal(2, reporter.Reports);
    }
}
