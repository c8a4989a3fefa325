using Seesaw.Cloud.Wire;
using Seesaw.Engine.Core;

namespace Seesaw.Platform.Cloud;

/// <summary>How the game asks the game-services sign-in to behave.</summary>
public sealed record GameServicesConfig(bool RequestServerAuthCode, bool ForceRefresh);

/// <summary>
/// The game-services sign-in on the desktop. An interactive sign-in asks the player in a dialog
/// ("SignInDialog": "SignInButton" or "SignInCancelButton"); once they agree, the player key (made
/// at the first sign-in) is exchanged at the cloud service for a one-time server auth code.
/// Completions arrive on a worker thread.
/// </summary>
public sealed class GameServicesSignIn
{
    private readonly World _world;
    private readonly CloudTraffic _http;
    private readonly Func<Uri> _serviceUrl;
    private volatile string? _serverAuthCode;

    internal GameServicesSignIn(World world, CloudTraffic http, Func<Uri> serviceUrl)
    {
        _world = world;
        _http = http;
        _serviceUrl = serviceUrl;
    }

    public GameServicesConfig? Configuration { get; private set; }
    public bool IsActivated { get; private set; }

    /// <summary>The name the service shows for this player.</summary>
    public string DisplayName { get; set; } = string.IsNullOrWhiteSpace(Environment.UserName) ? "Player" : Environment.UserName;

    /// <summary>Why the last sign-in failed, for the log; never holds the key or a code.</summary>
    public string? LastError { get; private set; }

    /// <summary>The sign-in dialog while it is open.</summary>
    public SignInDialog? OpenDialog { get; private set; }

    public void InitializeInstance(GameServicesConfig configuration) => Configuration = configuration;

    public void Activate() => IsActivated = Configuration is not null;

    /// <summary>
    /// Signs the player in; <paramref name="completion"/> gets the success flag on a worker thread.
    /// The interactive form (call it on the game thread) opens the dialog first; the silent one
    /// works only for a player who already has a key.
    /// </summary>
    public void Authenticate(bool silent, Action<bool> completion)
    {
        _serverAuthCode = null;
        if (!IsActivated)
        {
            Finish(completion, false, "the game-services sign-in was not initialized and activated");
            return;
        }
        if (silent)
        {
            _ = RequestCodeAsync(completion, requireExistingKey: true);
            return;
        }
        if (OpenDialog is { IsDestroyed: false })
        {
            Finish(completion, false, "a sign-in is already waiting for the player");
            return;
        }
        OpenDialog = SignInDialog.Show(_world, _serviceUrl().Authority, agreed =>
        {
            OpenDialog = null;
            if (agreed) _ = RequestCodeAsync(completion, requireExistingKey: false);
            else Finish(completion, false, "the player declined the sign-in");
        });
    }

    /// <summary>The one-time server auth code of the last successful sign-in, or null.</summary>
    public string? GetServerAuthCode() => _serverAuthCode;

    /// <summary>A fresh auth code without asking the player (used to renew an expired token).</summary>
    internal Task<string> SilentAuthCodeAsync(CancellationToken cancellationToken) =>
        _http.Run(() => FetchCodeAsync(requireExistingKey: true, cancellationToken), cancellationToken);

    private Task RequestCodeAsync(Action<bool> completion, bool requireExistingKey) => _http.Run(async () =>
    {
        try
        {
            _serverAuthCode = await FetchCodeAsync(requireExistingKey, CancellationToken.None).ConfigureAwait(false);
            LastError = null;
            completion(true);
            return true;
        }
        catch (Exception e)
        {
            // Whatever went wrong, the caller hears of it: a sign-in must never just stop.
            LastError = e is CloudException or IOException or UnauthorizedAccessException ? e.Message : e.GetType().Name + ": " + e.Message;
            completion(false);
            return false;
        }
    });

    private async Task<string> FetchCodeAsync(bool requireExistingKey, CancellationToken cancellationToken)
    {
        if (requireExistingKey && !File.Exists(PlayerKeyStore.PathIn(_world.DataFolder)))
            throw new CloudException("this player has not signed in on this machine yet");
        var key = PlayerKeyStore.LoadOrCreate(_world.DataFolder);
        var answer = await CloudHttp.PostAsync(_http, new Uri(_serviceUrl(), CloudRoutes.SignIn), new SignInRequest(key, DisplayName),
            CloudWireJson.Default.SignInRequest, CloudWireJson.Default.SignInResponse, cancellationToken).ConfigureAwait(false);
        return answer.AuthCode;
    }

    private void Finish(Action<bool> completion, bool success, string? error)
    {
        LastError = error;
        Task.Run(() => completion(success));
    }
}
