using System.Collections;
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Audio;
using GearRun.Game.Movement;
using GearRun.Game.Wardrobe;

namespace GearRun.Game.Levels;

/// <summary>
/// The level's hub of game state and of the HUD: level over / game over and the fall flag, the level-end events,
/// the counters, fight bars, shield gauge, badges, hints and response words, and the level's shared effects and the
/// coin flight to the counter. One per level scene, reached through <see cref="Instance"/>.
/// </summary>
public sealed partial class FXUIController : Behaviour
{
    public const string CoinCountKey = "CoinCount";
    /// <summary>
    /// The numbers from here down mark tweens so that they can be killed later. They must differ
    /// from each other, or stopping one motion could stop another.
    /// </summary>
    public const int TapTapTarget = 201;
    public const int PlayerBarTweenId = 203;
    public const int EnemyBarTweenId = 204;
    public const int ShieldFillTweenId = 235;
    public const int RushBadgeTweenId = 402;
    public const int SlideHintTweenId = 1001;

    /// <summary>Seconds from a fight's result to its banner: the loser goes down first.</summary>
    public const float KnockoutTime = 2f;
    /// <summary>Seconds from a fall to its banner: the drop is seen before the words cover it.</summary>
    public const float FallWatchTime = 0.6f;
    private const float ButtonAfterBanner = 0.8f;

    private bool _InFight;
    private bool _ResultCompleted;

    public EditorEvent? OnGameOver;
    public EditorEvent? OnLevelOver;

    private bool _IsLevelOver;
    private bool _IsGameOver;
    private StrengthUI? _StrUi;
    private Shield? _Shield;

    // Fight bars.
    [Setting] private SceneObject? _StrBarObj;
    [Setting, MustWire("the player's health bar never fills")] private UiImage? _PlrHBarImg;
    [Setting] private UiImage? _EnmHBarImg;
    /// <summary>
    /// The values the bars are heading for, kept within 0 to 1. Game logic reads these and not the
    /// images, which lag behind during a tween. The player's starts at 0 and grows with the items
    /// worn; the enemy's is set to 1 in OnStart.
    /// </summary>
    private float _PlrTrgtFillAmount;
    private float _EnmTrgtFillAmount;

    // Texts and boxes.
    [Setting] private SceneObject? _LevelBox;
    [Setting, ShouldWire("the level number is not shown")] private UiLabel? _LevelNoTMP;
    [Setting] private UiLabel? _EnemyNameTMP;

    /// <summary>The opponent's name again beside the enemy's bar, for the fight (the one at the top goes with the run's HUD).</summary>
    [Setting] private UiLabel? _EnemyBarNameTMP;
    private readonly List<string> _EnemiesNameStr = ["BRUNO", "FELIX", "HUGO", "OTTO", "LEO", "IRIS", "VERA"];
    [Setting] private SceneObject? _LevelEndStatusGO;
    [Setting, ShouldWire("the level end says neither completed nor failed")] private UiLabel? _LevelEndStatusTMP;
    [Setting, MustWire("a lost level cannot be restarted")] private UiButton? _RestartButton;
    [Setting, MustWire("a won level cannot go on to the next")] private UiButton? _ContinueButton;

    /// <summary>The buttons a level's end offers, for whoever plays without a person (bots, campaigns).</summary>
    public UiButton? RestartButton => _RestartButton;
    public UiButton? ContinueButton => _ContinueButton;
    [Setting] private SceneObject? _CoinCollectBox;
    [Setting] private UiLabel? _CoinCollectTMP;
    [Setting] private UiImage? _CoinCollectImg;
    [Setting] private List<UiImage> _CoinCollectImgs = new();
    /// <summary>
    /// Index of the image the next coin will use; it wraps round at the end of the list.
    /// </summary>
    private int _CoinCollectImgIndex;
    private int _CurrentCoinCount;
    [Setting] private List<UiLabel> _ResposeTMP = new();
    private readonly List<string> _PositiveResposeString = ["Awesome!", "Ooo Ya!", "Hell Ya!"];
    private readonly List<string> _NegotiveResponseString = ["O No!", "Loosing!", "Ouch!"];
    private int _ResponseTMPIndex;
    /// <summary>
    /// Rest position of the first response label, used as the base for all of them so that random
    /// shifts do not add up from word to word.
    /// </summary>
    private Vector3 _ResponseTMPInitLocalPos = Vector3.Zero;
    [Setting] private SceneObject? _TapTapBoxObj;
    [Setting] private UiImage? _TapTapFingerImage;
    [Setting] private SceneObject? _ShieldBox;
    [Setting, ShouldWire("the shield gauge does not fill")] private UiImage? _ShieldFillImg;
    [Setting] private Transform? _RushBoxNormal;
    [Setting] private Transform? _RushBoxRush;
    [Setting] private SceneObject? _SlideInstructionBox;
    [Setting] private UiRect? _SlideHandRect;

