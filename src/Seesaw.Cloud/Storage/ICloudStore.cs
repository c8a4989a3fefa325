namespace Seesaw.Cloud.Storage;

/// <summary>A player as the service knows them.</summary>
public sealed record PlayerIdentity(string Uid, string DisplayName);

/// <summary>
/// Everything the service keeps: players (by the hash of their key), one-time auth codes (by hash)
/// and each player's node of the tree as JSON text. Every operation is one transaction, so any
/// number of service instances can share one database.
/// </summary>
public interface ICloudStore : IDisposable
{
    /// <summary>"SQLite (path)" or "PostgreSQL (host/database)", for the log; never a password.</summary>
    string Kind { get; }

    /// <summary>Makes the tables when they are missing.</summary>
    Task InitializeAsync(CancellationToken cancellationToken);

    /// <summary>
    /// Finds the player with this key, or makes one with <paramref name="newUid"/>, keeps their
    /// display name, and stores a one-time auth code for them.
    /// </summary>
    Task<PlayerIdentity> IssueAuthCodeAsync(string keyHash, string newUid, string displayName, string codeHash,
        DateTimeOffset now, DateTimeOffset expiresAt, CancellationToken cancellationToken);

    /// <summary>Uses up the auth code: its player when it was known and not expired, otherwise null.</summary>
    Task<PlayerIdentity?> RedeemAuthCodeAsync(string codeHash, DateTimeOffset now, CancellationToken cancellationToken);

    /// <summary>
    /// A player's node as JSON text, or null when there is none. Nodes are kept by key: the uid
    /// for the player's save node, "siderecords/" + uid for their side record.
    /// </summary>
    Task<string?> ReadNodeAsync(string uid, CancellationToken cancellationToken);

    /// <summary>
    /// Reads the player's node, lets <paramref name="change"/> make the new one (null removes it) and
    /// stores it, all in one transaction; when <paramref name="change"/> throws nothing changes.
    /// </summary>
    Task UpdateNodeAsync(string uid, Func<string?, string?> change, CancellationToken cancellationToken);
}
