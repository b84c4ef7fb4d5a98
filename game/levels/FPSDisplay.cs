using GearRun.Engine;

namespace GearRun.Game.Levels;

/// <summary>Shows the average frame rate since the start (not the current rate) on a text label.</summary>
public sealed class FPSDisplay : Behaviour
{
    // Every text is made before the first frame: the average passes through numbers it has not shown before (in the
    // first seconds, or in a window that is not held to 60), and each new one was made in a frame that made nothing.
    private static readonly string[] Texts = MakeTexts();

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

    private static string TextFor(int rate) => (uint)rate < (uint)Texts.Length ? Texts[rate] : rate + " FPS";

    private static string[] MakeTexts()
    {
        var texts = new string[1000];
        for (int i = 0; i < texts.Length; i++) texts[i] = i + " FPS";
        return texts;
    }
}
