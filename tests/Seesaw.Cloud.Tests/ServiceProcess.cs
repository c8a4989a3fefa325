/*
 * Runs Seesaw.Cloud.dll through the dotnet host as a separate process, for tests that need a real
 * crash. StartAsync launches it, watches its output for the announced address and only then hands
 * back an instance, so a caller holds a service that has said it is listening. Kill ends the
 * process abruptly, and Dispose does the same before releasing the handle.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Seesaw.Cloud.Tests;

/// <summary>The service as operators run it: its own process, which a test can kill outright.</summary>
public sealed partial class ServiceProcess : IDisposable
{
    private readonly Process _process;
    public Uri Address { get; }

    private ServiceProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public static async Task<ServiceProcess> StartAsync(string dataDir, string? postgres)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Seesaw.Cloud.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 lets the system choose a free port, which is why the address has to be read from
        // the output afterwards.
        foreach (var arg in new[] { dll, "--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--write-limit", "0" }) start.ArgumentList.Add(arg);
        if (postgres is not null) { start.ArgumentList.Add("--postgres"); start.ArgumentList.Add(postgres); }
        var process = Process.Start(start)!;
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            output.Enqueue(e.Data);
            if (ListeningLine().Match(e.Data) is { Success: true } m) listening.TrySetResult(new Uri(m.Groups[1].Value));
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) output.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // The first of three ends the wait: the address, an early exit or 60 seconds. Anything but
        // the address throws with the output gathered so far.
        var done = await Task.WhenAny(listening.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(60)));
        if (done != listening.Task)
        {
            try { process.Kill(true); } catch (InvalidOperationException) { }
            throw new InvalidOperationException("the service did not start:\n" + string.Join('\n', output));
        }
        return new ServiceProcess(process, listening.Task.Result);
    }

    /// <summary>SIGKILL: no shutdown, no flushing, as a crash or a power cut would leave it.</summary>
    public void Kill()
    {
        try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        // Waiting makes sure the process is gone before the caller goes on, for example to open
        // the data it left.
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex ListeningLine();
}
