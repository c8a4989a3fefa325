/*
 * Builds one start dialog that serves the whole map: every level button in the rig is given the
 * same StartLevel component. Build creates the card's controls, stores the ones that change in
 * that component's fields and connects the buttons to its methods; BoosterButton makes the two
 * booster buttons. The boosters and the out-of-lives panel share one area of the card, and the
 * panel starts hidden. Handlers and click sounds are attached only after the buttons they need
 * have been stored.
 */
using System.Numerics;
using LevelMap;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace Scenes;

/// <summary>
/// The level start dialog: the level's number, the two boosters, Play, "+1 life" for an ad, and
/// Close; with no life to play, the boosters give way to the ways back (the refill, the next life's time).
/// </summary>
internal static class StartLevelDialog
{
    public static void Build(LevelMapRig rig)
    {
        var world = rig.World;
        // The frame's own title is left empty because the ribbon below carries the level's number.
        // The card is 1060 tall, so its top edge is at -530, and the ribbon, reaching up to -545,
        // stands 15 above it.
        var frame = DialogFrame.Build(world, "StartLevelDialog", world.Screen.Size / 2, new Vector2(880, 1060), "", UiKit.DialogCard, UiKit.DialogCard);
        var (dialog, card) = (frame.Root, frame.Card);
        var start = dialog.AddComponent<StartLevel>();

        var ribbon = UiKit.Shape(world, "StartLevelRibbon", new Vector2(0, -470), new Vector2(700, 150), ImageShape.Rounded, UiKit.Accent, card, shadow: true);
        start.levelText = UiKit.Text(world, "StartLevelText", Vector2.Zero, "Level 1", 84, Rgba.White, outline: true, parent: ribbon.sceneObject);
        UiKit.Text(world, "StartLevelCaption", new Vector2(0, -320), "Pick a booster for more points", 44, UiKit.Ink, parent: card);

        (start.spellsButton, start.spellsText, start.spellsSelected) = BoosterButton(world, frame, "Spells", new Vector2(-200, -100), RewardContent.Pictures["zapper"], "zappers");
        (start.bombsButton, start.bombsText, start.bombsSelected) = BoosterButton(world, frame, "Bombs", new Vector2(200, -100), RewardContent.Pictures["bomb"], "bombs");
        // BoosterButton attaches no handlers, so the choice is wired here, once the tuples above
        // have filled these fields.
        start.spellsButton.OnClick.AddListener(start.selectSpells, start);
        start.bombsButton.OnClick.AddListener(start.selectBombs, start);

        var play = frame.AddButton(world, "PlayButton", new Vector2(0, 170), new Vector2(520, 150), "Play", UiKit.AccentGreen, 72);
        play.OnClick.AddListener(start.StartGame, start);
        play.Role = ButtonRole.Main;
        var ad = frame.AddButton(world, "StartAdButton", new Vector2(0, 350), new Vector2(520, 120), "+1 life", UiKit.SkyButton, 56);
        UiKit.Text(world, "StartAdCaption", new Vector2(0, 445), "Watch an ad for a life, then play", 36, UiKit.Ink, parent: card);
        ad.OnClick.AddListener(start.watchAd, start);
        // Lies in the narrow gap between Play, which ends at 245, and the ad button, which starts
        // at 290. Being hidden when empty, it has to be activated as well as given a text.
        start.noticeText = UiKit.Text(world, "StartLevelNotice", new Vector2(0, 265), "", 34, UiKit.BerryText, parent: card);
        start.noticeText.Size = new Vector2(800, 50);
        start.noticeText.sceneObject.SetActive(false);
        // With no life to play: says so in the boosters' place, and offers the refill and the time to the next life.
        var outOfLives = UiKit.Place(world, "OutOfLives", new Vector2(0, -100), card);
        // Covers the area of both boosters: 760 by 300 around y -100 spans -380 to 380 across and
        // -250 to 50 down, while the boosters span -360 to 360 and -225 to 25.
        UiKit.Shape(world, "OutOfLivesBand", Vector2.Zero, new Vector2(760, 300), ImageShape.Rounded, UiKit.LostBand, outOfLives);
        UiKit.Text(world, "OutOfLivesTitle", new Vector2(0, -105), "You have no lives left", 52, UiKit.AlertText, parent: outOfLives).Size = new Vector2(740, 70);
        start.nextLifeText = UiKit.Text(world, "OutOfLivesNextLife", new Vector2(0, -45), "", 40, UiKit.Ink, parent: outOfLives);
        start.nextLifeText.Size = new Vector2(740, 56);
        // The position is measured on the card, where the panel's centre is at -100, so -70 means
        // 30 below that centre, between the next-life line and the line at 112. The price is the
        // constant the shop's refill offer uses, so the two captions agree.
        var refill = frame.AddButton(world, "StartRefillButton", new Vector2(0, -70), new Vector2(640, 110), $"Refill to {Purchaser.FullLives} lives: {Purchaser.RefillPrice} coins", UiKit.AccentGreen, 46);
        // Moved under the panel so that hiding the panel hides this button with it.
        refill.sceneObject.SetParent(outOfLives);
        refill.OnClick.AddListener(start.RefillLives, start);
        start.refillButton = refill;
        start.refillNeedText = UiKit.Text(world, "StartRefillNeed", new Vector2(0, 112), "", 36, UiKit.Ink, parent: outOfLives);
        start.refillNeedText.Size = new Vector2(740, 50);
        start.outOfLivesPanel = outOfLives;
        outOfLives.SetActive(false);

        // Sits on the card's top right corner: it reaches x 445 and y -555, a little past the
        // card's edges at 440 and -530.
        var close = frame.AddButton(world, "CloseStartButton", new Vector2(390, -500), new Vector2(110, 110), "✕", UiKit.Berry, 60);
        close.OnClick.AddListener(start.closeStart, start);
        close.Role = ButtonRole.Back;
        // Runs after the last button is made, because the array reads the booster fields and the
        // refill button. A button added to this dialog is silent until it is listed here.
        foreach (var b in new[] { start.spellsButton, start.bombsButton, play, ad, close, refill }) b.OnClick.AddListener(rig.Sounds.Play, rig.Sounds);

        start.disableControls = rig.Controls;
        // At this point the purchaser still lacks its map and lives-full dialog; ShopDialog.Build,
        // later in the scene's list, sets them on this same object. Nothing may buy through it
        // while the scene is being built.
        start.purchaser = rig.Purchaser;
        rig.Init.startButton = play;
        foreach (var level in rig.Levels) level.startLevel = start;
    }

