using Seesaw.Engine.Core;

namespace Seesaw.Engine.Physics;

/// <summary>The world's physics: stepped once per frame by the frame loop.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) { _world = world; }

    internal void Step(float deltaTime) { }

    /// <summary>The nearest active object whose volume the ray hits, for pointer presses on world objects.</summary>
    public SceneObject? PickNearest(Ray ray) => null;
}
