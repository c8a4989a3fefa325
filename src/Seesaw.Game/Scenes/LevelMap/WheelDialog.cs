using System.Numerics;
using LevelMap;
using Seesaw.Engine.Animation;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace Scenes;

/// <summary>
/// The fortune wheel dialog of the level map: a disc of 12 drawn sectors, each with its prize's
/// picture and quantity, a pointer at the top, the spin count, the Turn and ad buttons, and the
/// wheel's own reward pop-up. Sector i is drawn where the pointer points once the disc has turned
/// 30 × i degrees (the engine turns positive angles clockwise on the screen).
/// </summary>
internal static class WheelDialog
{
    public const float DiscRadius = 380f;
    // A sector is 30 degrees wide, so near the hub there is little room: the quantity sits far enough
    // out that "1000" clears its neighbours' numbers, and the picture beyond it, short of the rim.
    private const float PictureRadius = DiscRadius - 80f, QuantityRadius = DiscRadius - 195f;
    public const float PopupSeconds = RewardPopup.Length;

    private static readonly Vector2 DiscCentre = new(0, -170);
    private static readonly Rgba[] SectorColours =
        [UiKit.Accent, UiKit.Sun, UiKit.AccentGreen, UiKit.CurtainBottom];

    public static void Build(LevelMapRig rig)
    {
        var world = rig.World;
        var prizes = RewardContent.Of(world).Wheel;
        // The prizes pay from objects that are active from the scene's start, so each has found the game manager.
        var prizeHolder = world.CreateObject("WheelPrizes");
        var rewards = new Reward[prizes.Count];
        for (int i = 0; i < prizes.Count; i++)
            rewards[i] = RewardContent.AddTo(world.CreateObject("WheelPrize" + i + "Reward", prizeHolder), prizes[i]);

        var frame = DialogFrame.Build(world, "WheelDialog", world.Screen.Size / 2, new Vector2(960, 1600), "Fortune wheel", UiKit.DialogCard, UiKit.DialogCard);
        var (dialog, card) = (frame.Root, frame.Card);
        var wheelObject = UiKit.Place(world, "Wheel", Vector2.Zero, card);
        var wheel = wheelObject.AddComponent<FortuneWheelManager>();
        wheel.fortuneWheelManagerContainer = dialog;
        wheel.disableControls = rig.Controls;
        wheel.adPlacementId = AdIds.WheelSpinPlacement;
        wheel.RewardedAdsUnit = AdIds.RewardedUnit;
        wheel.RewardedAdsTestUnit = AdIds.RewardedTestUnit;
        wheel.rewards = rewards;
        wheel.numberOfRewards = prizes.Count;

        UiKit.Shape(world, "WheelRim", DiscCentre, new Vector2(DiscRadius * 2 + 44), ImageShape.Circle, UiKit.Ink, wheelObject, shadow: true);
        var disc = UiKit.Place(world, "WheelDisc", DiscCentre, wheelObject);
        wheel.Circle = disc;
        var placeholders = new RewardPictureView[prizes.Count];
        var quantities = new Label[prizes.Count];
        for (int i = 0; i < prizes.Count; i++)
        {
            var sector = UiKit.Shape(world, "WheelSector" + i, Vector2.Zero, new Vector2(DiscRadius * 2), ImageShape.Sector,
                SectorColours[i % SectorColours.Length], disc);
            sector.SectorStart = SectorCentre(i) - 15f;
            sector.SectorSweep = 30f;
        }
        for (int i = 0; i < prizes.Count; i++)
        {
            var badgeObject = UiKit.Place(world, "WheelPrize" + i, OnDisc(i, PictureRadius), disc);
            var badge = badgeObject.AddComponent<Image>();
            badge.Size = new Vector2(118, 118);
            badge.Shape = ImageShape.Circle;
            badge.Shadow = true;
            var symbol = UiKit.Text(world, "WheelPrize" + i + "Symbol", Vector2.Zero, "", 70, parent: badgeObject);
            symbol.Size = new Vector2(118, 118);
            placeholders[i] = badgeObject.AddComponent<RewardPictureView>();
            placeholders[i].badge = badge;
            placeholders[i].symbol = symbol;
            // Dark numbers: they read on every sector colour, the yellow and light blue ones too.
            quantities[i] = UiKit.Text(world, "WheelPrize" + i + "Quantity", OnDisc(i, QuantityRadius), "", 42, UiKit.Ink, parent: disc);
            quantities[i].Size = new Vector2(110, 56);
        }
        wheel.rewardPlaceholders = placeholders;
        wheel.rewardPlaceholderText = quantities;
        UiKit.Shape(world, "WheelHub", DiscCentre, new Vector2(130, 130), ImageShape.Circle, UiKit.Cream, wheelObject, shadow: true);
        UiKit.Text(world, "WheelHubStar", DiscCentre, "★", 80, UiKit.Marigold, parent: wheelObject).Size = new Vector2(130, 130);
        // The pointer: a narrow slice whose tip dips over the rim at the top.
        var pointer = UiKit.Shape(world, "WheelPointer", DiscCentre + new Vector2(0, -DiscRadius + 50), new Vector2(260, 260),
            ImageShape.Sector, UiKit.Berry, wheelObject);
        pointer.SectorStart = -90f - 16f;
        pointer.SectorSweep = 32f;

        var spinsRow = DiscCentre.Y + DiscRadius + 110;
        UiKit.Text(world, "SpinsCaption", new Vector2(-120, spinsRow), "Spins:", 60, UiKit.Ink, parent: wheelObject).Size = new Vector2(260, 90);
        wheel.CurrentCoinsText = UiKit.Text(world, "SpinsText", new Vector2(60, spinsRow), "", 72, UiKit.Accent, outline: true, parent: wheelObject);
        wheel.CurrentCoinsText.Size = new Vector2(160, 100);
        wheel.CoinsDeltaText = UiKit.Text(world, "SpinsDeltaText", new Vector2(190, spinsRow - 10), "", 56, UiKit.Berry, outline: true, parent: wheelObject);
        wheel.CoinsDeltaText.Size = new Vector2(120, 80);
        wheel.CoinsDeltaText.sceneObject.SetActive(false);

        var buttonsRow = spinsRow + 150;
        wheel.TurnButton = UiKit.PushButton(world, "TurnButton", new Vector2(-205, buttonsRow), new Vector2(380, 150), "Turn", UiKit.AccentGreen, 64, wheelObject);
        wheel.TurnButton.OnClick.AddListener(wheel.TurnWheel, wheel);
        // Escape closes the wheel only while it is idle: the close button is disabled during a turn.
        wheel.TurnButton.Role = ButtonRole.Main;
        wheel.AdButton = UiKit.PushButton(world, "WheelAdButton", new Vector2(205, buttonsRow), new Vector2(380, 150), "Free turn\nfor an ad", UiKit.Grape, 46, wheelObject);
        wheel.AdButton.OnClick.AddListener(wheel.ShowAd, wheel);
        wheel.AdTurnsText = UiKit.Text(world, "WheelAdTurnsText", new Vector2(205, buttonsRow + 102), "", 30, UiKit.Ink, parent: wheelObject);
        wheel.AdTurnsText.Size = new Vector2(380, 40);
        wheel.CloseButton = UiKit.PushButton(world, "WheelCloseButton", new Vector2(0, buttonsRow + 200), new Vector2(360, 120), "Close", UiKit.Periwinkle, 54, wheelObject);
        wheel.CloseButton.OnClick.AddListener(wheel.Hide, wheel);
        wheel.CloseButton.Role = ButtonRole.Back;

        foreach (var b in new[] { wheel.TurnButton, wheel.AdButton, wheel.CloseButton }) b.OnClick.AddListener(rig.Sounds.Play, rig.Sounds);
        wheel.collectRewards = RewardPopup.Build(world, "WheelRewardPopup", wheelObject, DiscCentre, rig.Hud, wheel.TurnButton, wheel.AdButton, wheel.CloseButton);

        // The header's button: a little wheel of its own.
        var open = UiKit.Place(world, "WheelButton", LevelMapHud.WheelButtonPlace, rig.Hud).AddComponent<Button>();
        open.Size = LevelMapHud.WheelButtonSize;
        open.Text = "☀";
        open.FontSize = 80;
        open.Color = UiKit.Grape;
        open.OnClick.AddListener(() =>
        {
            Dialogs.Show(dialog);
            wheel.Show();
        }, wheel);
        open.OnClick.AddListener(rig.Sounds.Play, rig.Sounds);
    }

    /// <summary>Where sector i's middle points on the screen before the disc turns, in degrees (0 right, clockwise).</summary>
    public static float SectorCentre(int i) => -90f - 30f * i;

    // A point of the disc, in its own units, along sector i's middle.
    private static Vector2 OnDisc(int i, float radius)
    {
        float a = SectorCentre(i) * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
    }
}
