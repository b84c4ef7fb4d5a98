namespace GearRun.Engine;

/// <summary>
/// Problems a player or designer must see on screen, not only in a log: content that would not load, a level that
/// failed to open. Whoever finds a problem posts it under its own source name and clears it when it is over; the
/// window draws whatever is posted over the game. One board for every source, so there is one place to look.
/// </summary>
public sealed class ErrorBanner : EngineSystem
{
    /// <summary>Most lines shown per message; the rest are counted, as a screen is no place for a hundred errors.</summary>
    public const int MaxLines = 6;

    private readonly List<Message> _messages = new();

    public readonly record struct Message(string Source, string Title, IReadOnlyList<string> Lines);

    public IReadOnlyList<Message> Messages => _messages;

    public bool IsShowing => _messages.Count > 0;

    /// <summary>Goes up on every change, so a host lays out the text again only when it changed.</summary>
    public int Version { get; private set; }

    /// <summary>Shows a message for a source, in place of what that source showed before.</summary>
    public void Show(string source, string title, IReadOnlyList<string> lines)
    {
        var shown = new List<string>(Math.Min(lines.Count, MaxLines + 1));
        for (int i = 0; i < lines.Count && i < MaxLines; i++) shown.Add(lines[i]);
        if (lines.Count > MaxLines) shown.Add($"… and {lines.Count - MaxLines} more");
        var message = new Message(source, title, shown);
        int at = IndexOf(source);
        if (at >= 0) _messages[at] = message;
        else _messages.Add(message);
        Version++;
    }

    /// <summary>Content problems, each as "file: place: problem".</summary>
    public void Show(string source, string title, IReadOnlyList<ContentError> errors)
    {
        var lines = new List<string>(errors.Count);
        foreach (ContentError e in errors) lines.Add(e.ToString());
        Show(source, title, lines);
    }

    public void Clear(string source)
    {
        int at = IndexOf(source);
        if (at < 0) return;
        _messages.RemoveAt(at);
        Version++;
    }

    private int IndexOf(string source)
    {
        for (int i = 0; i < _messages.Count; i++)
            if (_messages[i].Source == source) return i;
        return -1;
    }
}
