/*
 * Loads a breadcrumb actor, its tasks, a crumb and a camera from a JSON scene and runs until the
 * actor has a target. The registry built from the AI assembly resolves the type names in the file,
 * the content library reads the scene from a temporary folder, and the host runs it. The folder is
 * removed whether or not the test passes.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Libs.AI;

namespace GearRun.Libs.AI.Tests;

public class ContentTests
{
    [Fact]
    public void A_breadcrumb_actor_with_its_tasks_and_crumbs_comes_from_a_content_file()
    {
        var registry = ContentRegistry.FromAssemblies(typeof(ActorAI).Assembly);
        Assert.Empty(registry.Problems);
        string root = Path.Combine(Path.GetTempPath(), "gearrun-ai-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(root);
            // Mask 256 is 1 << 8, the crumb's layer. The crumb lies about 9.1 from the actor,
            // within the lookup distance of 12, and 19 deep in the camera's view, so it qualifies
            // as a target.
            File.WriteAllText(Path.Combine(root, "Route.scene.json"), """
                { "objects": [
                  { "name": "Cam", "transform": { "position": [0, 2, -10] }, "components": [ { "type": "SceneCamera" } ] },
                  { "name": "Crumb", "layer": 8, "transform": { "position": [1.2, 0, 9] },
                    "components": [ { "type": "SphereCollider" }, { "type": "Crumb", "settings": { "ai_probability": 1 } } ] },
                  { "name": "Actor", "components": [ { "type": "BreadCrumbAI", "settings": { "tickInterval": 0.1, "description": {
                      "inputTasks": [ { "$type": "BreadcrumbInputTask", "interestPointMask": 256, "pointLookupDistance": 12, "pathWidth": 1.5 } ],
                      "outputTasks": [ { "$type": "BreadcrumbOutputTask" } ] } } } ] }
                ] }
                """);
            var library = new ContentLibrary(root, registry);
            using var host = new HeadlessHost();
            host.Load(library.Scene("Route.scene.json"));
            var ai = host.Scene.Find("Actor")!.GetComponent<BreadCrumbAI>()!;

            host.RunUntil(() => ai.AIOutput.Target != null, 20, "the actor to pick the crumb");

            Assert.Equal(new Vector3(1.2f, 0f, 9f), ai.AIOutput.Target!.Position);
        }
        finally
        {
            // The host was declared inside the try block, so it is already disposed when the
            // folder goes.
            Directory.Delete(root, recursive: true);
        }
    }
}
