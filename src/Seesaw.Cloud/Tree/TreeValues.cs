using System.Text.Json;
using System.Text.Json.Nodes;

namespace Seesaw.Cloud.Tree;

/// <summary>
/// Values of the tree: maps, whole numbers, booleans and texts. A null or an empty map is "no node",
/// so writing one removes the node; arrays and fractions are refused.
/// </summary>
internal static class TreeValues
{
    private static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = 64 };

    /// <summary>Parses a request body; throws <see cref="TreeInputException"/> for anything that is not one JSON value.</summary>
    public static JsonNode? Parse(ReadOnlySpan<byte> body)
    {
        try
        {
            return JsonNode.Parse(body, documentOptions: ParseOptions);
        }
        catch (JsonException e)
        {
            throw new TreeInputException("the body is not valid JSON: " + FirstSentence(e.Message));
        }
    }

    /// <summary>
    /// A checked copy of <paramref name="value"/> with empty maps and nulls dropped; <paramref name="depth"/>
    /// is how deep below the player's node it will sit.
    /// </summary>
    public static JsonNode? Normalize(JsonNode? value, int depth)
    {
        try
        {
            return NormalizeNode(value, depth);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        {
            // Duplicate keys in one map and values of odd kinds surface here.
            throw new TreeInputException("the body holds a value the tree cannot store: " + FirstSentence(e.Message));
        }
    }

    private static JsonNode? NormalizeNode(JsonNode? value, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case JsonObject map:
                if (depth >= CloudOptions.MaxDepth) throw new TreeInputException($"maps are nested deeper than {CloudOptions.MaxDepth}");
                var copy = new JsonObject();
                foreach (var (key, child) in map)
                {
                    TreePath.CheckKey(key);
                    var normalized = NormalizeNode(child, depth + 1);
                    if (normalized is not null) copy[key] = normalized;
                }
                return copy.Count == 0 ? null : copy;
            case JsonArray:
                throw new TreeInputException("arrays are not stored: use a map");
            default:
                var scalar = value.AsValue();
                switch (scalar.GetValueKind())
                {
                    case JsonValueKind.String: return JsonValue.Create(scalar.GetValue<string>());
                    case JsonValueKind.True: return JsonValue.Create(true);
                    case JsonValueKind.False: return JsonValue.Create(false);
                    case JsonValueKind.Number when scalar.TryGetValue<long>(out var whole): return JsonValue.Create(whole);
                    case JsonValueKind.Number: throw new TreeInputException("numbers must be whole and fit in 64 bits");
                    default: throw new TreeInputException("unsupported value");
                }
        }
    }

    /// <summary>The value at <paramref name="path"/> below <paramref name="root"/>, or null when there is no node.</summary>
    public static JsonNode? Get(JsonNode? root, ReadOnlySpan<string> path)
    {
        var node = root;
        foreach (var key in path)
        {
            if (node is not JsonObject map || !map.TryGetPropertyValue(key, out node)) return null;
        }
        return node;
    }

    /// <summary>
    /// Replaces the node at <paramref name="path"/> with <paramref name="value"/> (null removes it) and
    /// returns the new root. Maps left empty disappear; a text or number on the way becomes a map.
    /// </summary>
    public static JsonNode? Set(JsonNode? root, ReadOnlySpan<string> path, JsonNode? value)
    {
        if (path.IsEmpty) return value;
        var map = root as JsonObject ?? new JsonObject();
        map.TryGetPropertyValue(path[0], out var child);
        var replaced = Set(child, path[1..], value);
        if (replaced is null) map.Remove(path[0]);
        else if (!ReferenceEquals(replaced, child)) map[path[0]] = replaced;
        return map.Count == 0 ? null : map;
    }

    public static string ToJson(JsonNode? node) => node?.ToJsonString() ?? "null";

    private static string FirstSentence(string message)
    {
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        return end > 0 ? message[..end] : message.TrimEnd('.');
    }
}
