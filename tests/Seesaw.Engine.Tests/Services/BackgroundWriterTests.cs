/*
 * Checks the writer that takes file work off the game thread and hands each outcome back to it.
 * Submit takes the write and a callback that receives null on success or the exception thrown.
 * With a background thread, outcomes wait for a frame of the world or for WaitUntilIdle; without
 * one, Submit does everything before it returns.
 */
using Seesaw.Engine.Core;
using Seesaw.Engine.Services;

namespace Seesaw.Engine.Tests.Services;

public class BackgroundWriterTests
{
    /// <summary>
    /// Generous upper limit for waits, so that a broken writer fails the test instead of hanging
    /// it.
    /// </summary>
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(30);

    [Fact]
    public void Writes_run_in_order_off_the_game_thread_and_a_newer_one_replaces_one_not_yet_begun()
    {
        var world = new World();
        var writer = new BackgroundWriter(world.MainLoop, inBackground: true);
        using var firstBegun = new ManualResetEventSlim();
        using var releaseFirst = new ManualResetEventSlim();
        int gameThread = Environment.CurrentManagedThreadId;
        var ran = new List<string>();
        var outcomes = new List<string>();
        var threads = new List<int>();

        writer.Submit(() => { firstBegun.Set(); releaseFirst.Wait(Long); lock (ran) ran.Add("first"); }, e => outcomes.Add("first " + (e is null)));
        // The first write must have begun before more are submitted, or it could itself be
        // replaced by a newer one.
        Assert.True(firstBegun.Wait(Long));
        writer.Submit(() => { lock (ran) ran.Add("second"); }, e => outcomes.Add("second"));
        // Replaces "second", which is still waiting: neither that write nor its callback may run.
        writer.Submit(() => { lock (threads) threads.Add(Environment.CurrentManagedThreadId); throw new IOException("disk full"); },
            e => outcomes.Add("third " + e?.Message));
        Assert.True(writer.IsBusy);
        world.StepFrame(1 / 60f);
        Assert.Empty(outcomes); // the first write still holds the disk; the frame went on without it

        releaseFirst.Set();
        // No frame is stepped after the release, so the callbacks must have been run by the time
        // this returns.
        Assert.True(writer.WaitUntilIdle(Long));
        Assert.Equal(["first"], ran);
        Assert.Equal(["first True", "third disk full"], outcomes);
        Assert.DoesNotContain(gameThread, threads);
        Assert.False(writer.IsBusy);
    }

    [Fact]
    public void Outcomes_reach_the_game_thread_at_the_start_of_a_frame()
    {
        var world = new World();
        var writer = new BackgroundWriter(world.MainLoop, inBackground: true);
        int? handledOn = null;
        writer.Submit(() => { }, _ => handledOn = Environment.CurrentManagedThreadId);
        // Steps frames until the outcome arrives, giving up after 10,000 tries of at least a
        // millisecond each.
        for (int i = 0; i < 10_000 && handledOn is null; i++)
        {
            Thread.Sleep(1);
            world.StepFrame(1 / 60f);
        }
        Assert.Equal(Environment.CurrentManagedThreadId, handledOn);
        Assert.False(writer.IsBusy);
    }

    [Fact]
    public void Without_a_background_thread_a_write_and_its_outcome_are_done_when_Submit_returns()
    {
        var world = new World();
        var writer = new BackgroundWriter(world.MainLoop, inBackground: false);
        var seen = new List<string>();
        writer.Submit(() => seen.Add("write"), e => seen.Add("done " + (e is null)));
        writer.Submit(() => throw new UnauthorizedAccessException("read-only"), e => seen.Add("done " + e?.Message));
        Assert.Equal(["write", "done True", "done read-only"], seen);
        Assert.False(writer.IsBusy);
    }
}
