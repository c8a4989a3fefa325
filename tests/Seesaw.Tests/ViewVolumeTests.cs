/*
 * Checks which boxes a camera's view volume lets through to be drawn. Each row of the table gives
 * a size and a place, which the test turns into a world matrix and passes to MayShow after Set has
 * been given the camera.
 */
using System.Numerics;
using Seesaw.Engine.Raylib;

namespace Seesaw.Tests;

/// <summary>Shapes left out of the picture are only those wholly outside the camera's view.</summary>
public class ViewVolumeTests
{
    /// <summary>
    /// At z = 0, 10 units from the eye, the view reaches 10 · tan 30° ≈ 5.77 up and 5.77 · 9/16 ≈
    /// 3.25 sideways. A 10-wide box centred at x = 8 starts at x = 3, so its edge is inside.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Shapes => new()
    {
        { "in the middle", Vector3.One, Vector3.Zero, true },
        { "far to the right", Vector3.One, new Vector3(50, 0, 0), false },
        { "just past the left edge", Vector3.One, new Vector3(-6, 0, 0), false },
        { "big, its middle outside, its side inside", new Vector3(10), new Vector3(8, 0, 0), true },
        { "a long plank from outside into the view", new Vector3(40, 0.1f, 0.1f), new Vector3(20, 0, 0), true },
        { "above the top", Vector3.One, new Vector3(0, 12, 0), false },
        { "behind the eye", Vector3.One, new Vector3(0, 0, 20), false },
        { "beyond the far plane", Vector3.One, new Vector3(0, 0, -600), false },
        { "far off but huge", new Vector3(300), new Vector3(0, 0, -600), true },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Only_shapes_wholly_outside_the_view_are_left_out(string what, Vector3 size, Vector3 at, bool shown)
    {
        // The eye 10 units in front of the origin, looking at it; a 9:16 picture, 60° high.
        var eye = new Vector3(0, 0, 10);
        var view = new ViewVolume();
        view.Set(Matrix4x4.CreateLookAt(eye, Vector3.Zero, Vector3.UnitY)
            * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 9f / 16f, 0.1f, 500f));
        Assert.True(view.MayShow(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at)) == shown, what);
    }
}
