/*
 * Runs the game and the service as separate processes and checks that progress survives restarts,
 * a missing service and a killed game. RunGame handles whole runs: it writes a script, waits for
 * the game to exit and returns its output, and Dump reads the state the script wrote. The second
 * test instead feeds one game through standard input, so that it can kill the service and the game
 * at chosen moments. Within a test the runs share one game folder, which carries the player's key,
 * the save file and the outbox from one run to the next.
 */
using System.Diagnostics;
using System.Text.Json;
using Coordination;

namespace Seesaw.Cloud.Tests.Game;

/// <summary>The game and the service as players and operators run them: two processes on loopback.</summary>
public class EndToEndTests
{
    /// <summary>
    /// Output holds all of standard output followed by all of standard error, so lines of the two
    /// streams are not in the order they were written.
    /// </summary>
    private sealed record Run(int ExitCode, string Output);

    /// <summary>
    /// Blocks until the game exits. Each call overwrites run.script in the data folder, so two runs
    /// on one folder must not overlap.
    /// </summary>
    private static Run RunGame(string dataDir, string cloudUrl, string script, params string[] extra)
    {
        var scriptFile = Path.Combine(dataDir, "run.script");
        File.WriteAllText(scriptFile, script);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Seesaw.dll"), "--headless", "--data-dir", dataDir,
                     "--cloud-url", cloudUrl, "--script", scriptFile, "--seed", "5" }.Concat(extra))
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both streams are read while the game runs; otherwise a full pipe would block the game
        // and the wait below would not end before its limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(180_000))
        {
            // Killing the whole tree also closes the pipes, so the two reads can finish and their
            // text can go into the exception.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not end:\n" + output.Result + errors.Result);
        }
        return new Run(process.ExitCode, output.Result + errors.Result);
    }

    private static JsonElement Dump(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        // The clone outlives the document, which is disposed on return and would make the element
        // unusable.
        return document.RootElement.Clone();
    }

    [Fact]
    public async Task Progress_played_with_cloud_save_comes_back_from_the_service_and_without_it_the_game_plays_offline()
    {
        var serviceDir = Directory.CreateTempSubdirectory("seesaw-e2e-service-").FullName;
        var gameDir = GameRig.NewDataFolder();
        try
        {
            // The service lives only as long as this block; leaving it ends the process, which is
            // what the offline run below needs.
            using (var service = await ServiceProcess.StartAsync(serviceDir, postgres: null))
            {
                var url = service.Address.AbsoluteUri;
                var played = Path.Combine(gameDir, "played.json");
                // Only this run uses --autoplay and switches cloud save on. The later runs depend
                // on both the finished level and the switch having been saved.
                var first = RunGame(gameDir, url, $"""
                    until StartButton
                    click CloudSaveToggle
                    click StartButton
                    until SignInButton 10
                    click SignInButton
                    until Level1Done 300
                    dump {played}
                    """, "--autoplay");
                // The game's output is passed as the message, so a failed run shows its log.
                Assert.True(first.ExitCode == 0, first.Output);
                Assert.Equal(1, Dump(played).GetProperty("player").GetProperty("levelComplete").GetInt32());

                // Every save is kept on this computer too, and nothing is owed once the cloud has it.
                var local = SaveFileFormat.Read(File.ReadAllBytes(Path.Combine(gameDir, GameController.SaveFileName)));
                Assert.Equal(("1", "True"), (local._levelComplete, local._cloudToggleOn));
                // Once the upload is confirmed, the outbox still notes that the cloud may hold a
                // record but has no owed one left.
                Assert.Contains("\"cloudMayHold\"", File.ReadAllText(Path.Combine(gameDir, GameController.SaveFileName + ".outbox")));
                Assert.DoesNotContain("\"owed\"", File.ReadAllText(Path.Combine(gameDir, GameController.SaveFileName + ".outbox")));

                var restarted = Path.Combine(gameDir, "restarted.json");
                // Without --autoplay nothing can finish level 1 in this run, so Level1Done has to
                // come from the saved progress. The "Read data" line checked below shows that the
                // service was asked for it.
                var second = RunGame(gameDir, url, $"""
                    until StartButton
                    click StartButton
                    until SignInButton 10
                    click SignInButton
                    until Level1Done 20
                    dump {restarted}
                    """);
                Assert.True(second.ExitCode == 0, second.Output);
                var dump = Dump(restarted);
                Assert.Equal("Level", dump.GetProperty("scene").GetString());
                Assert.Equal(1, dump.GetProperty("player").GetProperty("levelComplete").GetInt32());
                Assert.Contains("Read data", second.Output);
            }

            // The service is gone: the title says so within 15 s and the player goes on offline, with the progress made in the cloud.
            var offline = Path.Combine(gameDir, "offline.json");
            // The address leads to a closed port, so the load fails after the sign-in and the
            // script goes on through PlayOfflineButton with the record in the game's folder.
            var third = RunGame(gameDir, "http://127.0.0.1:" + Loopback.UnusedPort() + "/", $"""
                until StartButton
                click StartButton
                until SignInButton 10
                click SignInButton
                until RetryButton 15
                click PlayOfflineButton
                until Level1 10
                dump {offline}
                """);
            Assert.True(third.ExitCode == 0, third.Output);
            var offlineDump = Dump(offline);
            Assert.Equal("Level", offlineDump.GetProperty("scene").GetString());
            Assert.Equal(1, offlineDump.GetProperty("player").GetProperty("levelComplete").GetInt32());
        }
        finally
        {
            // Runs after failures too. By now the service block has been left and RunGame has
            // waited for or killed its game, so neither process is using the folders.
            Directory.Delete(serviceDir, true);
            Directory.Delete(gameDir, true);
        }
    }

    [Fact]
    public async Task A_game_killed_while_the_service_is_away_sends_its_last_save_once_at_the_next_start()
    {
        var serviceDir = Directory.CreateTempSubdirectory("seesaw-e2e-service-").FullName;
        var gameDir = GameRig.NewDataFolder();
        // Given to both runs of the game and equal to the day in _lastOpened, so the outcome does
        // not depend on the date on which the test runs.
        const string now = "2026-12-21T09:00:00";
        // A player with progress on this computer, tutorials seen and today's daily check done, so the map asks nothing.
        GameRig.WriteSaveFile(gameDir, v =>
        {
            (v._levelComplete, v._coins, v._lives, v._cloudToggleOn) = ("2", "500", "3", "True");
            v._lastOpened = new DateTime(2026, 12, 21).ToString("d", System.Globalization.CultureInfo.CurrentCulture);
        });
        var outbox = Path.Combine(gameDir, GameController.SaveFileName + ".outbox");
        try
        {
            // Not a using declaration, because this service is killed and disposed halfway through
            // the test.
            var first = await ServiceProcess.StartAsync(serviceDir, postgres: null);
            // Standard input is redirected because this game takes its commands from there
            // ("--script -"), which lets the test act between them.
            var start = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Seesaw.dll"), "--headless", "--data-dir", gameDir,
                         "--cloud-url", first.Address.AbsoluteUri, "--script", "-", "--seed", "5", "--now", now })
                start.ArgumentList.Add(arg);
            using var game = Process.Start(start)!;
            // The output handlers run on other threads while the test searches the lines, so the
            // collection must allow concurrent use.
            var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
            // Null data marks the end of the stream and is not a line.
            game.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
            game.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            // The game runs frames only while it has commands: a few at a time until what is awaited is so.
            void Until(Func<bool> done, string what)
            {
                var deadline = DateTime.UtcNow.AddSeconds(60);
                while (!done())
                {
                    // Stops after 60 s, or at once if the game has exited, since no further frames
                    // could then bring about what is awaited.
                    if (DateTime.UtcNow > deadline || game.HasExited)
                        throw new TimeoutException(what + " did not happen:\n" + string.Join('\n', lines));
                    game.StandardInput.Write("frames 5\n");
                    game.StandardInput.Flush();
                    Thread.Sleep(20);
                }
            }
            // The file need not exist yet, which counts as not containing the text. A negated call
            // is therefore also true without an outbox, and the wait below asks for "cloudMayHold"
            // as well.
            bool OutboxSays(string text) => File.Exists(outbox) && File.ReadAllText(outbox).Contains(text);

            // No node yet, and this computer holds progress: kept; it reaches the cloud.
            game.StandardInput.Write("""
                until StartButton
                click StartButton
                until SignInButton 10
                click SignInButton
                until KeepLocalButton 10
                click KeepLocalButton
                until Level1 20

                """);
            game.StandardInput.Flush();
            // The log line alone is not enough: the outbox on disk must also show that nothing is
            // owed, or the "owed" awaited later could belong to this first save.
            Until(() => lines.Any(l => l.Contains("Datamanager: UpdateChildren Completed")) && OutboxSays("cloudMayHold") && !OutboxSays("\"owed\""),
                "the kept record reaching the cloud");

            // The service dies; a save is made (sound off); the game is killed as soon as the save is on the disk.
            first.Kill();
            game.StandardInput.Write("click SpeakerButton\n");
            game.StandardInput.Flush();
            // Both texts are needed: the outbox must hold an owed record, and it must be the one
            // with the sound off.
            Until(() => OutboxSays("\"owed\"") && OutboxSays("\"soundOn\": false"), "the save owed to the cloud");
            game.Kill();
            game.WaitForExit();
            first.Dispose();

            // The service is back: the next start sends it without asking, once.
            using var second = await ServiceProcess.StartAsync(serviceDir, postgres: null);
            var after = Path.Combine(gameDir, "after.json");
            // The script clicks neither keep button, so the map opens only if no choice is asked
            // for. The wait after it leaves time for an unwanted second upload to show in the log.
            var run = RunGame(gameDir, second.Address.AbsoluteUri, $"""
                until StartButton
                click StartButton
                until SignInButton 10
                click SignInButton
                until Level1 20
                wait 3
                dump {after}
                """, "--now", now);
            Assert.True(run.ExitCode == 0, run.Output);
            Assert.True(run.Output.Contains("this computer's record is newer than the cloud's; it is sent"), run.Output);
            Assert.DoesNotContain("asking which to keep", run.Output);
            // Exactly one completed upload: none would mean the owed save was lost, two that it
            // was sent again.
            Assert.Equal(1, run.Output.Split('\n').Count(l => l.Contains("Datamanager: UpdateChildren Completed")));
            var player = Dump(after).GetProperty("player");
            // Levels and coins are those written at the start; the sound being off is the change
            // made just before the game was killed.
            Assert.Equal((2, 500, false), (player.GetProperty("levelComplete").GetInt32(), player.GetProperty("coins").GetInt32(), player.GetProperty("soundOn").GetBoolean()));
            Assert.False(OutboxSays("\"owed\""));
        }
        finally
        {
            Directory.Delete(serviceDir, true);
            Directory.Delete(gameDir, true);
        }
    }
}
