/*
 * Checks a log file that rotates by size and survives a path it cannot write to. AppendLine
 * returns whether the line was written, and trouble is reported through the problem callback
 * instead of an exception. The tests put an oversized file, a folder or a named pipe at the path,
 * append lines, and then look at the files and messages left.
 */
using Seesaw.Engine.Services;

namespace Seesaw.Engine.Tests.Services;

public sealed class RotatingFileTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so each gets its own folder, which
    /// Dispose removes.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "seesaw-rotating-" + Guid.NewGuid().ToString("N"));

    public RotatingFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string FilePath => Path.Combine(_folder, "game.log");

    [Fact]
    public void The_file_is_rotated_at_its_size_and_keeps_the_newest_lines_in_three_files()
    {
        File.WriteAllText(FilePath, new string('o', 5000) + "\n"); // a long file from an earlier run
        using (var file = new RotatingFile(FilePath, maxBytes: 1000, filesKept: 3))
            for (int i = 0; i < 100; i++) Assert.True(file.AppendLine($"line {i:D3} " + new string('x', 40)));

        Assert.Equal(["game.log", "game.log.1", "game.log.2"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
        Assert.All(Directory.GetFiles(_folder), f => Assert.InRange(new FileInfo(f).Length, 1, 1000));
        // The highest suffix is the oldest file, so reading .2, .1 and then the plain name gives
        // the order of writing.
        var kept = File.ReadAllLines(FilePath + ".2").Concat(File.ReadAllLines(FilePath + ".1")).Concat(File.ReadAllLines(FilePath)).ToList();
        Assert.StartsWith("line 099", kept[^1]);
        // The digits stand at positions 5 to 7, after "line ". A leftover line of o's from the
        // earlier run would fail to parse here.
        var numbers = kept.Select(l => int.Parse(l[5..8])).ToList();
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers); // in order, none missing
    }

    [Fact]
    public void A_file_that_cannot_be_written_drops_lines_says_so_once_and_resumes_with_a_count_of_the_lost()
    {
        Directory.CreateDirectory(FilePath); // a folder in the way
        var said = new List<string>();
        long now = 0;
        // The clock is a variable the test moves by hand, so the pause after a failure passes
        // without sleeping.
        using var file = new RotatingFile(FilePath, problem: said.Add, milliseconds: () => now);

        Assert.False(file.AppendLine("first"));
        now += 5000;
        Assert.False(file.AppendLine("second"));
        Assert.False(file.AppendLine("third")); // not even tried: the pause after a failure
        Assert.Single(said);
        Assert.Contains("cannot be written", said[0]);

        Directory.Delete(FilePath);
        // The pause is over at 10,000 ms, so this append tries the path again and writes the count
        // of lost lines ahead of its own.
        now += 5000;
        Assert.True(file.AppendLine("fourth"));
        Assert.Equal(["(3 lines were lost while this file could not be written)", "fourth"], File.ReadAllLines(FilePath));
        Assert.Equal(2, said.Count);
        Assert.Contains("can be written again", said[1]);
    }

    [Fact]
    public void A_named_pipe_in_place_of_the_file_is_never_opened()
    {
        if (!OperatingSystem.IsLinux()) return;
        var mkfifo = System.Diagnostics.Process.Start("mkfifo", FilePath);
        mkfifo.WaitForExit();
        if (mkfifo.ExitCode != 0) return;
        var said = new List<string>();
        using var file = new RotatingFile(FilePath, problem: said.Add);
        // Opening a pipe for writing can block until a reader appears, so the append runs on a
        // task with a time limit.
        var append = Task.Run(() => file.AppendLine("hello"));
        Assert.True(append.Wait(TimeSpan.FromSeconds(30)), "the write waited on the pipe");
        Assert.False(append.Result);
        Assert.Contains("a named pipe", Assert.Single(said));
    }
}
