using Seesaw.Engine.Services;

namespace Coordination;

/// <summary>The typed save record: the sixteen saved values of the game manager.</summary>
public sealed class GameDataEntry
{
    public int _chapterComplete;
    public int _levelComplete;
    public int _zappers;
    public int _bombs;
    public int _coins;
    public int _lives;
    public int _spinsAvailable;
    public DateTime _unlimitedLivesTimeEnd;
    public bool _unlimitedLivesEnabled;
    public bool _adsEnabled;
    public DateTime _lastOpened;
    public int _dayCount;
    public int _levelSelectorTutorialRun;
    public int _indicateGameObjectiveTutorialRun;
    public int _indicateMovingSliderTutorialRun;
    public bool _soundOn;

    public GameDataEntry(
        int chapterComplete, int levelComplete, int zappers, int bombs, int coins, int lives,
        int spinsAvailable, DateTime unlimitedLivesTimeEnd, bool unlimitedLivesEnabled, bool adsEnabled,
        DateTime lastOpened, int dayCount, int levelSelectorTutorialRun, int indicateGameObjectiveTutorialRun,
        int indicateMovingSliderTutorialRun, bool soundOn, GameLog? log = null)
    {
        log?.LogTrace("Calling gamedataentry");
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
    }

    /// <summary>
    /// Parses the first sixteen texts; the switch is ignored. A text that does not parse throws
    /// (<see cref="FormatException"/>, <see cref="OverflowException"/> or <see cref="ArgumentNullException"/>).
    /// </summary>
    public GameDataEntry(GameDataStringValues stringValues)
    {
        _chapterComplete = SaveTextForms.ParseInt(stringValues._chapterComplete);
        _levelComplete = SaveTextForms.ParseInt(stringValues._levelComplete);
        _zappers = SaveTextForms.ParseInt(stringValues._zappers);
        _bombs = SaveTextForms.ParseInt(stringValues._bombs);
        _coins = SaveTextForms.ParseInt(stringValues._coins);
        _lives = SaveTextForms.ParseInt(stringValues._lives);
        _spinsAvailable = SaveTextForms.ParseInt(stringValues._spinsAvailable);
        _unlimitedLivesTimeEnd = SaveTextForms.ParseDate(stringValues._unlimitedLivesTimeEnd);
        _unlimitedLivesEnabled = SaveTextForms.ParseBool(stringValues._unlimitedLivesEnabled);
        _adsEnabled = SaveTextForms.ParseBool(stringValues._adsEnabled);
        _lastOpened = SaveTextForms.ParseDate(stringValues._lastOpened);
        _dayCount = SaveTextForms.ParseInt(stringValues._dayCount);
        _levelSelectorTutorialRun = SaveTextForms.ParseInt(stringValues._levelSelectorTutorialRun);
        _indicateGameObjectiveTutorialRun = SaveTextForms.ParseInt(stringValues._indicateGameObjectiveTutorialRun);
        _indicateMovingSliderTutorialRun = SaveTextForms.ParseInt(stringValues._indicateMovingSliderTutorialRun);
        _soundOn = SaveTextForms.ParseBool(stringValues._soundOn);
    }

    /// <summary>The dictionary form (the cloud node): sixteen entries, dates as text.</summary>
    public Dictionary<string, object> ToDictionary() => new()
    {
        ["chapterComplete"] = _chapterComplete,
        ["levelComplete"] = _levelComplete,
        ["zappers"] = _zappers,
        ["bombs"] = _bombs,
        ["coins"] = _coins,
        ["lives"] = _lives,
        ["spinsAvailable"] = _spinsAvailable,
        ["unlimitedLivesTimeEnd"] = SaveTextForms.DateAndTime(_unlimitedLivesTimeEnd),
        ["unlimitedLivesEnabled"] = _unlimitedLivesEnabled,
        ["adsEnabled"] = _adsEnabled,
        ["lastOpened"] = SaveTextForms.ShortDate(_lastOpened),
        ["dayCount"] = _dayCount,
        ["levelSelectorTutorialRun"] = _levelSelectorTutorialRun,
        ["indicateGameObjectiveTutorialRun"] = _indicateGameObjectiveTutorialRun,
        ["indicateMovingSliderTutorialRun"] = _indicateMovingSliderTutorialRun,
        ["soundOn"] = _soundOn,
    };

    /// <summary>The text form; the switch is always "False" here (the file writer sets the real one).</summary>
    public GameDataStringValues toStringValues() => new(
        SaveTextForms.Int(_chapterComplete),
        SaveTextForms.Int(_levelComplete),
        SaveTextForms.Int(_zappers),
        SaveTextForms.Int(_bombs),
        SaveTextForms.Int(_coins),
        SaveTextForms.Int(_lives),
        SaveTextForms.Int(_spinsAvailable),
        SaveTextForms.DateAndTime(_unlimitedLivesTimeEnd),
        SaveTextForms.Bool(_unlimitedLivesEnabled),
        SaveTextForms.Bool(_adsEnabled),
        SaveTextForms.ShortDate(_lastOpened),
        SaveTextForms.Int(_dayCount),
        SaveTextForms.Int(_levelSelectorTutorialRun),
        SaveTextForms.Int(_indicateGameObjectiveTutorialRun),
        SaveTextForms.Int(_indicateMovingSliderTutorialRun),
        SaveTextForms.Bool(_soundOn),
        "False");
}
