using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Server;

/// <summary>
/// The service's database: SQLite in the data folder, or PostgreSQL when a connection string is given. The SQL
/// is shared; the few places the two differ ask <see cref="IsPostgres"/>.
/// </summary>
public sealed class Database : IDisposable
{
    private readonly NpgsqlDataSource? _pg;
    private readonly string? _sqlite;

    public bool IsPostgres => _pg != null;

    public Database(ServerOptions o)
    {
        if (o.IsPostgres) _pg = NpgsqlDataSource.Create(o.Db!);
        else
        {
            Directory.CreateDirectory(o.DataDir);
            _sqlite = new SqliteConnectionStringBuilder
            {
                DataSource = Path.Combine(o.DataDir, "tumbleflip.db"),
                Pooling = true,
                DefaultTimeout = 30,
            }.ToString();
        }
    }

    public async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        if (_pg != null) return await _pg.OpenConnectionAsync(ct);
        var c = new SqliteConnection(_sqlite);
        await c.OpenAsync(ct);
        // Writers wait for each other instead of failing at once; WAL lets readers go on meanwhile.
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "PRAGMA busy_timeout = 10000; PRAGMA synchronous = NORMAL;";
            await cmd.ExecuteNonQueryAsync(ct);
        }
        return c;
    }

    public static DbCommand Command(DbConnection c, string sql, DbTransaction? tx = null, params (string name, object? value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    public static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public void Dispose() => _pg?.Dispose();
}
