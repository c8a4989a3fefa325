using System.Globalization;
using Seesaw.Engine.Services;

namespace Coordination;

// The side record's storage: its own file beside the save, or its own cloud node, whichever the
// cloud-save switch picks for the save. Nothing here ever touches the save file or the save's node.
public sealed partial class DataManager
{
    /// <summary>File name of the side record in the data folder (scene setting); empty keeps it only in memory.</summary>
    public string sideRecordFilename = "";

    public string SideRecordPath => World.DataFolder + "/" + sideRecordFilename;

    /// <summary>Where the last unreadable side record of this run was kept, or null when none was met.</summary>
    public string? SetAsideSideRecord { get; private set; }

    private BackgroundWriter? sideWrites;
    private BackgroundWriter SideWrites => sideWrites ??= new BackgroundWriter(World.MainLoop, World.Options.BackgroundFileWrites);
    private byte[]? sideLastAskedFor; // the bytes of the newest side write, so an unchanged record is not written again

    /// <summary>
    /// Fetches the side record and hands it to <paramref name="loaded"/>: at once from the local file,
    /// or on a later frame from the cloud. A missing file or node gives an empty record; a damaged
    /// file is set aside and logged, a damaged node is logged (its text too) and will be replaced.
    /// <paramref name="failed"/> hears of a cloud read that did not get through.
    /// </summary>
    public void ReadSideRecord(Action<SideRecord> loaded, Action<string> failed)
    {
        if (cloudStorageToggleOn && !SideRecordFromThisComputer)
        {
            // The cloud's is this computer's from now on too, as the save's is.
            ReadCloudSide(record => { WriteSideFile(record.ToJson(), null); loaded(record); }, failed);
            return;
        }
        var record = ReadSideFile(out bool found);
        // With no usable file the first save makes one, even of an empty record.
        sideLastAskedFor = found ? record.ToJson() : null;
        // This computer's record is the one played on: it goes to the cloud with the next update.
        if (cloudStorageToggleOn) WriteCloudSide(record);
        loaded(record);
    }

    /// <summary>Start-up chose this computer's save over the cloud's: the side record comes from this computer too.</summary>
    internal bool SideRecordFromThisComputer { get; set; }

    /// <summary>
    /// Stores the side record where the save goes, unless it is unchanged since the last write. In
    /// the cloud it travels with the next save's update (<see cref="GameManager.Save"/> writes both,
    /// the side record first), so the two reach the tree together and are retried together.
    /// </summary>
    /// <remarks><paramref name="finished"/> hears of a failed file write (an IOException or
    /// UnauthorizedAccessException; the next call tries again); without it the failure is logged.</remarks>
    public void WriteSideRecord(SideRecord record, Action<Exception?>? finished = null)
    {
        var bytes = record.ToJson();
        if (sideLastAskedFor is not null && bytes.AsSpan().SequenceEqual(sideLastAskedFor)) return;
        // Kept on this computer first, whatever the switch says, like the save; with it on it is owed to the cloud too.
        if (cloudStorageToggleOn) WriteCloudSide(record);
        WriteSideFile(bytes, finished);
    }

    private void WriteSideFile(byte[] bytes, Action<Exception?>? finished)
    {
        sideLastAskedFor = bytes;
        if (sideRecordFilename.Length == 0) return;
        string path = SideRecordPath;
        SideWrites.Submit(() => AtomicFile.Write(path, bytes), failure =>
        {
            if (failure is null) return;
            // Not written: the next call writes it even if nothing changed.
            if (sideLastAskedFor == bytes) sideLastAskedFor = null;
            if (failure is not (IOException or UnauthorizedAccessException))
                World.Log.LogError($"Writing the side record {path} failed: {failure}");
            else if (finished is not null) finished(failure);
            else World.Log.LogError($"The side record {path} could not be written: {failure.Message}");
        });
    }

    private SideRecord ReadSideFile(out bool found)
    {
        found = false;
        if (sideRecordFilename.Length == 0) return new SideRecord();
        var path = SideRecordPath;
        if (AtomicFile.RemoveLeftovers(path) is > 0 and var removed)
            World.Log.Log($"Removed {removed} unfinished temporary file(s) beside {path}");
        switch (FileKind.Of(path))
        {
            case FileKindOf.Missing: return new SideRecord();
            case FileKindOf.Folder: return SetSideAside(path, "it is a folder, not a file");
            case FileKindOf.Other: return SetSideAside(path, "it is " + FileKind.Describe(path) + ", not a regular file");
        }
        try
        {
            var record = SideRecord.FromJson(ReadSaveBytes(path));
            if (record.BringIntoRange() is { } changes)
                World.Log.LogError($"The side record {path} had values out of range, now brought into range: {changes}");
            found = true;
            return record;
        }
        catch (UnreadableSaveException e) { return SetSideAside(path, e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return SetSideAside(path, "it cannot be read (" + e.Message + ")");
        }
    }

    private SideRecord SetSideAside(string path, string reason)
    {
        var stamp = World.Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = path + ".unreadable-" + stamp;
        for (int n = 2; Path.Exists(target); n++) target = path + ".unreadable-" + stamp + "-" + n;
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            SetAsideSideRecord = target;
            World.Log.LogError($"The side record {path} could not be used: {reason}. It was kept as {target}; stars and best scores start afresh, the progress is untouched.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.LogError($"The side record {path} could not be used: {reason}. It could not be set aside either ({e.Message}).");
        }
        return new SideRecord();
    }

    /// <summary>Waits, at quitting, for the side record's writes still under way.</summary>
    private bool FlushSideRecord(TimeSpan limit)
    {
        if (sideWrites is null || !sideWrites.IsBusy) return true;
        if (sideWrites.WaitUntilIdle(limit)) return true;
        World.Log.LogError($"The side record {SideRecordPath} was still being written after {limit.TotalSeconds:0} s");
        return false;
    }
}
