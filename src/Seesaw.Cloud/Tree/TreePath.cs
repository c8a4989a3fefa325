namespace Seesaw.Cloud.Tree;

/// <summary>Paths in the tree: keys joined by "/", each key non-empty and free of . $ # [ ] / and control characters.</summary>
internal static class TreePath
{
    public const string PlayersRoot = "gamemanagerdata";

    /// <summary>The path of a request URL ("gamemanagerdata/abc.json"); "" or ".json" is the root.</summary>
    public static string[] FromUrl(string? routePath)
    {
        var path = routePath ?? "";
        if (!path.EndsWith(".json", StringComparison.Ordinal))
            throw new TreeInputException("the path must end in .json");
        path = path[..^".json".Length];
        if (path.EndsWith('/')) path = path[..^1];
        return Split(path, allowRoot: true);
    }

    /// <summary>A relative path of a multi-path update ("/gamemanagerdata/abc", "a/b").</summary>
    public static string[] FromUpdateKey(string key)
    {
        var path = key.Trim('/');
        if (path.Length == 0) throw new TreeInputException("an update path must name a child");
        return Split(path, allowRoot: false);
    }

    private static string[] Split(string path, bool allowRoot)
    {
        if (path.Length == 0)
            return allowRoot ? [] : throw new TreeInputException("an update path must name a child");
        var keys = path.Split('/');
        foreach (var key in keys) CheckKey(key);
        if (keys.Length > CloudOptions.MaxDepth + 2) throw new TreeInputException($"the path is deeper than {CloudOptions.MaxDepth}");
        return keys;
    }

    private const string EmptyKey = "keys must not be empty";
    private const string BadKey = "keys must not hold . $ # [ ] / or control characters";

    public static void CheckKey(string key)
    {
        if (key.Length == 0) throw new TreeInputException(EmptyKey);
        foreach (var c in key)
        {
            if (c is '.' or '$' or '#' or '[' or ']' or '/' || char.IsControl(c))
                throw new TreeInputException(BadKey);
        }
    }

    /// <summary>
    /// The same check on a key's valid UTF-8, without escapes: the characters it refuses are ASCII,
    /// or the controls U+0080 to U+009F (C2 80 to C2 9F).
    /// </summary>
    public static void CheckKey(ReadOnlySpan<byte> key)
    {
        if (key.IsEmpty) throw new TreeInputException(EmptyKey);
        for (int i = 0; i < key.Length; i++)
        {
            if (key[i] is (byte)'.' or (byte)'$' or (byte)'#' or (byte)'[' or (byte)']' or (byte)'/' or < 0x20 or 0x7F
                || (key[i] == 0xC2 && i + 1 < key.Length && key[i + 1] is >= 0x80 and <= 0x9F))
                throw new TreeInputException(BadKey);
        }
    }

    /// <summary>The root of each player's side record, a second node beside their save's.</summary>
    public const string SideRecordsRoot = "siderecords";

    /// <summary>
    /// The player's node that <paramref name="path"/> lies in, as its key in the store (the uid for
    /// "/gamemanagerdata/uid", "siderecords/uid" for "/siderecords/uid"), and the part of the path
    /// below it; null when the path is inside neither of the player's own nodes.
    /// </summary>
    public static (string NodeKey, string[] Below)? InPlayerNode(string[] path, string uid)
    {
        if (path.Length < 2 || path[1] != uid) return null;
        // A uid is a path key, so it never holds "/": the two kinds of key cannot meet.
        return path[0] switch
        {
            PlayersRoot => (uid, path[2..]),
            SideRecordsRoot => (SideRecordsRoot + "/" + uid, path[2..]),
            _ => null,
        };
    }
}

/// <summary>Input the tree refuses; the message goes back to the caller as the error text.</summary>
public sealed class TreeInputException(string message, int status = StatusCodes.Status400BadRequest) : Exception(message)
{
    public int Status { get; } = status;
}
