using System.Globalization;
using Seesaw.Engine.Core;
using Seesaw.Engine.Services;
using Seesaw.Platform.Cloud;
using Seesaw.Platform.Permissions;

namespace Coordination;

/// <summary>
/// The save component beside the game manager: decides where the record goes (the local file, or
/// the cloud when the cloud-save switch is on) and keeps the switch, which only the local file stores.
/// </summary>
public sealed partial class DataManager : Component
{
    public const string StoragePermission = "android.permission.WRITE_EXTERNAL_STORAGE";

    /// <summary>Address of the cloud database (scene setting): the cloud save service's.</summary>
    public string databaseUrl;

    /// <summary>File name of the local save file in the data folder (scene setting).</summary>
    public string localSaveFilename = "";

    private GameDataStringValues? localStorageValue;
    private bool cloudStorageToggleOn;

    public DataManager()
    {
        databaseUrl = CloudPlatform.DefaultServiceUrl;
    }

    /// <summary>The local save file: the data folder, "/", the file name.</summary>
    public string LocalSavePath => World.DataFolder + "/" + localSaveFilename;

    /// <summary>The record last read from or written to the local file in this run.</summary>
    internal GameDataStringValues? LocalStorageValue => localStorageValue;

    public override void Start()
    {
        // Temporary files of writes that a killed run never finished are of no use to anyone: those
        // beside the save and the outbox (and beside their targets, when they are links) and any other in the data folder.
        if (localSaveFilename.Length > 0
            && AtomicFile.RemoveLeftovers(LocalSavePath) + AtomicFile.RemoveLeftovers(OutboxPath) + AtomicFile.RemoveLeftoversIn(World.DataFolder) is > 0 and var removed)
            World.Log.Log($"Removed {removed} unfinished temporary file(s) of earlier saves beside {LocalSavePath}");
        var permissions = World.RequireService<IPermissionService>();
        if (!permissions.HasPermission(StoragePermission)) permissions.RequestPermission(StoragePermission);
    }

    public bool GetCloudToggleState() => cloudStorageToggleOn;

    /// <summary>Sets the switch and rewrites the local file with the cached record (or the defaults);
    /// <paramref name="finished"/> gets the write's outcome, as for <see cref="WriteLocalStorage"/>.</summary>
    public void SetCloudToggleState(bool state, Action<Exception?>? finished = null)
    {
        cloudStorageToggleOn = state;
        WriteLocalStorage(localStorageValue, finished);
    }

    private BackgroundWriter? localWrites;
    private GameDataStringValues? lastWritten; // the record of the last save asked for, with its switch

    // Made on first use: the world's options say whether the disk work leaves the game thread.
    private BackgroundWriter LocalWrites => localWrites ??= new BackgroundWriter(World.MainLoop, World.Options.BackgroundFileWrites);

    /// <summary>A write of the local file has been asked for and its outcome is not in yet.</summary>
    public bool IsLocalSavePending => localWrites?.IsBusy ?? false;

    /// <summary>
    /// Writes the record and the switch to the local file, replacing it whole. Once the new file
    /// reads back as written, the copy of the last good save beside it is replaced too. The record
    /// is taken as it is now; the disk work runs off the game thread when the world writes in the
    /// background, and a newer save that comes while one is under way replaces any not yet begun.
    /// <paramref name="finished"/> gets the outcome on the game thread: null when the file was
    /// written, else the IOException or UnauthorizedAccessException that left the old file as it
    /// was. Without it, a failure is logged.
    /// </summary>
    public void WriteLocalStorage(GameDataStringValues? data, Action<Exception?>? finished = null)
    {
        data ??= new GameDataStringValues(World.Clock.Now);
        data._cloudToggleOn = cloudStorageToggleOn ? "True" : "False";
        var bytes = SaveFileFormat.Write(data);
        lastWritten = data;
        string path = LocalSavePath, previous = PreviousSavePath;
        string? previousProblem = null;
        LocalWrites.Submit(
            () =>
            {
                AtomicFile.Write(path, bytes);
                previousProblem = KeepAsPrevious(path, previous, bytes);
            },
            failure =>
            {
                // The outbox waits for the save file: it must never hold a record newer than the file's.
                if (outboxWaitsForSave && !IsLocalSavePending)
                {
                    outboxWaitsForSave = false;
                    SaveOutbox();
                }
                if (previousProblem is not null) World.Log.LogError(previousProblem);
                if (failure is not null and not (IOException or UnauthorizedAccessException))
                    World.Log.LogError($"Writing the save file {path} failed: {failure}");
                else if (finished is not null) finished(failure);
                else if (failure is not null) World.Log.LogError($"The save file {path} could not be written: {failure.Message}");
            });
    }

