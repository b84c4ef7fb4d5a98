/*
 * Checks how OrbEntityTag derives parents and ancestor lists from the child lists, and how it
 * refuses trees that are too deep or run in a circle. A test wires up tags, calls
 * LoadReferencesIfReq or LoadParentTree, then reads ParentTag, ParentTree and ChildTags. Each
 * refusal logs an error, which TreeErrors counts in the host's log, so the host is created before
 * the tags.
 */
using GearRun.Engine;
using GearRun.Libs.Entities;

namespace GearRun.Libs.Entities.Tests;

public class OrbEntityTagTests
{
    /// <summary>
    /// Matches the start of the line, because the name of the refused tag follows the fixed text.
    /// </summary>
    private static int TreeErrors(HeadlessHost host)
        => host.LogLines.Count(l => l.Level == LogLevel.Error && l.Text.StartsWith(OrbEntityTag.TreeErrorText, StringComparison.Ordinal));

    [Fact]
    public void Children_learn_their_parent_and_all_ancestors_in_order()
    {
        using var host = new HeadlessHost();
        OrbEntityTag grandchild = Tags.Make("Grandchild");
        OrbEntityTag child = Tags.Make("Child", children: [null, grandchild]);
        OrbEntityTag root = Tags.Make("Root", children: child);
        root.LoadReferencesIfReq();

        Assert.Same(child, grandchild.ParentTag);
        // The ancestor list runs from the nearest to the farthest: the parent comes first and the
        // root last.
        Assert.Equal([child, root], grandchild.ParentTree);
        Assert.Empty(root.ParentTree);
        // The null child is stepped over and keeps its place in the list.
        Assert.Null(child.ChildTags[0]);
    }

    [Theory]
    [InlineData(40, false)]
    [InlineData(41, true)]
    public void A_chain_deeper_than_forty_ancestors_cuts_the_deepest_tag_loose(int ancestors, bool rejected)
    {
        using var host = new HeadlessHost();
        // The chain runs from the root to the deepest tag, so the leaf is last and has the given
        // number of ancestors. Forty is still accepted; 41 gives one error.
        List<OrbEntityTag> chain = Tags.Chain(ancestors);
        OrbEntityTag leaf = chain[^1];

        Assert.Equal(rejected ? 1 : 0, TreeErrors(host));
        if (rejected)
        {
            Assert.Contains(host.LogLines, l => l.Text == OrbEntityTag.TreeErrorText + leaf.Name);
            Assert.Null(leaf.ParentTag);
            Assert.Empty(leaf.ParentTree);
        }
        else
        {
            Assert.Equal(40, leaf.ParentTree.Count);
            // The root closes the ancestor list, which shows that the accepted chain was not cut
            // short.
            Assert.Same(chain[0], leaf.ParentTree[^1]);
        }
    }

    [Fact]
    public void A_rejected_tag_also_loses_its_children()
    {
        using var host = new HeadlessHost();
        // The last tag of this chain sits exactly at the limit, so tooDeep would have 41 ancestors
        // and deeper 42.
        List<OrbEntityTag> chain = Tags.Chain(40);
        OrbEntityTag tooDeep = Tags.Make("TooDeep");
        OrbEntityTag deeper = Tags.Make("Deeper");
        tooDeep.childTags.Add(deeper);
        chain[^1].childTags.Add(tooDeep);
        // The new links are made in the child lists only; loading again from the root is what
        // brings them into the parent data.
        chain[0].LoadReferencesIfReq();

        // Children load first, so both the 41st and the 42nd level report and are cut loose.
        Assert.Equal(2, TreeErrors(host));
        Assert.Empty(tooDeep.ChildTags);
        Assert.Null(tooDeep.ParentTag);
        Assert.Empty(deeper.ParentTree);
    }

    [Fact]
    public void Stored_parents_that_name_each_other_are_rejected()
    {
        using var host = new HeadlessHost();
        OrbEntityTag a = Tags.Make("A");
        OrbEntityTag b = Tags.Make("B");
        // The stored parents are set directly and no child list is involved, so only the walk
        // upwards can find the circle.
        a.parentTag = b;
        b.parentTag = a;

        // Starting at A, the walk goes to B and comes back to A. It has to end with one error and
        // leave A without a parent.
        a.LoadParentTree();

        Assert.Equal(1, TreeErrors(host));
        Assert.Null(a.ParentTag);
        Assert.Empty(a.ParentTree);
    }

    /// <summary>
    /// The shapes are a tag that lists itself, two that list each other, and three in a ring. In
    /// all of them, loading starts at A.
    /// </summary>
    public static TheoryData<string> ChildCycles => new() { "self", "pair", "triangle" };

    [Theory]
    [MemberData(nameof(ChildCycles))]
    public void A_cycle_among_child_lists_is_refused_with_the_error_and_the_rest_stays_a_tree(string shape)
    {
        using var host = new HeadlessHost();
        OrbEntityTag a = Tags.Make("A");
        OrbEntityTag b = Tags.Make("B");
        OrbEntityTag c = Tags.Make("C");
        switch (shape)
        {
            case "self":
                a.childTags.Add(a);
                break;
            case "pair":
                a.childTags.Add(b);
                b.childTags.Add(a);
                break;
            default:
                a.childTags.Add(b);
                b.childTags.Add(c);
                c.childTags.Add(a);
                break;
        }

        a.LoadReferencesIfReq();

        Assert.Equal(1, TreeErrors(host));
        Assert.Null(a.ParentTag);
        Assert.Empty(a.ParentTree);
        if (shape == "triangle")
        {
            // The links from A to B and from B to C survive; only the one leading back to A is
            // refused.
            Assert.Equal([b, a], c.ParentTree);
            // The refused entry becomes null and is not removed, so the list keeps its length of
            // one.
            Assert.Equal([null], c.ChildTags);
        }
        // Loading again finds a tree: nothing more to refuse.
        a.LoadReferencesIfReq();
        Assert.Equal(1, TreeErrors(host));
    }
}
