using System.Numerics;
using System.Runtime.CompilerServices;
using Game.Layout;
using Seesaw.Engine.Animation;
using Seesaw.Engine.Audio;
using Seesaw.Engine.Core;
using Seesaw.Engine.Particles;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

/// <summary>
/// The win celebration: each kind's collected candies rise as rockets at an even pace over the
/// length of the show, coloured like their candy, and each burst pops up its candy's points.
/// </summary>
public sealed class Fireworks : Component
{
    public SceneObject? rocketTemplate;
    public List<CandyFireworks> candyFirework = new();
    public float duration;
    public EventList finished = new();
    public bool running;
    public float runningCounter;
    public List<SceneObject> liveRockets = new();
    private readonly List<SceneObject> rocketsToCheck = new();
    public SceneObject? scoreTemplate;
    public SceneObject? scoreContainer;
    public int maxFireworks = 10;
    public int numberOfFireworksDone;
    public bool whileRocketChecking;

    /// <summary>The look of each kind by its name, for kinds whose object is gone by show time (a reached milestone).</summary>
    public Dictionary<string, Material> kindMaterials = new();

    /// <summary>Played at each burst (muted with the sound switch).</summary>
    public AudioSource? burstSound;

    /// <summary>Half the width, in world units, over which rockets leave.</summary>
    public float launchSpread = 3f;

    // Rockets are used again once they are spent, and score signs once their pop has hidden their
    // text again; the level makes as many of both as its show can have up at once before it starts
    // (Reserve), so the show itself allocates nothing.
    private readonly List<SceneObject> _idleRockets = new();
    private readonly List<(SceneObject Rocket, double LaunchedAt)> _flying = new();
    private readonly List<SceneObject> _idleSigns = new();
    private readonly List<(SceneObject Sign, Animator? Animator, SceneObject? Text, int Score, double Since)> _signsUp = new();

    /// <summary>How near, on the screen, a burst's points join a sign that is still rising instead of
    /// piling onto it (two signs that overlap read as one number, "4040").</summary>
    public Vector2 mergeDistance = new(260, 120);

    /// <summary>Seconds after its pop during which a sign takes in the points of a burst beside it.</summary>
    public float mergeWithin = 0.8f;
    // The plan's entries, one per kind, kept from show to show.
    private readonly List<CandyFireworks> _entries = new();

    // A rocket is spent only after it had time to start and play: at launch its systems are still empty.
    private const double SpentCheckAfter = 0.25;
    /// <summary>The trigger of a score sign's animator that pops its points up.</summary>
    public const string ShowScoreTrigger = "showscore";

    // The show may begin in the very frame the object is switched on, before its first start,
    // so the idle state is set at construction and the start step leaves a running show alone.
    public override void Start() { }

    public CandyFireworks[] convertCandies(IDictionary<string, Candy> map)
    {
        var plan = new List<CandyFireworks>();
        foreach (var representative in map.Values) plan.Add(Plan(new CandyFireworks(), representative));
        return plan.ToArray();
    }

    // A kind's entry: its representative, how many were collected and which, none launched yet.
    // The collected candies are the representative's own list: nothing is collected once the show is on.
    private static CandyFireworks Plan(CandyFireworks entry, Candy representative)
    {
        entry.candyTemplate = representative;
        entry.numberOfCandy = representative.candyQuantity;
        entry.candies = representative.otherCandies;
        entry.candiesShown = 0;
        entry.interval = 0;
        return entry;
    }

    public void BeginFireworks(Dictionary<string, Candy> map)
    {
        // The same plan as convertCandies, in entries kept from the last show.
        candyFirework.Clear();
        foreach (var (_, representative) in map) // the pairs: a first look at map.Values would make its collection
        {
            if (_entries.Count <= candyFirework.Count) _entries.Add(new CandyFireworks());
            candyFirework.Add(Plan(_entries[candyFirework.Count], representative));
        }
        foreach (var entry in candyFirework) entry.interval = duration / entry.numberOfCandy;
        numberOfFireworksDone = 0;
        runningCounter = 0;
        running = true;
    }

