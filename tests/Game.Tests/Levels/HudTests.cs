/*
 * Tests the HUD controller and the shield on the small levels of HudRig. A test calls the
 * controller or shield directly, steps the host by a counted number of frames at 60 a second, then
 * reads the controller's state and the widgets. Many step counts sit just before and just after a
 * delay, so changing a delay in the game means changing the counts here. Each test has its own
 * rig.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Levels;

namespace GearRun.Game.Tests.Levels;

public class HudTests
{
    [Fact]
    public void The_first_frame_shows_the_level_the_stored_coins_and_an_enemy_name()
    {
        using var rig = new HudRig();
        Assert.Equal("LEVEL 1", rig.LevelLabel.Text);
        Assert.Equal("10", rig.CoinLabel.Text);
        string name = rig.EnemyName.Text;
        string[] names = ["BRUNO", "FELIX", "HUGO", "OTTO", "LEO", "IRIS", "VERA"];
        // The name is either from the list or PLAYER with a number from 30 to 89. The slice from 7
        // skips the word and its space, so PLAYER 42 parses as 42.
        Assert.True(names.Contains(name) || (name.StartsWith("PLAYER ") && int.Parse(name[7..]) is >= 30 and < 90), name);
        Assert.True(rig.Hud.CanComputeShieldActivation);
        Assert.Equal(1f, rig.Hud.EnemyCurrentHealth);
    }

    [Fact]
    public void Losing_sets_the_fall_flag_before_the_event_and_game_over_after_it()
    {
        using var rig = new HudRig();
        var seen = new List<(bool fallen, bool over)>();
        rig.Hud.OnGameOver = new EditorEvent();
        // The listener records both flags at the moment of the event, which a check after the call
        // could not tell apart. The single entry expected also shows that the event is raised
        // once.
        rig.Hud.OnGameOver.AddListener(() => seen.Add((rig.Hud.IsFallenPlayer, rig.Hud.IsGameOver)));
        rig.Hud.DeclareGameOver(true);
        Assert.Equal([(true, false)], seen);
        Assert.True(rig.Hud.IsGameOver);
        // The drop is watched for a moment before the words cover it.
        Assert.False(rig.Status.SceneObject.ActiveSelf);
        // Turns the delay into whole frames, rounded up, with one to spare: 1.01 s would be 60.6
        // frames, so 61 + 1 = 62.
        rig.Host.Step((int)MathF.Ceiling(FXUIController.FallWatchTime * 60f) + 1);
        Assert.Equal("LEVEL FAILED", rig.Status.Text);
        Assert.True(rig.Status.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_button_shows_two_seconds_after_the_declaration(bool won)
    {
        using var rig = new HudRig();
        UiButton button = won ? rig.Continue : rig.Restart;
        if (won) rig.Hud.DeclareLevelOver(); else rig.Hud.DeclareGameOver(false);
        // 119 frames are 1.98 s and the two more make 2.02 s, so the button must appear within a
        // frame of the two seconds.
        rig.Host.Step(119);
        Assert.False(button.SceneObject.ActiveSelf);
        rig.Host.Step(2);
        Assert.True(button.SceneObject.ActiveSelf);
        if (won) Assert.Equal("LEVEL 1 COMPLETED", rig.Status.Text);
    }

    [Fact]
    public void Continue_stores_the_coins_and_restart_forgets_them()
    {
        var prefs = new Preferences(new MemoryPreferenceStore());
        using var rig = new HudRig(prefs);
        rig.Hud.CollectCoinPlayFxUi(new Vector3(0, 1, 5));
        // A full second covers the coin's 0.6 s flight; the count goes up on arrival, from 10 to
        // 11.
        rig.Host.Step(60);
        Assert.Equal(11, rig.Hud.CurrentCoinCount);
        rig.Hud.DeclareGameOver(false);
        // The button shows after two seconds, or 120 frames, and must be showing before it is
        // clicked.
        rig.Host.Step(130);
        Click(rig, rig.Restart);
        Assert.False(prefs.HasKey(FXUIController.CoinCountKey));
        Assert.Equal("10", rig.CoinLabel.Text); // the reloaded level starts from the stored count

        // The restart rebuilt the level, so rig.Hud is now the new controller, and its coin again
        // makes 10 + 1 = 11.
        rig.Hud.CollectCoinPlayFxUi(new Vector3(0, 1, 5));
        rig.Host.Step(60);
        rig.Hud.DeclareLevelOver();
        rig.Host.Step(130);
        Click(rig, rig.Continue);
        Assert.Equal(11, prefs.GetInt(FXUIController.CoinCountKey));
        Assert.Equal("Level2", rig.Host.Scene.Name);
    }

    [Fact]
    public void A_coin_counts_only_when_it_arrives_and_the_pool_wraps()
    {
        using var rig = new HudRig(coinImages: 2);
        // Three coins share two images, so the third takes the first image again while it is in
        // flight.
        for (int i = 0; i < 3; i++) rig.Hud.CollectCoinPlayFxUi(new Vector3(0, 1, 5));
        Assert.True(rig.FlyingCoins[0].SceneObject.ActiveSelf);
        rig.Host.Step(34); // 0.57 s
        Assert.Equal(10, rig.Hud.CurrentCoinCount);
        rig.Host.Step(4);  // past 0.6 s
        // Only a lower bound, as the coins need not all arrive in the same frame. The exact count
        // is checked 30 frames later: 10 + 3 = 13, although one image was reused.
        Assert.True(rig.Hud.CurrentCoinCount >= 11);
        rig.Host.Step(30);
        Assert.Equal(13, rig.Hud.CurrentCoinCount);
        Assert.Equal("13", rig.CoinLabel.Text);
        Assert.False(rig.FlyingCoins[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void Bars_keep_their_targets_within_zero_and_one()
    {
        using var rig = new HudRig();
        // Each call adds to the target: 0.7 twice would pass one and stops at 1, then -3 would
        // give -2 and stops at 0, then 0.4 gives 0.4.
        rig.Hud.ManagePlrHBar(0.7f);
        rig.Hud.ManagePlrHBar(0.7f);
        Assert.Equal(1f, rig.Hud.PlayerCurrentHealth);
        rig.Hud.ManagePlrHBar(-3f);
        Assert.Equal(0f, rig.Hud.PlayerCurrentHealth);
        rig.Hud.ManagePlrHBar(0.4f);
        // The target changes at once, but the drawn bar is given 20 frames to reach it.
        rig.Host.Step(20);
        Assert.Equal(0.4f, rig.PlayerBar.FillAmount, 3);
    }

    [Fact]
    public void Response_words_use_the_pool_in_turn()
    {
        using var rig = new HudRig(responseLabels: 3);
        // The calls pass true, false, true, false. With three labels the fourth word returns to
        // label 0 and replaces its positive word with a negative one.
        for (int i = 0; i < 4; i++) rig.Hud.ManageResponseText(i % 2 == 0);
        string[] negative = ["O No!", "Loosing!", "Ouch!"];
        Assert.Contains(rig.Responses[0].Text, negative); // the fourth, negative, word reused the first label
        Assert.Contains(rig.Responses[1].Text, negative);
        Assert.Contains(rig.Responses[2].Text, new[] { "Awesome!", "Ooo Ya!", "Hell Ya!" });
        rig.Host.Step(10);
        Assert.True(rig.Responses[2].Transform.LocalScale.X > 0f);
    }

    [Fact]
    public void The_shield_runs_for_its_time_and_a_loss_switches_it_off_at_once()
    {
        using var rig = new HudRig();
        rig.Shield.ManageShieldActivation(true);
        Assert.True(rig.Hud.IsActivateShield);
        Assert.True(rig.ShieldBox.ActiveSelf);
        // The rig sets three seconds, or 180 frames: the shield is still on after 170 and off
        // after 185.
        rig.Host.Step(170);
        Assert.True(rig.Shield.IsActiveShield);
        rig.Host.Step(15);
        Assert.False(rig.Shield.IsActiveShield);
        Assert.False(rig.Hud.IsActivateShield);

        rig.Shield.ManageShieldActivation(true);
        // No frame is stepped before the checks, so the loss itself must switch the shield off,
        // not its timer.
        rig.Hud.DeclareGameOver(false);
        Assert.False(rig.Hud.IsActivateShield);
        Assert.False(rig.ShieldBox.ActiveSelf);

        // A second switch-on while running switches it off.
        rig.Shield.ManageShieldActivation(true);
        rig.Shield.ManageShieldActivation(true);
        Assert.False(rig.Shield.IsActiveShield);
    }

    /// <summary>
    /// Presses at the button's place on screen for one frame and then releases. The two frames
    /// after that give a restart or level change time to happen before the caller looks. The button
    /// must already be showing.
    /// </summary>
    private static void Click(HudRig rig, UiButton button)
    {
        Vector3 at = button.Rect.ScreenPosition;
        rig.Host.Press(new Vector2(at.X, at.Y));
        rig.Host.Step();
        rig.Host.Release();
        rig.Host.Step(2);
    }
}
