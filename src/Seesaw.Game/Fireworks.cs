using System.Numerics;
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
    public CandyFireworks[] candyFirework = [];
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

    // Rockets are used again once they are spent, so a long show makes its few rockets early and
    // then allocates nothing for them. (Each burst keeps its own score sign: it stays up, hidden.)
    private readonly List<SceneObject> _idleRockets = new();
    private readonly List<(SceneObject Rocket, double LaunchedAt)> _flying = new();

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
        foreach (var representative in map.Values)
        {
            plan.Add(new CandyFireworks
            {
                candyTemplate = representative,
                numberOfCandy = representative.candyQuantity,
                candies = representative.otherCandies.ToArray(),
                candiesShown = 0,
            });
        }
        return plan.ToArray();
    }

    public void BeginFireworks(IDictionary<string, Candy> map)
    {
        candyFirework = convertCandies(map);
        foreach (var entry in candyFirework) entry.interval = duration / entry.numberOfCandy;
        numberOfFireworksDone = 0;
        runningCounter = 0;
        running = true;
    }

    public override void Update()
    {
        if (running && Advance()) return;
        RocketScoreCheck();
        RecycleSpentRockets();
    }

    // The show's step; true when the cap ended the show (the burst check then waits a frame).
    private bool Advance()
    {
        runningCounter += World.Time.DeltaTime;
        if (!whileRocketChecking)
        {
            foreach (var entry in candyFirework)
            {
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
        var rocket = TakeRocket(rocketTemplate);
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

    private SceneObject TakeRocket(SceneObject template)
    {
        while (_idleRockets.Count > 0)
        {
            var idle = _idleRockets[^1];
            _idleRockets.RemoveAt(_idleRockets.Count - 1);
            if (!idle.IsDestroyed) return idle;
        }
        return World.Instantiate(template, sceneObject);
    }

    // A rocket whose shell, trail and sparks have all died is put away for the next launch.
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
                var sign = DisplayScore(rocket.GetComponent<ShownCandyCounter>()?.score ?? 0);
                PlaceAtBurst(sign, burst.Particles[0].Position);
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
        var sign = World.Instantiate(scoreTemplate, scoreContainer);
        sign.SetActive(true);
        if (sign.GetComponentInChildren<Label>(includeInactive: true) is { } label) label.SetText($"{score}");
        sign.GetComponent<Animator>()?.SetTrigger(ShowScoreTrigger);
        return sign;
    }

    // Pops the sign up where the rocket burst, on the virtual screen.
    private void PlaceAtBurst(SceneObject? sign, Vector3 burst)
    {
        if (sign is null || World.MainCamera is not { } camera) return;
        var screen = camera.WorldToScreenPoint(burst);
        sign.WorldPosition = new Vector3(screen.X, screen.Y, 0);
    }
}
