using Scenes;

/// <summary>
/// The real level map scene on a fixture with the ad stand-ins, visited by a player who has seen the
/// map tutorial and had today's reward, so nothing stands in front of the map.
/// </summary>
internal static class MapFixture
{
    public static EndOfLevelFixture Open(Action<EndOfLevelFixture>? setUp = null, Action<Seesaw.Platform.Ads.AdStandInSettings>? ads = null)
    {
        var game = new EndOfLevelFixture(ads);
        var gm = game.Manager;
        gm.levelSelectorTutorialRun = 1;
        gm.dayCount = 1;
        gm.lastOpened = game.World.Clock.Now;
        gm.isLevelMap = true;
        setUp?.Invoke(game);
        game.Placements.Initialize(AdIds.GameId, false);
        game.Run(0.6f);
        game.World.Scenes.Register(LevelMapScene.Name, LevelMapScene.Build);
        game.World.Scenes.LoadNow(LevelMapScene.Name);
        game.Step(2);
        return game;
    }
}
