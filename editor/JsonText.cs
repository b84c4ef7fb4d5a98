/*
 * Turns JSON text into a tree of nodes by recursive descent, and quotes strings for writing back.
 * Parse makes one reader per text; ReadValue looks at the first character and hands objects and
 * arrays to their own methods, which call it again for what they hold. The read methods share one
 * position, and each leaves it just past what it read, which is how a node gets its exclusive end.
 * Trouble travels as a FormatException up to Parse, which turns it into a null result.
 */
using System.Text;

namespace GearRun.Editor;

/// <summary>
/// Reads a content file's text into <see cref="JsonNode"/>s that know their places, accepting what the game's loader
/// accepts (line and block comments, trailing commas). It only finds where things are: the loader still judges the
/// file, and a text this cannot read comes back as null with the reason.
/// </summary>
public sealed class JsonText
{
    private readonly string _text;
    /// <summary>
    /// Offset of the next unread character. Fail reports the place from it, so where it stands when
    /// a check fails decides the line and column shown.
    /// </summary>
    private int _at;

    private JsonText(string text) => _text = text;

    public static JsonNode? Parse(string text, out string? problem)
    {
        var reader = new JsonText(text);
        try
        {
            reader.Skip();
            JsonNode root = reader.ReadValue(0);
            reader.Skip();
            // A file holds one value; only spacing and comments may follow it.
            if (reader._at < text.Length) throw reader.Fail("more text after the end of the file's value");
            problem = null;
            return root;
        }
        catch (FormatException e)
        {
            problem = e.Message;
            return null;
        }
    }

    private FormatException Fail(string what)
    {
        int line = 1, column = 1;
        for (int i = 0; i < _at && i < _text.Length; i++)
        {
            if (_text[i] == '\n') { line++; column = 1; }
            else column++;
        }
        return new FormatException($"line {line}, column {column}: {what}");
    }

    /// <summary>Past spaces, line ends and comments.</summary>
    private void Skip()
    {
        while (_at < _text.Length)
        {
            char c = _text[_at];
            if (c is ' ' or '\t' or '\r' or '\n' or '\uFEFF') _at++;
            else if (c == '/' && _at + 1 < _text.Length && _text[_at + 1] == '/')
            {
                while (_at < _text.Length && _text[_at] != '\n') _at++;
            }
            else if (c == '/' && _at + 1 < _text.Length && _text[_at + 1] == '*')
            {
                int close = _text.IndexOf("*/", _at + 2, StringComparison.Ordinal);
                if (close < 0) throw Fail("a comment that never ends");
                _at = close + 2;
            }
            else break;
        }
    }

    /// <summary>
    /// Expects the position on the value's first character, so callers skip spacing first.
    /// </summary>
    private JsonNode ReadValue(int depth)
    {
        // Bounds the recursion: the root is depth 0 and a value at depth 65 is refused.
        if (depth > 64) throw Fail("nested too deep");
        if (_at >= _text.Length) throw Fail("the file ends where a value should be");
        char c = _text[_at];
        switch (c)
        {
            case '{': return ReadObject(depth);
            case '[': return ReadArray(depth);
            case '"':
            {
                var node = new JsonNode(JsonNodeKind.String, _at);
                node.Value = ReadString();
                node.End = _at;
                return node;
            }
            default:
            {
                // The first character alone picks the kind: "-5" is a Number, "true" a Literal.
                // The run then takes letters, digits, signs and points, so "1.5e+3" stays one
                // piece, kept as text.
                var node = new JsonNode(c is '-' or (>= '0' and <= '9') ? JsonNodeKind.Number : JsonNodeKind.Literal, _at);
                while (_at < _text.Length && (char.IsAsciiLetterOrDigit(_text[_at]) || _text[_at] is '-' or '+' or '.')) _at++;
                // Nothing was taken, as for the "}" in {"a": }, so a value is missing here.
                if (_at == node.Start) throw Fail($"unexpected '{c}'");
                node.Value = _text[node.Start.._at];
                node.End = _at;
                return node;
            }
        }
    }

    private JsonNode ReadObject(int depth)
    {
        var node = new JsonNode(JsonNodeKind.Object, _at);
        _at++;
        while (true)
        {
            Skip();
            if (_at >= _text.Length) throw Fail("an object that never closes");
            if (_text[_at] == '}') break;
            if (_text[_at] != '"') throw Fail("a key in quotes was expected");
            int keyStart = _at;
            string key = ReadString();
            Skip();
            if (_at >= _text.Length || _text[_at] != ':') throw Fail("':' was expected after a key");
            _at++;
            Skip();
            // A repeated key is kept as a further member in file order; the node's lookups by key
            // return the first.
            node.Members.Add(new JsonMember(key, keyStart, ReadValue(depth + 1)));
            Skip();
            // The comma is optional before the closing brace because the loop looks for "}" again
            // first, which lets a trailing comma through. At the end of the text neither branch
            // runs, and the next pass reports the unclosed object.
            if (_at < _text.Length && _text[_at] == ',') _at++;
            else if (_at < _text.Length && _text[_at] != '}') throw Fail("',' or '}' was expected");
        }
        _at++;
        node.End = _at;
        return node;
    }

    private JsonNode ReadArray(int depth)
    {
        var node = new JsonNode(JsonNodeKind.Array, _at);
        _at++;
        while (true)
        {
            Skip();
            if (_at >= _text.Length) throw Fail("a list that never closes");
            if (_text[_at] == ']') break;
            node.Items.Add(ReadValue(depth + 1));
            Skip();
            if (_at < _text.Length && _text[_at] == ',') _at++;
            else if (_at < _text.Length && _text[_at] != ']') throw Fail("',' or ']' was expected");
        }
        // Steps over the bracket so the end is exclusive: "[1, 2]" at offset 0 ends at 6.
        _at++;
        node.End = _at;
        return node;
    }

    /// <summary>
    /// Starts on the opening quote and returns the unescaped value with the position past the
    /// closing one. The value can therefore be shorter than the node's span in the text.
    /// </summary>
    private string ReadString()
    {
        _at++;
        var sb = new StringBuilder();
        while (true)
        {
            // A raw line break ends the attempt here, so a forgotten quote is reported on its own
            // line.
            if (_at >= _text.Length || _text[_at] == '\n') throw Fail("a string that never closes");
            char c = _text[_at++];
            if (c == '"') return sb.ToString();
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            if (_at >= _text.Length) throw Fail("a string that never closes");
            char e = _text[_at++];
            switch (e)
            {
                case 'n': sb.Append('\n'); break;
                case 't': sb.Append('\t'); break;
                case 'r': sb.Append('\r'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'u':
                    if (_at + 4 > _text.Length) throw Fail("a \\u escape cut short");
                    // Each escape gives one UTF-16 unit; a character written as a surrogate pair
                    // comes together from two escapes in a row.
                    sb.Append((char)Convert.ToInt32(_text.Substring(_at, 4), 16));
                    _at += 4;
                    break;
                // Covers the quote, the backslash and the slash, which stand for themselves; other
                // letters are kept the same way.
                default: sb.Append(e); break;
            }
        }
    }

    /// <summary>A string as JSON writes it, in quotes.</summary>
    public static string Quote(string value)
    {
        var sb = new StringBuilder(value.Length + 2).Append('"');
        foreach (char c in value)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\t': sb.Append("\\t"); break;
                case '\r': sb.Append("\\r"); break;
                default:
                    if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4"));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }
}
