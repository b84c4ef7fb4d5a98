namespace GearRun.Editor;

/// <summary>
/// A value of a JSON file as it stands in the text: its kind, where it starts and ends (offsets in the text, end
/// exclusive), and for objects and arrays what they hold, with every key's own place. Comments and spacing are
/// not part of any node; they stay in the text between them, which is what lets an edit leave them alone.
/// </summary>
public sealed class JsonNode
{
    public JsonNode(JsonNodeKind kind, int start)
    {
        Kind = kind;
        Start = start;
    }

    public JsonNodeKind Kind { get; }

    public int Start { get; }

    public int End { get; internal set; }

    /// <summary>An object's members in file order.</summary>
    public List<JsonMember> Members { get; } = new();

    /// <summary>An array's items in file order.</summary>
    public List<JsonNode> Items { get; } = new();

    /// <summary>A string's value, unescaped; a number's or a literal's text.</summary>
    public string Value { get; internal set; } = "";

    public JsonNode? this[string key]
    {
        get
        {
            foreach (JsonMember member in Members)
                if (member.Key == key) return member.Value;
            return null;
        }
    }

    public JsonMember? Member(string key)
    {
        foreach (JsonMember member in Members)
            if (member.Key == key) return member;
        return null;
    }

    public string? StringValue => Kind == JsonNodeKind.String ? Value : null;

    public float? NumberValue =>
        Kind == JsonNodeKind.Number && float.TryParse(Value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v) ? v : null;
}
