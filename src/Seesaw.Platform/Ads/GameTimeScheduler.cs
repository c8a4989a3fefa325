using Seesaw.Engine.Core;

namespace Seesaw.Platform.Ads;

/// <summary>
/// Runs actions after a delay of game time, on the main loop: a pump re-posts itself to the
/// world's main-loop queue once per frame while anything is waiting, so every completion
/// reaches the game at the start of a frame, as a platform's callbacks would.
/// </summary>
internal sealed class GameTimeScheduler
{
    private readonly World _world;
    private readonly List<(double At, long Order, Action Action)> _waiting = new();
    private long _order;
    private bool _pumping;

    public GameTimeScheduler(World world) { _world = world; }

    public int Pending => _waiting.Count;

    /// <summary>Runs the action on the main loop once the seconds have passed (at the earliest next frame).</summary>
    public void After(float seconds, Action action)
    {
        _waiting.Add((_world.Time.Time + Math.Max(0f, seconds), _order++, action));
        if (_pumping) return;
        _pumping = true;
        _world.MainLoop.Enqueue(Pump);
    }

    private void Pump()
    {
        _pumping = false;
        double now = _world.Time.Time + 1e-9;
        var due = _waiting.Where(w => w.At <= now).OrderBy(w => w.At).ThenBy(w => w.Order).ToList();
        _waiting.RemoveAll(w => w.At <= now);
        foreach (var (_, _, action) in due)
        {
            try { action(); }
            catch (Exception e) { _world.Log.LogError("Ad service callback failed: " + e); }
        }
        if (_waiting.Count > 0 && !_pumping)
        {
            _pumping = true;
            _world.MainLoop.Enqueue(Pump);
        }
    }
}
