/*
 * Checks the timing and the outcome of a battle on a FightRig. Most tests walk the player to the
 * battle first, then tap or declare an end and look at flags, clips and the counts of gear and
 * parts. ExchangeStarts supplies the timing tests with the moments at which attacks or strikes
 * began, both of which raise the same flag. Expected times follow from the clip lengths set in the
 * rig, with a few frames of slack because events land on whole frames.
 */
using GearRun.Engine;
using GearRun.Game.Fight;

namespace GearRun.Game.Tests.Fight;

/// <summary>The battle's rhythm: taps, attacks, the enemy's strikes, and how each side ends.</summary>
public class FighterTests
{
    /// <summary>Game times at which exchanges began, while stepping for so many seconds.</summary>
    private static List<float> ExchangeStarts(FightRig rig, float seconds, float tapEvery = 0f)
    {
        // Records each change of the flag from false to true. An exchange already running at entry
        // is not counted, and the times are exact to one frame.
        var starts = new List<float>();
        bool was = rig.Fighter.IsRunningFightingRoutine;
        float until = rig.Now + seconds, nextTap = rig.Now;
        while (rig.Now < until && !rig.Hud.IsLevelOver && !rig.Hud.IsGameOver)
        {
            if (tapEvery > 0f && rig.Now >= nextTap)
            {
                rig.Host.Press(new System.Numerics.Vector2(540, 1200));
                // Counts on from the planned time and not from now, so rounding to whole frames
                // does not add up over many taps.
                nextTap += tapEvery;
            }
            rig.Host.Step();
            // Runs every frame, so a press lasts one frame and the next one is a new tap.
            rig.Host.Release();
            bool now = rig.Fighter.IsRunningFightingRoutine;
            if (now && !was) starts.Add(rig.Now);
            was = now;
        }
        return starts;
    }

    [Fact]
    public void One_tap_keeps_the_player_tapping_for_half_a_second_and_taps_inside_that_attack_back_to_back()
    {
        // The enemy has to outlast the test. At the fifteen parts a hit seen in the hit-reaction
        // test below, some seven attacks take about 105 of the 200, while the default 40 would be
        // gone after three.
        using var rig = new FightRig(new FightSetup { Parts = 200, UpperParts = 0 });
        rig.ReachTheBattle();
        rig.Tap();
        float tapped = rig.Now - rig.Host.Delta; // the press counted on the first of the tap's two frames
        Assert.True(rig.Fighter.IsTapping);
        Assert.True(rig.Fighter.IsPlayingFightingAnimation);
        rig.Host.RunUntil(() => !rig.Fighter.IsTapping, 60, "the tapping to lapse");
        Assert.InRange(rig.Now - tapped, 0.49f, 0.53f);

        // Attack after attack: the jab at double speed (0.25 s) and the quarter second after it.
        List<float> starts = ExchangeStarts(rig, 3f, tapEvery: 0.3f);
        // Three seconds at roughly half a second each make about six attacks, so five leaves room
        // for the first and last.
        Assert.True(starts.Count >= 5, $"{starts.Count} attacks");
        for (int i = 1; i < starts.Count; i++) Assert.InRange(starts[i] - starts[i - 1], 0.49f, 0.6f);
        Assert.False(rig.Hud.IsGameOver);
        Assert.Equal(30, rig.Bones!.CollectedAmountOfItem); // no strike came while tapping
    }

    [Fact]
    public void After_the_last_tap_the_enemy_strikes_once_more_than_a_second_has_passed_and_each_strike_restarts_the_count()
    {
        // The player has to survive: three strikes at ten pieces each would strip the default 30,
        // whereas 60 leaves half. The weights add up to 0.9.
        using var rig = new FightRig(new FightSetup { WornItems = 60, ItemWeight = 0.015f });
        rig.ReachTheBattle();
        rig.Tap();
        float lastTap = rig.Now;
        // The player's own attack raises the watched flag too. Once it is over and no more taps
        // come, the starts that follow are the enemy's strikes.
        rig.Host.RunUntil(() => !rig.Fighter.IsRunningFightingRoutine, 60, "the attack to end");
        List<float> strikes = ExchangeStarts(rig, 3.5f);
        Assert.True(strikes.Count >= 2, $"{strikes.Count} strikes");
        Assert.InRange(strikes[0] - lastTap, 1f, 1.05f);
        // A strike takes a second (a quarter, the hit reaction, a quarter); the next waits out a new second from its start.
        Assert.InRange(strikes[1] - strikes[0], 1f, 1.1f);
        // The last strike may have begun without having landed yet. After three starts, 30 to 40
        // pieces are left.
        Assert.InRange(rig.Bones!.CollectedAmountOfItem, 60 - 10 * strikes.Count, 60 - 10 * (strikes.Count - 1)); // ten a strike
    }

