using Seesaw.Engine.Core;
using Seesaw.Platform.Cloud;

namespace Coordination;

/// <summary>Sign-in did not reach a signed-in player; the text says why, for the title and the log.</summary>
public delegate void SignInFailed(string reason);

/// <summary>
/// Signs the player in when cloud save is on: the game-services sign-in (the player agrees in a
/// dialog) yields a server auth code, and the cloud authentication turns it into the player's
/// user id, which names their node in the cloud tree. One per run, kept across scene loads.
/// Every completion is handed to the main loop before it touches the game.
/// </summary>
public sealed class UserManager : Component
{
    // The one registered instance lives per world, not in a static field.
    private sealed class Registry { public UserManager? manager; }

    private CloudAuth? auth;

    /// <summary>The signed-in cloud user; null until a sign-in completes.</summary>
    public CloudUser? user;

    private UserLoggedIn? uli;
    private SignInFailed? failed;
    private GameServicesSignIn? gameServices;

    // Each sign-in has a number; a completion of an earlier one (given up, or replaced by a retry) is dropped.
    private int attempt;

    /// <summary>The one registered sign-in component of the world, while it is alive.</summary>
    public static UserManager? Registered(World world) =>
        world.GetService<Registry>()?.manager is { IsDestroyed: false } m ? m : null;

    /// <summary>True while the sign-in dialog waits for the player (no service answer is due then).</summary>
    public bool WaitingForPlayer => gameServices?.OpenDialog is { IsDestroyed: false };

    public override void Start()
    {
        var registry = World.GetOrAdd<Registry>();
        if (registry.manager is { IsDestroyed: false } && registry.manager != this)
        {
            World.Destroy(sceneObject);
            return;
        }
        registry.manager = this;
        World.DontDestroyOnLoad(sceneObject);
        InitializeGameServices();
    }

    public void InitializeGameServices()
    {
        var platform = CloudPlatform.Of(World);
        gameServices = platform.GameServices;
        gameServices.InitializeInstance(new GameServicesConfig(RequestServerAuthCode: true, ForceRefresh: false));
        gameServices.Activate();
        auth = platform.Auth;
    }

    /// <summary>
    /// Signs the player in; <paramref name="loggedIn"/> is called once the cloud user is known, and
    /// <paramref name="signInFailed"/> (when given) if any step fails. Both run on the main loop.
    /// </summary>
    public void TrySignIn(UserLoggedIn loggedIn, SignInFailed? signInFailed = null)
    {
        uli = loggedIn;
        failed = signInFailed;
        World.Log.Log("Trying sign in");
        if (gameServices is null) InitializeGameServices();
        int mine = ++attempt;
        gameServices!.Authenticate(silent: false, success => World.MainLoop.Enqueue(() => GameServicesAnswered(mine, success)));
    }

    /// <summary>Drops whatever sign-in is still under way: its completions will change nothing.</summary>
    public void GiveUp() => attempt++;

    public void TrySignOut() => auth?.SignOut();

    private void GameServicesAnswered(int mine, bool success)
    {
        if (mine != attempt) return;
        if (!success)
        {
            World.Log.LogError("Usermanager: Failed to sign into Vantor Services");
            Fail(gameServices!.LastError ?? "the sign-in was not completed");
            return;
        }
        var code = gameServices!.GetServerAuthCode();
        if (string.IsNullOrEmpty(code))
        {
            World.Log.LogError("Usermanager: Signed into vantor but failed to get the auth code");
            Fail("no auth code came back from the sign-in");
            return;
        }
        World.Log.Log("Usermanager: received a server auth code");
        var credential = GameServicesAuthProvider.GetCredential(code);
        auth!.SignInWithCredentialAsync(credential).ContinueWith(
            task => World.MainLoop.Enqueue(() => CloudSignInDone(mine, task)), TaskScheduler.Default);
    }

    private void CloudSignInDone(int mine, Task<CloudUser> task)
    {
        if (mine != attempt) return;
        if (task.IsCanceled)
        {
            World.Log.LogError("Usermanager: signin was canceled");
            Fail("the sign-in was cancelled");
            return;
        }
        if (task.IsFaulted)
        {
            World.Log.LogError("Usermanager: error in signing in");
            Fail(task.Exception!.InnerException?.Message ?? "the cloud sign-in failed");
            return;
        }
        user = task.Result;
        World.Log.LogFormat("Usermanager: User signed in successfully: {0} ({1})", user.DisplayName, user.UserId);
        uli?.Invoke();
    }

    private void Fail(string reason)
    {
        World.Log.LogError("Sign-in failed: " + reason);
        failed?.Invoke(reason);
    }
}
