using System.Numerics;
using LevelMap;
using Seesaw.Engine.Core;
using Seesaw.Engine.UI;
using Seesaw.Platform.Analytics;

namespace Coordination;

/// <summary>
/// The one long-lived object of the game: the player's stock and progress, the state of the
/// current visit, and the only place that changes scenes. Lives on the title scene's object tagged
/// "GameController"; once start-up has registered it, it is kept across every scene load.
/// The add and set operations never save: whoever changes the stock calls <see cref="Save"/>.
/// </summary>
public sealed partial class GameManager : Component
{
    // ---- saved player state (the save record, in record order; see SaveFields) ----
    private int _chapterComplete;
    private int _levelComplete;
    private int _zappers;
    private int _bombs;
    public int currentCoins;
    private int _lives;
    private int _spinsAvailable;
    private DateTime _unlimitedLivesTimeEnd;
    private bool _unlimitedLivesEnabled;
    private bool _adsEnabled;
    private DateTime _lastOpened;
    private int _dayCount;
    private int _levelSelectorTutorialRun;
    private int _indicateGameObjectiveTutorialRun;
    private int _indicateMovingSliderTutorialRun;
    private bool _soundOn;

    // ---- the side record: stars, best scores and what else the save has no field for ----

    /// <summary>
    /// The second record beside the save (see <see cref="SideRecord"/>). Change it, then call
    /// <see cref="Save"/>, which writes it beside the record once it has been loaded at start-up.
    /// </summary>
    public SideRecord side = new();

    // Until start-up has read the side record, a save must not replace the stored one with this empty one.
    private bool sideRecordLoaded;

    /// <summary>The side record has been read at start-up (or found missing), so saves store it too.</summary>
    public bool SideRecordLoaded => sideRecordLoaded;

    // ---- run-time state (never saved) ----
    private SaveGameLoaded? sgl;

    /// <summary>The save component (scene setting).</summary>
    public DataManager dm = null!;

    /// <summary>Booster chosen for the next level.</summary>
    public Boosters currentBooster;

    /// <summary>Level being played or about to be played.</summary>
    public int currentLevel;

    /// <summary>The player asked to replay the level just lost.</summary>
    public bool retryLevel;

    /// <summary>The title scene's loading bar (scene setting).</summary>
    public Image? slider;

    /// <summary>The loading bar's track (scene setting): drawn only once loading has begun, so the title shows no empty bar.</summary>
    public Image? sliderTrack;

    /// <summary>Loading progress in percent.</summary>
    public int sliderValue;

    /// <summary>The title scene's cloud-save switch (scene setting).</summary>
    public ToggleButton? toggleButton;

    /// <summary>Period of the after-level ad.</summary>
    public int ShowAdEveyNthGame;

    private int gameCount;


    private bool afterTitleScreen;
    private long afterTitleScreenFrame;

    /// <summary>The level map is the current (or requested) scene.</summary>
    public bool isLevelMap;

    /// <summary>Asks the level map to redraw its counters.</summary>
    public bool refreshLevelMap;

    /// <summary>A line on the title for start-up problems the player should know of (scene setting).</summary>
    public Label? statusText;

    private IAnalyticsLogger? analytics;

    /// <summary>
    /// The game manager a component works with: the one start-up registered, else (before start-up,
    /// and in worlds that skip it) the one on the object tagged "GameController"; null if neither.
    /// The registered instance lives in the world, not in a static field, so worlds run side by side.
    /// </summary>
    public static GameManager? Of(World world) =>
        GameManagerRegistry.Registered(world) ?? world.FindWithTag(GameController.Tag)?.GetComponent<GameManager>();

    public GameManager()
    {
        foreach (var field in SaveFields.All) field.ResetToDefault(this);
        currentBooster = Boosters.deselected;
        currentLevel = 1;
        retryLevel = false;
        sliderValue = 0;
        ShowAdEveyNthGame = 3;
        gameCount = 0;
        afterTitleScreen = false;
        isLevelMap = false;
        refreshLevelMap = false;
    }

