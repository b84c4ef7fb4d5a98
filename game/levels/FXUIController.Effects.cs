/*
 * Plays the level's effects with their sounds and flies collected coins to the counter. Most
 * requests move a shared effect into place and end in Replay, so a new request takes the effect
 * away from the one before. Where a request has a sound, it is asked for before the effect is
 * checked, so a missing effect does not silence it. The coin flight takes the next image in turn,
 * chains two tweens that convert screen points through SetScreenPosition, and raises the count
 * only in the last callback.
 */
using System.Collections;
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Audio;
using GearRun.Game.Movement;

namespace GearRun.Game.Levels;

/// <summary>The level's shared effects: each is placed once in the scene and moved, rewound and replayed on request.</summary>
public sealed partial class FXUIController
{
    [Setting] private ParticleEffect? _CollectFx;
    [Setting] private ParticleEffect? _ObstacleHitFx;
    [Setting] private ParticleEffect? _FightHitFx;
    [Setting] private ParticleEffect? _JumpLandingFx;
    [Setting] private ParticleEffect? _WallPunchFx;
    [Setting] private ParticleEffect? _SplashFx;
    [Setting] private ParticleEffect? _RunStateUpFx;
    [Setting] private ParticleEffect? _TapTapFx;
    [Setting] private SceneObject? _WinFxObj;
    /// <summary>
    /// This and the coin burst below are templates: each request makes a new copy, so several can
    /// show at once.
    /// </summary>
    [Setting] private SceneObject? _CollectFxObj;
    [Setting] private SceneObject? _CoinCollectFxGO;

    /// <summary>Effect 1 collection, 2 obstacle hit, 3 fight hit; any other number plays nothing.</summary>
    public void PlayFx(int _particleNo, Vector3? _pos = null, Transform? _parent = null)
    {
        ParticleEffect? fx = _particleNo switch
        {
            1 => _CollectFx,
            2 => _ObstacleHitFx,
            3 => _FightHitFx,
            _ => null,
        };
        string? sound = _particleNo switch
        {
            1 => Sfx.Pickup,
            2 => Sfx.KnockOff,
            3 => Sfx.FightHit,
            _ => null,
        };
        if (sound != null) Sfx.Play(this, sound);
        if (fx == null || fx.IsDestroyed) return;
        // The world position is set before the parent, and keepWorldPose holds it there. With no
        // parent given, the effect stays under the one it had last.
        if (_pos is { } pos) fx.Transform.Position = pos;
        if (_parent != null) fx.Transform.SetParent(_parent, keepWorldPose: true);
        Replay(fx);
    }

    /// <summary>
    /// The wait runs as a routine on this controller, not on the anchor.
    /// </summary>
    public void PlayCollectFx(float _waitTime, Transform _tr) => StartRoutine(CollectFxAfter(_waitTime, _tr));

    private IEnumerator CollectFxAfter(float wait, Transform anchor)
    {
        yield return Wait.Seconds(wait);
        // The anchor may be destroyed during the wait, and then nothing plays. Its position is
        // read only now, so the effect appears where the anchor has moved to.
        if (!anchor.SceneObject.IsDestroyed) PlayFx(1, anchor.Position, anchor);
    }

    public void PlayCollectFxObject(Transform _parent)
    {
        if (_CollectFxObj == null) return;
        SceneObject copy = Templates.Instance(_CollectFxObj, _parent);
        copy.Transform.LocalPosition = Vector3.Zero;
    }

    public void PlayJumpLandingFx(Vector3 _pos)
    {
        Sfx.Play(this, Sfx.Landing);
        PlayAt(_JumpLandingFx, _pos);
    }

    public void PlayWallPunchFx(Vector3 _pos)
    {
        Sfx.Play(this, Sfx.Punch);
        PlayAt(_WallPunchFx, _pos);
    }

    /// <summary>A runner dropped into water: droplets thrown up, spray and foam on the surface at <paramref name="_pos"/>.</summary>
    public void PlaySplashFx(Vector3 _pos) => PlayAt(_SplashFx, _pos);

    public void PlayRunStateUpFX(Transform _parent)
    {
        if (_RunStateUpFx == null) return;
        _RunStateUpFx.Transform.SetParent(_parent, keepWorldPose: true);
        // Set after the parent, so the effect sits 1.4 units up in the parent's own space,
        // wherever it was before.
        _RunStateUpFx.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
        Replay(_RunStateUpFx);
    }

