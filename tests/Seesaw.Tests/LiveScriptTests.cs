using System.Diagnostics;
using System.Text.Json;

namespace Seesaw.Tests;

/// <summary>
/// A program outside the game plays it through <c>--script -</c>: it reads a dump from standard
/// output, decides, points where the dump says, and steps, one command at a time.
/// </summary>
public class LiveScriptTests
{
    [Fact]
    public void A_program_watches_with_dump_and_presses_where_the_dump_says_and_frames_run_only_when_asked()
    {
        var (dataDir, _) = GameProcess.Prepare("");
        using var game = new LiveGame(["--headless", "--data-dir", dataDir, "--script", "-"]);

        var title = game.Dump();
        Assert.Equal("Title", title.GetProperty("scene").GetString());
        var start = Object(title, "StartButton");
        Assert.Equal((540, 1230), (start.GetProperty("x").GetDouble(), start.GetProperty("y").GetDouble()));
        Assert.Equal(title.GetProperty("frame").GetInt64(), game.Dump().GetProperty("frame").GetInt64()); // waiting runs no frame

        game.Send("frames 3");
        Assert.Equal(title.GetProperty("frame").GetInt64() + 3, game.Dump().GetProperty("frame").GetInt64());

        game.Send("click StartButton");
        game.Send("until LevelSelectorTutorialButton 10"); // a new player's first visit to the map
        var map = game.Dump();
        Assert.Equal("Level", map.GetProperty("scene").GetString());
        Assert.False(Object(map, "LevelMap").TryGetProperty("x", out _)); // not drawn, no place

        // The dump's place is where down and move press, in the same units: a widget (the first
        // visit's hint), then a world object (a level button, placed by its projection on the screen).
        game.PressAt(Object(map, "LevelSelectorTutorialButton"));
        game.Send("frames 30");
        var level1 = Object(game.Dump(), "Level1");
        Assert.True(level1.GetProperty("interactable").GetBoolean());
        game.PressAt(level1);
        game.Send("until StartLevelDialog 5");
        Assert.True(Object(game.Dump(), "PlayButton").GetProperty("interactable").GetBoolean());

        Assert.Equal(0, game.End());
    }

    [Fact]
    public void A_failed_command_from_the_stream_names_its_line_and_ends_with_exit_1()
    {
        var (dataDir, _) = GameProcess.Prepare("");
        using var game = new LiveGame(["--headless", "--data-dir", dataDir, "--script", "-"]);
        game.Send("# a comment, then an empty line");
        game.Send("");
        game.Send("jump \u001b[2J");
        Assert.Equal(1, game.End());
        Assert.Contains("script line 3: cannot read 'jump \\u001b[2J'", game.Errors);
    }

    private static JsonElement Object(JsonElement dump, string name) =>
        dump.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == name);

    /// <summary>The game as a child process, its standard input a pipe the test writes commands to.</summary>
    internal sealed class LiveGame : IDisposable
    {
        private readonly Process _process;
        private readonly Task<string> _errors;

        public LiveGame(string[] args)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Seesaw.dll"));
            foreach (var a in args) start.ArgumentList.Add(a);
            _process = Process.Start(start)!;
            _errors = _process.StandardError.ReadToEndAsync();
        }

        public string Errors => _errors.Result;

        public void Send(string command)
        {
            _process.StandardInput.WriteLine(command);
            _process.StandardInput.Flush();
        }

        public void PressAt(JsonElement dumped)
        {
            Send(FormattableString.Invariant($"down {dumped.GetProperty("x").GetDouble()} {dumped.GetProperty("y").GetDouble()}"));
            Send("up");
        }

        /// <summary>Asks for a dump and reads it: the one line of standard output that is a JSON object.</summary>
        public JsonElement Dump()
        {
            Send("dump -");
            var reading = Task.Run(() =>
            {
                while (_process.StandardOutput.ReadLine() is { } line)
                    if (line.StartsWith("{\"scene\":", StringComparison.Ordinal)) return JsonDocument.Parse(line).RootElement;
                throw new InvalidOperationException("the game ended without a dump: " + Errors);
            });
            Assert.True(reading.Wait(TimeSpan.FromSeconds(60)), "no dump within a minute");
            return reading.Result;
        }

        /// <summary>Closes standard input, which ends the script, and returns the exit code.</summary>
        public int End()
        {
            _process.StandardInput.Close();
            _ = _process.StandardOutput.ReadToEndAsync();
            Assert.True(_process.WaitForExit(60_000), "the game did not end when its input did");
            return _process.ExitCode;
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }
    }
}
