using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Npgsql;
using Vallorin.Server;
using Vallorin.Services;

namespace Vallorin.Server.Tests;

public enum StoreKind
{
    Sqlite,
    Postgres,
}

/// <summary>
/// A server of its own for one test, in this process on an ephemeral loopback port, over a fresh SQLite folder or a
/// fresh PostgreSQL database; with the clients made against it, a clock the test moves, and every log line.
/// </summary>
internal sealed class TestServer : IDisposable
{
    private readonly List<OnlineServices> _clients = [];
    private readonly ServerOptions _options;
    private readonly string? _database;

    private TestServer(StoreKind kind, Func<ServerOptions, ServerOptions>? adjust)
    {
        Kind = kind;
        DataFolder = Directory.CreateTempSubdirectory("vallorin-server-test-").FullName;
        _database = kind == StoreKind.Postgres ? TestDatabases.CreatePostgres() : null;
        var options = new ServerOptions
        {
            DataFolder = DataFolder,
            DatabaseUrl = _database,
            Clock = Clock,
            GamesService = GamesService,
            // Low enough that a test's logins stay quick, still through the real hashing.
            PasswordIterations = 10_000,
            Logging = logging =>
            {
                logging.AddProvider(new CapturingLogger(ServerLog));
                logging.SetMinimumLevel(LogLevel.Trace);
            },
        };
        _options = adjust?.Invoke(options) ?? options;
        Host = StartHost(_options);
    }

    public static TestServer Start(StoreKind kind = StoreKind.Sqlite, Func<ServerOptions, ServerOptions>? adjust = null) => new(kind, adjust);

    public StoreKind Kind { get; }

    public string DataFolder { get; }

    /// <summary>The PostgreSQL database URL, null on SQLite.</summary>
    public string? DatabaseUrl => _database;

    public ServerHost Host { get; private set; }

    public ManualClock Clock { get; } = new();

    public FakeGamesService GamesService { get; } = new();

    public ConcurrentQueue<string> ServerLog { get; } = new();

    public ConcurrentQueue<string> ClientLog { get; } = new();

    public OnlineServices Client(Uri? address = null)
    {
        var client = new OnlineServices(new ServicesOptions
        {
            ServerAddress = address ?? Host.Address,
            Log = (level, text) => ClientLog.Enqueue($"{level}: {text}"),
        });
        _clients.Add(client);
        return client;
    }

    /// <summary>Stops the server and starts it again on the same storage; clients made before must be pointed at the new address.</summary>
    public void Restart()
    {
        Run(Host.DisposeAsync().AsTask);
        Host = StartHost(_options);
    }

    public void Dispose()
    {
        foreach (var client in _clients) client.Dispose();
        Run(Host.DisposeAsync().AsTask);
        if (_database != null) TestDatabases.DropPostgres(_database);
        Directory.Delete(DataFolder, recursive: true);
    }

    private static ServerHost StartHost(ServerOptions options) => Run(() => ServerHost.StartAsync(options));

    /// <summary>Waits for server work outside the test's synchronisation context, so the test thread stays the one that pumps.</summary>
    public static T Run<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();

    public static void Run(Func<Task> work) => Task.Run(work).GetAwaiter().GetResult();
}

/// <summary>The PostgreSQL server named by VALLORIN_TEST_POSTGRES, where each test gets a database of its own.</summary>
internal static class TestDatabases
{
    public const string Variable = "VALLORIN_TEST_POSTGRES";

    public static string? PostgresUrl => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } url ? url : null;

    public static string SkipReason => $"{Variable} is not set: the PostgreSQL storage tests did not run (.ci/run starts a throw-away cluster and sets it)";

    /// <summary>Every store the tests run on: SQLite always, PostgreSQL when a server is given.</summary>
    public static TheoryData<StoreKind> Stores()
    {
        var stores = new TheoryData<StoreKind> { StoreKind.Sqlite };
        if (PostgresUrl != null) stores.Add(StoreKind.Postgres);
        return stores;
    }

    public static string CreatePostgres()
    {
        var root = PostgresUrl ?? throw new InvalidOperationException(SkipReason);
        var name = "vallorin_test_" + Guid.NewGuid().ToString("N")[..12];
        Admin(root, $"CREATE DATABASE {name}");
        return new UriBuilder(root) { Path = "/" + name }.Uri.AbsoluteUri;
    }

    public static void DropPostgres(string url)
    {
        var name = new Uri(url).AbsolutePath.TrimStart('/');
        Admin(PostgresUrl!, $"DROP DATABASE IF EXISTS {name} WITH (FORCE)");
    }

    // Database names cannot be parameters; these are made here from a GUID, never from input.
    private static void Admin(string url, string sql)
    {
        var builder = Storage.DatabaseUrl.ToConnectionString(url);
        builder.Pooling = false;
        using var connection = new NpgsqlConnection(builder.ConnectionString);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }
}

/// <summary>Skipped, with the reason shown, when no PostgreSQL server is given.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestDatabases.PostgresUrl is null) Skip = TestDatabases.SkipReason;
    }
}

/// <summary>
/// A clock that moves only when the test moves it, so limits and expiry are tested without waiting. It starts at the
/// real time (whole seconds), since a server process beside it keeps the real one.
/// </summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset _now = DateTimeOffset.FromUnixTimeSeconds(DateTimeOffset.UtcNow.ToUnixTimeSeconds());

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;
}

/// <summary>A stand-in games service: it issues sign-in codes for its players, each good once.</summary>
public sealed class FakeGamesService : IGamesServiceVerifier
{
    private readonly ConcurrentDictionary<string, string> _codes = new(StringComparer.Ordinal);

    public string IssueCode(string gamesServicePlayerId)
    {
        var code = "gsc-" + Guid.NewGuid().ToString("N");
        _codes[code] = gamesServicePlayerId;
        return code;
    }

    public string? Redeem(string serverAuthCode) => _codes.TryRemove(serverAuthCode, out var player) ? player : null;
}

internal sealed class CapturingLogger(ConcurrentQueue<string> lines) : ILoggerProvider, ILogger
{
    public ILogger CreateLogger(string categoryName) => this;

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        lines.Enqueue($"{logLevel}: {formatter(state, exception)}{(exception is null ? "" : " " + exception)}");

    public void Dispose()
    {
    }
}
