/*
 * Creates a throw-away PostgreSQL database, runs two login servers on it and compares the account
 * ids they return. Profile A must get the same id through both servers, and profile B a different
 * one. The database is dropped in the finally block, after the servers and games inside the try
 * have been disposed.
 */
using Npgsql;
using Vallorin.Server.Storage;

namespace Vallorin.Client.Tests.Online;

/// <summary>Two server processes' worth of servers on one PostgreSQL database serve a profile one account.</summary>
public sealed class SharedDatabaseLoginTests
{
    private const string Variable = "VALLORIN_TEST_POSTGRES";

    [PostgresLoginFact]
    public void A_profile_logs_in_to_the_same_account_through_either_server_and_another_profile_to_its_own()
    {
        var root = Environment.GetEnvironmentVariable(Variable)!;
        // Twelve lower-case hex digits keep runs apart. PostgreSQL folds unquoted names to lower
        // case, so the name in the SQL and the one in the URL path stay equal.
        var name = "vallorin_login_" + Guid.NewGuid().ToString("N")[..12];
        Admin(root, $"CREATE DATABASE {name}");
        var url = new UriBuilder(root) { Path = "/" + name }.Uri.AbsoluteUri;
        using var profiles = new Profiles();
        try
        {
            using var first = new LoginServer(databaseUrl: url);
            using var second = new LoginServer(databaseUrl: url);
            string id;
            // The game is disposed before the next one opens the same profile.
            using (var a = new GameInstance(first.Address, profiles["A"])) id = a.LogIn();
            using (var a = new GameInstance(second.Address, profiles["A"])) Assert.Equal(id, a.LogIn());
            using var b = new GameInstance(second.Address, profiles["B"]);
            Assert.NotEqual(id, b.LogIn());
        }
        finally
        {
            // FORCE ends sessions still open on the database, which would otherwise make the drop
            // fail.
            Admin(root, $"DROP DATABASE IF EXISTS {name} WITH (FORCE)");
        }
    }

    // Database names cannot be parameters; this one is made here from a GUID, never from input.
    private static void Admin(string url, string sql)
    {
        var builder = DatabaseUrl.ToConnectionString(url);
        // Without pooling, disposing the connection really closes its session.
        builder.Pooling = false;
        using var connection = new NpgsqlConnection(builder.ConnectionString);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }

    private sealed class PostgresLoginFactAttribute : FactAttribute
    {
        /// <summary>
        /// Setting Skip reports the test as skipped, not failed, when the variable is unset or
        /// empty; the test body relies on this when it reads the variable as non-null.
        /// </summary>
        public PostgresLoginFactAttribute()
        {
            if (Environment.GetEnvironmentVariable(Variable) is not { Length: > 0 }) Skip = $"{Variable} is not set: the login on a shared PostgreSQL database did not run (.ci/run starts a throw-away cluster and sets it)";
        }
    }
}
