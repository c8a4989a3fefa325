using Seesaw.Engine.Core;

namespace Seesaw.Engine.Hosting;

/// <summary>Something that acts before each frame: a script, the built-in player, a test.</summary>
public interface IFrameDriver
{
    /// <summary>Called before each frame step, on the game thread.</summary>
    void BeforeFrame(World world);
}

/// <summary>Takes screenshots of what the window shows (the window host only).</summary>
public interface IScreenshotService
{
    /// <summary>Asks for a PNG of the next drawn frame.</summary>
    void Request(string path);

    /// <summary>True until the requested screenshot has been written.</summary>
    bool IsPending { get; }
}

/// <summary>Options shared by every host's run.</summary>
public sealed record HostRunOptions
{
    /// <summary>Quit after this many frames.</summary>
    public long? MaxFrames { get; init; }
    public IReadOnlyList<IFrameDriver> Drivers { get; init; } = [];
}

/// <summary>
/// Runs frames without a window, as fast as the machine allows, each 1/60 s of game time.
/// Drawing does nothing; everything else is the same frame step as in the window.
/// </summary>
public sealed class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    public HeadlessHost(World world) { World = world; }

    public World World { get; }

    public void StepFrame()
    {
        World.StepFrame(FrameTime);
    }

    /// <summary>Runs until the game quits or the frame limit is reached.</summary>
    public void Run(HostRunOptions options)
    {
        long frames = 0;
        while (!World.QuitRequested && (options.MaxFrames is not long max || frames < max))
        {
            foreach (var d in options.Drivers) d.BeforeFrame(World);
            if (World.QuitRequested) break;
            StepFrame();
            frames++;
        }
    }
}
