using System.Numerics;

namespace Game.Autoplay;

/// <summary>
/// Decides where the see-saw should go, from what has been seen so far and nothing else: it has
/// no way to the scene, only to <see cref="Sight"/>s. It looks again every quarter second or so, and
/// at once when the box it watches strays from where it expected it (a throw, a knock). It judges
/// the box's motion from the last tenth of a second of sights, carries it on as a thrown thing
/// flies (what it has watched teaches it how things fall here, see <see cref="PlaySense"/>) until
/// it comes down to the board, and picks the spot on the board for it: the sweet spot, or off it
/// towards the middle or the end to send the other box towards a star. Every aim carries an
/// error, drawn once a flight, that shrinks as the landing nears.
/// </summary>
public sealed class PersonMind
{
    /// <summary>Nearer the middle than this the box would come down on the other box's half.</summary>
    private const float NearestSpot = 0.1f;

    private readonly PersonSkill _skill;
    private readonly Random _random;

    private readonly PlaySense _sense = new();

    // The motion of the watched box as the last look judged it, to notice when it strays.
    private int _watchedBox = -1;
    private double _judgedAt;
    private Vector2 _judgedPlace, _judgedSpeed;

    // What the person makes of this flight: how they misread it, and the star they mean to send the other box to.
    private bool _newThrow = true;
    private bool _newFlight = true;
    private float _misreading;
    private bool _hasGoal;
    private Vector2 _goal;

    private double _nextLookAt = double.NegativeInfinity;
    private double _lastSightTime = double.NaN;

    public PersonMind(PersonSkill skill, Random random)
    {
        _skill = skill;
        _random = random;
    }

    /// <summary>Called every frame; true (with where the see-saw should go) when it looked again.</summary>
    public bool Think(SeenSoFar seen, double now, out float aim)
    {
        aim = 0;
        if (seen.Latest is not { } sight || (sight.Time == _lastSightTime && now < _nextLookAt)) return false;
        _lastSightTime = sight.Time;
        int flying = sight.FlyingBox;
        bool thrown = flying != _watchedBox;
        bool surprised = thrown || Strayed(sight, flying);
        _newThrow |= thrown;
        _newFlight |= surprised;
        if (!surprised && now < _nextLookAt) return false;
        if (!Look(seen, sight, flying, out aim))
        {
            _nextLookAt = now; // not enough of the motion seen yet: look again next frame
            return false;
        }
        _nextLookAt = now + Spread(_skill.LookSeconds, _skill.LookSpread);
        return true;
    }

    /// <summary>A draw evenly within <paramref name="spread"/> either side of <paramref name="mean"/>.</summary>
    public float Spread(float mean, float spread) => mean + (_random.NextSingle() * 2 - 1) * spread;

    private bool Strayed(Sight sight, int flying)
    {
        float t = (float)(sight.Time - _judgedAt);
        var expected = _judgedPlace + _judgedSpeed * t + 0.5f * t * t * _sense.Pull;
        return Vector2.Distance(sight.Box(flying), expected) > _skill.NoticeDistance;
    }

    private bool Look(SeenSoFar seen, Sight sight, int flying, out float aim)
    {
        aim = 0;
        var box = sight.Box(flying);
        float window = _skill.MotionWindowSeconds;
        var before = EarliestOfThisFlight(seen, sight, flying, window, out float watched);
        if (watched < window / 2 - 1e-4f) return false;
        var speed = (box - before.Box(flying)) / watched;
        LearnPull(seen, sight, before, flying, watched);
        speed += 0.5f * watched * _sense.Pull; // the mean speed over the window, brought to its end
        if (_newThrow)
        {
            _newThrow = false;
            // Where the other box came down, from the last sight before this throw began.
            if (seen.Before(before) is { } landing && landing.FlyingBox != flying)
                _sense.SeeThrow(AlongBoard(landing, landing.Box(1 - flying)), _skill.SweetSpot, speed);
        }

        _watchedBox = flying;
        _judgedAt = sight.Time;
        _judgedPlace = box;
        _judgedSpeed = speed;

        if (_newFlight)
        {
            _newFlight = false;
            _misreading = Gaussian();
            _hasGoal = false;
        }
        var resting = sight.Box(1 - flying);
        int side = resting.X > sight.BoardCentre.X ? -1 : 1; // it comes down on the empty half
        float spot = _skill.SweetSpot;
        float seeSawX = 0, fall = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            // Until a fall has been watched, the person only keeps the see-saw under the box.
            fall = _sense.KnowsPull ? SecondsToBoard(sight, box, speed, _sense.Pull.Y, side, spot) : 0;
            float landX = Reflected(box.X + (speed.X + 0.5f * _sense.Pull.X * fall) * fall, sight.WallInnerX - sight.BoxHalfSize);
            if (pass == 0) spot = ChooseSpot(sight, side, landX, resting);
            seeSawX = landX - side * spot * MathF.Cos(sight.BoardTilt);
        }

