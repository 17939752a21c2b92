using System.Security.Cryptography;
using System.Text;

namespace Server;

/// <summary>
/// Anonymous players: an id and a secret made on the game's first submission. Only the secret's SHA-256 is kept
/// (the secret is 256 random bits, so a slow hash adds nothing); it is compared in constant time.
/// </summary>
public sealed class PlayerStore
{
    private readonly Database _db;

    public PlayerStore(Database db) => _db = db;

    public async Task<(string id, string secret, string name)> CreateAsync(string? name, CancellationToken ct)
    {
        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        string secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        name ??= "Player " + id[..4].ToUpperInvariant();
        await using var c = await _db.OpenAsync(ct);
        await using var cmd = Database.Command(c, "INSERT INTO players (id, secret_hash, name, created_at) VALUES (@id, @h, @n, @t)", null,
            ("@id", id), ("@h", Hash(secret)), ("@n", name), ("@t", Database.Now()));
        await cmd.ExecuteNonQueryAsync(ct);
        return (id, secret, name);
    }

    /// <summary>True when the id is a player's and the secret is theirs.</summary>
    public async Task<bool> CheckAsync(string? id, string? secret, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(id) || string.IsNullOrEmpty(secret) || id.Length > 64 || secret.Length > 128) return false;
        await using var c = await _db.OpenAsync(ct);
        await using var cmd = Database.Command(c, "SELECT secret_hash FROM players WHERE id = @id", null, ("@id", id));
        if (await cmd.ExecuteScalarAsync(ct) is not string stored) return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(stored), Encoding.ASCII.GetBytes(Hash(secret)));
    }

    public async Task RenameAsync(string id, string name, CancellationToken ct)
    {
        await using var c = await _db.OpenAsync(ct);
        await using var cmd = Database.Command(c, "UPDATE players SET name = @n WHERE id = @id", null, ("@n", name), ("@id", id));
        await cmd.ExecuteNonQueryAsync(ct);
    }

    public static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));
}
