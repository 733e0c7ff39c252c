using Npgsql;

namespace OstrelVolley.Leaderboard;

/// <summary>Reads "postgres://user:password@host:port/database?sslmode=require" or Npgsql's own "Host=...;Database=..." form.</summary>
public static class PostgresConnectionString
{
    public static bool IsUrl(string value) =>
        value.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) || value.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase);

    public static NpgsqlConnectionStringBuilder Parse(string value)
    {
        if (!IsUrl(value))
        {
            return new NpgsqlConnectionStringBuilder(value);
        }

        var url = new Uri(value);
        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = url.Host,
            Port = url.IsDefaultPort || url.Port <= 0 ? 5432 : url.Port,
            Database = Uri.UnescapeDataString(url.AbsolutePath.TrimStart('/')),
        };

        if (!string.IsNullOrEmpty(url.UserInfo))
        {
            var cut = url.UserInfo.IndexOf(':');
            builder.Username = Uri.UnescapeDataString(cut < 0 ? url.UserInfo : url.UserInfo[..cut]);
            if (cut >= 0)
            {
                builder.Password = Uri.UnescapeDataString(url.UserInfo[(cut + 1)..]);
            }
        }

        foreach (var pair in url.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = pair.IndexOf('=');
            var name = Uri.UnescapeDataString(equals < 0 ? pair : pair[..equals]);
            var setting = equals < 0 ? string.Empty : Uri.UnescapeDataString(pair[(equals + 1)..]);
            builder[name.Equals("sslmode", StringComparison.OrdinalIgnoreCase) ? "SSL Mode" : name] = setting;
        }

        return builder;
    }

    /// <summary>Where the database is, for logs: host, port and database name, never the password.</summary>
    public static string Describe(NpgsqlConnectionStringBuilder builder) =>
        "PostgreSQL database " + builder.Database + " on " + builder.Host + ":" + builder.Port;
}
