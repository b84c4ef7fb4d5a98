using GearRun.Engine;
using GearRun.Game.Audio;
using GearRun.Game.Levels;

namespace GearRun.Game.Menus;

/// <summary>
/// The settings panel: sound effects and music on or off, the volume in tenths, the frame rate shown or not, and
/// resetting the progress after a confirmation. Every change is stored at once and heard (or seen) at once.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public const float VolumeStep = 0.1f;

    [Setting] private SceneObject? _Panel;
    [Setting] private UiButton? _EffectsButton;
    [Setting] private UiLabel? _EffectsLabel;
    [Setting] private UiButton? _MusicButton;
    [Setting] private UiLabel? _MusicLabel;
    [Setting] private UiButton? _VolumeDownButton;
    [Setting] private UiButton? _VolumeUpButton;
    [Setting] private UiLabel? _VolumeLabel;
    [Setting] private UiButton? _FrameRateButton;
    [Setting] private UiLabel? _FrameRateLabel;
    [Setting] private UiButton? _ResetButton;
    [Setting] private SceneObject? _ConfirmPanel;
    [Setting] private UiButton? _ConfirmYesButton;
    [Setting] private UiButton? _ConfirmNoButton;
    [Setting] private UiButton? _BackButton;

    private GameSettings _settings = GameSettings.Default;

    /// <summary>The panel was closed with its back button or key; whoever opened it shows itself again.</summary>
    public EditorEvent Closed { get; } = new();

    public GameSettings Current => _settings;

    public bool IsOpen => _Panel != null && _Panel.ActiveSelf;

    protected override void OnStart()
    {
        _settings = GameSettings.Load(World.Preferences);
        _settings.ApplyTo(World.GetSystem<AudioSystem>());
        _Panel?.SetActive(false);
        _ConfirmPanel?.SetActive(false);
        _EffectsButton?.Clicked.AddListener(() => Change(_settings with { EffectsOn = !_settings.EffectsOn }));
        _MusicButton?.Clicked.AddListener(() => Change(_settings with { MusicOn = !_settings.MusicOn }));
        _VolumeDownButton?.Clicked.AddListener(() => Change(_settings with { Volume = Step(-1) }));
        _VolumeUpButton?.Clicked.AddListener(() => Change(_settings with { Volume = Step(1) }));
        _FrameRateButton?.Clicked.AddListener(() => Change(_settings with { ShowFrameRate = !_settings.ShowFrameRate }));
        _ResetButton?.Clicked.AddListener(() => Click(() => _ConfirmPanel?.SetActive(true)));
        _ConfirmNoButton?.Clicked.AddListener(() => Click(() => _ConfirmPanel?.SetActive(false)));
        _ConfirmYesButton?.Clicked.AddListener(() => Click(LevelManagerV2.ResetProgress));
        _BackButton?.Clicked.AddListener(() => Click(Back));
        ShowValues();
    }

    public void Open()
    {
        _ConfirmPanel?.SetActive(false);
        _Panel?.SetActive(true);
        ShowValues();
    }

    public void Close()
    {
        _ConfirmPanel?.SetActive(false);
        _Panel?.SetActive(false);
    }

    /// <summary>One step back: out of the confirmation first, then out of the panel.</summary>
    public void Back()
    {
        if (_ConfirmPanel != null && _ConfirmPanel.ActiveSelf)
        {
            _ConfirmPanel.SetActive(false);
            return;
        }
        Close();
        Closed.Invoke();
    }

    public void Change(GameSettings settings)
    {
        _settings = settings with { Volume = MathF.Round(Math.Clamp(settings.Volume, 0f, 1f) * 10f) / 10f };
        _settings.Save(World.Preferences);
        _settings.ApplyTo(World.GetSystem<AudioSystem>());
        FPSDisplay? frameRate = World.FindFirst<FPSDisplay>();
        if (frameRate != null && frameRate.IsShown != _settings.ShowFrameRate) frameRate.Show(_settings.ShowFrameRate);
        ShowValues();
        // After applying, so turning effects on is heard and turning them off is not.
        Sfx.Play(this, Sfx.Button);
    }

    private float Step(int direction) => _settings.Volume + direction * VolumeStep;

    private void ShowValues()
    {
        if (_EffectsLabel != null) _EffectsLabel.Text = "SOUND EFFECTS: " + (_settings.EffectsOn ? "ON" : "OFF");
        if (_MusicLabel != null) _MusicLabel.Text = "MUSIC: " + (_settings.MusicOn ? "ON" : "OFF");
        if (_VolumeLabel != null) _VolumeLabel.Text = "VOLUME " + (int)MathF.Round(_settings.Volume * 100f) + "%";
        if (_FrameRateLabel != null) _FrameRateLabel.Text = "SHOW FRAME RATE: " + (_settings.ShowFrameRate ? "ON" : "OFF");
    }

    private void Click(Action action)
    {
        Sfx.Play(this, Sfx.Button);
        action();
    }
}
