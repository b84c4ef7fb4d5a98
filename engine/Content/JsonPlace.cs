using System.Text;

namespace GearRun.Engine;

/// <summary>
/// A place in a JSON document, kept as a chain of steps so loading does not build path strings it never shows:
/// the text is made only when a problem is reported.
/// </summary>
internal sealed class JsonPlace
{
    public static readonly JsonPlace Root = new(null, null, -1);

    private readonly JsonPlace? _parent;
    private readonly string? _property;
    private readonly int _index;

    private JsonPlace(JsonPlace? parent, string? property, int index)
    {
        _parent = parent;
        _property = property;
        _index = index;
    }

    public JsonPlace Property(string name) => new(this, name, -1);

    public JsonPlace Index(int index) => new(this, null, index);

    public override string ToString()
    {
        var sb = new StringBuilder();
        Append(sb);
        return sb.ToString();
    }

    private void Append(StringBuilder sb)
    {
        if (_parent == null)
        {
            sb.Append('$');
            return;
        }
        _parent.Append(sb);
        if (_property == null) sb.Append('[').Append(_index).Append(']');
        else if (IsPlain(_property)) sb.Append('.').Append(_property);
        else sb.Append("['").Append(_property.Replace("'", "\\'")).Append("']");
    }

    private static bool IsPlain(string name)
    {
        if (name.Length == 0) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '$')) return false;
        return true;
    }
}
