using System.Numerics;
using Coordination;
using Game;
using Game.Layout;
using Game.Movement;
using Seesaw.Engine.Animation;
using Seesaw.Engine.Audio;
using Seesaw.Engine.Core;
using Seesaw.Engine.Physics;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace Scenes;

/// <summary>
/// One level: the see-saw with its board and two boxes, the walls, the ground the pointer slides
/// the see-saw along, the candy grid of the current level, the score system, the labels, the
/// tutorials and the see-saw's animation states that open and end the level.
/// </summary>
public static class PlayScene
{
    public const string Name = SceneNames.Play;

    // Geometry, in world units. The see-saw's board sits at y 1.5; a throw peaks about 5 above it.
    public const float SeeSawHeight = 1.0f;
    public const float BoardLift = 0.5f;
    public static readonly Vector3 BoardSize = new(4.4f, 0.2f, 1.2f);
    public const float BoxSize = 0.8f;
    /// <summary>The boxes' contact volume reaches a little past their solid one.</summary>
    public const float BoxTriggerSize = 0.9f;
    public static readonly Vector3 RestingSlot = new(1.6f, 0.5f, 0);
    /// <summary>
    /// Low enough that the raised box's contact volume still touches the board: when a landing
    /// throws nothing (the level is won), the raised box settles back without a landing of its own.
    /// </summary>
    public static readonly Vector3 RaisedSlot = new(1.6f, 0.54f, 0);
    /// <summary>Out of reach of a resting box even with the see-saw at the end of its range.</summary>
    public const float WallInnerX = 6.25f;
    public const float GroundDepth = -0.7f;
    /// <summary>
    /// The play field is wide (walls at the screen's sides) and short, so on the tall screen the
    /// camera centres it under the score panel, with sky above and meadow below.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0, 6.0f, 19.5f);

