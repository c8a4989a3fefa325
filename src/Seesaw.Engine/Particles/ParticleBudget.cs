namespace Seesaw.Engine.Particles;

/// <summary>
/// A cap on the live particles of several systems together (every burst of a fireworks show):
/// when an emission would go over it, the oldest systems' particles nearest their end are retired
/// first, so the newest bursts always show whole. What the screen can show does not grow with the
/// number of bursts; without a shared cap the cost of drawing them would.
/// Shared by reference, so copies of a template's system share their template's budget.
/// </summary>
public sealed class ParticleBudget(int capacity)
{
    private readonly List<ParticleSystem> _members = new();
    private long _emissions;

    /// <summary>The most particles the systems sharing this budget have alive at once.</summary>
    public int Capacity { get; } = Math.Max(1, capacity);

    /// <summary>The particles alive now in the systems sharing this budget.</summary>
    public int Live
    {
        get
        {
            int live = 0;
            foreach (var member in _members) live += member.particleCount;
            return live;
        }
    }

    // A system joins when it is made (a copy of a template, before the show) or at its first emission.
    internal void Join(ParticleSystem member)
    {
        if (member.InBudget) return;
        member.InBudget = true;
        _members.Add(member);
    }

    // Called by a system before it emits count particles: makes room for them and notes the emission.
    internal void MakeRoom(ParticleSystem emitter, int count)
    {
        Join(emitter);
        emitter.BudgetStamp = ++_emissions;
        int excess = Live + Math.Min(count, Capacity) - Capacity;
        while (excess > 0)
        {
            ParticleSystem? oldest = null;
            for (int i = _members.Count - 1; i >= 0; i--)
            {
                var m = _members[i];
                if (m.IsDestroyed) { _members.RemoveAt(i); continue; }
                if (m == emitter || m.particleCount == 0) continue;
                if (oldest is null || m.BudgetStamp < oldest.BudgetStamp) oldest = m;
            }
            if (oldest is null) return; // only the emitter itself holds particles: its pool bounds it
            excess -= oldest.RetireNearestEnd(excess);
        }
    }
}
