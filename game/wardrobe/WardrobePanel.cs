using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Audio;
using GearRun.Game.Levels;
using GearRun.Game.Menus;
using GearRun.Game.Movement;

namespace GearRun.Game.Wardrobe;

/// <summary>
/// The wardrobe, opened from its button on the start screen until the first tap: a card for every look, the
/// camera brought round in front of the runner, which tries on the look chosen, and a button that buys it with
/// coins or puts it on. Its panel is a UI layer that takes keys, so presses and keys on it never start the run.
/// Closing it puts the camera back and dresses the runner in the look worn. Its own key (a gamepad's Y) opens and
/// closes it too, so a player without a mouse reaches it: the start tap (Enter, A) is taken by the run.
/// </summary>
public sealed class WardrobePanel : Behaviour
{
    private static readonly Colour BuyColour = new(0.25f, 0.75f, 0.35f, 1f);
    private static readonly Colour WearColour = new(0.2f, 0.45f, 0.85f, 1f);
    private static readonly Colour IdleColour = new(0.3f, 0.33f, 0.4f, 1f);

    /// <summary>Where the camera looks at the runner from while the wardrobe is open: metres in front, above its feet, and the height it looks at.</summary>
    [Setting] private float _CameraDistance = 5f;
    [Setting] private float _CameraHeight = 2.2f;
    [Setting] private float _LookHeight = 2.45f;

    /// <summary>Metres to the runner's side, for a three-quarter view that shows what it wears on its back too.</summary>
    [Setting] private float _CameraSide = 1.8f;

    /// <summary>Opens and closes the wardrobe before the first tap; the pad's Y is this key.</summary>
    [Setting] private Key _OpenKey = PadMapping.YKey;

    [Setting, ShouldWire("the wardrobe cannot be opened")] private UiButton? _OpenButton;
    [Setting, MustWire("the wardrobe has nowhere to show")] private SceneObject? _Panel;
    [Setting] private List<WardrobeCard?> _Cards = new();
    [Setting] private UiButton? _ActionButton;
    [Setting] private UiLabel? _ActionLabel;
    [Setting] private UiImage? _ActionImage;
    [Setting] private UiButton? _DoneButton;

    /// <summary>What the open wardrobe puts away (the start hints), shown again as it closes if it was showing.</summary>
    [Setting] private List<SceneObject?> _HiddenWhileOpen = new();

    private readonly List<SceneObject> _hidden = new();

    private RunnerOutfit? _outfit;
    private RunnerCharacterControl? _runner;
    private OwnedLooks? _owned;
    private PauseMenu? _pause;
    private int _selected;
    private GameCamFollow? _camera;
    private Vector3 _cameraPosition;
    private Quaternion _cameraRotation;

    public bool IsOpen => _Panel != null && _Panel.ActiveSelf;

    public RunnerLook? Selected => _owned != null && _selected < _owned.Looks.Count ? _owned.Looks[_selected] : null;

    protected override void OnStart()
    {
        _Panel?.SetActive(false);
        _outfit = World.FindFirst<RunnerOutfit>();
        _pause = World.FindFirst<PauseMenu>();
        _runner = _outfit?.GetComponentInParent<RunnerCharacterControl>();
        if (_outfit == null || _outfit.Looks.Count == 0)
        {
            _OpenButton?.SceneObject.SetActive(false);
            return;
        }
        _owned = OwnedLooks.Load(World.Preferences, _outfit.Looks);
        for (int i = 0; i < _Cards.Count; i++)
        {
            if (_Cards[i] is not { } card) continue;
            bool used = i < _owned.Looks.Count;
            card.SceneObject.SetActive(used);
            int index = i;
            if (used) card.Button?.Clicked.AddListener(() => Choose(index));
        }
        _OpenButton?.Clicked.AddListener(() => Click(Open));
        _ActionButton?.Clicked.AddListener(Act);
        _DoneButton?.Clicked.AddListener(() => Click(Close));
    }

    // The wardrobe belongs to the start: the first tap of the run puts it away.
    protected override void OnUpdate()
    {
        if (_runner == null) return;
        if (!_runner.StartTapped)
        {
            ReadOpenKey();
            return;
        }
        if (IsOpen) Close();
        if (_OpenButton != null && _OpenButton.SceneObject.ActiveSelf) _OpenButton.SceneObject.SetActive(false);
    }

    /// <summary>The key opens the wardrobe while its button shows, and closes it again; not while the game is paused.</summary>
    private void ReadOpenKey()
    {
        if (!World.Input.GetKeyDown(_OpenKey) || _pause is { IsPaused: true }) return;
        if (IsOpen) Click(Close);
        else if (_OpenButton == null || _OpenButton.SceneObject.ActiveInHierarchy) Click(Open);
    }

