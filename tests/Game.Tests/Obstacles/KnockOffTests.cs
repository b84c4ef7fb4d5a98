/*
 * Tests what a hammer obstacle does to a runner wearing gear, in a scene built by GearRig. Hammer
 * makes the obstacle, Dress puts numbered pieces on the runner, and Pieces finds them again by the
 * same names. The weights of the worn pieces add up to the runner's health, which decides whether
 * the hammer kills, while the contact itself strips pieces and lowers that health. Gear therefore
 * has to be on before the run starts, and results are read only after the runner is past the
 * hammer or has been stopped by it.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Items;
using GearRun.Game.Obstacles;
using GearRun.Game.Tests.Items;

namespace GearRun.Game.Tests.Obstacles;

public class KnockOffTests
{
    /// <summary>A hammer over the lane at z = 12, its head down at body height from the start: the hammer template's parts.</summary>
    private static Obstacle Hammer(Scene s, bool randomly = false)
    {
        var root = new SceneObject("Hammer", s);
        root.Transform.Position = new Vector3(0, 0, 12);
        // A kinematic body without gravity keeps the hammer in place over the lane, so only its
        // own animation could move it.
        RigidBody body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var head = new SceneObject("Head", s);
        head.Transform.SetParent(root.Transform, false);
        head.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        BoxCollider box = head.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2.5f, 2.5f, 1f);
        // The final height equals the head's starting height of 1.5, so the down stroke covers no
        // distance and the head is in the lane whenever the runner arrives.
        HammerAnim motion = root.AddComponent<HammerAnim>()
            .With("_HammerTr", head.Transform).With("_FinalYPos", 1.5f).With("_InitialDelay", 0.1f)
            .With("_TimeForInitialToFinal", 0.3f).With("_TimeForFinalToInitial", 0.3f);
        // The task list ends in a null entry, so the tests also run with a gap in it.
        Obstacle obstacle = root.AddComponent<Obstacle>()
            .With("_RBody", body).With("_Colls", new List<Collider?> { box }).With("_HammerAnim", motion)
            .With("tasksOnCollision", new List<IObstacleTask?> { new ObstacleTasks(), null });
        obstacle._ShouldDetouchRandomly = randomly;
        return obstacle;
    }

    /// <summary>
    /// Puts count pieces of one layer on the runner and returns it to the origin. Layer 1 uses a
    /// different bone for each of its first four pieces, and from the fourth on they go to the
    /// right hand; other layers share chest, head and left hand in turn, so 24 pieces make eight
    /// per bone.
    /// </summary>
    private static void Dress(GearRig rig, int layer, int count, float weight)
    {
        for (int i = 0; i < count; i++)
        {
            GameBoneInfo bone = (i % 3) switch { 0 => rig.Chest, 1 => rig.Head, _ => rig.LeftHand };
            if (layer == 1) bone = i switch { 0 => rig.Chest, 1 => rig.Head, 2 => rig.LeftHand, _ => rig.RightHand };
            // The pieces wait high up and far down the track, so none is met by accident before
            // Touch is called.
            rig.Item(rig.Host.Scene, $"Piece{i}", new Vector3(0, 50, 60 + i), layer, weight, new BoneAssignInfo(bone));
        }
        // One frame passes between creating the pieces and touching them, and thirty more let them
        // attach before the player is moved back.
        rig.Host.Step();
        for (int i = 0; i < count; i++) rig.Touch($"Piece{i}");
        rig.Host.Step(30);
        rig.Player.Transform.Position = Vector3.Zero;
    }

    /// <summary>
    /// Relies on the names given by Dress; a piece that is missing makes the lookup fail instead of
    /// shortening the list.
    /// </summary>
    private static List<BoneItemDetouchHandler> Pieces(GearRig rig, int count)
        => Enumerable.Range(0, count).Select(i => rig.Find($"Piece{i}").GetComponent<BoneItemDetouchHandler>()!).ToList();

    [Fact]
    public void A_weak_runner_dies_on_the_hammer()
    {
        using var rig = new GearRig((s, _) => Hammer(s));
        rig.StartRunning();
        rig.Host.Step(240);
        Assert.True(rig.Runner.IsDead);
        Assert.True(rig.Hud.IsGameOver);
        Assert.False(rig.Hud.IsFallenPlayer);
        // The hammer stands at z = 12, so this range shows the runner was stopped on the near
        // side.
        Assert.InRange(rig.Player.Transform.Position.Z, 9f, 12f);
    }

    [Fact]
    public void A_strong_runner_passes_the_hammer_and_every_piece_that_touches_it_is_knocked_off_once()
    {
        using var rig = new GearRig((s, _) => Hammer(s));
        Dress(rig, layer: 1, count: 4, weight: 0.1f);
        // Four pieces of 0.1 give 0.4, compared to three decimals because the sum is in floats.
        Assert.Equal(0.4f, rig.Hud.PlayerCurrentHealth, 3);
        List<BoneItemDetouchHandler> pieces = Pieces(rig, 4);

        rig.StartRunning();
        rig.Host.RunUntil(() => rig.Player.Transform.Position.Z > 16f, 600, "past the hammer");
        rig.Host.Step(5);

        Assert.False(rig.Runner.IsDead);
        Assert.False(rig.Hud.IsGameOver);
        Assert.All(pieces, p => Assert.True(p.CalledDetouch)); // every piece is within the hammer's head
        Assert.Equal(0, rig.Bones.CollectedAmountOfItem); // each counted off exactly once
        // Health ends at zero although the runner lived, so survival was not judged on what was
        // left after the pieces came off.
        Assert.Equal(0f, rig.Hud.PlayerCurrentHealth, 3);
        Assert.All(pieces, p => Assert.Null(p.Transform.Parent));
        Assert.All(pieces, p => Assert.False(p.GetComponent<RigidBody>()!.IsKinematic));
    }

    [Fact]
    public void A_runner_stripped_by_the_collision_it_came_into_strong_still_passes()
    {
        // The rig is passed to the callback because the shield needs its left hand bone while the
        // scene is still being built.
        using var rig = new GearRig((s, r) =>
        {
            Hammer(s);
            r.Item(s, "Shield", new Vector3(0, 50, 60), 1, 0.3f, new BoneAssignInfo(r.LeftHand));
        });
        rig.Touch("Shield");
        rig.Host.Step(30);
        Assert.Equal(0.3f, rig.Hud.PlayerCurrentHealth, 3);

        // Beside the sledge only the piece on the outstretched hand reaches it; the body follows a moment later.
        rig.Player.Transform.Position = new Vector3(1.9f, 0, 12);
        rig.Host.Step(5);
        Assert.True(rig.Find("Shield").GetComponent<BoneItemDetouchHandler>()!.CalledDetouch);
        Assert.Equal(0f, rig.Hud.PlayerCurrentHealth, 3);
        // The head is 2.5 wide and centred on x = 0, so it reaches to 1.25. At 0.5 the body is
        // inside it, now with zero health, and must still survive because this belongs to the same
        // encounter.
        rig.Player.Transform.Position = new Vector3(0.5f, 0, 12);
        rig.Host.Step(5);
        Assert.False(rig.Runner.IsDead);

        // Run into it again a while later and the runner is as weak as it now is.
        rig.Player.Transform.Position = new Vector3(0.5f, 0, 8);
        // At z = 8 the runner is clear of the head, which spans 11.5 to 12.5. These frames end the
        // encounter, so the next contact is judged on the current health of zero.
        rig.Host.Step(60);
        rig.Player.Transform.Position = new Vector3(0.5f, 0, 12);
        rig.Host.Step(5);
        Assert.True(rig.Runner.IsDead);
    }

    [Fact]
    public void An_obstacle_that_knocks_off_by_chance_never_takes_the_layer_against_the_body()
    {
        using var rig = new GearRig((s, _) => Hammer(s, randomly: true));
        Dress(rig, layer: 1, count: 4, weight: 0.1f);
        rig.StartRunning();
        rig.Host.RunUntil(() => rig.Player.Transform.Position.Z > 16f, 600, "past the hammer");
        Assert.Equal(4, rig.Bones.CollectedAmountOfItem);
        Assert.DoesNotContain(Pieces(rig, 4), p => p.CalledDetouch);
    }

    [Fact]
    public void An_obstacle_that_knocks_off_by_chance_takes_about_half_the_upper_layer()
    {
        using var rig = new GearRig((s, _) => Hammer(s, randomly: true));
        // The 24 pieces of 0.02 add up to 0.48, enough strength to pass the hammer, so the run
        // reaches the count below.
        Dress(rig, layer: 2, count: 24, weight: 0.02f);
        rig.StartRunning();
        rig.Host.RunUntil(() => rig.Player.Transform.Position.Z > 16f, 600, "past the hammer");
        int lost = Pieces(rig, 24).Count(p => p.CalledDetouch);
        // The bounds lie seven either side of the expected twelve. For independent even chances
        // that is nearly three standard deviations, so the test accepts ordinary spread but
        // rejects none or all being taken.
        Assert.InRange(lost, 5, 19);
        Assert.Equal(24 - lost, rig.Bones.CollectedAmountOfItem);
    }
}
