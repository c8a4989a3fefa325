/*
 * Drives the game in this process through GameRig and checks what cloud save does to the game's
 * memory, the save file on disk and the nodes at the service. A typical test prepares a data
 * folder, starts the game on it, signs in, and steps frames until an awaited state appears, since
 * answers arrive in real time and are acted on only as frames run. The service is a
 * CloudTestServer, except where a silent socket stands in its place. The player's identity lives
 * in the data folder, so runs and helpers that share a folder act as the same player.
 */
using System.Globalization;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Coordination;
using Seesaw.Engine.Services;
using Seesaw.Engine.UI;

namespace Seesaw.Cloud.Tests.Game;

/// <summary>The game's cloud save against the real service: start-up, saves, loads and their failures.</summary>
public class CloudSaveTests
{
    [Fact]
    public async Task Switched_on_the_game_saves_sixteen_entries_to_the_node_and_keeps_them_on_this_computer_too()
    {
        await using var server = await CloudTestServer.StartAsync(TestStores.Sqlite);
        var folder = GameRig.NewDataFolder();
        // The values differ from a new game's 3 lives and 2000 coins, so later checks can tell
        // which record is in use.
        GameRig.WriteSaveFile(folder, v => { v._lives = "2"; v._coins = "40"; v._cloudToggleOn = "True"; });
        using var rig = new GameRig(folder, server.Http.BaseAddress!.AbsoluteUri);

        rig.StartAndSignIn();
        // No node yet, and this computer holds progress: the player chooses, and chooses a new game.
        rig.StepUntilActive("KeepCloudButton");
        Assert.StartsWith("No cloud save yet", rig.Text("CloudRecordText"));
        Assert.StartsWith("Levels completed: 0\nCoins: 40\nLives: 2", rig.Text("LocalRecordText"));
        rig.Click("KeepCloudButton");
        rig.StepUntil(() => rig.Scene == "Level", "the map opening");
        // Choosing the cloud side with no node there starts a new game, so neither the 2 lives nor
        // the 40 coins may survive in memory.
        Assert.Equal((3, 2000), (rig.Manager.lives, rig.Manager.coins));
        // The record that lost the choice is not discarded: exactly one copy, with a suffix after
        // the save file's name, must hold the old 2 lives and 40 coins.
        var keptAside = Assert.Single(Directory.GetFiles(folder, GameController.SaveFileName + ".this-computer-*"));
        Assert.Equal(("2", "40"), (SaveFileFormat.Read(File.ReadAllBytes(keptAside))._lives, SaveFileFormat.Read(File.ReadAllBytes(keptAside))._coins));
        Assert.True(rig.World.Log.Contains("No data returned"));

        rig.Manager.AddCoins(5);
        rig.Manager.Save();
        // Save returns before the service has answered, so the node may be read only once this
        // flag has cleared.
        rig.StepUntil(() => !rig.Manager.dm.HasUnsavedCloudRecord, "the save landing");
        Assert.True(rig.World.Log.Contains("Datamanager: UpdateChildren Completed"));

        var node = (await GameRig.NodeOf(server, await GameRig.PlayerOf(server, folder)))!;
        // Compares order as well as names: the node must list its keys just as SaveFields.All
        // does, with none added or missing.
        Assert.Equal(SaveFields.All.Select(f => f.Name), node.Select(kv => kv.Key));
        Assert.Equal(2005, (int)node["coins"]!);
        Assert.True((bool)node["soundOn"]!);
        var lastOpened = (string)node["lastOpened"]!;
        // The two dates are stored in different forms: lastOpened is a date alone, so it has no
        // colon and parses to midnight, while unlimitedLivesTimeEnd keeps its time of day.
        Assert.DoesNotContain(":", lastOpened);
        Assert.Equal(TimeSpan.Zero, DateTime.Parse(lastOpened, CultureInfo.CurrentCulture).TimeOfDay);
        Assert.Contains(":", (string)node["unlimitedLivesTimeEnd"]!);
        // The value is not compared; the line fails the test only if the text cannot be parsed in
        // the current culture.
        _ = DateTime.Parse((string)node["unlimitedLivesTimeEnd"]!, CultureInfo.CurrentCulture);

        var file = rig.ReadSaveFile();
        Assert.Equal(("3", "2005", "True"), (file._lives, file._coins, file._cloudToggleOn));
        Directory.Delete(folder, true);
    }

