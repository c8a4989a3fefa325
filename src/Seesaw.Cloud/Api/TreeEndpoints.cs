using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Net.Http.Headers;
using Seesaw.Cloud.Auth;
using Seesaw.Cloud.Storage;
using Seesaw.Cloud.Tree;
using Seesaw.Cloud.Wire;

namespace Seesaw.Cloud.Api;

/// <summary>
/// The JSON tree: GET reads the value at a path, PUT replaces the node at a path, PATCH replaces
/// each node its body names (relative paths to values), all or nothing within each player node. A
/// token opens only "/gamemanagerdata/{its uid}" and "/siderecords/{its uid}" and what lies below.
/// </summary>
internal static class TreeEndpoints
{
    private const string TreeRoute = "/" + CloudRoutes.Tree + "{**path}";

    public static void Map(WebApplication app)
    {
        var store = app.Services.GetRequiredService<ICloudStore>();
        var signer = app.Services.GetRequiredService<TokenSigner>();
        app.MapGet(TreeRoute, (HttpContext context) => Get(context, store, signer));
        app.MapPut(TreeRoute, (HttpContext context) => Put(context, store, signer)).RequireRateLimiting(RequestLimits.Writes);
        app.MapPatch(TreeRoute, (HttpContext context) => Patch(context, store, signer)).RequireRateLimiting(RequestLimits.Writes);
    }

    private static async Task Get(HttpContext context, ICloudStore store, TokenSigner signer)
    {
        if (BearerToken.Of(context, signer) is not { } claims) { await Refuse401(context); return; }
        var (key, below) = Inside(claims, TreePath.FromUrl(RoutePath(context)));
        var node = await store.ReadNodeAsync(key, context.RequestAborted);
        // When the player's node was last written: the game shows it beside its own record's time.
        if (node?.WrittenAt is { } writtenAt) context.Response.Headers.LastModified = HeaderUtilities.FormatDate(writtenAt);
        // The whole node goes out as it is stored; only a part of it needs parsing.
        var json = below.Length == 0 ? node?.Doc ?? "null" : TreeValues.ToJson(TreeValues.Get(TreeValues.ParseStored(node?.Doc), below));
        await ApiResults.RawJson(context, json);
    }

    private static async Task Put(HttpContext context, ICloudStore store, TokenSigner signer)
    {
        if (BearerToken.Of(context, signer) is not { } claims) { await Refuse401(context); return; }
        var (key, below) = Inside(claims, TreePath.FromUrl(RoutePath(context)));
        var (write, answer) = PlanPut(key, below, await ApiResults.ReadBody(context));
        await store.UpdateNodeAsync(write.NodeKey, write.Change, write.ReadsBefore, context.RequestAborted);
        await ApiResults.RawJson(context, answer);
    }

    private static async Task Patch(HttpContext context, ICloudStore store, TokenSigner signer)
    {
        if (BearerToken.Of(context, signer) is not { } claims) { await Refuse401(context); return; }
        var at = TreePath.FromUrl(RoutePath(context));
        var (writes, answer) = PlanPatch(claims, at, await ApiResults.ReadBody(context));
        foreach (var write in writes) await store.UpdateNodeAsync(write.NodeKey, write.Change, write.ReadsBefore, context.RequestAborted);
        await ApiResults.RawJson(context, answer.Json, answer.UnderKey);
    }

    /// <summary>A write of one player node, made ready to be queued for its batch.</summary>
    private readonly record struct NodeWrite(string NodeKey, Func<string?, string?> Change, bool ReadsBefore);

    // A body is parsed, checked and turned into its writes and its answer before the wait for the
    // batch, apart from it: a request waiting for its commit then holds only what it stores, not the
    // parsed body, so the many that wait together keep little alive for the collector to carry.
    private static (NodeWrite Write, string Answer) PlanPut(string key, string[] below, byte[] body)
    {
        using var parsed = TreeValues.Parse(body);
        if (below.Length == 0)
        {
            var doc = WholeNode(parsed.RootElement);
            return (Replace(key, doc), doc ?? "null");
        }
        var value = TreeValues.Normalize(parsed.RootElement, below.Length);
        return (Prepare(key, [(below, value)]), TreeValues.ToJson(value));
    }

    /// <summary>A PATCH's answer: the update's values as stored, or one value under its key (the game's save, answered without copying its node into a text of its own).</summary>
    private readonly record struct PatchAnswer(string Json, JsonEncodedText? UnderKey = null);

