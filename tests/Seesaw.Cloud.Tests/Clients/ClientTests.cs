/*
 * Runs the game's cloud client, in a real game world, against a test service on loopback. Each
 * test starts a Rig, which pairs a service with a world and its CloudPlatform; the tests step the
 * world's frames by hand, because the sign-in question appears and closes in them. Signing in has
 * two stages: the dialog yields an auth code, and the code is exchanged for a user. Only then can
 * a test reach that user's node in the tree.
 */
using System.Collections.Concurrent;
using Seesaw.Engine.Core;
using Seesaw.Engine.UI;
using Seesaw.Platform.Cloud;

namespace Seesaw.Cloud.Tests.Clients;

/// <summary>The game's cloud clients against the real service: sign-in dialog, player key, token, tree.</summary>
public class ClientTests
{
    /// <summary>
    /// Owns all it holds, including a server or data folder passed in to StartAsync: disposing the
    /// rig disposes the server and deletes the folder. Two rigs therefore must not share either of
    /// them.
    /// </summary>
    private sealed class Rig : IAsyncDisposable
    {
        public required CloudTestServer Server { get; init; }
        public required World World { get; init; }
        public required CloudPlatform Platform { get; init; }
        public required string DataFolder { get; init; }
        /// <summary>
        /// Set when the rig is constructed, which happens after the last await in StartAsync, so it
        /// is the thread that made the world.
        /// </summary>
        public readonly int GameThread = Environment.CurrentManagedThreadId;

        public static async Task<Rig> StartAsync(ManualClock? clock = null, string? dataFolder = null, CloudTestServer? server = null)
        {
            // The clock goes only to a server started here; it has no effect when a server is
            // passed in.
            server ??= await CloudTestServer.StartAsync(TestStores.Sqlite, clock);
            dataFolder ??= Directory.CreateTempSubdirectory("seesaw-client-").FullName;
            // The game's world (its look for the sign-in question), on an empty stand-in for the title.
            var world = Scenes.SeesawGame.CreateWorld(new Scenes.SeesawWorldOptions { DataFolder = dataFolder, CloudUrl = server.Http.BaseAddress!.AbsoluteUri });
            world.Scenes.Register("Title", _ => { });
            world.Scenes.LoadNow("Title");
            var platform = world.RequireService<CloudPlatform>();
            // The auth code must be requested here, since SignInAsync needs one to exchange for a
            // user.
            platform.GameServices.InitializeInstance(new GameServicesConfig(RequestServerAuthCode: true, ForceRefresh: false));
            platform.GameServices.Activate();
            return new Rig { Server = server, World = world, Platform = platform, DataFolder = dataFolder };
        }

        /// <summary>Runs the interactive sign-in, answering the dialog with <paramref name="press"/>.</summary>
        public async Task<(bool Success, int Thread)> AuthenticateAsync(string press)
        {
            // Continuations run asynchronously so that the rest of the test does not run inside
            // the client's callback, on the client's thread.
            var done = new TaskCompletionSource<(bool, int)>(TaskCreationOptions.RunContinuationsAsynchronously);
            // The thread id is read inside the callback, so it tells where the client reports the
            // result, not where the call was made.
            Platform.GameServices.Authenticate(silent: false, ok => done.TrySetResult((ok, Environment.CurrentManagedThreadId)));
            // One frame brings the question up, and the one after the press takes it away; without
            // them the Find checks around the press would fail.
            World.StepFrame(1 / 60f);
            Assert.NotNull(World.Find("SignInDialog"));
            // Invokes the click handler directly, so no pointer position or layout is involved.
            // The name in press must be that of an object with a Button.
            World.Find(press)!.GetComponent<Button>()!.OnClick.Invoke();
            World.StepFrame(1 / 60f);
            Assert.Null(World.Find("SignInDialog"));
            // The result may arrive after the dialog has closed, as it comes from work outside the
            // frames. The limit turns a lost callback into a TimeoutException.
            return await done.Task.WaitAsync(TimeSpan.FromSeconds(30));
        }

        public async Task<CloudUser> SignInAsync()
        {
            var (ok, _) = await AuthenticateAsync("SignInButton");
            // LastError is the assertion's message, so a failed sign-in shows the client's own
            // reason.
            Assert.True(ok, Platform.GameServices.LastError);
            var code = Platform.GameServices.GetServerAuthCode();
            Assert.False(string.IsNullOrEmpty(code));
            return await Platform.Auth.SignInWithCredentialAsync(GameServicesAuthProvider.GetCredential(code!));
        }

