namespace Coordination;

// Lives that come back with time, and the wheel's ad turns a day.
public sealed partial class GameManager
{
    /// <summary>
    /// When the next life comes back; none while the player holds as many lives as come back (or more).
    /// Kept in the side record across restarts, so time away from the game earns its lives, and a
    /// clock set back earns none.
    /// </summary>
    public DateTime? nextLifeAt
    {
        get => nextLifeRead.Of(side.NextLifeAt);
        set => side.NextLifeAt = nextLifeRead.Written(value);
    }

    /// <summary>The latest local time a save has seen (side record), or null before the first.</summary>
    public DateTime? LatestClock => latestClockRead.Of(side.LatestClock);

    private readonly TimeText nextLifeRead = new(), latestClockRead = new();

    /// <summary>
    /// A time the side record keeps as text, read again only when the record holds another text (a
    /// record loaded at start-up), so that the frame's look at it costs no parsing.
    /// </summary>
    private sealed class TimeText
    {
        private string? text;
        private DateTime? time;

        public DateTime? Of(string? stored)
        {
            if (ReferenceEquals(stored, text)) return time;
            text = stored;
            return time = SideRecord.ReadTime(stored, SideRecord.TimeFormat);
        }

        public string? Written(DateTime? value)
        {
            time = value;
            return text = value is { } t ? SideRecord.WriteTime(t, SideRecord.TimeFormat) : null;
        }
    }

    /// <summary>The longest a clock seen ahead of today's holds a life's wait back.</summary>
    public static readonly TimeSpan ClockAheadHeldAtMost = TimeSpan.FromDays(1);

    // A save notes the clock when it is well past the latest seen before: a few minutes' slack keeps the
    // side record from being rewritten by every save, and is far below a life's wait.
    private void NoteLatestClock()
    {
        var now = World.Clock.Now;
        if (LatestClock is { } latest && latest.AddMinutes(5) > now) return;
        side.LatestClock = SideRecord.WriteTime(now, SideRecord.TimeFormat);
    }

    private bool lifeClockOn;
    private Pacing? pacing;

    /// <summary>The pace of lives and wheel ads (rewards.json).</summary>
    public Pacing Pacing => pacing ??= RewardContent.Of(World).Pacing;

    /// <summary>Time until the next life comes back; null while no life is on its way (lives full).</summary>
    public TimeSpan? TimeToNextLife
    {
        get
        {
            if (nextLifeAt is not { } at) return null;
            var left = at - World.Clock.Now;
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }
    }

    /// <summary>
    /// Starts the life clock once the player's record is in (the map's start does it): from then on it
    /// pays what the clock has earned, at once and every frame after.
    /// </summary>
    public void StartLifeClock()
    {
        lifeClockOn = true;
        if (UpdateLifeClock()) Save();
    }

    /// <summary>
    /// Brings the lives up to date with the local clock: one back for every interval passed since the
    /// clock started, up to <see cref="Pacing.LivesComeBackUpTo"/>; a count at or above it stops the
    /// clock. A clock set back earns nothing: the time of the next life stays where it was. No save;
    /// true when something changed.
    /// </summary>
    public bool UpdateLifeClock()
    {
        if (!lifeClockOn) return false;
        var rules = Pacing;
        var now = World.Clock.Now;
        if (_lives >= rules.LivesComeBackUpTo)
        {
            if (nextLifeAt is null) return false;
            nextLifeAt = null;
            return true;
        }
        if (nextLifeAt is not { } at)
        {
            // A clock put forward and back again does not start the wait before the latest time seen,
            // so going forward cannot be used again and again to fill the lives; a clock that was a
            // long way wrong holds the lives back a day at most.
            var from = LatestClock is { } latest && latest > now ? (latest - now < ClockAheadHeldAtMost ? latest : now + ClockAheadHeldAtMost) : now;
            nextLifeAt = from + rules.LifeInterval;
            return true;
        }
        if (now < at) return false;
        // Whole intervals passed, counted at once, so a week away costs no loop of a life at a time.
        long passed = 1 + (now - at).Ticks / rules.LifeInterval.Ticks;
        int missing = rules.LivesComeBackUpTo - _lives;
        if (passed >= missing)
        {
            _lives = rules.LivesComeBackUpTo;
            nextLifeAt = null;
        }
        else
        {
            _lives += (int)passed;
            nextLifeAt = at + TimeSpan.FromTicks(rules.LifeInterval.Ticks * passed);
        }
        World.Log.Log("Lives came back with time: " + _lives);
        refreshLevelMap = true;
        return true;
    }

    /// <summary>
    /// Wheel turns an ad may still pay today: the day's allowance less those paid on this calendar
    /// date. A new date starts afresh; a date earlier than the one counted (a clock set back) has none.
    /// </summary>
    public int WheelAdTurnsLeftToday()
    {
        var today = World.Clock.Now.Date;
        var counted = SideRecord.ReadTime(side.WheelAdTurnsDay, SideRecord.DayFormat);
        if (counted is null || counted < today) return Pacing.WheelAdTurnsPerDay;
        if (counted > today) return 0;
        return Math.Max(0, Pacing.WheelAdTurnsPerDay - side.WheelAdTurnsUsed);
    }

    /// <summary>Counts a wheel turn an ad paid for, today (no save: the turn saves as it starts).</summary>
    public void CountWheelAdTurn()
    {
        var today = SideRecord.WriteTime(World.Clock.Now.Date, SideRecord.DayFormat);
        if (side.WheelAdTurnsDay != today) (side.WheelAdTurnsDay, side.WheelAdTurnsUsed) = (today, 0);
        side.WheelAdTurnsUsed = SaturatingCount.Add(side.WheelAdTurnsUsed, 1);
    }

    /// <summary>
    /// A level starts (or starts again): it costs its life if the game closes before the level ends,
    /// as losing it or leaving it for the map does. A level that unlimited lives cover costs none.
    /// No save: the caller saves as the level starts.
    /// </summary>
    public void MarkLevelInPlay() => side.LevelInPlay = _unlimitedLivesEnabled ? 0 : Math.Max(1, currentLevel);

    /// <summary>The level has ended, won or lost (a loss has taken its life): no life is owed for it any more.</summary>
    public void LevelEnded() => side.LevelInPlay = 0;

    // At start-up: a level the game closed on before it ended (the window shut or the program killed
    // while playing) costs the life its loss would have.
    private void ChargeLevelLeftInPlay()
    {
        if (side.LevelInPlay <= 0) return;
        World.Log.Log("Level " + side.LevelInPlay + " was left unfinished when the game closed: it cost a life");
        if (_lives > 0) _lives -= 1;
        side.LevelInPlay = 0;
        Save();
    }
}
