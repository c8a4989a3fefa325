using System.Runtime.InteropServices;

namespace Seesaw.Engine.Services;

/// <summary>What a path names, found without opening it.</summary>
public enum FileKindOf { Missing, RegularFile, Folder, Other }

/// <summary>
/// Tells a regular file from a named pipe, a device or a socket without opening it: opening a named
/// pipe waits for a writer for ever, and reading a device may never end. The game only opens
/// regular files that it keeps (the save file, the log, analytics).
/// </summary>
public static partial class FileKind
{
    public static FileKindOf Of(string path)
    {
        if (Directory.Exists(path)) return FileKindOf.Folder;
        if (!File.Exists(path)) return FileKindOf.Missing;
        if (OperatingSystem.IsLinux()) return LinuxKind(path, out _);
        // Elsewhere a pipe or device reports no length, and an empty file holds nothing worth opening.
        try { return new FileInfo(path).Length > 0 ? FileKindOf.RegularFile : FileKindOf.Other; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return FileKindOf.Other; }
    }

    /// <summary>A word for what the path is, for messages ("a named pipe", "a device").</summary>
    public static string Describe(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            LinuxKind(path, out var name);
            return name;
        }
        return Of(path) switch
        {
            FileKindOf.Folder => "a folder",
            FileKindOf.Missing => "missing",
            FileKindOf.RegularFile => "a regular file",
            _ => "not a regular file",
        };
    }

    private const int AtFdCwd = -100;
    private const uint StatxType = 1;
    private const int ModeOffset = 28; // stx_mode in struct statx, the same on every architecture

    private static FileKindOf LinuxKind(string path, out string name)
    {
        var buffer = new byte[256];
        if (statx(AtFdCwd, path, 0, StatxType, buffer) != 0)
        {
            name = "missing";
            return File.Exists(path) ? FileKindOf.Other : FileKindOf.Missing;
        }
        int type = BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
        (var kind, name) = type switch
        {
            0x8000 => (FileKindOf.RegularFile, "a regular file"),
            0x4000 => (FileKindOf.Folder, "a folder"),
            0x1000 => (FileKindOf.Other, "a named pipe"),
            0x2000 => (FileKindOf.Other, "a character device"),
            0x6000 => (FileKindOf.Other, "a block device"),
            0xC000 => (FileKindOf.Other, "a socket"),
            _ => (FileKindOf.Other, "not a regular file"),
        };
        return kind;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);
}