    public int chapterComplete { get => _chapterComplete; set => _chapterComplete = value; }
    public int levelComplete { get => _levelComplete; set => _levelComplete = value; }
    public int zappers { get => _zappers; set => _zappers = value; }
    public int bombs { get => _bombs; set => _bombs = value; }
    public int coins { get => currentCoins; set => currentCoins = value; }
    public int lives { get => _lives; set => _lives = value; }
    public int spinsAvailable { get => _spinsAvailable; set => _spinsAvailable = value; }
    public DateTime unlimitedLivesTimeEnd { get => _unlimitedLivesTimeEnd; set => _unlimitedLivesTimeEnd = value; }
    public bool unlimitedLivesEnabled { get => _unlimitedLivesEnabled; set => _unlimitedLivesEnabled = value; }
    public bool adsEnabled { get => _adsEnabled; set => _adsEnabled = value; }
    public DateTime lastOpened { get => _lastOpened; set => _lastOpened = value; }
    public int dayCount { get => _dayCount; set => _dayCount = value; }
    public int levelSelectorTutorialRun { get => _levelSelectorTutorialRun; set => _levelSelectorTutorialRun = value; }
    public int indicateGameObjectiveTutorialRun { get => _indicateGameObjectiveTutorialRun; set => _indicateGameObjectiveTutorialRun = value; }
    public int indicateMovingSliderTutorialRun { get => _indicateMovingSliderTutorialRun; set => _indicateMovingSliderTutorialRun = value; }
    public bool soundOn { get => _soundOn; set => _soundOn = value; }

    /// <summary>Times a level was left in this run of the program.</summary>
    public int GameCount { get => gameCount; set => gameCount = value; }

    /// <summary>Where analytics events go: the world's logger (a JSON-lines file in the data folder on the desktop).</summary>
    public IAnalyticsLogger Analytics
    {
        get => analytics ??= World.RequireService<IAnalyticsLogger>();
        set => analytics = value;
    }

    /// <summary>Levels in the game; <c>levelComplete</c> runs from 0 to this.</summary>
    public const int NumberOfLevels = 40;

    // ---- economy ----

    // Counts stop at the largest value instead of wrapping round to a negative one.
    public void AddCoins(int coins) => currentCoins = SaturatingCount.Add(currentCoins, coins);
    public void AddZappers(int zappers) => _zappers = SaturatingCount.Add(_zappers, zappers);
    public void AddBombs(int bombs) => _bombs = SaturatingCount.Add(_bombs, bombs);
    public void AddLives(int lives) => _lives = SaturatingCount.Add(_lives, lives);

    /// <summary>Starts an unlimited-lives period, or extends a running one from its current end.</summary>
    public void SetUnlimitedLives(int timeInHours)
    {
        if (!_unlimitedLivesEnabled) _unlimitedLivesTimeEnd = World.Clock.Now;
        // An end already near the end of the calendar stays there rather than failing.
        _unlimitedLivesTimeEnd = DateTime.MaxValue - _unlimitedLivesTimeEnd > TimeSpan.FromHours(timeInHours)
            ? _unlimitedLivesTimeEnd.AddHours(timeInHours)
            : DateTime.MaxValue;
        _unlimitedLivesEnabled = true;
    }

    public bool isLivesUnlimited() => _unlimitedLivesEnabled;

    public void SetAdsEnabled(bool enabled) => _adsEnabled = enabled;

    public bool isAdsEnabled() => _adsEnabled;

    public void setSlider(int percent) => sliderValue = percent;

    // ---- saving ----

    /// <summary>The sixteen saved values as a record.</summary>
    public GameDataEntry ToEntry()
    {
        var entry = new GameDataEntry(World.Log);
        foreach (var field in SaveFields.All) field.Store(this, entry);
        return entry;
    }

    /// <summary>
    /// Writes the whole record through the data manager. A failed write is logged and shown while
    /// saving fails; the game goes on, and tries again every few seconds until a save goes through.
    /// </summary>
    public void Save()
    {
        SavesAsked++;
        World.Log.LogFormat("Should be saving! {0}", World.Clock.Now);
        savesNotStored++;
        // A life just taken starts its way back in the same save.
        UpdateLifeClock();
        NoteLatestClock();
        // First, so that in the cloud the side node goes out with this save's update.
        WriteSideRecord();
        WriteRecord();
    }

    /// <summary>Times <see cref="Save"/> was called in this run (retries of a failed write not counted).</summary>
    public int SavesAsked { get; private set; }

