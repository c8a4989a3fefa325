using System.Globalization;
using Seesaw.Engine.Services;

namespace Coordination;

// The outbox: the records still owed to the cloud, in a file beside the save, and what start-up
// needs of it to decide between this computer's record and the cloud's.
public sealed partial class DataManager
{
    private CloudOutbox? outbox;
    private BackgroundWriter? outboxWrites;
    private bool outboxFailing;

    /// <summary>The outbox file: the save file's name with ".outbox".</summary>
    public string OutboxPath => LocalSavePath + ".outbox";

    private BackgroundWriter OutboxWrites => outboxWrites ??= new BackgroundWriter(World.MainLoop, World.Options.BackgroundFileWrites);

    /// <summary>The outbox as this run knows it: read from its file on first use.</summary>
    internal CloudOutbox Outbox => outbox ??= ReadOutbox();

    private CloudOutbox ReadOutbox()
    {
        switch (FileKind.Of(OutboxPath))
        {
            case FileKindOf.Missing:
                return new CloudOutbox();
            case FileKindOf.RegularFile:
                try
                {
                    var found = CloudOutbox.Parse(ReadSaveBytes(OutboxPath));
                    foreach (var node in found.Nodes)
                        if (node.Owed is not null) World.Log.Log($"Cloud save: a record for {node.Path} saved {node.OwedSavedAt:s} is still owed to the cloud");
                    return found;
                }
                catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or UnreadableSaveException)
                {
                    SetAsideFile(OutboxPath, "the cloud outbox", e.Message);
                    return new CloudOutbox();
                }
            default:
                SetAsideFile(OutboxPath, "the cloud outbox", "it is not a regular file");
                return new CloudOutbox();
        }
    }

    private bool outboxWaitsForSave;

    // Written whole through a temporary file, like the save; a newer state replaces one not yet begun.
    // While a write of the save file is under way the outbox follows it, so that whatever moment the
    // program is killed at, the save file holds the newest record this computer made.
    private void SaveOutbox()
    {
        if (IsLocalSavePending)
        {
            outboxWaitsForSave = true;
            return;
        }
        var bytes = Outbox.ToBytes();
        var path = OutboxPath;
        OutboxWrites.Submit(() => AtomicFile.Write(path, bytes), failure =>
        {
            if (failure is null)
            {
                if (outboxFailing) World.Log.Log("The cloud outbox is written again");
                outboxFailing = false;
            }
            else if (!outboxFailing)
            {
                // One line a spell: the save file's own notice tells the player when the disk is the trouble.
                outboxFailing = true;
                World.Log.LogError($"The cloud outbox {path} could not be written: {failure.Message}");
            }
        });
    }

    /// <summary>The record of the local save file as this run read or wrote it, or null when there is none that parses.</summary>
    internal GameDataEntry? LocalRecord()
    {
        if (localStorageValue is null) return null;
        try { return new GameDataEntry(localStorageValue); }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException) { return null; }
    }

    /// <summary>When the save file that this run read was written (local time); null before a read found one.</summary>
    internal DateTime? LocalRecordSavedAt { get; private set; }

    /// <summary>The record owed to a node, as a save record; null when none is owed or it does not load.</summary>
    internal GameDataEntry? OwedRecord(CloudOutbox.Node node)
    {
        if (node.Owed is not { } owed) return null;
        try { return RecordOf(owed.ToDictionary(kv => kv.Key, kv => (object?)kv.Value)); }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or KeyNotFoundException)
        {
            World.Log.LogError("The record owed to the cloud cannot be loaded (" + e.Message + "); it is kept in " + OutboxPath);
            return null;
        }
    }

    /// <summary>When the cloud's record that the last read brought was saved, when the service said.</summary>
    internal DateTimeOffset? CloudSavedAt { get; private set; }

    /// <summary>A read just showed what the node holds: that is all the cloud may hold there now.</summary>
    internal void CloudShowed(string path, string fingerprint)
    {
        var node = Outbox.For(path);
        if (node.Owed is { } owed && CloudOutbox.Fingerprint(owed) == fingerprint)
        {
            World.Log.Log("Cloud save: the record owed to the cloud is already there");
            node.Owed = null;
        }
        node.CloudHolds(fingerprint);
        SaveOutbox();
    }

    /// <summary>Sends the node's owed record (start-up found the cloud only behind it).</summary>
    internal void SendOwed(string path, Dictionary<string, object> record, DateTime savedAt)
    {
        if (!TakeRoot()) return;
        World.Log.Log("Cloud save: sending the record saved on this computer at " + savedAt.ToString("s", CultureInfo.InvariantCulture));
        Owe(path, record, savedAt);
    }

    /// <summary>The save file that this run read was written with cloud save on.</summary>
    internal bool LocalRecordSavedOnline { get; private set; }

    /// <summary>Writes the record to the local save file only (the record the cloud already holds, now this computer's too).</summary>
    internal void WriteLocalOnly(GameDataEntry entry)
    {
        localStorageValue = entry.toStringValues();
        WriteLocalStorage(localStorageValue);
    }

    /// <summary>
    /// The player chose the cloud's record: this computer's save file (and the owed record, if
    /// one differs from it) are copied aside under a new name, never deleted.
    /// </summary>
    internal void KeepLocalAside()
    {
        var stamp = Stamp();
        CopyAside(LocalSavePath, LocalSavePath + ".this-computer-" + stamp, "this computer's save");
        if (sideRecordFilename.Length > 0) CopyAside(SideRecordPath, SideRecordPath + ".this-computer-" + stamp, "this computer's side record");
        if (Outbox.Nodes.Any(n => n.Owed is not null))
        {
            WriteAside(OutboxPath + ".this-computer-" + stamp, Outbox.ToBytes(), "the records owed to the cloud");
            foreach (var node in Outbox.Nodes) node.Owed = null;
            SaveOutbox();
        }
    }

    /// <summary>The player chose this computer's record: the cloud's is kept beside the save, as a save file of its own.</summary>
    internal void KeepCloudAside(GameDataEntry cloud)
    {
        var values = cloud.toStringValues();
        values._cloudToggleOn = "True";
        WriteAside(LocalSavePath + ".cloud-" + Stamp(), SaveFileFormat.Write(values), "the cloud's record");
    }

    private void WriteAside(string target, byte[] bytes, string what) => KeepAside(target, what, name => AtomicFile.Write(name, bytes));

    private void CopyAside(string path, string target, string what)
    {
        if (File.Exists(path)) KeepAside(target, what, name => File.Copy(path, name));
    }

    // Under a name of its own, never over another file; a failure is logged and nothing else is touched.
    private void KeepAside(string target, string what, Action<string> write)
    {
        target = UnusedName(target);
        try
        {
            write(target);
            World.Log.Log($"Kept {what} as {target}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.LogError($"{what} could not be kept as {target}: {e.Message}");
        }
    }

    private void SetAsideFile(string path, string what, string reason)
    {
        var target = UnusedName(path + ".unreadable-" + Stamp());
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            World.Log.LogError($"{what} {path} could not be used: {reason}. It was kept as {target}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.LogError($"{what} {path} could not be used: {reason}. It could not be set aside either ({e.Message}).");
        }
    }

    private string Stamp() => World.Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    private static string UnusedName(string target)
    {
        var name = target;
        for (int n = 2; Path.Exists(name); n++) name = target + "-" + n;
        return name;
    }
}
