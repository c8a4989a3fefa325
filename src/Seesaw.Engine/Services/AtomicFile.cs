namespace Seesaw.Engine.Services;

/// <summary>
/// Replaces a file so that a crash or a full disk never leaves it torn or empty: the bytes go to a
/// temporary file of its own name in the same folder, are flushed to the disk, and the temporary
/// file is renamed over the old one. The temporary name is new each time, so nothing left behind
/// (a file from a killed run, a folder of that name) can get in the way. The save file and the
/// window settings are both written this way.
/// </summary>
public static class AtomicFile
{
    /// <summary>What follows the file's name in the name of its temporary files.</summary>
    public const string TemporaryMark = ".tmp-";

    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Renaming over a file ignores its read-only mark on some systems; a player who marked the
        // save read-only gets it left alone everywhere.
        if (File.Exists(path) && File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly))
            throw new UnauthorizedAccessException($"the file '{path}' is read-only, so it was left as it is");
        var temp = path + TemporaryMark + Guid.NewGuid().ToString("N")[..12];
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
