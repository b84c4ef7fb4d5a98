using GearRun.Engine;
using GearRun.Game.Character;
using GearRun.Game.Levels;

namespace GearRun.Game.Items;

/// <summary>
/// The player's registry of wearable bones and the count of what is worn. Every item gained or lost moves the
/// health fill and the strength gauge by its weight and, a tenth of a second later, the power state; gains in a row
/// fill the shield gauge, every tenth gain brings a positive word and a gesture, losses bring a negative word (at
/// most one in two seconds). In the level-end fight each hit knocks up to ten items off, upper layers first.
/// Sits on a child object of the player's character.
/// </summary>
public sealed class PlayerBoneControl : Behaviour
{
    public const int MaxItemsPerHit = 10;

    [Setting, MustWire("no bone can be found, so no gear can be worn")] private BoneAnimator? anim;
    [Setting] private AllBoneData bones = new();
    [Setting] private int _TotalBoneNeededForShieldActivation = 40;

    private int _TotalBone;
    private int _CollectedAmountOfItem;
    private int _CurrentAmountOfItem;
    private int _CollectCount;
    private int _BoneCountForShieldActive;
    private bool _CanShowNegotiveResponseText = true;
    private CharacterAnimationControl? _CharAnimCon;
    private StrengthUI? _strUi;
    private Shield? _Shield;
    private readonly List<BoneItemDetouchHandler> _BnItmDtchHndlrs = new();
    private readonly List<BoneItemDetouchHandler> _UpperBnItmDtchHndlrs = new();

    public AllBoneData Bones => bones;

    /// <summary>Items gained in this level; never lowered.</summary>
    public int CollectCount => _CollectCount;

    /// <summary>Items worn right now.</summary>
    public int CollectedAmountOfItem => _CollectedAmountOfItem;

    /// <summary>Items worn when the fight began, lowered as the fight knocks them off.</summary>
    public int CurrentAmountOfItem => _CurrentAmountOfItem;

    public int TotalBone => _TotalBone;

    /// <summary>Items gained in a row towards the next shield.</summary>
    public int BoneCountForShieldActive => _BoneCountForShieldActive;

    public int TotalBoneNeededForShieldActivation => _TotalBoneNeededForShieldActivation;

    /// <summary>Every worn item, in the order it was gained.</summary>
    public IReadOnlyList<BoneItemDetouchHandler> WornItems => _BnItmDtchHndlrs;

    /// <summary>The worn items of layers 2 and 3.</summary>
    public IReadOnlyList<BoneItemDetouchHandler> UpperWornItems => _UpperBnItmDtchHndlrs;

    protected override void OnStart()
    {
        bones ??= new AllBoneData();
        List<BoneData?> all = bones.AllBones;
        _TotalBone = all.Count;
        for (int i = 0; i < all.Count; i++)
        {
            BoneData? entry = all[i];
            if (entry == null) continue;
            GameBoneInfo? info = entry.Data;
            entry.SetTransform(info != null && anim != null ? anim.GetBoneTransform(info.Bone) : null);
            entry.IsEquiped = false;
            entry.ItemCount = 0;
            if (info != null) info.BoneItemLayerInfo = default;
        }

        _strUi = GetComponentInParent<StrengthUI>();
        SceneObject? parent = SceneObject.Parent;
        _CharAnimCon = parent?.GetComponent<CharacterAnimationControl>();
        _Shield = parent?.GetComponent<Shield>();
        _BnItmDtchHndlrs.Clear();
        _UpperBnItmDtchHndlrs.Clear();
        _CanShowNegotiveResponseText = true;
    }

    /// <summary>Counts a worn item: bars, gauge, words, shield gauge, and the power state 0.1 s later.</summary>
    public void AddBnItmDtchHndlr(BoneItemDetouchHandler _handler)
    {
        // One item is counted once, however often it is handed in.
        if (_handler == null || _handler.CalledDetouch || _BnItmDtchHndlrs.Contains(_handler)) return;
        _BnItmDtchHndlrs.Add(_handler);
        if (_handler.ItemLayerNumber > 1) _UpperBnItmDtchHndlrs.Add(_handler);
        MoveBars(_handler.ItemHealthWeight);
        CalcualteItemCount(true);
        CallLater(nameof(CallManagePowerStateAnim), 0.1f);
    }

