using System.CommandLine;
using System.Globalization;

namespace Seesaw;

public static class Program
{
    public static int Main(string[] args)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the save file and the log (default: the per-user data folder)." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window: frames of 1/60 s as fast as the machine runs." };
        var script = new Option<string?>("--script") { Description = "Play an automation script (one command a line)." };
        var autoplay = new Option<bool>("--autoplay") { Description = "A built-in player moves the paddle under the falling box." };
        var now = new Option<string?>("--now") { Description = "Start the local clock at this date-time, e.g. 2026-12-21T09:00:00." };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random source." };
        var frames = new Option<long?>("--frames") { Description = "Quit after this many frames." };
        var root = new RootCommand("Seesaw: slide the see-saw, bounce the boxes, collect the candies.")
        {
            dataDir, headless, script, autoplay, now, seed, frames,
        };
        root.SetAction(result =>
        {
            DateTime? start = null;
            if (result.GetValue(now) is { } text)
            {
                if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed))
                {
                    Console.Error.WriteLine($"--now: '{text}' is not a date-time such as 2026-12-21T09:00:00.");
                    return 2;
                }
                start = parsed;
            }
            if (result.GetValue(frames) is < 0)
            {
                Console.Error.WriteLine("--frames must not be negative.");
                return 2;
            }
            var options = new GameOptions
            {
                DataDir = Path.GetFullPath(result.GetValue(dataDir) ?? DataFolder.Default()),
                Headless = result.GetValue(headless),
                ScriptFile = result.GetValue(script),
                Autoplay = result.GetValue(autoplay),
                Now = start,
                Seed = result.GetValue(seed),
                Frames = result.GetValue(frames),
            };
            return GameRunner.Run(options);
        });
        return root.Parse(args).Invoke();
    }
}
