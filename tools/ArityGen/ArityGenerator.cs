/*
 * Builds the per-arity source files as text in memory, then brings the disk into line with them.
 * Generate walks the shapes from AllShapes: Fill or a Rhythm first puts in a family's own words,
 * where it has any, and Shape.Apply then puts in the words of the arity. The factories go the
 * other way round, one file gathering the methods of many shapes. WriteAll calls Generate, deletes
 * what is no longer produced and writes only what differs, so running it again straight away
 * changes nothing.
 */
using System.Text;

namespace GearRun.Tools.ArityGen;

/// <summary>Every generated file of the libraries, from <see cref="Templates"/>, and writing them to disk.</summary>
public static class ArityGenerator
{
    /// <summary>
    /// Each step up adds two shapes, one value and one array, so twenty more files and more methods
    /// in each factory. Lowering it makes the next WriteAll delete the files of the dropped
    /// arities.
    /// </summary>
    public const int MaxArity = 8;

    /// <summary>Folders the generator owns: anything in them that it does not produce is stale and goes.</summary>
    public static readonly string[] OwnedFolders = ["libs/datastructures/Generated", "libs/tasks/Generated"];

    /// <summary>
    /// These prefixes must name the same folders as OwnedFolders: WriteAll cleans only there, so
    /// files sent elsewhere would be written but never removed once stale.
    /// </summary>
    private const string DataStructures = "libs/datastructures/Generated/";
    private const string Tasks = "libs/tasks/Generated/";
    /// <summary>
    /// Carries its own blank line, so a template whose Usings are empty gets neither the directive
    /// nor a gap.
    /// </summary>
    private const string RoutineUsing = "using System.Collections;\n\n";

    /// <summary>
    /// Touches no disk. Nine value shapes and eight array shapes at ten files each make 170, and
    /// the three factories bring the list to 173.
    /// </summary>
    public static IReadOnlyList<GeneratedFile> Generate()
    {
        var files = new List<GeneratedFile>();

        foreach (Shape shape in AllShapes())
        {
            // The array form needs its own word in the name because FileSuffix tells only the
            // arity: without it both forms at arity 2 would claim OnDoAnything.T1T2.cs and the
            // later one would overwrite the earlier.
            string family = shape.Arrays ? "Array" : "";
            Add(files, DataStructures + "OnDoAnything" + family, shape, Fill(Templates.Callback,
                ("Usings", ""), ("Name", "OnDoAnything" + family), ("Return", "void"), ("Summary", "A callback")));
            Add(files, DataStructures + "OnDoAnythingAsync" + family, shape, Fill(Templates.Callback,
                ("Usings", RoutineUsing), ("Name", "OnDoAnythingAsync" + family), ("Return", "IEnumerator?"),
                ("Summary", "A callback handing back a frame routine to run, or none")));

            // These names must agree with what Shape.Apply puts in for {{ITask}} and
            // {{ITaskAsync}}, and the callback names above with {{Callback}} and
            // {{AsyncCallback}}, or generated code would refer to types that do not exist.
            string task = shape.Arrays ? "ITaskArray" : "ITask";
            Add(files, Tasks + task, shape, Fill(Templates.TaskInterface,
                ("Usings", ""), ("Name", task), ("Return", "void"), ("Operation", "Execute"), ("Summary", "A task run at once")));
            Add(files, Tasks + task + "Async", shape, Fill(Templates.TaskInterface,
                ("Usings", RoutineUsing), ("Name", task + "Async"), ("Return", "IEnumerator"), ("Operation", "ExecuteAsync"),
                ("Summary", "A task that hands back a frame routine for the caller to run")));

            string suffix = shape.Arrays ? "TArray" : "";
            Add(files, Tasks + "Chore" + suffix, shape, Templates.Chore);
            Add(files, Tasks + "ChoreAsync" + suffix, shape, Templates.ChoreAsync);
            // Rhythm.Apply leaves the shape's tokens standing, and Add fills them in afterwards.
            foreach (Rhythm rhythm in new[] { Rhythm.EveryFrame, Rhythm.EveryXFrame, Rhythm.EveryXSecond })
                Add(files, Tasks + rhythm.Name + suffix, shape, rhythm.Apply(Templates.Repeating));
            Add(files, Tasks + "TaskAsset" + suffix, shape, Templates.TaskAsset);
        }

        files.Add(Factory("NormalFactory", "Makes tasks that run once, at once.", "", Templates.NormalFactoryMethod, minArity: 0));
        files.Add(Factory("AsyncFactory", "Makes tasks that run a frame routine once.", AsyncFields, Templates.AsyncFactoryMethod, minArity: 0));
        // Starting at arity 1 leaves out the shape without arguments, so this factory covers 16
        // shapes where the other two cover 17.
        files.Add(Factory("TickableFactory", "Makes repeating tasks; its executioner and waitForCompletion go into each.", TickableFields,
            Templates.TickableFactoryMethods, minArity: 1));
        return files;
    }

