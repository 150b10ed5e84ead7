using Npgsql;

namespace Vallorin.Server.Storage;

/// <summary>Reads a postgresql:// URL (user, password, host, port, database, and connection keywords as query parameters).</summary>
public static class DatabaseUrl
{
    public static bool IsPostgres(string url) =>
        url.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase);

    /// <summary>The Npgsql connection settings of the URL; throws <see cref="FormatException"/> naming the part at fault, never the password.</summary>
    public static NpgsqlConnectionStringBuilder ToConnectionString(string url)
    {
        if (!IsPostgres(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            throw new FormatException("the database URL must look like postgresql://USER:PASSWORD@HOST:PORT/DATABASE");
        }
        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = uri.Host,
            Port = uri.Port > 0 ? uri.Port : 5432,
            Database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/')),
            MaxPoolSize = 40,
        };
        if (uri.UserInfo.Length > 0)
        {
            var colon = uri.UserInfo.IndexOf(':');
            builder.Username = Uri.UnescapeDataString(colon < 0 ? uri.UserInfo : uri.UserInfo[..colon]);
            if (colon >= 0) builder.Password = Uri.UnescapeDataString(uri.UserInfo[(colon + 1)..]);
        }
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = pair.IndexOf('=');
            var key = Uri.UnescapeDataString(equals < 0 ? pair : pair[..equals]);
            var value = equals < 0 ? "" : Uri.UnescapeDataString(pair[(equals + 1)..]);
            try
            {
                builder[key] = value;
            }
            catch (ArgumentException)
            {
                throw new FormatException($"the database URL has an unknown parameter '{key}'");
            }
        }
        if (string.IsNullOrEmpty(builder.Database)) throw new FormatException("the database URL names no database");
        return builder;
    }

    /// <summary>Where the URL points, without the user's password.</summary>
    public static string Describe(NpgsqlConnectionStringBuilder builder) => $"postgresql {builder.Host}:{builder.Port}/{builder.Database}";
}