    /// <summary>
    /// Returns the parts that change later: the button, its count label and the chosen mark. The
    /// picture supplies the badge colour, symbol and ink.
    /// </summary>
    private static (Button Button, Label Count, SceneObject Mark) BoosterButton(World world, DialogFrame frame, string name, Vector2 at, RewardPicture picture, string caption)
    {
        // The button's own text stays empty because three labels are stacked on it instead:
        // symbol, count and caption, centred at -50, 45 and 95 within a half height of 125.
        var button = frame.AddButton(world, name + "Button", at, new Vector2(320, 250), "", picture.Badge, 50);
        UiKit.Text(world, name + "Symbol", new Vector2(0, -50), picture.Symbol, 96, picture.Ink, outline: true, parent: button.sceneObject).Size = new Vector2(200, 120);
        var count = UiKit.Text(world, name + "Text", new Vector2(0, 45), "0", 56, Rgba.White, outline: true, parent: button.sceneObject);
        count.Size = new Vector2(280, 70);
        UiKit.Text(world, name + "Caption", new Vector2(0, 95), caption, 32, Rgba.White, outline: true, parent: button.sceneObject).Size = new Vector2(280, 44);
        // The mark of the chosen booster: a green badge with a check mark, hidden until chosen.
        var mark = UiKit.Shape(world, name + "Selected", new Vector2(130, -105), new Vector2(90, 90), ImageShape.Circle, UiKit.AccentGreen, button.sceneObject, shadow: true);
        UiKit.Text(world, name + "SelectedMark", Vector2.Zero, "", 56, Rgba.White, outline: true, parent: mark.sceneObject).Size = new Vector2(80, 80);
        mark.sceneObject.SetActive(false);
        // The mark is returned as its scene object, so one SetActive call switches the badge and
        // the text on it together.
        return (button, count, mark.sceneObject);
    }
}
