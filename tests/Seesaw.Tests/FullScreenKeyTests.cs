using System.Runtime.InteropServices;
using System.Text.Json;

namespace Seesaw.Tests;

/// <summary>Keys are typed on the X display as a real keyboard would, press and release together.</summary>
[Collection(WindowCollection.Name)]
public class FullScreenKeyTests
{
    [WindowFact]
    public void F11_pressed_and_released_within_one_frame_still_toggles_full_screen()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return; // X only
        var (dataDir, _) = GameProcess.Prepare("");
        using (var game = new LiveScriptTests.LiveGame(["--data-dir", dataDir, "--script", "-"]))
        {
            OpenTitle(game);
            TapBetweenFrames(XTest.F11);
            game.Send("frames 10");
            game.Dump();
            Assert.Equal(0, game.End());
        }
        // The window keeps its state at exit.
        using var kept = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "window.json")));
        Assert.True(kept.RootElement.GetProperty("fullScreen").GetBoolean(), File.ReadAllText(Path.Combine(dataDir, "window.json")));
    }

    [WindowFact]
    public void A_game_key_pressed_and_released_within_one_frame_reaches_the_game()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return; // X only
        var (dataDir, _) = GameProcess.Prepare("");
        using var game = new LiveScriptTests.LiveGame(["--data-dir", dataDir, "--script", "-"]);
        OpenTitle(game);
        TapBetweenFrames(XTest.Escape);
        game.Send("until QuitDialog 2"); // the question Escape asks on the title; the script fails without it
        game.Dump();
        Assert.Equal(0, game.End());
    }

    private static void OpenTitle(LiveScriptTests.LiveGame game)
    {
        game.Send("until StartButton 60");
        game.Send("frames 5");
        game.Dump(); // the window is up; while the script waits for its next command no frame runs
    }

    /// <summary>Both events reach the window's queue before its next frame reads the input.</summary>
    private static void TapBetweenFrames(ulong keysym)
    {
        var display = XTest.XOpenDisplay(null);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            // Without a window manager the keyboard goes to the window under the pointer.
            int screen = XTest.XDefaultScreen(display);
            XTest.XTestFakeMotionEvent(display, screen, XTest.XDisplayWidth(display, screen) / 2, XTest.XDisplayHeight(display, screen) / 2, 0);
            uint code = XTest.XKeysymToKeycode(display, keysym);
            XTest.XTestFakeKeyEvent(display, code, true, 0);
            XTest.XTestFakeKeyEvent(display, code, false, 0);
            XTest.XFlush(display);
            XTest.XSync(display, false);
        }
        finally { XTest.XCloseDisplay(display); }
    }

    private static class XTest
    {
        public const ulong F11 = 0xFFC8, Escape = 0xFF1B;

        [DllImport("libX11.so.6")] public static extern IntPtr XOpenDisplay(string? name);
        [DllImport("libX11.so.6")] public static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] public static extern int XDefaultScreen(IntPtr display);
        [DllImport("libX11.so.6")] public static extern int XDisplayWidth(IntPtr display, int screen);
        [DllImport("libX11.so.6")] public static extern int XDisplayHeight(IntPtr display, int screen);
        [DllImport("libX11.so.6")] public static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
        [DllImport("libX11.so.6")] public static extern int XFlush(IntPtr display);
        [DllImport("libX11.so.6")] public static extern int XSync(IntPtr display, bool discard);
        [DllImport("libXtst.so.6")] public static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool isPress, ulong delay);
        [DllImport("libXtst.so.6")] public static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    }
}
