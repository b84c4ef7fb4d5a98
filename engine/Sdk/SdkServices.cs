namespace GearRun.Engine;

/// <summary>
/// The outside services the game reports to, looked up through <c>world.GetSystem&lt;SdkServices&gt;()</c>. A world
/// starts with a <see cref="MemorySdk"/> behind all three, which keeps what it is told; the desktop host hands in its
/// own implementation with <see cref="Use"/> before the first scene loads.
/// </summary>
public sealed class SdkServices : EngineSystem
{
    public SdkServices()
    {
        Memory = new MemorySdk();
        GameAnalytics = Memory;
        MobileAnalytics = Memory;
        Social = Memory;
    }

    public IGameAnalytics GameAnalytics { get; private set; }

    /// <summary>The shared reporter of the mobile-analytics service.</summary>
    public IMobileAnalytics MobileAnalytics { get; private set; }

    public ISocialService Social { get; private set; }

    /// <summary>The recording services a world starts with; they stay here after <see cref="Use"/>, unused.</summary>
    public MemorySdk Memory { get; }

    /// <summary>The version the game reports itself under.</summary>
    public string ApplicationVersion { get; set; } = "1.0.0";

    public void Use(IGameAnalytics gameAnalytics, IMobileAnalytics mobileAnalytics, ISocialService social)
    {
        GameAnalytics = gameAnalytics ?? throw new ArgumentNullException(nameof(gameAnalytics));
        MobileAnalytics = mobileAnalytics ?? throw new ArgumentNullException(nameof(mobileAnalytics));
        Social = social ?? throw new ArgumentNullException(nameof(social));
    }
}
