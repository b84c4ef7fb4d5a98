/*
 * Checks how templates are copied, both by Templates.Instance from code and by template entries in
 * scene files. The first two tests build a template in code inside a host: one follows which
 * references are redirected into the copy, the other the order of creation calls. The last two
 * load a template file through the folder's library, once as part of a scene with overrides and
 * once while the game is already running. SeenAtCreate and Gadget's log show what ran, and with
 * which settings.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Content;

public class TemplateTests
{
    [Fact]
    public void Instancing_remaps_references_inside_the_copy_and_keeps_those_outside()
    {
        using var host = new HeadlessHost();
        var hero = new Stats();
        // Assigned inside the callback below, which has run by the time Load returns.
        SceneObject template = null!, outside = null!, parent = null!;
        host.Load("Templates", scene =>
        {
            outside = new SceneObject("Outside", scene);
            outside.AddComponent<Gadget>();
            parent = new SceneObject("Parent", scene);
            parent.Transform.Position = new Vector3(10, 0, 0);
            template = new SceneObject("Coin", scene);
            // Switched off before any gadget is added under it, so the template's own gadget does
            // not run.
            template.SetActive(false);
            var arm = new SceneObject("Arm", scene);
            arm.Transform.SetParent(template.Transform, keepWorldPose: false);
            arm.Transform.LocalPosition = new Vector3(0, 1, 0);
            Gadget g = arm.AddComponent<Gadget>();
            g.Count = 5;
            // Target and Anchor point inside the template and must move to the copy. Other points
            // at an object outside it and must stay as it is.
            g.Target = template;
            g.Anchor = arm.Transform;
            g.Other = outside.GetComponent<Gadget>();
            g.Stats = hero;
            // The same pair of cases one level down, in records held by a list: this step targets
            // the gadget inside the template, the next one the gadget outside.
            g.Steps.Add(new PokeStep { Text = "poke", Target = g });
            g.Steps.Add(new PokeStep { Text = "away", Target = outside.GetComponent<Gadget>() });
            g.Numbers.Add(1);
            // Set only so that the copy can be seen not to take it over.
            g.OnDone = new EditorEvent();
        });
        Gadget original = template.Transform.GetChild(0).SceneObject.GetComponent<Gadget>()!;

        // The position is meant in world space: under a parent at x = 10 the copy must still stand
        // at (1, 2, 3).
        SceneObject copy = Templates.Instance(template, new Vector3(1, 2, 3), Rotation.Euler(0, 90, 0), parent.Transform);
        Gadget g2 = copy.Transform.GetChild(0).SceneObject.GetComponent<Gadget>()!;

        Assert.NotSame(original, g2);
        Assert.Same(copy, g2.Target);
        Assert.Same(g2.Transform, g2.Anchor);
        Assert.Same(outside.GetComponent<Gadget>(), g2.Other);
        // The data asset is shared between the template and its copy.
        Assert.Same(hero, g2.Stats);
        // The list and the records in it must be new, or changing the copy's steps would change
        // the template's.
        Assert.NotSame(original.Steps, g2.Steps);
        Assert.NotSame(original.Steps[0], g2.Steps[0]);
        Assert.Same(g2, ((PokeStep)g2.Steps[0]!).Target);
        Assert.Same(outside.GetComponent<Gadget>(), ((PokeStep)g2.Steps[1]!).Target);
        Assert.Equal("poke", ((PokeStep)g2.Steps[0]!).Text);
        Assert.NotSame(original.Numbers, g2.Numbers);
        Assert.Null(g2.OnDone);
        // Redirecting the copy's references must not have touched the template's own step.
        Assert.Same(original, ((PokeStep)original.Steps[0]!).Target);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), copy.Transform.Position) < 1e-4f);
        // The arm sits one unit above the root, and the 90 degree turn about the vertical axis
        // leaves it there, at (1, 3, 3).
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3) + Vector3.UnitY, g2.Transform.Position) < 1e-4f);
        Assert.False(copy.ActiveSelf); // the template was inactive, so is its copy
        // An inactive copy gets no creation call yet.
        Assert.Null(g2.SeenAtCreate);
    }

    [Fact]
    public void A_copy_is_created_and_enabled_after_all_its_settings_are_set_in_hierarchy_order()
    {
        using var host = new HeadlessHost();
        SceneObject template = null!;
        host.Load("Templates", scene =>
        {
            template = new SceneObject("Root", scene);
            template.SetActive(false);
            Gadget root = template.AddComponent<Gadget>();
            var child = new SceneObject("Child", scene);
            child.Transform.SetParent(template.Transform);
            Gadget c = child.AddComponent<Gadget>();
            c.Count = 2;
            // Set after the child was built, which is fine because the template is still switched
            // off.
            root.Count = 7;
            root.Other = c;
            var hidden = new SceneObject("Hidden", scene);
            hidden.Transform.SetParent(template.Transform);
            hidden.SetActive(false);
            hidden.AddComponent<Gadget>();
        });
        // Lets the template's own gadgets run once before it is copied, so the copy must get
        // creation calls of its own. The step and the clearing then leave the log empty for the
        // copy's entries.
        template.SetActive(true);
        template.SetActive(false);
        host.Step();
        List<string> log = Gadget.LogOf(host.World);
        log.Clear();

        // Given a component, Instance returns the matching component of the copy and not the
        // copied object.
        Gadget copy = Templates.Instance(template.GetComponent<Gadget>()!, Vector3.Zero, Quaternion.Identity);
        Assert.False(copy.SceneObject.ActiveSelf);
        copy.SceneObject.SetActive(true);
        // Count 7 and the child were both in place when the root was created, before the child's
        // own call.
        Assert.Equal("7/Child", copy.SeenAtCreate);
        // Hidden has a gadget too but adds no entry, because it stays inactive inside the copy.
        Assert.Equal(["Root.create", "Root.enable", "Child.create", "Child.enable"], log);
        Assert.False(copy.Transform.Find("Hidden")!.SceneObject.ActiveSelf);
        host.Step();
        Assert.Equal(["Root.start", "Child.start"], log.Skip(4));
    }

    [Fact]
    public void Template_files_instance_in_a_scene_with_overrides_and_stay_dormant_themselves()
    {
        using var folder = new ContentFolder();
        // Paths in a template file begin at the root's name, hence Coin/Mesh. Spawn names the
        // template's own file.
        folder.Write("templates/Coin.template.json", """
            { "root": { "name": "Coin", "components": [ { "type": "Gadget", "settings": { "Count": 1, "Target": { "path": "Coin/Mesh" }, "Spawn": { "template": "templates/Coin.template.json" } } } ],
                        "children": [ { "name": "Mesh", "components": [ { "type": "Marker", "settings": { "Label": "mesh" } } ] } ] } }
            """);
        // An override without a path applies to the root of the instance, and one with a path to
        // an object below it. Coin1 refers to Coin2, which comes later in the scene, so references
        // must wait until all objects exist.
        folder.Scene("Level", """
            { "name": "Player" },
            { "template": "templates/Coin.template.json", "name": "Coin1", "transform": { "position": [0, 0, 5] },
              "overrides": [ { "components": [ { "type": "Gadget", "settings": { "Count": 5, "Other": { "path": "Coin2", "component": "Gadget" } } } ] },
                             { "path": "Mesh", "active": false } ],
              "components": [ { "type": "Marker", "settings": { "Label": "extra" } } ] },
            { "template": "templates/Coin.template.json", "name": "Coin2", "children": [ { "name": "Spark" } ] }
            """);
        using var host = folder.Load("Level");
        SceneObject coin1 = host.Scene.Find("Coin1")!, coin2 = host.Scene.Find("Coin2")!;
        Gadget g1 = coin1.GetComponent<Gadget>()!, g2 = coin2.GetComponent<Gadget>()!;
        SceneObject prototype = folder.Library.LoadTemplate("templates/Coin.template.json");

        // Only Coin1 has the override; Coin2 keeps the template's value.
        Assert.Equal((5, 1), (g1.Count, g2.Count));
        // The file says Coin/Mesh, yet the instance is called Coin1: the reference follows the
        // copied object and not the name.
        Assert.Same(coin1.Transform.Find("Mesh")!.SceneObject, g1.Target);
        Assert.Same(g2, g1.Other);
        Assert.False(coin1.Transform.Find("Mesh")!.SceneObject.ActiveSelf);
        Assert.True(coin2.Transform.Find("Mesh")!.SceneObject.ActiveSelf);
        Assert.Equal("extra", coin1.GetComponent<Marker>()!.Label);
        Assert.NotNull(coin2.Transform.Find("Spark"));
        Assert.Equal(new Vector3(0, 0, 5), coin1.Transform.Position);
        Assert.Equal("5/Coin2", g1.SeenAtCreate);

        // The loaded template itself never runs, and a copy's own-template field points at the copy.
        Assert.Null(prototype.GetComponent<Gadget>()!.SeenAtCreate);
        Assert.Same(prototype, prototype.GetComponent<Gadget>()!.Spawn);
        Assert.Same(coin1, g1.Spawn);
        // The leading ./ is another spelling of the same path and must not load a second template.
        Assert.Same(prototype, folder.Library.LoadTemplate("./templates/Coin.template.json"));
        Assert.Equal("templates/Coin.template.json", folder.Library.PathOf(prototype));
        // Coin1's creation was logged in the host's world, so an empty log here also shows that
        // the template lives in a world of its own.
        Assert.Empty(Gadget.LogOf(prototype.World));
    }

    [Fact]
    public void Game_code_instances_a_loaded_template_while_the_game_runs()
    {
        using var folder = new ContentFolder();
        folder.Write("templates/Coin.template.json", """{ "root": { "name": "Coin", "components": [ { "type": "Gadget", "settings": { "Count": 4 } } ] } }""");
        folder.Scene("Level", """{ "name": "Holder" }""");
        using var host = folder.Load("Level");
        // Steps first, so that the template is loaded and copied into a scene that is already
        // running.
        host.Step();
        SceneObject template = folder.Library.LoadTemplate("templates/Coin.template.json");

        SceneObject coin = Templates.Instance(template, new Vector3(0, 0, 3), Quaternion.Identity, host.Scene.Find("Holder")!.Transform);
        // Creation has run by the time Instance returns, with Count 4 set; the dash stands for the
        // missing Other.
        Assert.Equal("4/-", coin.GetComponent<Gadget>()!.SeenAtCreate);
        // The copy joins the scene of the parent it was given.
        Assert.Same(host.Scene, coin.Scene);
        Assert.True(coin.GetComponent<Gadget>()!.IsActiveAndEnabled);
        // Only creation and enabling happen at once; the start call comes with the next step.
        host.Step();
        Assert.Contains("Coin.start", Gadget.LogOf(host.World));
    }
}