    /// <summary>Writes every file whose text differs and deletes stale ones; returns how many files changed.</summary>
    public static int WriteAll(string root)
    {
        IReadOnlyList<GeneratedFile> files = Generate();
        // Full paths on both sides of the comparison, so forward slashes or a relative root cannot
        // make a wanted file look stale.
        var wanted = new HashSet<string>(files.Select(f => Path.GetFullPath(Path.Combine(root, f.RelativePath))));
        int changed = 0;
        foreach (string folder in OwnedFolders)
        {
            string full = Path.Combine(root, folder);
            if (!Directory.Exists(full)) continue;
            // Looks only at .cs files directly in the folder; subfolders and other file types are
            // left alone.
            foreach (string existing in Directory.GetFiles(full, "*.cs"))
            {
                if (wanted.Contains(Path.GetFullPath(existing))) continue;
                File.Delete(existing);
                changed++;
            }
        }
        foreach (GeneratedFile file in files)
        {
            string path = Path.Combine(root, file.RelativePath);
            // Skipping equal text keeps the file's timestamp, so builds do not see it as changed,
            // and keeps it out of the count.
            if (File.Exists(path) && File.ReadAllText(path) == file.Text) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, file.Text);
            changed++;
        }
        return changed;
    }

    /// <summary>The nearest folder upwards holding Directory.Build.props: the repository (or worktree) root.</summary>
    public static string FindRepositoryRoot(string start)
    {
        // Parent is null above the drive's root, which ends the climb and leads to the exception.
        for (DirectoryInfo? dir = new(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) return dir.FullName;
        throw new DirectoryNotFoundException($"No Directory.Build.props above {start}: run the generator inside the repository.");
    }

    /// <summary>
    /// The closing quotes set the margin: eight spaces are stripped from each line, leaving the
    /// four of a class member. Moving them would shift the generated code.
    /// </summary>
    private const string AsyncFields = """
            private readonly Behaviour executioner;
            private readonly bool waitForCompletion;

            internal AsyncFactory(Behaviour executioner, bool waitForCompletion)
            {
                this.executioner = executioner;
                this.waitForCompletion = waitForCompletion;
            }

        """;

    /// <summary>
    /// Here the generated constructor throws on a null executioner, so a tickable factory cannot be
    /// built without one.
    /// </summary>
    private const string TickableFields = """
            private readonly Behaviour executioner;
            private readonly bool waitForCompletion;

            internal TickableFactory(Behaviour executioner, bool waitForCompletion)
            {
                ArgumentNullException.ThrowIfNull(executioner);
                this.executioner = executioner;
                this.waitForCompletion = waitForCompletion;
            }

        """;

    /// <summary>Value forms at arities 0 to 8, array forms at 1 to 8.</summary>
    private static IEnumerable<Shape> AllShapes()
    {
        // Arrays start at 1 because with no arguments there is nothing to turn into an array.
        // Value forms come first, which also fixes the order of methods inside the factories.
        for (int n = 0; n <= MaxArity; n++) yield return new Shape(n, arrays: false);
        for (int n = 1; n <= MaxArity; n++) yield return new Shape(n, arrays: true);
    }

    /// <summary>
    /// Expands the method template once per shape from minArity up, parts the results with a
    /// newline and sets them into the shared shell.
    /// </summary>
    private static GeneratedFile Factory(string name, string summary, string fields, string method, int minArity)
    {
        var methods = new StringBuilder();
        foreach (Shape shape in AllShapes())
        {
            if (shape.Arity < minArity) continue;
            if (methods.Length > 0) methods.Append('\n');
            methods.Append(shape.Apply(method));
        }
        // Methods goes in last, so the finished method text is not searched for the shell's other
        // tokens.
        string text = Fill(Templates.FactoryShell, ("Name", name), ("Summary", summary), ("Fields", fields), ("Methods", methods.ToString()));
        // With no fields, closes up a blank line left right after an opening brace. It acts on the
        // whole text, methods included.
        if (fields.Length == 0) text = text.Replace("{\n\n", "{\n");
        return new GeneratedFile(Tasks + name + ".cs", Templates.Header + "\n" + text);
    }

    /// <summary>
    /// The stem is path and name without arity: "libs/tasks/Generated/Chore" with two value
    /// arguments becomes "libs/tasks/Generated/Chore.T1T2.cs".
    /// </summary>
    private static void Add(List<GeneratedFile> files, string stem, Shape shape, string template)
        => files.Add(new GeneratedFile(stem + shape.FileSuffix + ".cs", Templates.Header + "\n" + shape.Apply(template)));

    /// <summary>
    /// Replaces the pairs in order, so a later token is also found inside text an earlier one put
    /// in. Tokens not listed stay as they are, which is how the shape's tokens survive until
    /// Shape.Apply.
    /// </summary>
    private static string Fill(string template, params (string Token, string Text)[] values)
    {
        foreach ((string token, string text) in values) template = template.Replace("{{" + token + "}}", text);
        return template;
    }
}
