/*
 * Assembles the daily reward dialog from the seven entries of the reward content and connects it
 * to the map. Build makes the card, then one tile per day through DayTile, then the Claim button
 * and the pop-up that takes this button. Last it fills in the DailyRewardsManager on the dialog
 * and gives the dialog to the map's start-up component. PictureBadge draws the round badge on each
 * tile and can be called from other dialogs too.
 */
using System.Globalization;
using System.Numerics;
using LevelMap;
using Seesaw.Engine.Audio;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace Scenes;

/// <summary>The daily reward dialog: seven day tiles with today's highlighted, Claim, and its own reward pop-up.</summary>
internal static class DailyRewardDialog
{
    public static void Build(LevelMapRig rig)
    {
        var world = rig.World;
        // Loading rejects a daily list that does not hold exactly seven entries, and the tile
        // layout below relies on that count.
        var week = RewardContent.Of(world).Daily;
        var frame = DialogFrame.Build(world, "DailyRewardDialog", world.Screen.Size / 2, new Vector2(920, 1180), "", UiKit.DialogCard, UiKit.DialogCard);
        var (dialog, card) = (frame.Root, frame.Card);
        var manager = dialog.AddComponent<DailyRewardsManager>();

        var ribbon = UiKit.Shape(world, "DailyRewardRibbon", new Vector2(0, -530), new Vector2(720, 150), ImageShape.Rounded, UiKit.Berry, card, shadow: true);
        UiKit.Text(world, "DailyRewardTitle", Vector2.Zero, "Daily reward", 80, Rgba.White, outline: true, parent: ribbon.sceneObject);
        UiKit.Text(world, "DailyRewardCaption", new Vector2(0, -390), "Come back every day for a bigger gift!", 40, UiKit.Ink, parent: card);

        var tiles = new List<Image>();
        var rewards = new List<Reward>();
        for (int i = 0; i < week.Count; i++)
        {
            // Four tiles on the first row and three on the second.
            int row = i < 4 ? 0 : 1, column = row == 0 ? i : i - 4;
            // Tiles are 200 wide and 220 apart, each row centred on the card: x is -330, -110,
            // 110, 330 in the first row and -220, 0, 220 in the second. An eighth tile would land
            // at 440 and stick out of the 920-wide card.
            float x = row == 0 ? -330 + column * 220 : -220 + column * 220;
            var (tile, reward) = DayTile(world, card, i + 1, week[i], new Vector2(x, row == 0 ? -190 : 90));
            tiles.Add(tile);
            // Both lists grow together, so the same index means the same day in the manager's two
            // arrays; day 1 is index 0.
            rewards.Add(reward);
        }
        var claim = frame.AddButton(world, "ClaimButton", new Vector2(0, 410), new Vector2(480, 150), "Claim", UiKit.AccentGreen, 72);
        claim.OnClick.AddListener(manager.Claim, manager);
        claim.Role = ButtonRole.Main;

        var popup = RewardPopup.Build(world, "RewardPopup", null, world.Screen.Size / 2, rig.Hud, claim);
        // The clip is made once here and the listener below reuses it for each press.
        var chime = GameSounds.Milestone();
        claim.OnClick.AddListener(() => rig.Sounds.PlayOneShot(chime), rig.Sounds);

        manager.isTodaysRewardColor = UiKit.Sun;
        manager.isNotTodaysRewardColor = UiKit.DayTile;
        manager.rewardImages = tiles.ToArray();
        manager.rewardContainers = rewards.ToArray();
        manager.collectRewards = popup;
        manager.disableControls = rig.Controls;
        rig.Init.DailyRewardDialog = dialog;
    }

    private static (Image Tile, Reward Reward) DayTile(World world, SceneObject card, int day, RewardEntry entry, Vector2 at)
    {
        string name = "DailyRewardDay" + day;
        var tile = UiKit.Shape(world, name, at, new Vector2(200, 250), ImageShape.Rounded, Rgba.White, card, shadow: true);
        UiKit.Text(world, name + "Label", new Vector2(0, -90), "Day " + day, 38, UiKit.Ink, parent: tile.sceneObject).Size = new Vector2(190, 50);
        PictureBadge(world, name + "Picture", tile.sceneObject, Vector2.Zero, 110, entry.Picture);
        UiKit.Text(world, name + "Quantity", new Vector2(0, 90), "×" + entry.Quantity.ToString(CultureInfo.InvariantCulture), 40, UiKit.Ink, parent: tile.sceneObject).Size = new Vector2(190, 50);
        // The reward component sits on the tile's own object and carries the entry's quantity and
        // picture, so what is paid matches what the tile shows.
        return (tile, RewardContent.AddTo(tile.sceneObject, entry));
    }

    /// <summary>A reward's picture: a round badge with its symbol.</summary>
    public static RewardPictureView PictureBadge(World world, string name, SceneObject parent, Vector2 at, float size, RewardPicture picture)
    {
        var badge = UiKit.Shape(world, name, at, new Vector2(size, size), ImageShape.Circle, picture.Badge, parent, shadow: true);
        // The symbol scales with the badge: a size of 110 gives a font of 61.6. Its text starts
        // empty because Show fills in both symbol and ink colour.
        var symbol = UiKit.Text(world, name + "Symbol", Vector2.Zero, "", size * 0.56f, parent: badge.sceneObject);
        symbol.Size = new Vector2(size, size);
        var view = badge.sceneObject.AddComponent<RewardPictureView>();
        view.badge = badge;
        view.symbol = symbol;
        view.Show(picture);
        return view;
    }
}
