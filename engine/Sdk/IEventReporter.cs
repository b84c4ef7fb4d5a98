namespace GearRun.Engine;

/// <summary>
/// The event reporter: named events with parameters, buffered until <see cref="Send"/>. A report copies
/// what it needs at once, so the caller may clear and reuse its parameter dictionary right after.
/// </summary>
public interface IEventReporter
{
    void Report(string eventName, IReadOnlyDictionary<string, object?> parameters);

    /// <summary>Sends the buffered events now.</summary>
    void Send();
}
