using System.Numerics;
using Seesaw.Engine.Raylib;

namespace Seesaw.Tests;

/// <summary>Round shapes get as many sides as their size on screen needs, and no more.</summary>
public class RoundShapeDetailTests
{
    private static double Gap(double radius, int sides) => radius * (1 - Math.Cos(Math.PI / sides));

    [Fact]
    public void The_outline_stays_within_half_a_pixel_of_the_circle_with_the_fewest_sides()
    {
        for (float radius = 0.6f; radius < 400; radius *= 1.07f)
        {
            int sides = Scene3DDrawer.SidesFor(radius, 20);
            Assert.True(sides % 2 == 0 && sides is >= 4 and <= 20, $"{sides} sides at {radius} px");
            if (sides < 20) Assert.True(Gap(radius, sides) <= 0.5, $"{sides} sides at {radius} px stray {Gap(radius, sides):F2} px");
            if (sides > 4) Assert.True(Gap(radius, sides - 2) > 0.5, $"{sides - 2} sides would do at {radius} px");
        }
    }

    [Theory]
    [InlineData(1.5f, 16, 4)]     // a spark
    [InlineData(11.5f, 16, 12)]   // a candy in the default window
    [InlineData(26f, 16, 16)]     // big enough for all the sphere has
    [InlineData(500f, 16, 16)]
    [InlineData(float.PositiveInfinity, 20, 20)] // the eye inside the shape
    [InlineData(0f, 16, 4)]
    [InlineData(float.NaN, 16, 4)]
    public void Sides_for_a_radius_on_screen(float radius, int most, int sides) =>
        Assert.Equal(sides, Scene3DDrawer.SidesFor(radius, most));

    public static TheoryData<string, Vector3, float> Balls => new()
    {
        { "in the middle", new Vector3(0, 0, -10), 0.5f },
        { "near the top corner", new Vector3(3, 5, -10), 0.5f },
        { "close to the eye", new Vector3(0, 0, -1.5f), 1f },
        { "close and to the side", new Vector3(1.5f, 0, -2f), 0.8f },
        { "far off", new Vector3(0.5f, -1, -200), 0.3f },
    };

    [Theory]
    [MemberData(nameof(Balls))]
    public void A_balls_radius_on_screen_is_never_underestimated(string where, Vector3 centre, float radius)
    {
        // The eye at the origin looking along −z; a picture 960 pixels high and 60° high.
        float focal = 480 / MathF.Tan(MathF.PI / 6);
        float estimate = Scene3DDrawer.PixelRadius(Vector3.Zero, -Vector3.UnitZ, focal, centre, radius);

        // The true outline: half the widest extent across the picture of points on the ball.
        var points = new List<Vector2>();
        for (int i = 0; i <= 60; i++)
            for (int j = 0; j < 120; j++)
            {
                double theta = Math.PI * i / 60, phi = Math.Tau * j / 120;
                var p = centre + radius * new Vector3((float)(Math.Sin(theta) * Math.Cos(phi)), (float)Math.Cos(theta), (float)(Math.Sin(theta) * Math.Sin(phi)));
                points.Add(new Vector2(focal * p.X / -p.Z, focal * p.Y / -p.Z));
            }
        float truth = 0;
        for (int k = 0; k < 90; k++)
        {
            var along = new Vector2(MathF.Cos(k * MathF.PI / 90), MathF.Sin(k * MathF.PI / 90));
            float low = float.MaxValue, high = float.MinValue;
            foreach (var p in points) { float d = Vector2.Dot(p, along); low = MathF.Min(low, d); high = MathF.Max(high, d); }
            truth = MathF.Max(truth, (high - low) / 2);
        }
        Assert.True(estimate >= truth, $"{where}: estimated {estimate:F1} px, truly {truth:F1} px");
        // Too high a figure only costs vertices: no more sides than a ball a quarter bigger would need.
        Assert.True(Scene3DDrawer.SidesFor(estimate, 16) <= Scene3DDrawer.SidesFor(truth * 1.25f, 16), $"{where}: estimated {estimate:F1} px, far above the true {truth:F1} px");
    }

    [Fact]
    public void A_ball_around_or_behind_the_eye_gets_all_its_detail()
    {
        Assert.Equal(float.PositiveInfinity, Scene3DDrawer.PixelRadius(Vector3.Zero, -Vector3.UnitZ, 800, new Vector3(0, 0, -0.5f), 1f));
        Assert.Equal(float.PositiveInfinity, Scene3DDrawer.PixelRadius(Vector3.Zero, -Vector3.UnitZ, 800, new Vector3(0, 0, 5), 1f));
    }
}
