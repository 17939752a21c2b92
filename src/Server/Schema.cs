using System.Data.Common;

namespace Server;

/// <summary>
/// The one schema of both databases, brought up to date at start: each step runs once, in order, and the
/// number of the last one is kept in "schema_version". Instances starting together on one PostgreSQL take turns
/// (an advisory lock); SQLite's transaction takes the writer lock at once (BEGIN IMMEDIATE) and does the same.
/// </summary>
public static class Schema
{
    // {ID} is the table's own growing key, {BLOB} raw bytes: the two spellings that differ.
    private static readonly string[] Steps =
    {
        """
        CREATE TABLE players (
            id TEXT PRIMARY KEY,
            secret_hash TEXT NOT NULL,
            name TEXT NOT NULL,
            created_at BIGINT NOT NULL);
        CREATE TABLE jobs (
            id {ID},
            player_id TEXT NOT NULL,
            state TEXT NOT NULL,
            replay TEXT,
            claimed_level INTEGER NOT NULL,
            claimed_frames INTEGER NOT NULL,
            claimed_coins INTEGER NOT NULL,
            created_at BIGINT NOT NULL,
            claimed_at BIGINT,
            claimed_by TEXT,
            attempts INTEGER NOT NULL DEFAULT 0,
            result TEXT);
        CREATE INDEX jobs_by_state ON jobs (state, id);
        CREATE TABLE runs (
            id {ID},
            job_id BIGINT NOT NULL UNIQUE,
            player_id TEXT NOT NULL,
            level INTEGER NOT NULL,
            frames INTEGER NOT NULL,
            coins INTEGER NOT NULL,
            replay TEXT NOT NULL,
            verified_by TEXT NOT NULL,
            created_at BIGINT NOT NULL);
        CREATE INDEX runs_by_player ON runs (player_id, created_at);
        CREATE TABLE bests (
            level INTEGER NOT NULL,
            player_id TEXT NOT NULL,
            frames INTEGER NOT NULL,
            coins INTEGER NOT NULL,
            run_id BIGINT NOT NULL,
            at BIGINT NOT NULL,
            PRIMARY KEY (level, player_id));
        CREATE INDEX bests_by_rank ON bests (level, frames, coins DESC, at);
        """,
        """
        CREATE TABLE news (
            id {ID},
            position INTEGER NOT NULL,
            app_id TEXT NOT NULL,
            name TEXT NOT NULL,
            ios TEXT NOT NULL,
            android TEXT NOT NULL,
            video_name TEXT NOT NULL,
            video {BLOB});
        """,
        "ALTER TABLE runs ADD COLUMN ghost TEXT;",
        // Once-only facts about the database ("news_seeded": the news feed got its first entries; an emptied feed stays empty).
        "CREATE TABLE service_flags (name TEXT PRIMARY KEY);",
        // Published courses: a job may carry a course's level file (and its name, or the published course it is a run
        // of); a verified publish is stored in "courses", a run of a published course on that course's own board.
        """
        ALTER TABLE jobs ADD COLUMN course TEXT;
        ALTER TABLE jobs ADD COLUMN course_name TEXT;
        CREATE TABLE courses (
            id {ID},
            job_id BIGINT NOT NULL UNIQUE,
            player_id TEXT NOT NULL,
            name TEXT NOT NULL,
            level TEXT NOT NULL,
            frames INTEGER NOT NULL,
            coins INTEGER NOT NULL,
            replay TEXT NOT NULL,
            ghost TEXT,
            verified_by TEXT NOT NULL,
            created_at BIGINT NOT NULL);
        CREATE INDEX courses_by_date ON courses (created_at, id);
        ALTER TABLE jobs ADD COLUMN course_id BIGINT;
        CREATE TABLE course_bests (
            course_id BIGINT NOT NULL,
            player_id TEXT NOT NULL,
            frames INTEGER NOT NULL,
            coins INTEGER NOT NULL,
            replay TEXT NOT NULL,
            at BIGINT NOT NULL,
            PRIMARY KEY (course_id, player_id));
        CREATE INDEX course_bests_by_rank ON course_bests (course_id, frames, coins DESC, at);
        """,
    };

    public static int Latest => Steps.Length;

    public static async Task MigrateAsync(Database db, CancellationToken ct = default)
    {
        await using var c = await db.OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        if (db.IsPostgres) await Exec(c, tx, "SELECT pg_advisory_xact_lock(275080)", ct);
        await Exec(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct);
        object? v = await Database.Command(c, "SELECT MAX(version) FROM schema_version", tx).ExecuteScalarAsync(ct);
        int current = v is null or DBNull ? 0 : Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture);
        if (current > Steps.Length) throw new InvalidOperationException($"the database's schema ({current}) is newer than this service's ({Steps.Length})");
        for (int step = current; step < Steps.Length; step++)
        {
            string sql = Steps[step]
                .Replace("{ID}", db.IsPostgres ? "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY" : "INTEGER PRIMARY KEY AUTOINCREMENT")
                .Replace("{BLOB}", db.IsPostgres ? "BYTEA" : "BLOB");
            await Exec(c, tx, sql, ct);
            await Exec(c, tx, "DELETE FROM schema_version", ct);
            await Database.Command(c, "INSERT INTO schema_version (version) VALUES (@v)", tx, ("@v", step + 1)).ExecuteNonQueryAsync(ct);
        }
        await tx.CommitAsync(ct);
        if (!db.IsPostgres) await Exec(c, null, "PRAGMA journal_mode = WAL", ct);
    }

    private static async Task Exec(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct)
    {
        await using var cmd = Database.Command(c, sql, tx);
        await cmd.ExecuteNonQueryAsync(ct);
    }
}
