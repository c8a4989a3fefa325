/*
 * Checks how a window's saved position and size are written to a file and read back against the
 * monitors now present. xUnit builds a new instance for each test case, so the constructor makes a
 * folder of its own and Dispose deletes it with its contents. Load answers null both for a missing
 * file and for an unusable one; only the second also gives a reason through its out parameter.
 */
using Seesaw.Engine.Hosting;

namespace Seesaw.Engine.Tests.Hosting;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "seesaw-engine-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Side by side they cover x from 0 to 3200, so a window at x = 3190 shows only 10 pixels and
    /// one at 5000 shows none.
    /// </summary>
    private static readonly DesktopRect[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];
    private static readonly DesktopRect Minimum = new(0, 0, 270, 480);

    public WindowPlacementTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// This property hides System.IO.File inside the class, which is why the tests write that name
    /// out in full.
    /// </summary>
    private string File => Path.Combine(_folder, WindowPlacement.FileName);

    [Fact]
    public void A_kept_placement_comes_back_as_it_was_saved()
    {
        // Lies on the second monitor only, and its bottom edge, 40 + 1000 = 1040, hangs 16 below
        // that screen's 1024; such a place must still be accepted unchanged.
        var kept = new WindowPlacement(new DesktopRect(2100, 40, 600, 1000), FullScreen: true);
        kept.Save(File);
        Assert.Equal(kept, WindowPlacement.Load(File, TwoMonitors, Minimum, out var why));
        Assert.Null(why);
        Assert.Null(WindowPlacement.Load(Path.Combine(_folder, "none.json"), TwoMonitors, Minimum, out why));
        Assert.Null(why); // no file yet: nothing to say
    }

    [Fact]
    public void Saving_goes_through_a_new_temporary_name_so_nothing_left_behind_blocks_it()
    {
        // A folder where the temporary file used to go (and a torn temporary file of a killed run).
        Directory.CreateDirectory(File + ".tmp");
        System.IO.File.WriteAllText(File + Seesaw.Engine.Services.AtomicFile.TemporaryMark + "0123456789ab", "{\"x\": 1");
        var kept = new WindowPlacement(new DesktopRect(100, 50, 540, 960), FullScreen: false);
        kept.Save(File);
        Assert.Equal(kept, WindowPlacement.Load(File, TwoMonitors, Minimum, out _));
        Assert.Equal(1, Seesaw.Engine.Services.AtomicFile.RemoveLeftovers(File)); // the torn one; the folder stays
        // Sorted because the file system promises no order; the shorter name comes first as it is
        // the start of the other.
        Assert.Equal([File, File + ".tmp"], Directory.GetFileSystemEntries(_folder).Order());
    }

    [Theory]
    [InlineData("{\"x\": 10, \"y\": 10", "cannot be read")]                                                   // cut off
    [InlineData("{\"x\": 10, \"y\": 10, \"width\": 540}", "cannot be read")]                                 // a value missing
    [InlineData("{\"x\": \"ten\", \"y\": 10, \"width\": 540, \"height\": 960, \"fullScreen\": false}", "cannot be read")]
    [InlineData("{\"x\": 10, \"y\": 10, \"width\": 0, \"height\": 960, \"fullScreen\": false}", "not a window size")]
    [InlineData("{\"x\": 10, \"y\": 10, \"width\": 540, \"height\": 99999, \"fullScreen\": false}", "not a window size")]
    [InlineData("{\"x\": 5000, \"y\": 10, \"width\": 540, \"height\": 960, \"fullScreen\": false}", "off every screen")]  // a monitor unplugged
    [InlineData("{\"x\": 100, \"y\": -900, \"width\": 540, \"height\": 960, \"fullScreen\": false}", "off every screen")] // title bar above the top
    [InlineData("{\"x\": 3190, \"y\": 10, \"width\": 540, \"height\": 960, \"fullScreen\": false}", "off every screen")]  // a sliver at the edge
    public void A_damaged_file_or_a_place_no_screen_shows_is_ignored_with_the_reason(string text, string reason)
    {
        System.IO.File.WriteAllText(File, text);
        Assert.Null(WindowPlacement.Load(File, TwoMonitors, Minimum, out var why));
        Assert.Contains(reason, why);
    }
}
