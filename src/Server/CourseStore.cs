namespace Server;

/// <summary>The published courses: the list, newest first, and each course's level file.</summary>
public sealed class CourseStore
{
    public const int MaxList = 200;
    private readonly Database _db;

    public CourseStore(Database db) => _db = db;

    public async Task<List<CourseEntry>> ListAsync(int top, CancellationToken ct)
    {
        top = Math.Clamp(top, 1, MaxList);
        var list = new List<CourseEntry>(top);
        await using var c = await _db.OpenAsync(ct);
        await using var cmd = Database.Command(c,
            "SELECT k.id, k.name, p.name, k.created_at, k.frames, k.coins FROM courses k JOIN players p ON p.id = k.player_id " +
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
            "SELECT k.id, k.name, p.name, k.created_at, k.frames, k.coins FROM courses k JOIN players p ON p.id = k.player_id WHERE k.id = @id", null, ("@id", id));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new CourseEntry(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt32(4), r.GetInt32(5));
    }
}
