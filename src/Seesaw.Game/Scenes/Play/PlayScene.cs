using System.Numerics;
using Coordination;
using Game;
using Game.Layout;
using Game.Movement;
using Seesaw.Engine.Animation;
using Seesaw.Engine.Audio;
using Seesaw.Engine.Core;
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

    /// <summary>
    /// The walls stand at the screen's sides; throws reach high enough that the field fills the
    /// tall screen from the see-saw up to the score panel.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0, 8.6f, 19.5f);

    public static void Build(World world)
    {
        var content = ContentOf(world);

        int level = GameManager.Of(world)?.currentLevel ?? 0;
        var grid = level >= 1 && level <= content.Levels.Count ? content.Levels[level - 1] : null; // as the candies pick it

        var camera = UiKit.SkyCamera(world, CameraPosition);
        PlayBackdrop.Build(world, LevelMapArt.WorldOf(Math.Max(level, 1), GameManager.NumberOfLevels), grid?.Play.Wind ?? 0);
        // Small sounds beside the jump and the candy: a star's chime, a wall's knock, a fall, a click.
        var starChime = PlaySounds.Source(world, "StarChime", GameSounds.Milestone());
        var wallKnock = PlaySounds.Source(world, "WallKnock", GameSounds.Knock(), 0.8f);
        var loseSound = PlaySounds.Source(world, "LoseSound", GameSounds.Lose(), 0.7f);
        var clickSound = PlaySounds.Source(world, "TutorialClick", GameSounds.Click());
        var rig = SeeSawRig.Build(world, content, wallKnock);

        // ---- score system and labels ----
        var hud = PlayHud.Build(world);
        var scoreObject = world.CreateObject("ScoreSystem");
        scoreObject.Tag = "scoreSystem";
        var score = scoreObject.AddComponent<ScoreSystem>();
        score.scoreText = hud.ScoreText;
        score.milestoneText = hud.MilestoneText;
        score.seeSaw = rig.SeeSaw;
        content.ApplyTuning(score);

        // ---- tutorials ----
        var objective = PlayTutorials.Objective(world, camera, out var positioner);
        var slider = PlayTutorials.Slider(world, out var sliderClick);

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
        var bumperHolder = world.CreateObject("BumperTemplate");
        bumperHolder.SetActive(false);
        var bumpers = world.CreateObject("Bumpers").AddComponent<Bumpers>();
        bumpers.sceneObject.LocalPosition = candiesObject.LocalPosition; // on the candies' grid
        bumpers.candies = candies;
        bumpers.bumperTemplate = CandyArt.BuildBumper(world, bumperHolder, wallKnock);
        var play = world.CreateObject("LevelPlay").AddComponent<LevelPlay>();
        play.levels = content.Levels.Select(l => l.Play).ToArray();
        play.board = rig.Board;
        play.boxes = [rig.Left, rig.Right];
        play.movement = rig.Movement;
        content.ApplyTuning(play);

        // ---- level start, phases, the end of the level ----
        var levelStart = world.CreateObject("LevelStart").AddComponent<LevelStart>();
        levelStart.level = hud.LevelText;
        levelStart.player1 = rig.Left;
        levelStart.player2 = rig.Right;
        levelStart.SliderTutorial = slider;
        levelStart.ObjectiveTutorial = objective;

        sliderClick.OnMouse.AddListener(() =>
        {
            clickSound.Play();
            slider.SetActive(false);
            levelStart.EnablePlayers();
            if (levelStart.gameManager!.indicateGameObjectiveTutorialRun == 0) levelStart.RunGameObjectiveTutorial();
        }, sliderClick);

        var modes = BuildModes(world, rig.Left, rig.Right, rig.Movement);
        BuildSeeSawStates(rig, hud, levelStart, modes, loseSound);

        // The end of the level: the rocket show, the results panels and the after-game hand-over.
        var kindColours = content.Kinds.ToDictionary(k => k.Name, k => k.Color);
        if (grid is not null) score.starScores = grid.Play.Stars;
        var end = PlayEndOfLevel.Build(world, new EndOfLevelInputs(rig.SeeSaw, score, camera.sceneObject, kindColours,
            JumpSound: rig.Left.jumpAudioSource, CollectSound: collect, Grid: grid));
        end.ShowFireworks.levelPlay = play;
        rig.Right.sceneObject.AddComponent<EnableSounds>();   // the other box's jump sound follows the switch too

        // The keyboard: arrows slide the see-saw, Space clicks the tutorial away, P and Escape pause.
        rig.SeeSaw.AddComponent<KeyboardSteering>().movement = rig.Movement;
        slider.AddComponent<MainKeyClick>();
        var pause = PausePanel.Build(world, rig.Animator, end.Results, [rig.Left.sceneObject, rig.Right.sceneObject]);
        hud.PauseButton.OnClick.AddListener(pause.PauseInPlay, pause);
    }

    /// <summary>The level content being read on a worker thread (see <see cref="PreloadContent"/>).</summary>
    private sealed class ContentLoad(Task<PlayContent> reading)
    {
        public Task<PlayContent> Reading { get; } = reading;
    }

    /// <summary>Starts reading the level content and making the level's sounds on a worker thread, so
    /// that the first level built finds them ready instead of making them in its frame (the level map calls it).</summary>
    public static void PreloadContent(World world)
    {
        var checkedAtStart = world.GetService<PlayContent>(); // the program reads the content before the title
        world.GetOrAdd(() => new ContentLoad(Task.Run(() =>
        {
            foreach (var name in GameSounds.Names) GameSounds.ByName(name); // each clip is made once, whichever thread asks first
            return checkedAtStart ?? PlayContent.LoadDefault();
        })));
    }

    /// <summary>The level content, read once per run. A mistake in the files is thrown here, as when
    /// the content is read on the spot.</summary>
    public static PlayContent ContentOf(World world)
    {
        var content = world.GetService<PlayContent>();
        if (content is null)
        {
            var load = world.GetService<ContentLoad>();
            world.RemoveService<ContentLoad>();
            content = load is null ? PlayContent.LoadDefault() : load.Reading.GetAwaiter().GetResult();
            world.SetService(content);
            if (GameManager.Of(world) is { } manager) content.ApplyTuning(manager);
        }
        return content;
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

    // The opening and the first steps of the end; the end of the level adds the rest (PlayEndOfLevel).
    private static void BuildSeeSawStates(SeeSawRig rig, PlayHud hud, LevelStart levelStart, Modes modes, AudioSource loseSound)
    {
        var animator = rig.Animator;
        var board = rig.Board;
        var banner = hud.Banner;
        var boardColor = board.GetComponent<MeshRenderer>()!.Material.Color;

        // Intro: "Level N" pops up, then play starts (or the slider tutorial shows).
        var intro = SeeSawStates.State(animator, SeeSawStates.Intro);
        intro
            // Just after entry: the level number is on its label once every component has started.
            .OnTime(0.01f, () =>
            {
                banner.GetComponent<Label>()!.Text = "Level " + levelStart.level!.Text;
                banner.SetActive(true);
            })
            .Scale(banner, Ease.OutBack, (0f, new Vector3(0.3f)), (0.35f, Vector3.One))
            .Fade(banner, Ease.Linear, (0.7f, 1f), (1.0f, 0f))
            .Visible(banner, (0f, true), (1.0f, false))
            .OnTime(intro.Length, levelStart.StartGame);

        SeeSawStates.State(animator, SeeSawStates.LandAfterFinish)
            .OnTime(0f, modes.progressModes)
            // A quick win must not leave the objective hint over the rockets and the results.
            .OnTime(0f, () => levelStart.ObjectiveTutorial!.SetActive(false))
            .Tint(board, Ease.OutQuad, (0f, UiKit.Sun), (0.4f, boardColor));
        SeeSawStates.State(animator, SeeSawStates.Fireworks)
            .OnTime(0f, modes.progressModes)
            .Tint(board, Ease.Linear, (0f, UiKit.Sun), (0.3f, UiKit.Accent), (0.6f, UiKit.AccentGreen), (1.2f, boardColor));
        SeeSawStates.State(animator, SeeSawStates.LostGame)
            .OnTime(0f, rig.Movement.DisablePlayerMovement)
            .OnTime(0f, loseSound.Play)
            // A fall within the objective hint's few seconds must not leave it over the loss sign.
            .OnTime(0f, () => levelStart.ObjectiveTutorial!.SetActive(false))
            .Tint(board, Ease.OutQuad, (0f, boardColor), (0.5f, UiKit.Slate));
    }
}
