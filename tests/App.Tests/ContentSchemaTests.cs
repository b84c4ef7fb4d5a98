/*
 * Keeps three things in step: the component registry, the schema files committed under
 * tools/ContentCheck/schema, and the shipped content. One test regenerates the schemas in memory
 * and compares them with the committed ones. The others read the committed files and run
 * SchemaChecker, built on the main schema, with the schema of one content kind. A change to the
 * registry can therefore fail the first test until the schemas are regenerated.
 */
using System.Text.Json;
using GearRun.Engine;

namespace GearRun.App.Tests;

public sealed class ContentSchemaTests
{
    private const string Regenerate = "dotnet run --project tools/ContentCheck -c Release -- content --schema tools/ContentCheck/schema";

    /// <summary>
    /// Lets content carry comments and trailing commas, which the default JsonDocument options
    /// reject with an exception.
    /// </summary>
    private static readonly JsonDocumentOptions ContentJson = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Climbs from the test's output folder until a folder holds GearRun.slnx, so it does not
    /// depend on the working directory or on how deep the build output lies.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GearRun.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (GearRun.slnx) is not above the test's folder");
    }

    private static string SchemaFolder => Path.Combine(RepositoryRoot(), "tools", "ContentCheck", "schema");

    private static ContentRegistry Registry => ContentRegistry.FromAssemblies(BuildList.ProjectAssemblies());

    [Fact]
    public void The_committed_schemas_are_what_the_registry_makes_now()
    {
        var stale = new List<string>();
        // Collects each generated name, so that committed files the registry no longer makes can
        // be found afterwards.
        var wanted = new HashSet<string>();
        foreach (var (name, text) in ContentSchema.Files(Registry))
        {
            wanted.Add(name);
            string path = Path.Combine(SchemaFolder, name);
            // The comparison is exact, so a difference in white space or line endings also makes a
            // schema stale.
            if (!File.Exists(path) || File.ReadAllText(path) != text) stale.Add(name);
        }
        // Adds leftovers, files present but no longer generated. If the folder is missing, the
        // loop above has already listed each wanted file, and GetFiles would throw.
        if (Directory.Exists(SchemaFolder))
            stale.AddRange(Directory.GetFiles(SchemaFolder).Select(Path.GetFileName).Where(n => !wanted.Contains(n!))!);
        Assert.True(stale.Count == 0, $"The content schemas are out of date ({string.Join(", ", stale)}); regenerate them with `{Regenerate}` and commit the result.");
    }

    [Fact]
    public void Every_shipped_content_file_fits_the_schema_of_its_kind()
    {
        using JsonDocument main = JsonDocument.Parse(File.ReadAllText(Path.Combine(SchemaFolder, ContentSchema.MainFile)));
        var checker = new SchemaChecker(main.RootElement);
        string content = ContentFolder.Find()!;
        var problems = new List<string>();
        int checkedFiles = 0;
        // Ordinal order keeps the list of problems the same on each machine.
        foreach (string file in Directory.EnumerateFiles(content, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Kind patterns are matched against paths with forward slashes, so the platform's
            // separator is replaced first.
            string relative = Path.GetRelativePath(content, file).Replace(Path.DirectorySeparatorChar, '/');
            string? kind = KindOf(relative);
            // A content file that fits no pattern fails here at once, because there is no schema
            // to check it with.
            Assert.True(kind != null, $"{relative} is of no content kind");
            using JsonDocument kindSchema = JsonDocument.Parse(File.ReadAllText(Path.Combine(SchemaFolder, ContentSchema.KindFile(kind!))));
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file), ContentJson);
            foreach (string problem in checker.Check(kindSchema.RootElement, doc.RootElement)) problems.Add($"{relative}: {problem}");
            // The main schema takes any content file without being told its kind.
            foreach (string problem in checker.Check(main.RootElement, doc.RootElement)) problems.Add($"{relative} (as any kind): {problem}");
            checkedFiles++;
        }
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
        // Without this floor an empty content folder would pass, having no problems.
        Assert.True(checkedFiles > 10, $"only {checkedFiles} content files found");
    }

    /// <summary>
    /// The cases are an unknown component type, a position of two numbers, a template reference
    /// that names a scene file, an unknown field on an asset, and a scene path without the
    /// .scene.json ending. Each is valid JSON, so only the schema can object.
    /// </summary>
    [Theory]
    [InlineData("scene", """{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchComponent" } ] } ] }""")]
    [InlineData("scene", """{ "objects": [ { "name": "A", "transform": { "position": [0, 1] } } ] }""")]
    [InlineData("template", """{ "root": { "template": "templates/Hud.scene.json" } }""")]
    [InlineData("asset", """{ "$type": "OrbEntityTag", "NoSuchField": 1 }""")]
    [InlineData("build", """{ "scenes": [ "scenes/Level1.json" ] }""")]
    public void A_mistake_a_designer_makes_is_flagged_by_the_schema(string kind, string text)
    {
        using JsonDocument main = JsonDocument.Parse(File.ReadAllText(Path.Combine(SchemaFolder, ContentSchema.MainFile)));
        using JsonDocument kindSchema = JsonDocument.Parse(File.ReadAllText(Path.Combine(SchemaFolder, ContentSchema.KindFile(kind))));
        using JsonDocument doc = JsonDocument.Parse(text);
        Assert.NotEmpty(new SchemaChecker(main.RootElement).Check(kindSchema.RootElement, doc.RootElement));
    }

    /// <summary>
    /// A pattern that starts with '*' matches by the rest of it as a suffix, any other must equal
    /// the whole relative path. For example "*.scene.json" would match "scenes/Level1.scene.json".
    /// The first match wins, so the order of Kinds counts; null means no kind fits.
    /// </summary>
    private static string? KindOf(string relative)
    {
        foreach (var (kind, pattern) in ContentSchema.Kinds)
        {
            if (pattern.StartsWith('*') ? relative.EndsWith(pattern[1..], StringComparison.Ordinal) : relative == pattern) return kind;
        }
        return null;
    }
}
