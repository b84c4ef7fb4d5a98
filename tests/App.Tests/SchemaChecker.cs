/*
 * Walks a JSON schema and a document side by side and gathers a line of text for each mismatch.
 * The public Check starts the walk at "$" and the private one calls itself for properties, items,
 * references and choices, adding to one shared list and extending the place as it goes down, as in
 * "$.levels[2].name". A document that does not fit gives problems, while a schema outside the
 * supported subset throws NotSupportedException. References are looked up in the main schema given
 * to the constructor, whichever schema is being checked.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace GearRun.App.Tests;

/// <summary>
/// Checks a document against the part of JSON schema our content schemas use. A keyword it does not know fails the
/// check, so the generator cannot start emitting something this checker would silently wave through.
/// </summary>
public sealed class SchemaChecker
{
    /// <summary>
    /// These keywords say nothing about the value, so they are passed over; $defs is only read when
    /// a reference leads into it.
    /// </summary>
    private static readonly HashSet<string> Ignored = ["$schema", "$defs", "title", "description"];

    private readonly JsonElement _main;

    public SchemaChecker(JsonElement main) => _main = main;

    /// <summary>Every place in the document the schema rejects, with why; empty when it fits.</summary>
    public List<string> Check(JsonElement schema, JsonElement value)
    {
        var problems = new List<string>();
        Check(schema, value, "$", problems);
        return problems;
    }

    /// <summary>
    /// Follows the part after '#' step by step from the root of the main schema: "#/$defs/level"
    /// goes to "$defs" and then to "level", and "#" alone gives the whole schema. Text before the
    /// '#' is not looked at. A step that names no property makes GetProperty throw.
    /// </summary>
    public JsonElement Resolve(string reference)
    {
        int hash = reference.IndexOf('#');
        if (hash < 0) throw new NotSupportedException($"only references into the main file are known: {reference}");
        JsonElement at = _main;
        // In a JSON pointer "~1" stands for a slash and "~0" for a tilde. The order matters: "~01"
        // must become "~1", but with "~0" replaced first it would end up as a slash.
        foreach (string step in reference[(hash + 1)..].Split('/', StringSplitOptions.RemoveEmptyEntries))
            at = at.GetProperty(step.Replace("~1", "/").Replace("~0", "~"));
        return at;
    }

    /// <summary>
    /// Uses a list of its own, so the problems of a choice that was only tried do not reach the
    /// caller's list.
    /// </summary>
    private bool Fits(JsonElement schema, JsonElement value) => Check(schema, value).Count == 0;

    /// <summary>
    /// Applies each keyword by itself, including those beside a $ref. Keywords for one kind of
    /// value skip the others, so a string where an object belongs is reported by "type" and not
    /// again by "required" or "properties".
    /// </summary>
    private void Check(JsonElement schema, JsonElement value, string place, List<string> problems)
    {
        foreach (JsonProperty keyword in schema.EnumerateObject())
        {
            JsonElement k = keyword.Value;
            switch (keyword.Name)
            {
                case "$ref":
                    Check(Resolve(k.GetString()!), value, place, problems);
                    break;
                case "type":
                    // The type may be one name or an array of names, of which one has to match.
                    bool typed = k.ValueKind == JsonValueKind.Array ? k.EnumerateArray().Any(t => IsType(value, t.GetString()!)) : IsType(value, k.GetString()!);
                    if (!typed) problems.Add($"{place}: expected {k}, got {value.ValueKind}");
                    break;
                case "properties":
                    if (value.ValueKind != JsonValueKind.Object) break;
                    // Properties the schema does not describe are passed over here; refusing them
                    // is left to additionalProperties.
                    foreach (JsonProperty p in value.EnumerateObject())
                        if (k.TryGetProperty(p.Name, out JsonElement sub)) Check(sub, p.Value, $"{place}.{p.Name}", problems);
                    break;
                case "additionalProperties":
                    if (k.ValueKind != JsonValueKind.False) throw new NotSupportedException("additionalProperties other than false");
                    if (value.ValueKind != JsonValueKind.Object) break;
                    // Without "properties" this is a default element of kind Undefined, and the
                    // test below then refuses each property the object has.
                    JsonElement known = schema.TryGetProperty("properties", out JsonElement ps) ? ps : default;
                    foreach (JsonProperty p in value.EnumerateObject())
                        if (known.ValueKind != JsonValueKind.Object || !known.TryGetProperty(p.Name, out _)) problems.Add($"{place}: '{p.Name}' is not allowed here");
                    break;
                case "required":
                    if (value.ValueKind != JsonValueKind.Object) break;
                    foreach (JsonElement name in k.EnumerateArray())
                        if (!value.TryGetProperty(name.GetString()!, out _)) problems.Add($"{place}: '{name.GetString()}' is missing");
                    break;
                case "items":
                    if (value.ValueKind != JsonValueKind.Array) break;
                    int i = 0;
                    foreach (JsonElement item in value.EnumerateArray()) Check(k, item, $"{place}[{i++}]", problems);
                    break;
                case "minItems":
                    if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() < k.GetInt32()) problems.Add($"{place}: fewer than {k} items");
                    break;
                case "maxItems":
                    if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() > k.GetInt32()) problems.Add($"{place}: more than {k} items");
                    break;
                case "minimum":
                    // The bounds are inclusive: with a minimum of 1 the value 1 passes and 0.5 is
                    // reported.
                    if (value.ValueKind == JsonValueKind.Number && value.GetDouble() < k.GetDouble()) problems.Add($"{place}: below {k}");
                    break;
                case "maximum":
                    if (value.ValueKind == JsonValueKind.Number && value.GetDouble() > k.GetDouble()) problems.Add($"{place}: above {k}");
                    break;
                case "pattern":
                    // IsMatch accepts a match anywhere in the string, so a pattern that must cover
                    // all of it needs its own ^ and $.
                    if (value.ValueKind == JsonValueKind.String && !Regex.IsMatch(value.GetString()!, k.GetString()!)) problems.Add($"{place}: \"{value.GetString()}\" does not match {k}");
                    break;
                case "const":
                    if (!JsonElement.DeepEquals(k, value)) problems.Add($"{place}: expected {k}");
                    break;
                case "enum":
                    if (!k.EnumerateArray().Any(e => JsonElement.DeepEquals(e, value))) problems.Add($"{place}: {value} is not one of {k}");
                    break;
                case "anyOf":
                {
                    // Of the choices that do not fit, the nearest one says best what is wrong.
                    List<string>? nearest = null;
                    foreach (JsonElement option in k.EnumerateArray())
                    {
                        var found = new List<string>();
                        Check(option, value, place, found);
                        // A fitting choice settles it: clearing nearest also drops the problems
                        // kept from earlier choices, so nothing is reported.
                        if (found.Count == 0) { nearest = null; break; }
                        // Fewest problems wins and a tie keeps the earlier choice: with 3, 1 and 1
                        // problems the second choice is reported.
                        if (nearest == null || found.Count < nearest.Count) nearest = found;
                    }
                    if (nearest != null) problems.Add($"{place}: fits none of the choices for {Describe(value)}; nearest: {string.Join("; ", nearest)}");
                    break;
                }
                case "oneOf":
                    // All choices are tried, since a second fit is as wrong as none. Only the
                    // count is reported, not why the choices failed.
                    int fitting = k.EnumerateArray().Count(option => Fits(option, value));
                    if (fitting != 1) problems.Add($"{place}: fits {fitting} of the exclusive choices, not one");
                    break;
                default:
                    if (!Ignored.Contains(keyword.Name)) throw new NotSupportedException($"schema keyword '{keyword.Name}' is not in the checked subset");
                    break;
            }
        }
    }

    private static string Describe(JsonElement value)
    {
        // Keeps a large object from flooding the message: up to 80 characters are shown whole,
        // longer text is cut to 80 and an ellipsis.
        string text = value.GetRawText();
        return text.Length > 80 ? text[..80] + "…" : text;
    }

    /// <summary>
    /// An integer also counts as a number, but 2.5 is only a number because TryGetInt64 fails on
    /// it. An unknown type name throws, as an unknown keyword does.
    /// </summary>
    private static bool IsType(JsonElement value, string type) => type switch
    {
        "object" => value.ValueKind == JsonValueKind.Object,
        "array" => value.ValueKind == JsonValueKind.Array,
        "string" => value.ValueKind == JsonValueKind.String,
        "number" => value.ValueKind == JsonValueKind.Number,
        "integer" => value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out _),
        "boolean" => value.ValueKind is JsonValueKind.True or JsonValueKind.False,
        "null" => value.ValueKind == JsonValueKind.Null,
        _ => throw new NotSupportedException($"type '{type}'"),
    };
}
