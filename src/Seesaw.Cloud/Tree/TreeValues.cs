using System.Text.Json;
using System.Text.Json.Nodes;

namespace Seesaw.Cloud.Tree;

/// <summary>
/// Values of the tree: maps, whole numbers, booleans and texts. A null or an empty map is "no node",
/// so writing one removes the node; arrays and fractions are refused. A value's depth is the number
/// of keys from the player's node down to it; none may lie deeper than <see cref="CloudOptions.MaxDepth"/>.
/// </summary>
internal static class TreeValues
{
    // Stored nodes are read with room to spare: earlier versions of the service let values lie
    // deeper than the limit (up to 68 keys), and such a node must still read, so that it can be
    // replaced or removed. Bodies get the same room, so that Normalize can say how deep is too deep.
    private const int ParseDepth = 4 * CloudOptions.MaxDepth;
    private static readonly JsonDocumentOptions StoredOptions = new() { MaxDepth = ParseDepth };
    private static readonly JsonDocumentOptions BodyOptions = new() { MaxDepth = ParseDepth, AllowDuplicateProperties = false };

    /// <summary>
    /// Parses a request body into values the tree can hold: whole numbers, booleans, texts, maps and
    /// nulls. Anything else (malformed JSON or UTF-8, a key given twice, a lone surrogate, an array, a
    /// fraction, too deep a nesting) throws <see cref="TreeInputException"/>.
    /// </summary>
    public static JsonNode? Parse(byte[] body)
    {
        try
        {
            using var document = JsonDocument.Parse(body, BodyOptions);
            return FromElement(document.RootElement);
        }
        catch (JsonException e)
        {
            throw new TreeInputException("the body is not valid JSON: " + FirstSentence(e.Message));
        }
        catch (InvalidOperationException e)
        {
            // Texts and keys with a lone surrogate, which no UTF-8 text can hold.
            throw new TreeInputException("the body holds a text that is not valid Unicode: " + FirstSentence(e.Message));
        }
    }

    /// <summary>A node as stored, parsed; null when there is none.</summary>
    public static JsonNode? ParseStored(string? doc) => doc is null ? null : JsonNode.Parse(doc, documentOptions: StoredOptions);

    private static JsonNode? FromElement(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Null: return null;
            case JsonValueKind.True: return JsonValue.Create(true);
            case JsonValueKind.False: return JsonValue.Create(false);
            case JsonValueKind.String: return JsonValue.Create(element.GetString()!);
            case JsonValueKind.Number when element.TryGetInt64(out var whole): return JsonValue.Create(whole);
            case JsonValueKind.Number: throw new TreeInputException("numbers must be whole and fit in 64 bits");
            case JsonValueKind.Array: throw new TreeInputException("arrays are not stored: use a map");
            case JsonValueKind.Object:
                var map = new JsonObject();
                foreach (var property in element.EnumerateObject()) map.Add(property.Name, FromElement(property.Value));
                return map;
            default: throw new TreeInputException("unsupported value");
        }
    }

    /// <summary>
    /// A checked copy of <paramref name="value"/> with empty maps and nulls dropped; <paramref name="depth"/>
    /// is the number of keys from the player's node down to where it will sit.
    /// </summary>
    public static JsonNode? Normalize(JsonNode? value, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case JsonObject map:
                var copy = new JsonObject();
                foreach (var (key, child) in map)
                {
                    TreePath.CheckKey(key);
                    var normalized = Normalize(child, depth + 1);
                    if (normalized is not null) copy[key] = normalized;
                }
                return copy.Count == 0 ? null : copy;
            default:
                if (depth > CloudOptions.MaxDepth)
                    throw new TreeInputException($"a value would lie {depth} keys below the player's node; at most {CloudOptions.MaxDepth} are kept");
                return value.DeepClone();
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
