/*
 * Saves placements to Preferences over a memory store and loads them back. Load gives null when
 * the stored values cannot be used, while IsOnAnyScreen is a separate question asked of a
 * placement that did load.
 */
using GearRun.Engine;

namespace GearRun.App.Tests;

public class WindowPlacementTests
{
    private static readonly (int, int, int, int)[] OneScreen = [(0, 0, 1920, 1080)];

    [Fact]
    public void A_placement_survives_the_preferences_and_is_found_on_its_screen()
    {
        var prefs = new Preferences(new MemoryPreferenceStore());
        Assert.Null(WindowPlacement.Load(prefs));
        new WindowPlacement(300, 40, 540, 960).Save(prefs);
        WindowPlacement? read = WindowPlacement.Load(prefs);
        Assert.Equal(new WindowPlacement(300, 40, 540, 960), read);
        Assert.True(read!.Value.IsOnAnyScreen(OneScreen));
    }

    /// <summary>
    /// The first two rows load but miss the 1920 by 1080 screen: -5000 plus a width of 540 ends at
    /// -4460, and 2000 lies below 1080. The last two are refused by Load for their size, so the
    /// screen check is skipped.
    /// </summary>
    [Theory]
    [InlineData(-5000, 40, 540, 960, true)]
    [InlineData(300, 2000, 540, 960, true)]
    [InlineData(300, 40, 10, 960, false)]
    [InlineData(300, 40, 540, -1, false)]
    public void A_place_off_every_screen_or_a_size_too_small_is_not_used(int x, int y, int w, int h, bool loads)
    {
        var prefs = new Preferences(new MemoryPreferenceStore());
        new WindowPlacement(x, y, w, h).Save(prefs);
        WindowPlacement? read = WindowPlacement.Load(prefs);
        Assert.Equal(loads, read != null);
        if (read is { } p) Assert.False(p.IsOnAnyScreen(OneScreen));
    }

    [Fact]
    public void A_damaged_entry_drops_the_stored_placement()
    {
        var prefs = new Preferences(new MemoryPreferenceStore());
        new WindowPlacement(300, 40, 540, 960).Save(prefs);
        prefs.SetString(WindowPlacement.WidthKey, "wide");
        Assert.Null(WindowPlacement.Load(prefs));
    }
}
