/*
 * Starts the game on a data folder and a cloud node that hold different records, and checks which
 * one is played. The cases supply the two levels, the outbox state and the expected answer. The
 * test writes the cloud record over HTTP and the save file and outbox straight to disk, then
 * starts a GameRig on that folder. All of this has to be in place before the rig starts, because
 * the choice is made between the title and the map. Afterwards the cloud node, the save file and
 * any copy set aside are checked against the level played.
 */
using System.Text.Json.Nodes;
using Coordination;

namespace Seesaw.Cloud.Tests.Game;

/// <summary>At a start with cloud save on, the cloud's record and this computer's: which is played, and when the player is asked.</summary>
public class TwoRecordsTests
{
    /// <summary>
    /// With no outbox nothing links the two records, so the player is asked even when one is
    /// plainly further on. With levels 3 and 1, "owed" plays 3 unasked; with 1 and 3, "synced"
    /// plays the cloud's 3 unasked.
    /// </summary>
    public static TheoryData<string, int, int, string, string?, int, string?> Cases() => new()
    {
        // case, this computer's level, the cloud's, the outbox, the answer given (null: no question), the level played, what is kept aside
        { "cloud ahead", 1, 3, "none", "KeepCloudButton", 3, ".this-computer-" },
        { "local ahead", 3, 1, "none", "KeepLocalButton", 3, ".cloud-" },
        { "outbox ahead", 3, 1, "owed", null, 3, null },
        { "this computer's reached the cloud, which moved on", 1, 3, "synced", null, 3, null },
    };

    /// <summary>
    /// A null answer means that no question may appear, and a null keptAside that no copy may be
    /// left in the folder.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_player_is_asked_only_when_neither_record_is_known_to_follow_the_other(
        string name, int localLevel, int cloudLevel, string outbox, string? answer, int played, string? keptAside)
    {
        await using var server = await CloudTestServer.StartAsync(TestStores.Sqlite);
        var folder = GameRig.NewDataFolder();
        try
        {
            var player = await GameRig.PlayerOf(server, folder);
            var (local, cloud) = (Record(localLevel), Record(cloudLevel));
            await server.Send(HttpMethod.Put, player.NodeUrl, NodeOf(cloud).ToJsonString(), player.Token);
            var localFile = local.toStringValues();
            localFile._cloudToggleOn = "True";
            File.WriteAllBytes(Path.Combine(folder, GameController.SaveFileName), SaveFileFormat.Write(localFile));
            if (outbox != "none")
            {
                var box = new CloudOutbox();
                var node = box.For("gamemanagerdata/" + player.Uid);
                if (outbox == "owed")
                {
                    // The cloud still holds what this computer last knew it to hold, and the local
                    // record is owed on top of it. Local 3 therefore follows cloud 1 and can be
                    // sent without asking.
                    node.CloudHolds(CloudOutbox.Fingerprint(cloud));
                    node.Owed = local.ToDictionary();
                    node.OwedSavedAt = new DateTime(2026, 12, 21, 8, 15, 0);
                }
                else node.CloudHolds(CloudOutbox.Fingerprint(local));
                File.WriteAllBytes(Path.Combine(folder, GameController.SaveFileName + ".outbox"), box.ToBytes());
            }

            using var rig = new GameRig(folder, server.Http.BaseAddress!.AbsoluteUri);
            rig.StartAndSignIn();
            if (answer is not null)
            {
                rig.StepUntilActive(answer);
                // The map must not open while the question stands, or play would begin on a record
                // not yet chosen.
                Assert.Equal("Title", rig.Scene);
                Assert.StartsWith($"Levels completed: {localLevel}\n", rig.Text("LocalRecordText"));
                Assert.StartsWith($"Levels completed: {cloudLevel}\n", rig.Text("CloudRecordText"));
                Assert.Contains("Lives: 2", rig.Text("LocalRecordText"));
                Assert.DoesNotContain("time not known", rig.Text("LocalRecordText"));
                rig.Click(answer);
            }
            rig.StepUntil(() => rig.Scene == "Level", name + ": the map opening");
            Assert.Null(rig.World.Find("KeepCloudButton"));
            Assert.Equal(played, rig.Manager.levelComplete);
            rig.StepUntil(() => !rig.Manager.dm.HasUnsavedCloudRecord, name + ": the cloud catching up");

            // Both sides now hold what is played; the record not kept is beside the save, never gone.
            var nodeAfter = (await GameRig.NodeOf(server, player))!;
            Assert.Equal(played, (int)nodeAfter["levelComplete"]!);
            Assert.Equal(played.ToString(), rig.ReadSaveFile()._levelComplete);
            // The pattern needs a dot and a later hyphen after the save file's name, which leaves
            // out the save file itself. The outbox is filtered out by its ending.
            var aside = Directory.GetFiles(folder, GameController.SaveFileName + ".*-*").Where(f => !f.EndsWith(".outbox")).ToArray();
            if (keptAside is null) Assert.Empty(aside);
            else
            {
                var file = Assert.Single(aside);
                Assert.Contains(keptAside, file);
                // In both cases that ask, the answer keeps the higher level, so the copy must hold
                // the lower one: Math.Min(1, 3) is 1.
                Assert.Equal(Math.Min(localLevel, cloudLevel).ToString(), SaveFileFormat.Read(File.ReadAllBytes(file))._levelComplete);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    // A record on today's date with every tutorial seen, so that opening the map saves nothing of its own.
    private static GameDataEntry Record(int level) => new(
        0, level, 5, 6, 2000 + 100 * level, 2, 3, new DateTime(2026, 12, 20, 10, 0, 5), false, true,
        new DateTime(2026, 12, 21), 1, 1, 1, 1, true);

    private static JsonObject NodeOf(GameDataEntry entry)
    {
        var node = new JsonObject();
        // Numbers and booleans keep their JSON types. Any other value is cast to string, so a new
        // kind of field in the record would throw here until it gets an arm of its own.
        foreach (var (key, value) in entry.ToDictionary())
            node[key] = value switch { int i => JsonValue.Create(i), bool b => JsonValue.Create(b), _ => JsonValue.Create((string)value) };
        return node;
    }
}