    /// <summary>The HUD of the world being stepped (the world keeps it, as the libraries keep theirs).</summary>
    public static FXUIController? Instance => WorldInstance<FXUIController>.In(World.Current);

    public bool IsLevelOver => _IsLevelOver;
    public bool IsGameOver => _IsGameOver;
    public bool IsFallenPlayer { get; private set; }
    /// <summary>
    /// While this is true and no shield is active, PlayerBoneControl counts gains towards the
    /// shield; 10 gains of 40 fill the gauge to 0.25. A lost item sets that count back to zero.
    /// </summary>
    public bool CanComputeShieldActivation { get; set; }
    public bool IsActivateShield { get; set; }

    /// <summary>The player's strength fraction: the bar's target, not what it shows mid-tween.</summary>
    public float PlayerCurrentHealth => _PlrTrgtFillAmount;

    public float EnemyCurrentHealth => _EnmTrgtFillAmount;

    public int CurrentCoinCount => _CurrentCoinCount;

    protected override void OnCreate() => World.GetSystem<WorldInstance<FXUIController>>().Set(this);

    protected override void OnStart()
    {
        CanComputeShieldActivation = true;
        _StrUi = World.FindFirst<StrengthUI>();
        _Shield = World.FindFirst<Shield>();

        if (_LevelNoTMP != null) _LevelNoTMP.Text = "LEVEL " + LevelManagerV2.Instance.CurrentLevelNum;
        // Less what the wardrobe spent since the count was last stored (only the continue button stores it).
        _CurrentCoinCount = Math.Max(0, World.Preferences.GetInt(CoinCountKey, 10) - OwnedLooks.Unpaid(World.Preferences));
        if (_CoinCollectTMP != null) _CoinCollectTMP.Text = _CurrentCoinCount.ToString();

        Rand random = World.Random;
        string enemyName = random.Value > 0.5f
            ? "PLAYER " + random.Range(30, 90)
            : _EnemiesNameStr[random.Range(0, _EnemiesNameStr.Count)];
        if (_EnemyNameTMP != null) _EnemyNameTMP.Text = enemyName;
        if (_EnemyBarNameTMP != null) _EnemyBarNameTMP.Text = enemyName;

        _TapTapBoxObj?.SetActive(false);
        IsFallenPlayer = false;
        _StrBarObj?.SetActive(false);
        _EnmTrgtFillAmount = 1f;
        if (_EnmHBarImg != null) _EnmHBarImg.FillAmount = 1f;

        _RestartButton?.Clicked.AddListener(() =>
        {
            Sfx.Play(this, Sfx.Button);
            LevelManagerV2.ReloadThisLevel();
        });
        _ContinueButton?.Clicked.AddListener(() =>
        {
            Sfx.Play(this, Sfx.Button);
            LevelManagerV2.LoadNextLevel();
            World.Preferences.SetInt(CoinCountKey, _CurrentCoinCount);
            OwnedLooks.Settle(World.Preferences);
        });

        if (_ResposeTMP.Count > 0 && _ResposeTMP[0] != null) _ResponseTMPInitLocalPos = _ResposeTMP[0].Transform.LocalPosition;
        foreach (UiLabel label in _ResposeTMP)
            if (label != null) label.Transform.LocalScale = Vector3.Zero;

        AnimateSlideInstruction();
    }

    // ---- the end of a level ----------------------------------------------------------------------------------

    public void DeclareGameOver(bool _isFallenPlayer)
    {
        if (_isFallenPlayer) IsFallenPlayer = true;
        OnGameOver?.Invoke();
        _IsGameOver = true;
        Sfx.Play(this, Sfx.Lose);
        PlayTapTapTxtFx(false);
        _StrUi?.EnableStrUiBox(false);
        // Beaten in the fight: the player's bar empties with the knockout.
        if (_InFight) ManagePlrHBar(-1f);
        ShowResult(false, _InFight ? KnockoutTime : _isFallenPlayer ? FallWatchTime : 0f);
        ActivateRushBox(false);
        ActivateShieldBox(false);
        _Shield?.ManageShieldActivation(false);
        CallLater(nameof(ActivateRestartButton), _InFight ? KnockoutTime + ButtonAfterBanner : 2f);
    }

