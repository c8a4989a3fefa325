using System.Runtime.InteropServices;

namespace Seesaw.Engine.Raylib;

/// <summary>
/// Gives the C heap's free pages back to the system. Opening the window leaves much freed but
/// still counted against the game: the GL driver's scratch memory from compiling its shaders and
/// the font's glyph bitmaps, freed on the thread that rasterized them, where nothing else reuses them.
/// </summary>
internal static partial class FreedNativeMemory
{
    public static void GiveBack()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // a C library without it (musl) keeps its own ways
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
