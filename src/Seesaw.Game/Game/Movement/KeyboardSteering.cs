using System.Numerics;
using Seesaw.Engine.Core;
using Seesaw.Engine.Input;
using Seesaw.Engine.Rendering;

namespace Game.Movement;

/// <summary>
/// Slides the see-saw with ← and → (or A and D) through a virtual pointer: while a key is held it
/// holds the pointer over the ground where the see-saw stands and moves it along at
/// <see cref="speed"/>, as a steady drag of the mouse would, and lets go when the keys are released.
/// The mouse takes over as soon as it moves: the steering then lets go and waits for the keys to
/// be pressed afresh.
/// </summary>
public sealed class KeyboardSteering : Component
{
    public playerMovement? movement;
    /// <summary>World units a second; the see-saw's whole reach takes under a second.</summary>
    public float speed = 9f;

    private bool _holding;
    private bool _waitForKeysUp;
    private float _x;
    private Vector2 _sent;

    public override void Update()
    {
        var keys = World.Keyboard;
        int direction = (keys.IsDown(Key.Right) || keys.IsDown(Key.D) ? 1 : 0) - (keys.IsDown(Key.Left) || keys.IsDown(Key.A) ? 1 : 0);
        bool anyKey = keys.IsDown(Key.Right) || keys.IsDown(Key.D) || keys.IsDown(Key.Left) || keys.IsDown(Key.A);
        if (!anyKey) _waitForKeysUp = false;
        var pointer = World.Pointer;
        if (movement is null || World.MainCamera is not { } camera) return;

        if (_holding)
        {
            // Our hold ended elsewhere (a pause let go), or the mouse moved the pointer away from where we put it.
            bool mouseMoved = pointer.Position != _sent;
            if (!pointer.IsHeld || mouseMoved || !movement.enabled || !anyKey)
            {
                if (pointer.IsHeld) pointer.Release(pointer.Position);
                _holding = false;
                _waitForKeysUp = mouseMoved && anyKey;
                return;
            }
            _x = Math.Clamp(_x + direction * speed * World.Time.DeltaTime, -movement.movementRange, movement.movementRange);
            Send(camera, moveOnly: true);
            return;
        }
        if (!anyKey || _waitForKeysUp || pointer.IsHeld || !movement.enabled) return;
        _x = movement.sceneObject.WorldPosition.X;
        Send(camera, moveOnly: false);
        _holding = true;
    }

    private void Send(Camera camera, bool moveOnly)
    {
        var at = movement!.ScreenPointFor(camera, _x);
        if (moveOnly && at == _sent) return;
        World.Pointer.MoveTo(at);
        if (!moveOnly) World.Pointer.Press(at);
        _sent = at;
    }
}