    public void DeclareLevelOver()
    {
        OnLevelOver?.Invoke();
        _IsLevelOver = true;
        PlayTapTapTxtFx(false);
        PlayWinFx();
        Sfx.Play(this, Sfx.Win);
        _StrUi?.EnableStrUiBox(false);
        ShowResult(true, _InFight ? KnockoutTime : 0f);
        ActivateRushBox(false);
        ActivateShieldBox(false);
        _Shield?.ManageShieldActivation(false);
        CallLater(nameof(ActivateContinueButton), _InFight ? KnockoutTime + ButtonAfterBanner : 2f);
    }

    /// <summary>
    /// The banner comes once the result can be seen: after a fight the loser's fall to the floor (the injured clip
    /// is 1.4 s) and the bars' last slide, after a fall the first of the drop; otherwise at once.
    /// </summary>
    private void ShowResult(bool completed, float after)
    {
        _ResultCompleted = completed;
        if (after <= 0f) ActivateLevelEndStatus();
        else CallLater(nameof(ActivateLevelEndStatus), after);
    }

    private void ActivateLevelEndStatus()
    {
        if (_LevelEndStatusTMP != null)
            _LevelEndStatusTMP.Text = _ResultCompleted ? "LEVEL " + LevelManagerV2.Instance.CurrentLevelNum + " COMPLETED" : "LEVEL FAILED";
        _LevelEndStatusGO?.SetActive(true);
    }

    private void ActivateRestartButton() => _RestartButton?.SceneObject.SetActive(true);

    private void ActivateContinueButton() => _ContinueButton?.SceneObject.SetActive(true);

    /// <summary>Not called by the game; there for wiring a button to the boot scene.</summary>
    private void LoadFirstScene() => World.Scenes.LoadScene(0);

    /// <summary>Coins spent (in the wardrobe): the counter shows the rest at once.</summary>
    public void SpendCoins(int amount)
    {
        _CurrentCoinCount = Math.Max(0, _CurrentCoinCount - Math.Max(0, amount));
        if (_CoinCollectTMP != null) _CoinCollectTMP.Text = _CurrentCoinCount.ToString();
    }

    // ---- fight bars --------------------------------------------------------------------------------------------

    public void ManagePlrHBar(float _hToAdd)
    {
        // Clamping drops what goes over the end: 0.95 plus 0.1 gives 1, and taking 0.1 off again
        // gives 0.9, not 0.95. Losses come in as negative amounts.
        _PlrTrgtFillAmount = MathX.Clamp(_PlrTrgtFillAmount + _hToAdd, 0f, 1f);
        TweenFill(_PlrHBarImg, _PlrTrgtFillAmount, 0.2f, PlayerBarTweenId);
    }

    public void ManageEnmHBar(float _hToAdd)
    {
        _EnmTrgtFillAmount = MathX.Clamp(_EnmTrgtFillAmount + _hToAdd, 0f, 1f);
        TweenFill(_EnmHBarImg, _EnmTrgtFillAmount, 0.2f, EnemyBarTweenId);
    }

    public void EnableStrBar(bool _enable)
    {
        if (_StrBarObj == null) return;
        SceneObject box = _StrBarObj;
        if (_enable)
        {
            _InFight = true;
            // The name moves to the enemy's bar.
            _EnemyNameTMP?.SceneObject.SetActive(false);
            box.SetActive(true);
            Tween.Scale(box.Transform, 1f, 0.5f);
        }
        else
        {
            Tween.Scale(box.Transform, 0f, 0.5f).OnComplete(() => box.SetActive(false));
        }
    }

    // ---- shield gauge and badges -------------------------------------------------------------------------------

    public void ManageShieldFillImg(float _targetFillAmount, float _timeToFill)
        => TweenFill(_ShieldFillImg, _targetFillAmount, _timeToFill, ShieldFillTweenId);

    public void ActivateShieldBox(bool _activate) => _ShieldBox?.SetActive(_activate);

    public void ActivateRushBox(bool _enable)
    {
        if (_enable)
        {
            _RushBoxNormal?.SceneObject.SetActive(false);
            if (_RushBoxRush == null) return;
            // The current scale is the base of the pulse: from 1 it grows to 1.35 and returns, 0.4
            // s a round, until the badge is switched off.
            Vector3 s = _RushBoxRush.LocalScale;
            _RushBoxRush.SceneObject.SetActive(true);
            Tween.Sequence()
                .Append(Tween.Scale(_RushBoxRush, s + new Vector3(0.35f), 0.2f))
                .Append(Tween.Scale(_RushBoxRush, s, 0.2f))
                .WithLoops(-1)
                .WithId(RushBadgeTweenId);
            return;
        }
        // The pulse loops without end, so hiding the badge is not enough; its tween has to be
        // killed by id.
        Tween.Kill(RushBadgeTweenId);
        _RushBoxRush?.SceneObject.SetActive(false);
        _RushBoxNormal?.SceneObject.SetActive(true);
    }

