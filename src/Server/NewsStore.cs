using System.Globalization;
using System.Text.Json;
using Game;
using static Game.clNewsManagerDefs;

namespace Server;

/// <summary>
/// The news feed, kept in the database: entries in list order with their clips. "/newsfeed/newsinfo.dat" is the
/// list in the game's own format (each entry's video under "/newsfeed/videos/"), as the game reads it. A new
/// database gets the entries and clips of NewsSeed/ once; after that only the admin command changes them.
/// </summary>
public sealed class NewsStore
{
    public const string VideoPath = "/newsfeed/videos/";
    private readonly Database _db;

    public NewsStore(Database db) => _db = db;

    private sealed record SeedEntry(int id, string name, string video, string ios, string android);

    /// <summary>Stores the seed entries when the database has never had any.</summary>
    public async Task SeedOnceAsync(string folder, CancellationToken ct = default)
    {
        string catalogue = Path.Combine(folder, "catalogue.json");
        if (!File.Exists(catalogue)) return;
        await using var c = await _db.OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        // The flag goes in first: of two instances starting together, one seeds and the other finds it done.
        await using (var flag = Database.Command(c, "INSERT INTO service_flags (name) VALUES ('news_seeded') ON CONFLICT DO NOTHING", tx))
        {
            if (await flag.ExecuteNonQueryAsync(ct) != 1) { await tx.RollbackAsync(ct); return; }
        }
        var options = new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var seed = JsonSerializer.Deserialize<List<SeedEntry>>(await File.ReadAllTextAsync(catalogue, ct), options) ?? new();
        int position = 0;
        foreach (var e in seed)
        {
            string clip = Path.Combine(folder, "media", e.video + ".mp4");
            byte[]? video = File.Exists(clip) ? await File.ReadAllBytesAsync(clip, ct) : null;
            await InsertAsync(c, tx, new NewsEntry(e.id, e.name, e.ios, e.android, e.video, position++), video, ct);
        }
        await tx.CommitAsync(ct);
    }

    private static async Task InsertAsync(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction? tx, NewsEntry e, byte[]? video, CancellationToken ct)
    {
        await using var cmd = Database.Command(c,
            "INSERT INTO news (position, app_id, name, ios, android, video_name, video) VALUES (@p, @a, @n, @i, @d, @v, @b)", tx,
            ("@p", e.Position), ("@a", e.AppId.ToString(CultureInfo.InvariantCulture)), ("@n", e.Name), ("@i", e.Ios), ("@d", e.Android), ("@v", e.Video), ("@b", video));
        await cmd.ExecuteNonQueryAsync(ct);
    }

    public async Task<List<NewsEntry>> ListAsync(CancellationToken ct = default)
    {
        var list = new List<NewsEntry>();
        await using var c = await _db.OpenAsync(ct);
        await using var cmd = Database.Command(c, "SELECT app_id, name, ios, android, video_name, position FROM news ORDER BY position, id");
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
            list.Add(new NewsEntry(int.Parse(r.GetString(0), CultureInfo.InvariantCulture), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetInt32(5)));
        return list;
    }

    /// <summary>The list as the game reads it; each video link points back at <paramref name="self"/>.</summary>
    public async Task<byte[]> InfoAsync(string self, CancellationToken ct) =>
        clNewsFiles.mSerializeInfo((await ListAsync(ct)).Select(e => new stEntry
        {
            pAppID = e.AppId, pName = e.Name, pURL = self + VideoPath + e.Video + ".mp4", pIOS = e.Ios, pAndroid = e.Android,
        }));

    /// <summary>An entry's clip by its name, or null (only names in the list are looked up; nothing reaches a file system).</summary>
    public async Task<byte[]?> VideoAsync(string name, CancellationToken ct)
    {
        await using var c = await _db.OpenAsync(ct);
        await using var cmd = Database.Command(c, "SELECT video FROM news WHERE video_name = @v AND video IS NOT NULL ORDER BY id LIMIT 1", null, ("@v", name));
        return await cmd.ExecuteScalarAsync(ct) as byte[];
    }

    /// <summary>Adds an entry at a place in the list (the end when past it); the ones from there move down.</summary>
    public async Task AddAsync(NewsEntry e, byte[] video, CancellationToken ct = default)
    {
        await using var c = await _db.OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        await using (var del = Database.Command(c, "DELETE FROM news WHERE app_id = @a", tx, ("@a", e.AppId.ToString(CultureInfo.InvariantCulture))))
            await del.ExecuteNonQueryAsync(ct);
        await using (var shift = Database.Command(c, "UPDATE news SET position = position + 1 WHERE position >= @p", tx, ("@p", e.Position)))
            await shift.ExecuteNonQueryAsync(ct);
        await InsertAsync(c, tx, e, video, ct);
        await Renumber(c, tx, ct);
        await tx.CommitAsync(ct);
    }

    /// <summary>Moves an entry to a place in the list; false when there is no such entry.</summary>
    public async Task<bool> MoveAsync(int appId, int position, CancellationToken ct = default)
    {
        var order = await ListAsync(ct);
        int i = order.FindIndex(e => e.AppId == appId);
        if (i < 0) return false;
        var moved = order[i];
        order.RemoveAt(i);
        order.Insert(Math.Clamp(position, 0, order.Count), moved);
        await using var c = await _db.OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        for (int k = 0; k < order.Count; k++)
        {
            await using var cmd = Database.Command(c, "UPDATE news SET position = @p WHERE app_id = @a", tx, ("@p", k), ("@a", order[k].AppId.ToString(CultureInfo.InvariantCulture)));
            await cmd.ExecuteNonQueryAsync(ct);
        }
        await tx.CommitAsync(ct);
        return true;
    }

    public async Task<bool> RemoveAsync(int appId, CancellationToken ct = default)
    {
        await using var c = await _db.OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        int n;
        await using (var cmd = Database.Command(c, "DELETE FROM news WHERE app_id = @a", tx, ("@a", appId.ToString(CultureInfo.InvariantCulture))))
            n = await cmd.ExecuteNonQueryAsync(ct);
        await Renumber(c, tx, ct);
        await tx.CommitAsync(ct);
        return n > 0;
    }

    // Positions 0, 1, 2 ... in list order, whatever gaps adds and removes left.
    private static async Task Renumber(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction tx, CancellationToken ct)
    {
        var ids = new List<long>();
        await using (var q = Database.Command(c, "SELECT id FROM news ORDER BY position, id", tx))
        await using (var r = await q.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct)) ids.Add(r.GetInt64(0));
        for (int k = 0; k < ids.Count; k++)
        {
            await using var u = Database.Command(c, "UPDATE news SET position = @p WHERE id = @id", tx, ("@p", k), ("@id", ids[k]));
            await u.ExecuteNonQueryAsync(ct);
        }
    }
}
