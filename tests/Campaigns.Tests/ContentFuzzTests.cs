using System.Collections;
using System.Reflection;
using GearRun.App;
using GearRun.Engine;
using GearRun.Tests.Shared.Content;
using GearRun.Tests.Shared.Fuzz;
using Xunit.Abstractions;

namespace GearRun.Campaigns.Tests;

/// <summary>
/// Every content file the game ships, broken at random and started the way the game starts: the loader refuses
/// what it cannot use with its own error, and nothing outside the allow-list is ever made.
/// </summary>
[Collection(CampaignCollection.Name)]
public sealed class ContentFuzzTests(ITestOutputHelper output)
{
    private const int Seed = 25;
    private const int FramesPerCase = 3;

    private static readonly Assembly[] Project = BuildList.ProjectAssemblies();
    private static readonly ContentRegistry Registry = ContentRegistry.FromAssemblies(Project);

    [Fact]
    public void Mutated_copies_of_every_shipped_file_load_or_are_refused_by_the_loader_and_build_nothing_unlisted()
    {
        int cases = Campaign.Size(ci: 500, full: 10_000);
        using var content = new ContentCopy(ContentFolder.Find() ?? throw new InvalidOperationException("no content folder"));
        // Whatever files are there today: the set is read now, not fixed in the test.
        string[] files = content.JsonFiles();
        var originals = files.ToDictionary(f => f, content.Read);
        var mutator = new JsonMutator(Names(files));
        var random = new Random(Seed);

        int loaded = 0, refused = 0;
        for (int i = 0; i < cases; i++)
        {
            string file = files[random.Next(files.Length)];
            string text = mutator.Mutate(originals[file], random);
            content.Write(file, text);
            try
            {
                if (Play(content.Root, file, random.Next(1, 4))) loaded++;
                else refused++;
            }
            catch (Exception e)
            {
                string kept = Path.Combine(Path.GetTempPath(), $"gearrun-fuzz-case-{i}.json");
                File.WriteAllText(kept, text);
                Assert.Fail($"case {i} ({file}, kept as {kept}) ended in {e.GetType().Name}, not the loader's error: {e}");
            }
            finally
            {
                content.Write(file, originals[file]);
            }
        }

        output.WriteLine($"{cases} cases over {files.Length} files (seed {Seed}): {loaded} loaded and played, {refused} refused by the loader, 0 crashes; "
                         + $"objects made of unlisted types: {Trap.Made + TrapAsset.Made + TrapStep.Made}");
        Assert.Equal(0, Trap.Made + TrapAsset.Made + TrapStep.Made);
        Assert.True(refused > cases / 4 && loaded > cases / 20, $"{loaded} loaded, {refused} refused: the mutations should do both");
    }

    /// <summary>Starts the game on the copy, as `--level` would; true when it ran, false when the loader refused it.</summary>
    private static bool Play(string root, string file, int level)
    {
        // As a player's game runs: a component that fails on odd but loadable data is logged and the frame goes on
        // (a level without its level manager, say). A crash is what escapes the frame or the start-up.
        using var host = new HeadlessHost(preferences: new Preferences(new MemoryPreferenceStore()), seed: Seed, rethrowExceptions: false);
        // A broken scene is tried on its own; a broken shared file under whichever level the draw gave.
        string name = ContentLibrary.SceneNameOf(file);
        string[] args = file.EndsWith(ContentLibrary.SceneSuffix, StringComparison.Ordinal) && name.StartsWith("Level", StringComparison.Ordinal)
            && int.TryParse(name["Level".Length..], out int own) ? ["--level", own.ToString()] : ["--level", level.ToString()];
        if (name == "InitialScene") args = [];
        var started = GameStart.TryStart(host.World, HostOptions.Parse(args), root);
        if (started is { } refusal)
        {
            Assert.True(refusal.Code == 1 || refusal.Text.Contains("no level"), refusal.Text);
            return false;
        }
        for (int f = 0; f < FramesPerCase; f++) host.Step();
        Exception? failure = host.World.Scenes.LoadError;
        Assert.True(failure is null or ContentException, $"loading the level ended in {failure}");
        AssertOnlyListedTypes(host.World);
        // The level a boot scene loads in its first frame is refused the same way, and the boot scene stays.
        return host.World.Scenes.LoadError is not ContentException;
    }

    private static void AssertOnlyListedTypes(World world)
    {
        var components = new List<Component>();
        world.FindAll(components, includeInactive: true);
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (Component c in components) Check(c, seen, depth: 0);
    }

    /// <summary>Walks what content can set: every object reachable from a component's fields, engine plumbing aside.</summary>
    private static void Check(object value, HashSet<object> seen, int depth)
    {
        Type type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string || value is Delegate || !seen.Add(value) || depth > 12) return;
        if (value is SceneObject or Transform or World or Scene or EngineSystem or MemberInfo) return;
        Assembly assembly = type.Assembly;
        bool ours = Array.IndexOf(Project, assembly) >= 0;
        // The standard library's own assemblies (core, LINQ, the collections a component may keep) are not content's choice.
        Assert.True(ours || assembly == typeof(object).Assembly || assembly == typeof(Enumerable).Assembly
                    || assembly == typeof(OrderedDictionary<,>).Assembly,
            $"content made a {type.FullName} from {assembly.GetName().Name}");
        if (value is Component or DataAsset || type.IsDefined(typeof(StorableAttribute), false))
            Assert.True(Registry.IsAllowed(type), $"content made a {type.FullName}, which is not in the allow-list");
        if (value is Component && depth > 0) return; // a reference to another component: walked as its own root
        if (value is IEnumerable list && !ours)
        {
            foreach (object? item in list)
                if (item != null) Check(item, seen, depth + 1);
            return;
        }
        if (!ours) return;
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.FieldType.IsPointer || field.FieldType.IsByRefLike) continue;
                if (field.GetValue(value) is { } child) Check(child, seen, depth + 1);
            }
        }
    }

    private static List<string> Names(IEnumerable<string> files)
    {
        var names = new List<string>
        {
            "Trap", "TrapAsset", "TrapStep", typeof(Trap).FullName!, typeof(TrapStep).AssemblyQualifiedName!, typeof(TrapAsset).FullName!,
            "System.Diagnostics.Process", "System.IO.FileInfo", "System.Type", "System.Object", "GearRun.Engine.World",
            "GearRun.Engine.SceneObject", "GearRun.Engine.Component", "GearRun.Engine.Behaviour", "",
            "$type", "objects", "components", "settings", "children", "overrides", "template", "asset", "path", "id",
            "component", "index", "root", "name", "layer", "tag", "active", "enabled", "transform", "position", "scenes",
            "Layers", "Tags", "/etc/passwd", "../../settings.json", "C:\\\\x", "#FF00FF", "InitialScene", "Player", "HUD",
        };
        foreach (Type type in Registry.ComponentTypes.Concat(Registry.AssetTypes).Concat(Registry.StorableTypes).Take(400)) names.Add(Registry.NameOf(type));
        names.AddRange(files);
        return names;
    }
}
