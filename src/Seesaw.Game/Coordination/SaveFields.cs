using System.Globalization;
using System.Text.Json;

namespace Coordination;

/// <summary>How a saved value is written as text, and so which reader reads it back.</summary>
public enum SaveFieldKind
{
    /// <summary>A 32-bit count: decimal text in the current culture.</summary>
    Int,
    /// <summary>"True" or "False".</summary>
    Bool,
    /// <summary>A local date and time: short date, then long time to whole seconds.</summary>
    DateAndTime,
    /// <summary>A local date: short date only, read back at midnight.</summary>
    ShortDate,
}

/// <summary>
/// One of the sixteen saved values: its name, kind, defaults and valid range, and how it moves
/// between the game manager, the typed record, the text record, the dictionary form and the dump.
/// </summary>
public abstract class SaveField(string name, SaveFieldKind kind)
{
    /// <summary>Position in the record (0 to 15).</summary>
    public int Index { get; internal set; }

    /// <summary>The game manager's property; also the key in the dictionary form and the dump.</summary>
    public string Name { get; } = name;

    /// <summary>The field of <see cref="GameDataEntry"/> and <see cref="GameDataStringValues"/>, and the member in the save file.</summary>
    public string MemberName { get; } = "_" + name;

    public SaveFieldKind Kind { get; } = kind;

    /// <summary>Sets the game manager's value to a new player's.</summary>
    public abstract void ResetToDefault(GameManager gm);

    /// <summary>The text in a record made before there is anything to save (dates at <paramref name="now"/>).</summary>
    public abstract string BlankText(DateTime now);

    /// <summary>Copies the game manager's value into the record.</summary>
    public abstract void Store(GameManager gm, GameDataEntry entry);

    /// <summary>Copies the record's value into the game manager.</summary>
    public abstract void Apply(GameDataEntry entry, GameManager gm);

    public abstract string TextOf(GameDataEntry entry);

    /// <summary>Reads the text with this kind's reader; a text it cannot read throws (<see cref="FormatException"/>,
    /// <see cref="OverflowException"/>, or <see cref="ArgumentNullException"/> for none).</summary>
    public abstract void Parse(string? text, GameDataEntry entry);

    /// <summary>The value in the dictionary form: counts and switches as themselves, dates as their text.</summary>
    public abstract object DictionaryValue(GameDataEntry entry);

    /// <summary>The value in the dump: counts as numbers, switches as booleans, dates in ISO form.</summary>
    public abstract void WriteJson(Utf8JsonWriter writer, GameManager gm);

    /// <summary>Whether the record's value lies within the field's valid range (always, where it has none).</summary>
    public abstract bool IsInRange(GameDataEntry entry);

    /// <summary>Moves the record's value to the nearest end of the valid range; says what changed ("lives -5 to 0"), or null when it was in range.</summary>
    public abstract string? BringIntoRange(GameDataEntry entry);
}

/// <summary>A saved value of type <typeparamref name="T"/>; see <see cref="SaveFields"/>.</summary>
public sealed class SaveField<T> : SaveField where T : struct, IComparable<T>
{
    private readonly Func<GameManager, T> _get;
    private readonly Action<GameManager, T> _set;
    private readonly Func<GameDataEntry, T> _entryGet;
    private readonly Action<GameDataEntry, T> _entrySet;
    private readonly Func<DateTime, T> _blank;
    private readonly Func<T, string> _write;
    private readonly Func<string?, T> _read;
    private readonly Action<Utf8JsonWriter, string, T> _json;

    internal SaveField(string name, SaveFieldKind kind, T playerDefault, Func<DateTime, T> blank, T? min, T? max,
        Func<GameManager, T> get, Action<GameManager, T> set, Func<GameDataEntry, T> entryGet, Action<GameDataEntry, T> entrySet,
        Func<T, string> write, Func<string?, T> read, Action<Utf8JsonWriter, string, T> json)
        : base(name, kind)
    {
        PlayerDefault = playerDefault;
        Min = min;
        Max = max;
        _blank = blank;
        _get = get;
        _set = set;
        _entryGet = entryGet;
        _entrySet = entrySet;
        _write = write;
        _read = read;
        _json = json;
    }

    /// <summary>A new player's value (the game manager's default).</summary>
    public T PlayerDefault { get; }

    /// <summary>The lowest valid value, where there is one.</summary>
    public T? Min { get; }

    /// <summary>The highest valid value, where there is one.</summary>
    public T? Max { get; }

    public T Get(GameManager gm) => _get(gm);
    public void Set(GameManager gm, T value) => _set(gm, value);
    public T Get(GameDataEntry entry) => _entryGet(entry);
    public void Set(GameDataEntry entry, T value) => _entrySet(entry, value);