    /// <summary>Seconds of game time between tries while saves fail (a full disk, a read-only file).</summary>
    public float saveRetrySeconds = 5f;

    /// <summary>A line over every scene saying that progress cannot be saved, shown while saving fails (scene setting).</summary>
    public Label? saveNotice;

    private bool saveFailing;
    private double nextSaveTry;
    private bool progressFailureLogged;
    private string saveFailure = "";

    // Saves asked for since the last record that reached the disk: each write stores the whole
    // record, so one that goes through stores them all.
    private int savesNotStored;

    /// <summary>The last save failed, and the game is trying again.</summary>
    public bool IsSaveFailing => saveFailing;

    /// <summary>Saves of this run whose progress is not in the save file (0 once a save goes through).</summary>
    public int SavesNotStored => saveFailing ? savesNotStored : 0;

    private void WriteRecord() => dm.WriteGameData(ToEntry(), recordWritten ??= RecordWritten);

    private void WriteSideRecord()
    {
        if (sideRecordLoaded) dm.WriteSideRecord(side, sideRecordWritten ??= SideRecordWritten);
    }

    private Action<Exception?>? sideRecordWritten;

    // A side record that cannot be written is a save problem like any other: told once, tried again.
    private void SideRecordWritten(Exception? failure)
    {
        if (failure is not null) SaveFailed(failure, progress: true);
    }

    private Action<Exception?>? recordWritten;

    // The outcome of a save, on the game thread (at once, or a frame or so later when the disk work
    // runs in the background).
    private void RecordWritten(Exception? failure)
    {
        if (failure is not null)
        {
            SaveFailed(failure, progress: true);
            return;
        }
        savesNotStored = 0;
        if (!saveFailing) return;
        saveFailing = false;
        progressFailureLogged = false;
        World.Log.Log("Saving works again: the progress is stored");
        if (saveNotice is { IsDestroyed: false }) saveNotice.sceneObject.SetActive(false);
    }

    /// <summary>The outcome of storing the cloud-save switch in the save file.</summary>
    internal void SwitchWritten(Exception? failure)
    {
        // The switch holds for this run; start-up must not stall on a file the player cannot fix here.
        if (failure is null) return;
        World.Log.LogError("The cloud-save switch could not be stored in the save file: " + failure.Message);
        SaveFailed(failure, progress: false);
    }

    /// <summary>
    /// A write of the save file failed. The old file stays as it was (a write replaces it only when
    /// complete). The first failed save of progress in a spell of failures is logged with what
    /// failed; the tries after it are not, so a full disk does not fill the log, but the notice
    /// stays on screen until a save goes through, and quitting says how many saves were lost.
    /// The next try comes after <see cref="saveRetrySeconds"/>.
    /// </summary>
    internal void SaveFailed(Exception e, bool progress)
    {
        nextSaveTry = World.Time.Time + saveRetrySeconds;
        saveFailure = (IsDiskFull(e) ? "the disk is full" : "the data folder cannot be written") + " (" + e.Message + ")";
        if (progress && !progressFailureLogged)
        {
            progressFailureLogged = true;
            World.Log.LogError("Saving failed: " + saveFailure);
        }
        if (saveFailing) return;
        saveFailing = true;
        ShowSaveProblem(IsDiskFull(e));
    }

    /// <summary>At quitting: says how many saves of this run never reached the disk, if any.</summary>
    public void ReportUnsavedAtExit()
    {
        if (!saveFailing) return;
        int lost = savesNotStored;
        if (lost == 0)
        {
            World.Log.LogError($"Saving failed: {saveFailure}. The cloud-save switch of this run was not stored.");
            return;
        }
        World.Log.LogError($"Saving failed: {saveFailure}. {lost} {(lost == 1 ? "save" : "saves")} of this run {(lost == 1 ? "was" : "were")} lost; the save file keeps the last progress that was stored.");
    }

    private static bool IsDiskFull(Exception e) =>
        e is IOException && (e.HResult is 28 or 122 // ENOSPC, EDQUOT
            || e.HResult == unchecked((int)0x80070070) || e.HResult == unchecked((int)0x80070027)); // disk full on Windows

