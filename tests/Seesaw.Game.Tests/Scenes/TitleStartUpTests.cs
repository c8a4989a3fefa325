/*
 * Drives the game from the title to the map through named buttons, and checks the log, the scene,
 * the manager and the save file after each stage. Each test has its own temporary folder; one that
 * needs earlier progress writes savegame.dat before TestGame.AtTitle builds the world, because the
 * title reads the file as it starts. A click on Start does its loading work at once, but the map
 * replaces the title only on a later Step, so the place of each Step among the checks matters.
 */
using System.Text.Json;
using Coordination;
using Seesaw.Engine.Automation;
using Seesaw.Engine.Core;
using Seesaw.Engine.Services;
using Seesaw.Engine.UI;

namespace Scenes.Tests;

public class TitleStartUpTests
{
    /// <summary>
    /// The bar's horizontal scale is the loaded share: 0 before Start, 0.25 while the sign-in is
    /// unanswered, 1 when loading is done.
    /// </summary>
    private static float BarWidth(World world) => world.Find("LoadingBar")!.LocalScale.X;

    private static string Scene(World world) => world.Scenes.ActiveScene!.Name;

    /// <summary>
    /// Compares the whole log with the exact list, so a missing, repeated or reordered step fails.
    /// Call it after a single press of Start; a second load in the same world would add lines.
    /// </summary>
    private static void AssertLoadingTrace(World world)
    {
        var progress = world.Log.Lines.Select(l => l.Text).Where(t => t.StartsWith("Loading ")).ToList();
        Assert.Equal(["Loading 25%", "Loading 75%", "Loading 100%"], progress);
    }