    public static void Build(World world)
    {
        var content = ContentOf(world);

        var camera = UiKit.SkyCamera(world, CameraPosition);
        BuildBackdrop(world);
        var groundVolume = BuildGround(world);
        // Small sounds beside the jump and the candy: a star's chime, a wall's knock, a fall, a click.
        var starChime = PlaySounds.Source(world, "StarChime", GameSounds.Milestone());
        var wallKnock = PlaySounds.Source(world, "WallKnock", GameSounds.Knock(), 0.8f);
        var loseSound = PlaySounds.Source(world, "LoseSound", GameSounds.Lose(), 0.7f);
        var clickSound = PlaySounds.Source(world, "TutorialClick", GameSounds.Click());
        BuildWalls(world, wallKnock);

        // ---- the see-saw ----
        var seeSaw = world.CreateObject("SeeSaw");
        seeSaw.LocalPosition = new Vector3(0, SeeSawHeight, 0);
        var stand = world.CreateObject("SeeSawStand", seeSaw);
        stand.LocalPosition = new Vector3(0, -0.3f, 0); // down to the track on the ground
        UiKit.Mesh(stand, MeshShape.Box, new Vector3(0.5f, 1.5f, 0.6f), UiKit.Wood);
        var hub = world.CreateObject("SeeSawHub", seeSaw);
        hub.LocalPosition = new Vector3(0, BoardLift, 0.35f);
        UiKit.Mesh(hub, MeshShape.Sphere, new Vector3(0.35f, 0.35f, 0.35f), UiKit.Sun);

        var board = world.CreateObject("Board", seeSaw);
        board.Tag = "platform";
        board.LocalPosition = new Vector3(0, BoardLift, 0);
        board.LocalEulerAngles = new Vector3(0, 0, -velocityOnBounce.TipAngle); // tipped towards the box that rests at the start
        board.AddComponent<BoxVolume>().Size = BoardSize;
        UiKit.Mesh(board, MeshShape.Box, BoardSize, UiKit.Plank);
        var cubeOnSeesaw = world.CreateObject("CubeOnSeesaw", board);

        var movement = seeSaw.AddComponent<playerMovement>();
        movement.ground = groundVolume;
        content.ApplyTuning(movement);
        var animator = seeSaw.AddComponent<Animator>();

        // ---- the boxes: the right one rests on the board, the left one hangs above its half ----
        var cubeInAir = world.CreateObject("CubeInAir");
        var jumpClip = GameSounds.Jump();
        var left = BuildBox(world, "LeftBox", UiKit.Blue, cubeInAir, jumpClip);
        left.sceneObject.LocalPosition = new Vector3(-RestingSlot.X, 6.5f, 0);
        var right = BuildBox(world, "RightBox", UiKit.Berry, cubeOnSeesaw, jumpClip);
        right.sceneObject.LocalPosition = RestingSlot;
        Wire(left, right, isLeft: true, cubeInAir, cubeOnSeesaw, board, seeSaw, content);
        Wire(right, left, isLeft: false, cubeInAir, cubeOnSeesaw, board, seeSaw, content);
        movement.disablePlayerBoxes = [left, right];

        // ---- score system and labels ----
        var hud = BuildHud(world, out var levelText, out var scoreText, out var milestoneText);
        var scoreObject = world.CreateObject("ScoreSystem");
        scoreObject.Tag = "scoreSystem";
        var score = scoreObject.AddComponent<ScoreSystem>();
        score.scoreText = scoreText;
        score.milestoneText = milestoneText;
        score.seeSaw = seeSaw;
        content.ApplyTuning(score);

        // ---- tutorials ----
        var objective = BuildObjectiveTutorial(world, camera, out var positioner);
        var slider = BuildSliderTutorial(world, out var sliderClick);

        // ---- the candy grid ----
        var candiesObject = world.CreateObject("Candies");
        candiesObject.LocalPosition = new Vector3(0, 0, -0.8f); // candies then meet the boxes at z 0
        var candies = candiesObject.AddComponent<Candies>();
        content.ApplyTuning(candies);
        candies.tutorialPositioner = positioner;
        var collect = candiesObject.AddComponent<AudioSource>();
        collect.clip = GameSounds.CandyPickup();
        candies.collectAudioSource = collect;
        candies.layouts = BuildLayouts(world, content, starChime);

        // ---- level start, phases, the end of the level ----
        var levelStart = world.CreateObject("LevelStart").AddComponent<LevelStart>();
        levelStart.level = levelText;
        levelStart.player1 = left;
        levelStart.player2 = right;
        levelStart.SliderTutorial = slider;
        levelStart.ObjectiveTutorial = objective;

        sliderClick.OnMouse.AddListener(() =>
        {
            clickSound.Play();
            slider.SetActive(false);
            levelStart.EnablePlayers();
            if (levelStart.gameManager!.indicateGameObjectiveTutorialRun == 0) levelStart.RunGameObjectiveTutorial();
        }, sliderClick);

        var modes = BuildModes(world, left, right, movement);
        BuildSeeSawStates(animator, board, hud, levelStart, modes, movement, loseSound);

        // The end of the level: the rocket show, the results panels and the after-game hand-over.
        var kindColours = content.Kinds.ToDictionary(k => k.Name, k => k.Color);
        PlayEndOfLevel.Build(world, new EndOfLevelInputs(seeSaw, score, camera.sceneObject, kindColours,
            JumpSound: left.jumpAudioSource, CollectSound: collect));
        right.sceneObject.AddComponent<EnableSounds>();   // the other box's jump sound follows the switch too
    }

    /// <summary>The level content, read once per run.</summary>
    public static PlayContent ContentOf(World world)
    {
        var content = world.GetService<PlayContent>();
        if (content is null)
        {
            content = PlayContent.LoadDefault();
            world.SetService(content);
            if (GameManager.Of(world) is { } manager) content.ApplyTuning(manager);
        }
        return content;
    }

    // ---- pieces ----

