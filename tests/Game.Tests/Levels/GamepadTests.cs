/*
 * Drives the shipped levels with simulated gamepad presses and reads the outcome from the game's
 * own components. Presses go through Hold, which sets the pad, steps the host and lets go again,
 * so a test is a chain in which each press relies on the state the last one left. What a button
 * does depends on that state: A starts the run, works the focused button of a panel, or goes on to
 * the next level.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Levels;
using GearRun.Game.Menus;
using GearRun.Game.Movement;
using GearRun.Game.Wardrobe;

namespace GearRun.Game.Tests.Levels;

/// <summary>A player with a gamepad on the shipped levels: the pad goes in through the simulated input, as the window puts a real one in.</summary>
public class GamepadTests
{
    /// <summary>
    /// Runs frames + 1 steps: the press itself, then one frame with a connected but neutral pad.
    /// That last frame turns two calls with the same button into two presses instead of one long
    /// one. Connected is set here, so callers name only what is pressed.
    /// </summary>
    private static void Hold(HeadlessHost host, PadReading pad, int frames)
    {
        host.Input.Pad = pad with { Connected = true };
        host.Step(frames);
        host.Input.Pad = new PadReading { Connected = true };
        host.Step();
    }

    [Fact]
    public void A_starts_the_run_the_stick_steers_and_Start_pauses_and_the_pause_panel_is_worked_by_the_d_pad()
    {
        using HeadlessHost host = ShippedLevels.Load(1);
        RunnerCharacterControl runner = host.World.FindFirst<RunnerCharacterControl>()!;
        Hold(host, new PadReading { LeftStick = new Vector2(0.2f, 0f) }, 10);
        Assert.False(runner.StartTapped, "a resting stick does not start the run");

        Hold(host, new PadReading { A = true }, 1);
        Assert.True(runner.StartTapped);
        host.Step(60);
        // Each steering check compares with the position read just before its own press, since the
        // runner has already moved by then.
        float x = runner.Transform.Position.X;
        Hold(host, new PadReading { LeftStick = new Vector2(-1f, 0f) }, 20);
        Assert.True(runner.Transform.Position.X < x - 0.5f, $"steered from {x} to {runner.Transform.Position.X}");
        x = runner.Transform.Position.X;
        Hold(host, new PadReading { DPadRight = true }, 20);
        Assert.True(runner.Transform.Position.X > x + 0.5f, $"steered from {x} to {runner.Transform.Position.X}");

        PauseMenu menu = host.World.FindFirst<PauseMenu>()!;
        Hold(host, new PadReading { Start = true }, 1);
        Assert.True(menu.IsPaused);
        host.Step(30);
        Assert.Same(ShippedLevels.Named<UiButton>(host, "ResumeButton"), host.World.GetSystem<PresentationSystem>().FocusedButton);
        // Two presses down from the resume button, then A, must land on the button that opens the
        // settings, so this depends on the order of the buttons in the pause panel.
        Hold(host, new PadReading { DPadDown = true }, 1);
        Hold(host, new PadReading { DPadDown = true }, 1);
        Hold(host, new PadReading { A = true }, 1);
        SettingsPanel settings = host.World.FindFirst<SettingsPanel>()!;
        Assert.True(settings.IsOpen);

        // Two presses lead from the open settings back to the run; the state between them is not
        // checked.
        Hold(host, new PadReading { Start = true }, 1);
        Hold(host, new PadReading { Start = true }, 1);
        Assert.False(menu.IsPaused);
        Assert.Equal(1f, host.World.Time.TimeScale);
    }

    [Fact]
    public void The_result_button_takes_the_focus_and_A_goes_on_to_the_next_level()
    {
        using HeadlessHost host = ShippedLevels.LoadBuild(new Preferences(new MemoryPreferenceStore()));
        Hold(host, new PadReading { A = true }, 1);
        FXUIController.Instance!.DeclareLevelOver();
        // 150 frames are 2.5 s, past the two seconds after which the end button shows and can take
        // the focus.
        host.Step(150);
        Assert.Same(FXUIController.Instance!.ContinueButton, host.World.GetSystem<PresentationSystem>().FocusedButton);
        Hold(host, new PadReading { A = true }, 1);
        host.Step(2);
        Assert.Equal("Level2", host.Scene.Name);
    }

    [Fact]
    public void Y_and_its_key_open_and_close_the_wardrobe_on_the_start_screen_without_starting_the_run()
    {
        using HeadlessHost host = ShippedLevels.Load(1);
        RunnerCharacterControl runner = host.World.FindFirst<RunnerCharacterControl>()!;
        WardrobePanel wardrobe = host.World.FindFirst<WardrobePanel>()!;
        RunnerOutfit outfit = host.World.FindFirst<RunnerOutfit>()!;
        PresentationSystem ui = host.World.GetSystem<PresentationSystem>();
        Transform camera = host.World.FindFirst<GameCamFollow>()!.Transform;
        // Read before the wardrobe opens, to compare with the camera's place once it has closed.
        Vector3 behind = camera.Position;

        Hold(host, new PadReading { Y = true }, 1);
        Assert.True(wardrobe.IsOpen);
        host.Step(30);
        // Worked by the pad once open: the d-pad moves the focus to the next card, A tries it on.
        UiButton first = ui.FocusedButton!;
        Hold(host, new PadReading { DPadRight = true }, 1);
        Assert.NotSame(first, ui.FocusedButton);
        Hold(host, new PadReading { A = true }, 1);
        Assert.Equal("Sunset", wardrobe.Selected!.Name);
        Assert.Same(wardrobe.Selected, outfit.Wearing);

        Hold(host, new PadReading { Y = true }, 1);
        Assert.False(wardrobe.IsOpen);
        // Sunset was only tried on with A, so closing with Y puts the runner back in Classic.
        Assert.Equal("Classic", outfit.Wearing!.Name);
        Assert.True(Vector3.Distance(behind, camera.Position) < 0.01f, "closing puts the camera back");

        // The keyboard's key does the same.
        host.Input.SetKey(PadMapping.YKey, true);
        // One frame down and one frame up, as Hold does for the pad; the release makes the next
        // press of the key a new one.
        host.Step();
        host.Input.SetKey(PadMapping.YKey, false);
        host.Step();
        Assert.True(wardrobe.IsOpen);
        host.Input.SetKey(PadMapping.YKey, true);
        host.Step();
        host.Input.SetKey(PadMapping.YKey, false);
        host.Step();
        Assert.False(wardrobe.IsOpen);
        Assert.False(runner.StartTapped, "the wardrobe's button and key must not start the run");

        // Not over the pause panel, and not once the run is on.
        Hold(host, new PadReading { Start = true }, 1);
        Hold(host, new PadReading { Y = true }, 1);
        Assert.False(wardrobe.IsOpen);
        // Closes the pause panel first, so that the A that follows starts the run instead of
        // working a button of the panel.
        Hold(host, new PadReading { Start = true }, 1);
        Hold(host, new PadReading { A = true }, 1);
        Assert.True(runner.StartTapped);
        Hold(host, new PadReading { Y = true }, 1);
        Assert.False(wardrobe.IsOpen);
    }
}
