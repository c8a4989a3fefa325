using System.Text.Json;

namespace Coordination;

// The side record in the cloud: its own node "/siderecords/<user id>", beside the save's node
// "/gamemanagerdata/<user id>", which keeps exactly its sixteen entries.
public sealed partial class DataManager
{
    public const string SideRecordRoot = "siderecords";

    // The side node's value for the next cloud update, staged until the save's own update goes out.
    private Dictionary<string, object>? stagedSideNode;

    private static string SideNodePath(string userId) => "/" + SideRecordRoot + "/" + userId;

    private void WriteCloudSide(SideRecord record) => stagedSideNode = SideRecordTree.ToTree(record);

    // Called as the save's update is made: the staged side node goes with it, and a side node that an
    // earlier update had not yet delivered is carried over rather than dropped.
    private void AddSideNode(Dictionary<string, object> update, string userId)
    {
        var path = SideNodePath(userId);
        if (stagedSideNode is { } staged) update[path] = staged;
        else if (unsavedUpdate is not null && unsavedUpdate.TryGetValue(path, out var unsent)) update[path] = unsent;
        stagedSideNode = null;
    }

    private void ReadCloudSide(Action<SideRecord> loaded, Action<string> failed)
    {
        if (!TakeRoot()) { failed("DataManager: the database address cannot be used"); return; }
        if (userManager?.user is not { } user) { failed("DataManager: userId is not set"); return; }
        int mine = readNumber;
        reference!.Child(SideNodePath(user.UserId)).GetValueAsync().ContinueWith(t => World.MainLoop.Enqueue(() =>
        {
            if (mine != readNumber) return;
            if (t.IsFaulted || t.IsCanceled)
            {
                failed("Datamanager: Failed to read the side record " + (t.IsCanceled ? "(cancelled)" : Reason(t)));
                return;
            }
            SideRecord record;
            try
            {
                record = SideRecordTree.FromTree(t.Result.Value);
                if (record.BringIntoRange() is { } changes)
                    World.Log.LogError("The cloud side record had values out of range, now brought into range: " + changes);
            }
            catch (UnreadableSaveException e)
            {
                World.Log.LogError($"The cloud side record could not be used: {e.Message}. Stars and best scores start afresh, the progress is untouched; it held: {SideRecordTree.Describe(t.Result.Value)}");
                record = new SideRecord();
            }
            sideLastAskedFor = record.ToJson();
            loaded(record);
        }), TaskScheduler.Default);
    }
}

/// <summary>The side record as a value of the cloud tree (maps of whole numbers, booleans and texts) and back.</summary>
internal static class SideRecordTree
{
    public static Dictionary<string, object> ToTree(SideRecord record)
    {
        using var document = JsonDocument.Parse(record.ToJson());
        return ToMap(document.RootElement);
    }

    private static Dictionary<string, object> ToMap(JsonElement map)
    {
        var result = new Dictionary<string, object>();
        foreach (var property in map.EnumerateObject())
            if (ToValue(property.Value) is { } value) result[property.Name] = value;
        return result;
    }

    // The tree keeps no lists, fractions or nulls; a field that holds one is left out of the node.
    private static object? ToValue(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => ToMap(element),
        JsonValueKind.String => element.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number when element.TryGetInt64(out var whole) => whole,
        _ => null,
    };

    /// <exception cref="UnreadableSaveException">The node is no side record.</exception>
    public static SideRecord FromTree(object? node)
    {
        if (node is null) return new SideRecord();
        if (node is not IReadOnlyDictionary<string, object?>) throw new UnreadableSaveException("the node is not a map of entries");
        return SideRecord.FromJson(ToJson(node));
    }

    public static string Describe(object? node)
    {
        try { return System.Text.Encoding.UTF8.GetString(ToJson(node)); }
        catch (ArgumentException) { return "(a value of another kind)"; }
    }

    private static byte[] ToJson(object? node)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer)) Write(writer, node);
        return buffer.ToArray();
    }

    private static void Write(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case long l: writer.WriteNumberValue(l); break;
            case int i: writer.WriteNumberValue(i); break;
            case double d: writer.WriteNumberValue(d); break;
            case string s: writer.WriteStringValue(s); break;
            case IReadOnlyDictionary<string, object?> map:
                writer.WriteStartObject();
                foreach (var (key, child) in map) { writer.WritePropertyName(key); Write(writer, child); }
                writer.WriteEndObject();
                break;
            default: throw new ArgumentException("the tree holds no values of type " + value.GetType().Name);
        }
    }
}
