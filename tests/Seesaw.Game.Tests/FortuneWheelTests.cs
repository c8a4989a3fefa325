/*
 * Checks the map's prize wheel through its buttons and by reporting ad outcomes to it directly. A
 * turn spends a stored spin or one earned from an ad, eases the disc to a drawn sector and pays
 * when it stops, after which a pop-up holds the buttons for a while. Tests that need a known prize
 * reseed the world's random source right before the turn, so that the wheel's draw is the first
 * one taken. Others follow the ad's path: offered, pending, then paid or given back, with a daily
 * limit that is kept in the save.
 */
using Scenes;
using Seesaw.Engine.UI;
using Seesaw.Platform.Ads;

public class FortuneWheelTests
{
    /// <summary>The map with the wheel opened from its header button.</summary>
    private static (TestGame Game, FortuneWheelManager Wheel) OpenWheel(int spins)
    {
        // Ad cards stay up: the tests report the outcomes themselves.
        var game = TestGame.OnMap(gm => gm.spinsAvailable = spins, new GameStart { Ads = ads => ads.CloseAtEnd = false });
        // The test that receives the game has to dispose of it; the wheel is looked up after the
        // click, once the dialog is open.
        game.World.Click("WheelButton");
        return (game, game.World.FindObjectOfType<FortuneWheelManager>()!);
    }

    /// <summary>A seed whose first draw from 0 to 11 is <paramref name="draw"/>.</summary>
    private static int SeedDrawing(int draw) => Enumerable.Range(0, 10_000).First(s => new Random(s).Next(0, 12) == draw);

    /// <summary>
    /// Lets the disc come to rest within a limit of ten seconds. The check afterwards makes a turn
    /// that never stops fail here rather than in a later, unrelated line.
    /// </summary>
    private static void RunTurn(TestGame game, FortuneWheelManager wheel)
    {
        game.World.RunUntil(() => !wheel.IsTurning, 10);
        Assert.False(wheel.IsTurning);
    }

    /// <summary>
    /// The four things a prize can add to, as one value, so that a single comparison also shows
    /// that the other three were left alone.
    /// </summary>
    private static (int Coins, int Lives, int Bombs, int Zappers) Stock(TestGame game) =>
        (game.Gm.coins, game.Gm.lives, game.Gm.bombs, game.Gm.zappers);

