namespace Seesaw.Cloud.Storage;

/// <summary>A player as the service knows them.</summary>
public sealed record PlayerIdentity(string Uid, string DisplayName);

/// <summary>A node as stored, and when it was last written (null for one written before the service kept that).</summary>
public sealed record StoredNode(string Doc, DateTimeOffset? WrittenAt);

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
    /// Finds the player with this key, or makes one with <paramref name="newUid"/> unless the service
    /// already holds <paramref name="maxPlayers"/> (0: no limit), keeps their display name, and stores a
    /// one-time auth code for them. Null when a new player would be one too many.
    /// </summary>
    Task<PlayerIdentity?> IssueAuthCodeAsync(string keyHash, string newUid, string displayName, string codeHash,
        DateTimeOffset now, DateTimeOffset expiresAt, int maxPlayers, CancellationToken cancellationToken);

    /// <summary>Uses up the auth code: its player when it was known and not expired, otherwise null.</summary>
    Task<PlayerIdentity?> RedeemAuthCodeAsync(string codeHash, DateTimeOffset now, CancellationToken cancellationToken);

    /// <summary>
    /// A player's node as JSON text, or null when there is none. Nodes are kept by key: the uid
    /// for the player's save node, "siderecords/" + uid for their side record.
    /// </summary>
    Task<StoredNode?> ReadNodeAsync(string uid, CancellationToken cancellationToken);

    /// <summary>
    /// Lets <paramref name="change"/> make the player's new node from the stored one (null: none, both
    /// ways) and stores it. Writes that arrive together are committed together, in the order they came;
    /// the task ends once this one is on the disk, or fails alone when <paramref name="change"/> throws
    /// (nothing of it is stored). <paramref name="readsBefore"/> false says that the new node does not
    /// depend on the old one (it replaces it whole), so the store need not read it.
    /// </summary>
    Task UpdateNodeAsync(string uid, Func<string?, string?> change, bool readsBefore, CancellationToken cancellationToken);
}
