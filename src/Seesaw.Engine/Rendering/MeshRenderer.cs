using System.Numerics;
using Seesaw.Engine.Core;

namespace Seesaw.Engine.Rendering;

/// <summary>Shapes a mesh renderer draws, each filling a unit cube scaled by its size.</summary>
public enum MeshShape
{
    Box,
    Sphere,
    /// <summary>Upright, round in x–z, its height along y.</summary>
    Cylinder,
    /// <summary>An octahedron: points along each axis.</summary>
    Diamond,
    /// <summary>A flat circle in x–y facing +z (towards a camera that looks along −z): flat art, at a
    /// quarter of a cylinder's cost to draw.</summary>
    Disc,
}

/// <summary>The look of a renderer; one material may be shared by many renderers.</summary>
public sealed class Material
{
    public Material(Rgba color) { Color = color; }
    public Rgba Color { get; set; }
}

/// <summary>
/// Draws a shaded shape of the given size, centred on its object and turned and scaled with it,
/// through the main camera. <see cref="Material"/> may be shared by several renderers (and by a
/// particle renderer): changing its colour changes all of them.
/// </summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape { get; set; } = MeshShape.Box;
    public Vector3 Size { get; set; } = Vector3.One;
    public Material Material { get; set; } = new(Rgba.White);
}
