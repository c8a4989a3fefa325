using System.Diagnostics;

namespace Seesaw.Testing;

/// <summary>
/// A real, tiny disk: a tmpfs of a few kilobytes mounted on a fresh folder, which a test can fill
/// to the last byte and free again. Needs root (or the right to mount); see <see cref="SmallDiskFactAttribute"/>.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    public SmallDisk(int kilobytes = 256)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "seesaw-small-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        var error = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0777", "tmpfs", Path);
        if (error is not null) throw new InvalidOperationException("could not mount a small tmpfs: " + error);
    }

    public string Path { get; }

    private string Filler => System.IO.Path.Combine(Path, "filler");

    /// <summary>Takes every free byte of the disk.</summary>
    public void Fill()
    {
        using var stream = new FileStream(Filler, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        var block = new byte[4096];
        try { while (true) stream.Write(block); }
        catch (IOException) { }
        // The last partial block too, byte by byte.
        try { while (true) stream.Write(block, 0, 1); }
        catch (IOException) { }
    }

    /// <summary>Gives the space back.</summary>
    public void Free() => File.Delete(Filler);

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }

    private static readonly Lazy<string?> WhyNot = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "needs Linux and a tmpfs";
        if (Environment.UserName != "root") return "needs root to mount a small tmpfs";
        try { using var disk = new SmallDisk(16); return null; }
        catch (Exception e) { return e.Message; }
    });

    /// <summary>Why no small disk can be mounted here, or null when one can.</summary>
    public static string? Unavailable => WhyNot.Value;

    private static string? Run(string program, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : $"{program} exited with {process.ExitCode}: {errors.Trim()}";
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return $"{program} could not run: {e.Message}";
        }
    }

    /// <summary>Makes a named pipe (FIFO) at the path; false where the system has none.</summary>
    public static bool MakeNamedPipe(string path) => OperatingSystem.IsLinux() && Run("mkfifo", path) is null;
}

/// <summary>A test on a real full disk: skipped, with the reason, where no small tmpfs can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.Unavailable is { } why) Skip = "a full-disk test " + why;
    }
}

/// <summary>A table of tests on a real full disk, skipped as <see cref="SmallDiskFactAttribute"/> is.</summary>
public sealed class SmallDiskTheoryAttribute : TheoryAttribute
{
    public SmallDiskTheoryAttribute()
    {
        if (SmallDisk.Unavailable is { } why) Skip = "a full-disk test " + why;
    }
}
