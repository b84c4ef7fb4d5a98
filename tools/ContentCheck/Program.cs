using GearRun.Engine;

namespace GearRun.Tools.ContentCheck;

/// <summary>
/// Checks every file under a content folder and lists every problem; exits 1 when there is any. With --schema it also
/// writes the JSON schemas of the content files for designers' editors into a folder (the committed copy lives in
/// tools/ContentCheck/schema, which a test keeps current).
/// </summary>
public static class Program
{
    private const string Usage = "usage: GearRun.Tools.ContentCheck [content-folder] [--schema <folder>]";

    public static int Main(string[] args)
    {
        string root = "content";
        string? schemaPath = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--schema" && i + 1 < args.Length) schemaPath = args[++i];
            else if (args[i] is "-h" or "--help") { Console.WriteLine(Usage); return 0; }
            else if (args[i].StartsWith('-')) { Console.Error.WriteLine(Usage); return 2; }
            else root = args[i];
        }

        ContentRegistry registry = ContentRegistry.FromAssemblies(GearRun.App.BuildList.ProjectAssemblies());
        if (schemaPath != null)
        {
            Directory.CreateDirectory(schemaPath);
            foreach (var (name, text) in ContentSchema.Files(registry)) File.WriteAllText(Path.Combine(schemaPath, name), text);
            Console.WriteLine($"schemas written to {schemaPath}");
        }

        IReadOnlyList<ContentError> problems = ContentValidator.Check(root, registry, out int files);
        foreach (ContentError problem in problems) Console.WriteLine(problem);
        int warnings = problems.Count(p => p.IsWarning), errors = problems.Count - warnings;
        Console.WriteLine($"content: {files} files checked, {errors} problem{(errors == 1 ? "" : "s")}, {warnings} warning{(warnings == 1 ? "" : "s")}");
        // Warnings are content that runs, only worse: they are listed, but do not fail the check.
        return errors == 0 ? 0 : 1;
    }
}