    /// <summary>
    /// From rest at 0 the disc makes five whole turns and then 30 degrees for each sector up to the
    /// drawn one: draw 4 ends at -(1800 + 5 * 30) = -1950, which leaves -150 as the next start.
    /// Turned into a positive angle that is 210, and 210 / 30 = 7 is the prize. Draw 11 completes a
    /// sixth turn, so the next start is 0 and the prize is 0.
    /// </summary>
    [Theory]
    [InlineData(0, -1830f, -30f, 11)]
    [InlineData(11, -2160f, 0f, 0)]
    [InlineData(4, -1950f, -150f, 7)]
    public void A_turn_stops_at_the_drawn_sector_and_pays_the_prize_drawn_under_the_pointer(int draw, float endAngle, float startAfter, int prize)
    {
        var (game, wheel) = OpenWheel(spins: 3);
        using var _ = game;
        var entry = RewardContent.Of(game.World).Wheel[prize];
        var before = Stock(game);
        int saves = game.Saves;

        game.World.Random.Reseed(SeedDrawing(draw));
        wheel.TurnWheel();
        Assert.Equal(endAngle, wheel.FinalAngle);
        // The spin is spent and saved as the turn starts; the prize waits for the disc to stop.
        Assert.Equal((2, "2"), (game.Gm.spinsAvailable, TestGame.ReadFile(game.SaveFile)._spinsAvailable));
        // Just short of the four seconds a turn takes, so the disc is still moving and nothing may
        // have been paid yet.
        game.Run(3.9f);
        Assert.True(wheel.IsTurning);
        Assert.Equal(before, Stock(game));
        RunTurn(game, wheel);

        Assert.Equal(endAngle, wheel.DiscAngle);
        Assert.Equal(startAfter, wheel.StartAngle);
        Assert.Equal(2, game.Gm.spinsAvailable);
        var after = Stock(game);
        // Built from the stock before the turn with one count changed, so a prize paid into a
        // second count would also fail.
        var expected = entry.Kind switch
        {
            RewardKind.Coins => before with { Coins = before.Coins + entry.Quantity },
            RewardKind.Lives => before with { Lives = before.Lives + entry.Quantity },
            RewardKind.Bombs => before with { Bombs = before.Bombs + entry.Quantity },
            _ => before with { Zappers = before.Zappers + entry.Quantity },
        };
        Assert.Equal(expected, after);
        Assert.True(game.Saves >= saves + 2);           // the spin, then the prize

        // The drawn sector whose middle stands under the pointer (straight up) is the one paid.
        var sectors = Enumerable.Range(0, 12).Select(i => game.World.Find("WheelSector" + i)!.GetComponent<Image>()!).ToList();
        // Straight up is -90 degrees here, so adding 90 to the angle of a sector's middle gives
        // about 0 for the sector under the pointer.
        int underPointer = sectors.FindIndex(s => Math.Abs(Mod360(s.WorldSectorStart + s.SectorSweep / 2 + 90f)) < 0.01f);
        Assert.Equal(prize, underPointer);
        // The same answer worked out from the disc's angle. Rounding comes before the whole-number
        // division, as 329.99 would otherwise give 10 instead of 11, and the last remainder turns
        // an angle rounded up to 360 into sector 0.
        Assert.Equal(prize, (int)MathF.Round((wheel.DiscAngle % 360f + 360f) % 360f) / 30 % 12);
        var badge = game.World.Find("WheelPrize" + prize)!;
        var hub = game.World.Find("WheelDisc")!;
        // Y grows downwards, so the prize's badge must lie well above the hub and in line with it:
        // the picture the player sees agrees with the prize paid.
        Assert.True(badge.WorldPosition.Y < hub.WorldPosition.Y - 200 && Math.Abs(badge.WorldPosition.X - hub.WorldPosition.X) < 1f);

        Assert.Equal("You have won " + entry.Quantity + " " + entry.Kind.ToString().ToLowerInvariant() + "!",
            game.World.Find("WheelRewardPopupText")!.GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// Folds an angle into the range from -180 up to, but not including, 180, so that nearly whole
    /// turns count as close to zero: 359.995 becomes -0.005. Adding 540 first keeps the remainder
    /// positive for negative angles too.
    /// </summary>
    private static float Mod360(float angle) => ((angle % 360f) + 540f) % 360f - 180f;

    [Fact]
    public void The_disc_eases_in_and_out_covering_half_its_way_at_two_seconds()
    {
        Assert.Equal((0f, 0.5f, 1f), (FortuneWheelManager.Ease(0f), FortuneWheelManager.Ease(0.5f), FortuneWheelManager.Ease(1f)));
        Assert.True(FortuneWheelManager.Ease(0.1f) < 0.01f && FortuneWheelManager.Ease(0.9f) > 0.99f);   // smooth start and stop

        var (game, wheel) = OpenWheel(spins: 3);
        using var _ = game;
        game.World.Random.Reseed(SeedDrawing(2));
        wheel.TurnWheel();
        // 120 frames are two seconds, half of the turn. Draw 2 ends at -1890, so the disc should
        // stand near -945; half a degree is allowed for frame rounding.
        game.Step(120);
        Assert.Equal(wheel.FinalAngle / 2, wheel.DiscAngle, 0.5f);
    }

    [Fact]
    public void The_spin_count_animates_down_with_a_minus_one_beside_it_and_the_buttons_wait_for_the_pop_up()
    {
        var (game, wheel) = OpenWheel(spins: 2);
        using var _ = game;
        Label Text(string name) => game.World.Find(name)!.GetComponent<Label>()!;
        bool On(string name) => game.World.Find(name)!.GetComponent<Button>()!.Interactable;
        Assert.Equal("2", Text("SpinsText").Text);
        Assert.True(On("TurnButton") && On("WheelAdButton") && On("WheelCloseButton"));

        for (int turn = 1; turn <= 2; turn++)
        {
            // Reseeded before each turn, so both turns make the same draw.
            game.World.Random.Reseed(SeedDrawing(5));
            game.World.Click("TurnButton");
            Assert.Equal("-1", Text("SpinsDeltaText").Text);
            Assert.False(On("TurnButton") || On("WheelAdButton") || On("WheelCloseButton"));
            // Both waits fall within the four-second turn: the count has dropped after 0.55
            // seconds, and the "-1" beside it is gone after 1.05.
            game.Run(0.55f);
            Assert.Equal((2 - turn).ToString(), Text("SpinsText").Text);
            game.Run(0.5f);
            Assert.Null(game.World.Find("SpinsDeltaText"));
            RunTurn(game, wheel);
            // The pop-up is looked for one frame after the disc stops, and the buttons must stay
            // locked for as long as it is up, although the turn itself is over.
            game.Step();
            Assert.NotNull(game.World.Find("WheelRewardPopup"));
            Assert.False(On("TurnButton") || On("WheelAdButton") || On("WheelCloseButton"));
            game.Run(WheelDialog.PopupSeconds + 0.1f);
            Assert.Null(game.World.Find("WheelRewardPopup"));
            // Turn comes back only while spins remain; the ad's turn not before the next visit of the map.
            Assert.Equal((turn == 1, false, true), (On("TurnButton"), On("WheelAdButton"), On("WheelCloseButton")));
        }
        Assert.Equal(0, game.Gm.spinsAvailable);
        wheel.TurnWheel();                  // no spins: nothing happens
        Assert.False(wheel.IsTurning);

        game.World.Click("WheelCloseButton");
        Assert.Null(game.World.Find("WheelDialog"));
        Assert.NotNull(game.World.Find("Hud"));
    }

    [Fact]
    public void A_watched_wheel_ad_pays_one_turn_of_its_own_placement_only_on_the_map()
    {
        var (game, wheel) = OpenWheel(spins: 2);
        using var _ = game;

        // Showing the ad clears the flag, which marks an ad as pending. Reports that are not for
        // this wheel, or that come off the map, must leave it cleared, so the real report can
        // still pay afterwards.
        wheel.ShowAd();
        game.Step();
        Assert.False(wheel.proposedSpinsEnabled);
        wheel.OnPlacementAdsDidFinish(AdIds.AddLifePlacement, ShowResult.Finished);   // a life ad pays no turn
        game.Gm.isLevelMap = false;
        wheel.OnPlacementAdsDidFinish(AdIds.WheelSpinPlacement, ShowResult.Finished);  // off the map: nothing, still pending
        game.Gm.isLevelMap = true;
        Assert.False(wheel.IsTurning);
        Assert.False(wheel.proposedSpinsEnabled);

        wheel.OnPlacementAdsDidFinish(AdIds.WheelSpinPlacement, ShowResult.Finished);
        Assert.True(wheel.IsTurning);
        Assert.Equal((3, 2), (wheel.PreviousCoinsAmount, wheel.CurrentCoinsAmount));       // 2 → 3 → at once 2 with the turn
        wheel.OnPlacementAdsDidFinish(AdIds.WheelSpinPlacement, ShowResult.Finished);  // a second report pays nothing
        // The turn took the spin the ad had added, so the stored count is back at 2, and the flag
        // is set again for another ad.
        RunTurn(game, wheel);
        Assert.Equal(2, game.Gm.spinsAvailable);
        Assert.True(wheel.proposedSpinsEnabled);
    }

    [Theory]
    [InlineData(false, false, 1)]   // watched to the end: one turn, no stored spin used
    [InlineData(true, false, 0)]    // closed early: nothing
    [InlineData(false, true, 0)]    // nothing loaded: nothing, and the wheel moves on
    public void In_ad_unit_mode_the_wheel_s_ad_is_a_rewarded_ad_that_pays_a_turn_when_watched_to_the_end(bool skip, bool noFill, int turns)
    {
        using var game = TestGame.OnMap(gm => gm.spinsAvailable = 2,
            new GameStart { UnitAds = true, Ads = ads => (ads.Skip, ads.Fill) = (skip, !noFill) });
        game.World.Click("WheelButton");
        var wheel = game.World.FindObjectOfType<FortuneWheelManager>()!;
        // Gives the rewarded ad time to load, or to fail, before the press, so the case tested is
        // the outcome and not a press made too early.
        game.Run(game.AdOutcomes.LoadDelay + 0.1f);

        game.World.Click("WheelAdButton");
        // A paid ad ends the wait by starting the turn, an unpaid one by giving the button back.
        // Waiting for the turn alone would run to the time limit in the unpaid cases.
        game.World.RunUntil(() => wheel.IsTurning || game.World.Find("WheelAdButton")!.GetComponent<Button>()!.Interactable, 20);
        Assert.Equal(turns == 1, wheel.IsTurning);
        // An ad closed early was still shown once; without fill there was nothing to show.
        Assert.Equal(noFill ? 0 : 1, wheel.rewardedAd!.ShowCount);
        if (turns == 1) RunTurn(game, wheel);
        // Two in all three cases: a watched ad brings the spin for its own turn, and the other
        // outcomes neither add nor take one.
        Assert.Equal(2, game.Gm.spinsAvailable);
    }

    [Theory]
    [InlineData(ShowResult.Skipped)]
    [InlineData(ShowResult.Failed)]
    public void An_unfinished_wheel_ad_pays_nothing_and_gives_the_buttons_back(ShowResult result)
    {
        var (game, wheel) = OpenWheel(spins: 1);
        using var _ = game;
        bool On(string name) => game.World.Find(name)!.GetComponent<Button>()!.Interactable;
        Assert.True(On("TurnButton") && On("WheelAdButton"));
        // While the ad is pending the wheel locks both buttons, so neither a stored spin nor a
        // second ad can be started. The report, even of a skipped or failed ad, is what unlocks
        // them.
        wheel.ShowAd();
        game.Step();
        Assert.False(On("TurnButton") || On("WheelAdButton"));
        wheel.OnPlacementAdsDidFinish(AdIds.WheelSpinPlacement, result);
        game.Step();
        Assert.False(wheel.IsTurning);
        Assert.Equal((true, true), (On("TurnButton"), On("WheelAdButton")));
        Assert.Equal(1, game.Gm.spinsAvailable);
    }

    [Fact]
    public void After_today_s_reward_a_turn_plays_the_wheel_s_own_pop_up_and_the_daily_dialog_s_end_never_runs_for_it()
    {
        using var game = TestGame.OnMap(gm => (gm.dayCount, gm.lastOpened, gm.spinsAvailable) = (2, TestGame.Now.AddDays(-1), 0),
            new GameStart { Now = TestGame.Now.AddDays(1), Ads = ads => ads.CloseAtEnd = false });
        // The daily reward is claimed first, so its dialog has already run its end once; the
        // wheel's pop-up later must not set that end off again.
        game.World.Click("ClaimButton");
        game.Run(RewardPopup.Length + 0.1f);
        Assert.Null(game.World.Find("DailyRewardDialog"));

        game.World.Click("WheelButton");
        var wheel = game.World.FindObjectOfType<FortuneWheelManager>()!;
        // The wheel collects through a component of its own, not the daily dialog's, which keeps
        // the two endings apart.
        Assert.NotSame(game.World.Find("RewardPopupHolder")!.GetComponent<CollectRewards>(), wheel.collectRewards);
        game.World.Click("TurnButton");
        RunTurn(game, wheel);
        game.Step();
        Assert.NotNull(game.World.Find("WheelRewardPopup"));
        Assert.Null(game.World.Find("RewardPopup"));
        // Waits as long as the daily pop-up lasts, because its end would come due by then. Had it
        // run, the header would be back and the map could scroll behind the open wheel.
        game.Run(RewardPopup.Length + 0.1f);
        // The wheel is still up, so the map stays locked behind it.
        Assert.NotNull(game.World.Find("WheelDialog"));
        Assert.Null(game.World.Find("Hud"));
        Assert.False(game.Scroll.enabled);
    }

    [Fact]
    public void The_ad_pays_three_turns_a_day_counted_over_restarts_and_three_more_after_midnight()
    {
        // Both the restarted game and the one with its clock set back open this same folder, so
        // the count of used turns has to come from the save.
        using var folder = new TempFolder();
        var start = new GameStart { Folder = folder.Path, Now = TestGame.Now.Date.AddHours(23) };
        string AdTurnsText(TestGame g) => g.World.Find("WheelAdTurnsText")!.GetComponent<Label>()!.Text;
        bool AdOffered(TestGame g) => g.World.Find("WheelAdButton")!.GetComponent<Button>()!.Interactable;

        // Three ad turns, each in a visit of its own (a turn closes the ad's offer for the visit), the
        // second with a restart before it.
        var game = TestGame.OnMap(gm => gm.spinsAvailable = 1, start);
        // Reassigned at the restart, which a using variable does not allow, so each game is
        // disposed by hand before the next one opens the folder.
        for (int turn = 1; turn <= 3; turn++)
        {
            if (turn == 2)
            {
                // The clock's time is handed on, since the start value would put the new game back
                // at 23:00. No setup is passed either, so spins and used turns are what the save
                // holds.
                var now = game.World.Clock.Now;
                game.Dispose();
                game = TestGame.OnMap(start: start with { Now = now });
            }
            game.Click("WheelButton");
            Assert.Equal($"{4 - turn} ad turn{(turn == 3 ? "" : "s")} left today", AdTurnsText(game));
            Assert.True(AdOffered(game));
            game.Click("WheelAdButton");
            var wheel = game.World.FindObjectOfType<FortuneWheelManager>()!;
            game.World.RunUntil(() => wheel.IsTurning, 10);
            Assert.Equal(turn, game.Gm.side.WheelAdTurnsUsed);   // counted, and saved, as the turn starts
            // The close button stays locked until the pop-up has gone, so the wait covers both the
            // turn and the pop-up.
            game.World.RunUntil(() => !wheel.IsTurning && !game.Shows("WheelRewardPopup"), 10);
            Assert.Equal(1, game.Gm.spinsAvailable);               // no stored spin was spent
            game.Click("WheelCloseButton");
            game.VisitMap();
        }
        game.Click("WheelButton");
        // The daily limit closes the ad offer alone: the stored spin is untouched, so the ordinary
        // turn is still available.
        Assert.Equal(("No ad turns left today", false, true), (AdTurnsText(game), AdOffered(game), game.ButtonNamed("TurnButton").Interactable));
        game.Click("WheelCloseButton");

        // Past midnight the day's turns come back; a clock set back to the day before has none.
        game.World.Clock.Set(TestGame.Now.Date.AddDays(1).AddMinutes(1));
        game.VisitMap();
        game.Click("ClaimButton");   // the new day's reward first
        game.Run(RewardPopup.Length + 0.1f);
        game.Click("WheelButton");
        Assert.Equal(("3 ad turns left today", true), (AdTurnsText(game), AdOffered(game)));
        game.Click("WheelAdButton");
        var next = game.World.FindObjectOfType<FortuneWheelManager>()!;
        game.World.RunUntil(() => next.IsTurning, 10);
        game.World.RunUntil(() => !next.IsTurning && !game.Shows("WheelRewardPopup"), 10);
        game.Dispose();
        // One of the new day's three turns has been used, so a plain count would still offer two.
        // The refusal comes from the clock standing on the day before.
        using var setBack = TestGame.OnMap(start: start with { Now = TestGame.Now.Date.AddHours(12) });
        setBack.Click("WheelButton");
        Assert.Equal(("No ad turns left today", false), (AdTurnsText(setBack), AdOffered(setBack)));
    }

    [Fact]
    public void A_finish_report_before_the_wheel_was_shown_does_nothing()
    {
        using var game = TestGame.OnMap();
        var wheel = FortuneWheelManager.Of(game.World)!;
        // Puts the shared flag in the state of a pending ad while the wheel is still closed. The
        // report must then neither start a turn nor touch the flag, so the flag alone is not
        // enough to pay.
        SharedAdState.Of(game.World).proposedSpinsEnabled = false;
        wheel.OnPlacementAdsDidFinish(AdIds.WheelSpinPlacement, ShowResult.Finished);
        Assert.False(wheel.IsTurning);
        Assert.False(wheel.proposedSpinsEnabled);
    }

    [Fact]
    public void The_wheel_holds_the_map_s_controls_while_it_is_open_and_the_map_shows_the_new_counters_after()
    {
        var (game, wheel) = OpenWheel(spins: 1);
        using var _ = game;
        Assert.Null(game.World.Find("Hud"));                 // the header waits behind the dialog
        // Draw 8 ends at -(1800 + 9 * 30) = -2070, which is 90 as a positive angle, and 90 / 30 =
        // 3.
        game.World.Random.Reseed(SeedDrawing(8));            // prize 3: coins
        int coins = game.Gm.coins;
        game.World.Click("TurnButton");
        RunTurn(game, wheel);
        game.Run(WheelDialog.PopupSeconds + 0.1f);
        game.World.Click("WheelCloseButton");
        Assert.NotNull(game.World.Find("Hud"));
        var paid = RewardContent.Of(game.World).Wheel[3];
        // Guards the check below: if the prize at this place were not coins, the header's coin
        // count would say nothing about the payment.
        Assert.Equal(RewardKind.Coins, paid.Kind);
        Assert.Equal((coins + paid.Quantity).ToString(), game.World.Find("CoinsText")!.GetComponent<Label>()!.Text);
    }
}
