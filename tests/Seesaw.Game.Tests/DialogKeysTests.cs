/*
 * Checks the Esc key on the shop, lives-full and wheel dialogs by tapping keys in a running game
 * and then looking up objects by name, where null means the dialog is gone. The stock is compared
 * as well, so that closing a dialog cannot spend or grant anything unnoticed.
 */
using Scenes;
using Seesaw.Engine.Input;

/// <summary>Esc on the shop and wheel dialogs: it closes them, and nothing is bought or paid.</summary>
public class DialogKeysTests
{
    /// <summary>
    /// Steps two more frames after the tap, so that the dialogs have reacted before the caller
    /// looks for them.
    /// </summary>
    private static void Tap(TestGame game, Key key)
    {
        game.TapKey(key);
        game.Step(2);
    }

    [Fact]
    public void Esc_closes_the_shop_and_the_lives_full_dialog_back_to_the_map_and_buys_nothing()
    {
        using var game = TestGame.OnMap(gm => (gm.coins, gm.lives) = (5000, 12));
        game.World.Click("ShopButton");
        Tap(game, Key.Escape);
        Assert.Null(game.World.Find("ShopDialog"));

        game.World.Click("ShopButton");
        // With 12 lives there is nothing to refill, so the button opens the lives-full dialog and
        // takes no coins.
        game.World.Click("RefillButton");
        Assert.NotNull(game.World.Find("LivesFullDialog"));
        Tap(game, Key.Escape);                        // the lives-full dialog leads back to the map
        Assert.Null(game.World.Find("LivesFullDialog"));
        Assert.Null(game.World.Find("ShopDialog"));
        Assert.NotNull(game.World.Find("Hud"));
        Assert.Equal((5000, 12), (game.Gm.coins, game.Gm.lives));
    }

    [Fact]
    public void Esc_closes_the_wheel_when_it_is_idle_but_not_during_a_turn()
    {
        using var game = TestGame.OnMap(gm => gm.spinsAvailable = 1, new GameStart { Ads = ads => ads.CloseAtEnd = false });
        game.World.Click("WheelButton");
        var wheel = FortuneWheelManager.Of(game.World)!;
        // Space acts on the button that is the keyboard target, so this has to hold for the tap
        // below to start a turn.
        Assert.True(game.World.Find("TurnButton")!.GetComponent<Seesaw.Engine.UI.Button>()!.IsKeyboardTarget);

        Tap(game, Key.Space); // Space turns it
        Assert.True(wheel.IsTurning);
        Tap(game, Key.Escape);
        Assert.True(wheel.IsTurning);
        Assert.NotNull(game.World.Find("WheelCloseButton"));

        // Waits for the turn and its reward popup to end. The limit of 900 frames makes a wheel
        // that never stops fail the test instead of hanging it.
        for (int i = 0; i < 900 && (wheel.IsTurning || game.World.Find("WheelRewardPopup") is not null); i++) game.Step();
        Assert.Equal(0, game.Gm.spinsAvailable);   // the turn was paid for and played out
        game.Step(30);
        // The same key that did nothing during the turn now closes the wheel, so it was the turn
        // that held it back.
        Tap(game, Key.Escape);
        Assert.Null(game.World.Find("WheelCloseButton"));
    }
}
