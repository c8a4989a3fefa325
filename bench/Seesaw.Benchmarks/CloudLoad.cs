/*
 * Load-tests a save service in a process of its own and prints a table of rates and latencies. Run
 * reads the options and calls RunOne for one pair of store and player count after another, so two
 * loads do not compete. RunOne starts the service on fresh storage, signs the players in, lets
 * their loops run until a shared token stops them and merges their timings into a Result. Its
 * finally block stops the service before removing that storage.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Npgsql;

namespace Seesaw.Benchmarks;

/// <summary>
/// Load on the cloud save service as the game makes it: N signed-in players, each saving its
/// sixteen-entry node (the game's multi-path update) and reading it back, in a loop for a fixed
/// time, against the service in its own process on loopback. Prints saves per second, save and
/// read latency (p50, p99) and the service's peak resident memory, on SQLite and on PostgreSQL.
/// <c>cloud-load [--seconds S] [--players 1,16,256] [--postgres CONN]</c> (or SEESAW_BENCH_POSTGRES).
/// </summary>
public static partial class CloudLoad
{
    /// <summary>
    /// Latencies are in milliseconds, NaN where there was no sample. Errors counts saves and reads
    /// together, and PeakKiB is -1 where the platform gives no figure.
    /// </summary>
    private sealed record Result(string Store, int Players, double SavesPerSecond, double ReadsPerSecond,
        double SaveP50, double SaveP99, double ReadP50, double ReadP99, int Errors, long PeakKiB);

    public static void Run(string[] args)
    {
        double seconds = 10;
        int[] playerCounts = [1, 16, 256];
        string? postgres = Environment.GetEnvironmentVariable("SEESAW_BENCH_POSTGRES");
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--players": playerCounts = args[i + 1].Split(',').Select(int.Parse).ToArray(); break;
                case "--postgres": postgres = args[i + 1]; break;
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }
        var results = new List<Result>();
        foreach (var store in postgres is null ? new[] { "SQLite" } : ["SQLite", "PostgreSQL"])
            foreach (var players in playerCounts)
            {
                // A null connection string is what selects SQLite in RunOne. Blocking here keeps
                // the runs one after another.
                var result = RunOne(store, store == "PostgreSQL" ? postgres : null, players, TimeSpan.FromSeconds(seconds)).GetAwaiter().GetResult();
                Console.WriteLine($"{store,-10} {players,4} players: {result.SavesPerSecond,8:F0} saves/s");
                results.Add(result);
            }
        if (postgres is null) Console.WriteLine("(PostgreSQL skipped: give --postgres CONN or SEESAW_BENCH_POSTGRES)");

        Console.WriteLine();
        Console.WriteLine($"Each player saves then reads its node in a loop for {seconds:F0} s; latencies in ms; peak = the service's peak resident memory.");
        Console.WriteLine();
        Console.WriteLine("| store | players | saves/s | reads/s | save p50 | save p99 | read p50 | read p99 | errors | peak MiB |");
        Console.WriteLine("| --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        foreach (var r in results)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Store} | {r.Players} | {r.SavesPerSecond:F0} | {r.ReadsPerSecond:F0} | {r.SaveP50:F2} | {r.SaveP99:F2} | {r.ReadP50:F2} | {r.ReadP99:F2} | {r.Errors} | {r.PeakKiB / 1024.0:F0} |"));
    }

    private static async Task<Result> RunOne(string store, string? postgres, int players, TimeSpan length)
    {
        var dataDir = Directory.CreateTempSubdirectory("seesaw-cloud-load-").FullName;
        string? schema = null;
        var baseConnection = postgres;
        if (postgres is not null)
        {
            // The 32 hex digits have no hyphens, so the name needs no quotes in the SQL, and a new
            // GUID keeps runs on one database apart.
            schema = "load_" + Guid.NewGuid().ToString("N");
            await Execute(postgres, $"CREATE SCHEMA {schema}");
            // With the search path set, table names without a schema resolve to this run's schema,
            // so the run starts empty and one DROP removes it.
            postgres = new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ConnectionString;
        }
        using var service = await Service.StartAsync(dataDir, postgres);
        // No cap on connections and no age limit: waiting for a free connection or reconnecting in
        // the middle of a run would show up as service latency.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = int.MaxValue, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
        {
            BaseAddress = service.Address,
            Timeout = TimeSpan.FromSeconds(60),
        };
        try
        {
            // Sign-in ends for all players before the clock starts, so its cost stays out of the
            // rates.
            var signedIn = await Task.WhenAll(Enumerable.Range(0, players).Select(_ => SignIn(http)));
            using var stop = new CancellationTokenSource();
            var started = DateTime.UtcNow;
            var loops = signedIn.Select(p => Task.Run(() => PlayerLoop(http, p, stop.Token))).ToArray();
            await Task.Delay(length);
            stop.Cancel();
            // The token is not handed to the requests, so each loop finishes the save and read it
            // has begun. The elapsed time is taken after that and covers the late samples too:
            // 50,000 saves in 10.05 s give 4,975 a second.
            var done = await Task.WhenAll(loops);
            var elapsed = (DateTime.UtcNow - started).TotalSeconds;
            var saves = done.SelectMany(d => d.Saves).Order().ToArray();
            var reads = done.SelectMany(d => d.Reads).Order().ToArray();
            // The peak has to be read while the service still runs; the finally block kills it,
            // and its status file goes with it.
            return new Result(store, players, saves.Length / elapsed, reads.Length / elapsed,
                Percentile(saves, 0.5), Percentile(saves, 0.99), Percentile(reads, 0.5), Percentile(reads, 0.99),
                done.Sum(d => d.Errors), service.PeakResidentKiB());
        }
        finally
        {
            // Killing comes first, so that the service no longer holds its files or database
            // sessions when the directory and the schema go.
            service.Dispose();
            Directory.Delete(dataDir, recursive: true);
            if (schema is not null)
            {
                NpgsqlConnection.ClearAllPools();
                await Execute(baseConnection!, $"DROP SCHEMA {schema} CASCADE");
            }
        }
    }

    private sealed record Player(string Uid, string Token);

    /// <summary>
    /// Each loop fills its own lists, so no lock is needed; RunOne merges them once the loops have
    /// ended.
    /// </summary>
    private sealed record Timings(List<double> Saves, List<double> Reads, int Errors);

    /// <summary>
    /// Signs in a new player in two steps: a random key earns an auth code, which is exchanged for
    /// the uid and the token that later requests carry. Base64 has no character that JSON must
    /// escape, so the key goes into the text as it is.
    /// </summary>
    private static async Task<Player> SignIn(HttpClient http)
    {
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        using var signIn = await http.PostAsync("/v1/players/signin", Json($"{{\"playerKey\":\"{key}\",\"displayName\":\"Load\"}}"));
        var code = JsonDocument.Parse(await signIn.Content.ReadAsStringAsync()).RootElement.GetProperty("authCode").GetString();
        using var token = await http.PostAsync("/v1/auth/token", Json($"{{\"authCode\":\"{code}\"}}"));
        var answer = JsonDocument.Parse(await token.Content.ReadAsStringAsync()).RootElement;
        return new Player(answer.GetProperty("uid").GetString()!, answer.GetProperty("idToken").GetString()!);
    }

    private static async Task<Timings> PlayerLoop(HttpClient http, Player player, CancellationToken stop)
    {
        var saves = new List<double>();
        var reads = new List<double>();
        int errors = 0;
        // Coins go up by one a round (2000, 2001, ...), so each save changes the node. The token
        // is tested between rounds, which keeps saves and reads in pairs.
        for (int coins = 2000; !stop.IsCancellationRequested; coins++)
        {
            var save = new HttpRequestMessage(HttpMethod.Patch, "/v1/db/.json") { Content = Json($"{{\"/gamemanagerdata/{player.Uid}\":{Node(coins)}}}") };
            if (!await Timed(http, save, player, saves)) errors++;
            var read = new HttpRequestMessage(HttpMethod.Get, $"/v1/db/gamemanagerdata/{player.Uid}.json");
            if (!await Timed(http, read, player, reads)) errors++;
        }
        return new Timings(saves, reads, errors);
    }

    /// <summary>
    /// Sends one request, disposes it and adds the time up to the end of the answer's body to the
    /// list. An answer with an error status is timed and returns false, so it counts in the rate as
    /// well as in the errors; a failed connection leaves no sample.
    /// </summary>
    private static async Task<bool> Timed(HttpClient http, HttpRequestMessage request, Player player, List<double> into)
    {
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
        long start = Stopwatch.GetTimestamp();
        try
        {
            using var response = await http.SendAsync(request);
            await response.Content.ReadAsByteArrayAsync();
            into.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            return response.IsSuccessStatusCode;
        }
        catch (HttpRequestException)
        {
            return false;
        }
        finally
        {
            request.Dispose();
        }
    }

    // The node the game writes: sixteen entries, counts as numbers, switches as booleans, dates as texts.
    private static string Node(int coins) =>
        $"{{\"chapterComplete\":0,\"levelComplete\":4,\"zappers\":5,\"bombs\":6,\"coins\":{coins},\"lives\":3,\"spinsAvailable\":2," +
        "\"unlimitedLivesTimeEnd\":\"12/21/2026 9:00:05 AM\",\"unlimitedLivesEnabled\":false,\"adsEnabled\":true," +
        "\"lastOpened\":\"12/21/2026\",\"dayCount\":3,\"levelSelectorTutorialRun\":1,\"indicateGameObjectiveTutorialRun\":1," +
        "\"indicateMovingSliderTutorialRun\":1,\"soundOn\":true}";

    private static StringContent Json(string text) => new(text, Encoding.UTF8, "application/json");

    /// <summary>
    /// Nearest rank on an ascending array: for 5 samples p50 takes ceil(2.5) - 1 = index 2, the
    /// middle one, and for 50 samples p99 takes ceil(49.5) - 1 = index 49, the largest. Clamp keeps
    /// the index inside the array, and an empty array gives NaN.
    /// </summary>
    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static async Task Execute(string connection, string sql)
    {
        await using var c = new NpgsqlConnection(connection);
        await c.OpenAsync();
        await using var command = new NpgsqlCommand(sql, c);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>The service in its own process, so its memory is its own.</summary>
    private sealed partial class Service : IDisposable
    {
        private readonly Process _process;
        public Uri Address { get; }

        private Service(Process process, Uri address) { _process = process; Address = address; }

        /// <summary>
        /// Returns once the service has printed its address. Port 0 lets the system choose a free
        /// port, so the real address has to be read from the output.
        /// </summary>
        public static async Task<Service> StartAsync(string dataDir, string? postgres)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Seesaw.Cloud.dll"), "--urls", "http://127.0.0.1:0", "--data-dir", dataDir })
                start.ArgumentList.Add(a);
            if (postgres is not null) { start.ArgumentList.Add("--postgres"); start.ArgumentList.Add(postgres); }
            var process = Process.Start(start)!;
            // Continuations run elsewhere, so the code awaiting the address does not take over the
            // thread that delivers the output.
            var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                if (ListeningLine().Match(e.Data) is { Success: true } m) listening.TrySetResult(new Uri(m.Groups[1].Value));
                else if (e.Data.StartsWith("fail:", StringComparison.Ordinal) || e.Data.Contains("Exception", StringComparison.Ordinal))
                    Console.Error.WriteLine("service: " + e.Data);
            };
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("service: " + e.Data); };
            // Reading starts after the handlers are attached, so no line is missed, and goes on
            // for the whole run: a full pipe would block the service on its next write.
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (await Task.WhenAny(listening.Task, Task.Delay(TimeSpan.FromSeconds(60))) != listening.Task)
            {
                process.Kill(true);
                throw new InvalidOperationException("the service did not start");
            }
            return new Service(process, listening.Task.Result);
        }

        /// <summary>The most memory the process has held (VmHWM), in KiB; -1 where the platform does not say.</summary>
        public long PeakResidentKiB()
        {
            var status = $"/proc/{_process.Id}/status";
            if (!File.Exists(status)) return -1;
            var line = File.ReadLines(status).FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            // A line such as "VmHWM:   51200 kB" splits into label, number and unit, and the
            // number is piece 1; 51200 KiB is printed as 50 MiB.
            return line is null ? -1 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        }

        /// <summary>
        /// RunOne disposes the service in its finally block and again through its using
        /// declaration; the flag makes the second call do nothing.
        /// </summary>
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            try { _process.Kill(true); } catch (InvalidOperationException) { }
            // Kill does not wait for the process to end, and the caller deletes the data directory
            // right after this.
            _process.WaitForExit();
            _process.Dispose();
        }

        [GeneratedRegex(@"Now listening on: (http://\S+)")]
        private static partial Regex ListeningLine();
    }
}
