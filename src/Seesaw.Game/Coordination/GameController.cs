using Seesaw.Engine.Core;

namespace Coordination;

/// <summary>
/// The title's object tagged "GameController": the data manager, the game manager and the ad
/// settings. The title scene, the tests and the benchmarks all make it here, so it is wired the same
/// everywhere; start-up keeps it across every scene load.
/// </summary>
public static class GameController
{
    public const string Tag = "GameController";
    public const string SaveFileName = "savegame.dat";
    public const string SideRecordFileName = "progress.json";

    /// <summary>Makes the object in the active scene and returns its game manager (its data manager is <c>dm</c>).</summary>
    public static GameManager Create(World world, string saveFileName = SaveFileName)
    {
        var controller = world.CreateObject(Tag);
        controller.Tag = Tag;
        var dm = controller.AddComponent<DataManager>();
        dm.localSaveFilename = saveFileName;
        dm.sideRecordFilename = SideRecordFileName;
        var gm = controller.AddComponent<GameManager>();
        gm.dm = dm;
        world.GetService<Game.PlayContent>()?.ApplyTuning(gm); // content read at start; otherwise when a level first needs it
        controller.AddComponent<AdSettings>();
        return gm;
    }
}
