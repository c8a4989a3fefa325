using System.Numerics;
using Seesaw.Engine.Automation;
using Seesaw.Engine.Core;
using Seesaw.Engine.Hosting;
using Seesaw.Engine.Input;
using Xunit;

namespace Seesaw.TestKit;

/// <summary>
/// Driving a world frame by frame as the headless host does: frames of exactly
/// <see cref="Frame"/> seconds, clicks, key taps and pointer gestures through the real input path,
/// and runs until something holds.
/// </summary>
public static class Frames
{
    /// <summary>One frame of game time, as the hosts step it.</summary>
    public const float Frame = GameHost.FrameTime;

    /// <summary>The whole frames that cover <paramref name="seconds"/> of game time: 0.5 s is 30
    /// frames, not 31 for a rounding error. Every wait in the kit goes through this one rule.</summary>
    public static int For(float seconds) => Math.Max(0, (int)MathF.Ceiling(seconds / Frame - 1e-3f));

    public static void Step(this World world, int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.StepFrame(Frame);
    }

    /// <summary>Runs the frames that cover <paramref name="seconds"/> of game time (see <see cref="For"/>).</summary>
    public static void Run(this World world, float seconds) => world.Step(For(seconds));

    /// <summary>Frames (with the drivers acting before each) until the condition holds or the seconds pass.</summary>
    public static bool RunUntil(this World world, Func<bool> done, float seconds, params IFrameDriver?[] drivers)
    {
        double end = world.Time.Time + seconds;
        while (world.Time.Time < end)
        {
            if (done()) return true;
            foreach (var driver in drivers) driver?.BeforeFrame(world);
            world.Step();
        }
        return done();
    }

    /// <summary>Runs until an object of that name is active; fails the test after the seconds.</summary>
    public static void RunUntilActive(this World world, string name, float seconds = 15)
    {
        if (!world.RunUntil(() => world.Find(name) is not null, seconds))
            Assert.Fail($"'{name}' was not shown within {seconds} s");
    }

    /// <summary>Runs until the scene of that name has been loaded; fails the test after the seconds.</summary>
    public static void RunUntilScene(this World world, string name, float seconds = 30)
    {
        if (!world.RunUntil(() => world.Scenes.ActiveScene?.Name == name && world.Scenes.PendingScene is null, seconds))
            Assert.Fail($"scene '{name}' was not loaded within {seconds} s (now '{world.Scenes.ActiveScene?.Name}')");
    }

    /// <summary>The centre of the active object of that name on the virtual screen, as a script's click aims.</summary>
    public static Vector2 CentreOf(this World world, string name) =>
        ScriptRunner.CentreOf(world, name) ?? throw new InvalidOperationException($"no active '{name}' to aim at");

    /// <summary>Press and release on the centre of the active object of that name, as a player's mouse does: two frames.</summary>
    public static void Click(this World world, string name)
    {
        var at = ScriptRunner.CentreOf(world, name) ?? throw new InvalidOperationException($"no active '{name}' to click");
        world.Pointer.MoveTo(at);
        world.Pointer.Press(at);
        world.Step();
        world.Pointer.Release(at);
        world.Step();
    }

    /// <summary>A key pressed for one frame and released in the next, as a quick tap on the keyboard: two frames.</summary>
    public static void TapKey(this World world, Key key)
    {
        world.Keyboard.Press(key);
        world.Step();
        world.Keyboard.Release(key);
        world.Step();
    }

    /// <summary>Press on a point, hold for some seconds, release there.</summary>
    public static void Hold(this World world, Vector2 at, float seconds)
    {
        world.Pointer.MoveTo(at);
        world.Pointer.Press(at);
        world.Step();
        world.Run(seconds);
        world.Pointer.Release(at);
        world.Step();
    }

    /// <summary>A drag from one point to another in even steps, one a frame.</summary>
    public static void Drag(this World world, Vector2 from, Vector2 to, int steps = 10)
    {
        world.Pointer.Press(from);
        world.Step();
        for (int i = 1; i <= steps; i++)
        {
            world.Pointer.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            world.Step();
        }
        world.Pointer.Release(to);
        world.Step();
    }
}