    /// <summary>
    /// Waits for the local file's writes (and the side record's) still under way (at quitting),
    /// at most <paramref name="limit"/>, and hands over their outcomes. False when one is still unfinished.
    /// </summary>
    public bool FlushLocalSave(TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        bool sideDone = FlushSideRecord(limit);
        bool saved = Flush(localWrites, LocalSavePath, limit - clock.Elapsed);
        // The record owed to the cloud is this computer's too: it must be on the disk before the cloud is waited for.
        return Flush(outboxWrites, OutboxPath, limit - clock.Elapsed) && saved && sideDone;

        bool Flush(BackgroundWriter? writes, string path, TimeSpan left)
        {
            if (writes is null || !writes.IsBusy) return true;
            if (writes.WaitUntilIdle(left > TimeSpan.Zero ? left : TimeSpan.Zero)) return true;
            World.Log.LogError($"The file {path} was still being written after {limit.TotalSeconds:0} s");
            return false;
        }
    }

    /// <summary>The copy of the last save that was written and read back whole.</summary>
    public string PreviousSavePath => LocalSavePath + ".previous";

    /// <summary>The record of this run came from the previous copy, as the save file was missing or unreadable.</summary>
    public bool RestoredFromPrevious { get; private set; }

    // The previous copy is only ever replaced by a save that is known to be good, so one of the two
    // files always holds the last save, whatever moment the program is stopped at. Runs with the
    // write, off the game thread: what went wrong comes back as a log line for the game thread.
    private static string? KeepAsPrevious(string path, string previousPath, byte[] written)
    {
        try
        {
            var back = ReadSaveBytes(path);
            if (!back.AsSpan().SequenceEqual(written))
                return $"The save file {path} did not read back as written; the previous copy was kept as it was.";
            SaveFileFormat.Read(back);
            AtomicFile.Write(previousPath, written);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UnreadableSaveException)
        {
            return $"The copy of the last good save {previousPath} could not be updated: {e.Message}";
        }
    }

    /// <summary>
    /// The record in the local file, or null when there is none. A file that cannot be taken as a
    /// record (not a stream, another kind of object, a bad switch text, texts that do not parse,
    /// a read error, far too large, a folder, pipe or device in its place) is moved aside and
    /// logged, and counts as no file. With no usable save file the previous copy is read instead.
    /// With neither, the switch and the cached record keep their values. While a save of this run
    /// is on its way to the disk, its record is the newest there is and is what the file will hold:
    /// it is returned without waiting for the disk (a save that then fails is tried again).
    /// </summary>
    public GameDataStringValues? ReadLocalStorage()
    {
        if (IsLocalSavePending && lastWritten is { } newest)
        {
            localStorageValue = newest;
            return newest;
        }
        setAsideThisRead = false;
        bool missing = FileKind.Of(LocalSavePath) == FileKindOf.Missing;
        var read = ReadRecord(LocalSavePath);
        var readFrom = LocalSavePath;
        if (read is null && ReadRecord(PreviousSavePath) is { } previous)
        {
            read = previous;
            readFrom = PreviousSavePath;
            RestoredFromPrevious = true;
            World.Log.LogError($"The save file {LocalSavePath} was {(missing ? "missing" : "unreadable")}: the progress was restored from {PreviousSavePath}.");
        }
        if (read is null && setAsideThisRead)
            World.Log.LogError("No usable save file and no usable copy of the last good save: starting as for a new player.");
        setAsideThisRead = false;
        if (read is not { } found) return null;
        cloudStorageToggleOn = found.SwitchOn;
        LocalRecordSavedOnline = found.SwitchOn;
        // Taken now: storing the switch at the start control rewrites the file without a new record.
        LocalRecordSavedAt = File.GetLastWriteTime(readFrom);
        localStorageValue = found.Data;
        return found.Data;
    }

