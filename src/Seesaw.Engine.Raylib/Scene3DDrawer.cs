using Seesaw.Engine.Core;
using Camera = Seesaw.Engine.Rendering.Camera;

namespace Seesaw.Engine.Raylib;

/// <summary>Draws the 3D part of a scene through our camera.</summary>
public static class Scene3DDrawer
{
    public static void Draw(World world, Camera cam) { }
}
