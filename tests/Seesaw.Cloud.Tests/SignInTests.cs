/*
 * Tests how a player signs in and what the resulting credentials are worth. A player key gives a
 * uid, an auth code is traded once for a token, and the token opens that player's node. Each test
 * starts its own CloudTestServer and sends it requests; those about lifetimes pass in a
 * ManualClock and move it forward, so they need not wait for real time. Some tokens are assembled
 * by hand to control exactly what is wrong with them.
 */
using System.Net;
using System.Text.Json.Nodes;
using Seesaw.Cloud.Auth;

namespace Seesaw.Cloud.Tests;

public class SignInTests
{
    /// <summary>
    /// Runs once for each store in TestStores.All, so each configured database has to settle the
    /// race over the code below.
    /// </summary>
    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task A_key_is_one_player_and_each_auth_code_works_once(string store)
    {
        await using var server = await CloudTestServer.StartAsync(store);
        var key = CloudTestServer.NewPlayerKey();
        var first = await server.SignInAsync(key);
        var again = await server.SignInAsync(key);
        var other = await server.SignInAsync();
        Assert.Equal(first.Uid, again.Uid);
        Assert.NotEqual(first.Uid, other.Uid);

        var code = await server.AuthCodeAsync(key, "Ann");
        var body = new JsonObject { ["authCode"] = code }.ToJsonString();
        // Two at once, as a replayed request would: exactly one gets a token.
        var both = await Task.WhenAll(
            server.Send(HttpMethod.Post, "/v1/auth/token", body),
            server.Send(HttpMethod.Post, "/v1/auth/token", body));
        // The predicate form of Assert.Single fails on no winner as well as on two; the loser's
        // status is left open here.
        Assert.Single(both, r => r.Status == HttpStatusCode.OK);
        var won = both.Single(r => r.Status == HttpStatusCode.OK).Body!;
        Assert.Equal(first.Uid, (string)won["uid"]!);
        Assert.Equal("Ann", (string)won["displayName"]!);
        Assert.Equal(3600, (int)won["expiresIn"]!);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Send(HttpMethod.Post, "/v1/auth/token", body)).Status);
    }

    /// <summary>
    /// The limit itself is already too late: 299 seconds after issue the code still works, at 300
    /// it is refused.
    /// </summary>
    [Theory]
    [InlineData(299, HttpStatusCode.OK)]
    [InlineData(300, HttpStatusCode.Unauthorized)]
    public async Task An_auth_code_lasts_five_minutes(int secondsLater, HttpStatusCode expected)
    {
        var clock = new ManualClock();
        await using var server = await CloudTestServer.StartAsync(TestStores.Sqlite, clock);
        var code = await server.AuthCodeAsync(CloudTestServer.NewPlayerKey());
        // The server was given this same clock object, so moving it ages the code.
        clock.Now += TimeSpan.FromSeconds(secondsLater);
        var (status, _) = await server.Send(HttpMethod.Post, "/v1/auth/token", new JsonObject { ["authCode"] = code }.ToJsonString());
        Assert.Equal(expected, status);
    }

    [Fact]
    public async Task Missing_bad_and_expired_tokens_are_refused_with_401()
    {
        var clock = new ManualClock();
        await using var server = await CloudTestServer.StartAsync(TestStores.Sqlite, clock);
        var player = await server.SignInAsync();
        var foreignKey = new TokenSigner(new byte[32], clock).Issue(player.Uid, TimeSpan.FromHours(1));
        // The replacement depends on the last character but one, so the result differs from the
        // real token whatever it ended in: "Ax" becomes "BB", "Qx" becomes "AA".
        var tampered = player.Token[..^2] + (player.Token[^2] == 'A' ? "BB" : "AA");
        // The middle of the three dot-separated parts is the payload. Another uid under the old
        // signature has to fail, since the signature covers the payload.
        var swappedUid = player.Token.Replace(player.Token.Split('.')[1],
            Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("{\"uid\":\"someone\",\"exp\":9999999999}")).TrimEnd('='));

        foreach (var token in new[] { null, "", "not-a-token", "v1..", "v1.e30.", tampered, foreignKey, swappedUid })
        {
            var (status, body) = await server.Send(HttpMethod.Get, player.NodeUrl, token: token);
            Assert.True(status == HttpStatusCode.Unauthorized, $"token '{token}' gave {status}");
            Assert.NotNull(body!["error"]);
        }
        // The untouched token still works on the same URL, so the refusals above are due to the
        // tokens.
        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Get, player.NodeUrl, token: player.Token)).Status);

        // Exactly one hour, the 3600 seconds of expiresIn, is already too late, for a read and for
        // a write alike.
        clock.Now += TimeSpan.FromHours(1);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Send(HttpMethod.Get, player.NodeUrl, token: player.Token)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Send(HttpMethod.Put, player.NodeUrl, "{\"a\":1}", player.Token)).Status);
    }

    /// <summary>
    /// The bodies cover JSON that is empty, cut off or followed by more text, fields that are
    /// missing, too short, repeated or of the wrong type, a control character, and lone surrogates
    /// in names and values.
    /// </summary>
    [Theory]
    [InlineData("/v1/players/signin", "")]
    [InlineData("/v1/players/signin", "{\"playerKey\":")]
    [InlineData("/v1/players/signin", "[]")]
    [InlineData("/v1/players/signin", "{\"displayName\":\"Ann\"}")]
    [InlineData("/v1/players/signin", "{\"playerKey\":\"short\"}")]
    [InlineData("/v1/players/signin", "{\"playerKey\":12345}")]
    [InlineData("/v1/players/signin", "{\"playerKey\":\"0123456789abcdef0123456789abcdef\",\"displayName\":\"a\\u0007b\"}")]
    [InlineData("/v1/players/signin", "{\"playerKey\":\"0123456789abcdef0123456789abcdef\",\"playerKey\":\"0123456789abcdef0123456789abcdeF\"}")]
    [InlineData("/v1/players/signin", "{\"playerKey\":\"0123456789abcdef0123456789abcdef\\ud800\"}")]
    [InlineData("/v1/players/signin", "{\"playerKey\":\"0123456789abcdef0123456789abcdef\",\"\\udc00\":1}")]
    [InlineData("/v1/players/signin", "{\"playerKey\":\"0123456789abcdef0123456789abcdef\"} trailing")]
    [InlineData("/v1/auth/token", "{}")]
    [InlineData("/v1/auth/token", "{\"authCode\":true}")]
    [InlineData("/v1/auth/token", "{\"authCode\":\"a\",\"authCode\":\"b\"}")]
    [InlineData("/v1/auth/token", "{\"authCode\":\"\\ud800\"}")]
    public async Task Bad_sign_in_bodies_get_400_with_an_error(string url, string body)
    {
        await using var server = await CloudTestServer.StartAsync(TestStores.Sqlite);
        var (status, answer) = await server.Send(HttpMethod.Post, url, body);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.False(string.IsNullOrEmpty((string?)answer!["error"]));
    }

    [Fact]
    public async Task A_token_whose_expiry_no_date_can_hold_is_refused_with_401()
    {
        // Signed with the service's own key, so only the expiry is wrong.
        var key = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
        await using var server = await CloudTestServer.StartAsync(TestStores.Sqlite, tokenKey: Convert.ToBase64String(key));
        var player = await server.SignInAsync();
        // Builds a token as the service does: "v1", the payload, and an HMAC-SHA256 over the text
        // of those two with the dot between them. Payload and signature are Base64Url without
        // padding.
        string Signed(string payload)
        {
            var body = "v1." + System.Buffers.Text.Base64Url.EncodeToString(System.Text.Encoding.UTF8.GetBytes(payload));
            var signature = System.Security.Cryptography.HMACSHA256.HashData(key, System.Text.Encoding.ASCII.GetBytes(body));
            return body + "." + System.Buffers.Text.Base64Url.EncodeToString(signature);
        }
        // 253402300799 is the last second of the year 9999, the latest a DateTimeOffset can hold.
        // Its success shows that Signed makes valid tokens, so the refusals below are due to exp
        // alone.
        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Get, player.NodeUrl,
            token: Signed($"{{\"uid\":\"{player.Uid}\",\"exp\":253402300799}}"))).Status);
        // The first value is one second past that limit; the others are both ends of the long
        // range, a small negative, a number too large for a long, and a string.
        foreach (var exp in new[] { "253402300800", "9223372036854775807", "-1", "-9223372036854775808", "1e30", "\"soon\"" })
        {
            var (status, body) = await server.Send(HttpMethod.Get, player.NodeUrl, token: Signed($"{{\"uid\":\"{player.Uid}\",\"exp\":{exp}}}"));
            Assert.True(status == HttpStatusCode.Unauthorized, $"exp {exp} gave {status}");
            Assert.NotNull(body!["error"]);
        }
    }
}
