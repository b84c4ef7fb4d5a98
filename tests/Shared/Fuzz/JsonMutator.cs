using System.Text.Json;
using System.Text.Json.Nodes;

namespace GearRun.Tests.Shared.Fuzz;

/// <summary>
/// Breaks content text the ways a careless edit or a damaged disk does: cut short, a byte flipped, a character in or
/// out, a value of the wrong type, huge and negative numbers, names that are unknown or not allowed, keys moved,
/// nesting far deeper than any file needs. Every choice comes from the given random source, so a seed repeats a run.
/// </summary>
public sealed class JsonMutator(IReadOnlyList<string> names)
{
    public string Mutate(string text, Random random)
    {
        int count = random.Next(4) == 0 ? 2 : 1;
        for (int k = 0; k < count; k++)
        {
            if (random.Next(6) == 0)
            {
                text = MutateText(text, random);
                continue;
            }
            JsonNode? root;
            try
            {
                root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            }
            catch (JsonException)
            {
                return text; // already broken as text: let the loader judge it
            }
            if (root == null) return text;
            var nodes = new List<JsonNode>();
            Collect(root, nodes);
            JsonNode node = nodes[random.Next(nodes.Count)];
            if (node == root && random.Next(2) == 0) return Nest(root.ToJsonString(), random);
            MutateNode(node, random);
            text = root.ToJsonString();
        }
        return text;
    }

    private static string MutateText(string text, Random random)
    {
        if (text.Length == 0) return "{";
        int at = random.Next(text.Length);
        return random.Next(4) switch
        {
            0 => text[..at],
            1 => text.Insert(at, "{}[],:\"0x\\"[random.Next(10)].ToString()),
            2 => text[..at] + (char)(text[at] ^ (1 << random.Next(7))) + text[(at + 1)..],
            _ => text.Remove(at, 1),
        };
    }

    /// <summary>The whole file wrapped in hundreds of arrays or objects.</summary>
    private static string Nest(string text, Random random)
    {
        int depth = random.Next(60, 400);
        bool arrays = random.Next(2) == 0;
        return arrays
            ? new string('[', depth) + text + new string(']', depth)
            : string.Concat(Enumerable.Repeat("{\"objects\":", depth)) + text + new string('}', depth);
    }

    private static void Collect(JsonNode node, List<JsonNode> nodes)
    {
        nodes.Add(node);
        if (node is JsonObject o) foreach (var (_, child) in o) { if (child != null) Collect(child, nodes); }
        else if (node is JsonArray a) foreach (JsonNode? child in a) { if (child != null) Collect(child, nodes); }
    }

    private void MutateNode(JsonNode node, Random random)
    {
        JsonNode? parent = node.Parent;
        switch (random.Next(8))
        {
            case 0 when parent is JsonObject po:
                po.Remove(node.GetPropertyName());
                return;
            case 1 when parent is JsonObject po:
            {
                string key = node.GetPropertyName();
                po.Remove(key);
                po[Name(random)] = node;
                return;
            }
            case 2 when parent is JsonArray pa:
                pa.Add(node.DeepClone());
                return;
            case 3 when node is JsonObject o:
                o["$type"] = Name(random);
                return;
            case 4 when node is JsonObject o:
                o[Name(random)] = RandomValue(random);
                return;
            case 5 when parent != null:
            {
                // A value buried in nested lists, where the loader expects it plain.
                JsonNode buried = node.DeepClone();
                for (int d = random.Next(1, 100); d > 0; d--) buried = new JsonArray(buried);
                Replace(node, buried);
                return;
            }
            default:
                Replace(node, RandomValue(random));
                return;
        }
    }

    private static void Replace(JsonNode node, JsonNode? value)
    {
        switch (node.Parent)
        {
            case JsonObject po: po[node.GetPropertyName()] = value; break;
            case JsonArray pa: pa[node.GetElementIndex()] = value; break;
        }
    }

    private string Name(Random random) => names[random.Next(names.Count)];

    private JsonNode? RandomValue(Random random) => random.Next(12) switch
    {
        0 => null,
        1 => JsonValue.Create(random.Next(2) == 0),
        2 => JsonValue.Create(random.Next(-5, 300)),
        3 => JsonValue.Create(random.NextDouble() * 1e6 - 5e5),
        4 => JsonValue.Create(random.Next(2) == 0 ? 1e300 : -1e300),
        5 => new JsonArray(1, 2, 3),
        6 => new JsonObject { ["$type"] = Name(random) },
        7 => new JsonObject { [Name(random)] = Name(random) },
        8 => JsonValue.Create(random.Next(4) switch { 0 => int.MaxValue, 1 => int.MinValue, 2 => long.MaxValue, _ => -1L }),
        9 => JsonValue.Create(new string('x', random.Next(1, 5_000))),
        _ => JsonValue.Create(Name(random)),
    };
}
