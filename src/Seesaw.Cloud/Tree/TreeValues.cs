using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Unicode;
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
    /// Parses a request body as one JSON value; malformed JSON or UTF-8, a key given twice in one map
    /// or too deep a nesting throws <see cref="TreeInputException"/>. Its values are checked by
    /// <see cref="Normalize"/>.
    /// </summary>
    public static JsonDocument Parse(byte[] body)
    {
        try
        {
            return JsonDocument.Parse(body, BodyOptions);
        }
        catch (JsonException e)
        {
            throw new TreeInputException("the body is not valid JSON: " + FirstSentence(e.Message));
        }
        catch (InvalidOperationException e)
        {
            // A key with a lone surrogate, met while looking for duplicates.
            throw new TreeInputException("the body holds a text that is not valid Unicode: " + FirstSentence(e.Message));
        }
    }

    /// <summary>A node as stored, parsed; null when there is none.</summary>
    public static JsonNode? ParseStored(string? doc) => doc is null ? null : JsonNode.Parse(doc, documentOptions: StoredOptions);

    /// <summary>The keys and values of a body's top-level map, for an update; anything else is refused.</summary>
    public static List<(string Key, JsonElement Value)> Updates(JsonDocument body)
    {
        if (body.RootElement.ValueKind != JsonValueKind.Object)
            throw new TreeInputException("an update must be a map of relative paths to values");
        try
        {
            return [.. body.RootElement.EnumerateObject().Select(p => (p.Name, p.Value))];
        }
        catch (InvalidOperationException e)
        {
            throw new TreeInputException("the body holds a text that is not valid Unicode: " + FirstSentence(e.Message));
        }
    }

    /// <summary>
    /// The value the tree stores for <paramref name="element"/>, with empty maps and nulls dropped (null
    /// when nothing is left); <paramref name="depth"/> is the number of keys from the player's node down
    /// to where it will sit. Only whole numbers, booleans, texts and maps are taken, under keys the tree
    /// allows, and no value deeper than <see cref="CloudOptions.MaxDepth"/>.
    /// </summary>
    public static JsonNode? Normalize(JsonElement element, int depth)
    {
        try
        {
            return NormalizeElement(element, depth);
        }
        catch (InvalidOperationException e)
        {
            // Texts and keys with a lone surrogate, which no UTF-8 text can hold.
            throw new TreeInputException("the body holds a text that is not valid Unicode: " + FirstSentence(e.Message));
        }
    }

    private static JsonNode? NormalizeElement(JsonElement element, int depth)
    {
        if (element.ValueKind is JsonValueKind.Null) return null;
        if (element.ValueKind is JsonValueKind.Object)
        {
            JsonObject? map = null;
            foreach (var property in element.EnumerateObject())
            {
                var key = property.Name;
                TreePath.CheckKey(key);
                if (NormalizeElement(property.Value, depth + 1) is { } child) (map ??= new JsonObject())[key] = child;
            }
            return map;
        }
        if (depth > CloudOptions.MaxDepth)
            throw new TreeInputException($"a value would lie {depth} keys below the player's node; at most {CloudOptions.MaxDepth} are kept");
        return element.ValueKind switch
        {
            JsonValueKind.True => JsonValue.Create(true),
            JsonValueKind.False => JsonValue.Create(false),
            JsonValueKind.String => JsonValue.Create(element.GetString()!),
            JsonValueKind.Number when element.TryGetInt64(out var whole) => JsonValue.Create(whole),
            JsonValueKind.Number => throw new TreeInputException("numbers must be whole and fit in 64 bits"),
            JsonValueKind.Array => throw new TreeInputException("arrays are not stored: use a map"),
            _ => throw new TreeInputException("unsupported value"),
        };
    }

    /// <summary>
    /// What <see cref="Normalize"/> makes of <paramref name="element"/>, as the JSON text
    /// <see cref="ToJson"/> would give for it (null when nothing is left), written straight from the
    /// parsed body: the same checks, in the same order, with the same errors, without the tree. The
    /// game's every save is a whole node, so this is the service's busiest path.
    /// </summary>
    public static string? NormalizedJson(JsonElement element, int depth)
    {
        try
        {
            if (element.ValueKind is JsonValueKind.Null) return null;
            if (element.ValueKind is JsonValueKind.Object && !HasValue(element))
            {
                CheckEmpty(element);
                return null;
            }
            var writer = JsonScratch.Writer();
            WriteNormalized(writer, element, depth);
            writer.Flush();
            return Encoding.UTF8.GetString(JsonScratch.Written);
        }
        catch (InvalidOperationException e)
        {
            throw new TreeInputException("the body holds a text that is not valid Unicode: " + FirstSentence(e.Message));
        }
    }

    private static void WriteNormalized(Utf8JsonWriter writer, JsonElement element, int depth)
    {
        if (element.ValueKind is JsonValueKind.Object)
        {
            writer.WriteStartObject();
            foreach (var property in element.EnumerateObject())
            {
                // A key without escapes, in valid UTF-8, is checked and written as the bytes it came in
                // rather than made into a text first; any other goes the way of a text, and its faults.
                var raw = JsonMarshal.GetRawUtf8PropertyName(property);
                bool plain = IsPlain(raw);
                var key = plain ? null : property.Name;
                if (plain) TreePath.CheckKey(raw);
                else TreePath.CheckKey(key!);
                var child = property.Value;
                // Nulls and maps with nothing in them are dropped, their keys checked all the same.
                if (child.ValueKind is JsonValueKind.Null) continue;
                if (child.ValueKind is JsonValueKind.Object && !HasValue(child))
                {
                    CheckEmpty(child);
                    continue;
                }
                if (plain) writer.WritePropertyName(raw);
                else writer.WritePropertyName(key!);
                WriteNormalized(writer, child, depth + 1);
            }
            writer.WriteEndObject();
            return;
        }
        if (depth > CloudOptions.MaxDepth)
            throw new TreeInputException($"a value would lie {depth} keys below the player's node; at most {CloudOptions.MaxDepth} are kept");
        switch (element.ValueKind)
        {
            case JsonValueKind.True: writer.WriteBooleanValue(true); break;
            case JsonValueKind.False: writer.WriteBooleanValue(false); break;
            case JsonValueKind.String:
                var text = JsonMarshal.GetRawUtf8Value(element);
                text = text[1..^1]; // without its quotes
                if (IsPlain(text)) writer.WriteStringValue(text);
                else writer.WriteStringValue(element.GetString());
                break;
            case JsonValueKind.Number when element.TryGetInt64(out var whole): writer.WriteNumberValue(whole); break;
            case JsonValueKind.Number: throw new TreeInputException("numbers must be whole and fit in 64 bits");
            case JsonValueKind.Array: throw new TreeInputException("arrays are not stored: use a map");
            default: throw new TreeInputException("unsupported value");
        }
    }

    private static bool IsPlain(ReadOnlySpan<byte> raw) => raw.IndexOf((byte)'\\') < 0 && Utf8.IsValid(raw);

    /// <summary>True when anything but nulls and maps lies in <paramref name="map"/> (whether or not it is a value the tree takes).</summary>
    private static bool HasValue(JsonElement map)
    {
        foreach (var property in map.EnumerateObject())
        {
            var child = property.Value;
            if (child.ValueKind is JsonValueKind.Null) continue;
            if (child.ValueKind is not JsonValueKind.Object || HasValue(child)) return true;
        }
        return false;
    }

    /// <summary>The keys of a map that holds only nulls and maps, checked as Normalize checks them.</summary>
    private static void CheckEmpty(JsonElement map)
    {
        foreach (var property in map.EnumerateObject())
        {
            TreePath.CheckKey(property.Name);
            if (property.Value.ValueKind is JsonValueKind.Object) CheckEmpty(property.Value);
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

/// <summary>A writer and its buffer kept per thread: a node's JSON is written into them and copied out once.</summary>
internal static class JsonScratch
{
    [ThreadStatic] private static ArrayBufferWriter<byte>? t_buffer;
    [ThreadStatic] private static Utf8JsonWriter? t_writer;

    /// <summary>The thread's writer, emptied; <see cref="Written"/> is what it wrote once flushed.</summary>
    public static Utf8JsonWriter Writer()
    {
        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(4096);
        // A buffer grown by a rare large node is not kept.
        if (buffer.Capacity > 64 * 1024) t_buffer = buffer = new ArrayBufferWriter<byte>(4096);
        else buffer.ResetWrittenCount();
        if (t_writer is null) t_writer = new Utf8JsonWriter(buffer);
        else t_writer.Reset(buffer);
        return t_writer;
    }

    public static ReadOnlySpan<byte> Written => t_buffer!.WrittenSpan;
}
