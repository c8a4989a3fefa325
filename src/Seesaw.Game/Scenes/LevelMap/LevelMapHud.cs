using System.Numerics;
using LevelMap;
using Seesaw.Engine.Audio;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace Scenes;

/// <summary>
/// The map's header (lives, coins, the stars won, speaker, and the places of the shop and wheel
/// buttons) and the lives panel in the bottom right corner. The header hides while a dialog is in front; the lives
/// panel stays, with its buttons switched off.
/// </summary>
internal static class LevelMapHud
{
    public const float BarHeight = 210f;
    /// <summary>The header's row; the column of the lives panel at the foot of the screen.</summary>
    private const float HeaderRowY = 105, LivesPanelX = 1010;
    /// <summary>Where the coin shop's button goes, beside the coins.</summary>
    public static readonly Vector2 ShopButtonPlace = new(752, HeaderRowY);
    public static readonly Vector2 ShopButtonSize = new(96, 96);
    /// <summary>Where the fortune wheel's button goes.</summary>
    public static readonly Vector2 WheelButtonPlace = new(868, HeaderRowY);
    public static readonly Vector2 WheelButtonSize = new(116, 116);

    public static readonly Vector2 SpeakerPlace = new(995, HeaderRowY);

    private static RewardPicture Heart => RewardContent.Pictures["heart"];

    public static (SceneObject Hud, SceneObject LivesPanel) Build(World world, InitLevelMap init, AudioSource clicks, EnableSounds sounds)
    {
        var hud = world.CreateObject("Hud");
        var bar = UiKit.Shape(world, "HudBar", new Vector2(Anchor.CentreX, BarHeight / 2 - 20), new Vector2(1060, BarHeight), ImageShape.Rounded, Rgba.White.WithAlpha(150), hud);
        bar.BlocksPointer = true; // the buttons under the header can't be pressed through it

        Pill(world, hud, "HudLives", new Vector2(138, HeaderRowY), 226, Heart);
        init.LivesText = Counter(world, hud, "LivesText", new Vector2(173, HeaderRowY));
        init.Infinity = Counter(world, hud, "Infinity", new Vector2(173, 100));
        init.Infinity.Text = "∞";
        init.Infinity.FontSize = 90;
        init.Infinity.sceneObject.SetActive(false);

        init.NextLifeText = UiKit.Text(world, "NextLifeText", new Vector2(170, 178), "", 32, UiKit.Ink, parent: hud);
        init.NextLifeText.Size = new Vector2(330, 44);
        init.NextLifeText.sceneObject.SetActive(false);

        Pill(world, hud, "HudCoins", new Vector2(383, HeaderRowY), 236, RewardContent.Pictures["coin"]);
        init.CoinsText = Counter(world, hud, "CoinsText", new Vector2(431, HeaderRowY));

        // The stars of every level won, beside the stock.
        UiKit.Shape(world, "HudStars", new Vector2(600, HeaderRowY), new Vector2(170, 100), ImageShape.Rounded, Rgba.White, hud, shadow: true);
        var star = UiKit.Text(world, "HudStarsIcon", new Vector2(548, 103), "★", 64, UiKit.Gold, outline: true, parent: hud);
        star.Size = new Vector2(70, 90);
        init.StarsText = Counter(world, hud, "StarsText", new Vector2(628, HeaderRowY));
        init.StarsText.Size = new Vector2(110, 90);

        var speaker = UiKit.PushButton(world, "SpeakerButton", SpeakerPlace, new Vector2(116, 116), "", UiKit.SkyButton, 60);
        speaker.sceneObject.SetParent(hud);
        var on = UiKit.Text(world, "SpeakerOnIcon", Vector2.Zero, "♫", 64, Rgba.White, outline: true, parent: speaker.sceneObject);
        // Off reads at a glance at the header's size: the whole face goes grey and a large cross covers the note.
        var off = UiKit.Place(world, "SpeakerOffIcon", Vector2.Zero, speaker.sceneObject);
        UiKit.Text(world, "SpeakerOffNote", Vector2.Zero, "♫", 64, UiKit.SpeakerOffNote, parent: off).Size = new Vector2(100, 100);
        UiKit.Text(world, "SpeakerOffCross", Vector2.Zero, "✕", 100, UiKit.Ink, parent: off).Size = new Vector2(116, 116);
        on.Size = new Vector2(100, 100);
        var setSpeakers = speaker.sceneObject.AddComponent<SetSpeakers>();
        setSpeakers.iconSpeakersOn = on.sceneObject;
        setSpeakers.iconSpeakersOff = off;
        setSpeakers.button = speaker;
        setSpeakers.faceOn = UiKit.SkyButton;
        setSpeakers.faceOff = UiKit.Slate;
        setSpeakers.enableSounds = sounds;
        speaker.OnClick.AddListener(setSpeakers.ToggleSpeakers, setSpeakers);
        speaker.OnClick.AddListener(clicks.Play, clicks);
        init.setSpeakers = setSpeakers;

        // The second life count stands upright in the bottom right corner, clear of the path's buttons.
        var livesPanel = world.CreateObject("LivesPanel");
        var badge = UiKit.Shape(world, "LivesPanelBadge", new Vector2(LivesPanelX, 1800), new Vector2(124, 190), ImageShape.Rounded, Rgba.White.WithAlpha(235), livesPanel, shadow: true);
        badge.BlocksPointer = true;
        var heart = UiKit.Shape(world, "LivesPanelHeart", new Vector2(LivesPanelX, 1752), new Vector2(80, 80), ImageShape.Circle, Heart.Badge, livesPanel);
        UiKit.Text(world, "LivesPanelHeartSymbol", Vector2.Zero, Heart.Symbol, 50, Heart.Ink, parent: heart.sceneObject).Size = new Vector2(80, 80);
        init.Lives2Text = Counter(world, livesPanel, "Lives2Text", new Vector2(LivesPanelX, 1845));
        init.Lives2Text.Size = new Vector2(120, 80);
        init.Infinity2 = Counter(world, livesPanel, "Infinity2", new Vector2(LivesPanelX, 1845));
        init.Infinity2.Rotation = 90; // an eight lying down
        init.Infinity2.FontSize = 70;
        init.Infinity2.sceneObject.SetActive(false);
        return (hud, livesPanel);
    }

    private static void Pill(World world, SceneObject hud, string name, Vector2 centre, float width, RewardPicture icon)
    {
        UiKit.Shape(world, name, centre, new Vector2(width, 100), ImageShape.Rounded, Rgba.White, hud, shadow: true);
        DailyRewardDialog.PictureBadge(world, name + "Icon", hud, centre - new Vector2(width / 2 - 40, 0), 96, icon);
    }

    private static Label Counter(World world, SceneObject parent, string name, Vector2 at)
    {
        var label = UiKit.Text(world, name, at, "", 58, UiKit.Ink, parent: parent);
        label.Size = new Vector2(170, 90);
        return label;
    }
}