    // On the title also in the title's line; the notice stays over whatever scene follows while saving fails.
    private void ShowSaveProblem(bool diskFull)
    {
        string headline = diskFull ? "Saving failed: the disk is full" : "Saving failed: the data folder cannot be written";
        if (statusText is { IsActiveAndEnabled: true }) statusText.Text = headline;
        if (saveNotice is not { IsDestroyed: false }) return;
        saveNotice.Text = headline + (diskFull
            ? ".\nPlay goes on; it saves again when there is room."
            : ".\nPlay goes on; it keeps trying (the log says why).");
        saveNotice.sceneObject.SetActive(true);
    }

    // ---- per frame ----

    public override void Update()
    {
        // A try still on its way to the disk is not asked for again.
        if (saveFailing && World.Time.Time >= nextSaveTry && !dm.IsLocalSavePending)
        {
            WriteSideRecord();
            WriteRecord();
        }

        WatchCloudStartUp();

        if (slider is { IsDestroyed: false })
            slider.sceneObject.LocalScale = new Vector3(sliderValue / 100f, 1f, 0f);
        if (sliderTrack is { IsDestroyed: false }) sliderTrack.Alpha = sliderValue > 0 ? 1f : 0f;

        // The hand-over waits for the frame after the one in which loading finished, so the full
        // bar is drawn once before the map replaces the title.
        if (afterTitleScreen && World.Time.FrameCount > afterTitleScreenFrame)
        {
            afterTitleScreen = false;
            isLevelMap = true;
            World.Scenes.LoadScene(SceneNames.LevelMap);
        }

        if (isLevelMap && EndUnlimitedLivesIfOver()) Save();
        if (UpdateLifeClock()) Save();
    }

    /// <summary>
    /// Ends an unlimited-lives period whose end time has passed (no save: the caller saves). The map
    /// does it every frame; a level does it at its end, so a period that ran out during the level
    /// still covers that level but not a retry of it.
    /// </summary>
    public bool EndUnlimitedLivesIfOver()
    {
        if (!_unlimitedLivesEnabled || _unlimitedLivesTimeEnd >= World.Clock.Now) return false;
        _unlimitedLivesEnabled = false;
        return true;
    }

    /// <summary>A level may start: the player holds a life, or unlimited lives run.</summary>
    public bool CanPlay => _lives >= 1 || _unlimitedLivesEnabled;

    // ---- scenes ----

    /// <summary>
    /// Takes the chosen booster from its stock and saves at once, so that a quit during the level
    /// cannot hand it back; logs the level start and loads "Play".
    /// </summary>
    public void StartGame()
    {
        SpendBooster();
        MarkLevelInPlay();
        isLevelMap = false;
        Save();
        Analytics.LogEvent(AnalyticsNames.LevelStart, AnalyticsNames.Level, currentLevel);
        World.Scenes.LoadScene(SceneNames.Play);
    }

    // A booster is taken from its stock for every level started, retries included; with none left
    // there is nothing to take, and the level is played without one (a stock never goes below 0).
    private void SpendBooster()
    {
        if (currentBooster == Boosters.spells && _zappers > 0) _zappers -= 1;
        else if (currentBooster == Boosters.bombs && _bombs > 0) _bombs -= 1;
        else currentBooster = Boosters.deselected;
    }

    /// <summary>
    /// The life owed for the lost panel's ad: set when the player chooses to watch it after a loss that
    /// took a life, paid when the ad scene leads on. A quit during the ad pays nothing.
    /// </summary>
    public bool lifeOwedAfterAd;

    /// <summary>Leaves a level: a replay while the player wants one and has a life (or unlimited lives
    /// run), with the booster spent again, else the level map.</summary>
    public void LoadNextLevel()
    {
        if (lifeOwedAfterAd)
        {
            lifeOwedAfterAd = false;
            AddLives(1);
            Save();
        }
        if (retryLevel && CanPlay)
        {
            isLevelMap = false;
            SpendBooster();
            MarkLevelInPlay();
            Save();
            World.Scenes.LoadScene(SceneNames.Play);
        }
        else
        {
            isLevelMap = true;
            World.Scenes.LoadScene(SceneNames.LevelMap);
        }
    }

    public void LoadAdScreen()
    {
        isLevelMap = false;
        World.Scenes.LoadScene(SceneNames.AfterGameAd);
    }
}