    /// <summary>Stops counting an item that fell off; an item that was never counted changes nothing.</summary>
    public void RemoveBnItmDtchHndlr(BoneItemDetouchHandler _handler)
    {
        if (_handler == null || !_BnItmDtchHndlrs.Remove(_handler)) return;
        _UpperBnItmDtchHndlrs.Remove(_handler);
        MoveBars(-_handler.ItemHealthWeight);
        CalcualteItemCount(false);
        CallLater(nameof(CallManagePowerStateAnim), 0.1f);
    }

    /// <summary>The fight starts from what is worn now.</summary>
    public void CalculateCurrentBoneCount() => _CurrentAmountOfItem = _CollectedAmountOfItem;

    /// <summary>After a hit in the fight: up to ten items fall, upper layers first; the level is lost when none is left.</summary>
    public void DetouchBoneItems()
    {
        FXUIController? hud = FXUIController.Instance;
        if (_CurrentAmountOfItem == 0)
        {
            hud?.DeclareGameOver(false);
            return;
        }

        int n = Math.Min(MaxItemsPerHit, _CurrentAmountOfItem);
        while (n > 0)
        {
            List<BoneItemDetouchHandler> from = _UpperBnItmDtchHndlrs.Count > 0 ? _UpperBnItmDtchHndlrs : _BnItmDtchHndlrs;
            int pick = -1;
            BoneItemDetouchHandler? handler = null;
            if (from.Count > 0)
            {
                pick = World.Random.Range(0, from.Count);
                handler = from[pick];
            }
            if (handler == null || handler.IsDestroyed)
            {
                World.Log.Info("<color='yellow'>Exception: </color>, Rand Val: " + pick + ", BoneItemListCount: " + _BnItmDtchHndlrs.Count
                    + ", BoneDetouchCount: " + n + ", CurrItmAmnt: " + _CurrentAmountOfItem + ",Exception: "
                    + (handler == null ? "no worn item left to knock off" : "the worn item was destroyed"));
                // A destroyed item would be picked again and again; it is no longer worn.
                if (handler != null) RemoveBnItmDtchHndlr(handler);
                break;
            }
            handler.ManageDetouchItem();
            n--;
            _CurrentAmountOfItem--;
        }

        if (hud != null && PlayerStrength.IsSpent(hud.PlayerCurrentHealth)) hud.DeclareGameOver(false);
    }

    private void MoveBars(float amount)
    {
        FXUIController.Instance?.ManagePlrHBar(amount);
        _strUi?.ManagePlrStrBar(amount);
    }

    private void CalcualteItemCount(bool _shouldIncrease)
    {
        FXUIController? hud = FXUIController.Instance;
        if (_shouldIncrease)
        {
            _CollectedAmountOfItem++;
            _CollectCount++;
            if (_CollectCount % 10 == 0)
            {
                hud?.ManageResponseText(true);
                _CharAnimCon?.PlayStrongGestureAnimation();
            }
            if (hud == null || !hud.CanComputeShieldActivation || hud.IsActivateShield) return;
            _BoneCountForShieldActive++;
            hud.ManageShieldFillImg((float)_BoneCountForShieldActive / _TotalBoneNeededForShieldActivation, 0.15f);
            if (_BoneCountForShieldActive == _TotalBoneNeededForShieldActivation)
            {
                _Shield?.ManageShieldActivation(true);
                _BoneCountForShieldActive = 0;
            }
        }
        else
        {
            _CollectedAmountOfItem--;
            if (_CanShowNegotiveResponseText)
            {
                _CanShowNegotiveResponseText = false;
                hud?.ManageResponseText(false);
                CallLater(nameof(MakeCanShowNegotiveResponseTextTrue), 2f);
            }
            if (hud != null && hud.CanComputeShieldActivation)
            {
                _BoneCountForShieldActive = 0;
                hud.ManageShieldFillImg(0f, 0.15f);
            }
        }
    }

    private void CallManagePowerStateAnim()
    {
        if (FXUIController.Instance is { } hud) _CharAnimCon?.ManagePowerState(hud.PlayerCurrentHealth);
    }

    private void MakeCanShowNegotiveResponseTextTrue() => _CanShowNegotiveResponseText = true;
}
