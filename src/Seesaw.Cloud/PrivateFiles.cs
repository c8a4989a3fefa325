namespace Seesaw.Cloud;

/// <summary>
/// The data folder and the files in it are the service's alone: every player's save and the token
/// key are in there. New ones are made owner-only; ones an earlier version left open to others are
/// closed at start.
/// </summary>
internal static class PrivateFiles
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private const UnixFileMode OthersMask = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Makes the folder (0700) or closes an existing one to others; true when an existing one was changed.</summary>
    public static bool MakeFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return false;
        }
        if (!Directory.Exists(path))
        {
            Directory.CreateDirectory(path, FolderMode);
            return false;
        }
        return CloseToOthers(path);
    }

    /// <summary>Makes an empty file (0600) where there is none, or closes an existing one to others; true when an existing one was changed.</summary>
    public static bool MakeFile(string path)
    {
        if (OperatingSystem.IsWindows() || File.Exists(path)) return CloseToOthers(path);
        var options = new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = FileMode };
        try
        {
            using (new FileStream(path, options)) { }
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another instance made it at the same moment.
        }
        return false;
    }

    /// <summary>Takes every right of group and others away from an existing file or folder; true when it had any.</summary>
    public static bool CloseToOthers(string path)
    {
        if (OperatingSystem.IsWindows() || !Path.Exists(path)) return false;
        var mode = File.GetUnixFileMode(path);
        if ((mode & OthersMask) == 0) return false;
        File.SetUnixFileMode(path, mode & ~OthersMask);
        return true;
    }

    /// <summary>
    /// Writes <paramref name="text"/> to a new owner-only file at <paramref name="path"/>: into a
    /// temporary beside it, flushed to the disk, then renamed, so the file is whole or absent.
    /// False when a file was there already (another instance made it first); nothing is replaced.
    /// </summary>
    public static bool WriteNew(string path, string text)
    {
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        try
        {
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(System.Text.Encoding.UTF8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            try
            {
                File.Move(temporary, path, overwrite: false);
                return true;
            }
            catch (IOException) when (File.Exists(path))
            {
                return false;
            }
        }
        finally
        {
            File.Delete(temporary);
        }
    }
}
