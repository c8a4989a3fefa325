using Seesaw.Engine.Automation;
using Seesaw.Engine.Core;
using Seesaw.Platform.Ads;
using Seesaw.Platform.Analytics;
using Seesaw.Platform.Cloud;
using Seesaw.Platform.Permissions;

namespace Scenes;

/// <summary>What one run of the game is made with: the program's command line, a test's or a benchmark's choice.</summary>
public sealed record SeesawWorldOptions
{
    /// <summary>The per-user data folder: the save file, the player key, the log and analytics go there.</summary>
    public required string DataFolder { get; init; }
    public int? Seed { get; init; }
    /// <summary>Where the local clock starts; null is the machine's own time.</summary>
    public DateTime? Now { get; init; }
    /// <summary>Saves go to the disk on a worker thread (the program); without it a save is on the disk when the call returns.</summary>
    public bool BackgroundFileWrites { get; init; }
    /// <summary>The cloud save service that sign-in and the cloud tree talk to.</summary>
    public string CloudUrl { get; init; } = CloudPlatform.DefaultServiceUrl;
    /// <summary>The desktop ad stand-ins' outcomes; null is their defaults (ads fill and play to the end).</summary>
    public AdStandInSettings? AdOutcomes { get; init; }
    /// <summary>The content files, read and checked beforehand (the program does, before the title);
    /// null leaves the scenes to read them when they first need them.</summary>
    public Game.GameContent? Content { get; init; }
}

/// <summary>
/// The one way to make a world of this game: the program, the tests and the benchmarks all start
/// here, so a world has the same scenes and services wherever it runs.
/// </summary>
public static class SeesawGame
{
    /// <summary>A world with the game's services and scenes, on the title (built, its first frame not yet run).</summary>
    public static World CreateWorld(SeesawWorldOptions options)
    {
        var world = new World(new WorldOptions
        {
            DataFolder = options.DataFolder,
            Seed = options.Seed,
            Now = options.Now,
            Screen = GameSettings.Screen,
            BackgroundFileWrites = options.BackgroundFileWrites,
        });
        InstallServices(world, options);
        SeesawScenes.RegisterAll(world);
        world.Scenes.LoadNow(SeesawScenes.FirstScene);
        return world;
    }

    // Every service of the world, in one place: what the game's parts ask the world for is here, and
    // a part that finds one missing fails instead of making its own.
    private static void InstallServices(World world, SeesawWorldOptions options)
    {
        options.Content?.Install(world);
        // The cloud save service that sign-in and the cloud tree talk to.
        world.SetService(new CloudPlatform(world, options.CloudUrl));
        // The desktop stand-ins for the ad services, analytics and the platform's permissions.
        AdServices.Install(world, options.AdOutcomes);
        AdIds.AddCaptions(AdServices.Settings(world));
        world.SetService<IAnalyticsLogger>(new JsonLinesAnalytics(
            Path.Combine(options.DataFolder, JsonLinesAnalytics.DefaultFileName), () => world.Clock.Now, world.Log));
        world.SetService<IPermissionService>(new DesktopPermissions());
        // The look the window draws with and the stand-ins build with.
        SeesawStyle.Install(world);
        // The game's part of a script's dump: the player's record and the state of the visit.
        world.SetService<IDumpContributor>(new GameStateDump(world));
    }
}
