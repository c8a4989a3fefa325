/*
 * Steps a game inside the test process to check two rules of UserManager: a second component's
 * object is destroyed while the first stays registered, and one TrySignIn gives one success
 * callback on the thread that runs the frames.
 */
using Coordination;
using Seesaw.Platform.Cloud;

namespace Seesaw.Cloud.Tests.Game;

public class UserManagerTests
{
    [Fact]
    public async Task One_sign_in_component_is_kept_and_a_sign_in_calls_back_once_on_the_game_thread_with_the_user_set()
    {
        await using var server = await CloudTestServer.StartAsync(TestStores.Sqlite);
        var folder = GameRig.NewDataFolder();
        using var rig = new GameRig(folder, server.Http.BaseAddress!.AbsoluteUri);
        var first = UserManager.Registered(rig.World)!;
        var second = rig.World.CreateObject("SecondUserManager").AddComponent<UserManager>();
        rig.Step(2);
        Assert.True(second.sceneObject.IsDestroyed);
        Assert.Same(first, UserManager.Registered(rig.World));

        int gameThread = Environment.CurrentManagedThreadId;
        var calls = new List<(CloudUser? User, int Thread)>();
        // The user and thread are captured inside the callback, so the test proves the user was
        // set before the call, not some frames later.
        first.TrySignIn(() => calls.Add((first.user, Environment.CurrentManagedThreadId)), _ => Assert.Fail("the sign-in failed"));
        rig.StepUntilActive("SignInButton");
        rig.Click("SignInButton");
        rig.StepUntil(() => calls.Count > 0, "the signed-in callback");
        // Thirty further frames give a repeated callback time to show up before Assert.Single
        // counts them.
        rig.Step(30);

        var (user, thread) = Assert.Single(calls);
        Assert.NotNull(user);
        Assert.Equal(gameThread, thread);
        Assert.Contains($"Usermanager: User signed in successfully: {user.DisplayName} ({user.UserId})", rig.World.Log.Lines.Select(l => l.Text));
        Directory.Delete(folder, true);
    }
}
