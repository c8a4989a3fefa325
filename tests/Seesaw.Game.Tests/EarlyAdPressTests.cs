using Seesaw.Engine.UI;

/// <summary>
/// A player who presses an ad button the moment the map opens, while the ad service is still
/// starting (placement mode) or the map's rewarded ad is still loading (ad-unit mode), gets the ad
/// once it is ready, behind a card that says it is loading, instead of a failure.
/// </summary>
public class EarlyAdPressTests
{
    [Theory]
    [InlineData("StartAdButton", false)]
    [InlineData("StartAdButton", true)]
    [InlineData("LifeAdButton", false)]
    [InlineData("LifeAdButton", true)]
    [InlineData("WheelAdButton", false)]
    [InlineData("WheelAdButton", true)]
    public void An_ad_pressed_before_the_service_is_ready_plays_once_it_is_and_pays(string button, bool useUnitAds)
    {
        using var game = TestGame.OnMap(gm => (gm.levelComplete, gm.lives, gm.spinsAvailable) = (5, 0, 1),
            new GameStart { UnitAds = useUnitAds, AdsReady = false });
        game.Click(button switch { "StartAdButton" => "Level2", "LifeAdButton" => "ShopButton", _ => "WheelButton" });
        game.Click(button);

        // The card is up at once, holding the press: nothing behind it can be pressed meanwhile.
        Assert.Equal("Loading…", game.World.Find("AdCountdown")!.GetComponent<Label>()!.Text);
        Assert.False(game.Shows("AdCloseButton"));

        var wheel = game.World.FindObjectOfType<FortuneWheelManager>();
        game.World.RunUntil(() => button == "WheelAdButton" ? wheel!.IsTurning : game.Gm.lives == 1, 10);
        Assert.Equal(button == "WheelAdButton" ? 0 : 1, game.Gm.lives);
        if (button == "WheelAdButton") Assert.True(wheel!.IsTurning);
        Assert.DoesNotContain(game.World.Log.Lines, l => l.Text.StartsWith("Placement show failed", StringComparison.Ordinal) || l.Text.Contains("cannot show"));
        if (button == "StartAdButton") game.World.RunUntilScene("Play");
    }
}
