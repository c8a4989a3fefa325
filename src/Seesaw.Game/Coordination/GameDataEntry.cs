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

    /// <summary>An entry of zeros, filled field by field through <see cref="SaveFields"/>.</summary>
    internal GameDataEntry(GameLog? log = null) => log?.Log("Calling gamedataentry");

    /// <summary>
    /// Parses the first sixteen texts; the switch is ignored. A text that does not parse throws
    /// (<see cref="FormatException"/>, <see cref="OverflowException"/> or <see cref="ArgumentNullException"/>).
    /// </summary>
    public GameDataEntry(GameDataStringValues stringValues)
    {
        var texts = stringValues.ToArray();
        foreach (var field in SaveFields.All) field.Parse(texts[field.Index], this);
    }

    /// <summary>The dictionary form (the cloud node): sixteen entries in record order, dates as text.</summary>
    public Dictionary<string, object> ToDictionary()
    {
        var form = new Dictionary<string, object>(SaveFields.All.Count);
        foreach (var field in SaveFields.All) form[field.Name] = field.DictionaryValue(this);
        return form;
    }

    /// <summary>The text form; the switch is always "False" here (the file writer sets the real one).</summary>
    public GameDataStringValues toStringValues()
    {
        var texts = new string[SaveFields.All.Count + 1];
        foreach (var field in SaveFields.All) texts[field.Index] = field.TextOf(this);
        texts[^1] = "False";
        return GameDataStringValues.FromArray(texts);
    }
}
