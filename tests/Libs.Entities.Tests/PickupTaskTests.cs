/*
 * Runs each pickup task by calling OnEquip directly with a hero and an item, then checks what
 * changed in the scene. Make builds a small level with both objects and lets a test add its own
 * before the first frame. Tasks that work over time are followed by stepping the host at 0.1 s a
 * frame, and spawned copies are found by name among the scene's root objects.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Libs.Animation;
using GearRun.Libs.Entities;

namespace GearRun.Libs.Entities.Tests;

/// <summary>
/// xUnit runs the test classes of one collection one after another, so these tests do not overlap
/// with others that share it.
/// </summary>
[Collection(ScoreCollection.Name)]
public class PickupTaskTests
{
    private sealed class RecordingAnimationTask : IAnimationTask
    {
        /// <summary>
        /// Keeps the player's sequence state as it was at the moment of the call, because looking
        /// afterwards could not show whether the sequence ended before the task ran.
        /// </summary>
        public readonly List<(FAnimator Player, bool WasInSequence)> Runs = new();

        public void RunAnimTask(FAnimator animator, OnDoAnything? OnComplete)
        {
            Runs.Add((animator, animator.IsPlayingSequence));
            // The pickup task starts the animation without asking to be told when it ends.
            Assert.Null(OnComplete);
        }
    }

    private sealed class Level : IDisposable
    {
        /// <summary>
        /// The fields are filled in by Make, so a Level is only usable once it comes from there.
        /// </summary>
        public HeadlessHost Host = null!;
        public Pickable Item = null!;
        public CharacterEntity Hero = null!;

        public void Dispose() => Host.Dispose();
    }

    private static Level Make(Action<Scene, Level>? build = null)
    {
        var level = new Level { Host = new HeadlessHost(delta: 0.1f) };
        level.Host.Load("Test", scene =>
        {
            level.Item = new SceneObject("Item", scene).AddComponent<Pickable>();
            level.Hero = new SceneObject("Hero", scene).AddComponent<CharacterEntity>();
            // Runs while the scene is loading, after the item and hero exist, so a test can attach
            // parts to them.
            build?.Invoke(scene, level);
        });
        // One frame passes before the test body starts, so the objects have been through their
        // first update.
        level.Host.Step();
        return level;
    }

    /// <summary>
    /// Finds the first root object with the template's name that is not the template itself. A copy
    /// that was renamed or placed under a parent is not found, and the method throws.
    /// </summary>
    private static SceneObject CopyOf(Scene scene, SceneObject template)
    {
        for (int i = 0; i < scene.RootCount; i++)
        {
            SceneObject root = scene.GetRoot(i);
            if (root != template && root.Name == template.Name) return root;
        }
        throw new InvalidOperationException($"No copy of {template.Name}.");
    }

    private static BodyRenderer Part(SceneObject owner, string name, bool active = true)
    {
        var part = new SceneObject(name, owner.Scene);
        part.Transform.SetParent(owner.Transform);
        // The active state is set before the renderer is added, so an inactive part never has a
        // live renderer.
        part.SetActive(active);
        return part.AddComponent<BodyRenderer>();
    }

    [Fact]
    public void Visuals_change_on_parts_whose_name_contains_the_first_matching_description()
    {
        var gold = new MaterialAsset { Name = "Gold" };
        var glass = new MaterialAsset { Name = "Glass" };
        BodyRenderer helmet = null!, helmetStrap = null!, leftArm = null!, boots = null!, hidden = null!;
        using Level level = Make((_, l) =>
        {
            helmet = Part(l.Hero.SceneObject, "Hero_Helmet");
            helmetStrap = Part(l.Hero.SceneObject, "helmet_strap");
            leftArm = Part(l.Hero.SceneObject, "LeftArm");
            boots = Part(l.Hero.SceneObject, "Boots");
            hidden = Part(l.Hero.SceneObject, "Helmet_Spare", active: false);
            boots.SharedMaterial = glass;
        });
        var task = new ChangeVisualByName { tryChangeOnAbsorbable = true };
        // Order matters: Helm also matches both helmet parts, but Helmet comes first and wins, so
        // they turn gold and not glass. The null entry has to be passed over.
        task.visualsDescs.AddRange([
            null,
            new BodyPartVisual { pName = "Helmet", mat = gold },
            new BodyPartVisual { pName = "Arm", visible = false, changeMaterial = false },
            new BodyPartVisual { pName = "Helm", mat = glass },
        ]);

        task.OnEquip(level.Hero, level.Item);

        Assert.Same(gold, helmet.SharedMaterial);       // as written
        Assert.Same(gold, helmetStrap.SharedMaterial);  // lower-cased
        Assert.False(leftArm.Enabled);
        // With changeMaterial off, the description hides the arm and leaves its material as it
        // was.
        Assert.Null(leftArm.SharedMaterial);
        Assert.Same(glass, boots.SharedMaterial);       // no description matches
        Assert.Null(hidden.SharedMaterial);             // inactive parts are left alone
    }

    [Fact]
    public void Visuals_change_only_on_the_sides_asked_for()
    {
        var gold = new MaterialAsset { Name = "Gold" };
        BodyRenderer heroBody = null!, itemBody = null!;
        using Level level = Make((_, l) =>
        {
            heroBody = Part(l.Hero.SceneObject, "Body");
            itemBody = l.Item.SceneObject.AddComponent<BodyRenderer>();
        });
        // Only the pickable side is switched on, so the hero's body must keep its empty material
        // although the same description is offered.
        var task = new ChangeVisualByName { tryChangeOnPickable = true };
        task.visualsDescs.Add(new BodyPartVisual { pName = "" , mat = gold });

        task.OnEquip(level.Hero, level.Item);

        Assert.Null(heroBody.SharedMaterial);
        Assert.Same(gold, itemBody.SharedMaterial);
    }

    [Fact]
    public void The_animation_task_ends_each_sides_sequence_and_runs_its_task_there()
    {
        FAnimator heroPlayer = null!;
        using Level level = Make((scene, l) =>
        {
            var model = new SceneObject("Model", scene);
            // The player sits on a child of the hero, so the task has to search below the hero's
            // own object to find it.
            model.Transform.SetParent(l.Hero.Transform);
            model.AddComponent<BoneAnimator>();
            heroPlayer = model.AddComponent<FAnimator>();
        });
        var onHero = new RecordingAnimationTask();
        var onItem = new RecordingAnimationTask();
        // This sequence cannot finish by itself, so the false recorded below shows that the pickup
        // task ended it before running its own.
        heroPlayer.RunAnimationTask(new PlaySequence { animationSequence = [new NeverCompletes()] }, null);
        Assert.True(heroPlayer.IsPlayingSequence);
        var task = new RunAnimationTask { absorbableAnimationTask = onHero, pickableAnimationTask = onItem };

        task.OnEquip(level.Hero, level.Item);

        Assert.Equal([(heroPlayer, false)], onHero.Runs);
        Assert.Empty(onItem.Runs); // the item has no player
    }

    /// <summary>An animation task that never reports completion, so a sequence holding it keeps the player.</summary>
    private sealed class NeverCompletes : IAnimationTask
    {
        public void RunAnimTask(FAnimator animator, OnDoAnything? OnComplete)
        {
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Effects_appear_at_the_pickable_and_are_destroyed_or_hidden_later(bool destroy)
    {
        SceneObject template = null!;
        using Level level = Make((scene, l) =>
        {
            template = new SceneObject("Sparkle", scene);
            template.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
            template.SetActive(false);
            l.Item.Transform.Position = new Vector3(3, 0, 5);
            var parent = new SceneObject("Shelf", scene);
            l.Item.Transform.SetParent(parent.Transform);
            // Moving the shelf after the item is attached makes world and local positions differ:
            // the item is at (3, 0, 5) locally and (4, 1, 6) in the world. A copy placed by the
            // local position would fail.
            parent.Transform.Position = new Vector3(1, 1, 1);
        });
        template.SetActive(true);
        // At 0.1 s a frame the 0.25 s delay has run out by the third frame, so the four frames
        // stepped below are enough.
        var task = new ShowVFXAndFollowAbsorbable { destroy = destroy, destroyOrHideAfter = 0.25f };
        // The null entry must be skipped without stopping the effect after it.
        task.vfxList.AddRange([null, template]);

        task.OnEquip(level.Hero, level.Item);
        SceneObject copy = CopyOf(level.Host.Scene, template);

        Assert.Null(copy.Parent);
        Assert.Equal(level.Item.Transform.Position, copy.Transform.Position);
        Assert.Equal(template.Transform.Rotation, copy.Transform.Rotation);
        level.Host.Step(4);
        Assert.Equal(destroy, copy.IsDestroyed);
        // Holds for both rows: the copy is either destroyed or still there but switched off.
        Assert.False(copy.ActiveSelf && !copy.IsDestroyed);
        Assert.False(level.Item.SceneObject.ActiveSelf); // not following: hidden at once
    }

    [Fact]
    public void The_pickable_follows_an_absorber_that_runs_away_until_it_catches_up()
    {
        using Level level = Make();
        level.Item.Transform.Position = Vector3.Zero;
        level.Item.Transform.LocalScale = Vector3.One;
        level.Hero.Transform.Position = new Vector3(0, 0, 3);
        // A speed of 10 covers 1 unit in a 0.1 s frame, while the hero moves 1.5. The gap of 3
        // therefore grows by about half a unit a frame, and the item cannot arrive during the
        // loop.
        var task = new ShowVFXAndFollowAbsorbable { followTween = true, scaleTween = true, followSpeed = 10f, scaleDownSpeed = 1f };

        task.OnEquip(level.Hero, level.Item);
        for (int i = 0; i < 5; i++)
        {
            level.Hero.Transform.Position += new Vector3(0, 0, 1.5f); // faster than the follow speed
            level.Host.Step();
            Assert.True(level.Item.SceneObject.ActiveSelf);
        }
        Assert.True(level.Item.Transform.LocalScale.X < 1f);
        // The hero now stands still. The gap is about 5.5 units (3 + 7.5 - 5), which 8 frames at 1
        // unit each can close.
        level.Host.Step(8);

        Assert.False(level.Item.SceneObject.ActiveSelf);
        Assert.True(Vector3.Distance(level.Item.Transform.Position, level.Hero.Transform.Position) <= ShowVFXAndFollowAbsorbable.ArrivalDistance);
    }

    [Fact]
    public void A_particle_copy_is_left_at_the_pickable_plus_the_offset()
    {
        SceneObject template = null!;
        using Level level = Make((scene, l) =>
        {
            template = new SceneObject("Puff", scene);
            l.Item.Transform.Position = new Vector3(2, 0, 4);
        });
        var task = new SpawnParticleOnPickable { particle = template, spawnPositionOffset = new Vector3(0, 1, 0) };

        task.OnEquip(level.Hero, level.Item);
        // Ten seconds of frames show that the task leaves the copy in place and does not remove it
        // after a delay.
        level.Host.Step(100);

        SceneObject copy = CopyOf(level.Host.Scene, template);
        Assert.Equal(new Vector3(2, 1, 4), copy.Transform.Position);
        Assert.False(copy.IsDestroyed);
    }
}
