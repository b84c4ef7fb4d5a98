using GearRun.Engine;

namespace GearRun.Game.Analytics;

/// <summary>
/// Starts the progression reporter before the first frame and the social one a moment later, offers the three
/// progression reports that a scene may wire to the level manager's events, and collects garbage on every scene
/// unload, when a hitch is hidden behind the load anyway.
/// </summary>
public sealed class SDKManager : Singleton<SDKManager>
{
    public const float SocialStartDelay = 0.1f;

    private SdkServices? sdk;
    private Action<Scene>? sceneUnloaded;

    public bool AnalyticsInitialized { get; private set; }

    protected override void OnStart() => InitSDK();

    public void levelStartEvent(int levelNumber) => Progression(ProgressionStatus.Start, levelNumber);

    public void levelCompleteEvent(int levelNumber) => Progression(ProgressionStatus.Complete, levelNumber);

    public void levelFailedEvent(int levelNumber) => Progression(ProgressionStatus.Fail, levelNumber);

    private void Progression(ProgressionStatus status, int levelNumber)
    {
        if (!AnalyticsInitialized || sdk == null) return;
        sdk.ProgressionReporter.AddProgressionEvent(status, sdk.ApplicationVersion, levelNumber.ToString("00000", System.Globalization.CultureInfo.InvariantCulture));
    }

    private void InitSDK()
    {
        sdk = World.GetSystem<SdkServices>();
        CallLater(nameof(InitializeSocialSDK), SocialStartDelay);
        sdk.ProgressionReporter.Initialize();
        AnalyticsInitialized = true;
        sceneUnloaded = OnSceneUnloaded;
        World.Scenes.SceneUnloaded += sceneUnloaded;
    }

    private void InitializeSocialSDK()
    {
        ISocialService social = World.GetSystem<SdkServices>().Social;
        if (social.IsInitialized)
        {
            social.ActivateApp();
            return;
        }
        social.Initialize(InitCallback, OnHideGame);
    }

    private void InitCallback()
    {
        ISocialService social = World.GetSystem<SdkServices>().Social;
        if (social.IsInitialized) social.ActivateApp();
    }

    // The game neither pauses nor changes its time scale when the social service covers it.
    private void OnHideGame(bool isGameShown)
    {
    }

    private void OnSceneUnloaded(Scene scene) => GC.Collect();

    protected override void OnDestroyed()
    {
        if (sceneUnloaded != null) World.Scenes.SceneUnloaded -= sceneUnloaded;
        base.OnDestroyed();
    }
}
