using System.Diagnostics;
using System.Globalization;
using Seesaw.Platform.Cloud;

namespace Coordination;

// The cloud paths: with the cloud-save switch on, the record goes to and comes from the signed-in
// player's node "/gamemanagerdata/<user id>" of the cloud tree.
public sealed partial class DataManager
{
    // Callback slots of the latest cloud read.
    private DataAvailable? da;
    private DataReadError? dre;
    private NewUser? nu;

    private TreeReference? reference;

    /// <summary>The sign-in component whose user names the cloud node (scene setting).</summary>
    public UserManager? userManager;

    /// <summary>Pause before the first new try of a cloud save that failed; each further one doubles, up to <see cref="longestRetryPause"/>.</summary>
    public TimeSpan firstRetryPause = TimeSpan.FromSeconds(1);

    public TimeSpan longestRetryPause = TimeSpan.FromMinutes(1);

    // Reads are numbered: one that ends after a newer read (a retry) or after the player went
    // offline is dropped, so a record is never applied twice or behind the player's back.
    private int readNumber;

    // The newest record not yet known to be in the cloud, with its number; the one being sent and its number.
    private Dictionary<string, object>? unsavedUpdate;
    private long unsavedNumber;
    private long sendingNumber;
    private Task? writeInFlight;
    private TimeSpan nextRetryPause;
    private int retryTicket;

    /// <summary>A cloud save is still on its way, or waiting to be tried again: the map shows a mark for it.</summary>
    public bool HasUnsavedCloudRecord => unsavedUpdate is not null;

    // Older nodes may lack these; every other key is required.
    private static readonly (string Key, object Value)[] OptionalKeys =
    [
        ("levelSelectorTutorialRun", 0L),
        ("indicateGameObjectiveTutorialRun", 0L),
        ("indicateMovingSliderTutorialRun", 0L),
        ("soundOn", true),
    ];

    private bool TakeRoot()
    {
        var database = CloudPlatform.Of(World).Database;
        try
        {
            database.DatabaseUrl = databaseUrl;
        }
        catch (ArgumentException e)
        {
            World.Log.LogError("DataManager: the database address cannot be used: " + e.Message);
            return false;
        }
        reference = database.RootReference;
        return true;
    }

    private void WriteCloud(GameDataEntry gde)
    {
        if (!TakeRoot()) return;
        if (userManager?.user is not { } user)
        {
            World.Log.LogError("DataManager: userId is not set");
            return;
        }
        World.Log.Log("DataManager: Set userId from userManager: " + user.UserId);
        var update = new Dictionary<string, object> { ["/gamemanagerdata/" + user.UserId] = gde.ToDictionary() };
        AddSideNode(update, user.UserId);
        unsavedUpdate = update;
        unsavedNumber++;
        nextRetryPause = firstRetryPause;
        // One write at a time: a record made while one is on its way follows when it ends.
        if (writeInFlight is null) SendUnsaved();
    }

    private void SendUnsaved()
    {
        retryTicket++;
        long number = unsavedNumber;
        sendingNumber = number;
        var task = reference!.UpdateChildrenAsync(unsavedUpdate!);
        writeInFlight = task;
        task.ContinueWith(t => World.MainLoop.Enqueue(() => WriteDone(t, number)), TaskScheduler.Default);
    }

    private void WriteDone(Task task, long number)
    {
        writeInFlight = null;
        if (task.IsFaulted) World.Log.LogError("DataManager: UpdateChildren Failed " + Reason(task));
        else if (task.IsCanceled) World.Log.LogError("DataManager: UpdateChildren Canceled");
        else
        {
            World.Log.Log("Datamanager: UpdateChildren Completed");
            if (number == unsavedNumber) unsavedUpdate = null;
        }
        if (unsavedUpdate is null) return;
        if (number != unsavedNumber)
        {
            SendUnsaved();
            return;
        }
        // Not saved, and nothing newer to send: try the same record again after a pause that grows.
        var pause = nextRetryPause;
        nextRetryPause = pause * 2 > longestRetryPause ? longestRetryPause : pause * 2;
        World.Log.LogFormat("Cloud save: trying again in {0} s", pause.TotalSeconds);
        int ticket = ++retryTicket;
        Task.Delay(pause).ContinueWith(_ => World.MainLoop.Enqueue(() =>
        {
            if (ticket == retryTicket && writeInFlight is null && unsavedUpdate is not null) SendUnsaved();
        }), TaskScheduler.Default);
    }