    [Fact]
    public void First_launch_saves_the_defaults_then_Start_loads_them_and_opens_the_map()
    {
        using var folder = new TempFolder();

        // Title start: no file, so the defaults are written with the switch off.
        var world = TestGame.AtTitle(new GameStart { Folder = folder.Path }).World;
        var file = TestGame.ReadFile(folder.File("savegame.dat"));
        // The save record keeps its values as strings, hence "3" and "False" here and numbers on
        // the manager later.
        Assert.Equal(("3", "2000", "-1", "False"), (file._lives, file._coins, file._dayCount, file._cloudToggleOn));
        Assert.False(world.Find("CloudSaveToggle")!.GetComponent<ToggleButton>()!.currentSetting);
        Assert.Equal("Cloud save: Off", world.Find("CloudSaveToggleText")!.GetComponent<Label>()!.Text);
        Assert.Equal(0f, BarWidth(world));

        // Start: 25, 75, 100 within the click; the full bar is drawn once on the title.
        world.Click("StartButton");
        AssertLoadingTrace(world);
        // The second line carries the clock's time, so the expected text is built here, before the
        // next Step can move the clock.
        Assert.Equal(["Loading 75%", "Should be loading! " + string.Format("{0}", world.Clock.Now), "Should be calling gamedata", "IsDataAvailable", "There should be 2000 coins", "Loading 100%", "DataFromServerLoaded success"],
            TestGame.LinesFrom(world, "Loading 75%").Take(7));
        Assert.Equal(1f, BarWidth(world));
        Assert.Equal("Title", Scene(world));

        // One frame later: the map.
        world.Step();
        Assert.Equal("Level", Scene(world));
        var gm = TestGame.ControllerOf(world);
        Assert.True(gm.isLevelMap);
        Assert.Equal(100, gm.sliderValue);
        world.Step();
        Assert.NotNull(world.Find("Level1"));
        var map = world.FindObjectOfType<LevelMap.InitLevelMap>()!;
        Assert.Equal(("3", "2000"), (map.LivesText!.Text, map.CoinsText!.Text));
        Assert.DoesNotContain(world.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Later_launch_shows_the_stored_switch_and_applies_the_saved_progress()
    {
        using var folder = new TempFolder();
        var saved = new GameDataStringValues(TestGame.Now)
        {
            _levelComplete = "3", _coins = "1234", _lives = "2", _zappers = "1", _bombs = "0", _spinsAvailable = "4",
            _dayCount = "5", _cloudToggleOn = "False",
        };
        TestGame.WriteFile(folder.File("savegame.dat"), saved);

        var world = TestGame.AtTitle(new GameStart { Folder = folder.Path }).World;
        Assert.True(world.Log.Contains("Toggle state: False"));
        // A save file already exists, so reaching the title asks for no save, unlike the first
        // launch, which writes the defaults.
        Assert.Equal(0, TestGame.ControllerOf(world).SavesAsked);

        world.Click("StartButton");
        AssertLoadingTrace(world);
        Assert.True(world.Log.Contains("There should be 1234 coins"));
        world.Step(2);

        Assert.Equal("Level", Scene(world));
        var gm = TestGame.ControllerOf(world);
        // Each stored string must arrive in its own field. Nearly all the values differ, so two
        // swapped fields would show up here.
        Assert.Equal((3, 1234, 2, 1, 0, 4, 5), (gm.levelComplete, gm.coins, gm.lives, gm.zappers, gm.bombs, gm.spinsAvailable, gm.dayCount));
        Assert.Equal(["2", "1234", "2"], new[] { "LivesText", "CoinsText", "Lives2Text" }.Select(n => world.Find(n)!.GetComponent<Label>()!.Text));
        // Three completed levels open those three and the next one, so 3 gives Level1 to Level4.
        // Selectors that have a gameCompletedController are filtered out, as they do not stand for
        // a level to play.
        Assert.Equal(["Level1", "Level2", "Level3", "Level4"],
            world.FindObjectsOfType<LevelMap.LevelSelector>().Where(l => l.Interactable && l.gameCompletedController is null).Select(l => l.sceneObject.Name));
    }

    [Fact]
    public void The_switch_flips_per_click_and_Start_commits_it_to_the_file()
    {
        using var folder = new TempFolder();
        var world = TestGame.AtTitle(new GameStart { Folder = folder.Path }).World;
        var toggle = world.Find("CloudSaveToggle")!;
        // Taken before the first click, as the reference for both later colour checks.
        var colourOff = toggle.GetComponent<Image>()!.Color;

        world.Click("CloudSaveToggle");
        Assert.True(toggle.GetComponent<ToggleButton>()!.currentSetting);
        Assert.Equal("Cloud save: On", world.Find("CloudSaveToggleText")!.GetComponent<Label>()!.Text);
        Assert.NotEqual(colourOff, toggle.GetComponent<Image>()!.Color);
        Assert.Equal("False", TestGame.ReadFile(folder.File("savegame.dat"))._cloudToggleOn); // not yet committed

        world.Click("CloudSaveToggle");
        Assert.False(toggle.GetComponent<ToggleButton>()!.currentSetting);
        Assert.Equal(colourOff, toggle.GetComponent<Image>()!.Color);

        // The third click leaves the switch on, the opposite of what the file holds, so the "True"
        // read below can only come from Start. No Step is needed: the file is written within the
        // click.
        world.Click("CloudSaveToggle");
        world.Click("StartButton");
        Assert.Equal("True", TestGame.ReadFile(folder.File("savegame.dat"))._cloudToggleOn);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: one level short gives no message, the full
    /// number gives it.
    /// </summary>
    [Theory]
    [InlineData(GameManager.NumberOfLevels - 1, false)]
    [InlineData(GameManager.NumberOfLevels, true)]
    public void The_trophy_says_so_once_every_level_is_complete(int completed, bool allDone)
    {
        using var folder = new TempFolder();
        // The switch is stored as off so that Start goes straight to the map without opening the
        // sign-in dialog.
        TestGame.WriteFile(folder.File("savegame.dat"), new GameDataStringValues(TestGame.Now) { _levelComplete = completed.ToString(), _cloudToggleOn = "False" });
        var world = TestGame.AtTitle(new GameStart { Folder = folder.Path }).World;
        world.Click("StartButton");
        world.Step(2);
        Assert.Equal("Level", Scene(world));
        world.Click("Trophy");
        Assert.Equal(allDone, world.Find("GameCompleteMessage") is not null);
    }

    [Fact]
    public void With_the_switch_on_a_declined_sign_in_offers_retry_and_play_offline()
    {
        using var folder = new TempFolder();
        // Two lives instead of the default three make it visible whether the failed sign-in, and
        // later the offline start, keep the player's own record.
        TestGame.WriteFile(folder.File("savegame.dat"), new GameDataStringValues(TestGame.Now) { _lives = "2", _cloudToggleOn = "True" });
        var world = TestGame.AtTitle(new GameStart { Folder = folder.Path }).World;
        Assert.True(world.Find("CloudSaveToggle")!.GetComponent<ToggleButton>()!.currentSetting);
        Assert.True(world.Log.Contains("Toggle state: True"));
        Assert.Null(world.Find("RetryButton"));

        world.Click("StartButton");
        world.Step();
        Assert.NotNull(world.Find("SignInDialog"));
        world.Click("SignInCancelButton");
        StepUntilActive(world, "RetryButton");

        Assert.Equal("Title", Scene(world));
        // Loading stopped after its first step, "Loading 25%", and the bar stays there while the
        // player chooses.
        Assert.Equal(0.25f, BarWidth(world));
        Assert.StartsWith("Signing in to cloud save did not work.", world.Find("TitleStatus")!.GetComponent<Label>()!.Text);
        Assert.Contains(world.Log.Lines, l => l.Level == LogLevel.Error && l.Text == "Usermanager: Failed to sign into Vantor Services");
        Assert.NotNull(world.Find("RetryButton"));
        var file = TestGame.ReadFile(folder.File("savegame.dat"));
        // A declined sign-in must not touch the file: the switch stays on and the lives stay at 2
        // until the player picks Play offline.
        Assert.Equal(("True", "2"), (file._cloudToggleOn, file._lives));

        // Retry asks again (Space presses it, as it pressed Start); declining again leaves the same choice.
        world.Keyboard.Press(Seesaw.Engine.Input.Key.Space);
        // The key has to be down during a Step to be seen, so each key press here is Press, Step,
        // Release.
        world.Step();
        world.Keyboard.Release(Seesaw.Engine.Input.Key.Space);
        world.Step(3);   // the key's click goes through the pointer, as the mouse's would
        // The choice is taken away while the sign-in is asked again, which also lets the wait
        // below see the buttons come back rather than find the old ones.
        Assert.Null(world.Find("RetryButton"));
        world.Keyboard.Press(Seesaw.Engine.Input.Key.Escape);   // Escape declines, as "Not now" does
        world.Step();
        world.Keyboard.Release(Seesaw.Engine.Input.Key.Escape);
        world.Step(3);
        StepUntilActive(world, "PlayOfflineButton");
        Assert.Null(world.Find(TitleScene.QuitDialogName));   // the key went to the dialog, not to the title's quit question

        // Play offline switches cloud save off and goes on with the local record.
        world.Click("PlayOfflineButton");
        world.Step(5);
        Assert.Equal("Level", Scene(world));
        Assert.Equal(2, TestGame.ControllerOf(world).lives);
        Assert.Equal("False", TestGame.ReadFile(folder.File("savegame.dat"))._cloudToggleOn);
        // The toggle may have gone with the title. The pattern then gives false and the check
        // passes; it fails only for a toggle that is found and still on.
        Assert.False(world.Find("CloudSaveToggle") is { } t && t.GetComponent<ToggleButton>()!.currentSetting);
    }

    // The sign-in answers from a worker thread; its answer shows on a frame after it arrives.
    private static void StepUntilActive(World world, string name)
    {
        // The limit is real time, not a number of frames, because the worker thread does not run
        // on the world's clock. Without it a missing answer would hang the test run.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (world.Find(name) is null)
        {
            Assert.True(DateTime.UtcNow < deadline, name + " did not appear");
            world.Step();
            // Gives the worker thread time to answer instead of spinning through frames.
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_second_press_on_the_started_manager_is_ignored()
    {
        using var folder = new TempFolder();
        var world = TestGame.AtTitle(new GameStart { Folder = folder.Path }).World;
        var start = world.Find("StartButton")!.GetComponent<Button>()!;
        var gm = TestGame.ControllerOf(world);

        world.Click("StartButton");
        // Invokes the handler directly, with no Step after the click, so the title and its button
        // are still there for the second press.
        start.OnClick.Invoke(); // a double click lands before the map replaces the title

        Assert.False(gm.sceneObject.IsDestroyed);
        // One line in the log shows that the second press did not begin another load; the manager
        // must also survive it and reach the map.
        Assert.Equal(1, world.Log.Count("Loading 25%"));
        Assert.Equal(100, gm.sliderValue);
        world.Step();
        Assert.Equal("Level", Scene(world));
        Assert.Same(gm, TestGame.ControllerOf(world));
    }

    [Fact]
    public void A_second_copy_of_the_title_manager_destroys_itself_and_the_kept_one_survives_loads()
    {
        using var folder = new TempFolder();
        var world = TestGame.AtTitle(new GameStart { Folder = folder.Path }).World;
        var kept = TestGame.ControllerOf(world);
        world.Click("StartButton");
        world.Step();

        // A marker unlike the default of 2000 coins: finding 777 at the end shows that the kept
        // manager's progress was not replaced along the way.
        kept.coins = 777;
        world.Scenes.LoadScene("Title"); // the title again: a second controller object with its own manager
        world.Step(2);
        var copies = world.FindObjectsOfType<GameManager>().ToList();
        // Loading the title does not remove the copy by itself; both managers live until Start is
        // pressed.
        Assert.Equal(2, copies.Count);
        var second = copies.Single(m => m != kept);

        world.Click("StartButton");
        Assert.True(second.IsDestroyed);
        Assert.Same(kept, GameManager.Of(world));

        world.Scenes.LoadScene("Level");
        world.Step();
        world.Scenes.LoadScene("Title");
        world.Step();
        world.Scenes.LoadScene("Level");
        world.Step();
        Assert.False(kept.IsDestroyed);
        Assert.Equal(777, kept.coins);
        // Checked on the map and not on the title, since the title brings a manager of its own and
        // Single would then find two.
        Assert.Same(kept, world.FindObjectsOfType<GameManager>().Single());
    }

    [Fact]
    public void A_level_button_sets_the_level_and_starts_it()
    {
        using var folder = new TempFolder();
        // One completed level is the least that opens Level2, the button clicked below.
        TestGame.WriteFile(folder.File("savegame.dat"), new GameDataStringValues(TestGame.Now) { _levelComplete = "1", _lives = "3" });
        var world = TestGame.AtTitle(new GameStart { Folder = folder.Path }).World;
        world.Click("StartButton");
        world.Step(2);

        // The level button only chooses the level; PlayButton then starts it.
        world.Click("Level2");
        world.Click("PlayButton");

        var gm = TestGame.ControllerOf(world);
        Assert.Equal(2, gm.currentLevel);
        Assert.False(gm.isLevelMap);
        // No Step comes before this check: the level scene is active when Click returns, whereas
        // Start leaves the title active until the next Step.
        Assert.Equal("Play", world.Scenes.ActiveScene!.Name); // the level scene is in the build now
        Assert.Contains("\"level\":2", File.ReadAllText(Path.Combine(folder.Path, "analytics.jsonl")));
    }

    [Fact]
    public void The_map_offers_no_more_levels_than_the_game_has()
    {
        using var folder = new TempFolder();
        // A count far beyond the last level must not create further buttons: the last real one
        // exists and the one after it does not.
        TestGame.WriteFile(folder.File("savegame.dat"), new GameDataStringValues(TestGame.Now) { _levelComplete = "99" });
        var world = TestGame.AtTitle(new GameStart { Folder = folder.Path }).World;
        world.Click("StartButton");
        world.Step();
        Assert.NotNull(world.Find("Level" + GameManager.NumberOfLevels));
        Assert.Null(world.Find("Level" + (GameManager.NumberOfLevels + 1)));
    }

    [Fact]
    public void Quit_ends_the_program()
    {
        using var folder = new TempFolder();
        var world = TestGame.AtTitle(new GameStart { Folder = folder.Path }).World;
        world.Click("QuitButton");
        Assert.True(world.QuitRequested);
    }

    [Fact]
    public void Dump_holds_the_player_and_the_run()
    {
        using var folder = new TempFolder();
        var world = TestGame.AtTitle(new GameStart { Folder = folder.Path }).World;
        world.Click("StartButton");
        world.Step();
        var path = folder.File("dump.json");
        ScriptRunner.WriteDump(world, path);

        using var json = JsonDocument.Parse(File.ReadAllText(path));
        var root = json.RootElement;
        Assert.Equal("Level", root.GetProperty("scene").GetString());
        var player = root.GetProperty("player");
        // The exact count makes this test fail when a player value is added to or dropped from the
        // dump, so change the number together with the dump.
        Assert.Equal(16, player.EnumerateObject().Count());
        Assert.Equal(3, player.GetProperty("lives").GetInt32());
        Assert.Equal(2000, player.GetProperty("coins").GetInt32());
        // This is the default DateTime, which a new player's record still holds.
        Assert.Equal("0001-01-01T00:00:00", player.GetProperty("lastOpened").GetString());
        Assert.True(player.GetProperty("soundOn").GetBoolean());
        var run = root.GetProperty("run");
        Assert.Equal(1, run.GetProperty("currentLevel").GetInt32());
        Assert.Equal("deselected", run.GetProperty("currentBooster").GetString());
        Assert.True(run.GetProperty("isLevelMap").GetBoolean());
        Assert.Equal(100, run.GetProperty("sliderValue").GetInt32());
        Assert.Equal(0, run.GetProperty("GameCount").GetInt32());
    }
}
