using GearRun.Engine;
using GearRun.Game.Audio;
using GearRun.Game.Levels;

namespace GearRun.Game.Menus;

/// <summary>
/// Pausing the level: Esc, the window losing focus or the HUD's pause button stop game time and open the pause
/// panel (resume, restart the level, settings); resuming gives back the time scale that was running, so the run
/// goes on exactly where it stopped. The panels are UI layers, so while one is open its presses never reach the
/// HUD or the run below. Every-frame calls go on while paused (this one among them); anything timed on game time
/// waits.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    [Setting] private UiButton? _PauseButton;
    [Setting] private SceneObject? _PausePanel;
    [Setting] private UiButton? _ResumeButton;
    [Setting] private UiButton? _RestartButton;
    [Setting] private UiButton? _SettingsButton;
    [Setting] private SettingsPanel? _Settings;
    [Setting] private Key _PauseKey = Key.Escape;

    private float _timeScaleBefore = 1f;

    public bool IsPaused { get; private set; }

    protected override void OnStart()
    {
        _PausePanel?.SetActive(false);
        _PauseButton?.Clicked.AddListener(() => Click(Pause));
        _ResumeButton?.Clicked.AddListener(() => Click(Resume));
        _RestartButton?.Clicked.AddListener(() => Click(Restart));
        _SettingsButton?.Clicked.AddListener(() => Click(OpenSettings));
        _Settings?.Closed.AddListener(() => _PausePanel?.SetActive(IsPaused));
    }

    protected override void OnUpdate()
    {
        InputState input = World.Input;
        if (input.GetKeyDown(_PauseKey))
        {
            if (!IsPaused) Pause();
            else if (_Settings != null && _Settings.IsOpen) _Settings.Back();
            else Resume();
        }
        else if (input.FocusLost && !IsPaused)
        {
            Pause();
        }
    }

    // A scene left while paused (restart, reset) must not leave the next one frozen.
    protected override void OnDestroyed()
    {
        if (IsPaused) World.Time.TimeScale = _timeScaleBefore;
        IsPaused = false;
    }

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        _timeScaleBefore = World.Time.TimeScale;
        World.Time.TimeScale = 0f;
        _PausePanel?.SetActive(true);
        _PauseButton?.SceneObject.SetActive(false);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        World.Time.TimeScale = _timeScaleBefore;
        _Settings?.Close();
        _PausePanel?.SetActive(false);
        _PauseButton?.SceneObject.SetActive(true);
    }

    private void Restart()
    {
        Resume();
        LevelManagerV2.ReloadThisLevel();
    }

    private void OpenSettings()
    {
        if (_Settings == null) return;
        _PausePanel?.SetActive(false);
        _Settings.Open();
    }

    private void Click(Action action)
    {
        Sfx.Play(this, Sfx.Button);
        action();
    }
}
