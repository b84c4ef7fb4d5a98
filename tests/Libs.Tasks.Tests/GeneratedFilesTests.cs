/*
 * Compares the generator's result with the disk in both directions: each generated file must exist
 * with exactly the same text, and the owned folders may hold no other .cs file at their top level.
 */
using GearRun.Tools.ArityGen;

namespace GearRun.Libs.Tasks.Tests;

public class GeneratedFilesTests
{
    [Fact]
    public void Committed_files_are_what_the_generator_makes_now()
    {
        string root = ArityGenerator.FindRepositoryRoot(AppContext.BaseDirectory);
        IReadOnlyList<GeneratedFile> files = ArityGenerator.Generate();
        var stale = new List<string>();
        foreach (GeneratedFile file in files)
        {
            string path = Path.Combine(root, file.RelativePath);
            if (!File.Exists(path) || File.ReadAllText(path) != file.Text) stale.Add(file.RelativePath);
        }
        // Full paths put both sides in the same form before they are compared.
        var wanted = files.Select(f => Path.GetFullPath(Path.Combine(root, f.RelativePath))).ToHashSet();
        foreach (string folder in ArityGenerator.OwnedFolders)
            stale.AddRange(Directory.GetFiles(Path.Combine(root, folder), "*.cs").Where(p => !wanted.Contains(Path.GetFullPath(p))));
        Assert.True(stale.Count == 0, "Run `dotnet run --project tools/ArityGen`; stale: " + string.Join(", ", stale));
        // An empty result could pass the loop above, so one eight-argument file is asked for by
        // name.
        Assert.Contains(files, f => f.RelativePath.EndsWith("ChoreEveryXSecondTArray.T1T2T3T4T5T6T7T8.cs", StringComparison.Ordinal));
    }
}
