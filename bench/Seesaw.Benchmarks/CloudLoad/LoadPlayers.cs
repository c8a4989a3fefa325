using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Seesaw.Benchmarks;

/// <summary>Signed-in players of the load runs (their requests: <see cref="LeanRequests"/>).</summary>
internal static class LoadPlayers
{
    public sealed record Player(string Uid, string Token, HttpClient Http);

    /// <param name="connections">At most this many connections: more requests at once wait in the client for one.</param>
    public static HttpClient Client(Uri address, int connections = int.MaxValue) => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = connections,
        PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
    })
    {
        BaseAddress = address,
        Timeout = TimeSpan.FromSeconds(60),
    };

    /// <summary>Signs in <paramref name="count"/> new players, <paramref name="parallel"/> at a time; each then talks to the service its <paramref name="clients"/> entry names (round robin).</summary>
    public static async Task<Player[]> SignInAsync(int count, HttpClient signIn, IReadOnlyList<HttpClient> clients, int parallel = 32)
    {
        var players = new Player[count];
        await Parallel.ForAsync(0, count, new ParallelOptions { MaxDegreeOfParallelism = parallel }, async (i, _) =>
        {
            var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
            using var code = await signIn.PostAsync("/v1/players/signin", Json($"{{\"playerKey\":\"{key}\",\"displayName\":\"Load\"}}"));
            code.EnsureSuccessStatusCode();
            var authCode = JsonDocument.Parse(await code.Content.ReadAsStringAsync()).RootElement.GetProperty("authCode").GetString();
            using var token = await signIn.PostAsync("/v1/auth/token", Json($"{{\"authCode\":\"{authCode}\"}}"));
            token.EnsureSuccessStatusCode();
            var answer = JsonDocument.Parse(await token.Content.ReadAsStringAsync()).RootElement;
            players[i] = new Player(answer.GetProperty("uid").GetString()!, answer.GetProperty("idToken").GetString()!, clients[i % clients.Count]);
        });
        return players;
    }

    private static StringContent Json(string text) => new(text, Encoding.UTF8, "application/json");
}

/// <summary>Latencies of one kind of request, and the counts that go with them.</summary>
internal sealed class Latencies
{
    private readonly List<double> _milliseconds;
    public int Errors;

    public Latencies(int capacity = 0) => _milliseconds = new(capacity);

    public void Add(bool ok, double milliseconds)
    {
        if (ok) _milliseconds.Add(milliseconds);
        else Errors++;
    }

    public int Count => _milliseconds.Count;

    public static Latencies Merge(IEnumerable<Latencies> parts)
    {
        var all = new Latencies();
        foreach (var part in parts)
        {
            all._milliseconds.AddRange(part._milliseconds);
            all.Errors += part.Errors;
        }
        all._milliseconds.Sort();
        return all;
    }

    /// <summary>The p-th quantile of a merged (sorted) set, nearest rank.</summary>
    public double Percentile(double p) =>
        _milliseconds.Count == 0 ? double.NaN : _milliseconds[Math.Clamp((int)Math.Ceiling(p * _milliseconds.Count) - 1, 0, _milliseconds.Count - 1)];
}
