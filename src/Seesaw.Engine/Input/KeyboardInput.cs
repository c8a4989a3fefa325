namespace Seesaw.Engine.Input;

/// <summary>The keys the game listens to.</summary>
public enum Key { Left, Right, Up, Down, A, D, W, S, P, Space, Enter, Escape }

/// <summary>A key going down or up.</summary>
public readonly record struct KeyEvent(Key Key, bool Down);

/// <summary>
/// The keyboard (the window's, or a script's). Like the pointer, events are queued and applied at
/// the start of the next frame, and each key changes at most once a frame, so a tap queued as down
/// and up spans two frames and every component sees both.
/// </summary>
public sealed class KeyboardInput
{
    /// <summary>Every key, in order: for hosts and scripts that look keys up by name.</summary>
    public static readonly Key[] AllKeys = [Key.Left, Key.Right, Key.Up, Key.Down, Key.A, Key.D, Key.W, Key.S, Key.P, Key.Space, Key.Enter, Key.Escape];

    // The names scripts use, in the order of AllKeys.
    private static readonly string[] Names = ["left", "right", "up", "down", "a", "d", "w", "s", "p", "space", "enter", "escape"];

    private readonly Queue<KeyEvent> _queue = new();
    private readonly object _gate = new();
    private readonly bool[] _down = new bool[AllKeys.Length];
    private readonly bool[] _pressed = new bool[AllKeys.Length];
    private readonly bool[] _released = new bool[AllKeys.Length];
    private readonly bool[] _changed = new bool[AllKeys.Length];

    public void Enqueue(KeyEvent e) { lock (_gate) _queue.Enqueue(e); }

    public void Press(Key key) => Enqueue(new KeyEvent(key, true));
    public void Release(Key key) => Enqueue(new KeyEvent(key, false));

    /// <summary>The key is held.</summary>
    public bool IsDown(Key key) => _down[(int)key];

    /// <summary>The key went down this frame, and nothing has taken the press yet.</summary>
    public bool WasPressed(Key key) => _pressed[(int)key];

    /// <summary>The key went up this frame.</summary>
    public bool WasReleased(Key key) => _released[(int)key];

    /// <summary>Takes this frame's press of the key, so later readers do not act on it too.</summary>
    public bool TakePress(Key key)
    {
        if (!_pressed[(int)key]) return false;
        _pressed[(int)key] = false;
        return true;
    }

    /// <summary>A name as scripts write it ("left", "space", "esc"), or null.</summary>
    public static Key? Parse(string name)
    {
        if (name.Equals("esc", StringComparison.OrdinalIgnoreCase)) return Key.Escape;
        if (name.Equals("return", StringComparison.OrdinalIgnoreCase)) return Key.Enter;
        for (int i = 0; i < Names.Length; i++)
            if (name.Equals(Names[i], StringComparison.OrdinalIgnoreCase)) return AllKeys[i];
        return null;
    }

    /// <summary>Lets go of every held key (the window lost focus and will not hear them come up).</summary>
    internal void ReleaseAll()
    {
        for (int i = 0; i < _down.Length; i++)
        {
            if (!_down[i]) continue;
            _down[i] = false;
            _released[i] = true;
        }
    }

    internal void BeginFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_changed);
        lock (_gate)
        {
            while (_queue.Count > 0)
            {
                var e = _queue.Peek();
                int k = (int)e.Key;
                if (_changed[k]) break; // this key's next change waits for the next frame, and so does everything after it
                _queue.Dequeue();
                if (_down[k] == e.Down) continue;
                _down[k] = e.Down;
                _changed[k] = true;
                if (e.Down) _pressed[k] = true; else _released[k] = true;
            }
        }
    }
}
