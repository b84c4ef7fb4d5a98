/*
 * Checks that Preferences keeps typed values across restarts, survives a store that fails, and
 * batches its writes by frame. The restart tests run over a memory store and a file store: each
 * builds its Preferences through a factory from Restartable, saves, then calls the factory again,
 * so whatever the second instance sees must have come from the store. The frame tests hand a
 * Preferences to a HeadlessHost and never call Save themselves; FlakyStore counts what the end of
 * each step sends to it.
 */
namespace GearRun.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The rows carry names instead of stores because static data cannot reach the per-test folder
    /// that the file store needs.
    /// </summary>
    public static TheoryData<string> Stores => new() { "memory", "file" };

    /// <summary>Each call models a fresh start of the game over the same stored data.</summary>
    private Func<Preferences> Restartable(string kind)
    {
        if (kind == "memory")
        {
            // One store is created outside the lambda and captured by it. Created inside, each
            // restart would begin empty.
            var memory = new MemoryPreferenceStore();
            return () => new Preferences(memory);
        }

        // A folder that does not exist yet: the first write has to create it.
        string path = Path.Combine(_folder.Path, "nested", "folder", "prefs.json");
        // Both the store and the Preferences are new on each call, so the file alone links one
        // start to the next.
        return () => new Preferences(new FilePreferenceStore(path));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Every_kind_survives_a_restart(string kind)
    {
        var start = Restartable(kind);
        var prefs = start();
        prefs.SetInt("curLevelNum", int.MinValue);
        prefs.SetInt("CoinCount", 10);
        prefs.SetFloat("tenth", 0.1f);
        prefs.SetFloat("huge", float.MaxValue);
        // JSON has no number literal for NaN or infinity, so a file store needs its own way to
        // carry these two.
        prefs.SetFloat("nan", float.NaN);
        prefs.SetFloat("inf", float.NegativeInfinity);
        // With no fraction, 3f could come back from text as an int unless its kind is kept; the
        // checks on "whole" below depend on that.
        prefs.SetFloat("whole", 3f);
        prefs.SetString("name", "PLAYER \"42\" \u00e9\u4e2d\n");
        prefs.SetString("empty", "");
        Assert.True(prefs.Save());

        var again = start();
        Assert.Equal(int.MinValue, again.GetInt("curLevelNum"));
        // The default differs from the stored 10, so a lost value would show up as 5.
        Assert.Equal(10, again.GetInt("CoinCount", 5));
        Assert.Equal(0.1f, again.GetFloat("tenth"));
        Assert.Equal(float.MaxValue, again.GetFloat("huge"));
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("inf"));
        Assert.Equal("PLAYER \"42\" \u00e9\u4e2d\n", again.GetString("name"));
        // A stored empty string counts as a value and must not fall back to the default.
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
        // Deleting a key that was never set must pass without an exception.
        prefs.DeleteKey("never-set");
        prefs.Save();

        // The new instance shows that the deletion of "a" reached the store and did not just hide
        // the key in memory.
        var again = start();
        Assert.False(again.HasKey("a"));
        Assert.True(again.HasKey("b"));
        Assert.Equal(7, again.GetInt("a", 7));

        again.DeleteAll();
        again.Save();
        var last = start();
        Assert.False(last.HasKey("b"));
        Assert.False(last.HasKey("c"));
    }

    [Fact]
    public void A_failed_write_keeps_the_values_warns_once_and_is_retried_by_the_next_save()
    {
        var capture = new CaptureLogSink();
        var store = new FlakyStore();
        var prefs = new Preferences(store, new Log(capture));

        store.Failing = true;
        prefs.SetInt("CoinCount", 42);
        // The store's IOException stays inside Save, which reports the failure through its result.
        Assert.False(prefs.Save());
        prefs.SetInt("CoinCount", 43);
        Assert.False(prefs.Save());

        Assert.Equal(43, prefs.GetInt("CoinCount"));
        // Two saves have failed by now, yet only the first logged a warning.
        Assert.Single(capture.Lines, l => l.Level == LogLevel.Warning);
        Assert.True(prefs.HasUnsavedChanges);

        store.Failing = false;
        // Nothing was set since the last failure; the save still writes because the earlier
        // changes remain marked as unsaved.
        Assert.True(prefs.Save());
        Assert.False(prefs.HasUnsavedChanges);
        Assert.Equal(43, new Preferences(store).GetInt("CoinCount"));
    }

    [Fact]
    public void Changes_made_in_a_frame_land_in_one_write_at_its_end_and_a_frame_without_changes_writes_nothing()
    {
        var store = new FlakyStore();
        using var host = new HeadlessHost(preferences: new Preferences(store));
        host.Load("Counters", scene => new SceneObject("Writer", scene).AddComponent<CounterWriter>());

        host.Step();
        Assert.Equal(1, store.Writes);
        // The cast unboxes, so it also requires the store to hold real ints; a boxed long or float
        // would throw here.
        Assert.Equal(new[] { 1, 2, 3, 4 }, new[] { "a", "b", "c", "d" }.Select(k => (int)store.Load()[k]));

        // CounterWriter is idle after its first update, so these three frames have nothing to
        // write.
        host.Step(3);
        Assert.Equal(1, store.Writes);
    }

    [Fact]
    public void A_store_that_keeps_failing_is_tried_again_after_the_next_change_not_every_frame()
    {
        var capture = new CaptureLogSink();
        var store = new FlakyStore { Failing = true };
        var prefs = new Preferences(store, new Log(capture));
        using var host = new HeadlessHost(preferences: prefs);
        host.Load("Counters", scene => new SceneObject("Writer", scene).AddComponent<CounterWriter>());

        host.Step(5);
        // The first frame's changes cause the one attempt. The four frames after it still hold
        // unsaved values but do not try again.
        Assert.Equal(1, store.Attempts);
        prefs.SetInt("a", 9);
        host.Step();
        Assert.Equal(2, store.Attempts);
        Assert.Single(capture.Lines, l => l.Level == LogLevel.Warning);
    }

    private sealed class CounterWriter : Behaviour
    {
        private bool _done;

        protected internal override void OnUpdate()
        {
            // Later frames must leave the preferences untouched, or the tests could not tell a
            // retry from a new change.
            if (_done) return;
            _done = true;
            Preferences prefs = World.Preferences;
            prefs.SetInt("a", 1);
            prefs.SetInt("b", 2);
            prefs.SetInt("c", 3);
            prefs.SetInt("d", 4);
        }
    }

    /// <summary>
    /// Passes everything to a memory store, but throws from Write while Failing is set. Load
    /// ignores the switch, so a test can always read what really got through.
    /// </summary>
    private sealed class FlakyStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _inner = new();

        public bool Failing { get; set; }

        public int Attempts { get; private set; }

        public int Writes { get; private set; }

        public IReadOnlyDictionary<string, object> Load() => _inner.Load();

        public void Write(IReadOnlyDictionary<string, object> values)
        {
            // Counted before the failure check, so Attempts includes writes that throw while
            // Writes counts just those that went through.
            Attempts++;
            if (Failing)
            {
                throw new IOException("No space left on device");
            }

            _inner.Write(values);
            Writes++;
        }
    }
}