    /// <summary>
    /// Makes, before the show, the rockets and score signs that a show of <paramref name="candies"/>
    /// candies of <paramref name="kinds"/> kinds can have up at once, and the plan's entries; a show
    /// that needs more makes them as it goes.
    /// </summary>
    public void Reserve(int candies, int kinds)
    {
        for (int i = _entries.Count; i < kinds; i++) _entries.Add(new CandyFireworks());
        candyFirework.EnsureCapacity(kinds);
        int rockets = UpAtOnce(candies, kinds, RocketUpFor), signs = UpAtOnce(candies, kinds, SignUpFor);
        liveRockets.EnsureCapacity(rockets);
        rocketsToCheck.EnsureCapacity(rockets);
        _flying.EnsureCapacity(rockets);
        _idleRockets.EnsureCapacity(rockets);
        _signsUp.EnsureCapacity(signs);
        _idleSigns.EnsureCapacity(signs);
        if (rocketTemplate is not null)
            for (int i = _idleRockets.Count; i < rockets; i++) _idleRockets.Add(World.Instantiate(rocketTemplate, sceneObject));
        if (scoreTemplate is not null)
            for (int i = _idleSigns.Count; i < signs; i++) _idleSigns.Add(World.Instantiate(scoreTemplate, scoreContainer));
    }

    /// <summary>Seconds a rocket is taken at most: its flight, then its sparks' life, and the frame that sees it spent.</summary>
    public float RocketUpFor = 2.5f;

    /// <summary>Seconds a score sign is taken at most, from its burst until its pop has hidden its text, with the spread of the rockets' flights (bursts of rockets launched this much apart can come together).</summary>
    public float SignUpFor = 1.8f;

    // Each kind launches its candies evenly over the show, so in any span of t seconds at most
    // candies × t / duration + 1 rockets of each kind leave.
    private int UpAtOnce(int candies, int kinds, float seconds) =>
        duration <= 0 ? candies : Math.Min(candies, (int)MathF.Ceiling(candies * seconds / duration) + kinds);

    public override void Update()
    {
        if (running && Advance()) return;
        RocketScoreCheck();
        RecycleSpentRockets();
        PutAwayFinishedSigns();
    }

    // The show's step; true when the cap ended the show (the burst check then waits a frame).
    private bool Advance()
    {
        runningCounter += World.Time.DeltaTime;
        if (!whileRocketChecking)
        {
            for (int e = 0; e < candyFirework.Count; e++)
            {
                var entry = candyFirework[e];
                int s = entry.candiesShown;
                if (s * entry.interval < runningCounter && s < entry.numberOfCandy && s < maxFireworks)
                {
                    Launch(entry, entry.candies[s]);
                    entry.candiesShown = s + 1;
                }
                numberOfFireworksDone += 1;
                if (numberOfFireworksDone >= maxFireworks)
                {
                    End();
                    return true;
                }
            }
        }
        if (runningCounter > duration) End();
        return false;
    }

    private void End()
    {
        running = false;
        finished.Invoke();
    }

    private void Launch(CandyFireworks entry, Candy candy)
    {
        if (rocketTemplate is null) return;
        var rocket = TakeIdle(_idleRockets, rocketTemplate, sceneObject);
        rocket.SetActive(true);
        var p = rocketTemplate.LocalPosition;
        rocket.LocalPosition = p with { X = p.X + World.Random.Range(-launchSpread, launchSpread) };
        if (rocket.GetComponent<ShownCandyCounter>() is { } counter) counter.score = candy.scoreEarned;
        if (KindMaterial(entry) is { } material && rocket.GetComponent<ParticleRenderer>() is { } renderer)
            renderer.Material = material;
        // A new rocket plays when it starts; one used before plays again now.
        if (rocket.GetComponent<ParticleSystem>() is { IsStarted: true } body) body.Play();
        liveRockets.Add(rocket);
        _flying.Add((rocket, World.Time.Time));
    }

    // A put-away copy when there is one left, else a new copy of the template under the parent.
    private SceneObject TakeIdle(List<SceneObject> idleCopies, SceneObject template, SceneObject? parent)
    {
        while (idleCopies.Count > 0)
        {
            var idle = idleCopies[^1];
            idleCopies.RemoveAt(idleCopies.Count - 1);
            if (!idle.IsDestroyed) return idle;
        }
        return World.Instantiate(template, parent);
    }

    // A rocket whose shell, trail and sparks have all died is put away for the next launch.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // every frame over every rocket (or sign) up
    private void RecycleSpentRockets()
    {
        for (int i = _flying.Count - 1; i >= 0; i--)
        {
            var (rocket, launchedAt) = _flying[i];
            if (rocket.IsDestroyed) { _flying.RemoveAt(i); continue; }
            if (World.Time.Time - launchedAt < SpentCheckAfter || !Spent(rocket)) continue;
            _flying.RemoveAt(i);
            liveRockets.Remove(rocket);
            rocket.SetActive(false);
            _idleRockets.Add(rocket);
        }
    }

