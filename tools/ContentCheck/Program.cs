using System.Reflection;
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

        ContentRegistry registry = ContentRegistry.FromAssemblies(ProjectAssemblies());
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

    /// <summary>The project's own assemblies beside this tool: every GearRun assembly built against the engine.</summary>
    private static Assembly[] ProjectAssemblies()
    {
        string engine = typeof(Component).Assembly.GetName().Name!;
        var found = new List<Assembly>();
        foreach (string file in Directory.EnumerateFiles(AppContext.BaseDirectory, "GearRun.*.dll").Order(StringComparer.Ordinal))
        {
            Assembly assembly = Assembly.LoadFrom(file);
            foreach (AssemblyName reference in assembly.GetReferencedAssemblies())
            {
                if (reference.Name != engine) continue;
                found.Add(assembly);
                break;
            }
        }
        return found.ToArray();
    }
}
