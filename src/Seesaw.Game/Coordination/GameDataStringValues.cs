namespace Coordination;

/// <summary>
/// The save record as seventeen texts: the sixteen saved values and the cloud-save switch.
/// This is what the local save file holds.
/// </summary>
[Serializable]
public sealed class GameDataStringValues
{
    /// <summary>The member names, in record order, as they appear in the save file.</summary>
    public static IReadOnlyList<string> MemberNames { get; } =
    [
        "_chapterComplete", "_levelComplete", "_zappers", "_bombs", "_coins", "_lives", "_spinsAvailable",
        "_unlimitedLivesTimeEnd", "_unlimitedLivesEnabled", "_adsEnabled", "_lastOpened", "_dayCount",
        "_levelSelectorTutorialRun", "_indicateGameObjectiveTutorialRun", "_indicateMovingSliderTutorialRun",
        "_soundOn", "_cloudToggleOn",
    ];

    public string _chapterComplete;
    public string _levelComplete;
    public string _zappers;
    public string _bombs;
    public string _coins;
    public string _lives;
    public string _spinsAvailable;
    public string _unlimitedLivesTimeEnd;
    public string _unlimitedLivesEnabled;
    public string _adsEnabled;
    public string _lastOpened;
    public string _dayCount;
    public string _levelSelectorTutorialRun;
    public string _indicateGameObjectiveTutorialRun;
    public string _indicateMovingSliderTutorialRun;
    public string _soundOn;
    public string _cloudToggleOn;

    /// <summary>The defaults, with both dates taken from the machine's local time.</summary>
    public GameDataStringValues() : this(DateTime.Now) { }

    /// <summary>
    /// The defaults: counters "0", tutorials shown ("1"), ads and sound on, no unlimited lives,
    /// both dates at <paramref name="now"/>, the switch "False".
    /// </summary>
    public GameDataStringValues(DateTime now)
        : this("0", "0", "0", "0", "0", "0", "0",
               SaveTextForms.DateAndTime(now), "False", "True", SaveTextForms.ShortDate(now), "0",
               "1", "1", "1", "True", "False")
    {
    }

    public GameDataStringValues(
        string chapterComplete, string levelComplete, string zappers, string bombs, string coins,
        string lives, string spinsAvailable, string unlimitedLivesTimeEnd, string unlimitedLivesEnabled,
        string adsEnabled, string lastOpened, string dayCount, string levelSelectorTutorialRun,
        string indicateGameObjectiveTutorialRun, string indicateMovingSliderTutorialRun, string soundOn,
        string cloudToggleOn)
    {
        _chapterComplete = chapterComplete;
        _levelComplete = levelComplete;
        _zappers = zappers;
        _bombs = bombs;
        _coins = coins;
        _lives = lives;
        _spinsAvailable = spinsAvailable;
        _unlimitedLivesTimeEnd = unlimitedLivesTimeEnd;
        _unlimitedLivesEnabled = unlimitedLivesEnabled;
        _adsEnabled = adsEnabled;
        _lastOpened = lastOpened;
        _dayCount = dayCount;
        _levelSelectorTutorialRun = levelSelectorTutorialRun;
        _indicateGameObjectiveTutorialRun = indicateGameObjectiveTutorialRun;
        _indicateMovingSliderTutorialRun = indicateMovingSliderTutorialRun;
        _soundOn = soundOn;
        _cloudToggleOn = cloudToggleOn;
    }

    /// <summary>The seventeen texts in record order.</summary>
    public string[] ToArray() =>
    [
        _chapterComplete, _levelComplete, _zappers, _bombs, _coins, _lives, _spinsAvailable,
        _unlimitedLivesTimeEnd, _unlimitedLivesEnabled, _adsEnabled, _lastOpened, _dayCount,
        _levelSelectorTutorialRun, _indicateGameObjectiveTutorialRun, _indicateMovingSliderTutorialRun,
        _soundOn, _cloudToggleOn,
    ];

    /// <summary>A record from seventeen texts in record order.</summary>
    public static GameDataStringValues FromArray(IReadOnlyList<string> v)
    {
        if (v.Count != 17) throw new ArgumentException("A save record has seventeen texts.", nameof(v));
        return new(v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7], v[8], v[9], v[10], v[11], v[12], v[13], v[14], v[15], v[16]);
    }
}
