namespace GearRun.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string> Stores => new() { "memory", "file" };

    /// <summary>Each call models a fresh start of the game over the same stored data.</summary>
    private Func<Preferences> Restartable(string kind)
    {
        if (kind == "memory")
        {
            var memory = new MemoryPreferenceStore();
            return () => new Preferences(memory);
        }

        // A folder that does not exist yet: the first write has to create it.
        string path = Path.Combine(_folder.Path, "nested", "folder", "prefs.json");
        return () => new Preferences(new FilePreferenceStore(path));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Every_kind_survives_a_restart_without_an_explicit_save(string kind)
    {
        var start = Restartable(kind);
        var prefs = start();
        prefs.SetInt("curLevelNum", int.MinValue);
        prefs.SetInt("CoinCount", 10);
        prefs.SetFloat("tenth", 0.1f);
        prefs.SetFloat("huge", float.MaxValue);
        prefs.SetFloat("nan", float.NaN);
        prefs.SetFloat("inf", float.NegativeInfinity);
        prefs.SetFloat("whole", 3f);
        prefs.SetString("name", "PLAYER \"42\" \u00e9\u4e2d\n");
        prefs.SetString("empty", "");

        var again = start();
        Assert.Equal(int.MinValue, again.GetInt("curLevelNum"));
        Assert.Equal(10, again.GetInt("CoinCount", 5));
        Assert.Equal(0.1f, again.GetFloat("tenth"));
        Assert.Equal(float.MaxValue, again.GetFloat("huge"));
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("inf"));
        Assert.Equal("PLAYER \"42\" \u00e9\u4e2d\n", again.GetString("name"));
        Assert.Equal("", again.GetString("empty", "default"));

        // Kinds stay apart: a whole-number float is not an int, and an int is not a float.
        Assert.Equal(-1, again.GetInt("whole", -1));
        Assert.Equal(3f, again.GetFloat("whole", -1f));
        Assert.Equal(-1f, again.GetFloat("CoinCount", -1f));
        Assert.Equal("d", again.GetString("CoinCount", "d"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Missing_and_deleted_keys_give_the_defaults_after_a_restart(string kind)
    {
        var start = Restartable(kind);
        var prefs = start();
        Assert.False(prefs.HasKey("CoinCount"));
        Assert.Equal(10, prefs.GetInt("CoinCount", 10));
        Assert.Equal(0.5f, prefs.GetFloat("volume", 0.5f));
        Assert.Equal("none", prefs.GetString("name", "none"));

        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);
        prefs.SetInt("c", 3);
        prefs.DeleteKey("a");
        prefs.DeleteKey("never-set");

        var again = start();
        Assert.False(again.HasKey("a"));
        Assert.True(again.HasKey("b"));
        Assert.Equal(7, again.GetInt("a", 7));

        again.DeleteAll();
        var last = start();
        Assert.False(last.HasKey("b"));
        Assert.False(last.HasKey("c"));
    }

    [Fact]
    public void A_failed_write_keeps_the_values_warns_and_is_retried_by_the_next_save()
    {
        var capture = new CaptureLogSink();
        var store = new FlakyStore();
        var prefs = new Preferences(store, new Log(capture));

        store.Failing = true;
        prefs.SetInt("CoinCount", 42);

        Assert.Equal(42, prefs.GetInt("CoinCount"));
        Assert.Single(capture.Lines, l => l.Level == LogLevel.Warning);
        Assert.False(prefs.Save());

        store.Failing = false;
        Assert.True(prefs.Save());
        Assert.Equal(42, new Preferences(store).GetInt("CoinCount"));
    }

    private sealed class FlakyStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _inner = new();

        public bool Failing { get; set; }

        public IReadOnlyDictionary<string, object> Load() => _inner.Load();

        public void Write(IReadOnlyDictionary<string, object> values)
        {
            if (Failing)
            {
                throw new IOException("No space left on device");
            }

            _inner.Write(values);
        }
    }
}