    public void PlayTapTapTxtFx(bool _play)
    {
        if (_TapTapFx == null) return;
        if (!_play)
        {
            _TapTapFx.Stop();
            return;
        }
        GameCamFollow? cam = World.FindFirst<GameCamFollow>();
        if (cam != null) _TapTapFx.Transform.SetParent(cam.Transform, keepWorldPose: true);
        // The offsets are local to the follow camera; if none is found, they apply under the
        // parent the effect already has.
        _TapTapFx.Transform.LocalPosition = new Vector3(0f, -3.5f, 9.5f);
        _TapTapFx.Transform.LocalRotation = Rotation.Euler(-114f, 0f, 0f);
        _TapTapFx.Play();
    }

    private void PlayWinFx()
    {
        if (_WinFxObj == null) return;
        if (_Shield != null) _WinFxObj.Transform.Position = _Shield.Transform.Position;
        _WinFxObj.SetActive(true);
    }

    /// <summary>
    /// A coin taken on the track flies from where it was seen, up to the middle of the screen and on to the counter,
    /// where the count rises on arrival, 0.6 s after the pickup.
    /// </summary>
    public void CollectCoinPlayFxUi(Vector3 _pos)
    {
        SceneCamera? cam = GameCamFollow.Instance?.MainCam ?? SceneCamera.Main;
        Sfx.Play(this, Sfx.Coin);
        // With no camera, counter image or flying image, only the sound plays and the count stays
        // as it is.
        if (cam == null || _CoinCollectImg == null || _CoinCollectImgs.Count == 0) return;
        Vector3 s = cam.WorldToScreenPoint(_pos);
        int w = World.Input.ScreenWidth, h = World.Input.ScreenHeight;
        // Read once at pickup: the second leg heads for where the counter was then.
        Vector3 t = _CoinCollectImg.Rect.ScreenPosition;

        if (_CoinCollectFxGO != null)
        {
            SceneObject burst = Templates.Instance(_CoinCollectFxGO, Transform);
            burst.Transform.Position = _pos;
        }

        UiImage coin = _CoinCollectImgs[_CoinCollectImgIndex];
        SetScreenPosition(coin, new Vector2(s.X, s.Y));
        coin.SceneObject.SetActive(true);

        // Screen y runs down here, so "300 pixels above the middle" is a smaller y.
        FlyOnScreen(coin, new Vector2(w * 0.5f, h * 0.5f - 300f), 0.3f).OnComplete(() =>
        {
            // Turns during the second leg and ends 0.05 s before it arrives.
            Tween.RotateLocal(coin.Transform, new Vector3(0f, 0f, -25f), 0.25f);
            FlyOnScreen(coin, new Vector2(t.X, t.Y), 0.3f).OnComplete(() =>
            {
                _CurrentCoinCount++;
                coin.SceneObject.SetActive(false);
                if (_CoinCollectTMP != null) _CoinCollectTMP.Text = _CurrentCoinCount.ToString();
            });
        });
        // Takes the images in a ring: with five of them, index 4 is followed by 0. The callbacks
        // hold their own coin, so moving the index does not affect a flight under way.
        _CoinCollectImgIndex = (_CoinCollectImgIndex + 1) % _CoinCollectImgs.Count;
    }

    private static ValueTween<Vector2> FlyOnScreen(UiImage image, Vector2 to, float duration)
        => Tween.To(() => ScreenPositionOf(image), v => SetScreenPosition(image, v), to, duration).WithTarget(image);

    private static Vector2 ScreenPositionOf(UiImage image)
    {
        Vector3 p = image.Rect.ScreenPosition;
        return new Vector2(p.X, p.Y);
    }

    private static void SetScreenPosition(UiImage image, Vector2 screen)
    {
        UiCanvas? canvas = image.Rect.Canvas;
        // Without a canvas, or when the point cannot be mapped onto it, the image keeps its place.
        if (canvas == null || !canvas.TryScreenToCanvasPoint(screen, out Vector2 point)) return;
        image.Transform.LocalPosition = image.Rect.LocalPositionFor(point);
    }

    private static void PlayAt(ParticleEffect? fx, Vector3 position)
    {
        if (fx == null) return;
        fx.Transform.Position = position;
        Replay(fx);
    }

    private static void Replay(ParticleEffect fx)
    {
        // Rewound first, so an effect still playing starts again from its beginning.
        fx.Rewind();
        fx.Play();
    }
}
