/*
 * Checks the two questions an OrbEntity answers from its tags: whether it is the player and
 * whether it is of a given type. Both look at the entity's tags and their ancestors, so the tests
 * build a tag tree, load it from the root and then spawn entities that carry tags from it. An
 * entity may have several tags, none, or null entries among them.
 */
using GearRun.Engine;
using GearRun.Libs.Entities;

namespace GearRun.Libs.Entities.Tests;

public class OrbEntityTests
{
    /// <summary>
    /// Adds the tags while the scene is being built, then steps once so that the entity has started
    /// before it is questioned. Each call loads the scene anew.
    /// </summary>
    private static T Spawn<T>(HeadlessHost host, params OrbEntityTag?[] tags) where T : OrbEntity, new()
    {
        T? entity = null;
        host.Load("Test", scene =>
        {
            entity = new SceneObject("E", scene).AddComponent<T>();
            entity.tags.AddRange(tags);
        });
        host.Step();
        return entity!;
    }

    [Fact]
    public void An_entity_without_tags_is_not_the_player_and_of_no_type()
    {
        using var host = new HeadlessHost();
        OrbEntityTag player = Tags.Make("Player", isPlayer: true);
        OrbEntity entity = Spawn<OrbEntity>(host);

        Assert.False(entity.IsPlayer);
        Assert.False(entity.IsOfType(player));
        // The cast picks the tag overload, since a bare null would fit the entity overload as
        // well.
        Assert.False(entity.IsOfType((OrbEntityTag?)null));
        // The argument has no tags, so there is no type to match, even for an entity that has one.
        Assert.False(Spawn<OrbEntity>(host, player).IsOfType(entity));
    }

    [Theory]
    [InlineData("root", true)]
    [InlineData("child", true)]
    [InlineData("grandchild", true)]
    [InlineData("other", false)]
    public void The_player_mark_is_inherited_from_any_ancestor(string tagged, bool isPlayer)
    {
        using var host = new HeadlessHost();
        OrbEntityTag grandchild = Tags.Make("grandchild");
        OrbEntityTag child = Tags.Make("child", children: grandchild);
        OrbEntityTag root = Tags.Make("root", isPlayer: true, children: child);
        OrbEntityTag other = Tags.Make("other");
        root.LoadReferencesIfReq();
        // Only root carries the player mark, so child and grandchild can get it solely through
        // their ancestors.
        OrbEntityTag tag = tagged switch { "root" => root, "child" => child, "grandchild" => grandchild, _ => other };

        // The leading null must be skipped and must not end the search.
        OrbEntity entity = Spawn<OrbEntity>(host, null, tag);

        Assert.Equal(isPlayer, entity.IsPlayer);
    }

    [Fact]
    public void Type_tests_look_up_the_tree_never_down()
    {
        using var host = new HeadlessHost();
        OrbEntityTag coin = Tags.Make("coin");
        OrbEntityTag item = Tags.Make("item", children: coin);
        OrbEntityTag character = Tags.Make("character");
        item.LoadReferencesIfReq();

        OrbEntity coinEntity = Spawn<OrbEntity>(host, coin);
        OrbEntity itemEntity = Spawn<OrbEntity>(host, item);
        // The matching tag comes last, behind an unrelated one and a null, so the search has to go
        // through the whole list.
        OrbEntity mixed = Spawn<OrbEntity>(host, character, null, item);

        Assert.True(coinEntity.IsOfType(item));
        Assert.True(coinEntity.IsOfType(coin));
        Assert.False(itemEntity.IsOfType(coin));
        // Comparing with an entity uses that entity's tags: coin has item as its ancestor, which
        // makes this true, while the reverse question fails.
        Assert.True(coinEntity.IsOfType(itemEntity));
        Assert.False(itemEntity.IsOfType(coinEntity));
        Assert.True(mixed.IsOfType(itemEntity));
    }
}
