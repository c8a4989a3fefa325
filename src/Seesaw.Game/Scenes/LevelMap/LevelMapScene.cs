using System.Numerics;
using Coordination;
using LevelMap;
using Seesaw.Engine.Audio;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace Scenes;

/// <summary>
/// The level map ("Level"): a tall drawn map with a winding path, a button for each level and the
/// trophy at the end, dragged up and down; the header; and the map's dialogs.
/// </summary>
public static class LevelMapScene
{
    public const string Name = SceneNames.LevelMap;
    public const int NumberOfLevels = GameManager.NumberOfLevels;

    /// <summary>
    /// The map's dialogs, each built on top of those before it. A new dialog of the map (the coin
    /// shop, the fortune wheel) adds its builder here; the rig gives it everything it hooks into.
    /// </summary>
    private static readonly Action<LevelMapRig>[] DialogBuilders =
    [
        StartLevelDialog.Build,
        GameCompleteDialog.Build,
        DailyRewardDialog.Build,
        ShopDialog.Build,
        WheelDialog.Build,
        MapTutorialDialog.Build,
        BuildQuitQuestion,
    ];

    // Escape on the map with nothing in front asks before quitting, as on the title.
    private static void BuildQuitQuestion(LevelMapRig rig) =>
        QuitDialog.Build(rig.World, rig.World.CreateObject("MapExit").AddComponent<Exit>(), rig.Controls);

    public static void Build(World world)
    {
        PlayScene.PreloadContent(world); // ready by the time a level is picked
        UiKit.SkyCamera(world, new Vector3(0, 0, LevelMapArt.CameraDistance));

        var core = world.CreateObject("LevelMap");
        core.Tag = "core";
        var controls = core.AddComponent<DisableControls>();
        var init = core.AddComponent<InitLevelMap>();
        init.disableControls = controls;

        var sounds = world.CreateObject("MapSounds");
        var clicks = sounds.AddComponent<AudioSource>();
        clicks.clip = GameSounds.Click();
        var enableSounds = sounds.AddComponent<EnableSounds>();

        // A cloud save still on its way is marked at the top of the map.
        var cloudMark = world.CreateObject("CloudSaveStatus").AddComponent<CloudSaveMark>();
        cloudMark.mark = UiKit.Text(world, "CloudPendingMark", new Vector2(Anchor.CentreX, LevelMapHud.BarHeight + 25), "Not yet saved to the cloud", 34, UiKit.Cream,
            outline: true, parent: cloudMark.sceneObject).sceneObject;
        cloudMark.mark.SetActive(false);

        var map = LevelMapArt.Build(world, NumberOfLevels);
        var (hud, livesPanel) = LevelMapHud.Build(world, init, clicks, enableSounds);
        controls.levelContainer = map.Container;
        controls.HUD = hud;
        controls.Lives = livesPanel;

        // The rewarded ad for a life, used by the start dialog (and the coin shop) through the purchaser.
        var shop = world.CreateObject("Purchaser");
        var adForLife = shop.AddComponent<AddLivesWithAd>();
        adForLife.adPlacementId = AdIds.AddLifePlacement;
        adForLife.RewardedAdsUnit = AdIds.RewardedUnit;
        adForLife.RewardedAdsTestUnit = AdIds.RewardedTestUnit;
        var purchaser = shop.AddComponent<Purchaser>();
        purchaser.addLivesWithAd = adForLife;

        var rig = new LevelMapRig
        {
            World = world, Init = init, Controls = controls, Container = map.Container, Scroll = map.Scroll,
            Levels = map.Levels, Trophy = map.Trophy, Hud = hud, LivesPanel = livesPanel, Purchaser = purchaser, Sounds = clicks,
        };
        foreach (var build in DialogBuilders) build(rig);

        // A press on a locked level is answered on a line above the foot of the screen.
        var note = world.CreateObject("MapNote").AddComponent<MapNote>();
        var noteBack = UiKit.Shape(world, "MapNoteBack", new Vector2(540, 1640), new Vector2(820, 110), ImageShape.Rounded, UiKit.Ink.WithAlpha(235), note.sceneObject, shadow: true);
        note.label = UiKit.Text(world, "MapNoteText", Vector2.Zero, "", 48, Rgba.White, parent: noteBack.sceneObject);
        note.label.Size = new Vector2(800, 100);
        note.shown = noteBack.sceneObject;
        note.controls = controls;
        noteBack.sceneObject.SetActive(false);
        foreach (var level in map.Levels) level.note = note;

        // The header is drawn over the dialogs, so that it shows over a reward pop-up (the other
        // dialogs hide it while they are open).
        hud.SetParent(world.CreateObject("HudLayer"));
    }
}
