using System.Text;

namespace GearRun.App;

/// <summary>
/// Labels' strings as the font functions want them: lines of null-terminated UTF-8. Strings are kept by identity,
/// and a label's text only changes when it is set, so a steady frame converts nothing.
/// </summary>
internal sealed class TextCache
{
    private const int MaxEntries = 4096;

    private readonly Dictionary<string, byte[][]> _lines = new(ReferenceEqualityComparer.Instance);

    public byte[][] Lines(string text)
    {
        if (_lines.TryGetValue(text, out byte[][]? lines)) return lines;
        // A counter that changes every frame would otherwise grow this for ever.
        if (_lines.Count >= MaxEntries) _lines.Clear();
        string[] parts = text.Split('\n');
        lines = new byte[parts.Length][];
        for (int i = 0; i < parts.Length; i++)
        {
            string part = parts[i].TrimEnd('\r');
            byte[] bytes = new byte[Encoding.UTF8.GetByteCount(part) + 1];
            Encoding.UTF8.GetBytes(part, bytes);
            lines[i] = bytes;
        }
        _lines.Add(text, lines);
        return lines;
    }
}
