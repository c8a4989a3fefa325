/*
 * Checks the rules GameManager keeps for stocks, starting and retrying a level, the unlimited
 * lives period, the loading bar and a save that fails. A typical test sets the manager's public
 * members before the first frame, calls one operation, and looks for the result in the manager, in
 * the scene that is waiting to load, or in the save file. Rules that are applied frame by frame,
 * such as the end of unlimited lives, need world.Step before they show.
 */
using System.Numerics;
using System.Text.Json;
using LevelMap;
using Seesaw.Engine.UI;
using Seesaw.Platform.Analytics;

namespace Coordination.Tests;

public class GameManagerTests
{
    [Fact]
    public void A_fresh_manager_holds_the_starting_stock()
    {
        using var folder = new TempFolder();
        var gm = TestGame.BeforeFirstFrame(new GameStart { Folder = folder.Path }).Gm;
        // The folder is empty and no frame has run, so these are the manager's own defaults. They
        // are not those of the default text record, whose counts are all zero.
        Assert.Equal((3, 2000, 5, 6, 3, 1, -1), (gm.lives, gm.coins, gm.zappers, gm.bombs, gm.spinsAvailable, gm.currentLevel, gm.dayCount));
        Assert.True(gm.isAdsEnabled());
        Assert.True(gm.soundOn);
        Assert.False(gm.isLivesUnlimited());
        Assert.Equal(DateTime.MinValue, gm.unlimitedLivesTimeEnd);
        Assert.Equal((3, 0, Boosters.deselected), (gm.ShowAdEveyNthGame, gm.GameCount, gm.currentBooster));
    }