    [Fact]
    public void The_same_hit_reaction_again_while_it_shows_starts_over_from_its_first_frame()
    {
        using var rig = new FightRig(new FightSetup { Parts = 200, UpperParts = 0 });
        rig.Enemy!.PlayFight(true);
        // 12 frames are 0.2 s, well inside the 0.5 s reaction, so the second hit arrives while the
        // first still shows.
        rig.Host.Step(12);
        Assert.Equal(rig.Hit, rig.ClipOf(rig.EnemyAnim));
        Assert.True(rig.EnemyAnim!.CurrentState!.AnimationTime > 0.15f);
        rig.Enemy.PlayFight(true);
        // No step in between: the restart has to happen within the call itself.
        Assert.True(rig.EnemyAnim.CurrentState!.AnimationTime < 0.01f);
        rig.Host.RunUntil(() => !rig.Enemy.IsPlayingTakingHitAnimation, 60, "the reaction to end");
        rig.Host.Step(2);
        // Fifteen parts a hit, so 200 - 2 × 15. Restarting the animation must not swallow the
        // first hit's effect.
        Assert.Equal(170, rig.Enemy.CurrentPartsCount); // both hits counted
        rig.Host.Step(15);
        Assert.Equal(rig.EnemyIdle, rig.ClipOf(rig.EnemyAnim));
    }

    [Fact]
    public void A_fall_plays_no_injury_and_leaves_the_enemy_idling()
    {
        using var rig = new FightRig();
        rig.ReachTheBattle();
        rig.Hud.DeclareGameOver(true);
        // 2.5 s, longer than the 1.4 s injury clip. Had the injury started, it could have given
        // way to lying by now, so both clips are ruled out.
        rig.Host.Step(150);
        Assert.False(rig.Fighter.IsPlayedDeathAnim);
        Assert.NotEqual(rig.Injured, rig.ClipOf(rig.PlayerAnim));
        Assert.NotEqual(rig.Lying, rig.ClipOf(rig.PlayerAnim));
        Assert.Equal(rig.EnemyIdle, rig.ClipOf(rig.EnemyAnim));
    }

    [Fact]
    public void Any_other_loss_plays_the_injury_once_then_lies_down_and_the_enemy_cheers()
    {
        using var rig = new FightRig();
        rig.ReachTheBattle();
        rig.Hud.DeclareGameOver(false);
        // Both sides react within the call, before another frame is stepped.
        Assert.Equal(rig.Injured, rig.ClipOf(rig.PlayerAnim));
        Assert.Equal(rig.Win, rig.ClipOf(rig.EnemyAnim));
        // About 2.1 s, past the end of the 1.4 s injury clip.
        rig.Host.Step(125);
        Assert.Equal(rig.Lying, rig.ClipOf(rig.PlayerAnim));
        rig.Hud.DeclareGameOver(false);
        rig.Host.Step(130);
        Assert.Equal(rig.Lying, rig.ClipOf(rig.PlayerAnim));
    }

    [Fact]
    public void A_win_cheers_the_player_and_floors_the_enemy()
    {
        using var rig = new FightRig();
        rig.ReachTheBattle();
        rig.TapEvery(0.3f, 10f);
        Assert.True(rig.Hud.IsLevelOver);
        Assert.Equal(rig.Win, rig.ClipOf(rig.PlayerAnim));
        // The beaten enemy goes through the same 1.4 s injury clip before it lies down, so this
        // waits about 2.2 s.
        rig.Host.Step(130);
        Assert.Equal(rig.Lying, rig.ClipOf(rig.EnemyAnim));
        // Taps after the end start nothing.
        rig.TapEvery(0.3f, 1f);
        rig.Tap();
        rig.Host.Step(30);
        Assert.False(rig.Fighter.IsRunningFightingRoutine);
        Assert.Equal(rig.Win, rig.ClipOf(rig.PlayerAnim));
    }
}