    private static void BuildBackdrop(World world)
    {
        var grass = world.CreateObject("Grass");
        // A meadow that runs from behind the see-saw to under the camera, so its lit top fills the screen's foot.
        grass.LocalPosition = new Vector3(0, -1.5f, 3.5f);
        UiKit.Mesh(grass, MeshShape.Box, new Vector3(40, 3f, 17), UiKit.Grass);
        var hills = world.CreateObject("Hills");
        hills.LocalPosition = new Vector3(-4, -3f, -12f);
        UiKit.Mesh(hills, MeshShape.Sphere, new Vector3(16, 9, 4), UiKit.HillNear);
        var hills2 = world.CreateObject("Hills2");
        hills2.LocalPosition = new Vector3(7, -3.5f, -14f);
        UiKit.Mesh(hills2, MeshShape.Sphere, new Vector3(18, 10, 4), UiKit.HillFar);
        // The track the see-saw slides along, as wide as its reach, and a few flowers in front.
        var track = world.CreateObject("SlideTrack");
        track.LocalPosition = new Vector3(0, 0.02f, 0);
        UiKit.Mesh(track, MeshShape.Box, new Vector3(2 * (4f + BoardSize.X / 2), 0.06f, 1.0f), UiKit.SandPath);
        (float X, float Z, Rgba Colour)[] flowers =
            [(-4.6f, 1.4f, Rgba.White), (-1.9f, 2.2f, UiKit.Pink), (1.2f, 1.6f, UiKit.Sun), (3.9f, 2.6f, Rgba.White),
             (-3.3f, 4.2f, UiKit.Sun), (0.2f, 5.0f, Rgba.White), (2.6f, 4.4f, UiKit.Pink), (-1.4f, 7.0f, UiKit.Pink), (1.9f, 7.8f, Rgba.White),
             (-5.0f, -1.6f, UiKit.Pink), (4.4f, -1.8f, UiKit.Sun)];
        int f = 0;
        foreach (var (x, z, colour) in flowers)
        {
            var flower = world.CreateObject("Flower" + ++f);
            flower.LocalPosition = new Vector3(x, 0.06f, z);
            // Flat discs: a sphere costs the window many times more to draw, and these are only seen from above.
            UiKit.Mesh(flower, MeshShape.Cylinder, new Vector3(0.34f, 0.06f, 0.34f), colour);
            var heart = world.CreateObject("FlowerHeart", flower);
            heart.LocalPosition = new Vector3(0, 0.04f, 0);
            UiKit.Mesh(heart, MeshShape.Cylinder, new Vector3(0.13f, 0.04f, 0.13f), UiKit.Marigold);
        }

        (Vector3 At, float Size)[] clouds = [(new(-4.5f, 14.5f, -8), 2.4f), (new(4f, 12.5f, -9), 3f), (new(-1f, 17f, -10), 2f)];
        int i = 0;
        foreach (var (at, size) in clouds)
        {
            var cloud = world.CreateObject("Cloud" + ++i);
            cloud.LocalPosition = at;
            UiKit.Mesh(cloud, MeshShape.Sphere, new Vector3(size * 1.8f, size, size), Rgba.White);
            var puff = world.CreateObject("Puff", cloud);
            puff.LocalPosition = new Vector3(size * 0.6f, size * 0.25f, 0);
            UiKit.Mesh(puff, MeshShape.Sphere, new Vector3(size * 1.1f, size * 0.9f, size), Rgba.White);
        }
    }

    // The pointer is followed across the whole screen: the ground is a tall slab just behind
    // the see-saw, so every screen point maps to one x along the play area.
    private static BoxVolume BuildGround(World world)
    {
        var ground = world.CreateObject("Ground");
        ground.LocalPosition = new Vector3(0, 8, GroundDepth);
        var volume = ground.AddComponent<BoxVolume>();
        volume.Size = new Vector3(80, 80, 0.2f);
        volume.IsTrigger = true;
        return volume;
    }

