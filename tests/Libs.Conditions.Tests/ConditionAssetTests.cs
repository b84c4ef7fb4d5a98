/*
 * Checks conditions that answer at once: assets that combine a list of entries, and single
 * conditions made by PredicateFactory from a callback or a predicate. The cases share one rule,
 * that whatever is absent counts as true, be it an entry, a predicate, a callback or the whole
 * list. Entries with preset answers stand in for a designer's, and their log shows which of them
 * were asked.
 */
using System.Collections;
using GearRun.Libs.Conditions;

namespace GearRun.Libs.Conditions.Tests;

public class ConditionAssetTests
{
    /// <summary>
    /// The first entry already settles the answer as false, yet 2 and 3 appear in the log:
    /// evaluation does not stop early, so entries with side effects still run.
    /// </summary>
    [Fact]
    public void A_condition_asset_asks_every_entry_and_answers_their_AND()
    {
        var log = new List<string>();
        var asset = new ConditionAsset();
        Assert.True(asset.Validate());
        asset.conditions!.AddRange([
            new FixedCondition { Id = "1", Answer = false, Log = log },
            null,
            new FixedCondition { Id = "2", Answer = true, Log = log },
            new FixedCondition { Id = "3", Answer = false, Log = log },
        ]);
        Assert.False(asset.Validate());
        Assert.Equal(["1", "2", "3"], log);
    }

    /// <summary>
    /// The list also starts with a null entry, so both kinds of absence are covered: no entry, and
    /// an entry that returns no predicate.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, -1, 1 }, true)]  // 1 true, 0 false, -1 no predicate handed back
    [InlineData(new[] { 1, -1, 0 }, false)]
    [InlineData(new[] { -1, -1 }, true)]
    public void A_complex_asset_ANDs_the_predicates_handed_back(int[] answers, bool expected)
    {
        var asset = new ConditionComplexAsset();
        asset.conditions!.Add(null);
        foreach (int a in answers) asset.conditions.Add(new FixedComplexCondition { Answer = a < 0 ? null : a == 1 });
        Assert.Equal(expected, asset.Validate());
    }

    [Fact]
    public void Clones_are_independent_copies_and_a_loaded_asset_without_a_list_still_answers()
    {
        var asset = new ConditionAsset { Name = "gate" };
        asset.conditions!.Add(new FixedCondition { Answer = true });
        var clone = (ConditionAsset)asset.GetClone();
        Assert.NotSame(asset, clone);
        Assert.Equal("gate", clone.Name);
        clone.conditions!.Add(new FixedCondition { Answer = false });
        Assert.True(asset.Validate());
        Assert.False(clone.Validate());

        asset.conditions = null; // as a content file without the list leaves it
        Assert.True(asset.Validate());
        // Start-up puts a list back in place of the null, and the clone below is taken after that.
        asset.OnStartAsset();
        Assert.NotNull(asset.conditions);
        Assert.NotNull(((ConditionAsset)asset.GetClone()).conditions);
    }

    /// <summary>
    /// The lambdas capture the variable and not its value, so flipping answer shows that the
    /// callbacks are asked anew on each Validate. Two calls with equal lambdas must still give
    /// separate objects.
    /// </summary>
    [Fact]
    public void Factory_conditions_wrap_callbacks_and_predicates_and_missing_ones_hold()
    {
        bool answer = false;
        ICondition byCallback = PredicateFactory.Get(() => answer);
        ICondition byPredicate = PredicateFactory.Get(new GamePredicate().And(() => answer));
        Assert.NotSame(byCallback, PredicateFactory.Get(() => answer));
        Assert.False(byCallback.Validate());
        Assert.False(byPredicate.Validate());
        answer = true;
        Assert.True(byCallback.Validate());
        Assert.True(byPredicate.Validate());
        Assert.True(PredicateFactory.Get((GamePredicateDelegate?)null).Validate());
        Assert.True(PredicateFactory.Get((GamePredicate?)null).Validate());
    }
}