    // ---- hints -------------------------------------------------------------------------------------------------

    public void EnableTapBoxFingerAnimate()
    {
        _TapTapBoxObj?.SetActive(true);
        if (_TapTapFingerImage == null) return;
        Transform finger = _TapTapFingerImage.Transform;
        Vector3 s = finger.LocalScale;
        // Grows the finger by 0.2 on each axis and back, without end. The loop is marked through
        // WithTarget and not WithId, which is why the method below also kills by target.
        Tween.Sequence()
            .Append(Tween.Scale(finger, s + 0.2f * Vector3.One, 0.2f))
            .Append(Tween.Scale(finger, s, 0.2f))
            .WithLoops(-1)
            .WithTarget(TapTapTarget);
    }

    public void DisableTapBoxFingerAnimate()
    {
        Tween.Kill(TapTapTarget);
        Tween.KillTarget(TapTapTarget);
        _TapTapBoxObj?.SetActive(false);
    }

    private void AnimateSlideInstruction()
    {
        if (_SlideHandRect == null) return;
        Transform hand = _SlideHandRect.Transform;
        float x0 = hand.LocalPosition.X;
        float z0 = hand.LocalEulerAngles.Z;
        // One round takes 3 s. A hand placed at x -200 slides to 200 in 1.5 s and back in the next
        // 1.5 s, while it tilts to 15 degrees in the first 0.75 s of the way out and returns to
        // its own angle in the first 0.75 s of the way back. The slide relies on a negative
        // starting x; from a positive one both ends are the same point.
        Tween.Sequence()
            .Insert(0f, Tween.MoveLocalX(hand, MathF.Abs(x0), 1.5f))
            .Insert(0f, Tween.RotateLocal(hand, new Vector3(0f, 0f, 15f), 0.75f).WithEase(Ease.OutBack))
            .Insert(1.5f, Tween.MoveLocalX(hand, x0, 1.5f))
            .Insert(1.5f, Tween.RotateLocal(hand, new Vector3(0f, 0f, z0), 0.75f).WithEase(Ease.OutBack))
            .WithLoops(-1)
            .WithId(SlideHintTweenId);
    }

    public void DeactivateSlideInstruction()
    {
        Tween.Kill(SlideHintTweenId);
        _SlideInstructionBox?.SetActive(false);
    }

    public void DeactivateLevelBox() => _LevelBox?.SetActive(false);

    public void DeactivateCoinImgBox() => _CoinCollectBox?.SetActive(false);

    // ---- response words ----------------------------------------------------------------------------------------

    public void ManageResponseText(bool _isPositive)
    {
        // Also protects the index and the modulo below, which need at least one label.
        if (_ResposeTMP.Count == 0) return;
        UiLabel label = _ResposeTMP[_ResponseTMPIndex];
        Rand random = World.Random;
        Vector3 p = _ResponseTMPInitLocalPos;
        int a = random.Range(-100, 100);
        label.Transform.LocalPosition = p + new Vector3(a, 0f, 0f);
        int b = random.Range(-100, 100);
        int c = random.Range(400, 700);
        // The word pops up in 0.25 s while it drifts for 1.25 s, then shrinks away. With a = 50, b
        // = -80 and c = 500 it starts 50 to the right of the base and ends 30 to the left of it
        // and 500 higher in y.
        Tween.Sequence()
            .Append(Tween.Scale(label.Transform, 1f, 0.25f).WithEase(Ease.OutBack))
            .Join(Tween.MoveLocal(label.Transform, p + new Vector3(a + b, c, 0f), 1.25f))
            .Append(Tween.Scale(label.Transform, 0f, 0.25f).WithEase(Ease.InBack));
        List<string> words = _isPositive ? _PositiveResposeString : _NegotiveResponseString;
        label.Text = words[random.Range(0, words.Count)];
        // Taking the labels in turn lets a new word appear while the one before is still drifting
        // on another label.
        _ResponseTMPIndex = (_ResponseTMPIndex + 1) % _ResposeTMP.Count;
    }

    private static void TweenFill(UiImage? image, float target, float duration, int id)
    {
        // The earlier tween is stopped first, or two would pull the same image to different
        // targets. The new one starts from the fill shown at that moment, so the bar does not
        // jump.
        Tween.Kill(id);
        if (image == null) return;
        Tween.To(() => image.FillAmount, v => image.FillAmount = v, target, duration).WithId(id).WithTarget(image);
    }
}
