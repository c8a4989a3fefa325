/*
 * Turns the program's arguments into a GameOptions and hands it to the given run function, whose
 * result becomes the exit code. Run declares the options, and those that take a value have a
 * custom parser that records an error and returns null when it refuses the text. Run looks at
 * these errors before it invokes the action, so the null of a refused value is not mistaken for an
 * option left out.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Seesaw.Engine.Services;
using Seesaw.Platform.Cloud;

namespace Seesaw;

/// <summary>
/// The command line. A bad one is refused with one line that names the option and what it takes
/// (never a stack trace or an internal type name), and exit code 2.
/// </summary>
internal static class GameCommandLine
{
    /// <summary>
    /// GameRunner.Run also returns 2 when it cannot start (no display, folder, content or script),
    /// while 1 means a failed script and 3 an error during play.
    /// </summary>
    public const int BadCommandLine = 2;

    public static int Run(string[] args, Func<GameOptions, int> run)
    {
        // The value types are nullable so that an option left out reads as null, which the action
        // below can tell from a given value such as seed 0.
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the save file and the log (default: the per-user data folder).", CustomParser = FolderName };
        var headless = new Option<bool>("--headless") { Description = "Run without a window: frames of 1/60 s as fast as the machine runs." };
        var script = new Option<string?>("--script") { Description = "Play an automation script (one command a line); - reads the commands from standard input as they come.", CustomParser = FileName };
        var autoplay = new Option<bool>("--autoplay") { Description = "A built-in player moves the paddle under the falling box." };
        var now = new Option<DateTime?>("--now") { Description = "Start the local clock at this date-time, e.g. 2026-12-21T09:00:00.", CustomParser = LocalDateTime };
        // The range check comes before the cast to int: 2147483648 parses as a long but is
        // refused, where the bare cast would wrap it.
        var seed = new Option<int?>("--seed") { Description = "Seed of the random source.", CustomParser = r => (int?)WholeNumber(r, int.MinValue, int.MaxValue, "a whole number") };
        var frames = new Option<long?>("--frames") { Description = "Quit after this many frames.", CustomParser = r => WholeNumber(r, 0, long.MaxValue, "a number of frames, 0 or more") };
        var verbose = new Option<bool>("--verbose") { Description = "Write trace lines (every bounce) to the log file too." };
        var cloudUrl = new Option<string?>("--cloud-url") { Description = "Address of the cloud save service (default: " + CloudPlatform.DefaultServiceUrl + ").", CustomParser = ServiceAddress };
        var root = new RootCommand("Seesaw: slide the see-saw, bounce the boxes, collect the candies.")
        {
            dataDir, headless, script, autoplay, now, seed, frames, verbose, cloudUrl,
        };
        // The action only runs from Invoke below. The data folder is made absolute here, so a
        // relative --data-dir is taken from the working directory at the start.
        root.SetAction(result => run(new GameOptions
        {
            DataDir = Path.GetFullPath(result.GetValue(dataDir) ?? DataFolder.Default()),
            Headless = result.GetValue(headless),
            ScriptFile = result.GetValue(script),
            Autoplay = result.GetValue(autoplay),
            Now = result.GetValue(now),
            Seed = result.GetValue(seed),
            Frames = result.GetValue(frames),
            Verbose = result.GetValue(verbose),
            CloudUrl = result.GetValue(cloudUrl) ?? CloudPlatform.DefaultServiceUrl,
        }));

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // Only the first error is printed, even when several options are wrong, to keep the
            // refusal to one line.
            Console.Error.WriteLine(parsed.Errors[0].Message + " (seesaw --help lists the options)");
            return BadCommandLine;
        }
        return parsed.Invoke();
    }

    private static string OptionName(ArgumentResult r) => (r.Parent as OptionResult)?.Option.Name ?? "the option";

    private static string? SingleToken(ArgumentResult r)
    {
        if (r.Tokens.Count == 1) return r.Tokens[0].Value;
        r.AddError($"{OptionName(r)} takes one value.");
        return null;
    }

    /// <summary>
    /// Parses as long and then applies the inclusive limits, so one method serves both --seed and
    /// --frames. Only a leading sign is allowed besides digits: "1,000" and " 5" are refused in any
    /// culture, and "-1" parses but falls below the minimum of 0 for --frames.
    /// </summary>
    private static long? WholeNumber(ArgumentResult r, long min, long max, string what)
    {
        if (SingleToken(r) is not { } text) return null;
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
            return value;
        r.AddError($"{OptionName(r)} takes {what}, not {ShortQuote.Of(text)}.");
        return null;
    }

    // ISO 8601 local date-times only: a lenient reader would take "1.5" for a date.
    private static readonly string[] IsoDateTimes = ["yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF"];

    private static DateTime? LocalDateTime(ArgumentResult r)
    {
        // A null here means SingleToken has already recorded the error, so a second one is not
        // added.
        if (SingleToken(r) is not { } text) return null;
        // The limit is exclusive. Seconds may be left out but the time may not: "2026-12-21T09:00"
        // passes, "2026-12-21" and a trailing "Z" do not.
        if (DateTime.TryParseExact(text, IsoDateTimes, CultureInfo.InvariantCulture, DateTimeStyles.None, out var value)
            && value < Coordination.SaveFields.LatestDate)
            return value;
        r.AddError($"{OptionName(r)} takes a local date-time in ISO 8601 form before {Coordination.SaveFields.LatestDate:yyyy-MM-dd}, such as 2026-12-21T09:00:00, not {ShortQuote.Of(text)}.");
        return null;
    }

    private static string? ServiceAddress(ArgumentResult r)
    {
        if (SingleToken(r) is not { } text) return null;
        try
        {
            // Returns the normalised form of the parsed address, not the text as typed.
            return CloudPlatform.ParseServiceUrl(text).AbsoluteUri;
        }
        catch (ArgumentException)
        {
            r.AddError($"{OptionName(r)} takes an http:// or https:// address such as {CloudPlatform.DefaultServiceUrl}, not {ShortQuote.Of(text)}.");
            return null;
        }
    }

    private static string? FolderName(ArgumentResult r) => PathValue(r, "a folder");

    private static string? FileName(ArgumentResult r) => PathValue(r, "a file name");

    private static string? PathValue(ArgumentResult r, string what)
    {
        if (SingleToken(r) is not { } text) return null;
        // Checked apart from GetFullPath, because a name of spaces can be a valid path on some
        // systems.
        if (string.IsNullOrWhiteSpace(text))
        {
            r.AddError($"{OptionName(r)} takes {what}, and the one given is empty.");
            return null;
        }
        try
        {
            // Called only to see whether it throws; nothing is looked up on disk. The text is
            // returned as typed, which lets "-" reach GameRunner unchanged and mean standard
            // input.
            _ = Path.GetFullPath(text);
            return text;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            r.AddError($"{OptionName(r)} takes {what}, and {ShortQuote.Of(text)} is not one ({e.Message}).");
            return null;
        }
    }
}
