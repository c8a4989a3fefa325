using System.Numerics;
using Coordination;
using Game.Movement;
using Seesaw.Engine.Automation;
using Seesaw.Engine.Core;
using Seesaw.Engine.Hosting;
using Seesaw.Engine.Input;
using Seesaw.Engine.Physics;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace Game.Autoplay;

/// <summary>
/// The built-in player of <c>--autoplay</c>. In a level it clicks the slider tutorial away, then
/// holds the pointer and slides the see-saw, through the same pointer path a person uses, to the
/// spot under the falling box whose landing throws the other box best: through a star if it can,
/// else through candies and towards the nearest star. On the title and the map it presses Start
/// and the next open level, leaves the results panel (retrying a lost level while it may) and
/// continues after the after-game ad, so a run plays the game through on its own.
/// </summary>
public sealed class AutoPlayer : IFrameDriver
{
    private const float Step = PhysicsWorld.FixedDeltaTime;
    /// <summary>Keeps landings this far inside the board's ends: close enough to the tip for the widest throws, never a miss.</summary>
    private const float EdgeMargin = 0.45f;
    private const float LastResortMargin = 0.05f;
    /// <summary>Seconds after a throw before the see-saw moves, so it never sweeps into the rising box.</summary>
    private const float SettleAfterThrow = 0.3f;

    private readonly bool _walkMenus;

    private static readonly string[] EndButtonNames = ["ResultsExitButton", "TryAgainButton", "LostMapButton"];
    private readonly SceneObject?[] _endButtons = new SceneObject?[EndButtonNames.Length];

    // Scene references, found again after every scene load.
    private long _sceneLoad = -1;
    private string? _sceneName;
    private playerMovement? _movement;
    private velocityOnBounce[] _boxes = [];
    private LevelStart? _levelStart;
    private double _lastMapClick = double.NegativeInfinity;
    private ThrowPlanner? _planner;
    private double _sceneStart;
    private bool _menuClicked;
    private double _panelSeenAt = double.NaN;

    // Pointer state as this player left it.
    private readonly HeldPointer _hand = new();
    private bool _clickReleasePending;

    // The current plan.
    private velocityOnBounce? _plannedBox;
    private Vector3 _plannedVelocity;
    private double _plannedAt;
    private float _targetX;
    private bool _hasTarget;

    /// <param name="walkMenus">Also press Start on the title, the next open level on the map and Continue after the after-game ad.</param>
    /// <param name="steerWithKeys">Slide the see-saw with the arrow keys, as a keyboard player does, instead of holding the pointer.</param>
    public AutoPlayer(bool walkMenus = true, bool steerWithKeys = false)
    {
        _walkMenus = walkMenus;
        _steerWithKeys = steerWithKeys;
    }

    private readonly bool _steerWithKeys;
    private Key? _heldKey;
    /// <summary>Close enough with the keys: the see-saw moves about a seventh of this each frame.</summary>
    private const float KeyTolerance = 0.08f;

    public void BeforeFrame(World world)
    {
        if (world.Scenes.LoadCount != _sceneLoad) OnSceneChanged(world);
        if (_clickReleasePending)
        {
            world.Pointer.Release(world.Pointer.Position);
            _clickReleasePending = false;
            return;
        }
        if (_sceneName == SceneNames.Play && EndOfLevelButton() is { } button) LeaveLevel(world, button);
        else if (_sceneName == SceneNames.Play) PlayLevel(world);
        else if (_walkMenus) WalkMenus(world);
    }

    // The level's results panel: leave it as a player would, after a look at it; a lost level is
    // retried while the panel offers it.
    // The buttons are looked up once per scene and then only asked whether they show: a search by
    // name every frame would allocate, and the player would make the collector run in a steady level.
    private string? EndOfLevelButton()
    {
        for (int i = 0; i < _endButtons.Length; i++)
            if (_endButtons[i] is { IsDestroyed: false, ActiveInHierarchy: true }) return EndButtonNames[i];
        return null;
    }

    private void FindEndOfLevelButtons(World world)
    {
        Array.Clear(_endButtons);
        foreach (var obj in world.AllObjects())
        {
            int i = Array.IndexOf(EndButtonNames, obj.Name);
            if (i >= 0 && _endButtons[i] is null) _endButtons[i] = obj;
        }
    }

    private void LeaveLevel(World world, string button)
    {
        ReleaseKeys(world);
        if (_hand.Release(world)) return;
        if (double.IsNaN(_panelSeenAt)) _panelSeenAt = world.Time.Time;
        if (_menuClicked || world.Time.Time - _panelSeenAt < 0.8) return;
        if (ScriptRunner.CentreOf(world, button) is not { } at) return;
        Click(world, at);
        _menuClicked = true;
    }

    private void OnSceneChanged(World world)
    {
        _sceneLoad = world.Scenes.LoadCount;
        _sceneName = world.Scenes.ActiveScene?.Name;
        _sceneStart = world.Time.Time;
        _menuClicked = false;
        _panelSeenAt = double.NaN;
        _movement = world.FindObjectOfType<playerMovement>();
        _boxes = _movement?.disablePlayerBoxes ?? [];
        _levelStart = world.FindObjectOfType<LevelStart>();
        _planner = _movement is null ? null : new ThrowPlanner(world, _movement);
        FindEndOfLevelButtons(world);
        _plannedBox = null;
        _hasTarget = false;
        _hand.Release(world);
        ReleaseKeys(world);
    }

