namespace Server;

/// <summary>
/// The published courses: the list, newest first, each with the best verified run on it (the author's publishing run
/// to begin with), each course's level file, and each course's own board (every player's best there, fewest frames
/// first, more coins breaking ties, equal runs sharing a rank).
/// </summary>
public sealed class CourseStore
{
    public const int MaxList = 200;
    private readonly Database _db;

    public CourseStore(Database db) => _db = db;

    // The course's best run: its frames, then the most coins among the runs of those frames.
    private const string BestFrames = "COALESCE((SELECT MIN(b.frames) FROM course_bests b WHERE b.course_id = k.id), k.frames)";
    private const string BestCoins = "COALESCE((SELECT MAX(b.coins) FROM course_bests b WHERE b.course_id = k.id AND b.frames = " + BestFrames + "), k.coins)";

    public async Task<List<CourseEntry>> ListAsync(int top, CancellationToken ct)
    {
        top = Math.Clamp(top, 1, MaxList);
        var list = new List<CourseEntry>(top);
        await using var c = await _db.OpenAsync(ct);
        await using var cmd = Database.Command(c,
            $"SELECT k.id, k.name, p.name, k.created_at, {BestFrames}, {BestCoins} FROM courses k JOIN players p ON p.id = k.player_id " +
            "ORDER BY k.created_at DESC, k.id DESC LIMIT @n", null, ("@n", top));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
            list.Add(new CourseEntry(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt32(4), r.GetInt32(5)));
        return list;
    }

    /// <summary>A course's level file, as its author's game wrote it; null when there is no such course.</summary>
    public async Task<string?> LevelAsync(long id, CancellationToken ct)
    {
        await using var c = await _db.OpenAsync(ct);
        await using var cmd = Database.Command(c, "SELECT level FROM courses WHERE id = @id", null, ("@id", id));
        return await cmd.ExecuteScalarAsync(ct) as string;
    }

    public async Task<CourseEntry?> GetAsync(long id, CancellationToken ct)
    {
        await using var c = await _db.OpenAsync(ct);
        await using var cmd = Database.Command(c,
            $"SELECT k.id, k.name, p.name, k.created_at, {BestFrames}, {BestCoins} FROM courses k JOIN players p ON p.id = k.player_id WHERE k.id = @id", null, ("@id", id));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new CourseEntry(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt32(4), r.GetInt32(5));
    }

    /// <summary>The course's board: the best run of each player on it, ranked.</summary>
    public async Task<List<BoardEntry>> BoardAsync(long course, int top, CancellationToken ct)
    {
        top = Math.Clamp(top, 1, Boards.MaxTop);
        var list = new List<BoardEntry>(top);
        await using var c = await _db.OpenAsync(ct);
        await using var cmd = Database.Command(c,
            "SELECT b.player_id, p.name, b.frames, b.coins FROM course_bests b JOIN players p ON p.id = b.player_id " +
            "WHERE b.course_id = @k ORDER BY b.frames, b.coins DESC, b.at, b.player_id LIMIT @n", null, ("@k", course), ("@n", top));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        await Boards.ReadRankedAsync(r, list, ct);
        return list;
    }

    /// <summary>The player's best on the course and its rank, or null when they have no verified win there.</summary>
    public async Task<BoardEntry?> RankAsync(long course, string player, CancellationToken ct)
    {
        await using var c = await _db.OpenAsync(ct);
        await using var cmd = Database.Command(c,
            "SELECT b.frames, b.coins, p.name, (SELECT COUNT(*) FROM course_bests o WHERE o.course_id = b.course_id AND " +
            "(o.frames < b.frames OR (o.frames = b.frames AND o.coins > b.coins))) FROM course_bests b JOIN players p ON p.id = b.player_id " +
            "WHERE b.course_id = @k AND b.player_id = @p", null, ("@k", course), ("@p", player));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new BoardEntry(Convert.ToInt32(r.GetValue(3), System.Globalization.CultureInfo.InvariantCulture) + 1, player, r.GetString(2), r.GetInt32(0), r.GetInt32(1));
    }
}
