/*
 * Builds a small game in code, so that HUD tests need no shipped scenes. The constructor registers
 * a boot scene and two identical levels, loads the boot scene and steps until the first level
 * runs. Loading either level calls BuildLevel, which creates the player, camera and widgets, wires
 * them into the HUD controller and points the rig's fields at them. A restart or a move to the
 * next level therefore replaces what the fields hold.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Levels;
using GearRun.Game.Movement;

namespace GearRun.Game.Tests.Levels;

/// <summary>A boot scene and one level with a camera, a player carrying the gauge and shield, and a wired HUD.</summary>
internal sealed class HudRig : IDisposable
{
    public readonly HeadlessHost Host;
    /// <summary>
    /// Null until a level is built, and replaced by each level load. Read these through the rig
    /// after a reload: a reference kept from before still points at the old level's object.
    /// </summary>
    public FXUIController Hud = null!;
    public Shield Shield = null!;
    public StrengthUI Gauge = null!;
    public GameCamFollow Cam = null!;
    public SceneObject Player = null!;
    public UiButton Restart = null!, Continue = null!;
    public UiLabel LevelLabel = null!, CoinLabel = null!, EnemyName = null!, Status = null!;
    public List<UiLabel> Responses = new();
    public List<UiImage> FlyingCoins = new();
    public UiImage PlayerBar = null!, ShieldFill = null!;
    public SceneObject ShieldBox = null!;

    /// <summary>
    /// The two counts set the sizes of the HUD's pools of response labels and flying coins; a test
    /// picks a small pool to see it wrap. Pass prefs to look at what the HUD stores.
    /// </summary>
    public HudRig(Preferences? prefs = null, int responseLabels = 3, int coinImages = 2)
    {
        Host = new HeadlessHost(preferences: prefs).WithGameLayers();
        Host.World.Scenes.SetBuildList(
        [
            new CodeScene(LevelManagerV2.BootSceneName, s => new SceneObject("LevelManager", s).AddComponent<LevelManagerV2>()),
            new CodeScene("Level1", s => BuildLevel(s, responseLabels, coinImages)),
            new CodeScene("Level2", s => BuildLevel(s, responseLabels, coinImages)),
        ]);
        // Index 0 is the boot scene, which holds only the level manager. After these two frames
        // Level1 is running and the fields are set.
        Host.LoadBuildIndex(0);
        Host.Step(2);
    }

    private void BuildLevel(Scene s, int responseLabels, int coinImages)
    {
        Player = new SceneObject("Player", s);
        Player.Transform.Position = new Vector3(0, 0, 0);
        ShieldBox = new SceneObject("ShieldBubble", s);
        ShieldBox.Transform.SetParent(Player.Transform, false);
        Gauge = Player.AddComponent<StrengthUI>();
        Shield = Player.AddComponent<Shield>().With("_ShieldBox", ShieldBox).With("_ShieldActivationTime", 3f);

        var camera = new SceneObject("Camera", s);
        camera.Transform.Position = new Vector3(0, 6, -10);
        camera.Transform.LookAt(new Vector3(0, 1, 4));
        camera.AddComponent<SceneCamera>();
        Cam = camera.AddComponent<GameCamFollow>();

        var canvas = new SceneObject("Hud", s);
        canvas.AddComponent<UiCanvas>();
        // Makes one widget under the canvas, with its UiRect added before the widget component.
        // The canvas must therefore exist before the first call.
        T Widget<T>(string name) where T : Component, new()
        {
            var o = new SceneObject(name, s);
            o.Transform.SetParent(canvas.Transform, false);
            o.AddComponent<UiRect>();
            return o.AddComponent<T>();
        }

        LevelLabel = Widget<UiLabel>("Level");
        CoinLabel = Widget<UiLabel>("Coins");
        EnemyName = Widget<UiLabel>("Enemy");
        Status = Widget<UiLabel>("Status");
        // The status words and both end buttons start hidden, so a test can tell when the HUD
        // shows them.
        Status.SceneObject.SetActive(false);
        Restart = Widget<UiButton>("Restart");
        Restart.SceneObject.SetActive(false);
        Continue = Widget<UiButton>("Continue");
        Continue.SceneObject.SetActive(false);
        PlayerBar = Widget<UiImage>("PlayerBar");
        ShieldFill = Widget<UiImage>("ShieldFill");
        UiImage coinIcon = Widget<UiImage>("CoinIcon");
        coinIcon.Rect.AnchoredPosition = new Vector2(400, 850);
        // The lists belong to the rig and outlive a level. Without clearing, a second load with
        // three labels would leave six, and index 0 would still be a label of the old level.
        Responses.Clear();
        for (int i = 0; i < responseLabels; i++) Responses.Add(Widget<UiLabel>($"Response{i}"));
        FlyingCoins.Clear();
        for (int i = 0; i < coinImages; i++)
        {
            UiImage coin = Widget<UiImage>($"FlyingCoin{i}");
            coin.SceneObject.SetActive(false);
            FlyingCoins.Add(coin);
        }

        // Comes last because it hands over the finished widgets and filled lists. The members are
        // named by strings, so the compiler does not notice when one is renamed in the controller.
        Hud = canvas.AddComponent<FXUIController>()
            .With("_LevelNoTMP", LevelLabel)
            .With("_CoinCollectTMP", CoinLabel)
            .With("_EnemyNameTMP", EnemyName)
            .With("_LevelEndStatusGO", Status.SceneObject)
            .With("_LevelEndStatusTMP", Status)
            .With("_RestartButton", Restart)
            .With("_ContinueButton", Continue)
            .With("_PlrHBarImg", PlayerBar)
            .With("_ShieldFillImg", ShieldFill)
            .With("_CoinCollectImg", coinIcon)
            .With("_CoinCollectImgs", FlyingCoins)
            .With("_ResposeTMP", Responses);
    }

    public void Dispose() => Host.Dispose();
}
