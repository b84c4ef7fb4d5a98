/*
 * Checks how CharacterEntity adds picked stats to its store, reports the changes through
 * OnStoreStats and feeds the static Score. Spawn loads a scene with one character and steps it
 * once, so the character has started before a test calls OnAddStats directly. Score is shared by
 * all characters and reset when one starts, so each test begins its count by spawning.
 */
using GearRun.Engine;
using GearRun.Libs.Entities;

namespace GearRun.Libs.Entities.Tests;

/// <summary>
/// Score is static, so this class shares a test collection with the pickup tests; xUnit does not
/// run classes of one collection in parallel, which keeps them from changing it under each other.
/// </summary>
[Collection(ScoreCollection.Name)]
public class CharacterEntityTests
{
    /// <summary>
    /// Stands for the source of the stats. Its Entity is null, so it fits only paths that pass the
    /// pickable along without looking into it.
    /// </summary>
    private sealed class FakePickable : IPickable
    {
        public OrbEntity Entity => null!;
        public Transform? PickableTransform => null;
        public bool CanPickMultipleTime => false;
        public bool Collected => true;
        public int CollectionTime => 1;
    }

    /// <summary>
    /// The store is filled while the scene is being built, before the step that starts the
    /// character. Entries may be null, and no entries at all gives an empty store.
    /// </summary>
    private static CharacterEntity Spawn(HeadlessHost host, params PickableStat?[] store)
    {
        CharacterEntity? c = null;
        host.Load("Test", scene =>
        {
            c = new SceneObject("Hero", scene).AddComponent<CharacterEntity>();
            c.store.AddRange(store);
        });
        host.Step();
        return c!;
    }

    /// <summary>
    /// Either name is enough: "Gold" fails but "MONEY" matches. The match covers the whole name, so
    /// "coins", "mycoin" and "coin " with its trailing space do not count.
    /// </summary>
    [Theory]
    [InlineData("coin", "gold", true)]
    [InlineData("Gold", "MONEY", true)]
    [InlineData("sCoRe", "points", true)]
    [InlineData("coins", "gold", false)]
    [InlineData("mycoin", "moneybag", false)]
    [InlineData("coin ", "Score2", false)]
    [InlineData("health", "health", false)]
    public void Only_a_whole_word_coin_money_or_score_in_any_case_feeds_the_score(string assetName, string statName, bool feeds)
    {
        using var host = new HeadlessHost();
        StatTag tag = Tags.Stat(assetName, statName);
        CharacterEntity hero = Spawn(host, new PickableStat(tag, 0));

        hero.OnAddStats([new PickableStat(tag, 5)], new FakePickable());

        Assert.Equal(feeds ? 5 : 0, CharacterEntity.Score);
        // The store grows by 5 in each case; the names decide only whether the score follows.
        Assert.True(hero.GetCurrentValueFromStore(tag, out int value));
        Assert.Equal(5, value);
    }

    [Fact]
    public void A_stat_tag_without_a_stat_name_never_feeds_the_score()
    {
        using var host = new HeadlessHost();
        // The asset name alone would match, so a score of 0 shows that a missing stat name rules
        // the tag out.
        StatTag tag = new() { Name = "coin", statName = null! };
        CharacterEntity hero = Spawn(host, new PickableStat(tag, 0));

        hero.OnAddStats([new PickableStat(tag, 3)], new FakePickable());

        Assert.Equal(0, CharacterEntity.Score);
    }

    [Fact]
    public void Stats_are_summed_per_store_entry_and_every_entry_reports_its_delta()
    {
        using var host = new HeadlessHost();
        StatTag coin = Tags.Stat("coin");
        StatTag power = Tags.Stat("power");
        StatTag unknown = Tags.Stat("unknown");
        CharacterEntity hero = Spawn(host, new PickableStat(coin, 10), null, new PickableStat(power, 1));
        var events = new List<(StatTag?, int)>();
        var pickable = new FakePickable();
        hero.OnStoreStats += (p, tag, delta) =>
        {
            Assert.Same(pickable, p);
            events.Add((tag, delta));
        };

        // The two coin stats add up to one delta of 2 + 3 = 5. The null is skipped, and unknown
        // has no store entry, so it is dropped without an event.
        hero.OnAddStats([new PickableStat(coin, 2), null, new PickableStat(unknown, 7), new PickableStat(coin, 3)], pickable);

        // There is one event per non-null store entry, in store order. Power received nothing and
        // still reports 0.
        Assert.Equal([(coin, 5), (power, 0)], events);
        Assert.Equal(5, CharacterEntity.Score);
        Assert.True(hero.GetCurrentValueFromStore(coin, out int coins));
        // The store keeps its starting 10 and reaches 15, while the score counts only the 5 that
        // were added.
        Assert.Equal(15, coins);
        Assert.False(hero.GetCurrentValueFromStore(unknown, out int none));
        Assert.Equal(0, none);
    }

    [Fact]
    public void An_empty_store_drops_the_stats_and_raises_nothing()
    {
        using var host = new HeadlessHost();
        StatTag coin = Tags.Stat("coin");
        CharacterEntity hero = Spawn(host);
        int raised = 0;
        hero.OnStoreStats += (_, _, _) => raised++;

        hero.OnAddStats([new PickableStat(coin, 2)], new FakePickable());

        Assert.Equal(0, raised);
        Assert.Equal(0, CharacterEntity.Score);
        Assert.False(hero.GetCurrentValueFromStore(coin, out _));
    }

    [Fact]
    public void With_duplicate_store_entries_the_last_one_is_read()
    {
        using var host = new HeadlessHost();
        StatTag gem = Tags.Stat("gem");
        // Both entries hold the same tag, with 1 first and 9 last; reading must return 9.
        CharacterEntity hero = Spawn(host, new PickableStat(gem, 1), new PickableStat(gem, 9));

        Assert.True(hero.GetCurrentValueFromStore(gem, out int value));
        Assert.Equal(9, value);
    }

    [Fact]
    public void Every_character_that_starts_resets_the_score()
    {
        using var host = new HeadlessHost();
        StatTag coin = Tags.Stat("coin");
        CharacterEntity hero = Spawn(host, new PickableStat(coin, 0));
        hero.OnAddStats([new PickableStat(coin, 4)], new FakePickable());
        Assert.Equal(4, CharacterEntity.Score);

        // Loads a new scene whose character has an empty store. Its start alone must bring the
        // score from 4 back to 0.
        Spawn(host);

        Assert.Equal(0, CharacterEntity.Score);
    }
}