    /// <summary>
    /// At quitting: waits up to <paramref name="limit"/> for the newest record to reach the cloud
    /// (sending it once more if its last try failed). True when nothing is left unsaved. Runs on the
    /// game thread after the last frame, so it looks at the tasks themselves.
    /// </summary>
    public bool FlushCloudSave(TimeSpan limit)
    {
        if (unsavedUpdate is null) return true;
        World.Log.Log("Cloud save: waiting for the last save to reach the cloud before quitting");
        var clock = Stopwatch.StartNew();
        if (writeInFlight is { } inFlight && sendingNumber == unsavedNumber && Landed(inFlight, limit)) return Saved();
        var left = limit - clock.Elapsed;
        if (left > TimeSpan.Zero && reference is not null && Landed(reference.UpdateChildrenAsync(unsavedUpdate), left)) return Saved();
        World.Log.LogError("Cloud save: quitting before the last progress reached the cloud; it is lost");
        return false;

        static bool Landed(Task task, TimeSpan wait)
        {
            try { return task.Wait(wait) && task.IsCompletedSuccessfully; }
            catch (AggregateException) { return false; }
        }
        bool Saved()
        {
            unsavedUpdate = null;
            World.Log.Log("Cloud save: the last progress reached the cloud");
            return true;
        }
    }

    private void ReadCloud(DataAvailable dataAvailable, DataReadError dataReadError, NewUser newUser)
    {
        da = dataAvailable;
        dre = dataReadError;
        nu = newUser;
        World.Log.Log("ReadGameData");
        if (!TakeRoot())
        {
            dre("DataManager: the database address cannot be used");
            return;
        }
        if (userManager?.user is not { } user)
        {
            dre("DataManager: userId is not set");
            return;
        }
        World.Log.Log("DataManager: Set userId from userManager: " + user.UserId);
        int mine = ++readNumber;
        reference!.Child("gamemanagerdata/" + user.UserId).GetValueAsync()
            .ContinueWith(t => World.MainLoop.Enqueue(() => ReadDone(mine, t)), TaskScheduler.Default);
    }

    /// <summary>A cloud read still under way changes nothing when it ends.</summary>
    public void CancelCloudRead() => readNumber++;

    private void ReadDone(int mine, Task<TreeSnapshot> task)
    {
        if (mine != readNumber)
        {
            World.Log.Log("DataManager: an earlier cloud read ended late and was ignored");
            return;
        }
        // Each way a read can end reaches one callback, so start-up never waits for ever.
        if (task.IsFaulted)
        {
            World.Log.Log("Datamanager: Failed to read data " + Reason(task));
            dre?.Invoke("Datamanager: Failed to read data " + Reason(task));
            return;
        }
        if (task.IsCanceled)
        {
            dre?.Invoke("Datamanager: the read was cancelled");
            return;
        }
        var value = task.Result.Value;
        if (value is null) { nu?.Invoke(); return; }
        if (value is not IReadOnlyDictionary<string, object?> map)
        {
            dre?.Invoke("Datamanager: the player's node is not a map of entries");
            return;
        }
        if (map.Count == 0) { nu?.Invoke(); return; }
        World.Log.Log("Read data");
        GameDataEntry entry;
        try
        {
            entry = ConvertDictionaryToGDE(map);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or KeyNotFoundException)
        {
            dre?.Invoke("Datamanager: the player's node cannot be loaded (" + e.Message + ")");
            return;
        }
        da?.Invoke(entry);
    }

    /// <summary>
    /// The record in a cloud node. Every value goes through its text, so a number stored as a text
    /// of digits, or a boolean as "True", still loads. Unknown keys are logged and ignored; the three
    /// tutorial keys and "soundOn" may be missing; any other missing key, or a value whose text does
    /// not read as its field's kind, throws.
    /// </summary>
    public GameDataEntry ConvertDictionaryToGDE(IReadOnlyDictionary<string, object?> data)
    {
        var known = new Dictionary<string, object?>(SaveFields.All.Count);
        foreach (var (key, value) in data)
        {
            World.Log.Log("VALUE: " + TextOf(value) + " : KEY: " + key);
            if (SaveFields.All.Any(f => f.Name == key)) known[key] = value;
        }
        foreach (var (key, value) in OptionalKeys) known.TryAdd(key, value);
        World.Log.Log("Before gamedataentry");

        var entry = new GameDataEntry(World.Log);
        foreach (var field in SaveFields.All)
        {
            if (!known.TryGetValue(field.Name, out var value)) throw new KeyNotFoundException($"the node has no \"{field.Name}\"");
            field.Parse(TextOf(value) ?? throw new FormatException($"\"{field.Name}\" holds no value"), entry);
        }
        World.Log.Log("After gamedataentry");
        return entry;
    }

    // A tree value's own text: whole numbers as decimal digits, booleans as "True" or "False", texts unchanged.
    private static string? TextOf(object? value) => value switch
    {
        null => null,
        bool b => b ? "True" : "False",
        long l => l.ToString(CultureInfo.InvariantCulture),
        int i => i.ToString(CultureInfo.InvariantCulture),
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => "(a map)",
    };

    private static string Reason(Task task) => task.Exception?.InnerException?.Message ?? task.Exception?.Message ?? "unknown error";
}