    private static void BuildWalls(World world, AudioSource knock)
    {
        foreach (var (name, tag, sign) in new[] { ("LeftWall", "leftWall", -1f), ("RightWall", "rightWall", 1f) })
        {
            var wall = world.CreateObject(name);
            wall.Tag = tag;
            wall.LocalPosition = new Vector3(sign * (WallInnerX + 0.2f), 8, 0);
            // A trigger: the box's own contact knocks it back, and a wall never shoves a resting box.
            var volume = wall.AddComponent<BoxVolume>();
            volume.Size = new Vector3(0.4f, 30, 2);
            volume.IsTrigger = true;
            wall.AddComponent<ContactSound>().sound = knock;
            UiKit.Mesh(wall, MeshShape.Box, new Vector3(0.4f, 30, 1.2f), UiKit.Wall);
        }
    }

    private static velocityOnBounce BuildBox(World world, string name, Rgba color, SceneObject parent, SoundClip jump)
    {
        var box = world.CreateObject(name, parent);
        var body = box.AddComponent<Rigidbody>();
        box.AddComponent<BoxVolume>().Size = new Vector3(BoxSize);
        var trigger = box.AddComponent<BoxVolume>();
        trigger.Size = new Vector3(BoxTriggerSize);
        trigger.IsTrigger = true;
        UiKit.Mesh(box, MeshShape.Box, new Vector3(BoxSize), color);
        var lid = world.CreateObject(name + "Lid", box);
        lid.LocalPosition = new Vector3(0, BoxSize / 2 - 0.05f, 0);
        UiKit.Mesh(lid, MeshShape.Box, new Vector3(BoxSize + 0.06f, 0.12f, BoxSize + 0.06f), color.Shade(0.8f));
        var audio = box.AddComponent<AudioSource>();
        audio.clip = jump;
        var bounce = box.AddComponent<velocityOnBounce>();
        bounce.rb = body;
        bounce.cube = box;
        bounce.jumpAudioSource = audio;
        return bounce;
    }

    private static void Wire(velocityOnBounce box, velocityOnBounce other, bool isLeft, SceneObject cubeInAir,
        SceneObject cubeOnSeesaw, SceneObject board, SceneObject seeSaw, PlayContent content)
    {
        box.cubeInAir = cubeInAir;
        box.cubeOnSeesaw = cubeOnSeesaw;
        box.otherCube = other.sceneObject;
        box.otherBox = other;
        box.cubeOnSeesawPosition = RestingSlot;
        box.cubeRaisedFromSeesawPosition = RaisedSlot;
        box.platform = board;
        box.cubeIsLHS = isLeft;
        box.seeSaw = seeSaw;
        content.ApplyTuning(box);
    }

    private static SceneObject BuildHud(World world, out Label levelText, out Label scoreText, out Label milestoneText)
    {
        var hud = world.CreateObject("Hud");
        var cream = UiKit.Cream;
        UiKit.RoundedPanel(world, "HudPanel", new Vector2(540, 150), new Vector2(1000, 210), UiKit.Panel).sceneObject.SetParent(hud, false);
        (string Caption, string Name, float X)[] slots = [("LEVEL", "LevelText", 190), ("SCORE", "ScoreText", 540), ("STARS", "MilestoneText", 890)];
        var labels = new Label[3];
        for (int i = 0; i < 3; i++)
        {
            var caption = UiKit.Text(world, slots[i].Name + "Caption", new Vector2(slots[i].X, 95), slots[i].Caption, 40, UiKit.Accent, parent: hud);
            caption.Size = new Vector2(320, 60);
            labels[i] = UiKit.Text(world, slots[i].Name, new Vector2(slots[i].X, 175), "", 84, UiKit.Ink, parent: hud);
            labels[i].Size = new Vector2(320, 110);
        }
        levelText = labels[0];
        scoreText = labels[1];
        milestoneText = labels[2];
        var banner = UiKit.Text(world, "LevelBanner", new Vector2(540, 760), "", 130, cream, outline: true, parent: hud);
        banner.Size = new Vector2(1000, 180);
        banner.sceneObject.SetActive(false);
        return hud;
    }

