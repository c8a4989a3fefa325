using Seesaw.Engine.Core;

namespace Seesaw.Engine.Timing;

/// <summary>A running timed step.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator<object?> routine) { Owner = owner; Routine = routine; }
    internal Component Owner { get; }
    internal IEnumerator<object?> Routine { get; }
    internal double ResumeAt;
    internal bool AtEndOfFrame;
    internal Func<bool>? Until;
    public bool IsDone { get; internal set; }
    public void Stop() => IsDone = true;
}

/// <summary>
/// Runs timed steps on game time. A step runs up to its first yield when started, then resumes
/// after the frame's updates (or at the end of the frame) once its wait is over. A step ends with
/// its component, or when the component's object is no longer active.
/// </summary>
public sealed class CoroutineRunner
{
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _added = new();
    private readonly GameTime _time;

    internal CoroutineRunner(GameTime time) { _time = time; }

    public int Count => _running.Count + _added.Count;

    internal Coroutine Start(Component owner, IEnumerator<object?> routine)
    {
        var co = new Coroutine(owner, routine);
        Advance(co);
        if (!co.IsDone) _added.Add(co);
        return co;
    }

    internal void StopAll(Component owner)
    {
        foreach (var co in _running) if (co.Owner == owner) co.IsDone = true;
        foreach (var co in _added) if (co.Owner == owner) co.IsDone = true;
    }

    /// <summary>Resumes the steps whose wait is over; endOfFrame selects the end-of-frame pass.</summary>
    internal void Resume(bool endOfFrame)
    {
        if (_added.Count > 0) { _running.AddRange(_added); _added.Clear(); }
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.IsDone) continue;
            if (co.Owner.IsDestroyed || !co.Owner.sceneObject.ActiveInHierarchy) { co.IsDone = true; continue; }
            if (co.AtEndOfFrame != endOfFrame) continue;
            if (co.Until is not null && !co.Until()) continue;
            if (co.Until is null && _time.Time + 1e-9 < co.ResumeAt) continue;
            Advance(co);
        }
        _running.RemoveAll(static c => c.IsDone);
    }

    private void Advance(Coroutine co)
    {
        co.AtEndOfFrame = false;
        co.Until = null;
        co.ResumeAt = _time.Time;
        if (!co.Routine.MoveNext()) { co.IsDone = true; return; }
        switch (co.Routine.Current)
        {
            case WaitSeconds w: co.ResumeAt = _time.Time + w.Duration; break;
            case WaitEndOfFrame: co.AtEndOfFrame = true; break;
            case WaitUntil u: co.Until = u.Condition; break;
            default: co.ResumeAt = _time.Time + 1e-6; break; // next frame
        }
    }
}
