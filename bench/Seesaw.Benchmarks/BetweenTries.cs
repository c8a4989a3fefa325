using System.Globalization;
using System.Numerics;
using Coordination;
using Game;
using Game.Autoplay;
using LevelMap;
using Scenes;
using Seesaw.Engine.Automation;
using Seesaw.Engine.Core;
using Seesaw.Engine.Hosting;
using Seesaw.Engine.UI;

namespace Seesaw.Benchmarks;

/// <summary>
/// What the game itself takes between two tries of a level (<c>dotnet run -c Release -- between</c>):
/// the whole game runs headless from the title, the person-like player plays the levels in order,
/// and every button on the way (the won or lost panel, the after-game screen, the map's level
/// button, the start dialog's Play) is pressed on the first frame it can be, so the time counted
/// is the panels', the scene loads' and the dialogs' own, with no look of the player's in it.
/// A try ends when its panel's button shows (as the levels benchmark counts a try) and the next
/// one starts on the level scene's first frame. Time an ad shows is left out and counted apart,
/// and lives are topped up before each level (the estimate leaves lives running out aside).
/// </summary>
public static class BetweenTries
{
    /// <summary>Game seconds of one level after which the player gives it up (pause, then the map).</summary>
    private const double GiveUpSeconds = 600;

    public static void Run(string[] args)
    {
        int seeds = BenchGame.IntOption(args, "--seeds", 4);
        int levels = BenchGame.IntOption(args, "--levels", GameManager.NumberOfLevels);
        var results = new (List<double> AfterWin, List<double> AfterLoss, double AdSeconds)[seeds];
        Parallel.For(0, seeds, i => results[i] = PlaySeed(i + 1, levels));

        var afterWin = results.SelectMany(r => r.AfterWin).ToList();
        var afterLoss = results.SelectMany(r => r.AfterLoss).ToList();
        Console.WriteLine($"the person-like player through levels 1-{levels}, {seeds} seeds, every button pressed as soon as it takes a press");
        Print("after a win (panel, after-game screen, map, start dialog)", afterWin);
        Print("after a loss (panel, Try again, start dialog)", afterLoss);
        var all = afterWin.Concat(afterLoss).ToList();
        Print("every try", all);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  ads shown between tries, counted apart: {results.Sum(r => r.AdSeconds):0.0} s in all"));
    }