    public override void ResetToDefault(GameManager gm) => _set(gm, PlayerDefault);
    public override string BlankText(DateTime now) => _write(_blank(now));
    public override void Store(GameManager gm, GameDataEntry entry) => _entrySet(entry, _get(gm));
    public override void Apply(GameDataEntry entry, GameManager gm) => _set(gm, _entryGet(entry));
    public override string TextOf(GameDataEntry entry) => _write(_entryGet(entry));
    public override void Parse(string? text, GameDataEntry entry) => _entrySet(entry, _read(text));

    public override object DictionaryValue(GameDataEntry entry) =>
        Kind is SaveFieldKind.DateAndTime or SaveFieldKind.ShortDate ? TextOf(entry) : _entryGet(entry);

    public override void WriteJson(Utf8JsonWriter writer, GameManager gm) => _json(writer, Name, _get(gm));

    public override bool IsInRange(GameDataEntry entry)
    {
        var value = _entryGet(entry);
        return (Min is not { } min || value.CompareTo(min) >= 0) && (Max is not { } max || value.CompareTo(max) <= 0);
    }

    public override string? BringIntoRange(GameDataEntry entry)
    {
        var value = _entryGet(entry);
        T? into = Min is { } min && value.CompareTo(min) < 0 ? min : Max is { } max && value.CompareTo(max) > 0 ? max : null;
        if (into is not { } inRange) return null;
        _entrySet(entry, inRange);
        return $"{Name} {_write(value)} to {_write(inRange)}";
    }
}

/// <summary>
/// The sixteen saved values in record order: the one list that the game manager's defaults and
/// its load and save, both record forms, the save file's member names, the dictionary form and
/// the script dump are made from.
/// </summary>
public static class SaveFields
{
    // First: the fields below are made with it, in the order they are written.
    /// <summary>
    /// The latest date a record may hold: far past any real play, so that a forged or garbled date
    /// (year 9999) cannot stand for ever. Dates run from the earliest there is (a new player's) to this.
    /// </summary>
    public static readonly DateTime LatestDate = new(2200, 1, 1);

    // Nothing in the game changes it; a record from elsewhere cannot hold more chapters than levels.
    public static readonly SaveField<int> chapterComplete = Int(nameof(chapterComplete), 0, 0,
        gm => gm.chapterComplete, (gm, v) => gm.chapterComplete = v, e => e._chapterComplete, (e, v) => e._chapterComplete = v,
        min: 0, max: GameManager.NumberOfLevels);
    public static readonly SaveField<int> levelComplete = Int(nameof(levelComplete), 0, 0,
        gm => gm.levelComplete, (gm, v) => gm.levelComplete = v, e => e._levelComplete, (e, v) => e._levelComplete = v,
        min: 0, max: GameManager.NumberOfLevels);
    public static readonly SaveField<int> zappers = Int(nameof(zappers), 5, 0,
        gm => gm.zappers, (gm, v) => gm.zappers = v, e => e._zappers, (e, v) => e._zappers = v,
        min: 0);
    public static readonly SaveField<int> bombs = Int(nameof(bombs), 6, 0,
        gm => gm.bombs, (gm, v) => gm.bombs = v, e => e._bombs, (e, v) => e._bombs = v,
        min: 0);
    public static readonly SaveField<int> coins = Int(nameof(coins), 2000, 0,
        gm => gm.coins, (gm, v) => gm.coins = v, e => e._coins, (e, v) => e._coins = v,
        min: 0);
    public static readonly SaveField<int> lives = Int(nameof(lives), 3, 0,
        gm => gm.lives, (gm, v) => gm.lives = v, e => e._lives, (e, v) => e._lives = v,
        min: 0);
    public static readonly SaveField<int> spinsAvailable = Int(nameof(spinsAvailable), 3, 0,
        gm => gm.spinsAvailable, (gm, v) => gm.spinsAvailable = v, e => e._spinsAvailable, (e, v) => e._spinsAvailable = v,
        min: 0);
    public static readonly SaveField<DateTime> unlimitedLivesTimeEnd = Date(nameof(unlimitedLivesTimeEnd), SaveFieldKind.DateAndTime,
        gm => gm.unlimitedLivesTimeEnd, (gm, v) => gm.unlimitedLivesTimeEnd = v, e => e._unlimitedLivesTimeEnd, (e, v) => e._unlimitedLivesTimeEnd = v,
        max: LatestDate);
    public static readonly SaveField<bool> unlimitedLivesEnabled = Bool(nameof(unlimitedLivesEnabled), false, false,
        gm => gm.unlimitedLivesEnabled, (gm, v) => gm.unlimitedLivesEnabled = v, e => e._unlimitedLivesEnabled, (e, v) => e._unlimitedLivesEnabled = v);
    public static readonly SaveField<bool> adsEnabled = Bool(nameof(adsEnabled), true, true,
        gm => gm.adsEnabled, (gm, v) => gm.adsEnabled = v, e => e._adsEnabled, (e, v) => e._adsEnabled = v);
    public static readonly SaveField<DateTime> lastOpened = Date(nameof(lastOpened), SaveFieldKind.ShortDate,
        gm => gm.lastOpened, (gm, v) => gm.lastOpened = v, e => e._lastOpened, (e, v) => e._lastOpened = v,
        max: LatestDate);
    // -1 before the first visit of the map, 0 after it, then the day of the weekly reward cycle.
    public static readonly SaveField<int> dayCount = Int(nameof(dayCount), -1, 0,
        gm => gm.dayCount, (gm, v) => gm.dayCount = v, e => e._dayCount, (e, v) => e._dayCount = v,
        min: -1, max: RewardContent.DaysInWeek);
    public static readonly SaveField<int> levelSelectorTutorialRun = Int(nameof(levelSelectorTutorialRun), 0, 1,
        gm => gm.levelSelectorTutorialRun, (gm, v) => gm.levelSelectorTutorialRun = v, e => e._levelSelectorTutorialRun, (e, v) => e._levelSelectorTutorialRun = v,
        min: 0, max: 1);
    public static readonly SaveField<int> indicateGameObjectiveTutorialRun = Int(nameof(indicateGameObjectiveTutorialRun), 0, 1,
        gm => gm.indicateGameObjectiveTutorialRun, (gm, v) => gm.indicateGameObjectiveTutorialRun = v,
        e => e._indicateGameObjectiveTutorialRun, (e, v) => e._indicateGameObjectiveTutorialRun = v,
        min: 0, max: 1);
    public static readonly SaveField<int> indicateMovingSliderTutorialRun = Int(nameof(indicateMovingSliderTutorialRun), 0, 1,
        gm => gm.indicateMovingSliderTutorialRun, (gm, v) => gm.indicateMovingSliderTutorialRun = v,
        e => e._indicateMovingSliderTutorialRun, (e, v) => e._indicateMovingSliderTutorialRun = v,
        min: 0, max: 1);
    public static readonly SaveField<bool> soundOn = Bool(nameof(soundOn), true, true,
        gm => gm.soundOn, (gm, v) => gm.soundOn = v, e => e._soundOn, (e, v) => e._soundOn = v);

