namespace GearRun.App;

/// <summary>Where the game's content lives: "content" beside the executable, or up from it or the working folder (a run from the source tree).</summary>
public static class ContentFolder
{
    public static string? Find()
    {
        foreach (string start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (DirectoryInfo? dir = new(start); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        return null;
    }
}
