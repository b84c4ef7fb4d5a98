/*
 * Plays pointer presses against a screen button and checks when they count as clicks. Each test
 * makes a Hud, which loads a scene with the button and a probe standing in the game, counts clicks
 * through a listener and runs one step before handing over. The tests then press, move and release
 * through the host, stepping in between so that the button sees each stage, and compare the click
 * count with the presses the probe saw.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Presentation;

public class ButtonTests
{
    private static readonly Vector2 OnButton = new(540, 960);
    /// <summary>
    /// 540 away from the other point along Y, well past the button's half height of 100.
    /// </summary>
    private static readonly Vector2 OffButton = new(540, 1500);

    private sealed class Hud : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public UiButton Restart = null!;
        public PointerProbe Game = null!;
        public int Clicks;

        public Hud()
        {
            Host.Load("Hud", scene =>
            {
                var canvas = Ui.ScreenCanvas(scene).SceneObject;
                Restart = Ui.Button(canvas, "Restart", Vector2.Zero, new Vector2(400, 200));
                Game = new SceneObject("Runner", scene).AddComponent<PointerProbe>();
            });
            Restart.Clicked.AddListener(() => Clicks++);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_press_released_over_the_button_clicks_it_once_and_the_game_still_sees_the_press()
    {
        using var hud = new Hud();
        hud.Host.Press(OnButton);
        hud.Host.Step();
        Assert.True(hud.Restart.IsPressed);
        Assert.Equal(0, hud.Clicks);

        // The button reaches 200 by 100 from its centre, so an offset of 150 by 50 stays inside.
        hud.Host.MovePointer(OnButton + new Vector2(150, 50)); // wandering about, still on it
        hud.Host.Step();
        hud.Host.Release();
        // The extra frames would show a click raised a second time.
        hud.Host.Step(3);

        Assert.Equal(1, hud.Clicks);
        Assert.False(hud.Restart.IsPressed);
        Assert.Equal(1, hud.Game.Presses);
    }

    [Theory]
    [InlineData("press moves off and is released elsewhere")]
    [InlineData("press starts off the button and is released on it")]
    [InlineData("button is not interactable")]
    [InlineData("button is hidden")]
    [InlineData("button is covered by a later one")]
    public void No_click_when(string situation)
    {
        using var hud = new Hud();
        Vector2 pressAt = OnButton, releaseAt = OnButton;
        switch (situation)
        {
            case "press moves off and is released elsewhere": releaseAt = OffButton; break;
            case "press starts off the button and is released on it": pressAt = OffButton; break;
            case "button is not interactable": hud.Restart.Interactable = false; break;
            case "button is hidden": hud.Restart.SceneObject.SetActive(false); break;
            case "button is covered by a later one":
                // Smaller than the button, but centred on the same spot, so it lies right over the
                // point pressed.
                Ui.Button(hud.Restart.Rect.Canvas!.SceneObject, "Cover", Vector2.Zero, new Vector2(100, 100));
                hud.Host.Step();
                break;
        }
        hud.Host.Press(pressAt);
        hud.Host.Step();
        hud.Host.MovePointer(releaseAt);
        hud.Host.Step();
        hud.Host.Release();
        hud.Host.Step(2);

        Assert.Equal(0, hud.Clicks);
        // Holds in each situation: whether or not the button reacts, the game gets the press once.
        Assert.Equal(1, hud.Game.Presses);
    }

    [Fact]
    public void A_button_shown_again_clicks_again()
    {
        using var hud = new Hud();
        hud.Restart.SceneObject.SetActive(false);
        hud.Host.Tap(OnButton);
        hud.Restart.SceneObject.SetActive(true);
        hud.Host.Step();
        hud.Host.Tap(OnButton);
        // Of two taps only the second counts; the one made while the button was hidden must not be
        // caught up on later.
        Assert.Equal(1, hud.Clicks);
    }
}
