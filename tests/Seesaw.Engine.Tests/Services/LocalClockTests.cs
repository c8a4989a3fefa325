using Seesaw.Engine.Services;

namespace Seesaw.Engine.Tests.Services;

public class LocalClockTests
{
    [Fact]
    public void The_clock_runs_with_game_time_and_stops_at_the_last_moment_of_the_calendar()
    {
        double gameTime = 0;
        var clock = new LocalClock(() => gameTime, new DateTime(2026, 12, 31, 23, 59, 58));
        gameTime = 3;
        Assert.Equal(new DateTime(2027, 1, 1, 0, 0, 1), clock.Now);

        clock.Set(DateTime.MaxValue.AddSeconds(-1));
        gameTime += 10; // past the end: a start-up at such a date must not fail on reading the time
        Assert.Equal(DateTime.MaxValue, clock.Now);
    }
}
