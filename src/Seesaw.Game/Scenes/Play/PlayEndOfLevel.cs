using System.Numerics;
using Game;
using Seesaw.Engine.Animation;
using Seesaw.Engine.Audio;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace Scenes;

/// <summary>What the level scene hands to the end of the level.</summary>
public sealed record EndOfLevelInputs(
    SceneObject SeeSaw,
    ScoreSystem ScoreSystem,
    SceneObject Camera,
    IReadOnlyDictionary<string, Rgba> KindColours,
    AudioSource? JumpSound = null,
    AudioSource? CollectSound = null,
    LevelGrid? Grid = null);

/// <summary>The end of a level as built: for the scene, tests and tools.</summary>
public sealed record EndOfLevelParts(
    Fireworks Fireworks,
    ShowFireworks ShowFireworks,
    ShowLost ShowLost,
    DisplayResults Results,
    LoadLevelFromPlayGame Exit,
    EnableSounds Sounds);

/// <summary>
/// Builds the end of a level in the "Play" scene: the rocket show, the score signs, the won and
/// the lost panels, the cut-scene before the after-game ad, and what the see-saw's states
/// (<see cref="SeeSawStates"/>) do to pace them: "Fireworks" → show → "DisplayResults";
/// "LostGame" → "DisplayScore"; "CutScene" → "AfterGameAd".
/// </summary>
public static class PlayEndOfLevel
{
    /// <summary>Seconds the rocket show lasts.</summary>
    public const float ShowDuration = 3.5f;

    /// <summary>The fastest frame rate the show is sized for: the cap also counts the entries examined per frame.</summary>
    public const int FastestFrameRate = 1000;

    /// <summary>The longest a rocket flies before it bursts (its particle's lifetime).</summary>
    public const float RocketFlight = Rockets.Lifetime;

    /// <summary>A cap that lets the show play its whole length with every kind of the level at any frame rate up to <see cref="FastestFrameRate"/>.</summary>
    public static int MaxFireworksFor(int kinds, float duration) =>
        Math.Max(1, kinds) * (int)MathF.Ceiling(duration * FastestFrameRate) + 1;

