/*
 * Checks which of the widgets and the game gets a pointer press when layers lie over each other,
 * and when the loss of window focus is reported. The nested Screen class builds one shared layout,
 * records button clicks in order, and holds a probe that counts the presses the game sees. Tests
 * open or close the panel and step the host, so that the change is in place before they tap. A
 * press taken by a layer is hidden from the game for as long as it lasts.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Presentation;

public class LayerTests
{
    private static readonly Vector2 Middle = new(540, 960);
    /// <summary>
    /// The pause button's centre: 440 left of and 860 above the middle, so 540 - 440 and 960 - 860.
    /// </summary>
    private static readonly Vector2 TopLeft = new(100, 100);

    /// <summary>A HUD button in the middle, a pause button in a layer of its own at the top left, and a closed panel over everything with its own button in the middle.</summary>
    private sealed class Screen : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public UiButton HudButton = null!, PauseButton = null!, PanelButton = null!;
        public SceneObject Panel = null!;
        public PointerProbe Game = null!;
        public readonly List<string> Clicks = new();

        public Screen()
        {
            Host.Load("Hud", scene =>
            {
                SceneObject canvas = Ui.ScreenCanvas(scene).SceneObject;
                HudButton = Ui.Button(canvas, "Hud", Vector2.Zero, new Vector2(400, 200));
                PauseButton = Ui.Button(canvas, "Pause", new Vector2(-440, 860), new Vector2(150, 150));
                PauseButton.SceneObject.AddComponent<UiLayer>();
                Panel = Ui.Child(canvas, "Panel");
                UiRect full = Panel.AddComponent<UiRect>();
                // Anchors at opposite corners with a size of zero make the panel cover the whole
                // canvas.
                full.AnchorLow = Vector2.Zero;
                full.AnchorHigh = Vector2.One;
                full.Size = Vector2.Zero;
                Panel.AddComponent<UiLayer>();
                PanelButton = Ui.Button(Panel, "Resume", Vector2.Zero, new Vector2(400, 200));
                Panel.SetActive(false);
                Game = new SceneObject("Runner", scene).AddComponent<PointerProbe>();
            });
            // The listeners go on after loading, when the buttons exist; the step then lays out
            // the screen before a test taps it.
            HudButton.Clicked.AddListener(() => Clicks.Add("hud"));
            PauseButton.Clicked.AddListener(() => Clicks.Add("pause"));
            PanelButton.Clicked.AddListener(() => Clicks.Add("panel"));
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void An_open_panel_takes_every_press_and_the_hud_and_the_game_below_get_none()
    {
        using var screen = new Screen();
        screen.Panel.SetActive(true);
        screen.Host.Step();

        screen.Host.Tap(Middle);
        // The pause button has a layer too, but the panel comes after it in the canvas and covers
        // it, so this tap adds no click.
        screen.Host.Tap(TopLeft);
        Assert.Equal(["panel"], screen.Clicks);
        Assert.Equal(0, screen.Game.Presses);

        screen.Panel.SetActive(false);
        screen.Host.Step();
        screen.Host.Tap(Middle);
        Assert.Equal(["panel", "hud"], screen.Clicks);
        // The HUD button has no layer, so its press clicks the button and still reaches the game.
        Assert.Equal(1, screen.Game.Presses);
    }

    [Fact]
    public void A_button_with_a_layer_of_its_own_keeps_its_press_from_the_game_but_not_the_rest_of_the_screen()
    {
        using var screen = new Screen();
        screen.Host.Tap(TopLeft);
        Assert.Equal(["pause"], screen.Clicks);
        Assert.Equal(0, screen.Game.Presses);

        screen.Host.Tap(new Vector2(540, 1700));
        Assert.Equal(1, screen.Game.Presses);
    }

    [Fact]
    public void A_claimed_press_stays_hidden_while_dragged_off_the_layer_and_the_next_press_is_the_games()
    {
        using var screen = new Screen();
        screen.Panel.SetActive(true);
        screen.Host.Step();
        screen.Host.Press(Middle);
        screen.Host.Step();
        // The layer that took the press goes away while the pointer is still down; the claim
        // belongs to the press and must outlast it.
        screen.Panel.SetActive(false);
        InputState input = screen.Host.World.Input;
        for (int i = 0; i < 5; i++)
        {
            // The last move ends at y = 960 + 160 = 1120, below the HUD button's lower edge at
            // 1060, so the release does not land on that button.
            screen.Host.MovePointer(Middle + new Vector2(0, 40 * i));
            screen.Host.Step();
            Assert.True(input.PointerClaimed);
            Assert.False(input.GetPointer(0));
            Assert.Equal(0, input.TouchCount);
        }
        screen.Host.Release();
        screen.Host.Step();
        // The release belongs to the claimed press, so the game must not see it either.
        Assert.False(input.GetPointerUp(0));

        screen.Host.Tap(new Vector2(540, 1700));
        Assert.False(input.PointerClaimed);
        Assert.Equal(1, screen.Game.Presses);
        Assert.Empty(screen.Clicks);
    }

    [Fact]
    public void Focus_is_lost_only_by_a_window_that_had_it()
    {
        using var host = new HeadlessHost();
        // Focus is off before the first step, so there is no earlier focus to lose and nothing may
        // be reported.
        host.Input.HasFocus = false;
        host.Step();
        Assert.False(host.World.Input.FocusLost);

        host.Input.HasFocus = true;
        host.Step();
        host.Input.HasFocus = false;
        host.Step();
        Assert.True(host.World.Input.FocusLost);
        // A further frame without focus must clear the flag, which marks the moment of loss and
        // not the lack of focus.
        host.Step();
        Assert.False(host.World.Input.FocusLost);
    }
}
