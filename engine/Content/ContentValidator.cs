namespace GearRun.Engine;

/// <summary>
/// Checks a whole content folder the way the game would load it: the settings, the build list, and every scene,
/// template and data asset file, each built in a world that never runs. Returns every problem found.
/// </summary>
public static class ContentValidator
{
    public static IReadOnlyList<ContentError> Check(string root, ContentRegistry registry, out int filesChecked)
    {
        filesChecked = 0;
        var errors = new List<ContentError>();
        foreach (string problem in registry.Problems) errors.Add(new ContentError("(content types)", "$", problem));
        if (!Directory.Exists(root))
        {
            errors.Add(new ContentError(root, "$", "the content folder does not exist"));
            return errors;
        }

        var library = new ContentLibrary(root, registry);
        World world = ScratchWorld();

        if (library.HasSettingsFile) Try(errors, () => _ = library.Settings);
        if (File.Exists(library.FullPath(ContentLibrary.BuildFile))) Try(errors, () => library.LoadBuildList());
        else errors.Add(new ContentError(ContentLibrary.BuildFile, "$", "the build list is missing"));

        foreach (string file in ContentFile.List(library.Root))
        {
            filesChecked++;
            if (file is ContentLibrary.BuildFile or ContentLibrary.SettingsFile) continue;
            CheckFile(library, world, file, errors);
        }
        return errors.Distinct().ToList();
    }

    /// <summary>
    /// Loads one file of a library the way the game would, adding what is wrong with it (and with what it uses) to
    /// <paramref name="errors"/>. Scenes are built into <paramref name="scratch"/>, a world that never runs, and then
    /// checked for references left unwired (<see cref="WiringCheck"/>): those go to <paramref name="wiring"/> when
    /// given, as a scene with them still loads. Templates are judged by the scenes that use them, which may wire them.
    /// </summary>
    public static void CheckFile(ContentLibrary library, World scratch, string file, List<ContentError> errors, List<ContentError>? wiring = null)
    {
        if (file == ContentLibrary.SettingsFile)
            Try(errors, () => _ = library.Settings);
        else if (file == ContentLibrary.BuildFile)
            Try(errors, () => library.LoadBuildList());
        else if (file.EndsWith(ContentLibrary.SceneSuffix, StringComparison.Ordinal))
            Try(errors, () =>
            {
                var scene = new Scene(scratch, ContentLibrary.SceneNameOf(file), -1) { IsBuilding = true };
                library.Scene(file).Build(scene);
                WiringCheck.Check(file, scene, wiring ?? errors);
            });
        else if (file.EndsWith(ContentLibrary.TemplateSuffix, StringComparison.Ordinal))
            Try(errors, () => library.LoadTemplate(file));
        else if (file.EndsWith(ContentLibrary.AssetSuffix, StringComparison.Ordinal))
            Try(errors, () => library.LoadAsset(file));
        else
            errors.Add(new ContentError(file, "$",
                $"not a content file: name it *{ContentLibrary.SceneSuffix}, *{ContentLibrary.TemplateSuffix} or *{ContentLibrary.AssetSuffix} (or {ContentLibrary.BuildFile}, {ContentLibrary.SettingsFile} at the top)"));
    }

    /// <summary>A world for checks: it never runs, and making it does not change which world is current.</summary>
    public static World ScratchWorld()
    {
        World? current = World.Current;
        var world = new World();
        World.RestoreCurrent(current);
        return world;
    }

    private static void Try(List<ContentError> errors, Action check)
    {
        try
        {
            check();
        }
        catch (ContentException e)
        {
            errors.AddRange(e.Errors);
        }
    }
}
