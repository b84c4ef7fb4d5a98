/*
 * Checks the path of a pickup: something enters a Pickable, its entity and tags are looked up, the
 * allowed tags are compared, and the absorber receives the stats, then the tasks run, then OnEquip
 * is raised. Most tests build a Level with one item and one hero and call OnSomethingEntered
 * directly; one lets the physics trigger do it. Score, the recorded task names, the event count
 * and the item's active state show how far a pickup went.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Libs.Entities;

namespace GearRun.Libs.Entities.Tests;

[Collection(ScoreCollection.Name)]
public class PickableTests
{
    /// <summary>
    /// Writes its name into a list shared with the test, so the order of tasks and events can be
    /// compared. It can be told to throw, to show what a failing task stops.
    /// </summary>
    private sealed class Recorder : IPickableTask
    {
        public readonly List<string> Log;
        private readonly string _name;
        private readonly bool _fail;

        public Recorder(List<string> log, string name, bool fail = false)
        {
            Log = log;
            _name = name;
            _fail = fail;
        }

        public void OnEquip(IAbsorbable absorber, IPickable pickable)
        {
            // Logged before the throw, so a failing task still leaves a trace that it was reached.
            Log.Add(_name);
            if (_fail) throw new InvalidOperationException("BUG! " + _name + " has no bone registry.");
        }
    }

    private sealed class Level
    {
        public HeadlessHost Host = null!;
        public Pickable Item = null!;
        public CharacterEntity Hero = null!;
    }

    /// <summary>
    /// Builds the scene and steps it once, so item and hero have started when it returns. setUp
    /// runs before that step, which lets a test set values that the start may still change. With
    /// rethrow false, exceptions end up in the host's log and do not reach the test.
    /// </summary>
    private static Level Make(Action<Pickable>? setUp = null, bool rethrow = true, params OrbEntityTag?[] heroTags)
    {
        var level = new Level { Host = new HeadlessHost(delta: 0.05f, rethrowExceptions: rethrow) };
        level.Host.Load("Test", scene =>
        {
            level.Item = new SceneObject("Item", scene).AddComponent<Pickable>();
            setUp?.Invoke(level.Item);
            level.Hero = new SceneObject("Hero", scene).AddComponent<CharacterEntity>();
            level.Hero.tags.AddRange(heroTags);
        });
        level.Host.Step();
        return level;
    }

    /// <summary>
    /// Names the allowed list, the tag that enters and whether it is picked. An empty list or one
    /// with only nulls lets anything tagged in, but a null beside a real tag does not: "other" is
    /// refused there. A grandchild is refused although parent is among its ancestors, since only
    /// one level counts.
    /// </summary>
    public static TheoryData<string, string, bool> Filters => new()
    {
        { "none", "grandchild", true },
        { "parent", "parent", true },
        { "parent", "child", true },
        { "parent", "grandchild", false },
        { "parent", "other", false },
        { "all missing", "other", true },
        { "missing and parent", "other", false },
        { "missing and parent", "child", true },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Allowed_tags_let_in_themselves_and_their_direct_children_only(string allowed, string entering, bool picked)
    {
        OrbEntityTag grandchild = Tags.Make("grandchild");
        OrbEntityTag child = Tags.Make("child", children: grandchild);
        OrbEntityTag parent = Tags.Make("parent", children: child);
        OrbEntityTag other = Tags.Make("other");
        parent.LoadReferencesIfReq();
        OrbEntityTag?[] allowedTags = allowed switch
        {
            "none" => [],
            "parent" => [parent],
            "all missing" => [null, null],
            _ => [null, parent],
        };
        OrbEntityTag tag = entering switch { "parent" => parent, "child" => child, "grandchild" => grandchild, _ => other };
        // The null in front of the hero's real tag shows that missing tags are passed over on the
        // entering side too.
        Level level = Make(p => p.allowableTagsToInteract.AddRange(allowedTags), heroTags: [null, tag]);

        level.Item.OnSomethingEntered(level.Hero.SceneObject);

        Assert.Equal(picked, level.Item.Collected);
        level.Host.Dispose();
    }

    [Fact]
    public void Running_into_the_trigger_volume_picks_the_item_once()
    {
        using var host = new HeadlessHost();
        Pickable item = null!;
        CharacterEntity hero = null!;
        host.Load("Track", scene =>
        {
            var itemObject = new SceneObject("Item", scene);
            // The hero starts at the origin, so the item lies 3 units ahead on its path.
            itemObject.Transform.Position = new Vector3(0, 0, 3);
            itemObject.AddComponent<SphereCollider>().IsTrigger = true;
            item = itemObject.AddComponent<Pickable>();

            var heroObject = new SceneObject("Hero", scene);
            hero = heroObject.AddComponent<CharacterEntity>();
            hero.tags.Add(Tags.Make("hero"));
            heroObject.AddComponent<RigidBody>().IsKinematic = true;
            var body = new SceneObject("Body", scene);
            // The collider sits on a child while the entity is on the parent, so the pickup must
            // search upwards from what touched the trigger.
            body.Transform.SetParent(heroObject.Transform, keepWorldPose: false);
            body.AddComponent<BoxCollider>();
        });
        var picks = new List<int>();
        item.OnEquip += (_, _, count) => picks.Add(count);

        // Sixty steps of 0.1 move the hero 6 units, through the item at 3 and out on the other
        // side, so a repeated pick would be recorded.
        for (int i = 0; i < 60; i++)
        {
            hero.Transform.Position += new Vector3(0, 0, 0.1f);
            host.Step();
        }

        Assert.Equal([1], picks);
        Assert.True(item.Collected);
    }

    [Fact]
    public void A_pickup_gives_stats_runs_tasks_in_order_raises_the_event_and_is_taken_once()
    {
        var log = new List<string>();
        StatTag coin = Tags.Stat("coin");
        Level level = Make(p =>
        {
            p.canPickMultipleTimes = true; // cleared when the pickable starts
            // Two stats with the same tag add up, which gives the score of 5 checked below.
            p.statsToAdd.AddRange([new PickableStat(coin, 2), new PickableStat(coin, 3)]);
            p.tasksOnEquip.AddRange([new Recorder(log, "first"), null, new Recorder(log, "second")]);
        }, heroTags: Tags.Make("hero"));
        // The store needs an entry for coin, as stats without one are dropped and would not reach
        // the score.
        level.Hero.store.Add(new PickableStat(coin, 0));
        level.Item.OnEquip += (absorber, pickable, count) => log.Add($"event {count} {absorber.Entity.Name} {pickable.Entity.Name}");

        level.Item.OnSomethingEntered(level.Hero.SceneObject);
        // The second entry must change nothing: the log, the score and the collection count all
        // stay at one pickup.
        level.Item.OnSomethingEntered(level.Hero.SceneObject);

        Assert.Equal(["first", "second", "event 1 Hero Item"], log);
        Assert.Equal(5, CharacterEntity.Score);
        Assert.Equal(1, level.Item.CollectionTime);
        Assert.False(level.Item.CanPickMultipleTime);
        // Twenty steps of 0.05 are one second, time enough for a hide to show if one had been
        // started.
        level.Host.Step(20);
        Assert.True(level.Item.SceneObject.ActiveSelf); // hiding is off
        level.Host.Dispose();
    }

    [Fact]
    public void An_entity_that_cannot_absorb_uses_up_the_pick_without_effect()
    {
        var log = new List<string>();
        Level level = Make(p => p.tasksOnEquip.Add(new Recorder(log, "task")));
        SceneObject rock = null!;
        OrbEntity entity = null!;
        // The objects below are created without naming a scene, so the level's world has to be the
        // current one.
        level.Host.World.MakeCurrent();
        rock = new SceneObject("Rock");
        var collider = new SceneObject("RockCollider");
        collider.Transform.SetParent(rock.Transform);
        // A plain OrbEntity is no absorber. The pick is still counted, but neither the task nor
        // the event follows.
        entity = rock.AddComponent<OrbEntity>();
        entity.tags.Add(Tags.Make("rock"));
        int events = 0;
        level.Item.OnEquip += (_, _, _) => events++;

        level.Item.OnSomethingEntered(collider); // the entity is found on the collider's parent

        Assert.True(level.Item.Collected);
        Assert.Equal(1, level.Item.CollectionTime);
        Assert.Empty(log);
        Assert.Equal(0, events);
        // The hero could absorb, but the item is already used up, so the task stays unrun.
        level.Item.OnSomethingEntered(level.Hero.SceneObject);
        Assert.Empty(log);
        level.Host.Dispose();
    }

    [Fact]
    public void Something_without_an_entity_or_tags_is_ignored()
    {
        Level level = Make();
        level.Host.World.MakeCurrent();

        // The wall has no entity and the hero no tags; both are turned away before the pick is
        // counted, so the item stays available.
        level.Item.OnSomethingEntered(new SceneObject("Wall"));
        level.Item.OnSomethingEntered(level.Hero.SceneObject); // the hero has no tags

        Assert.False(level.Item.Collected);
        level.Host.Dispose();
    }

    [Fact]
    public void A_failing_task_ends_the_pickup_there_and_nothing_is_rolled_back()
    {
        var log = new List<string>();
        Level level = Make(p =>
        {
            // Hiding is on so that the active object at the end proves the failure came before the
            // hide was started.
            p.OnEquipHideFeatureEnabled = true;
            p.tasksOnEquip.AddRange([new Recorder(log, "first"), new Recorder(log, "broken", fail: true), new Recorder(log, "third")]);
        }, rethrow: false, heroTags: Tags.Make("hero"));
        int events = 0;
        level.Item.OnEquip += (_, _, _) => events++;

        level.Item.OnSomethingEntered(level.Hero.SceneObject);
        level.Host.Step(20);

        // The third task and the event never come, but Collected and the count, set before the
        // tasks, keep their values.
        Assert.Equal(["first", "broken"], log);
        Assert.Equal(0, events);
        Assert.True(level.Item.Collected);
        Assert.Equal(1, level.Item.CollectionTime);
        Assert.True(level.Item.SceneObject.ActiveSelf);
        // The exception is not lost: its message has to appear in the log as an error.
        Assert.Contains(level.Host.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("BUG! broken"));
        level.Host.Dispose();
    }

    [Fact]
    public void With_hiding_on_the_object_hides_after_its_delay_and_stays_hidden()
    {
        Level level = Make(p =>
        {
            p.OnEquipHideFeatureEnabled = true;
            // At 0.05 per step, the first step leaves the object visible, and after three, at
            // 0.15, the delay has passed and it is hidden.
            p.hideInTime = 0.1f;
            p.reAppearTime = 0.2f;
        }, heroTags: Tags.Make("hero"));

        level.Item.OnSomethingEntered(level.Hero.SceneObject);
        level.Host.Step();
        Assert.True(level.Item.SceneObject.ActiveSelf);
        level.Host.Step(2);
        Assert.False(level.Item.SceneObject.ActiveSelf);
        // One more second is well beyond the reAppearTime of 0.2, and the object still has to be
        // hidden.
        level.Host.Step(20);
        Assert.False(level.Item.SceneObject.ActiveSelf);
        level.Host.Dispose();
    }
}
