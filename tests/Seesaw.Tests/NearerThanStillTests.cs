using System.Numerics;
using Seesaw.Engine.Raylib;

namespace Seesaw.Tests;

/// <summary>When particles in a box can be drawn over the still picture without its depth: a still
/// mesh's box parted from theirs by a plane with the eye on their side never hides them.</summary>
public class NearerThanStillTests
{
    public static TheoryData<string, Vector3, Vector3, Vector3, float, bool> Cases => new()
    {
        // name, mesh centre, mesh size, particles' centre (a box 2 across), mesh turned about z, parted
        { "a slab below, sparks above it, the eye above", new(0, -1.5f, 3.5f), new(30, 1, 14), new(0, 2, 4), 0, true },
        { "the same slab, sparks sinking into it", new(0, -1.5f, 3.5f), new(30, 1, 14), new(0, -0.5f, 4), 0, false },
        { "a wall behind the sparks", new(0, 0, -6), new(14, 14, 1), new(0, 0, 0), 0, true },
        { "a wall between the eye and the sparks", new(0, 0, 6), new(14, 14, 1), new(0, 0, 0), 0, false },
        { "a box beside the sparks", new(5, 0, 0), new(2, 2, 2), new(0, 0, 0), 0, true },
        { "a turned board under the sparks", new(0, -2, 0), new(10, 0.5f, 3), new(0, 1.5f, 0), 0.2f, true },
        { "a turned board reaching into the sparks", new(0, -2, 0), new(10, 0.5f, 3), new(4, 0, 0), 0.6f, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_mesh_parted_from_the_particles_with_the_eye_on_their_side_hides_none_of_them(
        string name, Vector3 meshAt, Vector3 meshSize, Vector3 sparksAt, float turn, bool parted)
    {
        var placed = Matrix4x4.CreateScale(meshSize) * Matrix4x4.CreateRotationZ(turn) * Matrix4x4.CreateTranslation(meshAt);
        var eye = new Vector3(0, 8.6f, 19.5f);
        Assert.True(parted == Scene3DDrawer.Parted(placed, sparksAt - Vector3.One, sparksAt + Vector3.One, eye), name);
    }
}
