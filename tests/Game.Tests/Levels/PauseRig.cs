/*
 * Builds levels with a pause menu entirely in code, so tests can press buttons and keys and watch
 * what reaches the game below. The constructor sets a build list of a boot scene and two levels
 * and steps until Level1 is up. BuildLevel runs whenever a level loads, reloads included, and
 * refills the public fields, so they point at the newest level's objects and a reference kept
 * across a load is stale. Click and PressKey drive the input, while RunStandIn records the presses
 * and waits that got through.
 */
using System.Collections;
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Levels;
using GearRun.Game.Menus;

namespace GearRun.Game.Tests.Levels;

/// <summary>
/// A boot scene and two levels whose HUD has the pause button, the pause panel and the settings panel, beside a
/// stand-in for the run that counts the presses it sees and waits on game time and on real time.
/// </summary>
internal sealed class PauseRig : IDisposable
{
    public static readonly Vector2 PauseSpot = new(100, 100);
    /// <summary>
    /// No button lies here, so a tap reaches the run unless a panel covers the screen.
    /// </summary>
    public static readonly Vector2 Free = new(540, 1700);

    public readonly HeadlessHost Host;
    public PauseMenu Menu = null!;
    public SettingsPanel Settings = null!;
    public SceneObject PausePanel = null!, SettingsObject = null!, ConfirmPanel = null!;
    public UiButton Pause = null!, Resume = null!, Restart = null!, OpenSettings = null!;
    public UiButton Effects = null!, Music = null!, VolumeDown = null!, VolumeUp = null!, Reset = null!, Back = null!, Yes = null!, No = null!;
    public UiLabel MusicLabel = null!, VolumeLabel = null!;
    public RunStandIn Run = null!;

    public PauseRig(Preferences? prefs = null)
    {
        Host = new HeadlessHost(preferences: prefs).WithGameLayers();
        Host.World.Scenes.SetBuildList(
        [
            new CodeScene(LevelManagerV2.BootSceneName, s => new SceneObject("LevelManager", s).AddComponent<LevelManagerV2>()),
            new CodeScene("Level1", BuildLevel),
            new CodeScene("Level2", BuildLevel),
        ]);
        Host.LoadBuildIndex(0);
        // Leaves Level1 loaded and its buttons laid out, so a test can click without stepping
        // first.
        Host.Step(3);
    }

