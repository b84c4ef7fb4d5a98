/*
 * Checks the wardrobe against the shipped levels, so a change to a price or to a look's pieces can
 * fail a test here. Some tests drive OwnedLooks directly on in-memory preferences, one clicks
 * through the panel in a loaded build, and one dresses the RunnerOutfit alone. Money moves in two
 * steps: buying lowers the running coin count and records the price as unpaid in the preferences,
 * and the Continue button later stores the lower count and clears the unpaid sum.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Items;
using GearRun.Game.Levels;
using GearRun.Game.Movement;
using GearRun.Game.Tests.Levels;
using GearRun.Game.Wardrobe;

namespace GearRun.Game.Tests.Wardrobe;

/// <summary>The shipped wardrobe: its looks, what buying costs and keeps, and the runner it dresses.</summary>
public class WardrobeTests
{
    /// <summary>
    /// Uses a fresh in-memory store on each call, so purchases in one test cannot reach another.
    /// </summary>
    private static Preferences WithCoins(int coins)
    {
        var prefs = new Preferences(new MemoryPreferenceStore());
        prefs.SetInt(FXUIController.CoinCountKey, coins);
        return prefs;
    }

    /// <summary>
    /// Takes the looks from the outfit in the loaded level, so the tests see the same list that the
    /// runner is dressed from.
    /// </summary>
    private static IReadOnlyList<RunnerLook> ShippedLooks(HeadlessHost host) => host.World.FindFirst<RunnerOutfit>()!.Looks;

    /// <summary>
    /// Single makes a renamed or doubled look fail here with an exception.
    /// </summary>
    private static RunnerLook Look(IReadOnlyList<RunnerLook> looks, string name) => looks.Single(l => l.Name == name);

    [Fact]
    public void At_least_six_looks_are_for_sale_and_the_first_is_affordable_after_about_two_won_levels_not_before()
    {
        int placed = 0;
        IReadOnlyList<RunnerLook> looks;
        using (HeadlessHost first = ShippedLevels.Load(1))
        {
            looks = ShippedLooks(first);
            placed += CoinsIn(first);
        }
        // The first host is already disposed at this point; only its coin count and its list of
        // looks are carried on.
        using (HeadlessHost second = ShippedLevels.Load(2)) placed += CoinsIn(second);

        Assert.True(looks.Count(l => !l.IsFree) >= 6);
        // The shop must offer both kinds: a look that only recolours the runner and one that adds
        // pieces.
        Assert.Contains(looks, l => l.Recolours.Count > 0 && l.Pieces.Count == 0);
        Assert.Contains(looks, l => l.Pieces.Count > 0);
        Assert.Single(looks, l => l.IsFree);
        int cheapest = looks.Where(l => !l.IsFree).Min(l => l.Price);
        const int startingCoins = 10;
        Assert.True(cheapest > startingCoins, $"the cheapest look ({cheapest}) is not bought with the first coins alone");
        // A player who takes three coins in four over the first two levels can buy it; one who takes half cannot yet.
        Assert.InRange(cheapest, startingCoins + placed / 2 + 1, startingCoins + placed * 3 / 4);
    }

    private static int CoinsIn(HeadlessHost host)
    {
        var coins = new List<CoinCollect>();
        // Coins that are switched off when the level loads count as placed too.
        host.World.FindAll(coins, includeInactive: true);
        return coins.Count;
    }

    [Fact]
    public void Buying_takes_the_price_once_keeps_the_look_and_wearing_needs_owning()
    {
        using HeadlessHost host = ShippedLevels.Load(1);
        IReadOnlyList<RunnerLook> looks = ShippedLooks(host);
        RunnerLook classic = Look(looks, "Classic"), sunset = Look(looks, "Sunset"), cap = Look(looks, "Cap");
        Preferences prefs = WithCoins(0);
        OwnedLooks owned = OwnedLooks.Load(prefs, looks);
        Assert.Same(classic, owned.Worn);
        Assert.True(owned.Owns(classic));

        // One coin short: the refusal must leave the count alone and write no owned list.
        int coins = sunset.Price - 1;
        Assert.Equal(LookPurchase.TooFewCoins, owned.Buy(sunset, ref coins, prefs));
        Assert.Equal(sunset.Price - 1, coins);
        Assert.False(prefs.HasKey(OwnedLooks.OwnedKey));
        Assert.False(owned.Wear(sunset, prefs));

        // Enough for the first look and one coin short of both. With prices of 30 and 40 that is
        // 69 coins, which leaves 39 after the first purchase, so the cap is refused.
        coins = sunset.Price + cap.Price - 1;
        Assert.Equal(LookPurchase.Bought, owned.Buy(sunset, ref coins, prefs));
        Assert.Equal(cap.Price - 1, coins);
        // Buying also puts the look on, without a call to Wear.
        Assert.Same(sunset, owned.Worn);
        Assert.Equal(LookPurchase.AlreadyOwned, owned.Buy(sunset, ref coins, prefs));
        Assert.Equal(LookPurchase.TooFewCoins, owned.Buy(cap, ref coins, prefs));
        Assert.Equal(cap.Price - 1, coins);
        Assert.True(owned.Wear(classic, prefs));

        // Loading again from the same preferences shows that ownership and the worn look were
        // stored, not just held in the first object.
        OwnedLooks again = OwnedLooks.Load(prefs, looks);
        Assert.True(again.Owns(sunset));
        Assert.False(again.Owns(cap));
        Assert.Same(classic, again.Worn);
        // Buy lowers only the caller's count, so the price stays on record here until the coins
        // are stored. One price is expected, as the second attempt to buy added nothing.
        Assert.Equal(sunset.Price, OwnedLooks.Unpaid(prefs));
    }

    [Theory]
    [InlineData("Sunset,Nope,,Cap", "Cap", "Cap", new[] { "Sunset", "Cap" })]
    [InlineData("Sunset", "Champion", "Classic", new[] { "Sunset" })]
    [InlineData("", "Gone", "Classic", new string[0])]
    public void Stored_looks_the_game_does_not_have_or_the_player_does_not_own_are_not_worn(string ownedText, string wornText, string worn, string[] bought)
    {
        using HeadlessHost host = ShippedLevels.Load(1);
        IReadOnlyList<RunnerLook> looks = ShippedLooks(host);
        var prefs = new Preferences(new MemoryPreferenceStore());
        // In the first row the unknown name and the gap between the commas are dropped and the
        // rest is kept. In the second, Champion is a real look but not an owned one, so the runner
        // falls back to Classic.
        prefs.SetString(OwnedLooks.OwnedKey, ownedText);
        prefs.SetString(OwnedLooks.WornKey, wornText);
        // A negative debt would hand out coins if it were subtracted, so it has to read back as 0.
        prefs.SetInt(OwnedLooks.UnpaidKey, -5);

        OwnedLooks owned = OwnedLooks.Load(prefs, looks);
        Assert.Equal(worn, owned.Worn!.Name);
        // The free look is owned without being stored, hence the added Classic. Both sides are
        // sorted, so the order of the looks does not matter.
        Assert.Equal(bought.Append("Classic").OrderBy(n => n), looks.Where(owned.Owns).Select(l => l.Name).OrderBy(n => n));
        Assert.Equal(0, OwnedLooks.Unpaid(prefs));
    }

    [Fact]
    public void A_look_bought_on_the_start_screen_stays_bought_and_paid_through_a_restart_and_the_coins_are_stored_by_continue()
    {
        Preferences prefs = WithCoins(100);
        using HeadlessHost host = ShippedLevels.LoadBuild(prefs);
        Assert.Equal("Level1", host.Scene.Name);
        RunnerLook sunset = Look(ShippedLooks(host), "Sunset");
        var runner = host.World.FindFirst<RunnerCharacterControl>()!;

        Transform camera = host.World.FindFirst<GameCamFollow>()!.Transform;
        Vector3 behind = camera.Position;
        Click(host, "WardrobeButton");
        Assert.True(host.World.FindFirst<WardrobePanel>()!.IsOpen);
        // A negative dot product means that the camera and the runner face towards each other.
        Assert.True(Vector3.Dot(camera.Forward, runner.Transform.Forward) < 0f, "the camera looks at the runner from the front");
        Click(host, "Card1");
        // Picking a card tries the look on before it is paid for; the action button then buys it.
        Assert.Same(sunset, host.World.FindFirst<RunnerOutfit>()!.Wearing);
        Click(host, "ActionButton");
        Click(host, "DoneButton");
        host.Step();
        Assert.True(Vector3.Distance(behind, camera.Position) < 0.01f, "closing puts the camera back behind the runner");
        Assert.False(runner.StartTapped, "presses on the wardrobe must not start the run");
        Assert.Equal(100 - sunset.Price, FXUIController.Instance!.CurrentCoinCount);
        // The stored count is still the full 100 while the display shows the reduced one; the
        // unpaid sum accounts for the difference.
        Assert.Equal(100, prefs.GetInt(FXUIController.CoinCountKey));

        LevelManagerV2.ReloadThisLevel();
        host.Step(3);
        Assert.Equal(100 - sunset.Price, FXUIController.Instance!.CurrentCoinCount);
        // The outfit is looked up again after the reload, and it must come up wearing the bought
        // look without another click.
        RunnerOutfit outfit = host.World.FindFirst<RunnerOutfit>()!;
        Assert.Same(sunset, outfit.Wearing);
        Assert.Contains(RenderersOf(outfit), r => r.SharedMaterial?.Name == "LookOrange");

        FXUIController.Instance!.DeclareLevelOver();
        host.Step(150);
        ShippedLevels.Click(host, FXUIController.Instance!.ContinueButton!);
        host.Step(2);
        Assert.Equal("Level2", host.Scene.Name);
        Assert.Equal(100 - sunset.Price, prefs.GetInt(FXUIController.CoinCountKey));
        // The debt must go once the reduced count is stored, or the price would be taken a second
        // time.
        Assert.False(prefs.HasKey(OwnedLooks.UnpaidKey));
        Assert.True(OwnedLooks.Load(prefs, ShippedLooks(host)).Owns(sunset));
    }

    [Fact]
    public void Pieces_go_on_the_bones_and_come_off_with_the_next_look_which_gives_the_runner_its_own_colours_back()
    {
        using HeadlessHost host = ShippedLevels.Load(1);
        RunnerOutfit outfit = host.World.FindFirst<RunnerOutfit>()!;
        IReadOnlyList<RunnerLook> looks = outfit.Looks;
        // Counted before dressing, as the baseline for pieces added and later removed.
        int own = RenderersOf(outfit).Count;

        RunnerLook champion = Look(looks, "Champion");
        outfit.Dress(champion);
        List<Renderer> dressed = RenderersOf(outfit);
        Assert.Equal(own + champion.Pieces.Count, dressed.Count);
        Assert.Equal(5, dressed.Count(r => r.SceneObject.Name == "LookPiece" && r.Transform.Parent!.SceneObject.Name == "Head"));
        Assert.Equal(1, dressed.Count(r => r.SceneObject.Name == "LookPiece" && r.Transform.Parent!.SceneObject.Name == "Chest"));
        Assert.Contains(dressed, r => r.SharedMaterial?.Name == "LookWhite");

        outfit.Dress(Look(looks, "Classic"));
        // A frame is run before counting, so that the removal of the old pieces has taken effect.
        host.Step();
        List<Renderer> plain = RenderersOf(outfit);
        Assert.Equal(own, plain.Count);
        Assert.DoesNotContain(plain, r => r.SharedMaterial?.Name is "LookWhite" or "GearRoyal");
    }

    /// <summary>
    /// Includes inactive renderers, so a piece that was merely hidden instead of removed would
    /// still raise the count.
    /// </summary>
    private static List<Renderer> RenderersOf(Component c)
    {
        var renderers = new List<Renderer>();
        c.GetComponentsInChildren(renderers, includeInactive: true);
        return renderers;
    }

    private static void Click(HeadlessHost host, string name) => ShippedLevels.Click(host, ShippedLevels.Named<UiButton>(host, name));
}
