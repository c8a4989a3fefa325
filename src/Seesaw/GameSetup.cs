using Game.Autoplay;
using Seesaw.Engine.Core;
using Seesaw.Engine.Hosting;
using Seesaw.Platform.Cloud;

namespace Seesaw;

/// <summary>What the program does around a world: its built-in player, and the saves that must land before it ends.</summary>
internal static class GameSetup
{
    /// <summary>How long quitting waits for a cloud save that is still on its way.</summary>
    public static readonly TimeSpan CloudSaveWaitAtExit = TimeSpan.FromSeconds(3);

    /// <summary>How long quitting waits for the save file's last write (a write takes milliseconds; a stuck disk is given up on).</summary>
    public static readonly TimeSpan LocalSaveWaitAtExit = TimeSpan.FromSeconds(10);

    public static void BeforeExit(World world)
    {
        Coordination.GameManager.Of(world)?.dm.FlushLocalSave(LocalSaveWaitAtExit);
        Coordination.GameManager.Of(world)?.ReportUnsavedAtExit();
        Coordination.GameManager.Of(world)?.dm.FlushCloudSave(CloudSaveWaitAtExit);
        world.GetService<CloudPlatform>()?.Dispose();
    }

    public static IFrameDriver CreateAutoPlayer(World world) => new AutoPlayer();
}
