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

    private static string Describe(IReadOnlyList<ContentError> errors)
    {
        if (errors.Count == 0) return "Content could not be loaded.";
        if (errors.Count == 1) return errors[0].ToString();
        return $"{errors.Count} problems:{Environment.NewLine}{string.Join(Environment.NewLine, errors)}";
    }
}
