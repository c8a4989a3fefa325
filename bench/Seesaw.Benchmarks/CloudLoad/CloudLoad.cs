using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Threading.Channels;
using Npgsql;

namespace Seesaw.Benchmarks;

/// <summary>
/// Load on the cloud save service as the game makes it, against the service in its own process on
/// loopback, on SQLite and (given a connection) PostgreSQL. Modes, any of them, comma-separated:
/// <list type="bullet">
/// <item><c>closed</c>: N players each save their node and read it back, in a loop, for a fixed time.</item>
/// <item><c>raw</c>: the statements of one save, one transaction a save, straight against the database
/// (one writer on SQLite, 16 on PostgreSQL): what the database gives without the service.</item>
/// <item><c>open</c>: N players each save every S seconds, whatever the service answers (offered load N/S a second).</item>
/// <item><c>pair</c>: closed loop on one service instance, then on two on one PostgreSQL database, in turn.</item>
/// <item><c>probe</c>: a table of hostile and malformed requests, each answer against the one expected.</item>
/// </list>
/// Every service run starts with <c>--warmup</c> seconds of the same load, not counted, so the figures
/// are the service's steady state rather than its just-in-time compiler's.
/// <c>cloud-load [--mode closed,raw] [--seconds 10] [--warmup 3] [--players 1,16,256] [--postgres CONN]
/// [--open-players 20000] [--every 2] [--open-seconds 60] [--pair-players 256,512] [--rounds 2]
/// [--service-cpus LIST] [--second-service-cpus LIST] [--service-args "SETTINGS"] [--stores sqlite,postgres]
/// [--database-pid PID]</c> (the connection also from SEESAW_BENCH_POSTGRES; the pid, of a PostgreSQL
/// server on this machine, adds its CPU seconds to the pair's table).
/// </summary>
public static class CloudLoad
{
    private sealed class Options
    {
        public HashSet<string> Modes = ["closed", "raw"];
        public double Seconds = 10;
        public double Warmup = 3;
        public int[] Players = [1, 16, 256];
        public string? Postgres = Environment.GetEnvironmentVariable("SEESAW_BENCH_POSTGRES");
        public HashSet<string> Stores = ["sqlite", "postgres"];
        public int OpenPlayers = 20_000;
        public double Every = 2;
        public double OpenSeconds = 60;
        public int[] PairPlayers = [256];
        public int Rounds = 2;
        public string? ServiceCpus;
        public string? SecondServiceCpus;
        public string[] ServiceArgs = [];
        public int? DatabasePid;
    }

    public static void Run(string[] args)
    {
        var o = new Options();
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            var value = args[i + 1];
            switch (args[i])
            {
                case "--mode": o.Modes = [.. value.Split(',')]; break;
                case "--seconds": o.Seconds = Number(value); break;
                case "--warmup": o.Warmup = Number(value); break;
                case "--players": o.Players = value.Split(',').Select(int.Parse).ToArray(); break;
                case "--postgres": o.Postgres = value; break;
                case "--stores": o.Stores = [.. value.Split(',')]; break;
                case "--open-players": o.OpenPlayers = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--every": o.Every = Number(value); break;
                case "--open-seconds": o.OpenSeconds = Number(value); break;
                case "--pair-players": o.PairPlayers = value.Split(',').Select(int.Parse).ToArray(); break;
                case "--rounds": o.Rounds = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--service-cpus": o.ServiceCpus = value; break;
                case "--second-service-cpus": o.SecondServiceCpus = value; break;
                case "--service-args": o.ServiceArgs = value.Split(' ', StringSplitOptions.RemoveEmptyEntries); break;
                case "--database-pid": o.DatabasePid = int.Parse(value, CultureInfo.InvariantCulture); break;
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }
        var stores = new List<(string Name, string? Postgres)>();
        if (o.Stores.Contains("sqlite")) stores.Add(("SQLite", null));
        if (o.Stores.Contains("postgres") && o.Postgres is not null) stores.Add(("PostgreSQL", o.Postgres));
        if (o.Postgres is null) Console.WriteLine("(PostgreSQL skipped: give --postgres CONN or SEESAW_BENCH_POSTGRES)");
        Console.WriteLine($"{Environment.ProcessorCount} processors; load average {LoadAverage()}; service on CPUs {o.ServiceCpus ?? "any"}");

        var report = new List<string>();
        if (o.Modes.Contains("closed")) report.AddRange(Closed(o, stores));
        if (o.Modes.Contains("raw")) report.AddRange(Raw(o, stores));
        if (o.Modes.Contains("alloc")) report.AddRange(Allocation(o, stores));
        if (o.Modes.Contains("open")) report.AddRange(Open(o, stores));
        if (o.Modes.Contains("probe"))
            foreach (var (store, postgres) in stores) report.AddRange(Probes.Run(store, postgres, NewSchema));
        if (o.Modes.Contains("pair"))
        {
            if (o.Postgres is null) Console.WriteLine("(pair skipped: it needs PostgreSQL)");
            else report.AddRange(Pair(o, o.Postgres));
        }
        Console.WriteLine();
        foreach (var line in report) Console.WriteLine(line);
        Console.WriteLine();
        Console.WriteLine($"load average at the end {LoadAverage()}");
    }

