/*
 * Plays the real game without a person, frame by frame, to see whether its coins and lives are in
 * balance. Run starts one PlayWeek per seed in parallel, each with its own data folder, day
 * ledgers and EconomyPlayer, and prints the means once they have finished. The player calls Sit
 * for each sitting, which builds a new world on the folder and repeats three steps: BeforeFrame
 * notes the stock and gives at most one click, the world steps, and AfterFrame books the
 * difference under a Source. That order matters, because the books are only the difference between
 * the two looks at the stock. Facts such as levels lost and wins so far live in the player and
 * last the week, while the world and the pending clicks last one sitting.
 */
using System.Globalization;
using System.Numerics;
using Coordination;
using Game;
using LevelMap;
using Game.Autoplay;
using Scenes;
using Seesaw.Engine.Automation;
using Seesaw.Engine.Core;
using Seesaw.Engine.Hosting;
using Seesaw.Engine.UI;
using Seesaw.Platform.Ads;

namespace Seesaw.Benchmarks;

/// <summary>
/// A simulated week of a player (<c>dotnet run -c Release -- economy</c>): three sittings a day of
/// 20 minutes of game time, each a fresh start of the game on the same data folder, at 08:00,
/// 13:00 and 19:30 of the local clock from a Monday on. Between sittings the game is closed, so
/// lives come back from the clock alone. A player who walks the map as a person would (the day's
/// reward, the wheel, the shop when out of lives and the coins allow, the next level) plays the
/// levels with the person-like player (or, with --human-like, the planner-based one). Per day it prints the stock at the end of the day, levels
/// won and lost, the minutes spent out of lives, and what each source paid.
/// </summary>
public static class EconomyWeek
{
    public static readonly DateTime FirstMonday = new(2026, 12, 21);
    /// <summary>
    /// PlayWeek's seed formula and the printed heading both count on three entries here, so change
    /// them together.
    /// </summary>
    public static readonly TimeSpan[] SittingStarts = [TimeSpan.FromHours(8), TimeSpan.FromHours(13), new TimeSpan(19, 30, 0)];
    public const float SittingSeconds = 20 * 60;

