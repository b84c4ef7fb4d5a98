/*
 * Checks what happens when a body touches something collectable. The coin test runs the player of
 * an ObstacleCourse past three coins and expects just the one in its path to be taken and counted.
 * The walker tests use a small scene of their own, where a body goes back and forth between two
 * points until a character entity touches it, and follow its clip, position and flags over counted
 * steps. Those counts depend on the 0.02 s step and the clip lengths, so a change to either means
 * working them out again.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Items;
using GearRun.Libs.Animation;
using GearRun.Libs.Entities;

namespace GearRun.Game.Tests.Obstacles;

public class CoinAndWalkerTests
{
    /// <summary>
    /// The disc is a trigger, so it reports contact without stopping what passes through. Its
    /// radius of 0.5 and the player's capsule radius of 0.4 meet within 0.9 sideways: the coin at x
    /// = 0 is reached, the one at x = 4 is not.
    /// </summary>
    private static SceneObject Coin(Scene s, string name, Vector3 at)
    {
        var coin = new SceneObject(name, s);
        coin.Transform.Position = at;
        SphereCollider disc = coin.AddComponent<SphereCollider>();
        disc.IsTrigger = true;
        disc.Radius = 0.5f;
        coin.AddComponent<CoinCollect>();
        return coin;
    }

    [Fact]
    public void The_runner_takes_the_coins_in_its_lane_into_the_coin_box_and_a_loose_body_takes_none()
    {
        SceneObject ahead = null!, aside = null!, underItem = null!;
        using var course = new ObstacleCourse(s =>
        {
            ahead = Coin(s, "Coin1", new Vector3(0, 1, 6));
            aside = Coin(s, "Coin2", new Vector3(4, 1, 6));
            underItem = Coin(s, "Coin3", new Vector3(-4, 1, 3));
            var item = new SceneObject("DroppedItem", s) { Layer = GameLayerNames.Layer("LooseGear") };
            item.Transform.Position = new Vector3(-4, 3, 3);
            item.AddComponent<SphereCollider>().Radius = 0.3f;
            item.AddComponent<RigidBody>();
        });
        int before = course.Hud.CurrentCoinCount;
        course.StartRunning();
        course.RunPast(10f);
        course.Host.Step(60);
        Assert.False(ahead.ActiveSelf);
        Assert.True(aside.ActiveSelf);
        Assert.True(underItem.ActiveSelf); // the falling item passed through it
        Assert.Equal(before + 1, course.Hud.CurrentCoinCount);
    }

    /// <summary>
    /// Body starts on A and has 4 units to go to B at speed 4, which takes 1 s or 50 steps one way.
    /// The mover sits on the root, while the animator and the pickable sit on the child it moves;
    /// Pickable stays null when the scene is built without one.
    /// </summary>
    private sealed class Walker : IDisposable
    {
        public readonly HeadlessHost Host = new HeadlessHost(delta: 0.02f).WithGameLayers();
        public MoveablePickable Mover = null!;
        public Pickable? Pickable;
        public FAnimator Animator = null!;
        public Transform Body = null!;
        public readonly MotionClip Idle = new() { Name = "Idle", Length = 1f, Loop = true };
        public readonly MotionClip Walk = new() { Name = "Walk", Length = 1f, Loop = true };
        public readonly MotionClip Hit = new() { Name = "Hit", Length = 0.3f };

        public Walker(bool withPickable)
        {
            Host.Load("Walker", s =>
            {
                var root = new SceneObject("Walker", s);
                var a = new SceneObject("A", s) { Transform = { Position = new Vector3(-2, 0, 0) } };
                var b = new SceneObject("B", s) { Transform = { Position = new Vector3(2, 0, 0) } };
                var body = new SceneObject("Body", s);
                body.Transform.SetParent(root.Transform, false);
                body.Transform.Position = new Vector3(-2, 0, 0);
                Body = body.Transform;
                body.AddComponent<BoneAnimator>();
                Animator = body.AddComponent<FAnimator>();
                if (withPickable)
                {
                    SphereCollider reach = body.AddComponent<SphereCollider>();
                    reach.IsTrigger = true;
                    reach.Radius = 0.5f;
                    Pickable = body.AddComponent<Pickable>();
                }
                Mover = root.AddComponent<MoveablePickable>()
                    .With("startPt", a.Transform).With("endPt", b.Transform).With("moverTr", body.Transform)
                    .With("moveSpeed", 4f).With("idleClip", Idle).With("walkClip", Walk).With("hitClip", Hit);
            });
            Host.World.Log.Enabled = true;
            Host.Step(2);
        }

        /// <summary>
        /// Null while the animator has no state or the state has no clip, which is what the inert
        /// case is checked by.
        /// </summary>
        public MotionClip? Playing => Animator.CurrentState?.Clip?.Clip;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_walking_pickable_walks_its_beat_flinches_when_taken_stands_and_walks_on()
    {
        using var walker = new Walker(withPickable: true);
        Assert.Same(walker.Walk, walker.Playing);
        // With the 2 steps of the constructor this is 0.64 s, about 2.6 of the 4 units, so the
        // body is still on its way out and must face +X.
        walker.Host.Step(30);
        Assert.True(walker.Body.Position.X > -2f);
        Assert.True(Vector3.Dot(walker.Body.Forward, Vector3.UnitX) > 0.5f); // turned towards where it goes

        var player = new SceneObject("Player", walker.Host.Scene);
        player.Transform.Position = walker.Body.Position;
        player.AddComponent<SphereCollider>().Radius = 0.4f;
        player.AddComponent<RigidBody>().UseGravity = false;
        player.AddComponent<CharacterEntity>().With("tags", new List<OrbEntityTag?> { new() });
        walker.Host.Step(2);
        Assert.True(walker.Pickable!.Collected);
        Assert.False(walker.Mover.IsWalking);
        Assert.Same(walker.Hit, walker.Playing);
        float x = walker.Body.Position.X;
        // The hit clip takes 0.3 s (15 steps) and the stand 0.4 s (20 steps), so walking resumes
        // about 35 steps after the touch. The checks fall at 22 and 47 steps, on either side of
        // that.
        walker.Host.Step(20); // the hit clip is over: it stands
        Assert.Same(walker.Idle, walker.Playing);
        Assert.Equal(x, walker.Body.Position.X);
        walker.Host.Step(25); // 0.4 s later it walks on
        Assert.Same(walker.Walk, walker.Playing);
        Assert.True(walker.Mover.IsWalking);
    }

    [Fact]
    public void A_walking_pickable_without_a_pickable_says_so_and_stays_inert()
    {
        using var walker = new Walker(withPickable: false);
        Assert.True(walker.Host.Capture.Contains("Moveable pickable component can not function without Pickable entity!", LogLevel.Error));
        walker.Host.Step(30);
        // Compared without tolerance: the body must not have moved at all.
        Assert.Equal(-2f, walker.Body.Position.X);
        Assert.Null(walker.Playing);
    }
}
