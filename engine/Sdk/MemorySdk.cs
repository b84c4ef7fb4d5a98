using System.Globalization;

namespace GearRun.Engine;

/// <summary>
/// All three services in memory, for tests and for worlds that no host gave real ones: every call is kept as a line
/// of text in the order it came, and reported events also as values.
/// </summary>
public sealed class MemorySdk : IProgressionReporter, IEventReporter, ISocialService
{
    private readonly List<SdkEvent> _buffered = new();

    public List<string> Calls { get; } = new();

    /// <summary>Reported events that a send has taken.</summary>
    public List<SdkEvent> Sent { get; } = new();

    public IReadOnlyList<SdkEvent> Buffered => _buffered;

    /// <summary>Forgets what it was told so far; it keeps everything otherwise, so a long run clears it now and then.</summary>
    public void Forget()
    {
        Calls.Clear();
        Sent.Clear();
        _buffered.Clear();
    }

    public bool IsInitialized { get; private set; }

    public bool ProgressionInitialized { get; private set; }

    public void Initialize()
    {
        ProgressionInitialized = true;
        Calls.Add("progression initialise");
    }

    public void AddProgressionEvent(ProgressionStatus status, string progression01)
        => Calls.Add($"progression {status} {progression01}");

    public void AddProgressionEvent(ProgressionStatus status, string progression01, string progression02)
        => Calls.Add($"progression {status} {progression01} {progression02}");

    public void Report(string eventName, IReadOnlyDictionary<string, object?> parameters)
    {
        var copy = new List<KeyValuePair<string, object?>>(parameters.Count);
        foreach (KeyValuePair<string, object?> p in parameters) copy.Add(p);
        _buffered.Add(new SdkEvent(eventName, copy));
        Calls.Add($"report {eventName} {Describe(copy)}");
    }

    public void Send()
    {
        Sent.AddRange(_buffered);
        _buffered.Clear();
        Calls.Add("send");
    }

    public void Initialize(Action onInitComplete, Action<bool> onHideGame)
    {
        Calls.Add("social initialise");
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp() => Calls.Add("social activate");

    private static string Describe(List<KeyValuePair<string, object?>> parameters)
    {
        var parts = new string[parameters.Count];
        for (int i = 0; i < parameters.Count; i++)
            parts[i] = parameters[i].Key + "=" + Convert.ToString(parameters[i].Value, CultureInfo.InvariantCulture);
        return string.Join(",", parts);
    }
}
