/*
 * Plays the pause menu through the headless host with the pointer and the Escape key, as a player
 * would. Both tests boot into Level1 and read the outcome from the world: the time scale, the
 * audio system, and the runner's position and velocity. The first also hands one preference store
 * to two hosts in turn, which stands for closing the game and starting it again.
 */
using GearRun.Engine;
using GearRun.Game.Levels;
using GearRun.Game.Menus;
using GearRun.Game.Movement;

namespace GearRun.App.Tests;

/// <summary>The pause piece of the real HUD, played headless: a new player pauses, turns the music off and finds it off next time.</summary>
[Collection(PlayThroughCollection.Name)]
public sealed class PausePlayTests
{
    /// <summary>
    /// The boot scene needs a frame to load the level; three steps leave the HUD and the runner in
    /// place before a test looks them up.
    /// </summary>
    private static HeadlessHost Boot(MemoryPreferenceStore store)
    {
        HeadlessHost host = PlayThroughTests.Boot(store);
        host.Step(3);
        Assert.Equal("Level1", host.Scene.Name);
        return host;
    }

    /// <summary>
    /// The path is relative to PauseMenu in the HUD. A renamed object makes Find return null, and
    /// the test stops there.
    /// </summary>
    private static void Click(HeadlessHost host, string path)
    {
        Transform hud = FXUIController.Instance!.Transform;
        PlayThroughTests.Click(host, hud.Find("PauseMenu/" + path)!.SceneObject.GetComponent<UiButton>()!);
    }

    [Fact]
    public void The_pause_button_pauses_without_starting_the_run_and_the_music_stays_off_after_a_restart_of_the_game()
    {
        var store = new MemoryPreferenceStore();
        using (HeadlessHost host = Boot(store))
        {
            RunnerCharacterControl runner = host.World.FindFirst<RunnerCharacterControl>()!;
            PauseMenu menu = host.World.FindFirst<PauseMenu>()!;
            Click(host, "PauseButton");
            Assert.True(menu.IsPaused);
            Assert.Equal(0f, host.World.Time.TimeScale);

            Click(host, "PausePanel/SettingsButton");
            Click(host, "SettingsPanel/MusicButton");
            Assert.False(host.World.GetSystem<AudioSystem>().MusicOn);
            // Escape goes down for one frame and up for the next. It is pressed with the settings
            // open, and the menu is still expected to need its resume button afterwards.
            host.KeyDown(Key.Escape);
            host.Step();
            host.KeyUp(Key.Escape);
            host.Step();
            Click(host, "PausePanel/ResumeButton");

            Assert.False(menu.IsPaused);
            Assert.Equal(1f, host.World.Time.TimeScale);
            // The clicks on the menu must not double as the tap that starts the run.
            Assert.False(runner.StartTapped);
            Assert.Equal(0, (int)store.Load()[GameSettings.MusicKey]);
        }

        using HeadlessHost again = Boot(store);
        Assert.False(again.World.GetSystem<AudioSystem>().MusicOn);
        Assert.True(again.World.GetSystem<AudioSystem>().EffectsOn);
    }

    [Fact]
    public void A_run_paused_with_esc_stands_still_and_goes_on_from_the_same_place_and_speed()
    {
        using HeadlessHost host = Boot(new MemoryPreferenceStore());
        RunnerCharacterControl runner = host.World.FindFirst<RunnerCharacterControl>()!;
        host.Press(new System.Numerics.Vector2(540, 1400));
        host.Step(90);
        host.Release();
        host.Step();
        Assert.True(runner.StartTapped);

        host.KeyDown(Key.Escape);
        host.Step();
        host.KeyUp(Key.Escape);
        // Taken after the frame that handled Escape, so the 120 paused frames must not change
        // either value at all; the comparisons have no tolerance.
        System.Numerics.Vector3 at = runner.Transform.Position;
        System.Numerics.Vector3 velocity = runner.GetComponent<RigidBody>()!.Velocity;
        host.Step(120);
        Assert.Equal(at, runner.Transform.Position);
        Assert.Equal(velocity, runner.GetComponent<RigidBody>()!.Velocity);

        host.KeyDown(Key.Escape);
        host.Step();
        host.KeyUp(Key.Escape);
        host.Step(30);
        // The pointer was released before the pause, so this also shows that the run carries on
        // without a held press.
        Assert.True(runner.Transform.Position.Z > at.Z + 1f);
    }
}
