using System.Globalization;

namespace Server;

/// <summary>
/// The boards: each player's best verified win of a level, fewest frames to the cup first, more coins breaking
/// ties, the earlier run before a later equal one. Equal frames and coins share a rank.
/// </summary>
public sealed class Boards
{
    public const int MaxTop = 100;
    private readonly Database _db;

    public Boards(Database db) => _db = db;

    public async Task<List<BoardEntry>> TopAsync(int level, int top, CancellationToken ct)
    {
        top = Math.Clamp(top, 1, MaxTop);
        var list = new List<BoardEntry>(top);
        await using var c = await _db.OpenAsync(ct);
        await using var cmd = Database.Command(c,
            "SELECT b.player_id, p.name, b.frames, b.coins FROM bests b JOIN players p ON p.id = b.player_id " +
            "WHERE b.level = @l ORDER BY b.frames, b.coins DESC, b.at, b.player_id LIMIT @n", null, ("@l", level), ("@n", top));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        await Boards.ReadRankedAsync(r, list, ct);
        return list;
    }

    /// <summary>
    /// Reads rows of (player id, name, frames, coins), best first, into ranked entries: equal frames and coins
    /// share a rank, and the next different row takes its place in the list as its rank.
    /// </summary>
    internal static async Task ReadRankedAsync(System.Data.Common.DbDataReader r, List<BoardEntry> list, CancellationToken ct)
    {
        int rank = 0, prevFrames = -1, prevCoins = -1;
        while (await r.ReadAsync(ct))
        {
            int frames = r.GetInt32(2), coins = r.GetInt32(3);
            if (frames != prevFrames || coins != prevCoins) rank = list.Count + 1;
            (prevFrames, prevCoins) = (frames, coins);
            list.Add(new BoardEntry(rank, r.GetString(0), r.GetString(1), frames, coins));
        }
    }

    /// <summary>The player's best of the level and its rank, or null when they have no verified win there.</summary>
    public async Task<BoardEntry?> RankAsync(int level, string player, CancellationToken ct)
    {
        await using var c = await _db.OpenAsync(ct);
        await using var cmd = Database.Command(c,
            "SELECT b.frames, b.coins, p.name, " +
            "(SELECT COUNT(*) FROM bests o WHERE o.level = b.level AND (o.frames < b.frames OR (o.frames = b.frames AND o.coins > b.coins))) " +
            "FROM bests b JOIN players p ON p.id = b.player_id WHERE b.level = @l AND b.player_id = @p", null, ("@l", level), ("@p", player));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        long better = Convert.ToInt64(r.GetValue(3), CultureInfo.InvariantCulture);
        return new BoardEntry((int)better + 1, player, r.GetString(2), r.GetInt32(0), r.GetInt32(1));
    }

    /// <summary>The ball's path through the level's best run (rank 1), or null when there is none.</summary>
    public async Task<string?> GhostAsync(int level, CancellationToken ct)
    {
        await using var c = await _db.OpenAsync(ct);
        await using var cmd = Database.Command(c,
            "SELECT r.ghost FROM bests b JOIN runs r ON r.id = b.run_id WHERE b.level = @l AND r.ghost IS NOT NULL " +
            "ORDER BY b.frames, b.coins DESC, b.at, b.player_id LIMIT 1", null, ("@l", level));
        return await cmd.ExecuteScalarAsync(ct) as string;
    }

    /// <summary>Levels with at least one verified win and how many players are on each board, in level order.</summary>
    public async Task<List<(int level, long players)>> LevelsAsync(CancellationToken ct)
    {
        var list = new List<(int, long)>();
        await using var c = await _db.OpenAsync(ct);
        await using var cmd = Database.Command(c, "SELECT level, COUNT(*) FROM bests GROUP BY level ORDER BY level");
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct)) list.Add((r.GetInt32(0), Convert.ToInt64(r.GetValue(1), CultureInfo.InvariantCulture)));
        return list;
    }
}
