using System.Numerics;
using Seesaw.Engine.Core;

namespace Game.Autoplay;

/// <summary>
/// The pointer as a built-in player holds it: pressed where the hand first goes, then moved only
/// when the spot really changes, and let go when the player stops steering.
/// </summary>
internal sealed class HeldPointer
{
    private Vector2 _last = new(float.NaN);

    public bool IsHolding { get; private set; }

    public void HoldAt(World world, Vector2 at)
    {
        if (!IsHolding)
        {
            world.Pointer.MoveTo(at);
            world.Pointer.Press(at);
            IsHolding = true;
            _last = at;
            return;
        }
        if (Vector2.DistanceSquared(at, _last) < 0.01f) return;
        world.Pointer.MoveTo(at);
        _last = at;
    }

    /// <summary>Lets go where the pointer is; true when it was held, so the let-go takes this frame.</summary>
    public bool Release(World world)
    {
        _last = new Vector2(float.NaN);
        if (!IsHolding) return false;
        world.Pointer.Release(world.Pointer.Position);
        IsHolding = false;
        return true;
    }

    /// <summary>Something else let go of the pointer (a pause, a panel): the next hold presses again.</summary>
    public void SyncWith(World world)
    {
        if (IsHolding && !world.Pointer.IsHeld) IsHolding = false;
    }
}
