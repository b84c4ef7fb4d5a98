using GearRun.Engine;

namespace GearRun.Tools.ContentCheck;

/// <summary>
/// Checks every file under a content folder and lists every problem; exits 1 when there is any. With --schema it also
/// writes the JSON schema of the content files for designers' editors.
/// </summary>
public static class Program
{
    private const string Usage = "usage: GearRun.Tools.ContentCheck [content-folder] [--schema <file>]";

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
            File.WriteAllText(schemaPath, ContentSchema.Generate(registry));
            Console.WriteLine($"schema written to {schemaPath}");
        }

        IReadOnlyList<ContentError> problems = ContentValidator.Check(root, registry, out int files);
        foreach (ContentError problem in problems) Console.WriteLine(problem);
        Console.WriteLine($"content: {files} files checked, {problems.Count} problem{(problems.Count == 1 ? "" : "s")}");
        return problems.Count == 0 ? 0 : 1;
    }
}
