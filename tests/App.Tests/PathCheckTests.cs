/*
 * Checks that PathCheck.Options turns down unusable preference, screenshot and analytics paths
 * before a run, and leaves the files it looked at alone. The tests lay out files, folders and
 * links in a temporary folder, parse command-line arguments into HostOptions and read the returned
 * line, where null means the paths will do. The last test goes through Program.Main, where a
 * refusal becomes exit code 2.
 */
namespace GearRun.App.Tests;

public sealed class PathCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so a case starts with an empty folder and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("gearrun-paths").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string In(string relative) => Path.Combine(_folder, relative);

    /// <summary>
    /// The /proc rows count on Linux, whose kernel file system lets no ordinary folder or file be
    /// made there, even by root.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        // option, path under the test folder ("/" first: an absolute path), what the line says
        { "--prefs", "afile/prefs.json", "is a file, not a folder" },
        { "--prefs", "afile/deeper/prefs.json", "is a file, not a folder" },
        { "--prefs", "adir", "is a folder" },
        { "--prefs", "/proc/gearrun/prefs.json", "could not be made" },
        { "--screenshot", "missing/shot.png", "does not exist; create it first" },
        { "--screenshot", "adir", "is a folder" },
        { "--screenshot", "afile/shot.png", "is a file, not a folder" },
        { "--screenshot", "shot.bmp", "needs to end in .png" },
        { "--screenshot", "/proc/shot.png", "cannot be written" },
        { "--analytics", "missing/outbox.db", "does not exist; create it first" },
        { "--analytics", "adir", "is a folder" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void An_unusable_path_is_refused_before_the_run_with_a_line_naming_the_option_and_the_path(string option, string relative, string says)
    {
        // These two entries give the "afile" and "adir" rows something real to hit; "missing" is
        // deliberately not created.
        File.WriteAllText(In("afile"), "");
        Directory.CreateDirectory(In("adir"));
        string path = relative.StartsWith('/') ? relative : In(relative);
        // Other options travel with a usable --prefs path, so the refusal has to come from the
        // option under test.
        HostOptions options = HostOptions.Parse(option == "--prefs" ? ["--prefs", path] : ["--prefs", In("p.json"), option, path]);

        string? problem = PathCheck.Options(options);

        Assert.NotNull(problem);
        Assert.StartsWith(option, problem);
        Assert.Contains(path, problem);
        Assert.Contains(says, problem);
        Assert.False(Directory.Exists(In("missing")));
        // Order gives adir, afile and Reverse turns that into afile, adir. An exact match means
        // the check left no probe file, preferences file or new folder behind.
        Assert.Equal(["afile", "adir"], Directory.EnumerateFileSystemEntries(_folder).Select(Path.GetFileName).Order().Reverse());
    }

    [Fact]
    public void Preferences_get_their_folder_made_and_a_screenshot_beside_them_is_fine()
    {
        // The folder "new" doesn't exist yet, and a screenshot in a missing folder is refused, so
        // this passes only because the preferences path gets that folder made. The upper-case
        // extension must be accepted too.
        HostOptions options = HostOptions.Parse(["--prefs", In("new/nested/prefs.json"), "--screenshot", In("new/shot.PNG")]);

        Assert.Null(PathCheck.Options(options));
        Assert.True(Directory.Exists(In("new/nested")));
        Assert.Empty(Directory.EnumerateFiles(In("new"), "*", SearchOption.AllDirectories)); // the probe is gone
    }

    [Fact]
    public void An_analytics_path_that_is_no_outbox_or_cannot_be_opened_is_refused_and_left_as_it_is()
    {
        File.WriteAllText(In("notes.txt"), "my notes");
        // A link to itself never resolves to a file; "loop" does the same for a folder in the
        // middle of a path.
        File.CreateSymbolicLink(In("self.db"), In("self.db"));
        Directory.CreateSymbolicLink(In("loop"), In("loop"));
        Outbox.OutboxDatabase.Open(In("other.db")).Dispose();
        // The 16-byte SQLite signature followed by zeros looks like a database by its first bytes
        // but holds no usable content.
        File.WriteAllBytes(In("damaged.db"), [.. "SQLite format 3\0"u8, .. new byte[4000]]);
        File.WriteAllBytes(In("empty.db"), []);
        string? Check(string name) => PathCheck.Options(HostOptions.Parse(["--prefs", In("p.json"), "--analytics", In(name)]));

        Assert.Contains("is not an analytics outbox (not a database)", Check("notes.txt"));
        Assert.Contains("is a link that leads nowhere", Check("self.db"));
        Assert.Contains("is a link that leads nowhere", Check("loop/outbox.db"));
        Assert.Equal("my notes", File.ReadAllText(In("notes.txt")));
        // An outbox, a damaged one (set aside when opened, as before), an empty file and a new name are all fine.
        Assert.Null(Check("other.db"));
        Assert.Null(Check("damaged.db"));
        Assert.Null(Check("empty.db"));
        Assert.Null(Check("new.db"));

        // Without pooling, disposing the connection closes the file, so no handle is left when the
        // path is checked and the folder deleted.
        using (var foreign = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={In("foreign.db")};Pooling=False"))
        {
            foreign.Open();
            using var command = foreign.CreateCommand();
            command.CommandText = "CREATE TABLE notes (text TEXT)";
            command.ExecuteNonQuery();
        }
        Assert.Contains("is a database, but not an analytics outbox (it has no events table)", Check("foreign.db"));
    }

    [Theory]
    [InlineData("--prefs")]
    [InlineData("--screenshot")]
    public void The_program_exits_with_2_before_running_anything(string option)
    {
        string[] args = option == "--prefs"
            ? ["--headless", "--frames", "1", "--prefs", _folder]
            : ["--frames", "1", "--prefs", In("p.json"), "--screenshot", In("missing/x.png")];
        Assert.Equal(2, Program.Main(args));
        // In the screenshot case the preferences path is usable, yet nothing may be saved there
        // once the run is refused.
        Assert.False(File.Exists(In("p.json")));
    }
}