    private static (List<NodeWrite> Writes, PatchAnswer Answer) PlanPatch(TokenClaims claims, string[] at, byte[] body)
    {
        using var parsed = TreeValues.Parse(body);
        var updates = TreeValues.Updates(parsed);
        // An update that names nothing changes nothing, but only where the token may write.
        if (updates.Count == 0) Inside(claims, at);
        if (updates is [var (onlyKey, onlyValue)])
        {
            var (onlyNode, onlyBelow) = Inside(claims, [.. at, .. TreePath.FromUpdateKey(onlyKey)]);
            if (onlyBelow.Length == 0)
            {
                // The game's save: one update naming the player's node, replaced whole.
                var doc = WholeNode(onlyValue);
                return ([Replace(onlyNode, doc)], new(doc ?? "null", JsonEncodedText.Encode(onlyKey)));
            }
        }
        var changes = new List<(string NodeKey, string[] Below, JsonNode? Value)>();
        var echo = new JsonObject();
        foreach (var (key, value) in updates)
        {
            var (nodeKey, below) = Inside(claims, [.. at, .. TreePath.FromUpdateKey(key)]);
            var normalized = TreeValues.Normalize(value, below.Length);
            changes.Add((nodeKey, below, normalized));
            echo[key] = normalized;
        }
        CheckNoOverlap(changes);
        // Each player node is its own row: the save's node first, as it is what matters most.
        var writes = changes.GroupBy(c => c.NodeKey).OrderBy(g => g.Key != claims.Uid)
            .Select(node => Prepare(node.Key, [.. node.Select(c => (c.Below, c.Value))])).ToList();
        return (writes, new(echo.ToJsonString()));
    }

    /// <summary>A whole player node's new text, checked and sized, without a tree made of it.</summary>
    private static string? WholeNode(JsonElement value) => CheckSize(TreeValues.NormalizedJson(value, 0));

    // A write that names the player's node itself: the new node is the value, whatever was there,
    // so it is made here and the writer only stores it.
    private static NodeWrite Replace(string nodeKey, string? doc) => new(nodeKey, _ => doc, ReadsBefore: false);

    private static NodeWrite Prepare(string nodeKey, List<(string[] Below, JsonNode? Value)> changes)
    {
        if (changes is [{ Below.Length: 0, Value: var whole }]) return Replace(nodeKey, CheckSize(whole?.ToJsonString()));
        return new(nodeKey, before =>
        {
            var node = TreeValues.ParseStored(before);
            foreach (var (below, value) in changes) node = TreeValues.Set(node, below, value?.DeepClone());
            return CheckSize(node?.ToJsonString());
        }, ReadsBefore: true);
    }

    private static string? CheckSize(string? doc) => doc is { Length: > CloudOptions.MaxNodeBytes }
        ? throw new TreeInputException($"the player's data would grow past {CloudOptions.MaxNodeBytes / 1024} KiB", StatusCodes.Status413PayloadTooLarge)
        : doc;

    // Two paths where one lies inside the other have no single meaning as one update.
    private static void CheckNoOverlap(List<(string NodeKey, string[] Below, JsonNode? Value)> changes)
    {
        for (int i = 0; i < changes.Count; i++)
            for (int j = 0; j < changes.Count; j++)
            {
                if (changes[i].NodeKey != changes[j].NodeKey) continue;
                var (a, b) = (changes[i].Below, changes[j].Below);
                if (i != j && a.Length <= b.Length && a.AsSpan().SequenceEqual(b.AsSpan(0, a.Length)))
                    throw new TreeInputException("the update names one path inside another");
            }
    }

    /// <summary>Which of the token's own nodes the path is in, and the part below it; any other path is refused with 403.</summary>
    private static (string NodeKey, string[] Below) Inside(TokenClaims claims, string[] path) =>
        TreePath.InPlayerNode(path, claims.Uid)
        ?? throw new TreeInputException($"this token may only reach /{TreePath.PlayersRoot}/{claims.Uid} and /{TreePath.SideRecordsRoot}/{claims.Uid}",
            StatusCodes.Status403Forbidden);

    /// <summary>
    /// Null when the URL has nothing after "/v1/db".
    /// </summary>
    private static string? RoutePath(HttpContext context) => context.Request.RouteValues["path"] as string;

    private static Task Refuse401(HttpContext context) =>
        ApiResults.Error(context, StatusCodes.Status401Unauthorized, "a valid, unexpired id token is needed (Authorization: Bearer ...)");
}
