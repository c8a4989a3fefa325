using System.Numerics;
using Game.Autoplay;

namespace Game.Tests;

public class PersonLikePlayerTests
{
    [Fact]
    public void Wins_level_1_most_of_the_time_and_plays_the_same_way_twice_with_one_seed()
    {
        (bool Won, int Score, long Frame) PlayOnce(int seed)
        {
            using var folder = new TempFolder();
            var (world, _) = PlayTestGame.InLevel(folder.Path, 1);
            var score = PlayTestGame.Score(world);
            world.RunUntil(() => score.finished || world.Log.Count("Has Fallen!") > 0, 180, new PersonLikePlayer(seed));
            return (score.finished, score.score, world.Time.FrameCount);
        }

        var plays = Enumerable.Range(1, 10).Select(PlayOnce).ToList();

        Assert.True(plays.Count(p => p.Won) >= 8, $"won {plays.Count(p => p.Won)} of 10");
        Assert.Equal(plays[2], PlayOnce(3));
    }

    // The mind only ever gets sights. With no aim error and no steering, what it makes of a
    // watched flight must put the board's sweet spot under where the box comes down, off a wall too.
    [Theory]
    [InlineData(-2f, 1.0f, 2f, -1, 0f)]   // near the top of its flight, drifting right; the other box rests on the left
    [InlineData(1f, -0.6f, 5f, 1, 0f)]    // rising, drifting left; the other box rests on the right
    [InlineData(5f, 1.5f, 3f, -1, 0f)]    // heading for the right wall: it comes back off it
    [InlineData(-1f, 0f, 4f, -1, 2f)]     // straight up, in a wind that blows it right
    public void Puts_the_sweet_spot_where_a_watched_box_comes_down(float x, float speedX, float speedY, int restingSide, float wind)
    {
        var skill = new PersonSkill { AimError = 0, AimErrorPerSecond = 0, SteersThrows = false };
        var mind = new PersonMind(skill, new Random(1));
        var memory = new SightMemory(120);
        const float g = -9.81f, dt = 1f / 60;
        var board = new Vector2(0, 1.5f);
        float tilt = restingSide * -0.358f; // tipped down towards the resting box
        float wall = 6.25f;

        float aim = float.NaN;
        var at = new Vector2(x, 6f);
        var v = new Vector2(speedX, speedY);
        // Watched until the box is a little above the board: the last aim counts.
        for (int frame = 0; v.Y > 0 || at.Y > 3f; frame++)
        {
            var sight = memory.Next();
            sight.Time = frame * dt;
            sight.BoxA = at;
            sight.BoxB = new Vector2(board.X + restingSide * 1.5f, 1.2f);
            sight.BoxHalfSize = 0.4f;
            sight.BoardCentre = board;
            sight.BoardTilt = tilt;
            sight.BoardHalfLength = 2.2f;
            sight.BoardHalfThickness = 0.1f;
            sight.WallInnerX = wall;
            if (mind.Think(memory.Until(sight.Time), sight.Time + 0.2, out float a)) aim = a;
            v += new Vector2(wind, g) * dt;
            at += v * dt;
        }

        // Where the box's centre comes down to the spot's height, stepped as a fall is.
        int side = -restingSide;
        float spotHeight = board.Y + side * skill.SweetSpot * MathF.Sin(tilt) + 0.5f / MathF.Cos(tilt);
        while (v.Y > 0 || at.Y > spotHeight) { v += new Vector2(wind, g) * dt; at += v * dt; }
        float landX = at.X > wall - 0.4f ? 2 * (wall - 0.4f) - at.X : at.X;
        Assert.False(float.IsNaN(aim), "the mind never aimed");
        Assert.Equal(landX - side * skill.SweetSpot * MathF.Cos(tilt), aim, 0.1f);
    }
}
