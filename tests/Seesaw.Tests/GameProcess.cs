using System.Diagnostics;

namespace Seesaw.Tests;

/// <summary>Runs the built game as its own process, as a player or a tool would.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120,
        string? executable = null, string? dll = null)
    {
        // The built game through dotnet, or a published native executable as a player gets it.
        var start = new ProcessStartInfo(executable ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (executable is null) start.ArgumentList.Add(dll ?? Path.Combine(AppContext.BaseDirectory, "Seesaw.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (key, value) in environment)
                if (value is null) start.Environment.Remove(key); else start.Environment[key] = value;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not end within {timeoutSeconds} s.\n{errors.Result}");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>A fresh data folder (the kit's) and a script file in it.</summary>
    public static (string DataDir, string Script) Prepare(string scriptText)
    {
        // Not removed afterwards: a failed run's log and screenshots stay there to look at.
        var dir = new TempFolder("seesaw-test-").Path;
        var script = Path.Combine(dir, "run.script");
        File.WriteAllText(script, scriptText);
        return (dir, script);
    }

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
