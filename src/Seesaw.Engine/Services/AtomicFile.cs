namespace Seesaw.Engine.Services;

/// <summary>
/// Replaces a file so that a crash or a full disk never leaves it torn or empty: the bytes go to a
/// temporary file of its own name in the same folder, are flushed to the disk, and the temporary
/// file is renamed over the old one. The temporary name is new each time, so nothing left behind
/// (a file from a killed run, a folder of that name) can get in the way. The save file and the
/// window settings are both written this way. A path that is a symbolic link is written through:
/// the link stays, and its final target is replaced, atomically, beside the target.
/// </summary>
public static class AtomicFile
{
    /// <summary>What follows the file's name in the name of its temporary files.</summary>
    public const string TemporaryMark = ".tmp-";

    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        path = FinalTarget(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Renaming over a file ignores its read-only mark on some systems; a player who marked the
        // save read-only gets it left alone everywhere.
        if (File.Exists(path) && File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly))
            throw new UnauthorizedAccessException($"the file '{path}' is read-only, so it was left as it is");
        var temp = path + TemporaryMark + Guid.NewGuid().ToString("N")[..TemporaryDigits];
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Deletes the temporary files that writes of <paramref name="path"/> left behind when the
    /// program was killed in the middle. Only regular files of the temporary names are removed
    /// (also the fixed name ".tmp" that earlier versions used); anything else is left alone.
    /// </summary>
    public static int RemoveLeftovers(string path)
    {
        int removed = RemoveLeftoversBeside(path);
        var target = FinalTarget(path);
        return target == path ? removed : removed + RemoveLeftoversBeside(target);
    }

    /// <summary>
    /// Deletes every temporary file that a write left behind in a folder (regular files named like
    /// NAME.tmp- and twelve hex digits, whatever NAME), so that no write the program makes leaves one for good.
    /// </summary>
    public static int RemoveLeftoversIn(string folder)
    {
        int removed = 0;
        try
        {
            if (!Directory.Exists(folder)) return 0;
            foreach (var file in Directory.EnumerateFiles(folder, "*" + TemporaryMark + "*"))
            {
                if (!IsTemporaryName(Path.GetFileName(file)) || FileKind.Of(file) != FileKindOf.RegularFile) continue;
                try { File.Delete(file); removed++; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    private const int TemporaryDigits = 12;

    private static bool IsTemporaryName(string name)
    {
        int mark = name.Length - TemporaryDigits - TemporaryMark.Length;
        if (mark < 1 || !name.AsSpan(mark).StartsWith(TemporaryMark)) return false;
        foreach (char c in name.AsSpan(mark + TemporaryMark.Length))
            if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }

    /// <summary>The file a path finally names: the path itself, or the target at the end of its chain of links.</summary>
    public static string FinalTarget(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is null) return path;
            return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return path; // a loop of links: the write fails on it as on any unusable path
        }
    }

    private static int RemoveLeftoversBeside(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return 0;
        var name = Path.GetFileName(path);
        int removed = 0;
        try
        {
            var leftovers = Directory.EnumerateFiles(folder, name + TemporaryMark + "*").Append(path + ".tmp");
            foreach (var leftover in leftovers)
            {
                if (FileKind.Of(leftover) != FileKindOf.RegularFile) continue;
                try { File.Delete(leftover); removed++; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }
}
