namespace Seesaw.Engine.Core;

/// <summary>
/// A list of handlers wired when a scene is built (a button's click, a box's fall, an animation's end).
/// A handler bound to a component is skipped once that component is destroyed, so a listener
/// never outlives what it belongs to.
/// </summary>
public sealed class EventList
{
    private readonly List<(Action Handler, Component? Owner)> _handlers = new();

    public int Count => _handlers.Count;

    public void AddListener(Action handler, Component? owner = null) => _handlers.Add((handler, owner));

    public void RemoveAllListeners() => _handlers.Clear();

    public void Invoke()
    {
        // Index loop: a handler may add listeners; those run from the next invoke on.
        int count = _handlers.Count;
        for (int i = 0; i < count && i < _handlers.Count; i++)
        {
            var (handler, owner) = _handlers[i];
            if (owner is { IsDestroyed: true }) continue;
            handler();
        }
    }
}
