using System.Numerics;
using System.Runtime.CompilerServices;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;

namespace Seesaw.Engine.Particles;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Rgba Color;
    internal float Trail; // birth sub-emitter carry-over
    internal int MovedThrough; // the system's first logged step not yet applied to this particle's motion

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Life01 => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}

/// <summary>When a sub-emitter emits: along each live particle, or once where a particle dies.</summary>
public enum SubEmitterType { Birth, Death }

/// <summary>A system that emits on behalf of another system's particles.</summary>
public sealed class SubEmitter
{
    public SubEmitter(ParticleSystem system, SubEmitterType type) { System = system; Type = type; }

    public ParticleSystem System { get; internal set; }
    public SubEmitterType Type { get; }

    /// <summary>Death: particles per dying particle (0 = the system's <see cref="ParticleSystem.burstCount"/>).</summary>
    public int EmitCount { get; set; }

    /// <summary>Birth: particles per second along each live particle (a trail).</summary>
    public float Rate { get; set; } = 20f;
}

/// <summary>
/// Emits and moves particles: a burst when played and/or a steady rate for <see cref="duration"/>
/// seconds, each particle with a lifetime, a start speed within a cone of <see cref="spreadAngle"/>
/// degrees about <see cref="direction"/> (turned with the object), gravity scaled by
/// <see cref="gravityModifier"/>, a colour and a size. Particles live in world space and are kept in a
/// fixed pool of <see cref="maxParticles"/>, so a running system allocates nothing.
/// Sub-emitters are listed by position: a death sub-emitter bursts where each particle dies (a
/// firework: the shell rises, dies, and its burst sub-emitter shows the sparks).
/// Randomness comes from the world's random source, so runs with one seed repeat.
/// Drawn by the <see cref="ParticleRenderer"/> on its object or, failing that, on the nearest ancestor.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[]? _particles;
    private int _count;
    private List<SubEmitter> _subEmitters = new();
    private SceneObject? _boundRoot;
    private float _emitTime;
    private float _rateCarry;

    // ---- settings ----
    /// <summary>Particles emitted at once when the system plays.</summary>
    public int burstCount { get; set; }
    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime { get; set; }
    /// <summary>Seconds of rate emission (unless looping).</summary>
    public float duration { get; set; } = 1f;
    public bool looping { get; set; }
    /// <summary>Plays when the scene starts (never for a system used as a sub-emitter).</summary>
    public bool playOnAwake { get; set; } = true;
    public float startLifetime { get; set; } = 1f;
    /// <summary>0..1: each lifetime is shortened by up to this fraction.</summary>
    public float lifetimeRandomness { get; set; }
    public float startSpeed { get; set; } = 5f;
    /// <summary>0..1: each speed is reduced by up to this fraction.</summary>
    public float speedRandomness { get; set; }
    /// <summary>Half-angle of the emission cone in degrees (180 = every direction).</summary>
    public float spreadAngle { get; set; } = 15f;
    /// <summary>Emission direction in the object's space.</summary>
    public Vector3 direction { get; set; } = Vector3.UnitY;
    public float gravityModifier { get; set; }
    public Rgba startColor { get; set; } = Rgba.White;
    public float startSize { get; set; } = 0.2f;
    /// <summary>Size at death as a fraction of the start size.</summary>
    public float endSizeFactor { get; set; } = 1f;
    /// <summary>Particles fade out over their life.</summary>
    public bool fadeOut { get; set; } = true;
    public int maxParticles { get; set; } = 256;
    /// <summary>A cap shared with other systems (null: only <see cref="maxParticles"/> bounds this one).</summary>
    public ParticleBudget? budget { get; set; }

    // ---- state ----
    /// <summary>Live particles.</summary>
    public int particleCount => _count;
    public bool isEmitting { get; private set; }
    public bool isPlaying => isEmitting || _count > 0;
    /// <summary>Set when another system uses this one as a sub-emitter.</summary>
    public bool IsSubEmitter { get; private set; }

    /// <summary>The live particles, their size and colour brought up to date for their age (only
    /// what reads them, the drawing, needs those; a headless run never pays for them).</summary>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            if (_particles is null) return ReadOnlySpan<Particle>.Empty;
            if (_loggedSteps > 0) CatchUp();
            if (_looksStale) RefreshLooks();
            return _particles.AsSpan(0, _count);
        }
    }

    private bool _looksStale;

    // A system without sub-emitters needs its particles' places only when they are read (drawn):
    // until then each step only ages them, and the steps are logged and played over the survivors
    // when they are read (or when the log is full), the same sums in the same order. Most sparks
    // die unread in a headless run, and are never moved at all.
    private const int StepLogLength = 128;
    private float[]? _stepLog;
    private int _loggedSteps;
    private Vector3 _loggedGravity;

    public int subEmittersCount => _subEmitters.Count;

    public IReadOnlyList<SubEmitter> SubEmitters { get { EnsureBound(); return _subEmitters; } }

    public SubEmitter AddSubEmitter(ParticleSystem system, SubEmitterType type)
    {
        var sub = new SubEmitter(system, type);
        system.IsSubEmitter = true;
        system.isEmitting = false;
        _subEmitters.Add(sub);
        return sub;
    }

    /// <summary>The sub-emitter's system at a position, or null.</summary>
    public ParticleSystem? GetSubEmitterSystem(int index)
    {
        EnsureBound();
        return index >= 0 && index < _subEmitters.Count ? _subEmitters[index].System : null;
    }

    /// <summary>The renderer that draws this system: its own, else the nearest ancestor's.</summary>
    public ParticleRenderer? Renderer
    {
        get
        {
            for (var o = sceneObject; o is not null; o = o.Parent)
                if (o.GetComponent<ParticleRenderer>() is { } r) return r;
            return null;
        }
    }

    public override void Awake() => _boundRoot ??= sceneObject;

    public override void Start()
    {
        EnsureBound();
        if (playOnAwake && !IsSubEmitter) Play();
    }

    public override void Update() => Simulate(World.Time.DeltaTime);

    /// <summary>Starts emitting: the burst now, then the rate for the duration.</summary>
    public void Play()
    {
        isEmitting = true;
        _emitTime = 0f;
        _rateCarry = 0f;
        if (burstCount > 0) Emit(burstCount);
    }

    /// <summary>Stops emitting; live particles play out.</summary>
    public void Stop() => isEmitting = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear()
    {
        _count = 0;
        _loggedSteps = 0;
    }

    /// <summary>Emits particles from the object's position.</summary>
    public void Emit(int count) => EmitAt(sceneObject.WorldPosition, count);

    /// <summary>Emits particles from a world position (as a sub-emitter does).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // runs over every live particle, from the first frame on
    public void EmitAt(Vector3 position, int count)
    {
        EnsurePool();
        var pool = _particles!;
        if (count <= 0 || _count >= pool.Length) return;
        budget?.MakeRoom(this, Math.Min(count, pool.Length - _count));
        var cone = EmissionCone();
        var random = World.Random;
        float startLifetime = this.startLifetime, lifetimeRandomness = this.lifetimeRandomness;
        float startSpeed = this.startSpeed, speedRandomness = this.speedRandomness;
        float startSize = this.startSize;
        var startColor = this.startColor;
        for (int n = 0; n < count && _count < pool.Length; n++)
        {
            float life = startLifetime * (1f - lifetimeRandomness * random.Range(0f, 1f));
            float speed = startSpeed * (1f - speedRandomness * random.Range(0f, 1f));
            pool[_count++] = new Particle
            {
                Position = position,
                Velocity = cone.RandomDirection(random) * speed,
                Age = 0f,
                Lifetime = Math.Max(0.01f, life),
                Size = startSize,
                Color = startColor,
                MovedThrough = _loggedSteps, // moved by the steps logged from now on
            };
        }
    }

    /// <summary>Advances emission and every live particle by <paramref name="dt"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // runs over every live particle, from the first frame on
    public void Simulate(float dt)
    {
        EnsureBound();
        if (isEmitting && !IsSubEmitter)
        {
            _emitTime += dt;
            if (rateOverTime > 0f)
            {
                _rateCarry += rateOverTime * dt;
                int n = (int)_rateCarry;
                _rateCarry -= n;
                if (n > 0) Emit(n);
            }
            if (!looping && _emitTime >= duration) isEmitting = false;
            else if (looping && _emitTime >= duration) { _emitTime -= duration; if (burstCount > 0) Emit(burstCount); }
        }
        if (_count == 0) { _loggedSteps = 0; return; }
        var pool = _particles!;
        var gravity = World.Physics.Gravity * gravityModifier;
        bool trails = _subEmitters.Count > 0;
        if (!trails && _stepLog is not null)
        {
            AgeAndLog(pool, gravity, dt);
            return;
        }
        if (_loggedSteps > 0) CatchUp(); // sub-emitters were added: they need the places now
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                var where = p.Position;
                pool[i] = pool[--_count]; // the last one takes its place
                i--;
                EmitSubs(SubEmitterType.Death, where, dt);
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            if (trails) EmitTrail(ref p, dt);
        }
        _looksStale = true;
    }

    // A step of a system without sub-emitters: the particles age and die now, and the step is logged for their motion.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // runs over every live particle, from the first frame on
    private void AgeAndLog(Particle[] pool, Vector3 gravity, float dt)
    {
        if (_loggedSteps == _stepLog!.Length || (_loggedSteps > 0 && gravity != _loggedGravity)) CatchUp();
        _loggedGravity = gravity;
        _stepLog[_loggedSteps++] = dt;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age < p.Lifetime) continue;
            pool[i] = pool[--_count]; // the last one takes its place
            i--;
        }
        _looksStale = true;
    }

    // Plays the logged steps over each live particle's motion, from the first it has not had.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // runs over every live particle, from the first frame on
    private void CatchUp()
    {
        var pool = _particles!;
        var log = _stepLog!;
        var gravity = _loggedGravity;
        int logged = _loggedSteps;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref pool[i];
            var velocity = p.Velocity;
            var position = p.Position;
            for (int k = p.MovedThrough; k < logged; k++)
            {
                float dt = log[k];
                velocity += gravity * dt;
                position += velocity * dt;
            }
            p.Velocity = velocity;
            p.Position = position;
            p.MovedThrough = 0;
        }
        _loggedSteps = 0;
    }

    // Size and colour follow from a particle's age alone: worked out when the particles are read.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // runs over every live particle, from the first frame on
    private void RefreshLooks()
    {
        _looksStale = false;
        var pool = _particles!;
        float startSize = this.startSize, endSizeFactor = this.endSizeFactor;
        var startColor = this.startColor;
        bool fadeOut = this.fadeOut;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref pool[i];
            float t = p.Life01;
            p.Size = startSize * (1f + (endSizeFactor - 1f) * t);
            if (fadeOut) p.Color = startColor.WithAlpha((byte)(startColor.A * (1f - t)));
        }
    }

    // The order of this system's last emission among those sharing its budget (0: none yet).
    internal long BudgetStamp;
    internal bool InBudget;

    // Removes up to n of the particles nearest their end (a shared budget makes room); returns how many.
    internal int RetireNearestEnd(int n)
    {
        var pool = _particles;
        if (pool is null) return 0;
        int removed = 0;
        for (; removed < n && _count > 0; removed++)
        {
            int nearest = 0;
            for (int i = 1; i < _count; i++)
                if (pool[i].Life01 > pool[nearest].Life01) nearest = i;
            pool[nearest] = pool[--_count];
        }
        return removed;
    }

    private void EmitTrail(ref Particle p, float dt)
    {
        for (int s = 0; s < _subEmitters.Count; s++)
        {
            var sub = _subEmitters[s];
            if (sub.Type != SubEmitterType.Birth || sub.System.IsDestroyed) continue;
            p.Trail += sub.Rate * dt;
            int n = (int)p.Trail;
            p.Trail -= n;
            if (n > 0) sub.System.EmitAt(p.Position, n);
        }
    }

    private void EmitSubs(SubEmitterType type, Vector3 where, float dt)
    {
        for (int s = 0; s < _subEmitters.Count; s++)
        {
            var sub = _subEmitters[s];
            if (sub.Type != type || sub.System.IsDestroyed) continue;
            int n = sub.EmitCount > 0 ? sub.EmitCount : sub.System.burstCount;
            sub.System.EmitAt(where, n);
        }
    }

    // The cone about the emission direction as the object is turned now. A trail emits every frame
    // from an object that seldom turns, so the cone is kept until the object's world matrix is
    // made afresh (a turn of it or of anything above it) or the direction or spread are changed.
    private Cone _cone;
    private int _coneMatrixVersion = -1;
    private Vector3 _coneDirection;
    private float _coneSpread;

    private Cone EmissionCone()
    {
        var obj = sceneObject;
        _ = obj.WorldMatrix; // brings the version up to date
        int version = obj.WorldMatrixVersion;
        if (version == _coneMatrixVersion && direction == _coneDirection && spreadAngle.Equals(_coneSpread)) return _cone;
        var axis = Vector3.Transform(direction, obj.WorldRotation);
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        _cone = new Cone(axis, spreadAngle);
        _coneMatrixVersion = version;
        _coneDirection = direction;
        _coneSpread = spreadAngle;
        return _cone;
    }

    // The emission cone about an axis: what does not change from particle to particle is worked out once.
    private readonly struct Cone
    {
        private readonly Vector3 _axis, _u, _v;
        private readonly float _cosMax;

        public Cone(Vector3 axis, float halfAngleDegrees)
        {
            _axis = axis;
            _cosMax = MathF.Cos(Math.Clamp(halfAngleDegrees, 0f, 180f) * MathF.PI / 180f);
            var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
            _u = Vector3.Normalize(Vector3.Cross(axis, helper));
            _v = Vector3.Cross(axis, _u);
        }

        /// <summary>A direction uniform over the cone's spherical cap.</summary>
        public Vector3 RandomDirection(Services.GameRandom random)
        {
            float cos = 1f - random.Range(0f, 1f) * (1f - _cosMax);
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            float phi = random.Range(0f, 2f * MathF.PI);
            return _axis * cos + (_u * MathF.Cos(phi) + _v * MathF.Sin(phi)) * sin;
        }
    }

    private void EnsurePool()
    {
        int size = Math.Max(1, maxParticles);
        _stepLog ??= new float[StepLogLength];
        if (_particles is not null && _particles.Length == size) return;
        var pool = new Particle[size];
        if (_particles is not null)
        {
            _count = Math.Min(_count, size);
            Array.Copy(_particles, pool, _count);
        }
        _particles = pool;
    }

    // A copy made from a template uses the copy's own sub-emitter systems.
    private void EnsureBound()
    {
        if (_boundRoot is null || _boundRoot == sceneObject) return;
        var template = _boundRoot;
        _boundRoot = sceneObject;
        foreach (var sub in _subEmitters)
        {
            var obj = HierarchyMap.Remap(template, sceneObject, sub.System.sceneObject);
            if (obj.GetComponent<ParticleSystem>() is { } mine) sub.System = mine;
        }
    }

    // A copy is bound and given its pool as it is made, so that it starts and emits without allocating.
    protected override void OnCopyComplete()
    {
        EnsureBound();
        EnsurePool();
        budget?.Join(this);
    }

    protected override void OnCloned()
    {
        _coneMatrixVersion = -1; // the template's cone was for the template's object
        BudgetStamp = 0;         // a copy shares the template's budget but has emitted nothing yet
        InBudget = false;
        _particles = null;
        _stepLog = null;
        _loggedSteps = 0;
        _count = 0;
        isEmitting = false;
        var subs = new List<SubEmitter>(_subEmitters.Count);
        foreach (var s in _subEmitters) subs.Add(new SubEmitter(s.System, s.Type) { EmitCount = s.EmitCount, Rate = s.Rate });
        _subEmitters = subs;
    }
}