    private void BuildLevel(Scene s)
    {
        Run = new SceneObject("Run", s).AddComponent<RunStandIn>();
        var canvas = new SceneObject("Hud", s);
        canvas.AddComponent<UiCanvas>();

        Pause = Button(canvas, "Pause", new Vector2(-440, 860));
        // Button adds no UiLayer and this one stands outside any panel, so it gets its own, as
        // Panel gives the panels.
        Pause.SceneObject.AddComponent<UiLayer>();
        PausePanel = Panel(canvas, "PausePanel");
        Resume = Button(PausePanel, "Resume", new Vector2(0, 200));
        Restart = Button(PausePanel, "Restart", Vector2.Zero);
        OpenSettings = Button(PausePanel, "Settings", new Vector2(0, -200));

        SettingsObject = Panel(canvas, "SettingsPanel");
        Effects = Button(SettingsObject, "Effects", new Vector2(0, 400));
        Music = Button(SettingsObject, "Music", new Vector2(0, 200));
        MusicLabel = Label(Music.SceneObject);
        VolumeDown = Button(SettingsObject, "VolumeDown", new Vector2(-300, 0));
        VolumeUp = Button(SettingsObject, "VolumeUp", new Vector2(300, 0));
        VolumeLabel = Label(SettingsObject);
        Reset = Button(SettingsObject, "Reset", new Vector2(0, -200));
        Back = Button(SettingsObject, "Back", new Vector2(0, -400));
        ConfirmPanel = Panel(SettingsObject, "Confirm");
        // The answers sit 600 up and down, clear of the settings buttons: those end at 400 + 75 =
        // 475 and these begin at 525, so a click on an answer can't land on one of them.
        Yes = Button(ConfirmPanel, "Yes", new Vector2(0, 600));
        No = Button(ConfirmPanel, "No", new Vector2(0, -600));

        // Wired before PauseMenu, because the menu takes this component as its _Settings.
        Settings = canvas.AddComponent<SettingsPanel>()
            .With("_Panel", SettingsObject)
            .With("_EffectsButton", Effects)
            .With("_MusicButton", Music)
            .With("_MusicLabel", MusicLabel)
            .With("_VolumeDownButton", VolumeDown)
            .With("_VolumeUpButton", VolumeUp)
            .With("_VolumeLabel", VolumeLabel)
            .With("_ResetButton", Reset)
            .With("_ConfirmPanel", ConfirmPanel)
            .With("_ConfirmYesButton", Yes)
            .With("_ConfirmNoButton", No)
            .With("_BackButton", Back);
        Menu = canvas.AddComponent<PauseMenu>()
            .With("_PauseButton", Pause)
            .With("_PausePanel", PausePanel)
            .With("_ResumeButton", Resume)
            .With("_RestartButton", Restart)
            .With("_SettingsButton", OpenSettings)
            .With("_Settings", Settings);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent.Scene);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    private static UiButton Button(SceneObject parent, string name, Vector2 at)
    {
        SceneObject o = Child(parent, name);
        UiRect rect = o.AddComponent<UiRect>();
        rect.Size = new Vector2(150, 150);
        rect.AnchoredPosition = at;
        o.AddComponent<UiImage>();
        return o.AddComponent<UiButton>();
    }

    private static SceneObject Panel(SceneObject parent, string name)
    {
        SceneObject o = Child(parent, name);
        UiRect rect = o.AddComponent<UiRect>();
        // Anchors at the parent's corners and no extra size stretch the panel over its whole
        // parent, so it also covers the space between its buttons.
        rect.AnchorLow = Vector2.Zero;
        rect.AnchorHigh = Vector2.One;
        rect.Size = Vector2.Zero;
        o.AddComponent<UiLayer>();
        return o;
    }

    private static UiLabel Label(SceneObject parent)
    {
        SceneObject o = Child(parent, "Label");
        o.AddComponent<UiRect>();
        return o.AddComponent<UiLabel>();
    }

    /// <summary>Where a button was drawn last frame.</summary>
    public static Vector2 At(UiButton button)
    {
        var (tl, tr, br, bl) = button.Rect.ScreenCorners;
        // The average of the four corners is the centre. A button that has only just appeared
        // needs a frame before its corners can be used for a click.
        return (tl + tr + br + bl) / 4f;
    }

    public void Click(UiButton button) => Host.Tap(At(button));

    public void PressKey(Key key)
    {
        // One frame down and one up, so a second call counts as a fresh press. The call moves the
        // host on by two frames.
        Host.KeyDown(key);
        Host.Step();
        Host.KeyUp(key);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Game code below the HUD: counts the presses it sees and how many game and real half-seconds have passed.</summary>
internal sealed class RunStandIn : Behaviour
{
    public int Presses, GameTicks, RealTicks;

    protected override void OnStart()
    {
        // The two counters run side by side: when game time stops, the first stands still while
        // the second goes on, which shows what a pause holds back.
        StartRoutine(Count(() => Wait.Seconds(0.5f), () => GameTicks++));
        StartRoutine(Count(() => Wait.RealSeconds(0.5f), () => RealTicks++));
    }

    protected override void OnUpdate()
    {
        if (World.Input.GetPointerDown(0)) Presses++;
    }

    private static IEnumerator Count(Func<Wait> wait, Action tick)
    {
        while (true)
        {
            // The delegate makes a new Wait for each turn, and the tick comes after it, so the
            // first count falls after half a second and not at the start.
            yield return wait();
            tick();
        }
    }
}
