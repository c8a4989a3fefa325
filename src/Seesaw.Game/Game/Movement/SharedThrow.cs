namespace Game.Movement;

/// <summary>
/// The horizontal throw speed that a landing computes and the thrown box reads in the same
/// contact step. One value for both boxes, kept per world (not per process) so that runs side
/// by side never see each other's throws.
/// </summary>
public sealed class SharedThrow
{
    public float xVelocity;

    public static SharedThrow Of(Seesaw.Engine.Core.World world) => world.GetOrAdd<SharedThrow>();
}