        aim = seeSawX + _misreading * (_skill.AimError + _skill.AimErrorPerSecond * fall);
        aim = Math.Clamp(aim, -sight.WallInnerX, sight.WallInnerX);
        return true;
    }

    // The oldest sight within the window in which the same box was in the air, and how long ago it was.
    private static Sight EarliestOfThisFlight(SeenSoFar seen, Sight sight, int flying, float window, out float watched)
    {
        var earliest = sight;
        while (seen.Before(earliest) is { } older && older.FlyingBox == flying && sight.Time - older.Time <= window + 1e-4f)
            earliest = older;
        watched = (float)(sight.Time - earliest.Time);
        return earliest;
    }

    // The signed distance along the board from its middle to a point over it.
    private static float AlongBoard(Sight sight, Vector2 at) => (at.X - sight.BoardCentre.X) / MathF.Cos(sight.BoardTilt);

    // Two stretches of a flight side by side show how it speeds up.
    private void LearnPull(SeenSoFar seen, Sight sight, Sight before, int flying, float watched)
    {
        if (watched < _skill.MotionWindowSeconds - 1e-4f) return;
        if (seen.At(before.Time - watched + 1e-6) is not { } oldest || oldest.FlyingBox != flying) return;
        float span = (float)(before.Time - oldest.Time);
        if (span < watched - 1e-4f) return;
        // A box that was still as the stretch began was hanging, or only just let go.
        if (seen.Before(oldest) is { } start && start.Box(flying) == oldest.Box(flying)) return;
        var early = (before.Box(flying) - oldest.Box(flying)) / span;
        var late = (sight.Box(flying) - before.Box(flying)) / watched;
        _sense.SeeSpeedingUp((late - early) / watched);
    }

    // How long until the box's centre comes down to where it touches the board at the spot.
    private static float SecondsToBoard(Sight sight, Vector2 box, Vector2 speed, float g, int side, float spot)
    {
        float cos = MathF.Cos(sight.BoardTilt);
        float height = sight.BoardCentre.Y + side * spot * MathF.Sin(sight.BoardTilt)
                       + (sight.BoardHalfThickness + sight.BoxHalfSize) / cos;
        float above = box.Y - height;
        if (!(g < 0)) return 0;
        float disc = speed.Y * speed.Y - 2 * g * above;
        return disc < 0 ? 0 : MathF.Max(0, (-speed.Y - MathF.Sqrt(disc)) / g);
    }

    // A box that would fly through a wall comes back off it, as a ball does.
    private static float Reflected(float x, float limit)
    {
        if (x > limit) return 2 * limit - x;
        if (x < -limit) return -2 * limit - x;
        return x;
    }

    // Where on the board to let the box come down: nearer the middle than the sweet spot sends the
    // other box over towards this side, nearer the end sends it back the other way, the further the
    // faster. Towards the star the person set their mind on for this flight: the one nearest
    // (sideways) to where the other box will start, followed if it moves, reached as the box
    // comes down to the star's height. The other box starts where it rests now, beside the spot
    // the see-saw is moved to, and that in turn depends on the spot: the spot is the one that
    // agrees with both.
    private float ChooseSpot(Sight sight, int side, float landX, Vector2 resting)
    {
        float restingOffset = resting.X - sight.BoardCentre.X;
        float farthest = MathF.Max(NearestSpot, sight.BoardHalfLength - _skill.EdgeMargin);
        float sweet = Math.Clamp(_skill.SweetSpot, NearestSpot, farthest);
        float along = MathF.Cos(sight.BoardTilt);
        if (!_skill.SteersThrows || !FollowGoal(sight, landX - side * sweet * along + restingOffset)) return sweet;
        // spot = sweet - side * (goal - drift - throwFrom) / (reach * gain), with throwFrom = landX - side * spot * along + restingOffset;
        // a wind that has been watched carries the other box by drift on its way up, so the aim is upwind of the star.
        float seconds = MathF.Max(0.1f, _sense.SecondsToHeight(_goal.Y - resting.Y));
        float drift = 0.5f * _sense.Pull.X * seconds * seconds;
        float reach = seconds * _sense.ThrowGain;
        float spot = (_skill.SweetSpot - side * (_goal.X - drift - landX - restingOffset) / reach) / (1 + along / reach);
        return Math.Clamp(spot, NearestSpot, farthest);
    }

    // Keeps the eye on the chosen star (the shown star nearest to where it was), or chooses one.
    private bool FollowGoal(Sight sight, float throwFromX)
    {
        const float LostAfter = 1f;
        var stars = sight.Stars;
        if (stars.Length == 0) return _hasGoal = false;
        int best = 0;
        for (int i = 1; i < stars.Length; i++)
        {
            bool nearer = _hasGoal
                ? Vector2.DistanceSquared(stars[i], _goal) < Vector2.DistanceSquared(stars[best], _goal)
                : MathF.Abs(stars[i].X - throwFromX) < MathF.Abs(stars[best].X - throwFromX);
            if (nearer) best = i;
        }
        if (_hasGoal && Vector2.Distance(stars[best], _goal) > LostAfter)
        {
            _hasGoal = false;
            return FollowGoal(sight, throwFromX);
        }
        _goal = stars[best];
        return _hasGoal = true;
    }

    // A standard normal draw (Box-Muller).
    private float Gaussian()
    {
        double u = 1.0 - _random.NextDouble();
        double v = _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v));
    }
}