    /// <summary>
    /// AddCoins is a plain sum: 500 held and -900 added gives -400, neither refused nor stopped at
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(1000, -900, 100)]
    [InlineData(500, -900, -400)]
    [InlineData(0, 250, 250)]
    public void Coins_have_no_bounds(int held, int added, int expected)
    {
        using var folder = new TempFolder();
        var gm = TestGame.BeforeFirstFrame(new GameStart { Folder = folder.Path }).Gm;
        gm.coins = held;
        gm.AddCoins(added);
        Assert.Equal(expected, gm.coins);
        Assert.Equal(expected, gm.currentCoins);
        Assert.False(File.Exists(folder.File("savegame.dat"))); // the operations never save
    }

    /// <summary>
    /// A row holds the booster chosen, the zappers and bombs held, both stocks after the start, and
    /// the booster the level is played with. The spells booster is paid for in zappers: 5 held
    /// leaves 4, while the bombs stay at 6.
    /// </summary>
    [Theory]
    [InlineData(Boosters.spells, 5, 6, 4, 6, Boosters.spells)]
    [InlineData(Boosters.bombs, 5, 6, 5, 5, Boosters.bombs)]
    [InlineData(Boosters.deselected, 5, 6, 5, 6, Boosters.deselected)]
    [InlineData(Boosters.spells, 0, 6, 0, 6, Boosters.deselected)] // a stock never goes below zero: no booster to take, none in the level
    [InlineData(Boosters.bombs, 5, 0, 5, 0, Boosters.deselected)]
    public void StartGame_takes_and_saves_the_chosen_booster_logs_the_level_and_loads_Play(Boosters booster, int zappersHeld, int bombsHeld, int zappers, int bombs, Boosters played)
    {
        using var folder = new TempFolder();
        var game = TestGame.BeforeFirstFrame(new GameStart { Folder = folder.Path });
        var (world, gm) = (game.World, game.Gm);
        (gm.zappers, gm.bombs) = (zappersHeld, bombsHeld);
        gm.currentBooster = booster;
        gm.currentLevel = 7;
        // Set first, so that the check below sees StartGame clear it.
        gm.isLevelMap = true;

        gm.StartGame();

        Assert.Equal((zappers, bombs), (gm.zappers, gm.bombs));
        Assert.Equal(played, gm.currentBooster);
        Assert.False(gm.isLevelMap);
        // No frame has run since the call, so Play is only asked for and not yet the active scene.
        Assert.Equal("Play", world.Scenes.PendingScene);
        // Spent and saved as the level starts: a quit during the level cannot hand the booster back.
        var saved = TestGame.ReadFile(folder.File("savegame.dat"));
        Assert.Equal((zappers.ToString(), bombs.ToString()), (saved._zappers, saved._bombs));
        // Single also checks that one start writes exactly one event. The file holds one JSON
        // object to a line, so the line parses by itself.
        var line = File.ReadAllLines(Path.Combine(folder.Path, JsonLinesAnalytics.DefaultFileName)).Single();
        using var json = JsonDocument.Parse(line);
        Assert.Equal("level_start", json.RootElement.GetProperty("event").GetString());
        Assert.Equal(7, json.RootElement.GetProperty("params").GetProperty("level").GetInt64());
    }

    /// <summary>A retry is a level started again: its booster is spent again, and saved, or the retry plays without one.</summary>
    [Theory]
    [InlineData(Boosters.bombs, 2, 1, Boosters.bombs)]
    [InlineData(Boosters.bombs, 0, 0, Boosters.deselected)]   // none left: the retry shows no booster chosen
    [InlineData(Boosters.deselected, 2, 2, Boosters.deselected)]
    public void A_retry_spends_the_booster_again_or_plays_without_one(Boosters chosen, int bombsHeld, int bombsAfter, Boosters played)
    {
        using var folder = new TempFolder();
        var game = TestGame.BeforeFirstFrame(new GameStart { Folder = folder.Path });
        var (world, gm) = (game.World, game.Gm);
        (gm.bombs, gm.currentBooster, gm.retryLevel, gm.lives) = (bombsHeld, chosen, true, 1);

        // With retryLevel set, this one call spends the booster, saves and asks for Play, as a
        // first start does. Two bombs held leaves one, while none held stays at 0 and the choice
        // falls back to deselected.
        gm.LoadNextLevel();

        Assert.Equal((bombsAfter, played, "Play"), (gm.bombs, gm.currentBooster, world.Scenes.PendingScene));
        Assert.Equal(bombsAfter.ToString(), TestGame.ReadFile(folder.File("savegame.dat"))._bombs);
    }

    [Fact]
    public void LoadAdScreen_leaves_the_map()
    {
        using var folder = new TempFolder();
        var game = TestGame.BeforeFirstFrame(new GameStart { Folder = folder.Path });
        var (world, gm) = (game.World, game.Gm);
        gm.isLevelMap = true;
        gm.LoadAdScreen();
        Assert.Equal("AfterGameAd", world.Scenes.PendingScene);
        Assert.False(gm.isLevelMap);
    }

    [Fact]
    public void A_running_period_is_extended_from_its_end()
    {
        using var folder = new TempFolder();
        var game = TestGame.BeforeFirstFrame(new GameStart { Folder = folder.Path });
        var (world, gm) = (game.World, game.Gm);
        var first = world.Clock.Now;
        gm.SetUnlimitedLives(2);
        Assert.Equal(first.AddHours(2), gm.unlimitedLivesTimeEnd);
        // Moves the clock on between the two grants. Counting the second from the present would
        // end it a little after first + 4 hours, whereas counting from the stored end gives 2 + 4
        // = 6 hours exactly.
        world.Step(60);
        gm.SetUnlimitedLives(4);
        Assert.Equal(first.AddHours(6), gm.unlimitedLivesTimeEnd);
        Assert.True(gm.isLivesUnlimited());
    }

    [Fact]
    public void An_expired_period_ends_on_the_first_map_frame_and_saves_once()
    {
        using var folder = new TempFolder();
        var game = TestGame.AtTitle(new GameStart { Folder = folder.Path });
        var (world, gm) = (game.World, game.Gm);
        // Later counts are compared with this one, so the title's save does not get mixed up with
        // the one under test.
        int saves = gm.SavesAsked;   // the title's own, of a new player's record
        gm.SetUnlimitedLives(1);
        // Two hours on is an hour past the end of the one-hour period.
        world.Clock.Set(world.Clock.Now.AddHours(2));

        world.Step(3); // in a level: the period stays on past its end
        Assert.True(gm.isLivesUnlimited());
        Assert.Equal(saves, gm.SavesAsked);

        gm.isLevelMap = true;
        // Three frames but one more save: the first frame ends the period, and the next two must
        // find nothing left to end.
        world.Step(3);
        Assert.False(gm.isLivesUnlimited());
        Assert.Equal(saves + 1, gm.SavesAsked);
        Assert.Equal("False", TestGame.ReadFile(folder.File("savegame.dat"))._unlimitedLivesEnabled);
    }

    [Fact]
    public void The_loading_bar_shows_the_progress_as_its_width()
    {
        using var folder = new TempFolder();
        var game = TestGame.BeforeFirstFrame(new GameStart { Folder = folder.Path });
        var (world, gm) = (game.World, game.Gm);
        var bar = world.CreateObject("Bar").AddComponent<Image>();
        gm.slider = bar;
        // The value is a percentage: 75 becomes a horizontal scale of 0.75, and the height stays
        // at 1.
        gm.setSlider(75);
        world.Step();
        Assert.Equal(new Vector3(0.75f, 1, 0), bar.sceneObject.LocalScale);

        world.Destroy(bar.sceneObject); // gone with its scene: the manager leaves it alone
        gm.setSlider(100);
        world.Step();
        Assert.DoesNotContain(world.Log.Lines, l => l.Level == Seesaw.Engine.Services.LogLevel.Error);
    }

    [Fact]
    public void A_failed_save_is_logged_and_play_goes_on()
    {
        using var folder = new TempFolder();
        var game = TestGame.BeforeFirstFrame(new GameStart { Folder = folder.Path });
        var (world, gm) = (game.World, game.Gm);
        Directory.CreateDirectory(folder.File("savegame.dat")); // a folder where the file should go
        // Save has to swallow the failure itself, since an exception coming out of it would end
        // the test here, before the log is checked.
        gm.Save();
        Assert.Contains(world.Log.Lines, l => l.Level == Seesaw.Engine.Services.LogLevel.Error && l.Text.StartsWith("Saving failed"));
    }
}
