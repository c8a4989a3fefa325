using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;

namespace Seesaw.Engine.Particles;

/// <summary>How a particle is drawn: a small shaded sphere, or a flat disc facing the camera in its colour as it is.</summary>
public enum ParticleShape { Sphere, Billboard }

/// <summary>
/// Draws the particles of the system on its object and of systems below it that have no renderer
/// of their own. Each particle shows its colour times the material's colour, so particles can take
/// an object's look by sharing its material.
/// </summary>
public sealed class ParticleRenderer : Component
{
    public Material Material { get; set; } = new(Rgba.White);
    public ParticleShape Shape { get; set; } = ParticleShape.Billboard;

    /// <summary>Multiplier on every particle's size.</summary>
    public float SizeScale { get; set; } = 1f;

    /// <summary>The colour a particle is drawn with.</summary>
    public Rgba Tint(Rgba particle)
    {
        var m = Material.Color;
        return new Rgba((byte)(particle.R * m.R / 255), (byte)(particle.G * m.G / 255), (byte)(particle.B * m.B / 255), (byte)(particle.A * m.A / 255));
    }
}
