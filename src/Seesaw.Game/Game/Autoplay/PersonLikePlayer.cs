using Game.Movement;
using Seesaw.Engine.Core;
using Seesaw.Engine.Hosting;

namespace Game.Autoplay;

/// <summary>
/// A stand-in for a person, for measuring how hard the levels are, that plays without the
/// planner: its eyes (<see cref="PersonEyes"/>) remember what is drawn each frame, its mind
/// (<see cref="PersonMind"/>) decides from what was seen a reaction time ago and nothing else, and
/// its hand (<see cref="PersonHand"/>) carries the decision out at a hand's pace, through the same
/// pointer path as the mouse. Its random draws come from its own seed, so a run repeats exactly.
/// </summary>
public sealed class PersonLikePlayer : IFrameDriver
{
    /// <summary>Two seconds of sights: more than the longest reaction and motion window together.</summary>
    private const int MemoryFrames = 120;

    private readonly PersonSkill _skill;
    private readonly Random _random;
    private readonly SightMemory _memory = new(MemoryFrames);
    private readonly PersonEyes _eyes;
    private readonly PersonMind _mind;
    private readonly PersonHand _hand;
    private readonly HeldPointer _pointer = new();

    private long _sceneLoad = -1;
    private playerMovement? _movement;
    private double _reaction;
    private double _seenUntil;

    public PersonLikePlayer(int seed, PersonSkill? skill = null)
    {
        _skill = skill ?? PersonSkill.Default;
        _random = new Random(seed);
        _eyes = new PersonEyes(_memory);
        _mind = new PersonMind(_skill, _random);
        _hand = new PersonHand(_skill);
    }

    public void BeforeFrame(World world)
    {
        if (world.Scenes.LoadCount != _sceneLoad) OnSceneChanged(world);
        if (_movement is null || world.MainCamera is not { } camera || world.IsPaused) return;
        _pointer.SyncWith(world);

        double now = world.Time.Time;
        _eyes.Record(world);
        _seenUntil = Math.Max(_seenUntil, now - _reaction); // what is seen stays seen
        if (_mind.Think(_memory.Until(_seenUntil), now, out float aim))
        {
            _hand.Aim(aim, now);
            _reaction = _mind.Spread(_skill.ReactionSeconds, _skill.ReactionSpread);
        }
        float x = _hand.Step(now, (float)world.Time.DeltaTime);
        _pointer.HoldAt(world, _movement.ScreenPointFor(camera, x));
    }

    private void OnSceneChanged(World world)
    {
        _sceneLoad = world.Scenes.LoadCount;
        _pointer.Release(world);
        var movement = world.Scenes.ActiveScene?.Name == "Play" ? world.FindObjectOfType<playerMovement>() : null;
        _movement = _eyes.Open(world, movement) ? movement : null;
        _hand.Reset(movement?.sceneObject.WorldPosition.X ?? 0);
        _reaction = _mind.Spread(_skill.ReactionSeconds, _skill.ReactionSpread);
        _seenUntil = double.NegativeInfinity;
    }
}