    private (GameDataStringValues Data, bool SwitchOn)? ReadRecord(string path)
    {
        switch (FileKind.Of(path))
        {
            case FileKindOf.Missing:
                return null;
            case FileKindOf.Folder:
                SetAside(path, "it is a folder, not a file");
                return null;
            case FileKindOf.Other:
                // Never opened: a named pipe would wait for a writer for ever.
                SetAside(path, "it is " + FileKind.Describe(path) + ", not a regular file");
                return null;
        }
        try
        {
            var data = SaveFileFormat.Read(ReadSaveBytes(path));
            if (!bool.TryParse(data._cloudToggleOn, out var switchOn))
                throw new UnreadableSaveException($"its cloud-save switch reads '{data._cloudToggleOn}'");
            try { _ = new GameDataEntry(data); }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
            {
                throw new UnreadableSaveException("its values no longer parse (" + e.Message + ")", e);
            }
            return (data, switchOn);
        }
        catch (UnreadableSaveException e)
        {
            SetAside(path, e.Message);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            SetAside(path, "it cannot be read (" + e.Message + ")");
            return null;
        }
    }

    // A file was set aside in the reading under way: what follows it (the previous copy, or a new
    // player's start) is said once the reading knows.
    private bool setAsideThisRead;

    /// <summary>Where the last unreadable save file of this run was kept, or null when none was met.</summary>
    public string? SetAsideSaveFile { get; private set; }

    /// <summary>
    /// Stores the record on this computer first, whatever the switch says: in the local file, and
    /// with the switch on also in the outbox, from which it goes to the player's cloud node (whose
    /// own retries take care of it). <paramref name="finished"/> hears how the local file's write went.
    /// </summary>
    public void WriteGameData(GameDataEntry gde, Action<Exception?>? finished = null)
    {
        localStorageValue = gde.toStringValues();
        WriteLocalStorage(localStorageValue, finished);
        if (cloudStorageToggleOn) WriteCloud(gde);
    }

    /// <summary>Fetches the record; with the switch off the callback runs before this returns, with it on on a later frame.</summary>
    public void ReadGameData(DataAvailable dataAvailable, DataReadError dataReadError, NewUser newUser)
    {
        if (cloudStorageToggleOn)
        {
            ReadCloud(dataAvailable, dataReadError, newUser);
            return;
        }
        var values = ReadLocalStorage();
        if (values is null) { newUser(); return; }
        GameDataEntry entry;
        try { entry = new GameDataEntry(values); }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            // The texts parsed when the file was read; a culture change since then can still break them.
            SetAside(LocalSavePath, "its values no longer parse (" + e.Message + ")");
            World.Log.LogError("Starting as for a new player.");
            newUser();
            return;
        }
        dataAvailable(entry);
    }

    // A record is well under a kilobyte; anything far larger is not one, and is not read whole.
    private const long MaxSaveFileBytes = 1 << 20;

    private static byte[] ReadSaveBytes(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxSaveFileBytes)
            throw new UnreadableSaveException($"it holds {stream.Length} bytes, far more than a save record");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Keeps an unreadable save file (or a folder in its place) under another name so that nothing is silently lost.</summary>
    private void SetAside(string path, string reason)
    {
        bool isPrevious = path == PreviousSavePath;
        var stamp = World.Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = path + ".unreadable-" + stamp;
        for (int n = 2; Path.Exists(target); n++) target = path + ".unreadable-" + stamp + "-" + n;
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            if (!isPrevious) SetAsideSaveFile = target;
            setAsideThisRead = true;
            World.Log.LogError($"The save file {path} could not be used: {reason}. It was kept as {target}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.LogError($"The save file {path} could not be used: {reason}. It could not be set aside either ({e.Message}).");
        }
    }
}
