/*
 * Starts the built game headless once per case, each with something broken: an option, a script, a
 * save file or a named pipe where a regular file belongs. The table of cases is built anew for the
 * theory's data and again inside each test, which finds its own case by name, so names must be
 * unique and the same on each build. A test writes the script, lets the case spoil the data
 * folder, runs the game, and compares the exit code before the case's own check looks at the
 * folder and error output.
 */
using System.Text.Json;
using Coordination;
using Seesaw.Testing;

namespace Seesaw.Tests;

/// <summary>
/// What a hostile user or a broken machine can hand the program, each run as a player would run it,
/// with the exit code it must end with and what must hold after. (The full disk, which needs a
/// mount, has its own tests: the log's in <see cref="LogFileTests"/>, the save's in the game's tests.)
/// </summary>
public class HostileInputTests
{
    /// <summary>
    /// Prepare gets the data folder before the run, Check the folder and the result after it. Any
    /// Args replace the default options, --data-dir included. A null Script leaves --script off,
    /// while an empty one still passes a script file.
    /// </summary>
    private sealed record Case(string Name, Action<string> Prepare, string[] Args, string? Script, int ExitCode, Action<string, GameProcess.Result> Check);

    // DIR in a script stands for the data folder.
    private const string ToTheMap = "until StartButton 10\nclick StartButton\nuntil Level1 10\ndump DIR/map.json\n";

    /// <summary>
    /// A new object on each call, because WriteSave changes the one it is given. The fields are
    /// text, so a case can store numbers an int cannot hold. Its 55 coins tell a loaded record from
    /// a new player's 2000.
    /// </summary>
    private static GameDataStringValues Progress() => new(new DateTime(2026, 12, 21, 9, 0, 0)) { _lives = "2", _coins = "55", _levelComplete = "6" };

    /// <summary>
    /// Only names go to xunit: it can list and rerun strings one by one, which it cannot do with a
    /// record holding delegates.
    /// </summary>
    public static TheoryData<string> Cases() => new(AllCases().Select(c => c.Name));