    public static void Run(string[] args)
    {
        int seeds = BenchGame.IntOption(args, "--seeds", 4);
        int firstSeed = BenchGame.IntOption(args, "--seed", 1);
        int days = BenchGame.IntOption(args, "--days", 7);
        var policy = new EconomyPolicy(
            WatchWheelAds: !args.Contains("--no-wheel-ads"),
            WatchLifeAds: args.Contains("--life-ads"),
            BuyRefills: !args.Contains("--no-refills"),
            UseBoosters: !args.Contains("--no-boosters"),
            Skill: FloatOption(args, "--skill", HumanSkill.DefaultLevel),
            Player: args.Contains("--human-like") ? "human-like" : "person-like");

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var weeks = new WeekResult[seeds];
        // Each week writes only its own slot, so no lock is needed and the results stay in seed
        // order whichever finishes first.
        Parallel.For(0, seeds, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) },
            i => weeks[i] = PlayWeek(firstSeed + i, days, policy));

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"economy: {seeds} {policy.Player} players (seeds {firstSeed}-{firstSeed + seeds - 1}), {days} days of 3 sittings of 20 min{(policy.Player == "human-like" ? $", skill {policy.Skill}" : "")}, wheel ads {(policy.WatchWheelAds ? "watched" : "not watched")}, life ads {(policy.WatchLifeAds ? "watched" : "not watched")}, refills {(policy.BuyRefills ? "bought" : "not bought")}, boosters {(policy.UseBoosters ? "on levels lost before" : "never")}"));
        Console.WriteLine("means over the players; stock at the end of the day");
        Console.WriteLine("day  coins  lives  zap  bomb  spins  won  lost  no-lives-min  outs | coins from: levels  daily  wheel  wheel-ad  spent | lives from: regen  daily  wheel  wheel-ad  refill  life-ad  lost");
        for (int d = 0; d < days; d++)
        {
            // Mean of one ledger column on day d over the players.
            double M(Func<DayLedger, double> f) => weeks.Average(w => f(w.Days[d]));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{d + 1,3}  {M(x => x.Coins),5:0}  {M(x => x.Lives),5:0.0}  {M(x => x.Zappers),3:0}  {M(x => x.Bombs),4:0}  {M(x => x.Spins),5:0.0}  {M(x => x.Won),3:0.0}  {M(x => x.Lost),4:0.0}  {M(x => x.MinutesWithoutLives),12:0.0}  {M(x => x.TimesOutOfLives),4:0.0} |" +
                $"             {M(x => x.CoinsFrom[Source.Level]),6:0}  {M(x => x.CoinsFrom[Source.Daily]),5:0}  {M(x => x.CoinsFrom[Source.Wheel]),5:0}  {M(x => x.CoinsFrom[Source.WheelAd]),8:0}  {M(x => x.CoinsSpent),5:0} |" +
                $"             {M(x => x.LivesFrom[Source.Regen]),5:0.0}  {M(x => x.LivesFrom[Source.Daily]),5:0.0}  {M(x => x.LivesFrom[Source.Wheel]),5:0.0}  {M(x => x.LivesFrom[Source.WheelAd]),8:0.0}  {M(x => x.LivesFrom[Source.Refill]),6:0.0}  {M(x => x.LivesFrom[Source.LifeAd]),7:0.0}  {M(x => x.LivesLost),4:0.0}"));
        }

        Console.WriteLine("per player over the week:");
        foreach (var w in weeks)
        {
            var all = w.Days;
            // Summed as a double so that the ad share below is a fraction. The Math.Max(1, ...)
            // divisors keep a player with no coins or no wins from dividing by zero.
            double earned = all.Sum(d => d.CoinsFrom.Values.Sum());
            double fromAds = all.Sum(d => d.CoinsFrom[Source.WheelAd]);
            int won = all.Sum(d => d.Won), lost = all.Sum(d => d.Lost), gaveUp = all.Sum(d => d.GaveUp);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  seed {w.Seed}: {won} won, {lost} lost, {gaveUp} given up, levels done {w.LevelsDone}, out of lives {all.Sum(d => d.TimesOutOfLives)} times for {all.Sum(d => d.MinutesWithoutLives):0} min, " +
                $"coins earned {earned:0} ({fromAds / Math.Max(1, earned):P0} from ads), refills bought {all.Sum(d => d.RefillsBought)}, " +
                $"900 coins earned from play after {(w.WinsToFirstRefill is { } n ? n + " wins" : "never")}, coins per won level {all.Sum(d => d.CoinsFrom[Source.Level]) / Math.Max(1, won):0}, " +
                $"coins per wheel turn {w.WheelCoinValue:0}"));
        }
        var allDays = weeks.SelectMany(w => w.Days).ToList();
        double totalEarned = allDays.Sum(d => d.CoinsFrom.Values.Sum());
        // Pools the coins of all players before dividing, so a player who earned more weighs more
        // than in a mean of the players' shares.
        double adShare = allDays.Sum(d => d.CoinsFrom[Source.WheelAd]) / Math.Max(1, totalEarned);
        // Players whose level coins never reached the price are left out, so the median speaks
        // only for those who got there; with none, a dash is printed.
        var refillWins = weeks.Select(w => w.WinsToFirstRefill).Where(n => n is not null).Select(n => (double)n!.Value).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"all: share of coins from ads {adShare:P1} (goal: under 25%); 900 coins from play after a median of {(refillWins.Count > 0 ? Median(refillWins).ToString("0", CultureInfo.InvariantCulture) : "-")} wins (goal: 5-8); " +
            $"out of lives on {allDays.Count(d => d.TimesOutOfLives > 0)} of {allDays.Count} player-days, {allDays.Average(d => d.MinutesWithoutLives):0.0} min a day on average; " +
            $"a wheel turn paid {weeks.Average(w => w.WheelCoinValue):0} coins' worth against {allDays.Sum(d => d.CoinsFrom[Source.Level]) / Math.Max(1, allDays.Sum(d => d.Won)):0} coins a won level; {clock.Elapsed.TotalSeconds:0} s"));
    }

    /// <summary>
    /// Skill reaches only the human-like player. A Player text other than "human-like" gives the
    /// person-like one.
    /// </summary>
    public sealed record EconomyPolicy(bool WatchWheelAds, bool WatchLifeAds, bool BuyRefills, bool UseBoosters, float Skill, string Player);

    public enum Source { Start, Level, Daily, Wheel, WheelAd, Regen, Refill, LifeAd, Other }

    /// <summary>
    /// One day's books, shared by its sittings. Counts and sums add up over them, while Coins,
    /// Lives, Zappers, Bombs and Spins are overwritten as each sitting ends, so the last one's
    /// stock stays.
    /// </summary>
    public sealed class DayLedger
    {
        public int Coins, Lives, Zappers, Bombs, Spins, Won, Lost, GaveUp, TimesOutOfLives, RefillsBought, CoinsSpent, LivesLost;
        public double MinutesWithoutLives;
        /// <summary>
        /// Starts with a zero for every Source, so booking with += and reading a column never meet
        /// an absent key.
        /// </summary>
        public readonly Dictionary<Source, int> CoinsFrom = Enum.GetValues<Source>().ToDictionary(s => s, _ => 0);
        public readonly Dictionary<Source, int> LivesFrom = Enum.GetValues<Source>().ToDictionary(s => s, _ => 0);
        // What the wheel's prizes were worth in coins (lives and boosters at the refill's price of a life).
        public double WheelValue;
        public int WheelTurns;
    }

    /// <summary>
    /// WinsToFirstRefill is null when coins from levels alone never reached the refill's price.
    /// </summary>
    public sealed record WeekResult(int Seed, List<DayLedger> Days, int LevelsDone, int? WinsToFirstRefill, double WheelCoinValue);

    /// <summary>A life's worth in coins: the refill's price for ten lives. Boosters are counted the same.</summary>
    public const double CoinsPerLife = Purchaser.RefillPrice / (double)Purchaser.FullLives;

    /// <summary>
    /// Plays one player's days in order on one folder, since each sitting goes on from the saves of
    /// the last. The random folder name keeps parallel weeks apart.
    /// </summary>
    public static WeekResult PlayWeek(int seed, int days, EconomyPolicy policy)
    {
        var folder = Path.Combine(Path.GetTempPath(), "seesaw-economy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var ledgers = new List<DayLedger>();
            var player = new EconomyPlayer(policy);
            for (int day = 0; day < days; day++)
            {
                var ledger = new DayLedger();
                ledgers.Add(ledger);
                // The seed differs per sitting but repeats from run to run: seed 2, second day,
                // third sitting gives 2 * 100 + 1 * 3 + 2 = 205. Up to 33 days, neighbouring
                // players' seeds don't overlap.
                for (int sitting = 0; sitting < SittingStarts.Length; sitting++)
                    player.Sit(folder, FirstMonday.AddDays(day) + SittingStarts[sitting], seed * 100 + day * 3 + sitting, ledger);
            }
            // Weighted by turns over the whole week; a week without a turn gives 0.
            double wheelValue = ledgers.Sum(l => l.WheelValue) / Math.Max(1, ledgers.Sum(l => l.WheelTurns));
            return new WeekResult(seed, ledgers, player.LevelsDone, player.WinsToFirstRefill, wheelValue);
        }
        finally
        {
            // A folder that can't be deleted for an I/O reason is left behind, so that it doesn't
            // cost the finished week its result.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A player who walks the map as a person would, with a look between clicks, and hands the
    /// levels to the human-like player. It keeps the books: every frame's change of the stock goes
    /// to what the player was doing then, and lives that came back with time to the clock.
    /// </summary>
    private sealed class EconomyPlayer(EconomyPolicy policy)
    {
        /// <summary>
        /// Least game time between a click and the next on the map and result screens, and between
        /// a scene's start and the first click in it.
        /// </summary>
        private const double LookSeconds = 0.7;
        /// <summary>Seconds of one level after which the player gives it up.</summary>
        private const double GiveUpSeconds = 300;
        /// <summary>
        /// True while the Escape key is held down for giving up a level and still has to be
        /// released.
        /// </summary>
        private bool _pressedEscape;
        /// <summary>
        /// Game time at which an ad card was last on screen; negative infinity until one is seen in
        /// this sitting.
        /// </summary>
        private double _adSeenAt;

        private IFrameDriver _levelPlayer = null!;
        private World _world = null!;
        private GameManager? _gm;
        private DayLedger _ledger = null!;
        private double _lastClick = double.NegativeInfinity;
        private bool _releasePending;
        /// <summary>
        /// Load count of the scene last seen; -1 makes a sitting's first frame count as a new
        /// scene.
        /// </summary>
        private long _sceneLoad = -1;
        private string? _scene;
        private double _sceneStart;
        /// <summary>
        /// Keep the player from opening the wheel or the shop again and again; they are cleared
        /// with each scene load.
        /// </summary>
        private bool _wheelDoneThisVisit, _shopTriedThisVisit;
        /// <summary>
        /// An ad was clicked and its turn or life is still awaited. MapStep waits on them, and
        /// CurrentSource uses them to credit the ad.
        /// </summary>
        private bool _adTurnPending, _lifeAdPending;
        /// <summary>
        /// Not reset between sittings, so a spell without lives that lasts into the next one is
        /// counted once.
        /// </summary>
        private bool _outOfLives;
        private readonly HashSet<int> _levelsLost = [];
        /// <summary>
        /// Coins from levels alone and wins, both over the whole week, for WinsToFirstRefill;
        /// _replays picks the next level once all are done.
        /// </summary>
        private int _levelCoinsEarned, _winsSoFar, _replays;
        private (int Coins, int Lives, int Zappers, int Bombs, DateTime? NextLife) _before;

        /// <summary>
        /// Read from the last sitting's game manager, and 0 if that sitting never had one.
        /// </summary>
        public int LevelsDone => _gm?.levelComplete ?? 0;
        public int? WinsToFirstRefill { get; private set; }

        /// <summary>
        /// Plays one sitting from a fresh start. World, game manager, pending clicks and click
        /// times are reset first, because they belong to the world of the sitting before.
        /// </summary>
        public void Sit(string folder, DateTime at, int sittingSeed, DayLedger ledger)
        {
            _ledger = ledger;
            _world = SeesawGame.CreateWorld(new SeesawWorldOptions { DataFolder = folder, Seed = sittingSeed, Now = at });
            _world.Log.Capacity = 256;
            _levelPlayer = policy.Player == "human-like"
                ? new HumanLikePlayer(sittingSeed, HumanSkill.At(policy.Skill))
                : new PersonLikePlayer(sittingSeed);
            _gm = null;
            _sceneLoad = -1;
            _releasePending = false;
            _adTurnPending = _lifeAdPending = false;
            _lastClick = _adSeenAt = double.NegativeInfinity;
            bool firstSitting = !File.Exists(Path.Combine(folder, GameController.SaveFileName));
            // Counted in fixed steps of game time, so a sitting is equally long on a fast or a
            // slow machine.
            long frames = (long)(SittingSeconds / GameHost.FrameTime);
            for (long f = 0; f < frames; f++)
            {
                BeforeFrame();
                _world.StepFrame(GameHost.FrameTime);
                AfterFrame(firstSitting);
            }
            // The closing stock must be copied before the life of an unfinished level is taken
            // off, or the copy would overwrite that correction. Only the ledger is corrected here,
            // and only when a life is left, so it doesn't go below zero.
            if (_gm is not null)
                (ledger.Coins, ledger.Lives, ledger.Zappers, ledger.Bombs, ledger.Spins) = (_gm.coins, _gm.lives, _gm.zappers, _gm.bombs, _gm.spinsAvailable);
            // The sitting ends in the middle of a level: the next start takes its life.
            if (_gm is { side.LevelInPlay: > 0, lives: > 0 }) { ledger.LivesLost++; ledger.Lives--; }
            // Closing the game: the saves were written as they happened.
            _gm?.dm.FlushLocalSave(TimeSpan.FromSeconds(10));
        }

        private bool Shows(string name) => _world.Find(name) is not null;

        /// <summary>
        /// False also when nothing has that name or it has no Button.
        /// </summary>
        private bool Interactable(string name) => _world.Find(name)?.GetComponent<Button>() is { Interactable: true };

        /// <summary>
        /// Chooses this frame's input. Each branch returns once it has acted, so a press, its
        /// release and the next decision fall in different frames.
        /// </summary>
        private void BeforeFrame()
        {
            // Looked up each frame until it exists, then kept for the rest of the sitting.
            _gm ??= GameManager.Of(_world);
            if (_gm is not null) _before = (_gm.coins, _gm.lives, _gm.zappers, _gm.bombs, _gm.nextLifeAt);
            // Compares the load count and not the name, so that playing the same level again also
            // resets the timers and flags.
            if (_world.Scenes.LoadCount != _sceneLoad)
            {
                _sceneLoad = _world.Scenes.LoadCount;
                _scene = _world.Scenes.ActiveScene?.Name;
                _sceneStart = _world.Time.Time;
                _wheelDoneThisVisit = _shopTriedThisVisit = false;
                _countedThisLevel = false;
            }
            // The press went out a frame earlier and the world has stepped since, so the game sees
            // a press and a release as separate events.
            if (_releasePending)
            {
                // The button acts on this frame's release: what it pays belongs to it.
                _world.Pointer.Release(_world.Pointer.Position);
                _releasePending = false;
                _releaseSource = _clickSource;
                return;
            }
            if (_scene == SceneNames.Play && !Shows("LostResultsPanel") && !Shows("ResultsPanel"))
            {
                // A level that goes on and on (the boxes bounce, no star is reached) is given up, as a
                // person would: pause, and leave for the map, which costs the life.
                if (_world.Time.Time - _sceneStart > GiveUpSeconds)
                {
                    // Giving up takes several frames: press Escape until the game is paused,
                    // release it, then click the map button once a look's time has passed since
                    // the last click.
                    if (!_world.IsPaused) { _world.Keyboard.Press(Seesaw.Engine.Input.Key.Escape); _pressedEscape = true; return; }
                    if (_pressedEscape) { _world.Keyboard.Release(Seesaw.Engine.Input.Key.Escape); _pressedEscape = false; return; }
                    if (_world.Time.Time - _lastClick > LookSeconds && ScriptRunner.CentreOf(_world, PauseControl.MapButtonName) is { } map)
                    {
                        _ledger.GaveUp++;
                        Click(map);
                    }
                    return;
                }
                // The tutorial comes before the level player, which gets no turn while there is a
                // point to click.
                if (BenchGame.SliderTutorialPoint(_world) is { } tutorial)
                {
                    Click(tutorial);
                    return;
                }
                _levelPlayer.BeforeFrame(_world);
                return;
            }
            if (_world.Time.Time - _lastClick < LookSeconds || _world.Time.Time - _sceneStart < LookSeconds) return;
            if (Shows("AdCard")) return;
            // Names the button to click, or null to wait. On the play scene this is reached only
            // with a result panel up, and trying again goes before leaving for the map.
            string? next = _scene switch
            {
                SceneNames.Title => "StartButton",
                SceneNames.AfterGameAd => "ContinueButton",
                SceneNames.Play => Shows("TryAgainButton") ? "TryAgainButton" : Shows("LostMapButton") ? "LostMapButton" : "ResultsExitButton",
                SceneNames.LevelMap => MapStep(),
                _ => null,
            };
            // A button that can't be found is not clicked, and then no ad is marked as pending
            // either.
            if (next is not null && ScriptRunner.CentreOf(_world, next) is { } at)
            {
                if (next == "WheelAdButton") _adTurnPending = true;
                if (next == "StartAdButton") _lifeAdPending = true;
                // These two pay when released, so the click itself names the source. For the other
                // buttons CurrentSource goes by the scene and the open dialog.
                _clickSource = next switch
                {
                    "ClaimButton" => Source.Daily,
                    "RefillButton" => Source.Refill,
                    _ => null,
                };
                if (Trace) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{_world.Clock.Now:ddd HH:mm:ss} {_scene} click {next} (lives {_gm?.lives}, coins {_gm?.coins}, spins {_gm?.spinsAvailable})"));
                Click(at);
            }
            else if (Trace && _world.Time.FrameCount % 600 == 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{_world.Clock.Now:ddd HH:mm:ss} {_scene} idle: next {next ?? "-"} (lives {_gm?.lives}, canplay {_gm?.CanPlay})"));
        }

        /// <summary>
        /// Turned on by setting the variable to 1. Players run in parallel and their lines carry no
        /// seed, so trace with --seeds 1.
        /// </summary>
        private static readonly bool Trace = Environment.GetEnvironmentVariable("SEESAW_ECONOMY_TRACE") == "1";

        // One step on the map, in the order a player goes: the tutorial, the day's reward, the
        // wheel while spins last, lives when none are left, then the next level.
        private string? MapStep()
        {
            // BeforeFrame calls this only on the map scene and counts on the game manager having
            // been found by then.
            var gm = _gm!;
            if (Shows("RewardPopup") || Shows("WheelRewardPopup")) return null;
            if (Shows("LevelSelectorTutorialButton")) return "LevelSelectorTutorialButton";
            if (Interactable("ClaimButton")) return "ClaimButton";
            if (Shows("LivesFullDialog")) return "LivesFullCloseButton";
            var wheel = FortuneWheelManager.Of(_world);
            if (Shows("WheelDialog"))
            {
                // Waits for the running turn or the clicked ad, so that one spin is not asked for
                // twice.
                if (wheel is { IsTurning: true } || _adTurnPending) return null;
                // Goes before the plain turn, so while spins are left the ad is taken whenever its
                // button can be pressed.
                if (policy.WatchWheelAds && Interactable("WheelAdButton") && gm.spinsAvailable > 0) return "WheelAdButton";
                if (Interactable("TurnButton")) return "TurnButton";
                // No turn is left to take, so the wheel is marked as done before closing;
                // otherwise the map step would open it again.
                _wheelDoneThisVisit = true;
                return Interactable("WheelCloseButton") ? "WheelCloseButton" : null;
            }
            if (Shows("ShopDialog"))
            {
                // Set whether or not a refill follows, so a player who still can't play doesn't
                // reopen the shop on this visit.
                _shopTriedThisVisit = true;
                if (!gm.CanPlay && gm.coins >= Purchaser.RefillPrice && Interactable("RefillButton"))
                {
                    _ledger.RefillsBought++;
                    return "RefillButton";
                }
                return "ShopCloseButton";
            }
            if (Shows("StartLevelDialog"))
            {
                // AfterFrame clears this flag some time after the click, once no ad card is
                // showing.
                if (_lifeAdPending) return null;
                if (gm.CanPlay)
                {
                    int chosen = _world.FindObjectOfType<StartLevel>()?.levelSelected ?? 0;
                    // Takes two steps: the booster is clicked now, and at the next look
                    // BoosterToChoose sees one selected and returns null, which leads to the play
                    // button.
                    if (policy.UseBoosters && _levelsLost.Contains(chosen) && BoosterToChoose() is { } booster) return booster;
                    return "PlayButton";
                }
                return policy.WatchLifeAds ? "StartAdButton" : "CloseStartButton";
            }
            // The wheel goes before the check for lives, since its prizes can include lives.
            if (!_wheelDoneThisVisit && gm.spinsAvailable > 0 && Shows("WheelButton")) return "WheelButton";
            if (!gm.CanPlay)
            {
                // Only opens the shop; the refill itself is chosen at a later step, once the
                // dialog shows.
                if (policy.BuyRefills && !_shopTriedThisVisit && gm.coins >= Purchaser.RefillPrice) return "ShopButton";
                if (!policy.WatchLifeAds) return null;   // waits for a life to come back
            }
            // Once every level is done, the levels are played again in turn (for more stars and coins).
            int levels = GameManager.NumberOfLevels;
            // With 4 levels complete this gives level 5. When all are complete, _replays counts on
            // from level 1 and wraps round: with 20 levels, replay 19 is level 20 and replay 20 is
            // level 1 again.
            int level = gm.levelComplete < levels ? gm.levelComplete + 1 : _replays % levels + 1;
            // Moves on only when the level's button is there to click, so waiting for it doesn't
            // skip a level.
            if (gm.levelComplete >= levels && Shows("Level" + level)) _replays++;
            return Shows("Level" + level) ? "Level" + level : null;
        }

        private string? BoosterToChoose()
        {
            var start = _world.FindObjectOfType<StartLevel>();
            // One booster a level: null when the dialog is gone or something is selected already.
            if (start is null || start.boosterSelected != LevelMap.Boosters.deselected) return null;
            // Bombs are used up before zappers.
            if (_gm!.bombs > 0) return "BombsButton";
            if (_gm.zappers > 0) return "SpellsButton";
            return null;
        }

        /// <summary>
        /// Sends only the press. The next BeforeFrame releases at the same place, and _lastClick
        /// starts the look time.
        /// </summary>
        private void Click(Vector2 at)
        {
            _world.Pointer.MoveTo(at);
            _world.Pointer.Press(at);
            _releasePending = true;
            _lastClick = _world.Time.Time;
        }

        /// <summary>
        /// Books what the frame changed, using the stock BeforeFrame noted. The source is worked
        /// out first, before the flags it rests on are updated further down.
        /// </summary>
        private void AfterFrame(bool firstSitting)
        {
            var gm = _gm ?? GameManager.Of(_world);
            // Without a game manager at the start of the frame there is no stock to compare with,
            // and the whole loaded stock would be booked as income.
            if (gm is null || _gm is null || _scene == SceneNames.Title) return;
            var source = CurrentSource();
            var rules = gm.Pacing;

            // Lives the clock paid this frame, worked out from where it stood before.
            int regen = 0;
            // One life at the due time and one for each full interval since, up to the limit. With
            // an interval of 30 minutes, 65 minutes past due gives 1 + 2 = 3, but from 4 lives
            // with a limit of 5 only 1.
            if (_before.NextLife is { } due && _world.Clock.Now >= due && _before.Lives < rules.LivesComeBackUpTo)
                regen = (int)Math.Min(1 + (_world.Clock.Now - due).Ticks / rules.LifeInterval.Ticks, rules.LivesComeBackUpTo - _before.Lives);
            // Change not explained by the clock. If 3 lives stay 3 while the clock paid 1, this is
            // -1, and on the play scene a lost life is still booked.
            int dLives = gm.lives - _before.Lives - regen;
            _ledger.LivesFrom[Source.Regen] += regen;
            if (dLives > 0) _ledger.LivesFrom[source] += dLives;
            else if (dLives < 0 && _scene == SceneNames.Play) _ledger.LivesLost -= dLives;

            int dCoins = gm.coins - _before.Coins;
            if (dCoins > 0)
            {
                _ledger.CoinsFrom[source] += dCoins;
                // Only level coins count here, so wheel, daily and ad coins don't bring the first
                // refill nearer.
                if (source == Source.Level) _levelCoinsEarned += dCoins;
            }
            else if (dCoins < 0) _ledger.CoinsSpent -= dCoins;
            // Losses count as 0, so only gains add to the prize. If ten lives cost 900 coins, a
            // life is worth 90 and a prize of 2 zappers adds 180.
            if (source is Source.Wheel or Source.WheelAd)
                _ledger.WheelValue += Math.Max(0, dCoins) + CoinsPerLife * (Math.Max(0, dLives) + Math.Max(0, gm.zappers - _before.Zappers) + Math.Max(0, gm.bombs - _before.Bombs));

            // Game time in minutes, counted only on the map, where a player without lives has to
            // wait.
            if (_scene == SceneNames.LevelMap && !gm.CanPlay) _ledger.MinutesWithoutLives += GameHost.FrameTime / 60.0;
            bool out0 = !gm.CanPlay;
            // Counts only the change from having lives to having none, not each frame without
            // them.
            if (out0 && !_outOfLives) _ledger.TimesOutOfLives++;
            _outOfLives = out0;

            if (_scene == SceneNames.Play && _world.FindWithTag("scoreSystem")?.GetComponent<ScoreSystem>() is { } score)
            {
                // The panel stays up for many frames, so the flag lets it count once; the next
                // scene load clears it.
                if (Shows("ResultsPanel") && !_countedThisLevel)
                {
                    _countedThisLevel = true;
                    _ledger.Won++;
                    _winsSoFar++;
                    // Coins were booked above, so those paid in this frame count towards this win.
                    // At 300 coins a win and a price of 900, the result is 3.
                    if (WinsToFirstRefill is null && _levelCoinsEarned >= Purchaser.RefillPrice) WinsToFirstRefill = _winsSoFar;
                }
                else if (Shows("LostResultsPanel") && !_countedThisLevel)
                {
                    _countedThisLevel = true;
                    _ledger.Lost++;
                    // Remembered for the rest of the week: boosters are chosen only for levels in
                    // this set.
                    _levelsLost.Add(score.currentLevel);
                }
            }

            // Each turn of the wheel, and whether an ad paid for it.
            bool turning = FortuneWheelManager.Of(_world) is { IsTurning: true };
            // Acts on the frame the wheel starts. The pending ad passes to this turn and is
            // cleared, so the next turn isn't credited to it.
            if (turning && !_wasTurning)
            {
                _ledger.WheelTurns++;
                _turnIsAd = _adTurnPending;
                _adTurnPending = false;
            }
            _wasTurning = turning;
            // Kept until the dialog closes or another turn starts, so a prize paid after the wheel
            // stops still goes to the ad.
            if (!Shows("WheelDialog")) _turnIsAd = false;
            // An ad that ended without a turn (skipped, not filled) leaves nothing pending.
            if (Shows("AdCard")) _adSeenAt = _world.Time.Time;
            // Gives up on the ad's turn 1 second after the card was last seen and 1.5 seconds
            // after the last click. If no card ever came, the click's time alone decides.
            if (_adTurnPending && !turning && _world.Time.Time - _adSeenAt > 1.0 && _world.Time.Time - _lastClick > 1.5) _adTurnPending = false;
            if (_lifeAdPending && !Shows("AdCard") && _world.Time.Time - _lastClick > 1.5) _lifeAdPending = false;
            // A click's source holds for the frame of its release only; later changes go by what
            // is on screen.
            _releaseSource = null;
        }

        private bool _countedThisLevel, _wasTurning, _turnIsAd;

        private Source? _clickSource, _releaseSource;

        /// <summary>
        /// Names what the player is doing, the surest sign first: the button just released, then
        /// the play scene, then the open dialog or pending ad. What fits none of these goes to
        /// Other.
        /// </summary>
        private Source CurrentSource()
        {
            if (_releaseSource is { } clicked) return clicked;
            if (_scene == SceneNames.Play) return Source.Level;
            if (Shows("WheelDialog")) return _turnIsAd || _adTurnPending ? Source.WheelAd : Source.Wheel;
            if (Shows("DailyRewardDialog")) return Source.Daily;
            if (_lifeAdPending) return Source.LifeAd;
            if (Shows("ShopDialog")) return Source.Refill;
            return Source.Other;
        }
    }

    /// <summary>
    /// Needs at least one value, which Run checks before calling. An even count takes the mean of
    /// the middle two: 5 and 8 give 6.5.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }


    /// <summary>
    /// Returns the fallback when the option is not given, has no value after it or doesn't parse.
    /// The invariant culture reads 0.5 alike on every machine.
    /// </summary>
    private static float FloatOption(string[] args, string name, float fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && float.TryParse(args[i + 1], CultureInfo.InvariantCulture, out float v) ? v : fallback;
    }
}