    // A dimmed screen with a hand that slides left and right; a click anywhere on it starts play.
    private static SceneObject BuildSliderTutorial(World world, out HandTutorialClick click)
    {
        var tutorial = world.CreateObject("SliderTutorial");
        // The object stays at the origin so its widgets sit at their screen places; the click volume
        // stands in front of the whole scene.
        var volume = tutorial.AddComponent<BoxVolume>();
        volume.Center = new Vector3(0, 8, 6);
        volume.Size = new Vector3(60, 60, 0.1f);
        volume.IsTrigger = true;
        click = tutorial.AddComponent<HandTutorialClick>();

        UiKit.FullScreen(world, "SliderTutorialDim", UiKit.TutorialDim, tutorial);
        var card = UiKit.RoundedPanel(world, "SliderTutorialCard", new Vector2(540, 640), new Vector2(900, 260), UiKit.Panel);
        card.sceneObject.SetParent(tutorial, false);
        UiKit.Text(world, "SliderTutorialText", new Vector2(540, 600), "Hold the mouse button and slide", 50, UiKit.Ink, parent: tutorial);
        UiKit.Text(world, "SliderTutorialText2", new Vector2(540, 690), "to move the see-saw under the boxes", 46, UiKit.Ink, parent: tutorial);
        UiKit.Text(world, "SliderTutorialStart", new Vector2(540, 1780), "Click to start", 60, UiKit.Cream, outline: true, parent: tutorial);

        var hand = BuildHand(world, "SliderTutorialHand", tutorial);
        hand.LocalPosition = new Vector3(540, 1450, 0);
        var slide = hand.AddComponent<Animator>();
        slide.AddState("Slide", 2.4f).Looping()
            .Move(hand, Ease.InOutQuad, (0f, new Vector3(300, 1450, 0)), (1.2f, new Vector3(780, 1450, 0)), (2.4f, new Vector3(300, 1450, 0)));
        tutorial.SetActive(false);
        return tutorial;
    }

    // A short note with a hand pointing at the first milestone; it goes by itself.
    private static SceneObject BuildObjectiveTutorial(World world, Camera camera, out HandTutorialPositioner positioner)
    {
        var tutorial = world.CreateObject("ObjectiveTutorial");
        var card = UiKit.RoundedPanel(world, "ObjectiveTutorialCard", new Vector2(540, 420), new Vector2(820, 130), UiKit.Panel);
        card.sceneObject.SetParent(tutorial, false);
        UiKit.Text(world, "ObjectiveTutorialText", new Vector2(540, 420), "Touch every star to win!", 58, UiKit.Ink, parent: tutorial);
        var hand = BuildHand(world, "TutorialHand", tutorial);
        positioner = hand.AddComponent<HandTutorialPositioner>();
        positioner.cam = camera;
        var fade = tutorial.AddComponent<Animator>();
        fade.AddState("Show", 4f).Visible(tutorial, (0f, true), (4f, false));
        tutorial.SetActive(false);
        return tutorial;
    }

    // A pointing hand drawn from round shapes; its fingertip is the object's position.
    private static SceneObject BuildHand(World world, string name, SceneObject parent)
    {
        var hand = world.CreateObject(name, parent);
        var skin = UiKit.Skin;
        // The drawing taps up and down under the fingertip's spot, so it reads as a pointer.
        var tap = world.CreateObject(name + "Tap", hand);
        var bob = tap.AddComponent<Animator>();
        bob.AddState("Tap", 0.9f).Looping()
            .Move(tap, Ease.InOutQuad, (0f, new Vector3(0, 26, 0)), (0.45f, Vector3.Zero), (0.9f, new Vector3(0, 26, 0)));
        UiKit.Shape(world, name + "Finger", new Vector2(0, 45), new Vector2(34, 90), ImageShape.Rounded, skin, tap);
        UiKit.Shape(world, name + "Palm", new Vector2(10, 125), new Vector2(100, 100), ImageShape.Circle, skin, tap, shadow: true);
        return hand;
    }

