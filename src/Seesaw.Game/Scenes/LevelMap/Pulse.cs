using System.Numerics;
using Seesaw.Engine.Core;

namespace Scenes;

/// <summary>Gently grows and shrinks its object, to draw the eye (the next level's glow).</summary>
public sealed class Pulse : Component
{
    public float period = 1.2f;
    public float amount = 0.08f;
    private Vector3 baseScale;

    public override void Start() => baseScale = sceneObject.LocalScale;

    public override void Update()
    {
        float s = 1f + amount * MathF.Sin((float)World.Time.Time * MathF.Tau / period);
        sceneObject.LocalScale = baseScale * new Vector3(s, s, 1f);
    }
}
