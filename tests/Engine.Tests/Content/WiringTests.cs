/*
 * Runs ContentValidator over one scene with three Gauge objects, wired partly, not at all and
 * fully, and compares the exact messages. An empty Bar counts as an error, an empty Caption or
 * Ticks as a warning.
 */
namespace GearRun.Engine.Tests.Content;

public class WiringTests
{
    [Fact]
    public void The_check_names_each_reference_a_scene_leaves_empty_as_an_error_or_a_warning()
    {
        using var folder = new ContentFolder();
        folder.Write("build.json", """{ "scenes": ["scenes/Level.scene.json"] }""");
        // The template leaves everything to the scenes that use it; it is judged by them, not on its own.
        folder.Write("templates/Meter.template.json", """{ "root": { "name": "Meter", "components": [ { "type": "Gauge" } ], "children": [ { "name": "Label", "components": [ { "type": "Marker" } ] } ] } }""");
        // Half sets Bar alone; Bare sets nothing; Wired takes its Gauge from the template and
        // fills all three references through the override, whose empty path means the template's
        // root. Reference paths start at the scene's root and use the name given there, hence
        // Hud/Wired/Label and not Hud/Meter/Label.
        folder.Scene("Level", """
            { "name": "Hud", "children": [
                { "name": "Half", "components": [ { "type": "Gauge", "settings": { "Bar": { "path": "Hud" } } } ] },
                { "name": "Bare", "components": [ { "type": "Gauge" } ] },
                { "template": "templates/Meter.template.json", "name": "Wired",
                  "overrides": [ { "path": "", "components": [ { "type": "Gauge", "settings": {
                      "Bar": { "path": "Hud" }, "Caption": { "path": "Hud/Wired/Label", "component": "Marker" },
                      "Ticks": [ { "path": "Hud/Wired/Label", "component": "Marker" } ] } } ] } ] } ] }
            """);

        IReadOnlyList<ContentError> problems = ContentValidator.Check(folder.Root, ContentFolder.Registry, out _);

        Assert.Equal(
        [
            "scenes/Level.scene.json: Hud/Half (Gauge).Caption: warning: should be wired, but is left empty: the gauge has no caption",
            "scenes/Level.scene.json: Hud/Half (Gauge).Ticks: warning: should be wired, but is left empty",
            "scenes/Level.scene.json: Hud/Bare (Gauge).Bar: must be wired, but is left empty: there is nothing to fill",
            "scenes/Level.scene.json: Hud/Bare (Gauge).Caption: warning: should be wired, but is left empty: the gauge has no caption",
            "scenes/Level.scene.json: Hud/Bare (Gauge).Ticks: warning: should be wired, but is left empty",
        ], problems.Select(p => p.ToString()));
        // Half and Bare give two warnings each, which leaves Bare's Bar as the one error.
        Assert.Equal(1, problems.Count(p => !p.IsWarning));
    }
}
