using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Coordination;

/// <summary>
/// What this computer still owes the cloud, kept in a file beside the save so that a quit, a kill
/// or a power cut while the service is away loses no record. Per cloud node: the newest record not
/// yet acknowledged (with when it was saved), and the fingerprints of the records the cloud may
/// hold now because this computer read or sent them. A later start tells by them a cloud that is
/// only behind this computer from one that another computer has moved on since.
/// </summary>
public sealed class CloudOutbox
{
    private const int Format = 1;

    // A long outage sends a new record at each retry; beyond this many, the oldest are forgotten
    // (the worst that can do is ask the player a question that was not needed).
    private const int MostRemembered = 16;

    /// <summary>The fingerprint that stands for "the cloud has no node here".</summary>
    public const string NoNode = "";

    public sealed class Node(string path)
    {
        /// <summary>The node's path in the tree, without a leading "/".</summary>
        public string Path { get; } = path;

        /// <summary>The record owed to the node, or null when the cloud has acknowledged the newest.</summary>
        public IReadOnlyDictionary<string, object>? Owed { get; internal set; }

        /// <summary>When the owed record was saved (local time).</summary>
        public DateTime OwedSavedAt { get; internal set; }

        internal List<string> CloudMayHold { get; } = [];

        /// <summary>The cloud holds this record, or held it when this computer last heard.</summary>
        public bool CloudMayHoldRecord(string fingerprint) => CloudMayHold.Contains(fingerprint);

        /// <summary>The service confirmed (or a read showed) that the node holds this record now.</summary>
        internal void CloudHolds(string fingerprint)
        {
            CloudMayHold.Clear();
            CloudMayHold.Add(fingerprint);
        }

        /// <summary>This record is on its way: from now on the cloud may hold it.</summary>
        internal bool MaySoonHold(string fingerprint)
        {
            if (CloudMayHold.Contains(fingerprint)) return false;
            if (CloudMayHold.Count >= MostRemembered) CloudMayHold.RemoveAt(1); // keep the confirmed one
            CloudMayHold.Add(fingerprint);
            return true;
        }
    }

    private readonly List<Node> nodes = [];

    public IReadOnlyList<Node> Nodes => nodes;

    public Node? Find(string path) => nodes.Find(n => n.Path == path);

    public Node For(string path)
    {
        if (Find(path) is { } node) return node;
        node = new Node(path);
        nodes.Add(node);
        return node;
    }

    /// <summary>A record's fingerprint: the same values give the same text, whatever their order or number kind.</summary>
    public static string Fingerprint(IEnumerable<KeyValuePair<string, object>> record)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in record.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            text.Append(key).Append('=').Append(CanonicalText(value)).Append('\n');
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..32];
    }

    /// <summary>The fingerprint of a save record as the cloud node holds it.</summary>
    public static string Fingerprint(GameDataEntry entry) => Fingerprint(entry.ToDictionary());

    private static string CanonicalText(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        string s => "\"" + JsonEncodedText.Encode(s).Value + "\"",
        IEnumerable<KeyValuePair<string, object>> map => "{" + Fingerprint(map) + "}",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    public byte[] ToBytes()
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", Format);
            writer.WriteStartArray("nodes");
            foreach (var node in nodes)
            {
                writer.WriteStartObject();
                writer.WriteString("path", node.Path);
                writer.WriteStartArray("cloudMayHold");
                foreach (var fingerprint in node.CloudMayHold) writer.WriteStringValue(fingerprint);
                writer.WriteEndArray();
                if (node.Owed is { } owed)
                {
                    writer.WriteStartObject("owed");
                    writer.WriteString("savedAt", node.OwedSavedAt.ToString("s", CultureInfo.InvariantCulture));
                    writer.WritePropertyName("record");
                    WriteValue(writer, owed);
                    writer.WriteEndObject();
                }
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case int i: writer.WriteNumberValue(i); break;
            case long l: writer.WriteNumberValue(l); break;
            case string s: writer.WriteStringValue(s); break;
            case IEnumerable<KeyValuePair<string, object>> map:
                writer.WriteStartObject();
                foreach (var (key, inner) in map)
                {
                    writer.WritePropertyName(key);
                    WriteValue(writer, inner);
                }
                writer.WriteEndObject();
                break;
            default: throw new ArgumentException($"a cloud record holds no values of type {value.GetType().Name}");
        }
    }

    /// <summary>Reads an outbox file; one that is not what <see cref="ToBytes"/> writes throws <see cref="FormatException"/>.</summary>
    public static CloudOutbox Parse(byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (!root.TryGetProperty("format", out var format) || format.GetInt32() != Format)
                throw new FormatException("it is not an outbox of a format this game knows");
            var outbox = new CloudOutbox();
            foreach (var element in root.GetProperty("nodes").EnumerateArray())
            {
                var node = outbox.For(element.GetProperty("path").GetString() ?? throw new FormatException("a node has no path"));
                foreach (var fingerprint in element.GetProperty("cloudMayHold").EnumerateArray())
                    node.CloudMayHold.Add(fingerprint.GetString() ?? throw new FormatException("a fingerprint is not a text"));
                if (element.TryGetProperty("owed", out var owed))
                {
                    node.OwedSavedAt = DateTime.ParseExact(owed.GetProperty("savedAt").GetString()!, "s", CultureInfo.InvariantCulture);
                    node.Owed = ReadValue(owed.GetProperty("record")) as IReadOnlyDictionary<string, object>
                        ?? throw new FormatException("an owed record is not a map");
                }
            }
            return outbox;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            throw new FormatException(e.Message, e);
        }
    }

    private static object ReadValue(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.String => element.GetString()!,
        JsonValueKind.Number => element.GetInt64(),
        JsonValueKind.Object => element.EnumerateObject().ToDictionary(p => p.Name, p => ReadValue(p.Value)),
        _ => throw new FormatException("a record holds a value of an unknown kind (" + element.ValueKind + ")"),
    };
}
