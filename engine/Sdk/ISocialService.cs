namespace GearRun.Engine;

/// <summary>The social service: initialised once with its callbacks, then told that the app is active.</summary>
public interface ISocialService
{
    bool IsInitialized { get; }

    /// <summary>Starts the service; <paramref name="onInitComplete"/> runs once it is ready, <paramref name="onHideGame"/>
    /// whenever the service covers (false) or uncovers (true) the game.</summary>
    void Initialize(Action onInitComplete, Action<bool> onHideGame);

    void ActivateApp();
}