    private static List<Case> AllCases()
    {
        var cases = new List<Case>
        {
            new("an empty data folder name", _ => { }, ["--data-dir", ""], null, 2,
                (_, r) => Assert.Contains("--data-dir takes a folder", r.Errors)),
            new("a frame count that is not a number", _ => { }, ["--frames", "abc"], null, 2,
                (_, r) => Assert.Contains("--frames takes a number of frames", r.Errors)),
            new("a wait that would never end", _ => { }, [], "frames 1\nwait Infinity\n", 1,
                (_, r) => Assert.Contains("script line 2: wait takes a number of seconds", r.Errors)),
            new("a pointer at no place", _ => { }, [], "down NaN NaN\n", 1,
                (_, r) => Assert.Contains("script line 1: down takes two finite numbers", r.Errors)),
            // A kill in the middle of a write leaves its temporary file; the next start removes every
            // one (of the save, its previous copy, any other record), and nothing else.
            new("a folder left where the temporary save file went, and temporaries of killed writes", dir =>
                {
                    // A folder under this name stops a plain file from being created there, yet
                    // the run must still save.
                    Directory.CreateDirectory(Path.Combine(dir, "savegame.dat.tmp"));
                    // The first three end in twelve hexadecimal digits and must be gone after the
                    // run; "mine" does not, so that file must stay.
                    foreach (var name in new[] { "savegame.dat.tmp-0123456789ab", "savegame.dat.previous.tmp-0123456789ab", "record.json.tmp-fedcba987654", "notes.tmp-mine" })
                        File.WriteAllText(Path.Combine(dir, name), "half a write");
                }, [], ToTheMap, 0, (dir, _) =>
                {
                    // With no save at the start, 2000 coins in savegame.dat show that a new
                    // player's record was written in spite of the folder.
                    Assert.Equal("2000", ReadSave(dir)._coins);
                    Assert.Equal(["notes.tmp-mine"], Directory.GetFiles(dir, "*.tmp-*").Select(Path.GetFileName));
                }),
            new("values out of their range in the save file", dir =>
                    WriteSave(dir, "savegame.dat", Progress(), v => { v._lives = "-5"; v._levelComplete = "999"; v._coins = "-2147483648"; }),
                [], ToTheMap, 0, (dir, r) =>
                {
                    var player = Dump(dir).GetProperty("player");
                    // The dump shows what the running game holds: -5 lives become 0, level 999
                    // becomes the highest level, and the lowest int of coins becomes 0.
                    Assert.Equal((0, Coordination.GameManager.NumberOfLevels, 0), (player.GetProperty("lives").GetInt32(), player.GetProperty("levelComplete").GetInt32(), player.GetProperty("coins").GetInt32()));
                    Assert.Contains("brought into range: levelComplete 999 to 40, coins -2147483648 to 0, lives -5 to 0", r.Errors);
                }),
            // Past the 32-bit range a count saturates (the record is not set aside for it); every
            // other field keeps to its range: flags 0 or 1, dayCount within the week, dates before 2200.
            new("values past 32 bits and out of their range in the save file", dir =>
                    WriteSave(dir, "savegame.dat", Progress(), v =>
                    {
                        // One more than int.MaxValue, so it must come back as 2147483647.
                        v._coins = "2147483648";
                        v._dayCount = "99";
                        v._levelSelectorTutorialRun = "5";
                        v._unlimitedLivesTimeEnd = "12/31/9999 23:59:59";
                    }),
                [], ToTheMap, 0, (dir, r) =>
                {
                    var player = Dump(dir).GetProperty("player");
                    Assert.Equal(int.MaxValue, player.GetProperty("coins").GetInt32());
                    Assert.Equal(1, player.GetProperty("levelSelectorTutorialRun").GetInt32());
                    Assert.Equal("2200-01-01T00:00:00", player.GetProperty("unlimitedLivesTimeEnd").GetString());
                    // No such file may appear: the record was corrected and kept, not put aside as
                    // unreadable.
                    Assert.Empty(Directory.GetFiles(dir, "savegame.dat.unreadable-*"));
                    Assert.Contains("dayCount 99 to 7", r.Errors);
                    Assert.Contains("levelSelectorTutorialRun 5 to 1", r.Errors);
                }),
            new("the save file gone, its previous copy good", dir => WriteSave(dir, "savegame.dat.previous", Progress()),
                [], "until StartButton 10\nframes 2\ndump DIR/title.json\n" + ToTheMap, 0, (dir, _) =>
                {
                    // The title is dumped before StartButton is clicked, while its status still
                    // tells of the restore.
                    Assert.Contains("restored", Text(Dump(dir, "title.json"), "TitleStatus"));
                    Assert.Equal(55, Dump(dir).GetProperty("player").GetProperty("coins").GetInt32());
                    // Only the previous copy existed at the start, so this file was written by the
                    // run, with the old progress in it.
                    Assert.Equal("55", ReadSave(dir)._coins);
                }),
        };
        // Where pipes cannot be made, these cases are missing from the list altogether, so no test
        // is named for them.
        if (NamedPipesWork())
        {
            cases.Add(new("a named pipe called savegame.dat", dir => SmallDisk.MakeNamedPipe(Path.Combine(dir, "savegame.dat")),
                [], ToTheMap, 0, (dir, r) =>
                {
                    Assert.Contains("it is a named pipe, not a regular file", r.Errors);
                    Assert.Single(Directory.GetFiles(dir, "savegame.dat.unreadable-*"));
                    // The pipe has been moved aside and a regular file stands in its place;
                    // reading a pipe here would block.
                    Assert.Equal("2000", ReadSave(dir)._coins);
                }));
            // Opening it would wait for a writer for ever: refused unopened, pointing to --script -.
            cases.Add(new("a named pipe as the script", dir =>
                {
                    // The test has already written run.script, and a pipe cannot be made over an
                    // existing file.
                    File.Delete(Path.Combine(dir, "run.script"));
                    SmallDisk.MakeNamedPipe(Path.Combine(dir, "run.script"));
                }, [], "", 2, (_, r) => Assert.Contains("run.script': it is a named pipe, not a regular file (to pipe commands in, use --script -)", r.Errors)));
            // Exit code 0 and exactly one such line: the game plays on without its log and
            // complains once.
            cases.Add(new("a named pipe called seesaw.log", dir => SmallDisk.MakeNamedPipe(Path.Combine(dir, "seesaw.log")),
                [], ToTheMap, 0, (_, r) => Assert.Single(r.Errors.Split('\n'), l => l.Contains("seesaw.log cannot be written") && l.Contains("named pipe"))));
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_hostile_input_ends_with_its_exit_code_and_nothing_lost(string name)
    {
        // Single throws when a name is missing or used twice.
        var hostile = AllCases().Single(c => c.Name == name);
        var (dataDir, script) = GameProcess.Prepare("");
        File.WriteAllText(script, (hostile.Script ?? "").Replace("DIR", dataDir));
        // Comes after the script is written, so that a case can replace the script too.
        hostile.Prepare(dataDir);
        // A case with options of its own runs with those alone.
        List<string> args = hostile.Args.Length > 0 ? ["--headless", .. hostile.Args] : ["--headless", "--data-dir", dataDir, "--frames", "36000"];
        if (hostile.Script is not null) args.AddRange(["--script", script]);
        // A game stuck on its input fails with a TimeoutException after a minute instead of
        // hanging the suite.
        var result = GameProcess.Run(args, timeoutSeconds: 60);
        Assert.True(hostile.ExitCode == result.ExitCode, $"exit code {result.ExitCode}, not {hostile.ExitCode}: {result.Errors}");
        Assert.DoesNotContain("   at ", result.Errors); // never a stack trace
        hostile.Check(dataDir, result);
    }

    /// <summary>
    /// Finds out by making a pipe and deleting it; the random name keeps parallel runs apart.
    /// </summary>
    private static bool NamedPipesWork()
    {
        var probe = Path.Combine(Path.GetTempPath(), "seesaw-fifo-probe-" + Guid.NewGuid().ToString("N"));
        if (!SmallDisk.MakeNamedPipe(probe)) return false;
        File.Delete(probe);
        return true;
    }

    /// <summary>
    /// The change is made before encoding, so the file is well formed and only its values are
    /// wrong. That leads the game to its range checks and not to the handling of unreadable files.
    /// </summary>
    private static void WriteSave(string dir, string name, GameDataStringValues values, Action<GameDataStringValues>? change = null)
    {
        change?.Invoke(values);
        File.WriteAllBytes(Path.Combine(dir, name), SaveFileFormat.Write(values));
    }

    /// <summary>
    /// Gives the stored text, so callers compare with strings such as "55".
    /// </summary>
    private static GameDataStringValues ReadSave(string dir) => SaveFileFormat.Read(File.ReadAllBytes(Path.Combine(dir, "savegame.dat")));

    /// <summary>
    /// The document is left undisposed, since disposing it would make the returned element
    /// unusable.
    /// </summary>
    private static JsonElement Dump(string dir, string name = "map.json") => JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, name))).RootElement;

    /// <summary>
    /// First throws when no object has the name, which fails the test.
    /// </summary>
    private static string Text(JsonElement dump, string objectName) =>
        dump.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == objectName).GetProperty("text").GetString()!;
}
