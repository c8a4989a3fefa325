using System.Text.Json;
using Seesaw.Cloud.Wire;

namespace Seesaw.Platform.Cloud;

/// <summary>
/// The client of the hosted JSON tree: an address, a root reference, and per reference an update
/// of children by relative path and a read of the value. Values are whole numbers, booleans, texts
/// and maps (text keys, in their order). Tasks complete on worker threads: failed (a
/// <see cref="CloudException"/>), cancelled, or done.
/// </summary>
public sealed class JsonTreeDatabase
{
    private readonly CloudTraffic _http;
    private readonly CloudAuth _auth;
    private Uri _databaseUrl;

    internal JsonTreeDatabase(CloudTraffic http, CloudAuth auth, Uri defaultUrl)
    {
        _http = http;
        _auth = auth;
        _databaseUrl = defaultUrl;
    }

    /// <summary>The service the tree lives on ("http://127.0.0.1:5180/"); throws <see cref="ArgumentException"/> for one that is not http(s).</summary>
    public string DatabaseUrl
    {
        get => _databaseUrl.AbsoluteUri;
        set => _databaseUrl = CloudPlatform.ParseServiceUrl(value);
    }

    public TreeReference RootReference => new(this, "");

    internal Task UpdateAsync(string path, IEnumerable<KeyValuePair<string, object>> children, CancellationToken cancellationToken)
    {
        var body = TreeJson.Write(children);
        return _http.Run(async () =>
        {
            var (answer, _) = await SendAsync(HttpMethod.Patch, path, body, cancellationToken).ConfigureAwait(false);
            answer.Dispose();
            return true;
        }, cancellationToken);
    }

    internal Task<TreeSnapshot> GetAsync(string path, CancellationToken cancellationToken) => _http.Run(async () =>
    {
        var (answer, lastModified) = await SendAsync(HttpMethod.Get, path, null, cancellationToken).ConfigureAwait(false);
        using (answer) return new TreeSnapshot(path, TreeJson.Read(answer.RootElement), lastModified);
    }, cancellationToken);

    private async Task<(JsonDocument, DateTimeOffset?)> SendAsync(HttpMethod method, string path, byte[]? body, CancellationToken cancellationToken)
    {
        var url = new Uri(_databaseUrl, CloudRoutes.TreePath(path));
        var token = await _auth.IdTokenAsync(renew: false, cancellationToken).ConfigureAwait(false);
        try
        {
            return await CloudHttp.SendForAnswerAsync(_http, method, url, body, token, cancellationToken).ConfigureAwait(false);
        }
        catch (CloudException e) when (e.Status == 401)
        {
            // The token ran out (or the service's key changed): renew once and try again.
            token = await _auth.IdTokenAsync(renew: true, cancellationToken).ConfigureAwait(false);
            return await CloudHttp.SendForAnswerAsync(_http, method, url, body, token, cancellationToken).ConfigureAwait(false);
        }
    }
}

/// <summary>A place in the tree.</summary>
public sealed class TreeReference
{
    private readonly JsonTreeDatabase _database;

    internal TreeReference(JsonTreeDatabase database, string path)
    {
        _database = database;
        Path = path;
    }

    /// <summary>"" for the root, else keys joined by "/".</summary>
    public string Path { get; }

    public TreeReference Child(string path) =>
        new(_database, string.Join('/', new[] { Path.Trim('/'), path.Trim('/') }.Where(p => p.Length > 0)));

    /// <summary>Replaces the node at each relative path of <paramref name="children"/> with its value, all or nothing.</summary>
    public Task UpdateChildrenAsync(IEnumerable<KeyValuePair<string, object>> children, CancellationToken cancellationToken = default) =>
        _database.UpdateAsync(Path, children, cancellationToken);

    /// <summary>The value here: no value when there is no node.</summary>
    public Task<TreeSnapshot> GetValueAsync(CancellationToken cancellationToken = default) => _database.GetAsync(Path, cancellationToken);
}

/// <summary>A value read from the tree.</summary>
public sealed class TreeSnapshot(string path, object? value, DateTimeOffset? savedAt = null)
{
    public string Path { get; } = path;

    /// <summary>When the service says the node was last written (its Last-Modified), or null when it does not say.</summary>
    public DateTimeOffset? SavedAt { get; } = savedAt;

    /// <summary>Null (no node), a long, a bool, a string, or a map (<see cref="IReadOnlyDictionary{TKey, TValue}"/> of text to these).</summary>
    public object? Value { get; } = value;

    public bool Exists => Value is not null;

    public long ChildrenCount => Value is IReadOnlyDictionary<string, object?> map ? map.Count : 0;

    public bool HasChildren => ChildrenCount > 0;
}

/// <summary>Tree values to and from JSON, without reflection.</summary>
internal static class TreeJson
{
    public static byte[] Write(IEnumerable<KeyValuePair<string, object>> map)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
            WriteMap(writer, map);
        return buffer.ToArray();
    }

    private static void WriteMap(Utf8JsonWriter writer, IEnumerable<KeyValuePair<string, object>> map)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in map)
        {
            writer.WritePropertyName(key);
            WriteValue(writer, value);
        }
        writer.WriteEndObject();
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
            case IEnumerable<KeyValuePair<string, object>> map: WriteMap(writer, map); break;
            default: throw new ArgumentException($"the tree holds no values of type {value.GetType().Name}");
        }
    }

    public static object? Read(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Null or JsonValueKind.Undefined => null,
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.String => element.GetString(),
        JsonValueKind.Number when element.TryGetInt64(out var whole) => whole,
        JsonValueKind.Number => element.GetDouble(),
        JsonValueKind.Object => ReadMap(element),
        _ => throw new CloudException("the tree answered with a value of an unknown kind (" + element.ValueKind + ")"),
    };

    private static IReadOnlyDictionary<string, object?> ReadMap(JsonElement element)
    {
        var map = new OrderedDictionary<string, object?>();
        foreach (var property in element.EnumerateObject()) map[property.Name] = Read(property.Value);
        return map;
    }
}
