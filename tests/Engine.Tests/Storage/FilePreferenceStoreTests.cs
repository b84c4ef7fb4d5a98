/*
 * Checks that FilePreferenceStore keeps saved preferences through corrupt files, interrupted
 * writes and a path that cannot be written. Tests put a file or folder at the path, open
 * Preferences over a new store, and look at the values, the files left behind and the warnings
 * logged. A second store on the same path plays the part of a restarted game.
 */
using System.Text;

namespace GearRun.Engine.Tests;

public sealed class FilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the folder and the captured
    /// log are not shared between cases.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly CaptureLogSink _capture = new();
    private readonly string _path;

    public FilePreferenceStoreTests()
    {
        _path = _folder.File("prefs.json");
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Stores made here write to the same capture, so Warnings adds up over every restart in a
    /// test.
    /// </summary>
    private FilePreferenceStore Store() => new(_path, new Log(_capture));

    private int Warnings => _capture.Lines.Count(l => l.Level == LogLevel.Warning);

    /// <summary>
    /// Among the cases are a value without its type, a fraction and an overlarge number as int, two
    /// types in one entry, a repeated key and a cut-off ending. The last one holds a complete
    /// CoinCount entry, yet the test expects no key: a damaged file is refused as a whole.
    /// </summary>
    public static TheoryData<string> CorruptContents => new()
    {
        "",
        "not json at all",
        "[1, 2, 3]",
        "{\"CoinCount\": 10}",
        "{\"CoinCount\": {\"int\": 1.5}}",
        "{\"CoinCount\": {\"int\": 99999999999}}",
        "{\"CoinCount\": {\"float\": \"lots\"}}",
        "{\"CoinCount\": {\"int\": 1, \"string\": \"x\"}}",
        "{\"CoinCount\": {\"int\": 1}, \"CoinCount\": {\"int\": 2}}",
        "{\"CoinCount\": {\"int\": 10}, \"curLev",
    };

    [Theory]
    [MemberData(nameof(CorruptContents))]
    public void A_corrupt_file_gives_defaults_one_warning_and_is_kept_aside_untouched(string contents)
    {
        byte[] original = Encoding.UTF8.GetBytes(contents);
        File.WriteAllBytes(_path, original);

        var prefs = new Preferences(Store());

        Assert.False(prefs.HasKey("CoinCount"));
        Assert.Equal(1, Warnings);
        // Compared as bytes, so even a change of encoding or line ends in the kept copy would
        // fail.
        Assert.Equal(original, File.ReadAllBytes(_path + ".bad"));
        Assert.False(File.Exists(_path));

        // The game carries on and its next save is readable again, without further warnings.
        prefs.SetInt("CoinCount", 12);
        prefs.Save();
        Assert.Equal(12, new Preferences(Store()).GetInt("CoinCount"));
        Assert.Equal(1, Warnings);
    }

    [Fact]
    public void Earlier_bad_files_are_not_overwritten()
    {
        File.WriteAllText(_path + ".bad", "first");
        File.WriteAllText(_path + ".bad.1", "second");
        File.WriteAllText(_path, "third");

        // Constructing Preferences is enough to load the file and move it aside. With .bad and
        // .bad.1 taken, the next free name is .bad.2.
        new Preferences(Store());

        Assert.Equal("first", File.ReadAllText(_path + ".bad"));
        Assert.Equal("second", File.ReadAllText(_path + ".bad.1"));
        Assert.Equal("third", File.ReadAllText(_path + ".bad.2"));
        Assert.Equal(1, Warnings);
    }

    [Fact]
    public void A_write_cut_short_before_the_rename_leaves_the_previous_file_whole()
    {
        Save(("CoinCount", 10));

        var dying = Store();
        var prefs = new Preferences(dying);
        // The hook runs once the temp file is written and before it takes the real name. Throwing
        // there leaves the disk as a process killed at that moment would.
        dying.BeforeReplace = () => throw new ProcessKilled();
        prefs.SetInt("CoinCount", 99);
        Assert.Throws<ProcessKilled>(() => prefs.Save());
        Assert.True(File.Exists(_path + ".tmp"));

        // Next start: the complete old data, not the orphaned new copy, and nothing to warn about.
        var restarted = new Preferences(Store());
        Assert.Equal(10, restarted.GetInt("CoinCount"));
        Assert.Equal(0, Warnings);

        restarted.SetInt("CoinCount", 99);
        // This save must succeed although the interrupted one left its temp file behind.
        restarted.Save();
        Assert.Equal(99, new Preferences(Store()).GetInt("CoinCount"));
    }

    [Fact]
    public void A_truncated_temp_file_from_a_killed_write_is_ignored_and_replaced()
    {
        Save(("curLevelNum", 4));
        File.WriteAllText(_path + ".tmp", "{\"curLevelNum\": {\"in");

        var prefs = new Preferences(Store());
        Assert.Equal(4, prefs.GetInt("curLevelNum"));
        Assert.Equal(0, Warnings);

        prefs.SetInt("curLevelNum", 5);
        prefs.Save();
        Assert.Equal(5, new Preferences(Store()).GetInt("curLevelNum"));
        Assert.Equal(0, Warnings);
    }

    [Fact]
    public void A_missing_file_is_empty_without_a_warning()
    {
        // Calls the store directly, without Preferences in between.
        Assert.Empty(Store().Load());
        Assert.Equal(0, Warnings);
    }

    [Fact]
    public void A_folder_in_place_of_the_file_fails_each_save_cleanly_and_leaves_no_temp_file()
    {
        Directory.CreateDirectory(_path);
        var prefs = new Preferences(Store(), new Log(_capture));
        prefs.SetInt("CoinCount", 3);

        Assert.False(prefs.Save());
        prefs.SetInt("CoinCount", 4);
        // Save reports failure by returning false. The second attempt fails in the same way but
        // must not add another warning.
        Assert.False(prefs.Save());

        Assert.Equal(1, Warnings);
        Assert.Contains(_capture.Lines, l => l.Text.Contains("is a folder"));
        Assert.False(File.Exists(_path + ".tmp"));
        // A failed save leaves the values in memory, so play can go on with them.
        Assert.Equal(4, prefs.GetInt("CoinCount"));
    }

    /// <summary>
    /// Prepares a good file through the real store. The assertion makes a failed preparation show
    /// up here and not as a puzzling result later in the test.
    /// </summary>
    private void Save(params (string Key, int Value)[] entries)
    {
        var prefs = new Preferences(Store());
        foreach (var (key, value) in entries) prefs.SetInt(key, value);
        Assert.True(prefs.Save());
    }

    /// <summary>
    /// A private type of its own, so Assert.Throws, which wants the exact type, can pass for
    /// nothing but the exception thrown by the hook.
    /// </summary>
    private sealed class ProcessKilled : Exception;
}