    private void WalkMenus(World world)
    {
        if (_sceneName == SceneNames.LevelMap) { WalkMap(world); return; }
        if (_menuClicked || world.Time.Time - _sceneStart < 1.0) return;
        string? name = _sceneName switch
        {
            SceneNames.Title => "StartButton",
            SceneNames.AfterGameAd => world.Find("AdCard") is null ? "ContinueButton" : null,
            _ => null,
        };
        if (name is null || ScriptRunner.CentreOf(world, name) is not { } at) return;
        Click(world, at);
        _menuClicked = true;
    }

    // The map takes a few steps: the tutorial, the day's reward, the level's button, then Play
    // (or the ad for a life when none is left). One click at a time, with a look in between.
    private void WalkMap(World world)
    {
        if (world.Time.Time - _sceneStart < 1.0 || world.Time.Time - _lastMapClick < 0.6) return;
        if (MapStep(world) is not { } name || ScriptRunner.CentreOf(world, name) is not { } at) return;
        Click(world, at);
        _lastMapClick = world.Time.Time;
    }

    private static string? MapStep(World world)
    {
        if (world.Find("AdCard") is not null || world.Find("RewardPopup") is not null) return null;
        if (world.Find("LevelSelectorTutorialButton") is not null) return "LevelSelectorTutorialButton";
        if (world.Find("ClaimButton")?.GetComponent<Button>() is { Interactable: true }) return "ClaimButton";
        if (world.Find("StartLevelDialog") is not null)
            return world.Find("PlayButton")?.GetComponent<Button>() is { Interactable: true } ? "PlayButton" : "StartAdButton";
        return NextLevelButton(world);
    }

    private static string? NextLevelButton(World world)
    {
        var manager = GameManager.Of(world);
        if (manager is null) return null;
        for (int level = manager.levelComplete + 1; level >= 1; level--)
            if (world.Find("Level" + level) is not null) return "Level" + level;
        return null;
    }

    private void Click(World world, Vector2 at)
    {
        world.Pointer.MoveTo(at);
        world.Pointer.Press(at);
        _clickReleasePending = true;
    }

    // ---- in a level ----

    private void PlayLevel(World world)
    {
        if (_movement is null || _boxes.Length < 2 || world.MainCamera is not { } camera) return;
        if (world.IsPaused) return; // the player resumes; a pause let go of the pointer
        _hand.SyncWith(world);

        if (_levelStart?.SliderTutorial is { ActiveInHierarchy: true } tutorial)
        {
            if (_hand.Release(world)) return;
            var s = camera.WorldToScreenPoint(tutorial.WorldPosition);
            Click(world, new Vector2(s.X, s.Y));
            return;
        }

        var falling = FallingBox();
        if (falling is null || falling.startWait || !_movement.enabled) { ReleaseKeys(world); return; }

        var body = falling.rb!;
        bool newFlight = falling != _plannedBox;
        bool knocked = !newFlight && MathF.Abs(body.velocity.X - _plannedVelocity.X) > 0.05f;
        if (newFlight || knocked)
        {
            // Near the board's end only when nothing else catches the box (one knocked out towards a wall).
            _hasTarget = _planner!.Plan(world, falling, EdgeMargin, out _targetX)
                || _planner.Plan(world, falling, LastResortMargin, out _targetX);
            _plannedBox = falling;
            _plannedAt = world.Time.Time;
        }
        _plannedVelocity = PredictNextVelocity(world, body);
        if (!_hasTarget || (falling.isInAir && world.Time.Time - _plannedAt < SettleAfterThrow)) { ReleaseKeys(world); return; }
        HoldAt(world, camera, _targetX);
    }

    // Holds the arrow towards the target and lets go once the see-saw is there; keys act a frame
    // late, so it lets go a frame's travel early.
    private void SteerWithKeys(World world, float x)
    {
        var steering = _movement!.sceneObject.GetComponent<KeyboardSteering>();
        float lead = steering is null ? 0 : steering.speed * Step;
        float error = x - _movement.sceneObject.WorldPosition.X;
        Key? want = error > KeyTolerance + lead ? Key.Right : error < -KeyTolerance - lead ? Key.Left : null;
        if (want == _heldKey) return;
        if (_heldKey is { } held) world.Keyboard.Release(held);
        if (want is { } press) world.Keyboard.Press(press);
        _heldKey = want;
    }

    private void ReleaseKeys(World world)
    {
        if (_heldKey is { } held) world.Keyboard.Release(held);
        _heldKey = null;
    }

    // What the body's velocity will read after the coming step, so a wall knock shows as a change.
    private static Vector3 PredictNextVelocity(World world, Rigidbody body)
    {
        var free = body.FreeAxes;
        var v = body.velocity * free;
        if (body.useGravity) v += world.Physics.Gravity * free * Step;
        return v;
    }

    private velocityOnBounce? FallingBox()
    {
        foreach (var box in _boxes)
            if (box.cube!.Parent == box.cubeInAir) return box;
        return null;
    }

    private void HoldAt(World world, Camera camera, float x)
    {
        if (_steerWithKeys) { SteerWithKeys(world, x); return; }
        _hand.HoldAt(world, _movement!.ScreenPointFor(camera, x));
    }
}
