/*
 * Checks what whoever runs the service relies on: restarts, several instances on one database,
 * file permissions, and what the log says and leaves out. The tests start real services through
 * CloudTestServer and look at them from outside, by HTTP, through the files in the data folder and
 * through the entries a ListLogger gathers. Some prepare or damage the database over a SQLite
 * connection of their own. The permission checks need Unix file modes and are left out on Windows.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Seesaw.Cloud.Tests;

public class OperatorTests
{
    [Fact]
    public async Task The_token_key_is_made_once_kept_private_and_survives_a_restart()
    {
        using var folder = new TempFolder("seesaw-cloud-key-");
        var dataDir = folder.Path;
        TestPlayer player;
        // The first service must be fully stopped before the key file is read and the second
        // starts on the same folder, so that this is a restart and not two services side by side.
        await using (var first = await CloudTestServer.StartAsync(TestStores.Sqlite, dataDir: dataDir))
        {
            player = await first.SignInAsync();
            await first.Send(HttpMethod.Put, player.NodeUrl, "{\"lives\":4}", player.Token);
        }
        var keyFile = Path.Combine(dataDir, "token-key");
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        var key = File.ReadAllText(keyFile);

        await using var second = await CloudTestServer.StartAsync(TestStores.Sqlite, dataDir: dataDir);
        Assert.Equal(key, File.ReadAllText(keyFile));
        // The player from the first service is used again without a new sign-in, so both the
        // stored node and the player's standing have to outlast the restart.
        Assert.Equal("{\"lives\":4}", await second.NodeJsonAsync(player));
    }

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task Two_instances_on_one_database_serve_the_same_players(string store)
    {
        // SQLite instances share the data folder; PostgreSQL ones share the database and a configured key.
        using var folder = new TempFolder("seesaw-cloud-pair-");
        var dataDir = folder.Path;
        string? postgres = null;
        Func<Task> drop = () => Task.CompletedTask;
        if (store == TestStores.Postgres) (postgres, drop) = await TestStores.NewPostgresSchemaAsync();
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        try
        {
            // PostgreSQL instances get no common data folder, so they cannot share a key file.
            // Without the same configured key, one would not accept tokens the other had signed.
            await using var a = await CloudTestServer.StartAsync(store, dataDir: store == TestStores.Sqlite ? dataDir : null, postgres: postgres, tokenKey: key);
            await using var b = await CloudTestServer.StartAsync(store, dataDir: store == TestStores.Sqlite ? dataDir : null, postgres: postgres, tokenKey: key);
            var playerKey = CloudTestServer.NewPlayerKey();
            var code = await a.AuthCodeAsync(playerKey);
            // The code is issued by a and spent at b. Instance a must then refuse it, which works
            // only if the use of a code is recorded in the shared database and not in one
            // instance's memory.
            var token = await b.Send(HttpMethod.Post, "/v1/auth/token", new JsonObject { ["authCode"] = code }.ToJsonString());
            Assert.Equal(HttpStatusCode.OK, token.Status);
            // Built by hand from b's answer, so that the write to a below carries a token a did
            // not issue.
            var player = new TestPlayer(playerKey, (string)token.Body!["uid"]!, (string)token.Body!["idToken"]!);
            Assert.Equal(HttpStatusCode.Unauthorized,
                (await a.Send(HttpMethod.Post, "/v1/auth/token", new JsonObject { ["authCode"] = code }.ToJsonString())).Status);

            await a.Send(HttpMethod.Put, player.NodeUrl, "{\"coins\":10}", player.Token);
            Assert.Equal("{\"coins\":10}", await b.NodeJsonAsync(player));
            // The same player key must lead to the same uid on either instance, or a player would
            // lose the record by reaching the other one.
            Assert.Equal(player.Uid, (await b.SignInAsync(playerKey)).Uid);
        }
        finally
        {
            await drop();
        }
    }

    [Fact]
    public async Task No_player_key_auth_code_or_token_reaches_the_log()
    {
        var logs = new ListLogger();
        await using var server = await CloudTestServer.StartAsync(TestStores.Sqlite, logs: logs);
        var key = CloudTestServer.NewPlayerKey();
        var code = await server.AuthCodeAsync(key);
        var answer = (await server.Send(HttpMethod.Post, "/v1/auth/token", new JsonObject { ["authCode"] = code }.ToJsonString())).Body!;
        var token = (string)answer["idToken"]!;
        // A write to the player's own node, one to another's and a second use of the code take the
        // service through accepted and refused paths, since a secret may slip into the log on
        // either.
        await server.Send(HttpMethod.Put, "/v1/db/gamemanagerdata/" + answer["uid"] + ".json", "{\"lives\":1}", token);
        await server.Send(HttpMethod.Put, "/v1/db/gamemanagerdata/someone-else.json", "{\"lives\":1}", token);
        await server.Send(HttpMethod.Post, "/v1/auth/token", new JsonObject { ["authCode"] = code }.ToJsonString());

        var all = string.Join('\n', logs.Lines);
        // Shows that the sign-in was logged at all. On an empty log the checks below would pass
        // without proving anything.
        Assert.Contains("signed in", all);
        // The token's third part is also looked for alone, so that logging just that piece is
        // caught. Lines includes the structured values of each entry, so a secret that the message
        // text leaves out is found too.
        foreach (var secret in new[] { key, code, token, token.Split('.')[2] })
            Assert.DoesNotContain(secret, all);
    }

    private static readonly UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// On a folder, the execute bit is the right to enter it; without it the owner could not open
    /// the files inside.
    /// </summary>
    private static readonly UnixFileMode OwnerFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    [Fact]
    public async Task After_the_first_start_the_data_folder_database_and_key_are_the_owners_alone()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder("seesaw-cloud-modes-");
        // A subfolder that does not exist yet, so the service has to create it and its mode is the
        // service's own doing.
        var dataDir = Path.Combine(folder.Path, "data");
        await using var server = await CloudTestServer.StartAsync(TestStores.Sqlite, dataDir: dataDir);
        var player = await server.SignInAsync();
        await server.Send(HttpMethod.Put, player.NodeUrl, "{\"lives\":4}", player.Token);

        Assert.Equal(OwnerFolder, File.GetUnixFileMode(dataDir));
        // Listed while the service runs: SQLite keeps the -wal and -shm files beside an open
        // database and normally removes them when the last connection closes. They hold player
        // data too, so they need the same mode as the database.
        var files = Directory.GetFiles(dataDir).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["cloud.db", "cloud.db-shm", "cloud.db-wal", "token-key"], files);
        foreach (var file in files) Assert.True(File.GetUnixFileMode(Path.Combine(dataDir, file)) == OwnerFile, file + " is open to others");
        var store = (Seesaw.Cloud.Storage.SqliteCloudStore)server.Services.GetRequiredService<Seesaw.Cloud.Storage.ICloudStore>();
        // In SQLite 2 stands for FULL, which in WAL mode syncs the log at each commit, so a
        // committed write outlasts a power cut.
        Assert.Equal(2, await store.SynchronousSettingAsync());
    }

    [Fact]
    public async Task Files_an_earlier_version_left_open_are_closed_and_an_empty_key_file_is_replaced()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder("seesaw-cloud-old-");
        var open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        // Others may list and enter the folder (mode 755), and the two files below are readable by
        // all (644). The start must bring these back to 700 and 600.
        File.SetUnixFileMode(folder.Path, OwnerFolder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        var db = Path.Combine(folder.Path, "cloud.db");
        // Without pooling, disposing the connection really closes the file, so no handle of the
        // test's is left on it when the service opens it.
        await using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + db + ";Pooling=False"))
        {
            await connection.OpenAsync();
            await using var create = connection.CreateCommand();
            // The service must also accept a nodes table that is already there; the PUT below
            // shows that it can write to it.
            create.CommandText = "CREATE TABLE nodes (uid TEXT PRIMARY KEY, doc TEXT NOT NULL)";
            await create.ExecuteNonQueryAsync();
        }
        File.SetUnixFileMode(db, open);
        var keyFile = Path.Combine(folder.Path, "token-key");
        File.WriteAllText(keyFile, "");
        File.SetUnixFileMode(keyFile, open);

        var logs = new ListLogger();
        await using var server = await CloudTestServer.StartAsync(TestStores.Sqlite, dataDir: folder.Path, logs: logs);
        var player = await server.SignInAsync();
        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Put, player.NodeUrl, "{\"lives\":4}", player.Token)).Status);

        Assert.Equal(OwnerFolder, File.GetUnixFileMode(folder.Path));
        Assert.Equal(OwnerFile, File.GetUnixFileMode(db));
        Assert.Equal(OwnerFile, File.GetUnixFileMode(keyFile));
        // The replaced key is Base64 text for 32 random bytes; an empty file would decode to a
        // length of 0.
        Assert.Equal(32, Convert.FromBase64String(File.ReadAllText(keyFile)).Length);
        Assert.Contains(logs.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("was empty"));
        Assert.Contains(logs.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("open to other users"));
    }

    [Fact]
    public async Task A_failing_database_is_answered_without_a_trace_and_logged_once_a_minute_per_kind()
    {
        // Time moves only when the test sets it, so the minute between reports can be crossed
        // without waiting.
        var clock = new ManualClock();
        var logs = new ListLogger();
        await using var server = await CloudTestServer.StartAsync(TestStores.Sqlite, clock, logs);
        var player = await server.SignInAsync();
        // The table is dropped behind the running service's back. The sign-in comes first because
        // the calls below need a valid token to get as far as the database.
        await using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(server.DataDir, "cloud.db") + ";Pooling=False"))
        {
            await connection.OpenAsync();
            await using var drop = connection.CreateCommand();
            drop.CommandText = "DROP TABLE nodes";
            await drop.ExecuteNonQueryAsync();
        }

        // The caller gets 503, a failure that may pass, and a body with neither an exception's
        // name nor the " at " that begins the lines of a stack trace.
        async Task Fails(HttpMethod method, string? body)
        {
            var (status, answer, _) = await server.Exchange(method, player.NodeUrl, body is null ? null : System.Text.Encoding.UTF8.GetBytes(body), player.Token);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
            var text = answer!.ToJsonString();
            Assert.DoesNotContain(" at ", text);
            Assert.DoesNotContain("Exception", text);
        }
        // Five reads and three writes make eight failures but two entries: the first of each kind
        // is logged and the rest are only counted.
        for (int i = 0; i < 5; i++) await Fails(HttpMethod.Get, null);
        for (int i = 0; i < 3; i++) await Fails(HttpMethod.Put, "{\"lives\":1}");
        ListLogger.Entry[] Faults() => logs.Entries.Where(e => e.Category == "Seesaw.Cloud.Faults").ToArray();
        // One for the reads, one for the writes, each with its stack trace.
        Assert.Equal(2, Faults().Length);
        Assert.All(Faults(), f => Assert.NotNull(f.Exception?.StackTrace));

        // At 59 seconds the read is still held back. Two seconds later, at 61, the minute is over
        // and the next one is logged.
        clock.Now += TimeSpan.FromSeconds(59);
        await Fails(HttpMethod.Get, null);
        Assert.Equal(2, Faults().Length);
        clock.Now += TimeSpan.FromSeconds(2);
        await Fails(HttpMethod.Get, null);
        Assert.Equal(3, Faults().Length);
        // Four of the first five reads were held back, and the one at 59 seconds makes five.
        Assert.Contains("(5 more of this kind", Faults()[^1].Text);
        // The service has to handle the failure itself. An exception that escaped would be logged
        // as an error by ASP.NET Core on every request, past the limit of one a minute.
        Assert.DoesNotContain(logs.Entries, e => e.Category.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal) && e.Level >= LogLevel.Error);
    }
}
