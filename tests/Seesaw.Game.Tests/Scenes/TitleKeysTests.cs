/*
 * Runs short key and click scripts against the title scene on a headless host, and tells quitting
 * from staying by whether the script reached its end and whether the quit dialog is still there.
 */
using Seesaw.Engine.Automation;
using Seesaw.Engine.Hosting;

namespace Scenes.Tests;

public class TitleKeysTests
{
    [Theory]
    [InlineData("key escape\nuntil QuitDialog 1\nkey escape\nframes 3\n", false)]  // asked, and stayed
    [InlineData("key escape\nuntil QuitDialog 1\nkey enter\nframes 3\n", false)]   // Enter takes the ringed answer: stay
    [InlineData("key escape\nuntil QuitDialog 1\nclick QuitYesButton\nframes 3\n", true)]   // asked, and quit
    [InlineData("key escape\nuntil QuitDialog 1\nclick QuitNoButton\n", false)]
    public void Escape_on_the_title_asks_before_quitting(string script, bool quits)
    {
        using var folder = new TempFolder();
        var world = TestGame.AtTitle(new GameStart { Folder = folder.Path }).World;
        var runner = new ScriptRunner(script + "frames 1\n");
        new HeadlessHost(world).Run(new HostRunOptions { Drivers = [runner], MaxFrames = 600 });
        Assert.Null(runner.Failure);
        // Quitting stops the run while "frames 3" is still pending, so a script left unfinished
        // without a failure means the program quit.
        Assert.Equal(quits, !runner.IsFinished);
        Assert.Equal(quits, world.Find(TitleScene.QuitDialogName) is not null);
    }
}
