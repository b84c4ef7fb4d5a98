/*
 * Follows the frame-rate setting from a click to the stored preference and on to the next start.
 * One test drives two hosts in turn over a single preference store: the first switches the label
 * on and reads it at two frame lengths, the second only loads the level, so a label seen there
 * shows that the choice was kept.
 */
using GearRun.Engine;
using GearRun.Game.Menus;

namespace GearRun.Game.Tests.Levels;

/// <summary>The frame-rate label of the shipped HUD, switched on in the shipped settings panel.</summary>
public class FrameRateLabelTests
{
    [Fact]
    public void It_is_off_until_switched_on_then_counts_frames_over_real_time_through_a_pause_and_a_slower_window()
    {
        var prefs = new Preferences(new MemoryPreferenceStore());
        using (HeadlessHost host = ShippedLevels.Load(1, preferences: prefs))
        {
            UiLabel label = ShippedLevels.Named<UiLabel>(host, "FpsText");
            Assert.False(label.SceneObject.ActiveInHierarchy);

            host.KeyDown(Key.Escape);
            host.Step();
            host.KeyUp(Key.Escape);
            host.Step();
            Click(host, "SettingsButton");
            Click(host, "FrameRateButton");
            Assert.Equal("SHOW FRAME RATE: ON", ShippedLevels.Named<UiLabel>(host, "FrameRateButtonText").Text);
            Assert.True(label.SceneObject.ActiveInHierarchy);
            Assert.True(GameSettings.Load(prefs).ShowFrameRate);

            // Paused: game time stands still, frames and real time go on at 60 a second.
            Assert.Equal(0f, host.World.Time.TimeScale);
            host.Step(120);
            Assert.Equal("60 FPS", label.Text);

            // 60 frames of 1/30 s last two seconds, so the label must leave its old 60 and show 60
            // / 2 = 30.
            host.Delta = 1f / 30f;
            host.Step(60);
            Assert.Equal("30 FPS", label.Text);
        }

        using HeadlessHost again = ShippedLevels.Load(1, preferences: prefs, settleFrames: 70);
        // Nothing is clicked in this host. Its 70 settling frames last just over a second at 60 a
        // second, enough for a count to show.
        UiLabel shown = ShippedLevels.Named<UiLabel>(again, "FpsText");
        Assert.True(shown.SceneObject.ActiveInHierarchy);
        Assert.Equal("60 FPS", shown.Text);
    }

    private static void Click(HeadlessHost host, string button) => ShippedLevels.Click(host, ShippedLevels.Named<UiButton>(host, button));
}
