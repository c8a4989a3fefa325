using Coordination;
using Seesaw.Engine.Services;
using Seesaw.Engine.UI;
using Seesaw.Testing;

namespace Scenes.Tests;

/// <summary>A full disk never ends the game: play goes on, the player is told once, and saving resumes when there is room.</summary>
public class FullDiskTests
{
    [SmallDiskTheory]
    [InlineData(false)]
    [InlineData(true)] // as the program saves: the disk work on a worker thread
    public void Play_goes_on_the_player_is_told_once_and_saving_resumes_when_space_returns(bool backgroundSaves)
    {
        using var disk = new SmallDisk(64);
        var file = Path.Combine(disk.Path, "savegame.dat");
        var progress = new GameDataStringValues(TestGame.Now) { _coins = "55", _lives = "2" };
        TestGame.WriteFile(file, progress);
        TestGame.WriteFile(file + ".previous", progress);
        var world = TestGame.AtTitle(disk.Path, backgroundSaves);
        var saved = File.ReadAllBytes(file);

        disk.Fill(); // Start stores the cloud-save switch: the first write that fails
        world.Click("StartButton");
        world.Step();
        var gm = TestGame.ControllerOf(world);
        Landed(gm);
        Assert.Equal("Level", world.Scenes.ActiveScene!.Name);
        Assert.Equal(55, gm.coins);
        Assert.NotNull(world.Find("SaveProblemNotice")); // still shown on the map that follows the title
        gm.coins = 56;
        gm.Save();
        gm.coins = 57;
        gm.Save();
        world.Step();
        Landed(gm);

        Assert.True(gm.IsSaveFailing);
        var notice = world.Find("SaveProblemNotice")!.GetComponent<Label>()!;
        Assert.StartsWith("The disk is full: progress cannot be saved.", notice.Text);
        Assert.Single(world.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("No space left on device"));
        Assert.Equal(saved, File.ReadAllBytes(file));
        Assert.Equal(saved, File.ReadAllBytes(file + ".previous"));
        Assert.Equal(["filler", "savegame.dat", "savegame.dat.previous"], Directory.GetFiles(disk.Path).Select(Path.GetFileName).Order());

        world.Step(60 * 10); // the notice goes after a while; the game keeps trying, quietly
        Landed(gm);
        Assert.Null(world.Find("SaveProblemNotice"));
        Assert.Single(world.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("No space left on device"));

        disk.Free();
        world.Step(60 * 6);
        Landed(gm);
        Assert.False(gm.IsSaveFailing);
        Assert.Equal("57", TestGame.ReadFile(file)._coins);
        Assert.Equal("57", TestGame.ReadFile(file + ".previous")._coins);
        Assert.Contains("Saving works again: the progress is stored", world.Log.Lines.Select(l => l.Text));
    }

    // Headless frames outrun the disk: wait for the write under way, as quitting does.
    private static void Landed(GameManager gm) => Assert.True(gm.dm.FlushLocalSave(TimeSpan.FromSeconds(30)));
}
