using System.Data.Common;
using System.Globalization;

namespace Server;

/// <summary>
/// The queue of runs waiting to be verified, held in the database so that every instance on it shares the work.
/// A worker claims the oldest queued run in one statement (PostgreSQL skips rows another worker has locked); a
/// verified run is stored with its best in the same transaction that closes the job, and only while the job is
/// still this worker's, so a run is stored once however many instances there are. A rejected job keeps only its
/// reason until the submission has read it; then the row goes.
/// </summary>
public sealed class RunQueue
{
    private readonly Database _db;
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public RunQueue(Database db) => _db = db;

    public async Task<long> EnqueueAsync(string playerId, string replay, ClaimedRun claimed, CancellationToken ct, string? course = null, string? courseName = null, long? courseId = null)
    {
        await using var c = await _db.OpenAsync(ct);
        await using var cmd = Database.Command(c,
            "INSERT INTO jobs (player_id, state, replay, claimed_level, claimed_frames, claimed_coins, created_at, course, course_name, course_id) " +
            "VALUES (@p, 'queued', @r, @l, @f, @c, @t, @course, @name, @cid) RETURNING id", null,
            ("@p", playerId), ("@r", replay), ("@l", claimed.Level), ("@f", claimed.Frames), ("@c", claimed.Coins), ("@t", Database.Now()),
            ("@course", course), ("@name", courseName), ("@cid", courseId));
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct), Inv);
    }

    public async Task<QueuedJob?> ClaimAsync(string instance, CancellationToken ct)
    {
        string pick = _db.IsPostgres
            ? "SELECT id FROM jobs WHERE state = 'queued' ORDER BY id LIMIT 1 FOR UPDATE SKIP LOCKED"
            : "SELECT id FROM jobs WHERE state = 'queued' ORDER BY id LIMIT 1";
        await using var c = await _db.OpenAsync(ct);
        await using var cmd = Database.Command(c,
            "UPDATE jobs SET state = 'working', claimed_at = @t, claimed_by = @me, attempts = attempts + 1 " +
            $"WHERE id = ({pick}) RETURNING id, player_id, replay, claimed_level, claimed_frames, claimed_coins, course, course_name, course_id", null,
            ("@t", Database.Now()), ("@me", instance));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new QueuedJob(r.GetInt64(0), r.GetString(1), r.GetString(2), new ClaimedRun(r.GetInt32(3), r.GetInt32(4), r.GetInt32(5)),
            r.IsDBNull(6) ? null : r.GetString(6), r.IsDBNull(7) ? null : r.GetString(7), r.IsDBNull(8) ? null : r.GetInt64(8));
    }

    /// <summary>Stores the verified run and the player's best; false when the job was no longer this worker's.</summary>
    public async Task<bool> CompleteAsync(QueuedJob job, ClaimedRun run, string instance, CancellationToken ct, string? ghost = null)
    {
        await using var c = await _db.OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        long now = Database.Now();
        await using (var own = Database.Command(c, "UPDATE jobs SET state = 'verified', replay = NULL, course = NULL WHERE id = @id AND state = 'working' AND claimed_by = @me", tx,
            ("@id", job.Id), ("@me", instance)))
        {
            if (await own.ExecuteNonQueryAsync(ct) != 1) { await tx.RollbackAsync(ct); return false; }
        }
        if (job.CourseId is long onCourse)
        {
            // A run of a published course goes on that course's own board: the player's best there, with its replay.
            await UpsertCourseBest(c, tx, onCourse, job.PlayerId, run, job.Replay, now, ct);
            await using (var res = Database.Command(c, "UPDATE jobs SET result = @r WHERE id = @id", tx, ("@r", onCourse.ToString(Inv)), ("@id", job.Id)))
                await res.ExecuteNonQueryAsync(ct);
            await tx.CommitAsync(ct);
            return true;
        }
        if (job.Course != null)
        {
            // A course's winning run publishes the course: it is stored with the course, and is its author's line on
            // the course's own board (not on a level's).
            long courseId;
            await using (var ins = Database.Command(c,
                "INSERT INTO courses (job_id, player_id, name, level, frames, coins, replay, ghost, verified_by, created_at) " +
                "VALUES (@j, @p, @n, @lv, @f, @c, @r, @g, @me, @t) RETURNING id", tx,
                ("@j", job.Id), ("@p", job.PlayerId), ("@n", job.CourseName ?? "Course"), ("@lv", job.Course), ("@f", run.Frames), ("@c", run.Coins),
                ("@r", job.Replay), ("@g", ghost), ("@me", instance), ("@t", now)))
            {
                courseId = Convert.ToInt64(await ins.ExecuteScalarAsync(ct), Inv);
            }
            await UpsertCourseBest(c, tx, courseId, job.PlayerId, run, job.Replay, now, ct);
            await using (var res = Database.Command(c, "UPDATE jobs SET result = @r WHERE id = @id", tx, ("@r", courseId.ToString(Inv)), ("@id", job.Id)))
                await res.ExecuteNonQueryAsync(ct);
            await tx.CommitAsync(ct);
            return true;
        }
        long runId;
        await using (var ins = Database.Command(c,
            "INSERT INTO runs (job_id, player_id, level, frames, coins, replay, verified_by, created_at, ghost) " +
            "VALUES (@j, @p, @l, @f, @c, @r, @me, @t, @g) RETURNING id", tx,
            ("@j", job.Id), ("@p", job.PlayerId), ("@l", run.Level), ("@f", run.Frames), ("@c", run.Coins), ("@r", job.Replay), ("@me", instance), ("@t", now), ("@g", ghost)))
        {
            runId = Convert.ToInt64(await ins.ExecuteScalarAsync(ct), Inv);
        }
        await using (var best = Database.Command(c,
            "INSERT INTO bests (level, player_id, frames, coins, run_id, at) VALUES (@l, @p, @f, @c, @r, @t) " +
            "ON CONFLICT (level, player_id) DO UPDATE SET frames = excluded.frames, coins = excluded.coins, run_id = excluded.run_id, at = excluded.at " +
            "WHERE excluded.frames < bests.frames OR (excluded.frames = bests.frames AND excluded.coins > bests.coins)", tx,
            ("@l", run.Level), ("@p", job.PlayerId), ("@f", run.Frames), ("@c", run.Coins), ("@r", runId), ("@t", now)))
        {
            await best.ExecuteNonQueryAsync(ct);
        }
        // Only a best's ghost is ever shown: the player's other runs of the level drop theirs (the replays stay, as the proof).
        // The upsert above holds the best's row until the commit, so two runs of one player and level take turns here.
        await using (var prune = Database.Command(c,
            "UPDATE runs SET ghost = NULL WHERE player_id = @p AND level = @l AND ghost IS NOT NULL " +
            "AND id <> (SELECT run_id FROM bests WHERE level = @l AND player_id = @p)", tx, ("@p", job.PlayerId), ("@l", run.Level)))
        {
            await prune.ExecuteNonQueryAsync(ct);
        }
        await using (var res = Database.Command(c, "UPDATE jobs SET result = @r WHERE id = @id", tx, ("@r", runId.ToString(Inv)), ("@id", job.Id)))
        {
            await res.ExecuteNonQueryAsync(ct);
        }
        await tx.CommitAsync(ct);
        return true;
    }

    // The player's best on a course: kept when faster, or as fast with more coins.
    private static async Task UpsertCourseBest(DbConnection c, DbTransaction tx, long course, string player, ClaimedRun run, string replay, long now, CancellationToken ct)
    {
        await using var best = Database.Command(c,
            "INSERT INTO course_bests (course_id, player_id, frames, coins, replay, at) VALUES (@k, @p, @f, @c, @r, @t) " +
            "ON CONFLICT (course_id, player_id) DO UPDATE SET frames = excluded.frames, coins = excluded.coins, replay = excluded.replay, at = excluded.at " +
            "WHERE excluded.frames < course_bests.frames OR (excluded.frames = course_bests.frames AND excluded.coins > course_bests.coins)", tx,
            ("@k", course), ("@p", player), ("@f", run.Frames), ("@c", run.Coins), ("@r", replay), ("@t", now));
        await best.ExecuteNonQueryAsync(ct);
    }

    /// <summary>Closes the job with its reason; the replay is dropped at once.</summary>
    public async Task RejectAsync(long id, string reason, string instance, CancellationToken ct)
    {
        await using var c = await _db.OpenAsync(ct);
        await using var cmd = Database.Command(c, "UPDATE jobs SET state = 'rejected', replay = NULL, course = NULL, result = @r WHERE id = @id AND state = 'working' AND claimed_by = @me", null,
            ("@r", reason), ("@id", id), ("@me", instance));
        await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>Gives a job back to the queue after a worker's own failure; its third try is refused instead.</summary>
    public async Task ReleaseAsync(long id, string instance, CancellationToken ct)
    {
        await using var c = await _db.OpenAsync(ct);
        await using var cmd = Database.Command(c,
            "UPDATE jobs SET state = CASE WHEN attempts >= 3 THEN 'rejected' ELSE 'queued' END, claimed_by = NULL, " +
            "replay = CASE WHEN attempts >= 3 THEN NULL ELSE replay END, " +
            "result = CASE WHEN attempts >= 3 THEN 'does not replay: its verification failed three times' ELSE result END " +
            "WHERE id = @id AND state = 'working' AND claimed_by = @me", null, ("@id", id), ("@me", instance));
        await cmd.ExecuteNonQueryAsync(ct);
    }

    public async Task<JobState?> StateAsync(long id, CancellationToken ct)
    {
        await using var c = await _db.OpenAsync(ct);
        await using var cmd = Database.Command(c, "SELECT state, result FROM jobs WHERE id = @id", null, ("@id", id));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new JobState(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1));
    }

    public async Task DeleteAsync(long id, CancellationToken ct)
    {
        await using var c = await _db.OpenAsync(ct);
        await using var cmd = Database.Command(c, "DELETE FROM jobs WHERE id = @id", null, ("@id", id));
        await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Housekeeping any instance may do: a job whose worker went away (claimed longer ago than <paramref name="stale"/>)
    /// is queued again, or rejected after three tries; a closed job nobody came back for is removed after ten minutes.
    /// </summary>
    public async Task SweepAsync(TimeSpan stale, CancellationToken ct)
    {
        long now = Database.Now();
        await using var c = await _db.OpenAsync(ct);
        await using (var give = Database.Command(c,
            "UPDATE jobs SET state = 'rejected', replay = NULL, result = 'does not replay: its verification stopped three times' " +
            "WHERE state = 'working' AND claimed_at < @s AND attempts >= 3", null, ("@s", now - (long)stale.TotalMilliseconds)))
            await give.ExecuteNonQueryAsync(ct);
        await using (var again = Database.Command(c, "UPDATE jobs SET state = 'queued', claimed_by = NULL WHERE state = 'working' AND claimed_at < @s", null,
            ("@s", now - (long)stale.TotalMilliseconds)))
            await again.ExecuteNonQueryAsync(ct);
        await using (var gone = Database.Command(c, "DELETE FROM jobs WHERE state IN ('verified', 'rejected') AND created_at < @s", null,
            ("@s", now - 10 * 60 * 1000L)))
            await gone.ExecuteNonQueryAsync(ct);
    }

    /// <summary>Rows in a table (tests and the stats page).</summary>
    public async Task<long> CountAsync(string table, CancellationToken ct)
    {
        if (table is not ("jobs" or "runs" or "bests" or "players" or "courses" or "course_bests")) throw new ArgumentException("no such table", nameof(table));
        await using var c = await _db.OpenAsync(ct);
        await using var cmd = Database.Command(c, "SELECT COUNT(*) FROM " + table);
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct), Inv);
    }
}
