using System.Numerics;
using Seesaw.Engine.Core;

namespace Seesaw.Engine.Rendering;

public enum MeshShape { Box, Sphere }

/// <summary>The look of a renderer; one material may be shared by many renderers.</summary>
public sealed class Material
{
    public Material(Rgba color) { Color = color; }
    public Rgba Color { get; set; }
}

/// <summary>Draws a shaded box or sphere of the given size, centred on its object, through the main camera.</summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape { get; set; } = MeshShape.Box;
    public Vector3 Size { get; set; } = Vector3.One;
    public Material Material { get; set; } = new(Rgba.White);
}
