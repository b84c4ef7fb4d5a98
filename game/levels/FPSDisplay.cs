using GearRun.Engine;
using GearRun.Game.Menus;

namespace GearRun.Game.Levels;

/// <summary>
/// The frame rate on a text label, when the player has asked for it in the settings: the frames drawn over the
/// last half second of the real-time clock, so a pause or a slowed game does not change what it reads. Hidden,
/// it does not read the clock at all.
/// </summary>
public sealed class FPSDisplay : Behaviour
{
    /// <summary>Seconds of real time each reading counts frames over.</summary>
    public const double Window = 0.5;

    // Every text is made before the first frame: a rate the label has not shown before must not make a string in a
    // frame that otherwise makes nothing.
    private static readonly string[] Texts = MakeTexts();

    public int avgFrameRate;

    [Setting] private UiLabel? display_Text;

    private bool _shown;
    private double _windowStart = -1;
    private int _frames;

    public bool IsShown => _shown;

    protected override void OnStart() => Show(GameSettings.Load(World.Preferences).ShowFrameRate);

    /// <summary>Shows or hides the label; shown again, it counts afresh.</summary>
    public void Show(bool shown)
    {
        _shown = shown;
        _windowStart = -1;
        _frames = 0;
        if (display_Text == null) return;
        display_Text.SceneObject.SetActive(shown);
        if (shown) display_Text.Text = "";
    }

    protected override void OnUpdate()
    {
        if (!_shown) return;
        double now = World.Time.RealTimeSinceStartupPrecise;
        if (_windowStart < 0)
        {
            _windowStart = now;
            return;
        }
        _frames++;
        double span = now - _windowStart;
        if (span < Window) return;
        int rate = (int)Math.Round(_frames / span);
        _frames = 0;
        _windowStart = now;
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
