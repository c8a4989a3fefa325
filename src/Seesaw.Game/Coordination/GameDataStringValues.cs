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
        [.. SaveFields.All.Select(f => f.MemberName), SaveFields.CloudSwitchMemberName];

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

    /// <summary>
    /// The defaults (a record made before there is anything to save): counters "0", tutorials
    /// shown ("1"), ads and sound on, no unlimited lives, both dates at <paramref name="now"/> (the
    /// world's clock), the switch "False".
    /// </summary>
    public GameDataStringValues(DateTime now) : this(BlankTexts(now)) { }

    public GameDataStringValues(
        string chapterComplete, string levelComplete, string zappers, string bombs, string coins,
        string lives, string spinsAvailable, string unlimitedLivesTimeEnd, string unlimitedLivesEnabled,
        string adsEnabled, string lastOpened, string dayCount, string levelSelectorTutorialRun,
        string indicateGameObjectiveTutorialRun, string indicateMovingSliderTutorialRun, string soundOn,
        string cloudToggleOn)
        : this([chapterComplete, levelComplete, zappers, bombs, coins, lives, spinsAvailable, unlimitedLivesTimeEnd,
                unlimitedLivesEnabled, adsEnabled, lastOpened, dayCount, levelSelectorTutorialRun,
                indicateGameObjectiveTutorialRun, indicateMovingSliderTutorialRun, soundOn, cloudToggleOn])
    {
    }

    // The one place the members are filled, in record order (the order of MemberNames).
    private GameDataStringValues(IReadOnlyList<string> v)
    {
        _chapterComplete = v[0];
        _levelComplete = v[1];
        _zappers = v[2];
        _bombs = v[3];
        _coins = v[4];
        _lives = v[5];
        _spinsAvailable = v[6];
        _unlimitedLivesTimeEnd = v[7];
        _unlimitedLivesEnabled = v[8];
        _adsEnabled = v[9];
        _lastOpened = v[10];
        _dayCount = v[11];
        _levelSelectorTutorialRun = v[12];
        _indicateGameObjectiveTutorialRun = v[13];
        _indicateMovingSliderTutorialRun = v[14];
        _soundOn = v[15];
        _cloudToggleOn = v[16];
    }

    private static string[] BlankTexts(DateTime now) => [.. SaveFields.All.Select(f => f.BlankText(now)), "False"];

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
        if (v.Count != MemberNames.Count) throw new ArgumentException("A save record has seventeen texts.", nameof(v));
        return new(v);
    }
}