    private static CandyLayoutEntry[] BuildLayouts(World world, PlayContent content, AudioSource starChime)
    {
        // Templates live under a hidden holder: copies of them are made by the loader.
        var holder = world.CreateObject("CandyTemplates");
        holder.SetActive(false);
        var templates = new Dictionary<string, Candy>();
        foreach (var kind in content.Kinds) templates[kind.Name] = CandyArt.BuildTemplate(world, kind, holder, starChime);

        var layouts = new CandyLayoutEntry[content.Levels.Count];
        for (int i = 0; i < layouts.Length; i++)
        {
            var grid = content.Levels[i];
            var layout = world.CreateObject("Layout" + grid.Level, holder).AddComponent<CandyLayout>();
            layout.layout = grid.Rows.ToArray();
            layout.candy = grid.Characters.Select(c => new CandyEntry { character = c.Character, candyTemplate = templates[c.Kind] }).ToArray();
            layouts[i] = new CandyLayoutEntry { level = grid.Level, layout = layout };
        }
        return layouts;
    }

    // The end phases: at the last milestone the boxes stop bouncing (their next landing ends
    // play), and when the end begins the paddle stops. The opening is the see-saw's intro state.
    private static Modes BuildModes(World world, velocityOnBounce left, velocityOnBounce right, playerMovement movement)
    {
        var modes = world.CreateObject("Modes").AddComponent<Modes>();
        var landAfterEnd = new ModeEntry { mode = Mode.landAfterEnd };
        landAfterEnd.modeSelected.AddListener(() => left.SetActive(false), left);
        landAfterEnd.modeSelected.AddListener(() => right.SetActive(false), right);
        var showFinish = new ModeEntry { mode = Mode.ShowFinish };
        showFinish.modeSelected.AddListener(movement.DisablePlayerMovement, movement);
        modes.modeOrder = [landAfterEnd, showFinish];
        modes.startMode = Mode.PlayGame; // not in the list: nothing runs at the start
        return modes;
    }

    private static void BuildSeeSawStates(Animator animator, SceneObject board, SceneObject hud, LevelStart levelStart,
        Modes modes, playerMovement movement, AudioSource loseSound)
    {
        var banner = hud.FindChild("LevelBanner")!;
        var boardColor = board.GetComponent<MeshRenderer>()!.Material.Color;

        // Intro: "Level N" pops up, then play starts (or the slider tutorial shows).
        animator.AddState("Intro", 1.0f)
            // Just after entry: the level number is on its label once every component has started.
            .OnTime(0.01f, () =>
            {
                banner.GetComponent<Label>()!.Text = "Level " + levelStart.level!.Text;
                banner.SetActive(true);
            })
            .Scale(banner, Ease.OutBack, (0f, new Vector3(0.3f)), (0.35f, Vector3.One))
            .Fade(banner, Ease.Linear, (0.7f, 1f), (1.0f, 0f))
            .Visible(banner, (0f, true), (1.0f, false))
            .OnTime(1.0f, levelStart.StartGame)
            .Then("Playing");
        animator.AddState("Playing");

        animator.AddState("LandAfterFinish", 0.4f)
            .OnTime(0f, modes.progressModes)
            // A quick win must not leave the objective hint over the rockets and the results.
            .OnTime(0f, () => levelStart.ObjectiveTutorial!.SetActive(false))
            .Tint(board, Ease.OutQuad, (0f, UiKit.Sun), (0.4f, boardColor));
        animator.AddState("Fireworks", 1.2f)
            .OnTime(0f, modes.progressModes)
            .Tint(board, Ease.Linear, (0f, UiKit.Sun), (0.3f, UiKit.Accent), (0.6f, UiKit.AccentGreen), (1.2f, boardColor));
        animator.AddState("LostGame", 1.0f)
            .OnTime(0f, movement.DisablePlayerMovement)
            .OnTime(0f, loseSound.Play)
            // A fall within the objective hint's few seconds must not leave it over the loss sign.
            .OnTime(0f, () => levelStart.ObjectiveTutorial!.SetActive(false))
            .Tint(board, Ease.OutQuad, (0f, boardColor), (0.5f, UiKit.Slate));

        animator.AddTransition("Playing", "LandAfterFinish", "LandAfterFinish");
        animator.AddTransition("LandAfterFinish", "Fireworks", "Fireworks");
        animator.AddTransition("Playing", "LostGame", "LostGame");
    }
}