        /// <summary>
        /// The client stops before the service it talks to, and the folder goes last, because files
        /// still open in it could keep it from being deleted on Windows.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            Platform.Dispose();
            await Server.DisposeAsync();
            Directory.Delete(DataFolder, recursive: true);
        }
    }

    [Fact]
    public async Task The_first_sign_in_makes_a_private_player_key_and_later_ones_are_the_same_player()
    {
        await using var rig = await Rig.StartAsync();
        var (ok, thread) = await rig.AuthenticateAsync("SignInButton");
        Assert.True(ok);
        // The result is reported off the game's thread, so a handler must not assume that it may
        // touch the world directly.
        Assert.NotEqual(rig.GameThread, thread);
        var user = await rig.Platform.Auth.SignInWithCredentialAsync(GameServicesAuthProvider.GetCredential(rig.Platform.GameServices.GetServerAuthCode()!));
        Assert.Equal(user, rig.Platform.Auth.CurrentUser);

        var keyFile = PlayerKeyStore.PathIn(rig.DataFolder);
        // The key is stored as Base64 text and must decode to exactly 32 bytes.
        Assert.Equal(32, Convert.FromBase64String(File.ReadAllText(keyFile)).Length);
        // Only the owner may read or write the key. Windows is left out because GetUnixFileMode is
        // not supported there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));

        // Another machine with a copy of the key signs in as the same player.
        var otherFolder = Directory.CreateTempSubdirectory("seesaw-client-").FullName;
        File.Copy(keyFile, PlayerKeyStore.PathIn(otherFolder));
        // The second service runs on the first one's data directory and so knows the same players,
        // while the client's folder is new but for the copied key. The equal user id must
        // therefore come from the key.
        await using var other = await Rig.StartAsync(dataFolder: otherFolder, server: await CloudTestServer.StartAsync(TestStores.Sqlite, dataDir: rig.Server.DataDir));
        Assert.Equal(user.UserId, (await other.SignInAsync()).UserId);
    }

    [Fact]
    public async Task Declining_the_dialog_fails_the_sign_in_and_makes_no_key()
    {
        await using var rig = await Rig.StartAsync();
        var (ok, thread) = await rig.AuthenticateAsync("SignInCancelButton");
        Assert.False(ok);
        // A refusal is reported off the game's thread too, just like a success.
        Assert.NotEqual(rig.GameThread, thread);
        Assert.Null(rig.Platform.GameServices.GetServerAuthCode());
        Assert.False(File.Exists(PlayerKeyStore.PathIn(rig.DataFolder)));
    }

    [Fact]
    public async Task The_tree_client_updates_children_and_reads_values_back_in_their_kinds()
    {
        await using var rig = await Rig.StartAsync();
        var user = await rig.SignInAsync();
        var root = rig.Platform.Database.RootReference;
        var node = root.Child("gamemanagerdata").Child(user.UserId);
        // A node that was never written reads as a snapshot that does not exist; the read itself
        // does not fail.
        Assert.False((await node.GetValueAsync()).Exists);

        // The update goes through the root with the node's path as its key, and the leading slash
        // is accepted.
        await root.UpdateChildrenAsync(new Dictionary<string, object>
        {
            ["/gamemanagerdata/" + user.UserId] = new Dictionary<string, object> { ["lives"] = 3, ["soundOn"] = true, ["lastOpened"] = "12/21/2026" },
        });
        var snapshot = await node.GetValueAsync();
        var map = Assert.IsAssignableFrom<IReadOnlyDictionary<string, object?>>(snapshot.Value);
        Assert.Equal(["lives", "soundOn", "lastOpened"], map.Keys);
        // The int 3 that was sent comes back as a long, so code that reads the tree must not unbox
        // it as int.
        Assert.Equal(3L, map["lives"]);
        Assert.Equal(true, map["soundOn"]);
        // Text that looks like a date must stay text.
        Assert.Equal("12/21/2026", map["lastOpened"]);
        Assert.Equal(3L, (await node.Child("lives").GetValueAsync()).Value);

        // Someone else's node fails the task with the service's reason.
        var refused = await Assert.ThrowsAsync<CloudException>(() => root.Child("gamemanagerdata/someone").GetValueAsync());
        // The task fails with the HTTP status kept on the exception, so a caller can tell a
        // refusal from a service that cannot be reached.
        Assert.Equal(403, refused.Status);
        Assert.Contains("may only reach", refused.Message);
    }

    [Fact]
    public async Task An_expired_token_is_renewed_without_asking_the_player()
    {
        var clock = new ManualClock();
        await using var rig = await Rig.StartAsync(clock);
        var user = await rig.SignInAsync();
        // Only the service's clock moves, so the token is out of date for the service while the
        // machine's own time has hardly changed. The update below succeeds only if the client gets
        // a new token by itself.
        clock.Now += TimeSpan.FromHours(2);
        var node = rig.Platform.Database.RootReference.Child("gamemanagerdata/" + user.UserId);
        await node.UpdateChildrenAsync(new Dictionary<string, object> { ["coins"] = 7 });
        Assert.Equal(7L, (await node.Child("coins").GetValueAsync()).Value);
        Assert.Null(rig.World.Find("SignInDialog"));
    }

    [Fact]
    public async Task Without_a_service_tasks_fail_with_a_reason_and_cancelled_ones_say_so()
    {
        await using var rig = await Rig.StartAsync();
        var user = await rig.SignInAsync();
        var deadUrl = "http://127.0.0.1:" + Loopback.UnusedPort() + "/";
        // Changed after the sign-in, which needs the live service, and before the reference is
        // taken. Nothing listens on an unused loopback port, so the connection fails.
        rig.Platform.Database.DatabaseUrl = deadUrl;
        var node = rig.Platform.Database.RootReference.Child("gamemanagerdata/" + user.UserId);
        var failed = await Assert.ThrowsAsync<CloudException>(() => node.GetValueAsync());
        Assert.Contains("cannot be reached", failed.Message);

        using var cancel = new CancellationTokenSource();
        // Cancelled before the call, so the outcome does not depend on how fast the dead address
        // fails.
        cancel.Cancel();
        // The task is kept so that its state can be checked as well: it must end cancelled, not
        // faulted with a CloudException.
        var task = node.UpdateChildrenAsync(new Dictionary<string, object> { ["a"] = 1 }, cancel.Token);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => task);
        Assert.True(task.IsCanceled);
        // An address that is not http or https is refused at the assignment itself, not later by a
        // task.
        Assert.Throws<ArgumentException>(() => rig.Platform.Database.DatabaseUrl = "file:///etc/passwd");
    }
}
