using System.Collections.Concurrent;
using Coordination;
using Microsoft.Extensions.Logging;

namespace Seesaw.Cloud.Tests.Game;

/// <summary>The record owed to the cloud survives a game that is killed while the service is away, and goes once it is back.</summary>
public class OutboxTests
{
    [Fact]
    public async Task A_save_made_while_the_service_is_away_survives_a_kill_and_is_sent_once_at_the_next_start()
    {
        var serviceDir = Directory.CreateTempSubdirectory("seesaw-outbox-service-").FullName;
        var folder = GameRig.NewDataFolder();
        var requests = new RequestLog();
        try
        {
            // Cloud save on, the service answers: the map's first saves land.
            var first = await CloudTestServer.StartAsync(TestStores.Sqlite, dataDir: serviceDir, logs: requests);
            var rig = new GameRig(folder, first.Http.BaseAddress!.AbsoluteUri);
            rig.Click("CloudSaveToggle");
            rig.StartAndSignIn();
            rig.StepUntil(() => rig.Scene == "Level", "the map opening");
            rig.StepUntil(() => !rig.Manager.dm.HasUnsavedCloudRecord, "the map's saves landing");
            var player = await GameRig.PlayerOf(first, folder);

            // The service goes away; progress is made and saved; the game is killed (no quitting, no waiting).
            await first.DisposeAsync();
            rig.Manager.dm.firstRetryPause = TimeSpan.FromMilliseconds(20);
            rig.Manager.AddCoins(48);
            rig.Manager.levelComplete = 2;
            rig.Manager.side.BookWin(2, 900, 2);
            rig.Manager.Save();
            rig.StepUntil(() => rig.World.Log.Contains("Cloud save: trying again in 0.02 s"), "the save failing");
            rig.Dispose();
            var owed = CloudOutbox.Parse(File.ReadAllBytes(rig.Manager.dm.OutboxPath)).Find("gamemanagerdata/" + player.Uid)!.Owed!;
            Assert.Equal((2048L, 2L), ((long)owed["coins"], (long)owed["levelComplete"]));
            Assert.NotNull(CloudOutbox.Parse(File.ReadAllBytes(rig.Manager.dm.OutboxPath)).Find("siderecords/" + player.Uid)!.Owed);
            Assert.Equal(("2", "2048"), (rig.ReadSaveFile()._levelComplete, rig.ReadSaveFile()._coins));

            // The service is back (same data, another port): the next start sends the owed record without asking.
            await using var second = await CloudTestServer.StartAsync(TestStores.Sqlite, dataDir: serviceDir, logs: requests);
            requests.Clear();
            using (var again = new GameRig(folder, second.Http.BaseAddress!.AbsoluteUri))
            {
                again.StartAndSignIn();
                again.StepUntil(() => again.Scene == "Level", "the map opening after the restart");
                again.StepUntil(() => !again.Manager.dm.HasUnsavedCloudRecord, "the owed record landing");
                Assert.Null(again.World.Find("KeepCloudButton"));
                Assert.Equal((2048, 2), (again.Manager.coins, again.Manager.levelComplete));
                Assert.True(again.World.Log.Contains("Cloud save: this computer's record is newer than the cloud's; it is sent"));
                again.Step(30);
                Assert.True(again.Manager.dm.FlushCloudSave(TimeSpan.FromSeconds(3)));
            }
            var node = (await GameRig.NodeOf(second, await GameRig.PlayerOf(second, folder)))!;
            Assert.Equal((2048, 2), ((int)node["coins"]!, (int)node["levelComplete"]!));
            var (_, side) = await second.Send(HttpMethod.Get, "/v1/db/siderecords/" + player.Uid + ".json", token: (await GameRig.PlayerOf(second, folder)).Token);
            Assert.Equal(2, (int)side!["levels"]!["2"]!["stars"]!);
            Assert.Equal(1, requests.Patches);
            Assert.Null(CloudOutbox.Parse(File.ReadAllBytes(Path.Combine(folder, GameController.SaveFileName + ".outbox")))
                .Find("gamemanagerdata/" + player.Uid)!.Owed);

            // And a third start has nothing left to send.
            requests.Clear();
            using (var third = new GameRig(folder, second.Http.BaseAddress!.AbsoluteUri))
            {
                third.StartAndSignIn();
                third.StepUntil(() => third.Scene == "Level", "the map opening a third time");
                third.Step(30);
                Assert.Equal(2048, third.Manager.coins);
                Assert.False(third.World.Log.Contains("Cloud save: this computer's record is newer than the cloud's; it is sent"));
            }
            Assert.Equal(0, requests.Patches);
        }
        finally
        {
            Directory.Delete(serviceDir, true);
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task A_save_refused_by_a_busy_service_waits_the_time_it_asks_for_and_then_lands()
    {
        var requests = new RequestLog();
        await using var server = await CloudTestServer.StartAsync(TestStores.Sqlite, logs: requests,
            settings: ["--write-limit", "1", "--write-window", "2", "--signin-limit", "0"]);
        var folder = GameRig.NewDataFolder();
        try
        {
            using var rig = new GameRig(folder, server.Http.BaseAddress!.AbsoluteUri);
            rig.Click("CloudSaveToggle");
            rig.StartAndSignIn();
            rig.StepUntil(() => rig.Scene == "Level", "the map opening");
            rig.StepUntil(() => !rig.Manager.dm.HasUnsavedCloudRecord, "the map's saves landing");
            await Task.Delay(2100); // a fresh window of one write
            requests.Clear();

            // Two saves at once: the second is refused with Retry-After, sat out, and sent once more.
            // Without waiting, the game's own quick retries (20 ms, 40 ms, ...) would knock many times.
            rig.Manager.dm.firstRetryPause = TimeSpan.FromMilliseconds(20);
            rig.Manager.AddCoins(1);
            rig.Manager.Save();
            rig.Manager.AddCoins(1);
            rig.Manager.Save();
            rig.StepUntil(() => !rig.Manager.dm.HasUnsavedCloudRecord, "both saves landing", seconds: 30);

            // Each refusal says "Retry-After: 1" or more (whole seconds): the next write comes no sooner.
            // (The service frees its slot on a timer that may run late under load, so one refusal more is no fault.)
            Assert.InRange(requests.Refusals, 1, 3);
            Assert.All(requests.GapsAfterRefusals(), gap => Assert.True(gap >= TimeSpan.FromSeconds(0.95), $"a write {gap.TotalMilliseconds:0} ms after a refusal"));
            var node = (await GameRig.NodeOf(server, await GameRig.PlayerOf(server, folder)))!;
            Assert.Equal(2002, (int)node["coins"]!);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>The service's own request log: how many writes reached it.</summary>
    private sealed class RequestLog : ILoggerProvider, ILogger
    {
        private readonly ConcurrentQueue<(DateTime At, string Text)> _lines = new();

        public int Patches => _lines.Count(l => IsPatch(l.Text));

        public int Refusals => _lines.Count(l => IsRefusal(l.Text));

        /// <summary>For each refused write, how long until the next write started.</summary>
        public IEnumerable<TimeSpan> GapsAfterRefusals()
        {
            var lines = _lines.ToArray();
            for (int i = 0; i < lines.Length; i++)
                if (IsRefusal(lines[i].Text) && lines.Skip(i + 1).FirstOrDefault(l => IsPatch(l.Text)) is { Text: not null } next)
                    yield return next.At - lines[i].At;
        }

        private static bool IsPatch(string line) => line.StartsWith("Request starting") && line.Contains(" PATCH ");

        private static bool IsRefusal(string line) => line.StartsWith("Request finished") && line.Contains(" PATCH ") && line.Contains(" - 429 ");

        public void Clear() => _lines.Clear();

        public ILogger CreateLogger(string categoryName) => this;
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            _lines.Enqueue((DateTime.UtcNow, formatter(state, exception)));
        public void Dispose() { }
    }
}
