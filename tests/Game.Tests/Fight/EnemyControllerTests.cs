/*
 * Checks how EnemyController sheds its parts when hit, using a FightRig with a chosen number of
 * parts. HitEnemy starts the hit reaction and runs the host until parts have gone or the level is
 * won; the tests then read the part count, the health bar and the parts themselves. Fifteen parts
 * go per hit, or all that remain if fewer, and the outer ones go first.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Fight;

namespace GearRun.Game.Tests.Fight;

public class EnemyControllerTests
{
    /// <summary>The enemy takes a hit and the step after its reaction ends (its parts go then).</summary>
    private static void HitEnemy(FightRig rig)
    {
        int before = rig.Enemy!.CurrentPartsCount;
        rig.Enemy.PlayFight(true);
        // The level-over half of the condition is needed for an enemy without parts, whose count
        // cannot drop below zero.
        rig.Host.RunUntil(() => rig.Enemy.CurrentPartsCount < before || rig.Hud.IsLevelOver, 120, "the parts to fall");
    }

    [Fact]
    public void Forty_parts_go_fifteen_fifteen_ten_and_the_third_hit_wins()
    {
        using var rig = new FightRig();
        Assert.Equal(40, rig.Enemy!.TotalBoneParts);
        var bar = new List<float> { rig.Hud.EnemyCurrentHealth };
        var left = new List<int>();
        for (int hit = 0; hit < 3; hit++)
        {
            Assert.False(rig.Hud.IsLevelOver);
            HitEnemy(rig);
            bar.Add(rig.Hud.EnemyCurrentHealth);
            left.Add(rig.Enemy.CurrentPartsCount);
        }
        Assert.Equal([25, 10, 0], left);
        // The bar is the share of parts still attached: 25 / 40 = 0.625, then 10 / 40 = 0.25, then
        // 0. Rounding keeps float noise out of the exact comparison.
        Assert.Equal([1f, 0.625f, 0.25f, 0f], bar.Select(b => MathF.Round(b, 4)));
        Assert.True(rig.Hud.IsLevelOver);
    }

    [Fact]
    public void Ten_parts_all_go_on_the_first_hit_and_win_at_once()
    {
        using var rig = new FightRig(new FightSetup { Parts = 10, UpperParts = 3 });
        HitEnemy(rig);
        Assert.Equal(0, rig.Enemy!.CurrentPartsCount);
        Assert.All(rig.Parts, p => Assert.True(p.IsKnockedOff));
        Assert.True(rig.Hud.IsLevelOver);
    }

    [Fact]
    public void Outer_parts_always_go_before_any_part_against_the_body()
    {
        using var rig = new FightRig(new FightSetup { Parts = 40, UpperParts = 20 });
        HitEnemy(rig);
        Assert.Equal(15, rig.Parts.Count(p => p._ItemLayerNumber == 2 && p.IsKnockedOff));
        Assert.DoesNotContain(rig.Parts, p => p._ItemLayerNumber == 1 && p.IsKnockedOff);
        // The second hit crosses the layers: the 5 outer parts left over go first, then 10 of the
        // inner ones make up the fifteen.
        HitEnemy(rig);
        Assert.All(rig.Parts.Where(p => p._ItemLayerNumber == 2), p => Assert.True(p.IsKnockedOff));
        Assert.Equal(10, rig.Parts.Count(p => p._ItemLayerNumber == 1 && p.IsKnockedOff));
        Assert.Empty(rig.Enemy!.UpperParts);
    }

    [Fact]
    public void A_knocked_off_part_flies_up_and_away_spinning_only_the_negative_way_and_lands()
    {
        using var rig = new FightRig(new FightSetup { Parts = 10, UpperParts = 0 });
        // Recorded before the hit, because the landing check measures how far each part travelled
        // from its own start.
        var starts = rig.Parts.ToDictionary(p => p, p => p.Transform.Position);
        HitEnemy(rig);
        rig.Host.Step();
        foreach (EnemyBonePart part in rig.Parts)
        {
            RigidBody body = part.GetComponent<RigidBody>()!;
            // A part let go must be free of the enemy, moved by physics and solid; if it stayed a
            // child, kinematic or a trigger, it could not fly off and come to rest on the floor.
            Assert.Null(part.Transform.Parent);
            Assert.False(body.IsKinematic);
            Assert.False(part.GetComponent<Collider>()!.IsTrigger);
            Assert.Equal(11, part.SceneObject.Layer);
            Assert.True(body.Velocity.Z > 3f && body.Velocity.Y > 0f, $"{part.Name} {body.Velocity}");
            Vector3 w = body.AngularVelocity;
            Assert.True(w.X <= 0f && w.Y <= 0f && w.Z <= 0f, $"{part.Name} spins {w}");
        }
        rig.Host.Step(180);
        foreach (EnemyBonePart part in rig.Parts)
        {
            Vector3 at = part.Transform.Position;
            Assert.True(at.Z > starts[part].Z + 1f && at.Y > -0.2f && at.Y < 0.5f, $"{part.Name} lies at {at}");
        }
    }

    [Fact]
    public void An_enemy_without_parts_says_so_and_its_first_hit_wins()
    {
        using var rig = new FightRig(new FightSetup { Parts = 0, UpperParts = 0 });
        Assert.Contains(rig.Problems, l => l.Text.Contains("Enemy 'Enemy'") && l.Text.Contains("no detachable parts"));
        Assert.Equal(1f, rig.Hud.EnemyCurrentHealth);
        HitEnemy(rig);
        Assert.True(rig.Hud.IsLevelOver);
        // With no parts there is no share to lose, so the bar stays full even though the fight is
        // won.
        Assert.Equal(1f, rig.Hud.EnemyCurrentHealth);
    }
}
