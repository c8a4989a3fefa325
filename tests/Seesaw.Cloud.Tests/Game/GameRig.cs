using System.Text.Json.Nodes;
using Coordination;
using Scenes;
using Seesaw.Engine.Core;
using Seesaw.Platform.Cloud;

namespace Seesaw.Cloud.Tests.Game;

/// <summary>The game in this process, frame by frame, talking to a cloud service over loopback.</summary>
public sealed class GameRig : IDisposable
{
    public World World { get; }
    public string DataFolder { get; }
    public CloudPlatform Platform { get; }

    public GameRig(string dataFolder, string serviceUrl)
    {
        DataFolder = dataFolder;
        World = SeesawGame.CreateWorld(new SeesawWorldOptions { DataFolder = dataFolder, Seed = 7, Now = TestGame.Now, CloudUrl = serviceUrl });
        Platform = World.GetService<CloudPlatform>()!;
        Step();
    }

    public static string NewDataFolder() => Directory.CreateTempSubdirectory("seesaw-cloud-game-").FullName;

    public string SaveFile => Path.Combine(DataFolder, GameController.SaveFileName);

    public GameManager Manager => GameManager.Of(World)!;

    public string Scene => World.Scenes.ActiveScene!.Name;

    public void Step(int frames = 1) => World.Step(frames);

    public void Click(string name) => World.Click(name);

    /// <summary>Runs frames until the condition holds; answers come from the service in real time.</summary>
    public void StepUntil(Func<bool> done, string what, double seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"{what} did not happen within {seconds} s; log:\n" + string.Join('\n', World.Log.Lines.TakeLast(25)));
            Step();
            Thread.Sleep(1);
        }
    }

    public void StepUntilActive(string name, double seconds = 20) => StepUntil(() => World.Find(name) is not null, name + " showing", seconds);

    /// <summary>Start with cloud save as the save file says, and agree to the sign-in.</summary>
    public void StartAndSignIn()
    {
        Click("StartButton");
        StepUntilActive("SignInButton");
        Click("SignInButton");
    }

    /// <summary>Waits for the question of which record to keep, and answers it ("KeepCloudButton" or "KeepLocalButton").</summary>
    public void Answer(string button)
    {
        StepUntilActive(button);
        Click(button);
    }

    public string Text(string name) => World.Find(name)!.GetComponent<Seesaw.Engine.UI.Label>()!.Text;

    public void Dispose() => Platform.Dispose();

    /// <summary>A save file with these texts changed from a fresh record's.</summary>
    public static void WriteSaveFile(string dataFolder, Action<GameDataStringValues> change)
    {
        var values = new GameDataStringValues(new DateTime(2026, 12, 20, 8, 0, 0));
        change(values);
        File.WriteAllBytes(Path.Combine(dataFolder, GameController.SaveFileName), SaveFileFormat.Write(values));
    }

    public GameDataStringValues ReadSaveFile() => SaveFileFormat.Read(File.ReadAllBytes(SaveFile));

    /// <summary>Signs in at the service with this data folder's player key (made if missing), as the game would.</summary>
    public static async Task<TestPlayer> PlayerOf(CloudTestServer server, string dataFolder) =>
        await server.SignInAsync(PlayerKeyStore.LoadOrCreate(dataFolder));

    public static async Task<JsonObject?> NodeOf(CloudTestServer server, TestPlayer player) =>
        JsonNode.Parse(await server.NodeJsonAsync(player)) as JsonObject;
}