    public static EndOfLevelParts Build(World world, EndOfLevelInputs inputs)
    {
        var animator = SeeSawStates.On(inputs.SeeSaw);

        // ---- the show ----
        var fireworksObject = world.CreateObject("Fireworks", inputs.Camera);
        fireworksObject.LocalPosition = new Vector3(0, -7f, -16f);
        var fireworks = fireworksObject.AddComponent<Fireworks>();
        fireworks.duration = ShowDuration;
        fireworks.maxFireworks = MaxFireworksFor(inputs.KindColours.Count, ShowDuration);
        foreach (var (kind, colour) in inputs.KindColours) fireworks.kindMaterials[kind] = new Material(colour);
        fireworks.rocketTemplate = Rockets.BuildTemplate(world, fireworksObject);
        // The level's sound switch sits on an object of its own that is active from the scene's
        // start: on the show's object, inactive until the win, it would only apply at the win.
        var levelSounds = world.CreateObject("LevelSounds");
        var pop = levelSounds.AddComponent<AudioSource>();
        pop.clip = GameSounds.FireworkPop();
        pop.volume = 0.6f;
        fireworks.burstSound = pop;
        var sounds = levelSounds.AddComponent<EnableSounds>();
        sounds.jumpSound = inputs.JumpSound;
        sounds.collectSound = inputs.CollectSound;

        var container = UiKit.Place(world, "ScoreContainer", Vector2.Zero);
        fireworks.scoreContainer = container;
        fireworks.scoreTemplate = ScoreSignTemplate(world, container);
        fireworks.RocketUpFor = Rockets.Lifetime + Rockets.SparksLifetime + 0.1f;
        fireworks.SignUpFor = ScoreSignPop + Rockets.Lifetime * Rockets.LifetimeRandomness + 0.1f;
        // The level's rockets and signs are made now, so that the win allocates nothing.
        if (inputs.Grid is { } grid) fireworks.Reserve(grid.PlacedCount(), grid.KindCount());
        fireworksObject.SetActive(false);

        // The show opens with its headline on a band, clear of the rockets' numbers below it.
        var headline = UiKit.Shape(world, "WinHeadline", new Vector2(540, 330), new Vector2(820, 150), ImageShape.Rounded, UiKit.Grape, shadow: true);
        UiKit.Text(world, "WinHeadlineText", Vector2.Zero, "Level complete!", 88, Rgba.White, outline: true, parent: headline.sceneObject).Size = new Vector2(800, 130);
        headline.sceneObject.SetActive(false);

        var showFireworks = inputs.SeeSaw.AddComponent<ShowFireworks>();
        showFireworks.fireworks = fireworks;
        showFireworks.seeSaw = inputs.SeeSaw;
        showFireworks.scoreSystem = inputs.ScoreSystem;
        fireworks.finished.AddListener(showFireworks.FireworksEnded, showFireworks);

        var debugSign = container.AddComponent<DisplayScoreDebug>();
        debugSign.scoreTemplate = fireworks.scoreTemplate;
        debugSign.scoreContainer = container;

        // ---- the loss sign, the panels, the cut-scene ----
        var lostSign = LostSign(world);
        var showLost = inputs.SeeSaw.AddComponent<ShowLost>();
        showLost.button = lostSign;
        showLost.seeSaw = inputs.SeeSaw;

        var results = world.CreateObject("Results").AddComponent<DisplayResults>();
        results.seeSaw = inputs.SeeSaw;
        results.adPlacementId = AdIds.AfterGamePlacement;
        results.unitAdPlacementId = AdIds.InterstitialUnit;
        results.unitAdTestPlacementId = AdIds.InterstitialTestUnit;
        WonPanel(world, results);
        LostPanel(world, results);

        var exit = world.CreateObject("LevelExit").AddComponent<LoadLevelFromPlayGame>();
        var curtain = CutSceneCurtain(world);

        // ---- the see-saw's states ----
        // Events timed from a state's end follow its length in the state graph.
        SeeSawStates.State(animator, SeeSawStates.Fireworks)
            .OnTime(ShowStartsAfter, showFireworks.showFireworks)
            .Visible(headline.sceneObject, (0f, true))
            .Scale(headline.sceneObject, Ease.OutBack, (0f, new Vector3(0.3f)), (0.35f, Vector3.One));
        // The panel waits until the last rockets have burst, so that their points are seen.
        var displayResults = SeeSawStates.State(animator, SeeSawStates.DisplayResults);
        displayResults
            .OnTime(RocketFlight + 0.1f, results.showResults)
            .OnTime(RocketFlight + 0.1f, () => headline.sceneObject.SetActive(false))
            .OnTime(displayResults.Length, showFireworks.hideFireworks);   // every rocket is gone by then

        var lostGame = SeeSawStates.State(animator, SeeSawStates.LostGame);
        lostGame
            .OnTime(0f, results.LevelLost)
            .OnTime(0.2f, showLost.showLostButton)
            .OnTime(1.3f, showLost.hideLostButton)
            .OnTime(lostGame.Length - HandOverBeforeEnd, showLost.LostAnimEnded)
            .Scale(lostSign.sceneObject, Ease.OutBack, (0.2f, new Vector3(0.3f)), (0.5f, Vector3.One));
        SeeSawStates.State(animator, SeeSawStates.DisplayScore).OnTime(0.2f, results.showLost);

        var cutScene = SeeSawStates.State(animator, SeeSawStates.CutScene);
        cutScene
            .Visible(curtain, (0f, true))
            .Fade(curtain, Ease.OutQuad, (0f, 0f), (0.6f, 1f))
            .OnTime(cutScene.Length - HandOverBeforeEnd, exit.LoadAdScreen);

        return new EndOfLevelParts(fireworks, showFireworks, showLost, results, exit, sounds);
    }

    /// <summary>Seconds into the win's state before the rockets start: the board's flash comes first.</summary>
    private const float ShowStartsAfter = 0.4f;

    /// <summary>How long before its state ends the loss sign and the curtain hand over to what follows.</summary>
    private const float HandOverBeforeEnd = 0.1f;

    /// <summary>Seconds a score sign's points stay up.</summary>
    public const float ScoreSignPop = 1.4f;

    // A sign that pops up where a rocket burst: its text rises, grows and fades.
    private static SceneObject ScoreSignTemplate(World world, SceneObject container)
    {
        var sign = UiKit.Place(world, "ScoreSign", Vector2.Zero, container);
        var textObject = UiKit.Place(world, "ScoreSignText", Vector2.Zero, sign);
        var label = textObject.AddComponent<Label>();
        label.FontSize = 92;
        label.Color = UiKit.Pop;
        label.Outline = true;
        label.Size = new Vector2(300, 130);
        textObject.SetActive(false);
        var animator = sign.AddComponent<Animator>();
        animator.AddState("Waiting");
        animator.AddState("Pop", ScoreSignPop)
            .Visible(textObject, (0f, true), (ScoreSignPop, false))
            .Scale(textObject, Ease.OutBack, (0f, new Vector3(0.3f)), (0.25f, Vector3.One))
            .Move(textObject, Ease.OutCubic, (0f, Vector3.Zero), (ScoreSignPop, new Vector3(0, -140, 0)))
            .Fade(textObject, Ease.InQuad, (0.8f, 1f), (ScoreSignPop, 0f));
        animator.AddAnyStateTransition(Fireworks.ShowScoreTrigger, "Pop");
        sign.SetActive(false);
        return sign;
    }