    public void Open()
    {
        if (_owned == null || _outfit == null || _Panel == null || IsOpen) return;
        _selected = Math.Max(0, IndexOf(_owned.Worn));
        _Panel.SetActive(true);
        _OpenButton?.SceneObject.SetActive(false);
        foreach (SceneObject? o in _HiddenWhileOpen)
        {
            if (o == null || !o.ActiveSelf) continue;
            o.SetActive(false);
            _hidden.Add(o);
        }
        LookAtRunner();
        Show();
    }

    public void Close()
    {
        if (!IsOpen) return;
        _Panel!.SetActive(false);
        foreach (SceneObject o in _hidden)
            if (!o.IsDestroyed) o.SetActive(true);
        _hidden.Clear();
        bool starting = _runner == null || !_runner.StartTapped;
        _OpenButton?.SceneObject.SetActive(starting);
        if (_camera != null)
        {
            _camera.Transform.SetPositionAndRotation(_cameraPosition, _cameraRotation);
            _camera.ShouldFollowCam = true;
            _camera = null;
        }
        _outfit?.Dress(_owned?.Worn);
    }

    /// <summary>Shows a look on the runner and on the button, without buying or wearing it yet.</summary>
    public void Choose(int index)
    {
        if (_owned == null || (uint)index >= (uint)_owned.Looks.Count) return;
        Sfx.Play(this, Sfx.Button);
        _selected = index;
        Show();
    }

    /// <summary>The action button: buys the chosen look when it can, or puts on the one owned.</summary>
    private void Act()
    {
        if (_owned == null || Selected is not { } look) return;
        FXUIController? hud = FXUIController.Instance;
        if (!_owned.Owns(look))
        {
            if (hud == null) return;
            int coins = hud.CurrentCoinCount;
            if (_owned.Buy(look, ref coins, World.Preferences) != LookPurchase.Bought) return;
            hud.SpendCoins(hud.CurrentCoinCount - coins);
            Sfx.Play(this, Sfx.Coin);
        }
        else
        {
            _owned.Wear(look, World.Preferences);
            Sfx.Play(this, Sfx.Button);
        }
        Show();
    }

    private void Show()
    {
        if (_owned == null) return;
        int coins = FXUIController.Instance?.CurrentCoinCount ?? 0;
        for (int i = 0; i < _Cards.Count && i < _owned.Looks.Count; i++)
        {
            RunnerLook look = _owned.Looks[i];
            _Cards[i]?.Show(look, _owned.Owns(look), ReferenceEquals(look, _owned.Worn), i == _selected, coins >= look.Price);
        }
        RunnerLook chosen = _owned.Looks[_selected];
        _outfit?.Dress(chosen);

        bool owned = _owned.Owns(chosen), worn = ReferenceEquals(chosen, _owned.Worn);
        bool affordable = coins >= chosen.Price;
        if (_ActionLabel != null)
            _ActionLabel.Text = worn ? "WEARING" : owned ? "WEAR" : affordable ? "BUY FOR " + chosen.Price : "NEED " + chosen.Price;
        if (_ActionImage != null) _ActionImage.Colour = worn || (!owned && !affordable) ? IdleColour : owned ? WearColour : BuyColour;
        if (_ActionButton != null) _ActionButton.Interactable = !worn && (owned || affordable);
    }

    /// <summary>
    /// The camera leaves its place behind the runner for one in front of it, a little above, so the runner faces the
    /// player below the panel and the look can be seen; closing puts it back.
    /// </summary>
    private void LookAtRunner()
    {
        _camera = GameCamFollow.Instance;
        Transform? runner = _runner?.Transform ?? _outfit?.Transform;
        if (_camera == null || runner == null) return;
        Transform t = _camera.Transform;
        _cameraPosition = t.Position;
        _cameraRotation = t.Rotation;
        _camera.ShouldFollowCam = false;
        Vector3 ahead = MathX.NormalizedOrZero(new Vector3(runner.Forward.X, 0f, runner.Forward.Z));
        Vector3 feet = runner.Position;
        Vector3 side = new(ahead.Z, 0f, -ahead.X);
        Vector3 from = feet + ahead * _CameraDistance + side * _CameraSide + new Vector3(0f, _CameraHeight, 0f);
        Vector3 at = feet + new Vector3(0f, _LookHeight, 0f);
        t.SetPositionAndRotation(from, Rotation.LookRotation(at - from, Vector3.UnitY));
    }

    private int IndexOf(RunnerLook? look)
    {
        if (_owned == null || look == null) return -1;
        for (int i = 0; i < _owned.Looks.Count; i++)
            if (ReferenceEquals(_owned.Looks[i], look)) return i;
        return -1;
    }

    private void Click(Action action)
    {
        Sfx.Play(this, Sfx.Button);
        action();
    }
}
