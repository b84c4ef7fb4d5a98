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
        ProgressionReporter = Memory;
        EventReporter = Memory;
        Social = Memory;
    }

    public IProgressionReporter ProgressionReporter { get; private set; }

    /// <summary>The shared event reporter.</summary>
    public IEventReporter EventReporter { get; private set; }

    public ISocialService Social { get; private set; }

    /// <summary>The recording services a world starts with; they stay here after <see cref="Use"/>, unused.</summary>
    public MemorySdk Memory { get; }

    /// <summary>The version the game reports itself under.</summary>
    public string ApplicationVersion { get; set; } = "1.0.0";

    public void Use(IProgressionReporter progression, IEventReporter events, ISocialService social)
    {
        ProgressionReporter = progression ?? throw new ArgumentNullException(nameof(progression));
        EventReporter = events ?? throw new ArgumentNullException(nameof(events));
        Social = social ?? throw new ArgumentNullException(nameof(social));
    }
}
