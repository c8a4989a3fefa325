using Coordination;

namespace Seesaw.Tests;

/// <summary>Saves are written off the frame; quitting waits for the last one, so nothing bought just before the end is lost.</summary>
public class SaveAtQuitTests
{
    [Fact]
    public void A_purchase_saved_on_the_last_frame_is_in_the_file_after_the_program_ends()
    {
        var (dataDir, script) = GameProcess.Prepare("""
            until StartButton
            click StartButton
            until LevelSelectorTutorialButton 5
            click LevelSelectorTutorialButton
            wait 1
            click ShopButton
            until RefillButton 3
            click RefillButton
            quit
            """);
        var result = GameProcess.Run(["--headless", "--data-dir", dataDir, "--now", "2026-12-23T21:00:00", "--script", script], timeoutSeconds: 60);
        Assert.True(result.ExitCode == 0, result.Errors);

        // The refill (900 coins for 10 lives) saves, and the script quits on the next frame.
        var saved = new GameDataEntry(SaveFileFormat.Read(File.ReadAllBytes(Path.Combine(dataDir, "savegame.dat"))));
        Assert.Equal((1100, 10), (saved._coins, saved._lives));
        var previous = new GameDataEntry(SaveFileFormat.Read(File.ReadAllBytes(Path.Combine(dataDir, "savegame.dat.previous"))));
        Assert.Equal((1100, 10), (previous._coins, previous._lives));
        Assert.Empty(Directory.GetFiles(dataDir, "savegame.dat.tmp-*"));
    }
}
