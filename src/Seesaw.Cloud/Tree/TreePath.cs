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

    /// <summary>
    /// The part of <paramref name="path"/> below the player's own node, or null when the path is
    /// not inside "/gamemanagerdata/<paramref name="uid"/>".
    /// </summary>
    public static string[]? BelowPlayer(string[] path, string uid) =>
        path.Length >= 2 && path[0] == PlayersRoot && path[1] == uid ? path[2..] : null;
}

/// <summary>Input the tree refuses; the message goes back to the caller as the error text.</summary>
public sealed class TreeInputException(string message, int status = StatusCodes.Status400BadRequest) : Exception(message)
{
    public int Status { get; } = status;
}
