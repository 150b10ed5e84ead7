/*
 * Times the backend's logins and user-data updates against one store after another and prints the
 * p50 and p99 of each. Main reads the options and calls Run for SQLite, then for a temporary
 * PostgreSQL database that Admin creates and drops. Run starts a server, times logins through
 * Measure, then lets Updates drive many clients, and passes each list of times to Report. A
 * request finishes only while its client is pumped, so Login and Updates loop on Pump until
 * callbacks change their flags.
 */
using System.Diagnostics;
using System.Globalization;
using Npgsql;
using Vallorin.Server;
using Vallorin.Server.Storage;
using Vallorin.Services;

namespace Vallorin.Bench.Server;

/// <summary>
/// The backend on loopback, through the services SDK as the game uses it (requests, then callbacks from Pump on one
/// thread): login round trips one after another, and user-data updates from 50 clients at once. On SQLite, and on
/// PostgreSQL when VALLORIN_TEST_POSTGRES names a server (a database is made for the run and dropped after).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var logins = Option(args, "--logins", 1000);
        var clients = Option(args, "--clients", 50);
        var seconds = Option(args, "--seconds", 5);
        Console.WriteLine($"{Environment.ProcessorCount} cores, .NET {Environment.Version}; {logins} logins, {clients} clients for {seconds} s");
        Run("sqlite", null, logins, clients, seconds);
        if (Environment.GetEnvironmentVariable("VALLORIN_TEST_POSTGRES") is { Length: > 0 } root)
        {
            // Lowercase letters, digits and underscores only, so the name needs no quoting in SQL;
            // the GUID part keeps runs on one server apart.
            var name = "vallorin_bench_" + Guid.NewGuid().ToString("N")[..8];
            Admin(root, $"CREATE DATABASE {name}");
            try
            {
                // Only the path is replaced, so the host, the credentials and the query of the
                // given URL carry over to the new database.
                Run("postgresql", new UriBuilder(root) { Path = "/" + name }.Uri.AbsoluteUri, logins, clients, seconds);
            }
            finally
            {
                // FORCE ends sessions still connected to the database, which would otherwise make
                // the drop fail.
                Admin(root, $"DROP DATABASE IF EXISTS {name} WITH (FORCE)");
            }
        }
        else
        {
            Console.WriteLine("postgresql: skipped (VALLORIN_TEST_POSTGRES is not set)");
        }
        return 0;
    }

    private static void Run(string store, string? databaseUrl, int logins, int clientCount, int seconds)
    {
        var folder = Directory.CreateTempSubdirectory("vallorin-bench-server-").FullName;
        // The limits are raised: this measures the server's work, not its refusals.
        var options = new ServerOptions
        {
            DataFolder = folder,
            DatabaseUrl = databaseUrl,
            SessionRateLimit = new(1e9, 1_000_000_000),
            LoginRateLimit = new(1e9, 1_000_000_000),
        };
        // Started on the thread pool, so the awaits inside cannot capture this thread's context
        // while it blocks on the result.
        var host = Task.Run(() => ServerHost.StartAsync(options)).GetAwaiter().GetResult();
        try
        {
            using var one = new OnlineServices(new ServicesOptions { ServerAddress = host.Address });
            // Warm-up logins keep first-call costs such as JIT compilation out of the figures.
            // Their own prefix leaves the "device-" names unused for the next pass.
            for (var i = 0; i < 50; i++) Login(one, "warm-" + i);
            // The order matters: this pass meets each name for the first time, and the next
            // repeats the same names to time logins of devices already known.
            var created = Measure(logins, i => Login(one, "device-" + i));
            var again = Measure(logins, i => Login(one, "device-" + i));
            Report(store, "first login (account made)", created, logins);
            Report(store, "login of a known device", again, logins);

            var updates = Updates(host.Address, clientCount, TimeSpan.FromSeconds(seconds), out var perSecond);
            Report(store, $"user-data update, {clientCount} clients", updates, updates.Count, $"{perSecond:F0} updates/s");
        }
        finally
        {
            // The host is disposed before its data folder is deleted, since files it holds open
            // could block the deletion.
            Task.Run(() => host.DisposeAsync().AsTask()).GetAwaiter().GetResult();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Runs each round trip in turn; answers each one's time.</summary>
    private static List<double> Measure(int count, Action<int> roundTrip)
    {
        var times = new List<double>(count);
        for (var i = 0; i < count; i++)
        {
            var clock = Stopwatch.StartNew();
            roundTrip(i);
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    private static void Login(OnlineServices services, string device)
    {
        var done = false;
        // Spins on Pump without sleeping, so no timer granularity is added to the measured time.
        // The success callback ends the loop; the error callback throws instead of setting the
        // flag.
        services.Backend.LoginWithDevice(device, "Bench", "Desktop", true, _ => done = true, e => throw new InvalidOperationException(e.GenerateErrorReport()));
        while (!done) services.Pump();
    }

    /// <summary>Every client keeps one update in flight; the one thread that pumps them all starts the next as each answers.</summary>
    private static List<double> Updates(Uri address, int clientCount, TimeSpan duration, out double perSecond)
    {
        var clients = Enumerable.Range(0, clientCount).Select(_ => new OnlineServices(new ServicesOptions { ServerAddress = address })).ToArray();
        try
        {
            // Each client logs in under its own device name before the timed loop, so the logins
            // stay out of the update figures.
            for (var i = 0; i < clients.Length; i++) Login(clients[i], "updater-" + i);
            var value = new string('v', 200);
            var times = new List<double>();
            var started = new long[clients.Length];
            var busy = new bool[clients.Length];
            var measuring = false;
            var sent = 0;
            var warmUp = Stopwatch.StartNew();
            var run = new Stopwatch();
            // The run clock stands at zero until the warm-up second has passed, so this condition
            // holds throughout the warm-up and the duration counts measured time only.
            while (run.Elapsed < duration)
            {
                if (!measuring && warmUp.Elapsed > TimeSpan.FromSeconds(1))
                {
                    measuring = true;
                    run.Start();
                }
                for (var i = 0; i < clients.Length; i++)
                {
                    if (!busy[i])
                    {
                        // A for loop has one variable for all its passes, so the callback needs
                        // this copy; with i itself it would mark whichever client the loop had
                        // reached by then.
                        var client = i;
                        busy[i] = true;
                        started[i] = Stopwatch.GetTimestamp();
                        // Fixed when the update is sent: one sent during the warm-up but answered
                        // after it is left out, because part of its time lies before the run clock
                        // started.
                        var counted = measuring;
                        // The counter is shared by all clients and cycles through slot0 to slot9
                        // (number 23 writes slot3), so an account's data stays within ten keys
                        // however long the run lasts.
                        var data = new Dictionary<string, string?> { ["slot" + (sent++ % 10).ToString(CultureInfo.InvariantCulture)] = value };
                        clients[i].Backend.UpdateUserData(data, () =>
                        {
                            if (counted) times.Add(Stopwatch.GetElapsedTime(started[client]).TotalMilliseconds);
                            busy[client] = false;
                        }, e => throw new InvalidOperationException(e.GenerateErrorReport()));
                    }
                    clients[i].Pump();
                }
            }
            // Updates still in flight when the loop ends are in neither the times nor the rate.
            perSecond = times.Count / run.Elapsed.TotalSeconds;
            return times;
        }
        finally
        {
            foreach (var client in clients) client.Dispose();
        }
    }

    private static void Report(string store, string what, List<double> times, int count, string extra = "")
    {
        times.Sort();
        // Nearest rank on the sorted times: for 50 times, p50 takes index 25 - 1 = 24, and p99
        // takes ceil(49.5) - 1 = 49, the slowest.
        double Percentile(double p) => times[Math.Min(times.Count - 1, (int)Math.Ceiling(p * times.Count) - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{store,-10} {what,-34} n={count,6}  p50 {Percentile(0.50),7:F2} ms  p99 {Percentile(0.99),7:F2} ms  {extra}"));
    }

    private static int Option(string[] args, string name, int fallback)
    {
        // The first occurrence counts. A name given last, with no value after it, yields the
        // fallback, while a value that is not an integer makes int.Parse throw.
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    // The database name is made here from a GUID, never from input.
    private static void Admin(string url, string sql)
    {
        var builder = DatabaseUrl.ToConnectionString(url);
        // Without pooling, disposing the connection really closes it, so no idle administrative
        // session lingers on the server.
        builder.Pooling = false;
        using var connection = new NpgsqlConnection(builder.ConnectionString);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }
}
