using GearRun.Libs.Conditions;

namespace GearRun.Libs.Conditions.Tests;

public class GamePredicateTests
{
    /// <summary>
    /// The and-list and the or-list as letters: "" absent, otherwise one callback per letter (T true, F false, N a
    /// missing callback, which is passed over: a list of missing callbacks only is a present, empty list).
    /// Calls lists the callbacks invoked, as and0, or1 and so on.
    /// </summary>
    [Theory]
    [InlineData("", "", true, "")]
    [InlineData("N", "N", true, "")]
    [InlineData("T", "F", true, "and0 or0")]
    [InlineData("F", "F", false, "and0 or0")]
    [InlineData("F", "T", true, "and0 or0")]
    [InlineData("T", "FT", true, "and0 or0 or1")]   // the or-list runs even though A already holds
    [InlineData("FT", "", false, "and0")]            // AND stops at the first false
    [InlineData("", "TT", true, "or0")]              // OR stops at the first true
    [InlineData("TF", "", false, "and0 and1")]
    [InlineData("NT", "", true, "and1")]             // a missing callback is passed over
    [InlineData("N", "", true, "")]
    [InlineData("", "N", false, "")]
    [InlineData("", "NT", true, "or1")]
    public void Validate_follows_the_truth_table(string and, string or, bool expected, string calls)
    {
        var log = new List<string>();
        var p = new GamePredicate(null, null);
        Fill(p.And, and, "and", log);
        Fill(p.Or, or, "or", log);
        Assert.Equal(expected, p.Validate());
        Assert.Equal(calls, string.Join(" ", log));
    }

    [Fact]
    public void RemoveAllConditions_makes_both_lists_absent_again_and_calls_chain()
    {
        var p = new GamePredicate();
        Assert.Same(p, p.And(() => false).Or(() => false));
        Assert.False(p.Validate());
        Assert.Same(p, p.RemoveAllConditions());
        Assert.True(p.Validate());
        p.Or(() => false);
        Assert.False(p.Validate());
    }

    private static void Fill(Func<GamePredicateDelegate?, GamePredicate> add, string letters, string name, List<string> log)
    {
        for (int i = 0; i < letters.Length; i++)
        {
            string id = $"{name}{i}";
            char c = letters[i];
            add(c == 'N' ? null : () => { log.Add(id); return c == 'T'; });
        }
    }
}
