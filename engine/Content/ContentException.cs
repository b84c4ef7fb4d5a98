namespace GearRun.Engine;

/// <summary>
/// A content file could not be loaded. Carries every problem found, not just the first, so a designer can fix a
/// file in one go; nothing of what the file describes was left running.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(Describe(errors)) => Errors = errors;

    public ContentException(ContentError error) : this([error])
    {
    }

    public IReadOnlyList<ContentError> Errors { get; }

    /// <summary>The first problem, and how many more there are: for a console line or a message on screen.</summary>
    public string OneLine => Errors.Count switch
    {
        0 => Message,
        1 => Errors[0].ToString(),
        _ => $"{Errors[0]} (and {Errors.Count - 1} more problem{(Errors.Count == 2 ? "" : "s")})",
    };

    private static string Describe(IReadOnlyList<ContentError> errors)
    {
        if (errors.Count == 0) return "Content could not be loaded.";
        if (errors.Count == 1) return errors[0].ToString();
        return $"{errors.Count} problems:{Environment.NewLine}{string.Join(Environment.NewLine, errors)}";
    }
}
