using Coordination;
using Seesaw.Engine.Services;
using Seesaw.Engine.UI;
using Seesaw.Testing;

namespace Scenes.Tests;

/// <summary>
/// A full disk never ends the game: play goes on, the player is told what failed for as long as it
/// fails, quitting says how many saves were lost, and saving resumes when there is room.
/// </summary>
public class FullDiskTests
{
    [SmallDiskTheory]
    [InlineData(false)]
    [InlineData(true)] // as the program saves: the disk work on a worker thread
    public void Play_goes_on_the_player_is_told_what_failed_and_saving_resumes_when_space_returns(bool backgroundSaves)
    {
        using var disk = new SmallDisk(64);
        var file = Path.Combine(disk.Path, "savegame.dat");
        // Lives full, so that no life on its way makes a save of its own at the map's start.
        var progress = new GameDataStringValues(TestGame.Now) { _coins = "55", _lives = "5" };
        TestGame.WriteFile(file, progress);
        TestGame.WriteFile(file + ".previous", progress);
        var world = TestGame.AtTitle(new GameStart { Folder = disk.Path, BackgroundSaves = backgroundSaves }).World;
        var saved = File.ReadAllBytes(file);
        List<string> Errors() => [.. world.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text)];

        disk.Fill(); // Start stores the cloud-save switch: the first write that fails, with its own line
        world.Click("StartButton");
        world.Step();
        var gm = TestGame.ControllerOf(world);
        Landed(gm);
        Assert.Equal("Level", world.Scenes.ActiveScene!.Name);
        Assert.Equal(55, gm.coins);
        var switchLine = Assert.Single(Errors());
        Assert.StartsWith("The cloud-save switch could not be stored in the save file: ", switchLine);
        Assert.NotNull(world.Find("SaveProblemNotice")); // still shown on the map that follows the title

        // The progress saves that fail then have a line of their own, once for the spell.
        gm.coins = 56;
        gm.Save();
        gm.coins = 57;
        gm.Save();
        world.Step();
        Landed(gm);
        Assert.True(gm.IsSaveFailing);
        var notice = world.Find("SaveProblemNotice")!.GetComponent<Label>()!;
        Assert.StartsWith("Saving failed: the disk is full.", notice.Text);
        Assert.Equal(2, Errors().Count);
        Assert.Matches(@"^Saving failed: the disk is full \(.*No space left on device.*\)$", Errors()[1]);
        Assert.Equal(saved, File.ReadAllBytes(file));
        Assert.Equal(saved, File.ReadAllBytes(file + ".previous"));
        Assert.Equal(["filler", "savegame.dat", "savegame.dat.previous"], Directory.GetFiles(disk.Path).Select(Path.GetFileName).Order());

        // The tries go on quietly, and the notice stays while they fail.
        world.Step(60 * 20);
        Landed(gm);
        Assert.NotNull(world.Find("SaveProblemNotice"));
        Assert.Equal(2, Errors().Count);
        Assert.Equal(2, gm.SavesNotStored);
        gm.ReportUnsavedAtExit();
        Assert.Matches(@"^Saving failed: the disk is full \(.*\)\. 2 saves of this run were lost; the save file keeps the last progress that was stored\.$", Errors()[^1]);

        disk.Free();
        world.Step(60 * 6);
        Landed(gm);
        Assert.False(gm.IsSaveFailing);
        Assert.Null(world.Find("SaveProblemNotice"));
        Assert.Equal("57", TestGame.ReadFile(file)._coins);
        Assert.Equal("57", TestGame.ReadFile(file + ".previous")._coins);
        Assert.Contains("Saving works again: the progress is stored", world.Log.Lines.Select(l => l.Text));
        int errors = Errors().Count;
        gm.ReportUnsavedAtExit(); // nothing lost, nothing said
        Assert.Equal(errors, Errors().Count);
    }

    // Headless frames outrun the disk: wait for the write under way, as quitting does.
    private static void Landed(GameManager gm) => Assert.True(gm.dm.FlushLocalSave(TimeSpan.FromSeconds(30)));
}
