namespace GearRun.Editor;

/// <summary>One change to a file's text: at <see cref="Start"/>, <see cref="Removed"/> gives way to <see cref="Inserted"/>.</summary>
public readonly record struct TextSplice(int Start, string Removed, string Inserted)
{
    public TextSplice Inverse => new(Start, Inserted, Removed);

    public string ApplyTo(string text)
    {
        if (Start < 0 || Start + Removed.Length > text.Length || string.CompareOrdinal(text, Start, Removed, 0, Removed.Length) != 0)
            throw new InvalidOperationException("the text is not what the change was made for");
        return string.Concat(text.AsSpan(0, Start), Inserted, text.AsSpan(Start + Removed.Length));
    }
}