    private static void Print(string what, List<double> seconds)
    {
        if (seconds.Count == 0) { Console.WriteLine($"  {what}: none"); return; }
        var sorted = seconds.Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what}: {sorted.Length} tries, mean {sorted.Average():0.00} s, median {sorted[sorted.Length / 2]:0.00} s, {sorted[0]:0.00}-{sorted[^1]:0.00} s"));
    }

    private static (List<double>, List<double>, double) PlaySeed(int seed, int levels)
    {
        string folder = Path.Combine(Path.GetTempPath(), "seesaw-between-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var world = SeesawGame.CreateWorld(new SeesawWorldOptions { DataFolder = folder, Seed = seed, Now = EconomyWeek.FirstMonday.AddHours(9) });
            world.Log.Capacity = 256;
            var walker = new Walker(world, new PersonLikePlayer(seed), levels);
            while (!walker.Done && world.Time.Time < levels * GiveUpSeconds * 3)
            {
                walker.BeforeFrame();
                world.StepFrame(GameHost.FrameTime);
                walker.AfterFrame();
            }
            GameManager.Of(world)?.dm.FlushLocalSave(TimeSpan.FromSeconds(10));
            return (walker.AfterWin, walker.AfterLoss, walker.AdSeconds);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private sealed class Walker(World world, IFrameDriver levelPlayer, int levels)
    {
        public readonly List<double> AfterWin = [], AfterLoss = [];
        public double AdSeconds;
        public bool Done => (GameManager.Of(world)?.levelComplete ?? 0) >= levels && _triedEnded is null;

        private long _sceneLoad = -1;
        private string? _scene;
        private double _sceneStart;
        private bool _releasePending, _pressedEscape;
        private double? _triedEnded;   // when the last try's panel showed, until the next try starts
        private bool _lastWon;
        private double _adInGap;   // seconds of the gap an ad showed, left out of it

        private static readonly bool Trace = Environment.GetEnvironmentVariable("SEESAW_BETWEEN_TRACE") == "1";

        private bool Shows(string name) => world.Find(name) is not null;

        private bool Ready(string name) =>
            world.Find(name) is { } o && (o.GetComponent<Button>() is not { } b || b.Interactable);

        public void BeforeFrame()
        {
            if (world.Scenes.LoadCount != _sceneLoad)
            {
                _sceneLoad = world.Scenes.LoadCount;
                _scene = world.Scenes.ActiveScene?.Name;
                _sceneStart = world.Time.Time;
                if (Trace) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{world.Time.Time:0.00} scene {_scene}"));
                if (_scene == SceneNames.Play && _triedEnded is { } ended)
                {
                    (_lastWon ? AfterWin : AfterLoss).Add(world.Time.Time - ended - _adInGap);
                    _triedEnded = null;
                }
            }
            if (_releasePending)
            {
                world.Pointer.Release(world.Pointer.Position);
                _releasePending = false;
                return;
            }
            if (_scene == SceneNames.Play && _triedEnded is null)
            {
                if (world.Time.Time - _sceneStart > GiveUpSeconds)
                {
                    // Stuck: pause and leave for the map; this try is not counted.
                    if (!world.IsPaused) { world.Keyboard.Press(Seesaw.Engine.Input.Key.Escape); _pressedEscape = true; return; }
                    if (_pressedEscape) { world.Keyboard.Release(Seesaw.Engine.Input.Key.Escape); _pressedEscape = false; return; }
                    if (ScriptRunner.CentreOf(world, PauseControl.MapButtonName) is { } map) Click(map);
                    return;
                }
                if (BenchGame.SliderTutorialPoint(world) is { } tutorial)
                {
                    Click(tutorial);
                    return;
                }
                levelPlayer.BeforeFrame(world);
                return;
            }
            if (Shows("AdCard")) return;
            var gm = GameManager.Of(world);
            if (gm is not null && gm.lives < 5) gm.lives = 5;
            string? next = _scene switch
            {
                SceneNames.Title => "StartButton",
                SceneNames.AfterGameAd => "ContinueButton",
                SceneNames.Play => Shows("TryAgainButton") ? "TryAgainButton" : Shows("LostMapButton") ? "LostMapButton" : "ResultsExitButton",
                SceneNames.LevelMap => MapStep(gm),
                _ => null,
            };
            if (next is not null && Ready(next) && ScriptRunner.CentreOf(world, next) is { } at)
            {
                if (Trace) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{world.Time.Time:0.00} click {next}"));
                Click(at);
            }
        }

        public void AfterFrame()
        {
            if (Shows("AdCard"))
            {
                AdSeconds += GameHost.FrameTime;
                if (_triedEnded is not null) _adInGap += GameHost.FrameTime;
            }
            if (_scene != SceneNames.Play || _triedEnded is not null) return;
            bool won = Shows("ResultsExitButton"), lost = Shows("TryAgainButton") || Shows("LostMapButton");
            if (won || lost)
            {
                _triedEnded = world.Time.Time;
                _adInGap = 0;
                _lastWon = won;
                if (Trace) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{world.Time.Time:0.00} try ends, {(won ? "won" : "lost")}"));
            }
        }

        private string? MapStep(GameManager? gm)
        {
            if (gm is null || Shows("RewardPopup") || Shows("WheelRewardPopup")) return null;
            if (Shows("LevelSelectorTutorialButton")) return "LevelSelectorTutorialButton";
            if (Ready("ClaimButton")) return "ClaimButton";
            if (Shows("LivesFullDialog")) return "LivesFullCloseButton";
            if (Shows("StartLevelDialog")) return "PlayButton";
            int level = Math.Min(gm.levelComplete + 1, levels);
            return Shows("Level" + level) ? "Level" + level : null;
        }

        private void Click(Vector2 at)
        {
            world.Pointer.MoveTo(at);
            world.Pointer.Press(at);
            _releasePending = true;
        }
    }

}