    /// <summary>All sixteen, in record order.</summary>
    public static IReadOnlyList<SaveField> All { get; } = Numbered(
    [
        chapterComplete, levelComplete, zappers, bombs, coins, lives, spinsAvailable, unlimitedLivesTimeEnd,
        unlimitedLivesEnabled, adsEnabled, lastOpened, dayCount, levelSelectorTutorialRun,
        indicateGameObjectiveTutorialRun, indicateMovingSliderTutorialRun, soundOn,
    ]);

    /// <summary>The text record's seventeenth member, after the sixteen values: the cloud-save switch.</summary>
    public const string CloudSwitchMemberName = "_cloudToggleOn";

    private static SaveField[] Numbered(SaveField[] fields)
    {
        for (int i = 0; i < fields.Length; i++) fields[i].Index = i;
        return fields;
    }

    // A valid range goes in as min: and max: where a field has one.
    private static SaveField<int> Int(string name, int playerDefault, int blank,
        Func<GameManager, int> get, Action<GameManager, int> set, Func<GameDataEntry, int> entryGet, Action<GameDataEntry, int> entrySet,
        int? min = null, int? max = null) =>
        new(name, SaveFieldKind.Int, playerDefault, _ => blank, min, max, get, set, entryGet, entrySet,
            SaveTextForms.Int, SaveTextForms.ParseInt, (w, n, v) => w.WriteNumber(n, v));

    private static SaveField<bool> Bool(string name, bool playerDefault, bool blank,
        Func<GameManager, bool> get, Action<GameManager, bool> set, Func<GameDataEntry, bool> entryGet, Action<GameDataEntry, bool> entrySet) =>
        new(name, SaveFieldKind.Bool, playerDefault, _ => blank, null, null, get, set, entryGet, entrySet,
            SaveTextForms.Bool, SaveTextForms.ParseBool, (w, n, v) => w.WriteBoolean(n, v));

    // A new player's dates are the earliest there is; a blank text record's are the time it is made.
    private static SaveField<DateTime> Date(string name, SaveFieldKind kind,
        Func<GameManager, DateTime> get, Action<GameManager, DateTime> set, Func<GameDataEntry, DateTime> entryGet, Action<GameDataEntry, DateTime> entrySet,
        DateTime? min = null, DateTime? max = null) =>
        new(name, kind, DateTime.MinValue, now => now, min, max, get, set, entryGet, entrySet,
            kind == SaveFieldKind.ShortDate ? SaveTextForms.ShortDate : SaveTextForms.DateAndTime, SaveTextForms.ParseDate,
            (w, n, v) => w.WriteString(n, v.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture)));
}
