using System.Diagnostics;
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
/// The frame loop that every host runs: the host's input, then the drivers, then one
/// <see cref="World.StepFrame"/> of <see cref="FrameTime"/>, then the host's drawing, until the
/// game quits, the host closes or the frame limit is reached. Hosts differ only in their hooks.
/// </summary>
public abstract class GameHost
{
    /// <summary>Game time of one frame.</summary>
    public const float FrameTime = 1f / 60f;

    protected GameHost(World world) { World = world; }

    public World World { get; }

    /// <summary>Frames stepped by <see cref="Run"/> so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>When the last frame's step began (a <see cref="Stopwatch"/> timestamp).</summary>
    protected long StepStartedAt { get; private set; }

    /// <summary>One frame step, without input or drawing: what a test calls between its own steps.</summary>
    public void StepFrame() => World.StepFrame(FrameTime);

    /// <summary>Runs until the game quits, the host closes or the frame limit is reached.</summary>
    public void Run(HostRunOptions options)
    {
        try
        {
            Open();
            while (!World.QuitRequested && !CloseRequested && (options.MaxFrames is not long max || FramesRun < max))
            {
                ReadInput();
                foreach (var d in options.Drivers) d.BeforeFrame(World);
                if (World.QuitRequested) break;
                StepStartedAt = Stopwatch.GetTimestamp();
                StepFrame();
                FramesRun++;
                Draw();
            }
        }
        finally
        {
            Close();
        }
    }

    /// <summary>Before the first frame (the window opens here).</summary>
    protected virtual void Open() { }

    /// <summary>The person asked the host to close (the window's close box).</summary>
    protected virtual bool CloseRequested => false;

    /// <summary>Queues this frame's input from the host's devices; it is applied inside the step.</summary>
    protected virtual void ReadInput() { }

    /// <summary>Shows the frame just stepped.</summary>
    protected virtual void Draw() { }

    /// <summary>After the last frame, also when a frame failed.</summary>
    protected virtual void Close() { }
}

/// <summary>
/// Runs frames without a window, as fast as the machine allows, each 1/60 s of game time.
/// Input comes from the drivers only and drawing does nothing.
/// </summary>
public sealed class HeadlessHost(World world) : GameHost(world);
