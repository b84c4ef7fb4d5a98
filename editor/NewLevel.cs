namespace GearRun.Editor;

/// <summary>
/// <c>--edit new NAME</c>: the smallest level that plays, written as a person would write it, and its place at the
/// end of the build list. A 200 m track: the start at z 0, the finish line at 160, the ring 25 m on, the end wall
/// at 205; the road runs from 15 m behind the start to 15 m past the end wall.
/// </summary>
public static class NewLevel
{
    public static string PathOf(string name) => $"scenes/{name}.scene.json";

    public static string Text(string name) =>
        $$"""
        // {{name}}: a new level, 200 m to run on a track 10 m wide; the finish line is 45 m before the end.
        {
          "objects": [
            // Lets the level be opened on its own (--level N); with the boot scene's manager alive it removes itself.
            { "name": "LevelManager", "components": [{ "type": "LevelManagerV2" }] },
            { "template": "templates/level/Sun.template.json", "transform": { "rotation": [50, -25, 0] } },
            { "template": "templates/level/Camera.template.json" },
            { "template": "templates/level/FallBelow.template.json" },
            {
              "name": "Track",
              "components": [{ "type": "TrackWidth", "settings": { "halfWidth": 5 } }],
              "children": [
                { "template": "templates/track/Road.template.json", "transform": { "position": [0, 0, -15], "scale": [1, 1, 235] } },
                { "template": "templates/track/Start.template.json" },
                { "template": "templates/track/Finish.template.json", "transform": { "position": [0, 0, 160] } },
                // The fight: the run ends at the ring's trigger, the enemy waits on the ring.
                { "template": "templates/fight/Arena.template.json", "transform": { "position": [0, 0, 185] } },
                { "template": "templates/track/End.template.json", "transform": { "position": [0, 0, 205] } },
                { "template": "templates/scenery/Grass.template.json", "transform": { "position": [0, 0, -100], "scale": [1, 1, 400] } }
              ]
            },
            { "template": "templates/Player.template.json" },
            { "template": "templates/Hud.template.json" }
          ]
        }

        """;

    /// <summary>
    /// Writes the new level's file and adds it to the end of the build list (one new line there, the rest of the
    /// file as it was). Returns the problem when there is one: a level of that name exists, or the build list does
    /// not read.
    /// </summary>
    public static string? Create(string contentRoot, string name)
    {
        string path = PathOf(name);
        string file = Path.Combine(contentRoot, path);
        if (File.Exists(file)) return $"{path} exists already; open it with --edit and its number, or choose another name";
        string build = Path.Combine(contentRoot, "build.json");
        string buildText = File.ReadAllText(build);
        JsonNode? root = JsonText.Parse(buildText, out string? problem);
        if (root?["scenes"] is not { Kind: JsonNodeKind.Array } scenes)
            return $"build.json does not read as a build list ({problem ?? "no \"scenes\" list"}), so the new level cannot be added to it";
        string newline = JsonEdits.NewLine(buildText);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        LevelDocument.WriteWhole(file, System.Text.Encoding.UTF8.GetBytes(Text(name).Replace("\n", newline, StringComparison.Ordinal)));
        string updated = JsonEdits.InsertItem(buildText, scenes, scenes.Items.Count, JsonText.Quote(path)).ApplyTo(buildText);
        LevelDocument.WriteWhole(build, System.Text.Encoding.UTF8.GetBytes(updated));
        return null;
    }

    /// <summary>The scene file of level <paramref name="level"/> of the build list (the boot scene, if first, is not a level); null when there is none.</summary>
    public static string? PathOfLevel(string contentRoot, int level)
    {
        string text = File.ReadAllText(Path.Combine(contentRoot, "build.json"));
        if (JsonText.Parse(text, out _)?["scenes"] is not { Kind: JsonNodeKind.Array } scenes) return null;
        var paths = scenes.Items.Select(i => i.StringValue).Where(p => p != null).ToList();
        if (paths.Count > 0 && paths[0]!.EndsWith("/" + GearRun.Game.Levels.LevelManagerV2.BootSceneName + ".scene.json", StringComparison.Ordinal)) paths.RemoveAt(0);
        return level >= 1 && level <= paths.Count ? paths[level - 1] : null;
    }
}
