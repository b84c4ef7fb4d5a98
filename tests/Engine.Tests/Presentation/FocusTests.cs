/*
 * Runs a small button panel in a headless host and checks where key focus goes, which buttons get
 * clicked, and which keys and taps still reach game code. Each test builds its own Screen, so
 * focus, recorded clicks and probe counts start afresh. Input is set on the host and takes effect
 * only when frames are stepped. The results are then read from the presentation system, the click
 * list and the KeyProbe.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Presentation;

/// <summary>Panels worked by keys: a two-by-two grid of buttons over a row of two, on a panel that takes keys.</summary>
public class FocusTests
{
    private sealed class Screen : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Dictionary<string, UiButton> Buttons = new();
        /// <summary>
        /// Filled inside the Load callback, which must have run by the time Load returns: the
        /// constructor loops over Buttons straight afterwards.
        /// </summary>
        public SceneObject Panel = null!;
        public UiLayer Layer = null!;
        public KeyProbe Game = null!;
        public readonly List<string> Clicks = new();

        public Screen()
        {
            Host.Load("Hud", scene =>
            {
                SceneObject canvas = Ui.ScreenCanvas(scene).SceneObject;
                Panel = Ui.Child(canvas, "Panel");
                UiRect full = Panel.AddComponent<UiRect>();
                full.AnchorLow = Vector2.Zero;
                full.AnchorHigh = Vector2.One;
                full.Size = Vector2.Zero;
                Layer = Panel.AddComponent<UiLayer>();
                Layer.TakesKeys = true;
                // Y grows upwards here, so a and b form the top row. Names are in reading order,
                // and the bottom pair sits closer together than the columns above it.
                foreach (var (name, x, y) in new[] { ("a", -200, 400), ("b", 200, 400), ("c", -200, 100), ("d", 200, 100), ("ok", -150, -300), ("back", 150, -300) })
                    Buttons[name] = Ui.Button(Panel, name, new Vector2(x, y), new Vector2(200, 150));
                Game = new SceneObject("Runner", scene).AddComponent<KeyProbe>();
            });
            // Each pass has its own name variable, so every listener records its own button.
            foreach (var (name, button) in Buttons) button.Clicked.AddListener(() => Clicks.Add(name));
            Host.Step(30); // past the moment the panel is given the focus
        }

        public UiButton? Focused => Host.World.GetSystem<PresentationSystem>().FocusedButton;

        /// <summary>
        /// One step runs with the key down and another after its release, so the same key can be
        /// pressed again at once, as with the repeated UpArrow.
        /// </summary>
        public void Press(Key key)
        {
            Host.KeyDown(key);
            Host.Step();
            Host.KeyUp(key);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_first_button_has_the_focus_the_arrows_move_it_by_place_tab_by_reading_order_and_enter_presses_it()
    {
        using var screen = new Screen();
        Assert.Same(screen.Buttons["a"], screen.Focused);

        // The button expected after each key, starting from a. Down from d at x 200 picks back at
        // x 150, not ok at x -150; the last Up finds nothing above a and stays there.
        string[] expected = ["b", "d", "back", "ok", "c", "a", "a"];
        Key[] keys = [Key.RightArrow, Key.DownArrow, Key.DownArrow, Key.LeftArrow, Key.UpArrow, Key.UpArrow, Key.UpArrow];
        for (int i = 0; i < keys.Length; i++)
        {
            screen.Press(keys[i]);
            Assert.True(screen.Buttons[expected[i]] == screen.Focused, $"after {keys[i]} the focus should be on {expected[i]}");
        }
        screen.Press(Key.Tab);
        Assert.Same(screen.Buttons["b"], screen.Focused);
        // Shift stays held over both presses: focus goes back from b to a, then wraps round to
        // back, the last in reading order.
        screen.Host.KeyDown(Key.LeftShift);
        screen.Press(Key.Tab);
        screen.Press(Key.Tab);
        screen.Host.KeyUp(Key.LeftShift);
        Assert.Same(screen.Buttons["back"], screen.Focused);

        screen.Press(Key.Enter);
        Assert.Equal(["back"], screen.Clicks);
        screen.Buttons["back"].Interactable = false;
        screen.Press(Key.Enter);
        Assert.Equal(["back"], screen.Clicks);
        // Three Up, three Tab and two Enter presses came before this, and the probe would count
        // each, even the Enter on the disabled button.
        Assert.Equal(0, screen.Game.Seen);
    }

    [Fact]
    public void The_game_sees_the_keys_again_once_the_panel_closes_and_a_panel_just_opened_waits_a_moment_before_enter_presses()
    {
        using var screen = new Screen();
        screen.Press(Key.Enter);
        screen.Press(Key.Escape);
        Assert.Equal(["a"], screen.Clicks);
        Assert.Equal(1, screen.Game.Seen); // Escape is not a focus key

        screen.Panel.SetActive(false);
        screen.Host.Step();
        Assert.Null(screen.Focused);
        screen.Press(Key.Enter);
        Assert.Equal(2, screen.Game.Seen);

        // Enter goes down on the third step after reopening and is ignored; the next one, on the
        // twenty-fifth, clicks.
        screen.Panel.SetActive(true);
        screen.Host.Step(2);
        screen.Press(Key.Enter);
        Assert.Equal(["a"], screen.Clicks);
        screen.Host.Step(20);
        screen.Press(Key.Enter);
        Assert.Equal(["a", "a"], screen.Clicks);
    }

    [Fact]
    public void The_focused_button_is_framed_in_the_draw_list_just_outside_its_edges()
    {
        using var screen = new Screen();
        UiButton a = screen.Buttons["a"];
        DrawList list = screen.Host.World.GetSystem<PresentationSystem>().DrawList;
        int frames = 0;
        foreach (UiDraw d in list.Ui)
        {
            // The frame is recognised by its colour alone, so no other draw here may use it.
            if (d.Colour != PresentationSystem.FocusColour) continue;
            frames++;
            var (tl, _, br, _) = a.Rect.ScreenCorners;
            // Y grows downwards in screen corners, so smaller values at the top left lie outside
            // the button.
            Assert.True(d.TopLeft.X < tl.X && d.TopLeft.Y < tl.Y && d.BottomRight.X > br.X && d.BottomRight.Y > br.Y);
        }
        Assert.Equal(1, frames);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_clicks_a_button_and_taps_the_game()
    {
        using var screen = new Screen();
        screen.Layer.TakesKeys = false;
        screen.Host.Input.PointerPosition = Ui.Centre(screen.Buttons["c"].Rect);
        screen.Host.Input.Click();
        screen.Host.Step(2);
        Assert.Equal(["c"], screen.Clicks);

        screen.Panel.SetActive(false);
        screen.Host.Step();
        screen.Host.Input.Click();
        screen.Host.Step(2);
        // The count spans both clicks, so the one that landed on the button must not have tapped
        // the game as well.
        Assert.Equal(1, screen.Game.Taps);
    }

    /// <summary>Game code reading keys and the pointer as the runner and the pause menu do.</summary>
    public class KeyProbe : Behaviour
    {
        public int Seen, Taps;

        protected internal override void OnUpdate()
        {
            InputState input = World.Input;
            // Adds at most one per frame, however many of these keys go down together.
            if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.UpArrow) || input.GetKeyDown(Key.Tab)) Seen++;
            if (input.GetPointerDown(0)) Taps++;
        }
    }
}
