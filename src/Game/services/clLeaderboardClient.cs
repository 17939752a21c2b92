using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Platform;

namespace Game;

/// <summary>
/// The game's side of the studio's leaderboard service: a won run is sent in the background (the replay of that
/// run of the level from its start up to the win, and what the game saw: level, frames to the cup, coins); the service plays it again and
/// answers with the rank. The player is anonymous: an id and secret the service makes on the first submission,
/// kept in the save folder in a file of their own. Nothing here ever waits on the frame loop's thread; a failure
/// is one log line and the status "offline".
/// </summary>
public sealed class clLeaderboardClient
{
    public const string cCREDENTIALS_FILE = "leaderboard.dat";
    /// <summary>The settings file of the service's address, under the assets (empty in the shipped game: nothing is sent).</summary>
    public const string cSETTINGS_FILE = "Managers/Leaderboard.json";
    /// <summary>The longest run of a level the service replays (ten minutes at 60 frames a second); a longer one is not sent.</summary>
    public const int cMAX_FRAMES = 10 * 60 * 60;

    // One client for the process, as HttpClient is meant to be used.
    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(30) };
    /// <summary>The process's one HTTP client, for the service's other requests (the courses).</summary>
    internal static HttpClient pHttp => Client;

    private readonly string pServerURL;
    private readonly clRequestQueue pRequests = new();
    private volatile string pStatus = "";
    private int pLastRank = -1;
    private int pAnswers;
    private int pLastLevel;

    /// <summary>"" before any answer, "offline" after a failure, else "rank N" of the last verified run.</summary>
    public string mStatus => pStatus;
    public int mLastRank => Volatile.Read(ref pLastRank);
    /// <summary>How many submissions have had their answer (or failed): a change means <see cref="mStatus"/> is new.</summary>
    public int mAnswers => Volatile.Read(ref pAnswers);

    /// <summary>The win panel's line for the last answer in the current language ("RANK #N", "OFFLINE"), or "" for a refused run.</summary>
    public string mRankLine => mStatus switch
    {
        "offline" => clLocStrings.mText(clWinMomentTexts.cOFFLINE),
        var s when s.StartsWith("rank ", StringComparison.Ordinal) && mLastRank > 0 => clLocStrings.mFormat(clWinMomentTexts.cRANK_FORMAT, clLocStrings.mNumber(mLastRank)),
        _ => "",
    };
    public string mServerURL => pServerURL;

    public clLeaderboardClient(string aServerURL) => pServerURL = aServerURL.TrimEnd('/');

    /// <summary>The service's address from the settings file, or "" when it has none (or cannot be read, logged).</summary>
    public static string mSettingURL(string aAssetsRoot)
    {
        string path = Path.Combine(aAssetsRoot, cSETTINGS_FILE);
        try
        {
            if (!File.Exists(path)) return "";
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return doc.RootElement.TryGetProperty("pServerURL", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()!.Trim() : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.Log("WARNING: the leaderboard settings \"" + path + "\" could not be read: " + e.Message);
            return "";
        }
    }

    /// <summary>Sends a won run after the ones before it; returns at once.</summary>
    public void mSubmit(string aReplay, int aLevel, int aFrames, int aCoins, string aSaveFolder)
    {
        pRequests.mAdd(() => SubmitAsync(aReplay, aLevel, aFrames, aCoins, aSaveFolder));
    }

    /// <summary>Waits for the runs still being sent (at exit); false when they took longer than <paramref name="aMax"/>.</summary>
    public bool mWaitForPending(TimeSpan aMax) => pRequests.mWaitForPending(aMax);

    private async Task SubmitAsync(string replay, int level, int frames, int coins, string saveFolder)
    {
        try { await SendAsync(replay, level, frames, coins, saveFolder).ConfigureAwait(false); }
        finally { Interlocked.Increment(ref pAnswers); }
    }

    private async Task SendAsync(string replay, int level, int frames, int coins, string saveFolder)
    {
        try
        {
            for (int attempt = 0; attempt < 2; attempt++)
            {
                var (id, secret) = await PlayerAsync(saveFolder).ConfigureAwait(false);
                using var resp = await Client.PostAsync(pServerURL + "/api/v1/runs", Json(w =>
                {
                    w.WriteString("player", id);
                    w.WriteString("token", secret);
                    w.WriteString("version", clGameDefs.cVERSION);
                    w.WriteNumber("level", level);
                    w.WriteNumber("frames", frames);
                    w.WriteNumber("coins", coins);
                    w.WriteString("replay", replay);
                })).ConfigureAwait(false);
                string text = await resp.Content.ReadAsStringAsync().ConfigureAwait(false);
                // The service no longer knows this player (its database was made anew): a new one, once.
                if (resp.StatusCode == HttpStatusCode.Unauthorized && attempt == 0)
                {
                    File.Delete(Path.Combine(saveFolder, cCREDENTIALS_FILE));
                    continue;
                }
                if (resp.StatusCode != HttpStatusCode.Created)
                {
                    pStatus = "refused";
                    Debug.Log("WARNING: leaderboard: level " + level + " was refused (HTTP " + (int)resp.StatusCode + "): " + Error(text));
                    return;
                }
                using var doc = JsonDocument.Parse(text);
                int rank = doc.RootElement.TryGetProperty("rank", out var r) && r.ValueKind == JsonValueKind.Number ? r.GetInt32() : -1;
                Volatile.Write(ref pLastRank, rank);
                Volatile.Write(ref pLastLevel, level);
                pStatus = "rank " + rank.ToString(CultureInfo.InvariantCulture);
                Debug.Log("Leaderboard: level " + level + " verified, " + frames + " frames, " + coins + " coins, rank " + rank);
                return;
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            pStatus = "offline";
            Debug.Log("WARNING: leaderboard offline: " + e.Message);
        }
    }

    /// <summary>The level's best run's ghost from the service (its JSON), or null when it has none or is away (not logged: ghosts are a garnish).</summary>
    public Task<string?> mFetchGhost(int aLevel) => Task.Run(async () =>
    {
        try
        {
            using var resp = await Client.GetAsync(pServerURL + "/api/v1/levels/" + aLevel.ToString(CultureInfo.InvariantCulture) + "/ghost").ConfigureAwait(false);
            if (!resp.IsSuccessStatusCode || resp.Content.Headers.ContentLength > 1 << 20) return null;
            return await resp.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException) { return null; }
    });

    private readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> pBoards = new();

    /// <summary>
    /// The level's board as the service last sent it, as popup text in the current language (top three and the
    /// player's rank), or null when none came. The answer is kept as it came and written out here, on the frame
    /// thread, so that it follows a change of language.
    /// </summary>
    public string? mBoardText(int aLevel)
    {
        if (pStatus == "offline" || !pBoards.TryGetValue(aLevel, out var json)) return null;
        string t;
        try
        {
            using var doc = JsonDocument.Parse(json);
            t = mFormatBoard(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException) { return null; }
        int last = Volatile.Read(ref pLastLevel), rank = mLastRank;
        // The last verified win of another level, the one the player just cleared.
        return last > 0 && last != aLevel && rank > 0
            ? t + "\n" + clLocStrings.mFormat("board.level_rank", last.ToString(CultureInfo.InvariantCulture), clLocStrings.mNumber(rank)) : t;
    }

    /// <summary>Asks the service for a level's board in the background; <see cref="mBoardText"/> has it once it answers.</summary>
    public void mFetchBoard(int aLevel, string aSaveFolder) => _ = Task.Run(async () =>
    {
        try
        {
            string file = Path.Combine(aSaveFolder, cCREDENTIALS_FILE);
            string player = File.Exists(file) ? File.ReadAllText(file).Split('\n')[0].Trim() : "";
            string url = pServerURL + "/api/v1/levels/" + aLevel.ToString(CultureInfo.InvariantCulture) + "/board?top=3" + (player.Length > 0 ? "&player=" + Uri.EscapeDataString(player) : "");
            using var resp = await Client.GetAsync(url).ConfigureAwait(false);
            if (!resp.IsSuccessStatusCode) return;
            string json = await resp.Content.ReadAsStringAsync().ConfigureAwait(false);
            // Read once here so that a malformed answer is never kept; written out in the player's language when shown.
            using (var doc = JsonDocument.Parse(json)) mCheckBoard(doc.RootElement);
            pBoards[aLevel] = json;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or KeyNotFoundException) { }
    });

    /// <summary>Throws as <see cref="mFormatBoard"/> would on a board answer it cannot read (without the text table: off the frame thread).</summary>
    private static void mCheckBoard(JsonElement aBoard)
    {
        foreach (var e in aBoard.GetProperty("entries").EnumerateArray())
        {
            _ = e.GetProperty("rank").GetInt32();
            _ = e.GetProperty("name").GetString();
            _ = e.GetProperty("frames").GetInt32();
        }
        if (aBoard.TryGetProperty("player", out var me) && me.ValueKind == JsonValueKind.Object) _ = me.GetProperty("rank").GetInt32();
    }

    /// <summary>A board answer as popup lines in the current language: "1. Ann  13.23 s" for the top, then the player's own rank.</summary>
    public static string mFormatBoard(JsonElement aBoard)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        foreach (var e in aBoard.GetProperty("entries").EnumerateArray())
        {
            if (sb.Length > 0) sb.Append('\n');
            sb.Append(clLocStrings.mFormat("board.entry", e.GetProperty("rank").GetInt32().ToString(inv), e.GetProperty("name").GetString() ?? "",
                clLocStrings.mDecimal(e.GetProperty("frames").GetInt32() / 60.0, 2)));
        }
        if (sb.Length == 0) sb.Append(clLocStrings.mText("board.none"));
        if (aBoard.TryGetProperty("player", out var me) && me.ValueKind == JsonValueKind.Object)
            sb.Append('\n').Append(clLocStrings.mFormat("board.you", clLocStrings.mNumber(me.GetProperty("rank").GetInt32())));
        return sb.ToString();
    }

    /// <summary>The saved player, or a new one from the service, saved before it is used.</summary>
    internal async Task<(string id, string secret)> PlayerAsync(string saveFolder)
    {
        string file = Path.Combine(saveFolder, cCREDENTIALS_FILE);
        if (File.Exists(file))
        {
            var lines = File.ReadAllText(file).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (lines.Length >= 2 && lines[0].Length is > 0 and <= 64 && lines[1].Length is > 0 and <= 128) return (lines[0], lines[1]);
            Debug.Log("WARNING: leaderboard: \"" + file + "\" is not a player's id and secret; a new player is made");
        }
        using var resp = await Client.PostAsync(pServerURL + "/api/v1/players", Json(_ => { })).ConfigureAwait(false);
        string text = await resp.Content.ReadAsStringAsync().ConfigureAwait(false);
        if (resp.StatusCode != HttpStatusCode.Created) throw new HttpRequestException("no player made (HTTP " + (int)resp.StatusCode + "): " + Error(text));
        using var doc = JsonDocument.Parse(text);
        string id = doc.RootElement.GetProperty("id").GetString()!, secret = doc.RootElement.GetProperty("secret").GetString()!;
        clAtomicFile.mWrite(file, Encoding.UTF8.GetBytes(id + "\n" + secret + "\n"));
        return (id, secret);
    }

    internal static ByteArrayContent Json(Action<Utf8JsonWriter> fill)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            fill(w);
            w.WriteEndObject();
        }
        var content = new ByteArrayContent(buffer.WrittenSpan.ToArray());
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        return content;
    }

    internal static string Error(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String) return e.GetString()!;
        }
        catch (JsonException) { }
        return body.Length > 200 ? body[..200] : body;
    }
}
