/*
 * Loads a scene whose two gadgets refer to each other and checks that all settings are in place
 * before the first creation call, using Gadget's log and its SeenAtCreate.
 */
namespace GearRun.Engine.Tests.Content;

public class LoadOrderTests
{
    [Fact]
    public void A_content_scene_sets_everything_before_creation_calls_which_run_in_hierarchy_order()
    {
        using var folder = new ContentFolder();
        folder.Scene("Level", """
            { "name": "P", "components": [ { "type": "Gadget", "settings": { "Count": 3, "Other": { "path": "Q/C", "component": "Gadget" } } } ] },
            { "name": "Q", "children": [ { "name": "C", "components": [ { "type": "Gadget", "settings": { "Count": 4, "Other": { "path": "P" } } } ] },
                                        { "name": "Off", "active": false, "components": [ { "type": "Gadget" } ] } ] }
            """);
        using var host = folder.Load("Level");
        List<string> log = Gadget.LogOf(host.World);

        // C is created right after P although it lies deeper, and the gadget on Off is missing
        // because its object is inactive.
        Assert.Equal(["P.create", "P.enable", "C.create", "C.enable"], log);
        // P refers forward to C, so this text can only come out if references are resolved before
        // P is created.
        Assert.Equal("3/C", host.Scene.Find("P")!.GetComponent<Gadget>()!.SeenAtCreate);
        Assert.Equal("4/P", host.Scene.Find("Q/C")!.GetComponent<Gadget>()!.SeenAtCreate);
        host.Step();
        // Start calls wait for the first step; the four earlier entries are skipped.
        Assert.Equal(["P.start", "C.start"], log.Skip(4));
        Assert.Equal("Level", host.Scene.Name);
    }
}
