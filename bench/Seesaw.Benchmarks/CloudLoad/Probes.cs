using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;

namespace Seesaw.Benchmarks;

/// <summary>
/// Hostile and malformed requests against a fresh service process, as an attacker would send them:
/// every answer's status against the one expected, whether any was a 500, whether the service wrote a
/// stack trace, and whether both players' nodes read back as they were.
/// </summary>
internal static class Probes
{
    private sealed record Probe(string Name, string Method, string Url, byte[]? Body, string? Token, int Expected);

    public static IEnumerable<string> Run(string store, string? postgres, Func<string?, (string Connection, Action Drop)> newSchema)
    {
        var key = RandomNumberGenerator.GetBytes(32);
        var dataDir = Directory.CreateTempSubdirectory("seesaw-cloud-probe-").FullName;
        var schema = postgres is null ? ((string Connection, Action Drop)?)null : newSchema(postgres);
        var output = new List<string>();
        try
        {
            using var service = LoadService.StartAsync(dataDir, schema?.Connection, Convert.ToBase64String(key), null,
                ["--signin-limit", "0", "--write-limit", "0"], output).GetAwaiter().GetResult();
            using var http = LoadPlayers.Client(service.Address);
            var players = LoadPlayers.SignInAsync(2, http, [http]).GetAwaiter().GetResult();
            var (ann, bob) = (players[0], players[1]);
            var save = "{\"lives\":3,\"coins\":2000}";
            foreach (var p in players) Send(http, "PUT", $"/v1/db/gamemanagerdata/{p.Uid}.json", Encoding.UTF8.GetBytes(save), p.Token);

            var results = new List<(Probe Probe, int Status, bool Json)>();
            foreach (var probe in Table(ann, bob, key))
            {
                var (status, json) = Send(http, probe.Method, probe.Url, probe.Body, probe.Token);
                results.Add((probe, status, json));
            }
            var annAfter = Read(http, ann);
            var bobAfter = Read(http, bob);
            Thread.Sleep(500);
            service.Dispose();

            var traces = output.Count(l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
            var lines = new List<string>
            {
                $"Probes on {store}: {results.Count} requests; {results.Count(r => r.Status == r.Probe.Expected)} answered as expected, " +
                $"{results.Count(r => r.Status >= 500)} with a 5xx, {results.Count(r => !r.Json)} without a JSON body; " +
                $"stack-trace lines in the service's output: {traces}; " +
                $"the players' nodes afterwards: {(annAfter == save && bobAfter == save ? "as they were" : $"CHANGED ({annAfter} / {bobAfter})")}.",
                "",
                "| probe | expected | got |",
                "| --- | ---: | ---: |",
            };
            lines.AddRange(results.Select(r => $"| {r.Probe.Name} | {r.Probe.Expected} | {r.Status}{(r.Status == r.Probe.Expected ? "" : " (!)")}{(r.Json ? "" : " no JSON")} |"));
            lines.Add("");
            return lines;
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
            schema?.Drop();
        }
    }

    private static IEnumerable<Probe> Table(LoadPlayers.Player ann, LoadPlayers.Player bob, byte[] key)
    {
        var node = $"/v1/db/gamemanagerdata/{ann.Uid}.json";
        var bobNode = $"/v1/db/gamemanagerdata/{bob.Uid}.json";
        string Keys(int n) => string.Join('/', Enumerable.Repeat("k", n));
        string Nested(int n) => string.Concat(Enumerable.Repeat("{\"k\":", n)) + "1" + new string('}', n);
        byte[] B(string s) => Encoding.UTF8.GetBytes(s);
        string Signed(string payload)
        {
            var body = "v1." + System.Buffers.Text.Base64Url.EncodeToString(Encoding.UTF8.GetBytes(payload));
            return body + "." + System.Buffers.Text.Base64Url.EncodeToString(HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(body)));
        }
        var t = ann.Token;
        const string validKey = "0123456789abcdef0123456789abcdef";

        // Tokens.
        yield return new("GET without a token", "GET", node, null, null, 401);
        yield return new("GET with a malformed token", "GET", node, null, "not-a-token", 401);
        yield return new("GET with a tampered signature", "GET", node, null, t[..^2] + (t[^2] == 'A' ? "BB" : "AA"), 401);
        yield return new("GET with a token of another key", "GET", node, null, "v1.eyJ1aWQiOiJ4IiwiZXhwIjo5OTk5OTk5OTk5fQ.AAAA", 401);
        yield return new("GET with a 2 KiB token", "GET", node, null, "v1." + new string('a', 2048), 401);
        foreach (var exp in new[] { "253402300800", "9223372036854775807", "-9223372036854775808", "1e30", "\"soon\"" })
            yield return new($"signed token, expiry {exp}", "GET", node, null, Signed($"{{\"uid\":\"{ann.Uid}\",\"exp\":{exp}}}"), 401);
        yield return new("signed token without a uid", "GET", node, null, Signed("{\"exp\":9999999999}"), 401);

        // Other players' nodes and the root.
        yield return new("GET another player's node", "GET", bobNode, null, t, 403);
        yield return new("PUT another player's node", "PUT", bobNode, B("{\"lives\":0}"), t, 403);
        yield return new("PATCH another player's node", "PATCH", bobNode, B("{\"lives\":0}"), t, 403);
        yield return new("PATCH {} at another player's node", "PATCH", bobNode, B("{}"), t, 403);
        yield return new("PATCH {} at the root", "PATCH", "/v1/db/.json", B("{}"), t, 403);
        yield return new("PATCH the root naming another player", "PATCH", "/v1/db/.json", B($"{{\"/gamemanagerdata/{bob.Uid}/lives\":0}}"), t, 403);
        yield return new("PATCH own and another's together", "PATCH", "/v1/db/.json", B($"{{\"/gamemanagerdata/{ann.Uid}/lives\":0,\"/gamemanagerdata/{bob.Uid}/lives\":0}}"), t, 403);
        yield return new("GET the root", "GET", "/v1/db/.json", null, t, 403);
        yield return new("GET all players", "GET", "/v1/db/gamemanagerdata.json", null, t, 403);
        yield return new("PUT all players", "PUT", "/v1/db/gamemanagerdata.json", B("{}"), t, 403);

        // Depth.
        yield return new("PUT 32 nested maps", "PUT", $"/v1/db/gamemanagerdata/{ann.Uid}/probe.json", B(Nested(31)), t, 200);
        yield return new("PUT 33 keys deep", "PUT", $"/v1/db/gamemanagerdata/{ann.Uid}/probe.json", B(Nested(32)), t, 400);
        yield return new("PATCH URL 32 + key 34 keys, scalar", "PATCH", $"/v1/db/gamemanagerdata/{ann.Uid}/{Keys(32)}.json", B($"{{\"{Keys(34)}\":1}}"), t, 400);
        yield return new("PATCH URL 16 + key 17 keys", "PATCH", $"/v1/db/gamemanagerdata/{ann.Uid}/{Keys(16)}.json", B($"{{\"{Keys(17)}\":1}}"), t, 400);
        yield return new("PATCH root, key 33 keys below the node", "PATCH", "/v1/db/.json", B($"{{\"/gamemanagerdata/{ann.Uid}/{Keys(33)}\":1}}"), t, 400);
        yield return new("PUT 200 nested maps", "PUT", node, B(Nested(200)), t, 400);
        yield return new("PUT 5000 nested maps", "PUT", node, B(Nested(5000)), t, 400);
        yield return new("PUT 35 keys in the URL", "PUT", $"/v1/db/gamemanagerdata/{ann.Uid}/{Keys(33)}.json", B("1"), t, 400);
        yield return new("PUT null at the probe", "PUT", $"/v1/db/gamemanagerdata/{ann.Uid}/probe.json", B("null"), t, 200);

        // Malformed bodies.
        foreach (var (name, body) in new (string, string)[]
        {
            ("truncated JSON", "{\"lives\":"), ("trailing comma", "{\"lives\":3,}"), ("two values", "{\"a\":1} {\"b\":2}"),
            ("single quotes", "{'a':1}"), ("NaN", "{\"a\":NaN}"), ("an array", "[1,2]"), ("an array inside", "{\"box\":[1]}"),
            ("a fraction", "{\"coins\":1.5}"), ("1e400", "{\"a\":1e400}"), ("a number past 64 bits", "{\"coins\":99999999999999999999}"),
            ("an empty key", "{\"\":1}"), ("a key with .", "{\"a.b\":1}"), ("a key with $", "{\"a$b\":1}"), ("a key with /", "{\"a/b\":1}"),
            ("a key with a control character", "{\"a\\u0001b\":1}"), ("duplicate keys", "{\"lives\":1,\"lives\":2}"),
            ("nested duplicate keys", "{\"box\":{\"a\":1,\"a\":2}}"), ("a lone high surrogate key", "{\"\\ud800\":1}"),
            ("a lone low surrogate value", "{\"a\":\"x\\udc00\"}"), ("an empty body", ""),
        })
        {
            yield return new("PUT " + name, "PUT", node, B(body), t, 400);
            yield return new("PATCH " + name, "PATCH", node, B(body), t, name is "a key with /" ? 200 : 400);
        }
        foreach (var (name, bytes) in new (string, byte[])[] { ("0xFF", [0xFF]), ("a cut sequence", [0xC3]), ("an overlong /", [0xC0, 0xAF]), ("an encoded surrogate", [0xED, 0xA0, 0x80]) })
        {
            byte[] body = [.. B("{\"a\":\"x"), .. bytes, .. B("\"}")];
            yield return new("PUT UTF-8 " + name, "PUT", node, body, t, 400);
            yield return new("PATCH UTF-8 " + name, "PATCH", node, body, t, 400);
            yield return new("sign-in UTF-8 " + name, "POST", "/v1/players/signin", [.. B("{\"playerKey\":\"" + validKey), .. bytes, .. B("\"}")], null, 400);
        }
        yield return new("PATCH null at a (undoes a/b)", "PATCH", node, B("{\"a\":null}"), t, 200);
        yield return new("PATCH duplicate update paths", "PATCH", node, B("{\"a\":1,\"a/b\":2}"), t, 400);
        yield return new("PATCH a path with //", "PATCH", node, B("{\"a//b\":2}"), t, 400);
        yield return new("PATCH null", "PATCH", node, B("null"), t, 400);
        yield return new("PUT 65 KiB", "PUT", node, B("{\"big\":\"" + new string('x', 65 * 1024) + "\"}"), t, 413);
        yield return new("PATCH 65 KiB", "PATCH", node, B("{\"big\":\"" + new string('x', 65 * 1024) + "\"}"), t, 413);

        // Paths.
        yield return new("PUT without .json", "PUT", $"/v1/db/gamemanagerdata/{ann.Uid}", B("1"), t, 400);
        yield return new("PUT a path with $", "PUT", $"/v1/db/gamemanagerdata/{ann.Uid}/a$b.json", B("1"), t, 400);
        yield return new("PUT a path with [", "PUT", $"/v1/db/gamemanagerdata/{ann.Uid}/a%5Bb.json", B("1"), t, 400);
        yield return new("PUT a path with %00", "PUT", $"/v1/db/gamemanagerdata/{ann.Uid}/a%00.json", B("1"), t, 400);
        yield return new("PUT a path with an encoded /", "PUT", $"/v1/db/gamemanagerdata%2F{bob.Uid}.json", B("1"), t, 403);
        yield return new("GET a path with ..", "GET", $"/v1/db/gamemanagerdata/{ann.Uid}/../{bob.Uid}.json", null, t, 403);
        yield return new("GET an unknown endpoint", "GET", "/v1/nothing", null, null, 404);

        // Sign-in and tokens.
        foreach (var (name, body) in new (string, string)[]
        {
            ("no body", ""), ("truncated", "{\"playerKey\":"), ("an array", "[]"), ("no key", "{\"displayName\":\"Ann\"}"),
            ("a short key", "{\"playerKey\":\"short\"}"), ("a number for a key", "{\"playerKey\":12345}"),
            ("a control character in the name", $"{{\"playerKey\":\"{validKey}\",\"displayName\":\"a\\u0007b\"}}"),
            ("a 65-character name", $"{{\"playerKey\":\"{validKey}\",\"displayName\":\"{new string('n', 65)}\"}}"),
            ("duplicate keys", $"{{\"playerKey\":\"{validKey}\",\"playerKey\":\"{validKey}x\"}}"),
            ("a lone surrogate in the key", $"{{\"playerKey\":\"{validKey}\\ud800\"}}"),
            ("a lone surrogate as a field name", $"{{\"playerKey\":\"{validKey}\",\"\\udc00\":1}}"),
            ("trailing text", $"{{\"playerKey\":\"{validKey}\"}} x"),
        })
            yield return new("sign-in with " + name, "POST", "/v1/players/signin", B(body), null, 400);
        foreach (var (name, body, expected) in new (string, string, int)[]
        {
            ("no code", "{}", 400), ("a boolean code", "{\"authCode\":true}", 400), ("duplicate codes", "{\"authCode\":\"a\",\"authCode\":\"b\"}", 400),
            ("a lone surrogate", "{\"authCode\":\"\\ud800\"}", 400), ("an unknown code", "{\"authCode\":\"nothing\"}", 401),
        })
            yield return new("token with " + name, "POST", "/v1/auth/token", B(body), null, expected);
    }

    private static (int Status, bool Json) Send(HttpClient http, string method, string url, byte[]? body, string? token)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), url);
        if (body is not null)
        {
            request.Content = new ByteArrayContent(body);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        }
        if (token is not null) request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        using var response = http.Send(request);
        var text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        bool json;
        try
        {
            using var _ = System.Text.Json.JsonDocument.Parse(text);
            json = true;
        }
        catch (System.Text.Json.JsonException) { json = false; }
        return ((int)response.StatusCode, json);
    }

    private static string Read(HttpClient http, LoadPlayers.Player player)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, $"/v1/db/gamemanagerdata/{player.Uid}.json");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
        using var response = http.Send(request);
        return response.StatusCode == HttpStatusCode.OK ? response.Content.ReadAsStringAsync().GetAwaiter().GetResult() : $"status {(int)response.StatusCode}";
    }
}
