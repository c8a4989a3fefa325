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
    private Dictionary<string, string>? sendingPrints; // each node of the update being sent, by path, and its record's fingerprint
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

    /// <summary>The signed-in player's node, "gamemanagerdata/" + the user id; null when no one is signed in.</summary>
    internal string? PlayerNodePath => userManager?.user is { } user ? "gamemanagerdata/" + user.UserId : null;

    private void WriteCloud(GameDataEntry gde)
    {
        if (!TakeRoot()) return;
        if (userManager?.user is not { } user)
        {
            World.Log.LogError("DataManager: userId is not set");
            return;
        }
        World.Log.Log("DataManager: Set userId from userManager: " + user.UserId);
        // When it was saved is told the player in wall-clock time, as the file's and the service's times are.
        Owe(PlayerNodePath!, gde.ToDictionary(), DateTime.Now);
    }

    // The record goes into the outbox on this computer first, then on its way to the cloud.
    private void Owe(string path, Dictionary<string, object> record, DateTime savedAt)
    {
        var update = new Dictionary<string, object> { ["/" + path] = record };
        if (userManager?.user is { } user) AddSideNode(update, user.UserId);
        unsavedUpdate = update;
        // Every node of the update is owed: the save's and the side record's alike.
        foreach (var (nodePath, value) in update)
        {
            var node = Outbox.For(nodePath.TrimStart('/'));
            node.Owed = (IReadOnlyDictionary<string, object>)value;
            node.OwedSavedAt = savedAt;
        }
        unsavedNumber++;
        nextRetryPause = firstRetryPause;
        // One write at a time: a record made while one is on its way follows when it ends.
        if (writeInFlight is null) SendUnsaved();
        else SaveOutbox();
    }

    private void SendUnsaved()
    {
        retryTicket++;
        long number = unsavedNumber;
        sendingNumber = number;
        sendingPrints = Prints(unsavedUpdate!);
        // Once sent it may land even if no answer comes: a later start must know the cloud may hold it.
        foreach (var (path, print) in sendingPrints) Outbox.For(path).MaySoonHold(print);
        SaveOutbox();
        var task = reference!.UpdateChildrenAsync(unsavedUpdate!);
        writeInFlight = task;
        task.ContinueWith(t => World.MainLoop.Enqueue(() => WriteDone(t, number)), TaskScheduler.Default);
    }

    private void WriteDone(Task task, long number)
    {
        writeInFlight = null;
        TimeSpan? serviceAsksToWait = null;
        if (task.IsFaulted)
        {
            World.Log.LogError("DataManager: UpdateChildren Failed " + Reason(task));
            serviceAsksToWait = (task.Exception?.InnerException as CloudException)?.RetryAfter;
        }
        else if (task.IsCanceled) World.Log.LogError("DataManager: UpdateChildren Canceled");
        else
        {
            World.Log.Log("Datamanager: UpdateChildren Completed");
            bool newest = number == unsavedNumber;
            if (newest) unsavedUpdate = null;
            Acknowledged(sendingPrints!, newest);
        }
        if (unsavedUpdate is null) return;
        if (number != unsavedNumber)
        {
            SendUnsaved();
            return;
        }
        // Not saved, and nothing newer to send: try the same record again after a pause that grows,
        // and never sooner than a busy service asked.
        var pause = nextRetryPause;
        nextRetryPause = pause * 2 > longestRetryPause ? longestRetryPause : pause * 2;
        if (serviceAsksToWait is { } wait && wait > pause) pause = wait;
        World.Log.LogFormat("Cloud save: trying again in {0} s", pause.TotalSeconds);
        int ticket = ++retryTicket;
        Task.Delay(pause).ContinueWith(_ => World.MainLoop.Enqueue(() =>
        {
            if (ticket == retryTicket && writeInFlight is null && unsavedUpdate is not null) SendUnsaved();
        }), TaskScheduler.Default);
    }

    /// <summary>
    /// At quitting: waits up to <paramref name="limit"/> for the newest record to reach the cloud
    /// (sending it once more if its last try failed). True when nothing is left unsaved; otherwise the
    /// record stays in the outbox on this computer and goes at the next start. Runs on the game thread
    /// after the last frame, so it looks at the tasks themselves.
    /// </summary>
    public bool FlushCloudSave(TimeSpan limit)
    {
        if (unsavedUpdate is null) return true;
        World.Log.Log("Cloud save: waiting for the last save to reach the cloud before quitting");
        var clock = Stopwatch.StartNew();
        if (writeInFlight is { } inFlight && sendingNumber == unsavedNumber && Landed(inFlight, limit)) return Saved();
        var left = limit - clock.Elapsed;
        if (left > TimeSpan.Zero && reference is not null && Landed(reference.UpdateChildrenAsync(unsavedUpdate), left)) return Saved();
        World.Log.LogError("Cloud save: quitting before the last progress reached the cloud; it is kept on this computer ("
            + OutboxPath + ") and sent at the next start with cloud save on");
        return false;

        static bool Landed(Task task, TimeSpan wait)
        {
            try { return task.Wait(wait) && task.IsCompletedSuccessfully; }
            catch (AggregateException) { return false; }
        }
        bool Saved()
        {
            var prints = Prints(unsavedUpdate!);
            unsavedUpdate = null;
            Acknowledged(prints, newest: true);
            // Within the same limit: a rewrite that does not land in time leaves the record owed, and
            // the next start finds it in the cloud and sends it once more.
            var rest = limit - clock.Elapsed;
            OutboxWrites.WaitUntilIdle(rest > TimeSpan.Zero ? rest : TimeSpan.Zero);
            World.Log.Log("Cloud save: the last progress reached the cloud");
            return true;
        }
    }

    private static Dictionary<string, string> Prints(Dictionary<string, object> update) =>
        update.ToDictionary(kv => kv.Key.TrimStart('/'), kv => CloudOutbox.Fingerprint((IEnumerable<KeyValuePair<string, object>>)kv.Value));

    // The service has these records now; when they were the newest, nothing is owed any more.
    private void Acknowledged(Dictionary<string, string> prints, bool newest)
    {
        foreach (var (path, print) in prints)
        {
            var node = Outbox.For(path);
            node.CloudHolds(print);
            if (newest) node.Owed = null;
        }
        SaveOutbox();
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
        CloudSavedAt = task.Result.SavedAt;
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
    public GameDataEntry ConvertDictionaryToGDE(IReadOnlyDictionary<string, object?> data) => RecordOf(data, trace: true);

    private GameDataEntry RecordOf(IReadOnlyDictionary<string, object?> data, bool trace = false)
    {
        var known = new Dictionary<string, object?>(SaveFields.All.Count);
        foreach (var (key, value) in data)
        {
            if (trace) World.Log.Log("VALUE: " + TextOf(value) + " : KEY: " + key);
            if (SaveFields.All.Any(f => f.Name == key)) known[key] = value;
        }
        foreach (var (key, value) in OptionalKeys) known.TryAdd(key, value);
        if (trace) World.Log.Log("Before gamedataentry");

        var entry = new GameDataEntry(trace ? World.Log : null);
        foreach (var field in SaveFields.All)
        {
            if (!known.TryGetValue(field.Name, out var value)) throw new KeyNotFoundException($"the node has no \"{field.Name}\"");
            field.Parse(TextOf(value) ?? throw new FormatException($"\"{field.Name}\" holds no value"), entry);
        }
        if (trace) World.Log.Log("After gamedataentry");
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
