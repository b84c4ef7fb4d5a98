using System.Numerics;
using GearRun.Engine;

namespace GearRun.Game.Levels;

/// <summary>
/// The card that names the level for a moment as it starts: it pops in, holds, and rises out of the way. It has
/// no button and no layer, so a press goes straight through it to the run: the first tap starts running whether
/// the card is still up or not, and the card simply finishes its way out.
/// </summary>
public sealed class LevelStartCard : Behaviour
{
    [Setting, ShouldWire("no card names the level as it starts")] private SceneObject? _Card;
    [Setting] private UiLabel? _LevelTMP;
    [Setting] private float _InTime = 0.35f;
    [Setting] private float _HoldTime = 1.1f;
    [Setting] private float _OutTime = 0.35f;

    /// <summary>How far the card rises, in canvas units, as it goes.</summary>
    [Setting] private float _RiseBy = 260f;

    private Vector3 _restPosition;

    public bool IsShowing => _Card != null && _Card.ActiveSelf;

    /// <summary>Seconds from the level's first frame until the card is gone.</summary>
    public float ShowTime => _InTime + _HoldTime + _OutTime;

    protected override void OnStart()
    {
        if (_Card == null) return;
        if (_LevelTMP != null) _LevelTMP.Text = "LEVEL " + LevelManagerV2.Instance.CurrentLevelNum;
        Transform card = _Card.Transform;
        _restPosition = card.LocalPosition;
        card.LocalScale = Vector3.Zero;
        _Card.SetActive(true);
        Tween.Kill(this);
        Tween.Sequence()
            .Append(Tween.Scale(card, 1f, _InTime).WithEase(Ease.OutBack))
            .AppendPause(_HoldTime)
            .Append(Tween.MoveLocal(card, _restPosition + new Vector3(0f, _RiseBy, 0f), _OutTime).WithEase(Ease.InBack))
            .Join(Tween.Scale(card, 0.6f, _OutTime).WithEase(Ease.InBack))
            .AppendCall(Hide)
            .WithId(this);
    }

    protected override void OnDestroyed() => Tween.Kill(this);

    private void Hide()
    {
        if (_Card == null) return;
        _Card.SetActive(false);
        _Card.Transform.LocalPosition = _restPosition;
        _Card.Transform.LocalScale = Vector3.One;
    }
}