    private static Button LostSign(World world)
    {
        var sign = UiKit.PushButton(world, "LostSign", new Vector2(Anchor.CentreX, 760), new Vector2(520, 170), "Oops!", UiKit.Berry, 96);
        // Drawn in its full colour (a button that is not interactable is drawn greyed out);
        // it takes no pointer, so nothing can press it.
        sign.BlocksPointer = false;
        sign.sceneObject.SetActive(false);
        return sign;
    }

    // The won and the lost cards' title row; the lost card's retry row (the retry button, or why there is none)
    // and how far its two other buttons stand from the middle.
    private const float CardTitleY = 530, CardRetryY = 1080, LostButtonsSpacing = 195;

    private static void WonPanel(World world, DisplayResults results)
    {
        var (panel, card, pop) = PanelFrame(world, "ResultsPanel", UiKit.WonCard, UiKit.WonBand);
        // Three stars that pop in one after the other once the card is in: gold for each one earned,
        // a pale empty star for the others (showResults colours them).
        results.resultsStars = new Label[3];
        for (int i = 0; i < 3; i++)
        {
            bool middle = i == 1;
            var star = UiKit.Text(world, "ResultsStar" + i, new Vector2(360 + 180 * i, middle ? 370 : 400), "★", middle ? 190 : 150, UiKit.Gold, outline: true, parent: card);
            star.Size = new Vector2(200, 200);
            results.resultsStars[i] = star;
            float at = 0.12f + 0.1f * i;
            pop.Scale(star.sceneObject, Ease.OutBack, (0f, Vector3.Zero), (at, Vector3.Zero), (at + 0.25f, Vector3.One));
        }
        UiKit.Text(world, "ResultsTitle", new Vector2(Anchor.CentreX, CardTitleY), "Level complete!", 88, UiKit.Accent, outline: true, parent: card);
        UiKit.Text(world, "ResultsLevelCaption", new Vector2(Anchor.CentreX, 625), "Level", 46, UiKit.Ink, parent: card);
        results.resultsLevelText = UiKit.Text(world, "ResultsLevelText", new Vector2(Anchor.CentreX, 695), "", 96, UiKit.Ink, parent: card);
        UiKit.Text(world, "ResultsScoreCaption", new Vector2(Anchor.CentreX, 810), "Score", 46, UiKit.Ink, parent: card);
        results.resultsScoreText = UiKit.Text(world, "ResultsScoreText", new Vector2(Anchor.CentreX, 895), "", 120, UiKit.Grape, outline: false, parent: card);
        results.resultsBestText = UiKit.Text(world, "ResultsBestText", new Vector2(Anchor.CentreX, 985), "", 46, UiKit.Ink, parent: card);
        DailyRewardDialog.PictureBadge(world, "ResultsCoinIcon", card, new Vector2(440, 1065), 90, RewardContent.Pictures["coin"]);
        var coinsText = UiKit.Text(world, "ResultsCoinsText", new Vector2(590, 1065), "", 84, UiKit.CoinText, parent: card);
        coinsText.Size = new Vector2(260, 110);
        results.resultsCoinsText = coinsText;
        var exit = UiKit.PushButton(world, "ResultsExitButton", new Vector2(Anchor.CentreX, 1245), new Vector2(540, 150), "Continue", UiKit.AccentGreen, 64, parent: card);
        exit.OnClick.AddListener(results.ResultsExit, results);
        exit.Role = ButtonRole.Main;
        results.ResultsPanel = panel;
        panel.SetActive(false);
    }