    // Closed loop: the service's limits on writes and sign-ins are off, since every player writes as
    // fast as it is answered and all of them sign in from this one address.
    private static readonly string[] Unlimited = ["--signin-limit", "0", "--write-limit", "0", "--max-players", "0"];

    private static IEnumerable<string> Closed(Options o, List<(string Name, string? Postgres)> stores)
    {
        var rows = new List<string>
        {
            $"Closed loop: each player saves (the game's whole-node update) then reads its node, for {o.Seconds:F0} s. Latency in ms; peak = the service's peak resident memory.",
            "",
            "| store | players | saves/s | reads/s | save p50 | save p99 | read p50 | read p99 | errors | service CPU s | peak MiB | players' B/request | players' GC ms |",
            "| --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |",
        };
        foreach (var (store, postgres) in stores)
            foreach (var players in o.Players)
            {
                var r = WithService(postgres, o.ServiceCpus, [.. Unlimited, .. o.ServiceArgs], async service =>
                {
                    using var http = LoadPlayers.Client(service.Address);
                    var signedIn = Connect(await LoadPlayers.SignInAsync(players, http, [http]), _ => service.Address);
                    try
                    {
                        await ClosedLoopAsync(signedIn, TimeSpan.FromSeconds(o.Warmup));
                        var cpu = service.CpuSeconds();
                        var (saves, reads, elapsed, client) = await ClosedLoopAsync(signedIn, TimeSpan.FromSeconds(o.Seconds));
                        return (saves, reads, elapsed, client, Cpu: service.CpuSeconds() - cpu, Peak: service.PeakResidentKiB());
                    }
                    finally
                    {
                        foreach (var p in signedIn) p.Dispose();
                    }
                });
                // The players' own collections stop their clocks too: a request in flight across one
                // counts the pause in its latency, though the service did not make it wait.
                Console.WriteLine($"closed {store,-10} {players,5} players: {r.saves.Count / r.elapsed,8:F0} saves/s; in {r.elapsed:F1} s {r.client}");
                rows.Add(Row(store, players, r.saves.Count / r.elapsed, r.reads.Count / r.elapsed, r.saves.Percentile(0.5), r.saves.Percentile(0.99),
                    r.reads.Percentile(0.5), r.reads.Percentile(0.99), r.saves.Errors + r.reads.Errors, r.Cpu, r.Peak / 1024.0,
                    r.client.BytesPerRequest, r.client.Paused.TotalMilliseconds));
            }
        rows.Add("");
        return rows;
    }

