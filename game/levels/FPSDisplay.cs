using GearRun.Engine;

namespace GearRun.Game.Levels;

/// <summary>Shows the average frame rate since the start (not the current rate) on a text label.</summary>
public sealed class FPSDisplay : Behaviour
{
    // The average wavers between two neighbouring numbers for most of a run: each text is made once, then reused.
    private static readonly string?[] Texts = new string?[1000];

    public int avgFrameRate;

    [Setting] private UiLabel? display_Text;

    protected override void OnUpdate()
    {
        float time = World.Time.TimeSinceStart;
        if (time <= 0f) return;
        int rate = (int)(World.Time.FrameCount / time);
        if (rate == avgFrameRate && display_Text?.Text.Length > 0) return; // text only changes when the number does
        avgFrameRate = rate;
        if (display_Text != null) display_Text.Text = TextFor(avgFrameRate);
    }

    private static string TextFor(int rate)
    {
        if ((uint)rate >= (uint)Texts.Length) return rate + " FPS";
        return Texts[rate] ??= rate + " FPS";
    }
}
