/*
 * Checks the in-memory game log: its line order, number formatting, sinks and size limit. Log,
 * Trace and LogError all feed one ordered list, read through Lines, while sinks receive trace
 * lines only once TraceToSinks is set. The tests mix the kinds of line so that an order kept for
 * each kind separately would fail.
 */
using System.Globalization;
using Seesaw.Engine.Services;

namespace Seesaw.Engine.Tests.Services;

public class GameLogTests
{
    [Fact]
    public void Trace_lines_read_back_in_order_with_the_others_in_the_invariant_culture_and_reach_sinks_only_when_asked()
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE"); // a decimal comma must not leak in
        try
        {
            var log = new GameLog();
            var sunk = new List<LogLine>();
            log.AddSink(sunk.Add);
            log.Log("first");
            log.Trace("X = {0} Distance to begin = {1}", 0.12289989f, 0.8f);
            log.Trace("xVelocity = {0}", -0.8571429f);
            log.LogError("broke");

            Assert.Equal(["first", "X = 0.12289989 Distance to begin = 0.8", "xVelocity = -0.8571429", "broke"], log.Lines.Select(l => l.Text));
            Assert.Equal([LogLevel.Info, LogLevel.Trace, LogLevel.Trace, LogLevel.Error], log.Lines.Select(l => l.Level));
            Assert.Equal(1, log.Count("xVelocity = -0.8571429"));
            // Both trace lines are in Lines but were withheld from the sink.
            Assert.Equal(["first", "broke"], sunk.Select(l => l.Text));

            log.TraceToSinks = true; // a verbose run
            log.Trace("xVelocity = {0}", 1.5f);
            Assert.Equal("xVelocity = 1.5", sunk[^1].Text);
            Assert.Equal(LogLevel.Trace, sunk[^1].Level);
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void A_full_log_drops_its_oldest_lines_traces_among_them()
    {
        var log = new GameLog { Capacity = 8 };
        // Even numbers go in as traces and odd ones as plain lines, so the two kinds alternate.
        for (int i = 0; i < 20; i++)
            if (i % 2 == 0) log.Trace("n = {0}", i); else log.Log($"n = {i}");
        var texts = log.Lines.Select(l => l.Text).ToList();
        Assert.True(texts.Count <= 8);
        Assert.Equal("n = 19", texts[^1]);
        // Capacity is only an upper limit, so the expected range follows the count: 8 lines left
        // must be 12 to 19, and 6 left must be 14 to 19.
        Assert.Equal(Enumerable.Range(20 - texts.Count, texts.Count).Select(i => $"n = {i}"), texts);
    }
}
