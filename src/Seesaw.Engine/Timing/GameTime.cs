namespace Seesaw.Engine.Timing;

/// <summary>Game time: frozen within a frame, advanced once per frame by the frame time.</summary>
public sealed class GameTime
{
    /// <summary>Seconds of game time since the world began.</summary>
    public double Time { get; private set; }

    /// <summary>The length of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    internal void Advance(float deltaTime)
    {
        DeltaTime = deltaTime;
        Time += deltaTime;
        FrameCount++;
    }
}