    private static bool Spent(SceneObject rocket)
    {
        if (rocket.GetComponent<ParticleSystem>() is not { } body) return true;
        if (body.isPlaying) return false;
        var subs = body.SubEmitters;
        for (int i = 0; i < subs.Count; i++)
            if (!subs[i].System.IsDestroyed && subs[i].System.particleCount > 0) return false;
        return true;
    }

    private Material? KindMaterial(CandyFireworks entry)
    {
        var representative = entry.candyTemplate;
        if (representative is null) return null;
        // The candy's mesh may sit on a part below it, and a collected candy is hidden.
        if (!representative.IsDestroyed && representative.sceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true) is { } renderer)
            return renderer.Material;
        return kindMaterials.TryGetValue(representative.candyName, out var m) ? m : null;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // every frame over every rocket (or sign) up
    public void RocketScoreCheck()
    {
        whileRocketChecking = true;
        try
        {
            // A stable pass over this frame's rockets, in a reused buffer so the check allocates nothing.
            rocketsToCheck.Clear();
            rocketsToCheck.AddRange(liveRockets);
            foreach (var rocket in rocketsToCheck)
            {
                // A rocket that went before its burst was seen leaves the list as well.
                if (rocket.IsDestroyed) { liveRockets.Remove(rocket); continue; }
                var burst = rocket.GetComponent<ParticleSystem>()?.GetSubEmitterSystem(1);
                if (burst is null || burst.particleCount < 1) continue;
                int points = rocket.GetComponent<ShownCandyCounter>()?.score ?? 0;
                var at = ScreenPointOf(burst.Particles[0].Position);
                if (at is not { } p || !JoinNearbySign(p, points))
                {
                    var sign = DisplayScore(points);
                    if (sign is not null && at is { } place) sign.WorldPosition = new Vector3(place, 0);
                }
                burstSound?.Play();
                liveRockets.Remove(rocket);
            }
        }
        finally
        {
            whileRocketChecking = false;
        }
    }

    public SceneObject? DisplayScore(int score)
    {
        if (scoreTemplate is null) return null;
        var sign = TakeIdle(_idleSigns, scoreTemplate, scoreContainer);
        sign.SetActive(true);
        var label = sign.GetComponentInChildren<Label>(includeInactive: true);
        label?.SetText($"{score}");
        var animator = sign.GetComponent<Animator>();
        animator?.SetTrigger(ShowScoreTrigger);
        _signsUp.Add((sign, animator, label?.sceneObject, score, World.Time.Time));
        return sign;
    }

    // A sign still rising near the burst takes its points: its number grows and its pop starts again.
    private bool JoinNearbySign(Vector2 at, int points)
    {
        if (mergeDistance.X <= 0 || mergeDistance.Y <= 0) return false;
        double now = World.Time.Time;
        for (int i = 0; i < _signsUp.Count; i++)
        {
            var (sign, animator, text, score, since) = _signsUp[i];
            if (sign.IsDestroyed || text is not { ActiveSelf: true } || now - since > mergeWithin) continue;
            var offset = new Vector2(sign.WorldPosition.X, sign.WorldPosition.Y) - at;
            if (MathF.Abs(offset.X) > mergeDistance.X || MathF.Abs(offset.Y) > mergeDistance.Y) continue;
            int total = Coordination.SaturatingCount.Add(score, points);
            text.GetComponent<Label>()?.SetText($"{total}");
            animator?.SetTrigger(ShowScoreTrigger);
            _signsUp[i] = (sign, animator, text, total, now);
            return true;
        }
        return false;
    }

    // A sign whose pop has played and hidden its text again is put away for the next burst; one
    // whose animation keeps its text up stays as it is.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // every frame over every rocket (or sign) up
    private void PutAwayFinishedSigns()
    {
        for (int i = _signsUp.Count - 1; i >= 0; i--)
        {
            var (sign, animator, text, _, _) = _signsUp[i];
            if (sign.IsDestroyed) { _signsUp.RemoveAt(i); continue; }
            if (animator is null || text is null || text == sign || animator.IsTriggerSet(ShowScoreTrigger) || text.ActiveSelf) continue;
            _signsUp.RemoveAt(i);
            sign.SetActive(false);
            _idleSigns.Add(sign);
        }
    }

    // Where the rocket burst, on the virtual screen.
    private Vector2? ScreenPointOf(Vector3 burst)
    {
        if (World.MainCamera is not { } camera) return null;
        var screen = camera.WorldToScreenPoint(burst);
        return new Vector2(screen.X, screen.Y);
    }
}
