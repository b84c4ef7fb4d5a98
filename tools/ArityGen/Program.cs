namespace GearRun.Tools.ArityGen;

/// <summary>
/// Writes the per-arity callback, task, asset and factory files from their templates. Run from anywhere inside
/// the repository (or pass its root): <c>dotnet run --project tools/ArityGen</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string root = args.Length > 0 ? Path.GetFullPath(args[0]) : ArityGenerator.FindRepositoryRoot(Directory.GetCurrentDirectory());
        int written = ArityGenerator.WriteAll(root);
        Console.WriteLine($"{written} files written, {ArityGenerator.Generate().Count} generated in all, under {root}");
        return 0;
    }
}
