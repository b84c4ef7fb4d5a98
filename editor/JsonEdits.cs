using System.Globalization;
using System.Numerics;

namespace GearRun.Editor;

/// <summary>
/// The changes an edit makes to a content file's text, each as small as it can be: a value replaced where it
/// stands, a member or an item added in the style of its neighbours (their indentation, one line or one per line),
/// an item taken out with its line. Everything else in the file, comments included, stays as it was.
/// Each call returns splices ordered from the end of the text backwards, so they apply one after the other.
/// </summary>
public static class JsonEdits
{
    public static TextSplice Replace(string text, JsonNode node, string valueText)
        => new(node.Start, text[node.Start..node.End], valueText);

    /// <summary>Sets <paramref name="key"/> of an object to the value text: replaced if it is there, added after the last member if not.</summary>
    public static TextSplice SetMember(string text, JsonNode obj, string key, string valueText)
    {
        if (obj[key] is JsonNode existing) return Replace(text, existing, valueText);
        string member = JsonText.Quote(key) + ": " + valueText;
        if (obj.Members.Count == 0) return Replace(text, obj, "{ " + member + " }");
        JsonNode last = obj.Members[^1].Value;
        // On a line of its own when the members before it are each on one.
        if (IsOnOwnLine(text, obj.Members[^1].KeyStart))
            return new TextSplice(last.End, "", "," + NewLine(text) + IndentAt(text, obj.Members[^1].KeyStart) + member);
        return new TextSplice(last.End, "", ", " + member);
    }

    /// <summary>Puts an item into a list at <paramref name="index"/> (0 … count), laid out as the item beside it is.</summary>
    public static TextSplice InsertItem(string text, JsonNode array, int index, string itemText)
    {
        string nl = NewLine(text);
        if (array.Items.Count == 0)
        {
            string indent = IndentAt(text, array.Start);
            return Replace(text, array, "[" + nl + indent + "  " + itemText + nl + indent + "]");
        }
        if (index <= 0)
        {
            JsonNode first = array.Items[0];
            string gap = IsOnOwnLine(text, first.Start) ? "," + nl + IndentAt(text, first.Start) : ", ";
            return new TextSplice(first.Start, "", itemText + gap);
        }
        JsonNode before = array.Items[Math.Min(index, array.Items.Count) - 1];
        bool ownLine = IsOnOwnLine(text, before.Start);
        int at = before.End;
        int comma = SkipSpaces(text, at);
        bool hasComma = comma < text.Length && text[comma] == ',';
        if (!ownLine)
        {
            // Inline lists: ", item" right after the item before.
            return new TextSplice(at, "", ", " + itemText);
        }
        // After the item's comma and any comment on the same line, on a new line with the item's indentation.
        int lineEnd = hasComma ? SkipSameLineComment(text, comma + 1) : SkipSameLineComment(text, at);
        string between = text[at..lineEnd];
        bool last = index >= array.Items.Count;
        return new TextSplice(at, between,
            (hasComma ? "" : ",") + between + nl + IndentAt(text, before.Start) + itemText + (hasComma && !last ? "," : ""));
    }

    /// <summary>Takes an item out of a list, with its own line when it has one and the comma that joined it.</summary>
    public static TextSplice[] RemoveItem(string text, JsonNode array, int index)
    {
        JsonNode item = array.Items[index];
        bool last = index == array.Items.Count - 1;
        int after = SkipSpaces(text, item.End);
        bool hasComma = after < text.Length && text[after] == ',';
        if (IsOnOwnLine(text, item.Start))
        {
            int lineStart = LineStart(text, item.Start);
            int end = SkipSameLineComment(text, hasComma ? after + 1 : item.End);
            if (end < text.Length && text[end] == '\r') end++;
            if (end < text.Length && text[end] == '\n') end++;
            var splices = new List<TextSplice> { new(lineStart, text[lineStart..end], "") };
            // The last item gone, the one before it keeps no comma that now dangles.
            if (last && !hasComma && index > 0)
            {
                JsonNode prev = array.Items[index - 1];
                int c = SkipSpaces(text, prev.End);
                if (c < text.Length && text[c] == ',') splices.Add(new TextSplice(c, ",", ""));
            }
            return splices.ToArray();
        }
        if (hasComma)
        {
            int end = SkipSpaces(text, after + 1);
            return [new TextSplice(item.Start, text[item.Start..end], "")];
        }
        if (index > 0)
        {
            int from = array.Items[index - 1].End;
            return [new TextSplice(from, text[from..item.End], "")];
        }
        return [new TextSplice(item.Start, text[item.Start..item.End], "")];
    }

    public static string Number(float value)
    {
        double rounded = Math.Round(value, 3);
        if (rounded == 0) rounded = 0; // no "-0"
        return rounded.ToString("0.###", CultureInfo.InvariantCulture);
    }

    public static string Vector(Vector3 v) => $"[{Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}]";

    public static string NewLine(string text) => text.Contains("\r\n", StringComparison.Ordinal) ? "\r\n" : "\n";

    /// <summary>Whether only spaces stand before <paramref name="at"/> on its line.</summary>
    public static bool IsOnOwnLine(string text, int at)
    {
        for (int i = at - 1; i >= 0 && text[i] != '\n'; i--)
            if (text[i] is not (' ' or '\t' or '\r')) return false;
        return true;
    }

    /// <summary>The spaces that start the line <paramref name="at"/> stands on.</summary>
    public static string IndentAt(string text, int at)
    {
        int start = LineStart(text, at), end = start;
        while (end < text.Length && text[end] is ' ' or '\t') end++;
        return text[start..end];
    }

    private static int LineStart(string text, int at)
    {
        int i = at;
        while (i > 0 && text[i - 1] != '\n') i--;
        return i;
    }

    private static int SkipSpaces(string text, int at)
    {
        while (at < text.Length && text[at] is ' ' or '\t') at++;
        return at;
    }

    /// <summary>Past spaces and a line comment to the end of the line (not past its line break).</summary>
    private static int SkipSameLineComment(string text, int at)
    {
        int i = SkipSpaces(text, at);
        if (i + 1 < text.Length && text[i] == '/' && text[i + 1] == '/')
        {
            while (i < text.Length && text[i] != '\n' && text[i] != '\r') i++;
            return i;
        }
        return at;
    }
}
