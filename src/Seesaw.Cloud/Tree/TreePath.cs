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

    public static void CheckKey(string key)
    {
        if (key.Length == 0) throw new TreeInputException("keys must not be empty");
        foreach (var c in key)
        {
            if (c is '.' or '$' or '#' or '[' or ']' or '/' || char.IsControl(c))
                throw new TreeInputException("keys must not hold . $ # [ ] / or control characters");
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
