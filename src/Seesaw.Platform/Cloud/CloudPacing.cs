using System.Diagnostics;
using Seesaw.Engine.Core;
using Seesaw.Engine.Hosting;

namespace Seesaw.Platform.Cloud;

/// <summary>
/// Keeps a headless run's frames to real time while a cloud request is on its way (and a moment
/// after, until its answer has reached the main loop): frames that race ahead would spend a
/// script's seconds, or start-up's wait for the service, before any answer could arrive.
/// </summary>
public sealed class CloudPacing : IFrameDriver
{
    private static readonly long Linger = Stopwatch.Frequency / 5;
    private long _lastFrame = Stopwatch.GetTimestamp();

    public void BeforeFrame(World world)
    {
        long now = Stopwatch.GetTimestamp();
        var traffic = world.GetService<CloudPlatform>()?.Traffic;
        bool waiting = traffic is not null && (traffic.Outstanding > 0 || now - traffic.LastEndedAt < Linger);
        if (waiting)
        {
            var left = TimeSpan.FromSeconds(GameHost.FrameTime) - Stopwatch.GetElapsedTime(_lastFrame, now);
            if (left > TimeSpan.Zero) Thread.Sleep(left);
        }
        _lastFrame = Stopwatch.GetTimestamp();
    }
}
