/*
 * Checks the small components that join scenes to the game manager: the sound switch, the speaker
 * button, the trophy, the level exit and the ad scene. Most tests build bare objects on the map,
 * add the component, fill its fields and then Step once so that it starts; the fields and manager
 * values must be set before that Step. The last two classes use real scenes instead.
 */
using Game;
using Game.Layout;
using Game.Tests;
using Scenes;
using Seesaw.Engine.Audio;

public class SoundAndSceneGlueTests
{
    [Theory]
    [InlineData(true, true, true)]     // both level sounds set: all three follow the switch
    [InlineData(true, false, false)]   // only one set: only the own source follows
    [InlineData(false, true, false)]
    public void The_sound_switch_reaches_the_level_sounds_only_when_both_are_set(bool jumpSet, bool collectSet, bool levelSoundsFollow)
    {
        using var game = TestGame.OnMap();
        game.Gm.soundOn = false;
        var holder = game.World.CreateObject("sounds");
        var own = holder.AddComponent<AudioSource>();
        var jump = game.World.CreateObject("jump").AddComponent<AudioSource>();
        var collect = game.World.CreateObject("collect").AddComponent<AudioSource>();
        var sounds = holder.AddComponent<EnableSounds>();
        if (jumpSet) sounds.jumpSound = jump;
        if (collectSet) sounds.collectSound = collect;
        // The first Step starts the component, which applies the switch set above without a call
        // to refreshSounds.
        game.Step();
        Assert.True(own.mute);
        Assert.Equal(levelSoundsFollow, jump.mute);
        Assert.Equal(levelSoundsFollow, collect.mute);

        game.Gm.soundOn = true;
        jump.mute = true;  // a state of its own that an ignored source keeps
        sounds.refreshSounds();
        Assert.False(own.mute);
        // Sources that follow the switch lose the mute set above, and ignored ones keep it: with
        // both set the result is false, with only one set it is true.
        Assert.Equal(!levelSoundsFollow, jump.mute);
    }

    [Fact]
    public void Two_presses_of_the_speaker_button_switch_sound_off_and_back_with_icons_and_two_saves()
    {
        using var game = TestGame.OnMap();
        var on = game.World.CreateObject("iconOn");
        var off = game.World.CreateObject("iconOff");
        var holder = game.World.CreateObject("speaker");
        var own = holder.AddComponent<AudioSource>();
        var sounds = holder.AddComponent<EnableSounds>();
        var speakers = holder.AddComponent<SetSpeakers>();
        speakers.iconSpeakersOn = on;
        speakers.iconSpeakersOff = off;
        speakers.enableSounds = sounds;
        game.Step();
        // Puts the icons in step with the switch before the count is taken, so that a save made
        // during set-up is not counted.
        speakers.SetSpeakersOn();
        int saves = game.Saves;

        speakers.ToggleSpeakers();
        Assert.False(game.Gm.soundOn);
        Assert.True(own.mute);
        Assert.Equal((false, true), (on.ActiveSelf, off.ActiveSelf));
        var saved = File.ReadAllBytes(game.SaveFile);
        Assert.NotEmpty(saved);

        speakers.ToggleSpeakers();
        Assert.True(game.Gm.soundOn);
        Assert.False(own.mute);
        Assert.Equal((true, false), (on.ActiveSelf, off.ActiveSelf));
        // One save for each press, two in all.
        Assert.Equal(saves + 2, game.Saves);
    }

    /// <summary>
    /// The rows lie just below, at and above the 17 levels set on the trophy, so a count past the
    /// total still shows the message.
    /// </summary>
    [Theory]
    [InlineData(16, false)]
    [InlineData(17, true)]
    [InlineData(18, true)]
    public void The_trophy_shows_the_message_only_when_every_level_was_complete_at_scene_start(int levelComplete, bool shown)
    {
        using var game = TestGame.OnMap();
        game.Gm.levelComplete = levelComplete;
        var message = game.World.CreateObject("GameCompleteMessage");
        message.SetActive(false);
        var trophy = game.World.CreateObject("trophy").AddComponent<GameCompleted>();
        trophy.numberOfLevels = 17;
        trophy.gameCompleteMessage = message;
        game.Step();
        // Raising the count now would make the 16 row show the message if the click made the test
        // again.
        game.Gm.levelComplete = 17;   // the test is made once, at scene start
        trophy.ClickedTrophy();
        Assert.Equal(shown, message.ActiveSelf);
    }

