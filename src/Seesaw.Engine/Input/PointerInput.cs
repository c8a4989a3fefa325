using System.Numerics;

namespace Seesaw.Engine.Input;

/// <summary>A pointer event, in virtual screen units (y down).</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);

/// <summary>What a pointer event does: move, press or release.</summary>
public enum PointerEventKind { Move, Down, Up }

/// <summary>
/// The primary pointer (the mouse's left button, or a script). Events are queued and applied at
/// the start of the next frame; at most one press and one release are applied per frame, so a
/// press and release queued together span two frames, as a person's click does.
/// </summary>
public sealed class PointerInput
{
    private readonly Queue<PointerEvent> _queue = new();
    private readonly object _gate = new();

    /// <summary>The primary pointer is held down.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool PressedThisFrame { get; private set; }

    /// <summary>The pointer went up this frame.</summary>
    public bool ReleasedThisFrame { get; private set; }

    public Vector2 Position { get; private set; }

    /// <summary>Where the pointer went down and up this frame: a move queued after the press or
    /// release (the mouse moving on) must not carry the click elsewhere.</summary>
    public Vector2 PressPosition { get; private set; }
    public Vector2 ReleasePosition { get; private set; }

    /// <summary>Wheel notches turned since the last frame (positive away from the player).</summary>
    public float WheelDelta { get; private set; }
    private float _pendingWheel;

    /// <summary>Queues a turn of the mouse wheel, in notches.</summary>
    public void Scroll(float notches) { lock (_gate) _pendingWheel += notches; }

    /// <summary>Some event has placed the pointer (before that its position means nothing).</summary>
    public bool HasPosition { get; private set; }

    public void Enqueue(PointerEvent e) { lock (_gate) _queue.Enqueue(e); }

    public void MoveTo(Vector2 position) => Enqueue(new PointerEvent(PointerEventKind.Move, position));
    public void Press(Vector2 position) => Enqueue(new PointerEvent(PointerEventKind.Down, position));
    public void Release(Vector2 position) => Enqueue(new PointerEvent(PointerEventKind.Up, position));
    public void Release() => Release(Position);

    internal void BeginFrame()
    {
        PressedThisFrame = false;
        ReleasedThisFrame = false;
        lock (_gate)
        {
            WheelDelta = _pendingWheel;
            _pendingWheel = 0;
            while (_queue.Count > 0)
            {
                var e = _queue.Peek();
                // One press or release per frame, so every component sees each transition.
                if (e.Kind != PointerEventKind.Move && (PressedThisFrame || ReleasedThisFrame)) break;
                _queue.Dequeue();
                Position = e.Position;
                HasPosition = true;
                switch (e.Kind)
                {
                    case PointerEventKind.Down when !IsHeld: IsHeld = true; PressedThisFrame = true; PressPosition = e.Position; break;
                    case PointerEventKind.Up when IsHeld: IsHeld = false; ReleasedThisFrame = true; ReleasePosition = e.Position; break;
                }
            }
        }
    }
}
