using GearRun.Engine;

namespace GearRun.Game.Levels;

/// <summary>Shows the average frame rate since the start (not the current rate) on a text label.</summary>
public sealed class FPSDisplay : Behaviour
{
    public int avgFrameRate;

    [Setting] private UiLabel? display_Text;

    protected override void OnUpdate()
    {
        float time = World.Time.TimeSinceStart;
        if (time <= 0f) return;
        int rate = (int)(World.Time.FrameCount / time);
        if (rate == avgFrameRate && display_Text?.Text.Length > 0) return; // text only changes when the number does
        avgFrameRate = rate;
        if (display_Text != null) display_Text.Text = avgFrameRate + " FPS";
    }
}