    private static void LostPanel(World world, DisplayResults results)
    {
        var (panel, card, pop) = PanelFrame(world, "LostResultsPanel", UiKit.LostCard, UiKit.LostBand);
        var heart = UiKit.Text(world, "LostHeart", new Vector2(Anchor.CentreX, 390), "♥", 170, UiKit.Berry, outline: true, parent: card);
        heart.Size = new Vector2(220, 220);
        pop.Scale(heart.sceneObject, Ease.OutBack, (0f, Vector3.Zero), (0.12f, Vector3.Zero), (0.4f, Vector3.One));
        UiKit.Text(world, "LostTitle", new Vector2(Anchor.CentreX, CardTitleY), "Oh no!", 110, UiKit.Berry, outline: true, parent: card);
        UiKit.Text(world, "LostLevelCaption", new Vector2(Anchor.CentreX, 610), "Level", 46, UiKit.Ink, parent: card);
        results.resultsLostLevelText = UiKit.Text(world, "LostLevelText", new Vector2(Anchor.CentreX, 670), "", 80, UiKit.Ink, parent: card);
        // What the loss cost: "−1 life, 2 left", or that unlimited lives covered it.
        results.lostLifeText = UiKit.Text(world, "LostLifeText", new Vector2(Anchor.CentreX, 758), "", 48, UiKit.AlertText, parent: card);
        results.lostLifeText.Size = new Vector2(800, 66);
        UiKit.Text(world, "LostScoreCaption", new Vector2(Anchor.CentreX, 830), "Score", 46, UiKit.Ink, parent: card);
        results.resultsLostScoreText = UiKit.Text(world, "LostScoreText", new Vector2(Anchor.CentreX, 915), "", 110, UiKit.Grape, parent: card);
        var tryAgain = UiKit.PushButton(world, "TryAgainButton", new Vector2(Anchor.CentreX, CardRetryY), new Vector2(560, 150), "Try again", UiKit.AccentGreen, 64, parent: card);
        tryAgain.OnClick.AddListener(() => results.LostExit(true), results);
        tryAgain.Role = ButtonRole.Main;
        results.tryAgainButton = tryAgain;
        // In the retry button's place when there is no life for another try, so the gap explains itself.
        var noRetry = UiKit.Text(world, "NoLivesText", new Vector2(Anchor.CentreX, CardRetryY), "No lives left to try again", 52, UiKit.Berry, parent: card);
        noRetry.Size = new Vector2(760, 90);
        noRetry.sceneObject.SetActive(false);
        results.noLivesText = noRetry;
        var map = UiKit.PushButton(world, "LostMapButton", new Vector2(Anchor.CentreX - LostButtonsSpacing, 1260), new Vector2(340, 130), "Map", UiKit.Accent, 56, parent: card);
        map.OnClick.AddListener(() => results.LostExit(false), results);
        var watch = UiKit.PushButton(world, "WatchAdButton", new Vector2(Anchor.CentreX + LostButtonsSpacing, 1260), new Vector2(340, 130), "Watch ad", UiKit.Grape, 56, parent: card);
        watch.OnClick.AddListener(results.LostExitWatchAd, results);
        // Two short lines under the button, inside the card.
        UiKit.Text(world, "WatchAdCaption", new Vector2(Anchor.CentreX + LostButtonsSpacing, 1362), "Watch an ad to\ntry again for free", 30, UiKit.Ink, parent: card).Size = new Vector2(340, 70);
        results.LostResultsPanel = panel;
        panel.SetActive(false);
    }

    // A dimmed backdrop that takes the pointer, and a rounded card that pops in when first shown.
    private static (SceneObject Panel, SceneObject Card, AnimationState Pop) PanelFrame(World world, string name, Rgba top, Rgba bottom)
    {
        var backdrop = UiKit.FullScreen(world, name, UiKit.Dim);
        backdrop.BlocksPointer = true;
        var panel = backdrop.sceneObject;

        // The card's children are placed in screen units around its centre.
        var card = UiKit.Place(world, name + "Card", new Vector2(Anchor.CentreX, 850), panel);
        var cardImage = card.AddComponent<Image>();
        cardImage.Size = new Vector2(880, 1120);
        cardImage.Shape = ImageShape.Rounded;
        cardImage.Color = top;
        cardImage.Shadow = true;
        // A band in the lower colour behind the score and the buttons, down to the card's foot.
        UiKit.Shape(world, name + "Band", new Vector2(0, 240), new Vector2(880, 640), ImageShape.Rounded, bottom, card);
        var inner = UiKit.Place(world, name + "Content", new Vector2(-Anchor.CentreX, -850), card);

        // The card pops in; the emblems above its title follow on the same clock.
        var pop = panel.AddComponent<Animator>().AddState("PopIn", 0.6f)
            .Scale(card, Ease.OutBack, (0f, new Vector3(0.85f)), (0.3f, Vector3.One))
            .Fade(panel, Ease.OutQuad, (0f, 0f), (0.25f, 1f));
        return (panel, inner, pop);
    }

    private static SceneObject CutSceneCurtain(World world)
    {
        var curtain = UiKit.FullScreen(world, "CutScene", UiKit.CurtainTop);
        curtain.GradientBottom = UiKit.CurtainBottom;
        curtain.BlocksPointer = true;
        UiKit.Text(world, "CutSceneText", new Vector2(Anchor.CentreX, 900), "A short word from our sponsors...", 60, Rgba.White, outline: true, parent: curtain.sceneObject);
        curtain.sceneObject.SetActive(false);
        return curtain.sceneObject;
    }
}