    [Fact]
    public void The_level_exit_hands_over_to_the_game_manager_for_the_next_scene_and_the_ad_scene()
    {
        using var game = TestGame.OnMap();
        var exit = game.World.CreateObject("exit").AddComponent<LoadLevelFromPlayGame>();
        game.Step();
        exit.LoadLevelMap();
        // No Step follows the call, so the load is only pending; the next call then replaces it
        // with the ad scene.
        Assert.Equal("Level", game.World.Scenes.PendingScene);
        Assert.True(game.Gm.isLevelMap);

        exit.LoadAdScreen();
        Assert.Equal("AfterGameAd", game.World.Scenes.PendingScene);
        Assert.False(game.Gm.isLevelMap);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the ad-unit mode does not change it: this ad is always a placement
    public void The_after_game_ad_scene_shows_the_default_placement_and_continue_leads_on(bool useUnitAds)
    {
        using var game = TestGame.OnMap();
        game.AdSettings.useUnitAds = useUnitAds;
        var transition = game.World.CreateObject("transition").AddComponent<TransitionToNextScene>();
        game.Step();
        // The list must hold exactly one request, made by the component's start alone, before
        // anything is clicked.
        Assert.Equal(new[] { Seesaw.Platform.Ads.PlacementAdService.DefaultPlacementId }, game.Placements.ShowRequests);
        transition.LoadLevelMap();
        Assert.Equal("Level", game.World.Scenes.PendingScene);
    }
}

public class AfterGameAdSceneTests
{
    [Fact]
    public void The_after_game_ad_scene_shows_its_ad_and_continue_opens_the_map_through_the_real_pointer_path()
    {
        using var game = TestGame.OnMap();
        // The placement service is made ready, with a second to settle, before the ad scene loads,
        // because that scene asks for its ad as it starts.
        game.Placements.Initialize("g", false);
        game.Run(1f);
        game.Gm.LoadAdScreen();
        game.RunUntilScene("AfterGameAd");
        game.Step(2);
        Assert.NotNull(game.World.Find("AdCard"));
        // Long enough for the ad to finish by itself; the card must be gone before the continue
        // button is clicked.
        game.Run(6f);
        Assert.Null(game.World.Find("AdCard"));

        game.World.Click("ContinueButton");
        // Accepts the map whether its load is still pending or already done when the click
        // returns.
        Assert.Equal("Level", game.World.Scenes.PendingScene ?? game.World.Scenes.ActiveScene!.Name);
        Assert.True(game.Gm.isLevelMap);
    }
}

public class LevelSoundSwitchTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_level_s_sounds_follow_the_saved_switch_from_the_level_s_first_frame(bool soundOn)
    {
        using var folder = new TempFolder();
        var (world, gm) = PlayTestGame.WithManager(folder.Path, 1);
        // Set before the scene loads, so the sources have a single Step in which to take up the
        // switch.
        gm.soundOn = soundOn;
        world.Scenes.LoadNow(PlayScene.Name);
        world.Step();

        var sounds = new[]
        {
            ("left jump", PlayTestGame.Box(world, "LeftBox").jumpAudioSource),
            ("right jump", PlayTestGame.Box(world, "RightBox").jumpAudioSource),
            ("collect", world.Find("Candies")!.GetComponentsInChildren<Candy>(includeInactive: true).First().collectAudioSource),
        };
        foreach (var (name, source) in sounds)
        {
            Assert.NotNull(source);
            // Compared by hand rather than with Equal so that a failure names the source and both
            // states.
            Assert.True(source!.mute == !soundOn, $"{name} sound: mute {source.mute} with sound {(soundOn ? "on" : "off")}");
        }
    }
}
