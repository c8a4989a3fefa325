using Scenes;
using Seesaw.Engine.Input;

/// <summary>Esc on the shop and wheel dialogs: it closes them, and nothing is bought or paid.</summary>
public class DialogKeysTests
{
    private static EndOfLevelFixture MapWith(Action<Seesaw.Engine.Core.World> build, int coins = 5000, int lives = 3)
    {
        var game = new EndOfLevelFixture(ads => ads.CloseAtEnd = false);
        (game.Manager.coins, game.Manager.lives, game.Manager.isLevelMap) = (coins, lives, true);
        game.Placements.Initialize("game", false);
        game.Run(0.6f);
        game.World.Scenes.Register("Level", w => build(w));
        game.World.Scenes.LoadNow("Level");
        game.Step();
        return game;
    }

    private static void Tap(EndOfLevelFixture game, Key key)
    {
        game.World.Keyboard.Press(key);
        game.World.Keyboard.Release(key);
        for (int i = 0; i < 4; i++) game.Step();
    }

    [Fact]
    public void Esc_closes_the_lives_full_dialog_then_the_shop_and_buys_nothing()
    {
        ShopDialog.Parts? shop = null;
        using var game = MapWith(w => shop = ShopDialog.Build(w), lives: 12);
        shop!.Open();
        game.Step();
        game.World.Click("RefillButton");
        Assert.NotNull(game.World.Find("LivesFullDialog"));

        Tap(game, Key.Escape);
        Assert.Null(game.World.Find("LivesFullDialog"));
        Tap(game, Key.Escape);
        Assert.Null(game.World.Find("ShopDialog"));
        Assert.Equal((5000, 12), (game.Manager.coins, game.Manager.lives));
    }

    [Fact]
    public void Esc_closes_the_wheel_when_it_is_idle_but_not_during_a_turn()
    {
        WheelDialog.Parts? wheel = null;
        using var game = MapWith(w => wheel = WheelDialog.Build(w, RewardContent.Of(w).Wheel));
        game.Manager.spinsAvailable = 1;
        wheel!.Open();
        game.Step();
        Assert.True(game.World.Find("TurnButton")!.GetComponent<Seesaw.Engine.UI.Button>()!.IsKeyboardTarget);

        Tap(game, Key.Space); // Space turns it
        Assert.True(wheel.Wheel.IsTurning);
        Tap(game, Key.Escape);
        Assert.True(wheel.Wheel.IsTurning);
        Assert.NotNull(game.World.Find("WheelCloseButton"));

        for (int i = 0; i < 900 && (wheel.Wheel.IsTurning || game.World.Find("WheelRewardPopup") is not null); i++) game.Step();
        Assert.Equal(0, game.Manager.spinsAvailable);   // the turn was paid for and played out
        game.Step(30);
        Tap(game, Key.Escape);
        Assert.Null(game.World.Find("WheelCloseButton"));
    }
}
