namespace Seesaw.Engine.Services;

/// <summary>
/// The local date and time as the game sees it: a start point that runs on with game time.
/// Tests and <c>--now</c> set the start point; otherwise it is the machine's local time at start-up.
/// </summary>
public sealed class LocalClock
{
    private DateTime _origin;
    private double _originGameTime;
    private readonly Func<double> _gameTime;

    public LocalClock(Func<double> gameTime, DateTime? start = null)
    {
        _gameTime = gameTime;
        _origin = DateTime.SpecifyKind(start ?? DateTime.Now, DateTimeKind.Unspecified);
        _originGameTime = 0;
    }

    /// <summary>The current local date-time, without a time zone; it stops at the end of the calendar rather than overflow.</summary>
    public DateTime Now
    {
        get
        {
            double seconds = _gameTime() - _originGameTime;
            double room = (DateTime.MaxValue - _origin).TotalSeconds;
            return seconds >= room ? DateTime.MaxValue : _origin.AddSeconds(seconds);
        }
    }

    /// <summary>Moves the clock so that it reads <paramref name="now"/> at this moment of game time.</summary>
    public void Set(DateTime now)
    {
        _origin = DateTime.SpecifyKind(now, DateTimeKind.Unspecified);
        _originGameTime = _gameTime();
    }
}
