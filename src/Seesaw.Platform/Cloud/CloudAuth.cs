using Seesaw.Cloud.Wire;

namespace Seesaw.Platform.Cloud;

/// <summary>A player signed in to the cloud: their id names their node in the tree.</summary>
public sealed record CloudUser(string UserId, string DisplayName);

/// <summary>What the cloud sign-in takes: here, a game-services server auth code.</summary>
public sealed class Credential
{
    internal Credential(string authCode) => AuthCode = authCode;
    internal string AuthCode { get; }
}

/// <summary>Makes cloud credentials from game-services server auth codes.</summary>
public static class GameServicesAuthProvider
{
    public static Credential GetCredential(string serverAuthCode) => new(serverAuthCode);
}

/// <summary>
/// The cloud authentication: trades a credential for the player's id and an id token, and renews
/// the token (through a silent game-services sign-in) when it runs out, so a long session keeps saving.
/// </summary>
public sealed class CloudAuth
{
    // Renew a little early, so a request never leaves with a token about to lapse.
    private static readonly TimeSpan RenewMargin = TimeSpan.FromMinutes(1);

    private readonly CloudTraffic _http;
    private readonly Func<Uri> _serviceUrl;
    private readonly GameServicesSignIn _gameServices;
    private readonly SemaphoreSlim _renewing = new(1, 1);
    private volatile Session? _session;

    private sealed record Session(CloudUser User, string IdToken, DateTimeOffset RenewAt);

    internal CloudAuth(CloudTraffic http, Func<Uri> serviceUrl, GameServicesSignIn gameServices)
    {
        _http = http;
        _serviceUrl = serviceUrl;
        _gameServices = gameServices;
    }

    /// <summary>The signed-in player, or null.</summary>
    public CloudUser? CurrentUser => _session?.User;

    /// <summary>Signs in with the credential; the task completes on a worker thread with the user, or fails with a <see cref="CloudException"/>.</summary>
    public Task<CloudUser> SignInWithCredentialAsync(Credential credential, CancellationToken cancellationToken = default) =>
        _http.Run(async () => (await RedeemAsync(credential.AuthCode, cancellationToken).ConfigureAwait(false)).User, cancellationToken);

    public void SignOut() => _session = null;

    /// <summary>An id token for a request; renewed first when it is about to lapse or <paramref name="renew"/> asks.</summary>
    internal async Task<string> IdTokenAsync(bool renew, CancellationToken cancellationToken)
    {
        var session = _session ?? throw new CloudException("no player is signed in to the cloud");
        if (!renew && DateTimeOffset.UtcNow < session.RenewAt) return session.IdToken;
        await _renewing.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            var now = _session ?? throw new CloudException("no player is signed in to the cloud");
            if (!ReferenceEquals(now, session) && DateTimeOffset.UtcNow < now.RenewAt) return now.IdToken;
            var code = await _gameServices.SilentAuthCodeAsync(cancellationToken).ConfigureAwait(false);
            var renewed = await RedeemAsync(code, cancellationToken).ConfigureAwait(false);
            if (renewed.User.UserId != session.User.UserId) throw new CloudException("the renewed sign-in belongs to another player");
            return renewed.IdToken;
        }
        finally
        {
            _renewing.Release();
        }
    }

    private async Task<Session> RedeemAsync(string authCode, CancellationToken cancellationToken)
    {
        var answer = await CloudHttp.PostAsync(_http, new Uri(_serviceUrl(), CloudRoutes.Token), new TokenRequest(authCode),
            CloudWireJson.Default.TokenRequest, CloudWireJson.Default.TokenResponse, cancellationToken).ConfigureAwait(false);
        var lifetime = answer.ExpiresIn > 0 ? TimeSpan.FromSeconds(answer.ExpiresIn) : TimeSpan.FromMinutes(5);
        var user = new CloudUser(answer.Uid, answer.DisplayName);
        var session = new Session(user, answer.IdToken, DateTimeOffset.UtcNow + lifetime - RenewMargin);
        _session = session;
        return session;
    }
}