    /// <summary>Each player's requests formatted and a connection of its own, to the instance <paramref name="instance"/> names for the player at that index.</summary>
    private static LeanPlayer[] Connect(LoadPlayers.Player[] players, Func<int, Uri> instance) =>
        [.. players.Select((p, i) => new LeanPlayer(p, instance(i)))];

    private static async Task<(Latencies Saves, Latencies Reads, double Elapsed, ClientCost Client)> ClosedLoopAsync(LeanPlayer[] players, TimeSpan length)
    {
        using var stop = new CancellationTokenSource();
        var before = ClientCost.Now();
        var started = Stopwatch.GetTimestamp();
        var loops = players.Select(p => Task.Run(async () =>
        {
            var saves = new Latencies(capacity: 4096);
            var reads = new Latencies(capacity: 4096);
            var connection = p.Connection;
            for (int coins = 2000; !stop.IsCancellationRequested; coins++)
            {
                long start = Stopwatch.GetTimestamp();
                bool ok = await connection.SendAsync(p.Requests.Save(connection.Buffer, coins));
                saves.Add(ok, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                start = Stopwatch.GetTimestamp();
                ok = await connection.SendAsync(p.Requests.Read(connection.Buffer));
                reads.Add(ok, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            return (saves, reads);
        })).ToArray();
        await Task.Delay(length);
        stop.Cancel();
        var done = await Task.WhenAll(loops);
        var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var client = ClientCost.Since(before, done.Sum(d => (long)d.saves.Count + d.saves.Errors + d.reads.Count + d.reads.Errors));
        return (Latencies.Merge(done.Select(d => d.saves)), Latencies.Merge(done.Select(d => d.reads)), elapsed, client);
    }

    /// <summary>
    /// What the service allocates for a read and for a save: the service in this process, whose
    /// players allocate next to nothing themselves, so the process's allocated bytes a request are
    /// the service's. Reads alone, then saves alone, each after the warm-up's loop of both.
    /// </summary>
    private static IEnumerable<string> Allocation(Options o, List<(string Name, string? Postgres)> stores)
    {
        const int players = 64;
        var rows = new List<string>
        {
            $"Allocation: the service in the load tool's own process, {players} players in a closed loop of one kind of request for {o.Seconds:F0} s each; bytes allocated by the process a request (the players' own share is under 30 B) and its collectors' pauses.",
            "",
            "| store | request | requests/s | B/request | GC pause ms |",
            "| --- | --- | ---: | ---: | ---: |",
        };
        foreach (var (store, postgres) in stores)
        {
            var dataDir = Directory.CreateTempSubdirectory("seesaw-cloud-load-").FullName;
            (string Connection, Action Drop)? schema = postgres is null ? null : NewSchema(postgres);
            try
            {
                string[] args = ["--urls", "http://127.0.0.1:0", "--data-dir", dataDir, .. Unlimited, .. o.ServiceArgs,
                    .. schema is { } s ? new[] { "--postgres", s.Connection } : []];
                var app = Seesaw.Cloud.CloudApp.Build(args);
                Seesaw.Cloud.CloudApp.PrepareAsync(app).GetAwaiter().GetResult();
                app.StartAsync().GetAwaiter().GetResult();
                try
                {
                    var address = Seesaw.Cloud.CloudApp.ListeningAddress(app);
                    using var http = LoadPlayers.Client(address);
                    var signedIn = Connect(LoadPlayers.SignInAsync(players, http, [http]).GetAwaiter().GetResult(), _ => address);
                    ClosedLoopAsync(signedIn, TimeSpan.FromSeconds(o.Warmup)).GetAwaiter().GetResult();
                    foreach (var saves in new[] { false, true })
                    {
                        using var sampled = new AllocationSampler();
                        var (count, elapsed, cost) = OneKindLoopAsync(signedIn, TimeSpan.FromSeconds(o.Seconds), saves).GetAwaiter().GetResult();
                        var kind = saves ? "save" : "read";
                        Console.WriteLine($"alloc  {store,-10} {kind}: what was allocated, sampled every 100 KB: " + sampled.Top(12));
                        Console.WriteLine($"alloc  {store,-10} {kind}: {count / elapsed:F0}/s, {cost.BytesPerRequest:F0} B a request");
                        rows.Add(string.Create(CultureInfo.InvariantCulture,
                            $"| {store} | {kind} | {count / elapsed:F0} | {cost.BytesPerRequest:F0} | {cost.Paused.TotalMilliseconds:F0} |"));
                    }
                    foreach (var p in signedIn) p.Dispose();
                }
                finally
                {
                    app.StopAsync().GetAwaiter().GetResult();
                    ((IDisposable)app).Dispose();
                }
            }
            finally
            {
                Directory.Delete(dataDir, recursive: true);
                schema?.Drop();
            }
        }
        rows.Add("");
        return rows;
    }

    private static async Task<(long Count, double Elapsed, ClientCost Cost)> OneKindLoopAsync(LeanPlayer[] players, TimeSpan length, bool saves)
    {
        using var stop = new CancellationTokenSource();
        var before = ClientCost.Now();
        var started = Stopwatch.GetTimestamp();
        var loops = players.Select(p => Task.Run(async () =>
        {
            long count = 0;
            var connection = p.Connection;
            for (int coins = 5000; !stop.IsCancellationRequested; coins++, count++)
            {
                bool ok = await connection.SendAsync(saves ? p.Requests.Save(connection.Buffer, coins) : p.Requests.Read(connection.Buffer));
                if (!ok) throw new InvalidOperationException("a request failed");
            }
            return count;
        })).ToArray();
        await Task.Delay(length);
        stop.Cancel();
        long total = (await Task.WhenAll(loops)).Sum();
        return (total, Stopwatch.GetElapsedTime(started).TotalSeconds, ClientCost.Since(before, total));
    }

    private const int OpenConnections = 1000;

    private static IEnumerable<string> Open(Options o, List<(string Name, string? Postgres)> stores)
    {
        double offered = o.OpenPlayers / o.Every;
        var rows = new List<string>
        {
            $"Open loop: {o.OpenPlayers} players each save every {o.Every:0.##} s ({offered:F0} saves/s offered) for {o.OpenSeconds:F0} s, whether or not the last was answered, over {OpenConnections} connections; latency from when the save was due, in ms. The service keeps its default write limit (5 a second per player).",
            "",
            "| store | offered/s | achieved/s | achieved/offered | p50 | p99 | p99.9 | max | errors | service CPU s | peak MiB |",
            "| --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |",
        };
        foreach (var (store, postgres) in stores)
        {
            var r = WithService(postgres, o.ServiceCpus, ["--signin-limit", "0", "--max-players", "0", .. o.ServiceArgs], async service =>
            {
                using var signIn = LoadPlayers.Client(service.Address);
                // The players share the connections: one process here may hold 20,000 files at most,
                // and the service keeps its connections to 10,000 below that.
                var players = (await LoadPlayers.SignInAsync(o.OpenPlayers, signIn, [signIn], parallel: 64))
                    .Select(p => new LeanRequests(p, service.Address)).ToArray();
                Console.WriteLine($"open {store}: {players.Length} players signed in");
                var connections = Enumerable.Range(0, OpenConnections).Select(_ => new LeanConnection(service.Address)).ToArray();
                try
                {
                    await OpenLoopAsync(players, connections, o.Every, TimeSpan.FromSeconds(o.Warmup));
                    var cpu = service.CpuSeconds();
                    var (saves, client) = await OpenLoopAsync(players, connections, o.Every, TimeSpan.FromSeconds(o.OpenSeconds));
                    return (saves, client, Cpu: service.CpuSeconds() - cpu, Peak: service.PeakResidentKiB());
                }
                finally
                {
                    foreach (var c in connections) c.Dispose();
                }
            });
            double achieved = r.saves.Count / o.OpenSeconds;
            Console.WriteLine($"open   {store,-10}: {achieved:F0} of {offered:F0} saves/s; {r.client}");
            rows.Add(string.Create(CultureInfo.InvariantCulture,
                $"| {store} | {offered:F0} | {achieved:F0} | {achieved / offered:P2} | {r.saves.Percentile(0.5):F2} | {r.saves.Percentile(0.99):F2} | {r.saves.Percentile(0.999):F2} | {r.saves.Percentile(1):F2} | {r.saves.Errors} | {r.Cpu:F1} | {r.Peak / 1024.0:F0} |"));
        }
        rows.Add("");
        return rows;
    }

    /// <summary>
    /// Save k of the run is due at k × <paramref name="every"/> / N seconds, for player k mod N: each
    /// player every <paramref name="every"/> seconds, the players spread evenly over that time. A save
    /// is handed to the first free connection when it is due; when none is free it waits for one, and
    /// its latency still counts from when it was due.
    /// </summary>
    private static async Task<(Latencies Saves, ClientCost Client)> OpenLoopAsync(LeanRequests[] players, LeanConnection[] connections, double every, TimeSpan length)
    {
        int n = players.Length;
        long total = (long)(length.TotalSeconds * n / every);
        double ticksApart = every / n * Stopwatch.Frequency;
        var oks = new bool[total];
        var milliseconds = new double[total];
        var due = Channel.CreateUnbounded<long>(new UnboundedChannelOptions { SingleWriter = true });
        long start = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 10;
        long DueAt(long k) => start + (long)(k * ticksApart);
        var before = ClientCost.Now();
        var senders = connections.Select(connection => Task.Run(async () =>
        {
            // ReadAsync wakes one waiting sender a save; a wait for something to read would wake
            // them all for each, and the thousand would race for it.
            while (true)
            {
                long k;
                try { k = await due.Reader.ReadAsync(); }
                catch (ChannelClosedException) { return; }
                oks[k] = await connection.SendAsync(players[k % n].Save(connection.Buffer, (int)(k / n)));
                milliseconds[k] = Stopwatch.GetElapsedTime(DueAt(k)).TotalMilliseconds;
            }
        })).ToArray();
        var scheduler = new Thread(() =>
        {
            for (long k = 0; k < total; k++)
            {
                long at = DueAt(k);
                while (true)
                {
                    long wait = at - Stopwatch.GetTimestamp();
                    if (wait <= 0) break;
                    if (wait > Stopwatch.Frequency / 500) Thread.Sleep(1);
                    else Thread.Yield();
                }
                due.Writer.TryWrite(k);
            }
            due.Writer.Complete();
        }) { IsBackground = true, Priority = ThreadPriority.AboveNormal };
        scheduler.Start();
        await Task.Run(scheduler.Join);
        await Task.WhenAll(senders);
        var client = ClientCost.Since(before, total);
        var parts = new Latencies();
        for (long k = 0; k < total; k++) parts.Add(oks[k], milliseconds[k]);
        return (Latencies.Merge([parts]), client);
    }

    private static IEnumerable<string> Pair(Options o, string postgres)
    {
        var rows = new List<string>
        {
            $"Two instances on one PostgreSQL database: {string.Join(", ", o.PairPlayers)} players in a closed loop for {o.Seconds:F0} s on one instance (CPUs {o.ServiceCpus ?? "any"}), then split over two (the second on CPUs {o.SecondServiceCpus ?? "any"}), in turn, {o.Rounds} rounds.",
            "",
            "| players | round | instances | saves/s | save p50 | save p99 | read p50 | read p99 | errors | CPU s of the first / second / players / database |",
            "| ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |",
        };
        var ratios = new List<(int Players, double Ratio)>();
        var (connection, drop) = NewSchema(postgres);
        try
        {
            var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
            var dirA = Directory.CreateTempSubdirectory("seesaw-cloud-load-").FullName;
            var dirB = Directory.CreateTempSubdirectory("seesaw-cloud-load-").FullName;
            using var a = LoadService.StartAsync(dirA, connection, key, o.ServiceCpus, [.. Unlimited, .. o.ServiceArgs]).GetAwaiter().GetResult();
            using var b = LoadService.StartAsync(dirB, connection, key, o.SecondServiceCpus, [.. Unlimited, .. o.ServiceArgs]).GetAwaiter().GetResult();
            using var httpA = LoadPlayers.Client(a.Address);
            using var httpB = LoadPlayers.Client(b.Address);
            // A closed loop shows a configuration's capacity only once enough players saturate it,
            // which takes more of them for two instances than for one: each count is run both ways.
            var signedIn = LoadPlayers.SignInAsync(o.PairPlayers.Max(), httpA, [httpA], parallel: 64).GetAwaiter().GetResult();
            foreach (var count in o.PairPlayers)
            {
                var onA = Connect(signedIn[..count], _ => a.Address);
                var split = Connect(signedIn[..count], i => i % 2 == 0 ? a.Address : b.Address);
                // Both ways warmed up: the first instance alone had been slower in the first round than
                // in the later ones (its pools and threads grown for half the players only).
                ClosedLoopAsync(split, TimeSpan.FromSeconds(o.Warmup)).GetAwaiter().GetResult();
                ClosedLoopAsync(onA, TimeSpan.FromSeconds(o.Warmup)).GetAwaiter().GetResult();
                for (int round = 1; round <= o.Rounds; round++)
                {
                    double one = 0;
                    foreach (var (instances, players) in new[] { (1, onA), (2, split) })
                    {
                        var cpu = (A: a.CpuSeconds(), B: b.CpuSeconds(), Us: Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds, Db: DatabaseCpuSeconds(o.DatabasePid));
                        var (saves, reads, elapsed, client) = ClosedLoopAsync(players, TimeSpan.FromSeconds(o.Seconds)).GetAwaiter().GetResult();
                        var used = string.Create(CultureInfo.InvariantCulture,
                            $"{a.CpuSeconds() - cpu.A:F1} / {b.CpuSeconds() - cpu.B:F1} / {Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds - cpu.Us:F1} / {DatabaseCpuSeconds(o.DatabasePid) - cpu.Db:F1}");
                        double rate = saves.Count / elapsed;
                        Console.WriteLine($"pair {count} players, round {round}, {instances} instance(s): {rate:F0} saves/s; {client}");
                        if (instances == 1) one = rate;
                        else ratios.Add((count, rate / one));
                        rows.Add(string.Create(CultureInfo.InvariantCulture,
                            $"| {count} | {round} | {instances} | {rate:F0} | {saves.Percentile(0.5):F2} | {saves.Percentile(0.99):F2} | {reads.Percentile(0.5):F2} | {reads.Percentile(0.99):F2} | {saves.Errors + reads.Errors} | {used} |"));
                    }
                }
                foreach (var p in onA.Concat(split)) p.Dispose();
            }
            a.Dispose();
            b.Dispose();
            Directory.Delete(dirA, true);
            Directory.Delete(dirB, true);
        }
        finally
        {
            drop();
        }
        rows.Add("");
        foreach (var players in ratios.GroupBy(r => r.Players))
            rows.Add($"Two instances against one, {players.Key} players, round by round: " +
                string.Join(", ", players.Select(r => r.Ratio.ToString("F2", CultureInfo.InvariantCulture) + "x")));
        rows.Add("");
        return rows;
    }

    private static IEnumerable<string> Raw(Options o, List<(string Name, string? Postgres)> stores)
    {
        var rows = new List<string>
        {
            $"The statements of one save straight against the database, one transaction a save (read the node, write it), for {o.Seconds:F0} s; SQLite in write-ahead-log mode with synchronous = FULL, as the service sets it.",
            "",
            "| store | writers | writes/s | p50 ms | p99 ms |",
            "| --- | ---: | ---: | ---: | ---: |",
        };
        foreach (var (store, postgres) in stores)
        {
            var (writers, writes, elapsed) = postgres is null
                ? RawWrites.Sqlite(TimeSpan.FromSeconds(o.Seconds))
                : RawWritesWithSchema(postgres, o.Seconds);
            Console.WriteLine($"raw    {store,-10}: {writes.Count / elapsed:F0} writes/s");
            rows.Add(string.Create(CultureInfo.InvariantCulture,
                $"| {store} | {writers} | {writes.Count / elapsed:F0} | {writes.Percentile(0.5):F2} | {writes.Percentile(0.99):F2} |"));
        }
        rows.Add("");
        return rows;
    }

    private static (int, Latencies, double) RawWritesWithSchema(string postgres, double seconds)
    {
        var (connection, drop) = NewSchema(postgres);
        try { return RawWrites.Postgres(connection, TimeSpan.FromSeconds(seconds)); }
        finally { drop(); }
    }

    private static T WithService<T>(string? postgres, string? cpus, string[] settings, Func<LoadService, Task<T>> run)
    {
        var dataDir = Directory.CreateTempSubdirectory("seesaw-cloud-load-").FullName;
        (string Connection, Action Drop)? schema = postgres is null ? null : NewSchema(postgres);
        try
        {
            using var service = LoadService.StartAsync(dataDir, schema?.Connection, null, cpus, settings).GetAwaiter().GetResult();
            return run(service).GetAwaiter().GetResult();
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
            schema?.Drop();
        }
    }

    /// <summary>A fresh schema for one run, and how to drop it.</summary>
    private static (string Connection, Action Drop) NewSchema(string? postgres)
    {
        ArgumentNullException.ThrowIfNull(postgres);
        var schema = "load_" + Guid.NewGuid().ToString("N");
        Execute(postgres, $"CREATE SCHEMA {schema}");
        var connection = new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ConnectionString;
        return (connection, () =>
        {
            NpgsqlConnection.ClearAllPools();
            Execute(postgres, $"DROP SCHEMA {schema} CASCADE");
        });
    }

    private static void Execute(string connection, string sql)
    {
        using var c = new NpgsqlConnection(connection);
        c.Open();
        using var command = new NpgsqlCommand(sql, c);
        command.ExecuteNonQuery();
    }

    private static string Row(string store, int players, params double[] values) =>
        string.Create(CultureInfo.InvariantCulture,
            $"| {store} | {players} | {values[0]:F0} | {values[1]:F0} | {values[2]:F2} | {values[3]:F2} | {values[4]:F2} | {values[5]:F2} | {values[6]:F0} | {values[7]:F1} | {values[8]:F0} | {values[9]:F0} | {values[10]:F0} |");

    /// <summary>
    /// CPU seconds of a database server and its backends (Linux): the server's own, its live
    /// children's, and those of the children it has reaped. NaN without a pid.
    /// </summary>
    private static double DatabaseCpuSeconds(int? pid)
    {
        if (pid is not { } server) return double.NaN;
        const double ticks = 100; // USER_HZ, 100 on every Linux build in use
        double total = 0;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var id)) continue;
            string stat;
            try { stat = File.ReadAllText(Path.Combine(dir, "stat")); }
            catch (IOException) { continue; }
            // The fields after the command's closing parenthesis: state, ppid, ... utime (14th of the line), stime, cutime, cstime.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            int parent = int.Parse(fields[1], CultureInfo.InvariantCulture);
            if (id != server && parent != server) continue;
            total += double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture);
            if (id == server) total += double.Parse(fields[13], CultureInfo.InvariantCulture) + double.Parse(fields[14], CultureInfo.InvariantCulture);
        }
        return total / ticks;
    }

    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
}
