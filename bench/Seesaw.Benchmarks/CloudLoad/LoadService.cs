using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Seesaw.Benchmarks;

/// <summary>The service in its own process, so its memory is its own; pinned to CPUs when asked (taskset).</summary>
internal sealed partial class LoadService : IDisposable
{
    private readonly Process _process;
    public Uri Address { get; }

    private LoadService(Process process, Uri address) { _process = process; Address = address; }

    /// <param name="output">Where every line the service writes goes, when given.</param>
    public static async Task<LoadService> StartAsync(string dataDir, string? postgres, string? tokenKey, string? cpus, IEnumerable<string> settings,
        List<string>? output = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Seesaw.Cloud.dll");
        var start = new ProcessStartInfo(cpus is null ? "dotnet" : "taskset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var args = new List<string>();
        if (cpus is not null) args.AddRange(["-c", cpus, "dotnet"]);
        args.AddRange([dll, "--urls", "http://127.0.0.1:0", "--data-dir", dataDir]);
        if (postgres is not null) args.AddRange(["--postgres", postgres]);
        if (tokenKey is not null) args.AddRange(["--token-key", tokenKey]);
        args.AddRange(settings);
        foreach (var a in args) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Keep(string line)
        {
            if (output is null) return;
            lock (output) output.Add(line);
        }
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            Keep(e.Data);
            if (ListeningLine().Match(e.Data) is { Success: true } m) listening.TrySetResult(new Uri(m.Groups[1].Value));
            else if (e.Data.StartsWith("fail:", StringComparison.Ordinal) || e.Data.Contains("Exception", StringComparison.Ordinal))
                Console.Error.WriteLine("service: " + e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            Keep(e.Data);
            Console.Error.WriteLine("service: " + e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (await Task.WhenAny(listening.Task, Task.Delay(TimeSpan.FromSeconds(60))) != listening.Task)
        {
            process.Kill(true);
            throw new InvalidOperationException("the service did not start");
        }
        return new LoadService(process, listening.Task.Result);
    }

    /// <summary>The most memory the process has held (VmHWM), in KiB; -1 where the platform does not say.</summary>
    public long PeakResidentKiB()
    {
        var status = $"/proc/{_process.Id}/status";
        if (!File.Exists(status)) return -1;
        var line = File.ReadLines(status).FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        return line is null ? -1 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
    }

    /// <summary>CPU seconds the process has used (user plus system), from /proc; NaN where the platform does not say.</summary>
    public double CpuSeconds()
    {
        try
        {
            _process.Refresh();
            return _process.TotalProcessorTime.TotalSeconds;
        }
        catch (InvalidOperationException)
        {
            return double.NaN;
        }
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { _process.Kill(true); } catch (InvalidOperationException) { }
        _process.WaitForExit();
        _process.Dispose();
    }

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex ListeningLine();
}