    [Fact]
    public async Task The_side_record_has_its_own_node_beside_the_save_and_comes_back_in_the_next_run()
    {
        await using var server = await CloudTestServer.StartAsync(TestStores.Sqlite);
        var folder = GameRig.NewDataFolder();
        GameRig.WriteSaveFile(folder, v => v._cloudToggleOn = "True");
        // Signing in before the game starts creates the player key in the folder. The game then
        // finds that key and gets the same Uid, which the side node's address needs.
        var player = await GameRig.PlayerOf(server, folder);
        var sideUrl = "/v1/db/siderecords/" + player.Uid + ".json";
        using (var rig = new GameRig(folder, server.Http.BaseAddress!.AbsoluteUri))
        {
            rig.StartAndSignIn();
            rig.Answer("KeepCloudButton"); // a new game in the cloud, rather than this computer's blank record
            rig.StepUntil(() => rig.Scene == "Level", "the map opening");
            // Three stars here and one on the next line make the total of 4 that the next run must
            // show, with 1200 as the best of level 1.
            rig.Manager.side.BookWin(1, 1200, 3);
            rig.Manager.side.BookWin(2, 300, 1);
            rig.Manager.levelComplete = 2;
            rig.Manager.Save();
            // Both nodes are read right after this wait, so the test relies on the flag staying
            // set until the side record has landed too.
            rig.StepUntil(() => !rig.Manager.dm.HasUnsavedCloudRecord, "the save landing");
        }
        var node = (await GameRig.NodeOf(server, player))!;
        // The side record must not leak into the save node, whose keys stay exactly those of
        // SaveFields.All.
        Assert.Equal(SaveFields.All.Select(f => f.Name), node.Select(kv => kv.Key));
        var (status, side) = await server.Send(HttpMethod.Get, sideUrl, token: player.Token);
        Assert.Equal(System.Net.HttpStatusCode.OK, status);
        Assert.Equal(3, (int)side!["levels"]!["1"]!["stars"]!);
        // Kept on this computer too, like the save.
        Assert.Contains("\"stars\":3", File.ReadAllText(Path.Combine(folder, GameController.SideRecordFileName)).Replace(" ", ""));

        // A damaged side node costs the stars only.
        using (var rig = new GameRig(folder, server.Http.BaseAddress!.AbsoluteUri))
        {
            rig.StartAndSignIn();
            // No question is answered in this run: both records agree, so the map must open by
            // itself, and an unexpected question would end in a timeout.
            rig.StepUntil(() => rig.Scene == "Level", "the map opening");
            Assert.Equal((2, 1200, 4), (rig.Manager.levelComplete, rig.Manager.side.BestOf(1), rig.Manager.side.TotalStars));
        }
        // Puts text where a star count belongs, in the side node only; the save node stays
        // readable.
        await server.Send(HttpMethod.Put, sideUrl, "{\"levels\":{\"1\":{\"stars\":\"many\"}}}", player.Token);
        using (var rig = new GameRig(folder, server.Http.BaseAddress!.AbsoluteUri))
        {
            rig.StartAndSignIn();
            rig.StepUntil(() => rig.Scene == "Level", "the map opening");
            // Level 2 still counts as completed because it comes from the save node, while the
            // unusable side record leaves no stars. The log has to quote the bad value.
            Assert.Equal((2, 0), (rig.Manager.levelComplete, rig.Manager.side.TotalStars));
            Assert.Contains(rig.World.Log.Lines, l => l.Text.StartsWith("The cloud side record could not be used") && l.Text.Contains("many"));
        }
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// The rows separate what loading tolerates from what it refuses. Missing tutorial and sound
    /// keys, unknown keys, digits in quotes and oversized numbers still open the map; a word for a
    /// number or missing coins does not.
    /// </summary>
    public static TheoryData<string, string, string?> Nodes() => new()
    {
        // node (lives, coins and so on are filled in), what to change, and the lives the map shows (null: no map)
        { "older node", "-levelSelectorTutorialRun -indicateGameObjectiveTutorialRun -indicateMovingSliderTutorialRun -soundOn", "4" },
        { "extra key", "+favouriteColour=\"green\"", "4" },
        { "lives as digits", "lives=\"7\"", "7" },
        { "lives not a number", "lives=\"seven\"", null },
        { "coins missing", "-coins", null },
        { "lives past 32 bits, saturated", "lives=99999999999", "2147483647" },
    };

    [Theory]
    [MemberData(nameof(Nodes))]
    public async Task A_stored_node_loads_as_its_texts_read_or_start_up_offers_a_way_out(string name, string change, string? lives)
    {
        await using var server = await CloudTestServer.StartAsync(TestStores.Sqlite);
        var folder = GameRig.NewDataFolder();
        // One life on this computer matches none of the lives expected from the nodes (4, 7 and
        // 2147483647), so the count on the map shows which record was loaded.
        GameRig.WriteSaveFile(folder, v => { v._lives = "1"; v._cloudToggleOn = "True"; });
        var player = await GameRig.PlayerOf(server, folder);
        var node = NodeWith(change);
        // The node has to be stored before the game signs in, or start-up would find no record and
        // offer a new game instead.
        await server.Send(HttpMethod.Put, player.NodeUrl, node.ToJsonString(), player.Token);

        using var rig = new GameRig(folder, server.Http.BaseAddress!.AbsoluteUri);
        rig.StartAndSignIn();
        if (lives is not null)
        {
            rig.Answer("KeepCloudButton"); // this computer holds other progress (1 life)
            rig.StepUntil(() => rig.Scene == "Level", name + ": the map opening");
            Assert.Equal(int.Parse(lives), rig.Manager.lives);
            Assert.Equal(42, rig.Manager.coins);
            if (change.Contains("-soundOn"))
            {
                // Keys taken out of the node fall back to 0 for the tutorials and to true for the
                // sound.
                Assert.Equal((0, 0, 0, true), (rig.Manager.levelSelectorTutorialRun, rig.Manager.indicateGameObjectiveTutorialRun,
                    rig.Manager.indicateMovingSliderTutorialRun, rig.Manager.soundOn));
            }
            // Only the row with the unknown key begins with a plus. The log line shows that the
            // key was met while reading, yet loading went on.
            if (change.StartsWith('+')) Assert.True(rig.World.Log.Contains("VALUE: green : KEY: favouriteColour"));
        }
        else
        {
            rig.StepUntilActive("RetryButton");
            Assert.Equal("Title", rig.Scene);
            Assert.Equal(75, rig.Manager.sliderValue);
            Assert.StartsWith("Your cloud save could not be loaded.", rig.World.Find("TitleStatus")!.GetComponent<Label>()!.Text);
            rig.Click("PlayOfflineButton");
            rig.StepUntil(() => rig.Scene == "Level", "playing offline");
            // Playing offline uses this computer's single life and nothing from the node that
            // could not be read.
            Assert.Equal(1, rig.Manager.lives);
        }
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Builds a complete node and then applies the changes, which are separated by spaces: "-name"
    /// removes a key, while "name=json" and "+name=json" set one. A value therefore cannot contain
    /// a space.
    /// </summary>
    private static JsonObject NodeWith(string change)
    {
        var node = new JsonObject();
        foreach (var field in SaveFields.All)
        {
            // Numbers become 42 for coins, 4 for lives and 1 for the rest. Dates are written in
            // the current culture, the one the first test also parses them with.
            node[field.Name] = field.Kind switch
            {
                SaveFieldKind.Bool => JsonValue.Create(true),
                SaveFieldKind.DateAndTime => JsonValue.Create(new DateTime(2026, 12, 20, 10, 0, 5).ToString("G", CultureInfo.CurrentCulture)),
                SaveFieldKind.ShortDate => JsonValue.Create(new DateTime(2026, 12, 20).ToString("d", CultureInfo.CurrentCulture)),
                _ => JsonValue.Create(field.Name == "coins" ? 42 : field.Name == "lives" ? 4 : 1),
            };
        }
        // Has to follow the loop, which would otherwise write its own value over this one.
        node["unlimitedLivesEnabled"] = false;
        foreach (var part in change.Split(' '))
        {
            if (part.StartsWith('-')) node.Remove(part[1..]);
            else
            {
                // The part after the equals sign is parsed as JSON, so lives="7" stores a text and
                // lives=99999999999 a number. For +favouriteColour="green" the key is
                // favouriteColour and the value the text green.
                var (key, value) = (part.TrimStart('+').Split('=')[0], part.Split('=')[1]);
                node[key] = JsonNode.Parse(value);
            }
        }
        return node;
    }

    [Fact]
    public async Task With_the_switch_on_and_no_one_signed_in_the_save_stays_on_this_computer_and_a_read_says_why()
    {
        await using var server = await CloudTestServer.StartAsync(TestStores.Sqlite);
        var folder = GameRig.NewDataFolder();
        using var rig = new GameRig(folder, server.Http.BaseAddress!.AbsoluteUri);
        // The game stays on the title and nobody signs in, so the manager has no user id when it
        // saves and reads.
        var gm = TitleManager(rig);
        gm.dm.SetCloudToggleState(true);

        gm.AddCoins(9);
        gm.Save();
        string? readError = null;
        // No frame is stepped between this call and the checks, so the error callback must run
        // before ReadGameData returns. The other two callbacks fail the test if they are called.
        gm.dm.ReadGameData(_ => Assert.Fail("no record"), m => readError = m, () => Assert.Fail("no new user"));

        Assert.Contains(rig.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text == "DataManager: userId is not set");
        Assert.Equal("DataManager: userId is not set", readError);
        // The new game's 2000 coins plus 9: the local save must succeed even though the cloud part
        // is refused.
        Assert.Equal("2009", rig.ReadSaveFile()._coins);
        // Owed to no one: without a player there is no node to owe it to.
        Assert.False(File.Exists(gm.dm.OutboxPath));
        Assert.False(gm.dm.HasUnsavedCloudRecord);
        Directory.Delete(folder, true);
    }

    [Fact]
    public async Task A_failed_cloud_save_is_marked_on_the_map_and_tried_again_until_it_lands()
    {
        await using var server = await CloudTestServer.StartAsync(TestStores.Sqlite);
        var folder = GameRig.NewDataFolder();
        GameRig.WriteSaveFile(folder, v => v._cloudToggleOn = "True");
        using var rig = new GameRig(folder, server.Http.BaseAddress!.AbsoluteUri);
        rig.StartAndSignIn();
        rig.Answer("KeepCloudButton");
        rig.StepUntil(() => rig.Scene == "Level", "the map opening");
        var dm = rig.Manager.dm;
        // A short first pause lets several failed attempts fit into the wait below.
        dm.firstRetryPause = TimeSpan.FromMilliseconds(50);
        Assert.Null(rig.World.Find("CloudPendingMark"));

        // The service goes away: the save fails, the map says so, and it is tried again and again.
        var liveUrl = dm.databaseUrl;
        // A port with no listener refuses connections, so each attempt fails quickly instead of
        // waiting for an answer.
        dm.databaseUrl = "http://127.0.0.1:" + Loopback.UnusedPort() + "/";
        rig.Manager.AddCoins(7);
        rig.Manager.Save();
        rig.StepUntil(() => rig.World.Log.Count("Cloud save: trying again in 0.1 s") > 0, "a second retry");
        Assert.NotNull(rig.World.Find("CloudPendingMark"));
        Assert.Contains(rig.World.Log.Lines, l => l.Text.StartsWith("DataManager: UpdateChildren Failed "));
        // Quitting now would give up waiting, but not the record: it stays owed in the outbox.
        Assert.False(dm.FlushCloudSave(TimeSpan.FromMilliseconds(300)));
        Assert.Contains(rig.World.Log.Lines, l => l.Text.Contains("it is kept on this computer"));
        var owed = CloudOutbox.Parse(File.ReadAllBytes(dm.OutboxPath)).Nodes.Single(n => n.Path.StartsWith("gamemanagerdata/")).Owed!;
        Assert.Equal(2007L, (long)owed["coins"]);

        // It comes back: the waiting save lands and the mark goes.
        rig.Platform.Database.DatabaseUrl = liveUrl;
        rig.StepUntil(() => !dm.HasUnsavedCloudRecord, "the retried save landing");
        // The mark is brought up to date as frames run, so it gets two of them after the flag
        // clears.
        rig.Step(2);
        Assert.Null(rig.World.Find("CloudPendingMark"));
        var node = (await GameRig.NodeOf(server, await GameRig.PlayerOf(server, folder)))!;
        Assert.Equal(2007, (int)node["coins"]!);
        Directory.Delete(folder, true);
    }

    [Fact]
    public async Task A_service_that_never_answers_ends_start_up_with_retry_and_play_offline()
    {
        // The system completes connections to a listening socket even though nothing here accepts
        // them. Requests therefore hang unanswered instead of being refused, as they would be on
        // an unused port.
        using var silent = new TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        var folder = GameRig.NewDataFolder();
        GameRig.WriteSaveFile(folder, v => { v._lives = "2"; v._cloudToggleOn = "True"; });
        using var rig = new GameRig(folder, "http://127.0.0.1:" + ((System.Net.IPEndPoint)silent.LocalEndpoint).Port + "/");
        // Shorter than the 1.5 s pause below, so a timeout counted from the click on StartButton
        // would already have passed before the sign-in.
        rig.Manager.cloudAnswerTimeout = TimeSpan.FromSeconds(1);

        rig.Click("StartButton");
        rig.StepUntilActive("SignInButton");
        await Task.Delay(1500); // the player takes their time: that is not the service's silence
        // Gives the game a frame in which a wrongly counted timeout would bring up RetryButton.
        rig.Step();
        Assert.Null(rig.World.Find("RetryButton"));
        rig.Click("SignInButton");
        rig.StepUntilActive("RetryButton", 5);
        Assert.Equal("Title", rig.Scene);
        Assert.StartsWith("The cloud save service did not answer.", rig.World.Find("TitleStatus")!.GetComponent<Label>()!.Text);

        rig.Click("PlayOfflineButton");
        rig.StepUntil(() => rig.Scene == "Level", "playing offline");
        Assert.Equal(2, rig.Manager.lives);
        // Going offline also switches cloud save off in the save file, while the 2 lives stored
        // there are kept.
        Assert.Equal("False", rig.ReadSaveFile()._cloudToggleOn);
        Directory.Delete(folder, true);
    }

    private static GameManager TitleManager(GameRig rig) => rig.World.FindObjectOfType<GameManager>()!;
}
