using Game.Autoplay;
using Scenes;
using Seesaw.Engine.Core;
using Seesaw.Engine.Hosting;
using Seesaw.Platform.Ads;
using Seesaw.Platform.Cloud;

namespace Seesaw;

/// <summary>Ties the game to a world: its scenes, services and the first scene.</summary>
internal static class GameSetup
{
    public static void Configure(World world, string cloudUrl = CloudPlatform.DefaultServiceUrl)
    {
        // The cloud save service that sign-in and the cloud tree talk to (--cloud-url).
        world.SetService(new CloudPlatform(world, cloudUrl));
        // The desktop stand-ins for the ad services, with their default outcomes (ads fill and play to the end).
        AdServices.Install(world);
        SeesawScenes.RegisterAll(world);
        world.Scenes.LoadNow(SeesawScenes.FirstScene);
    }

    /// <summary>How long quitting waits for a cloud save that is still on its way.</summary>
    public static readonly TimeSpan CloudSaveWaitAtExit = TimeSpan.FromSeconds(3);

    /// <summary>How long quitting waits for the save file's last write (a write takes milliseconds; a stuck disk is given up on).</summary>
    public static readonly TimeSpan LocalSaveWaitAtExit = TimeSpan.FromSeconds(10);

    public static void BeforeExit(World world)
    {
        Coordination.GameManager.Of(world)?.dm.FlushLocalSave(LocalSaveWaitAtExit);
        Coordination.GameManager.Of(world)?.dm.FlushCloudSave(CloudSaveWaitAtExit);
        world.GetService<CloudPlatform>()?.Dispose();
    }

    public static IFrameDriver CreateAutoPlayer(World world) => new AutoPlayer();
}
