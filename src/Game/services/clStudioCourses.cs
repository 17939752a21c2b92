using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Platform;

namespace Game;

/// <summary>
/// The studio's courses through its service: publishing a course of the editor's with a winning run on it (the
/// service re-simulates the run and keeps the course only when it wins), and fetching the courses others published
/// into the save folder ("Courses/Studio/ID.json", each the course's level file, written atomically), where the
/// level map's list of courses finds them. Everything runs in the background; the answer of a publish is a line
/// the editor shows ("Published", the refusal's reason, "offline").
/// </summary>
public sealed class clStudioCourses
{
    /// <summary>The folder of the studio's courses under the save folder.</summary>
    public const string cSTUDIO_FOLDER = "Studio";
    public const string cCOURSES_FOLDER = "Courses";
    /// <summary>The most a course's level file may weigh, as the service takes one and the game fetches one.</summary>
    public const long cMAX_COURSE_BYTES = 256 * 1024;
    /// <summary>Courses fetched at most in one listing.</summary>
    public const int cMAX_LISTED = 200;

    /// <summary>The session's courses service when one is configured (--server or the settings file); null: Publish stays off and no course's run is sent.</summary>
    public static clStudioCourses? sCurrent;

    private readonly clLeaderboardClient pService;
    private readonly clRequestQueue pRequests = new();
    private volatile string pPublishLine = "";
    private int pPublishAnswers;
    private int pFetched;

    public clStudioCourses(clLeaderboardClient aService) => pService = aService;

    /// <summary>The last publish's answer: "Published", "Refused: why" or "Publish: offline"; "" before one.</summary>
    public string mPublishLine => pPublishLine;
    /// <summary>How many publishes have had their answer: a change means <see cref="mPublishLine"/> is new.</summary>
    public int mPublishAnswers => Volatile.Read(ref pPublishAnswers);
    /// <summary>Courses written into the studio folder by the fetches so far.</summary>
    public int mFetched => Volatile.Read(ref pFetched);

    /// <summary>The studio folder of a save folder.</summary>
    public static string mStudioFolder(string aSaveFolder) => Path.Combine(aSaveFolder, cCOURSES_FOLDER, cSTUDIO_FOLDER);

    /// <summary>The service's number of a course file fetched into the studio folder ("Courses/Studio/ID.json"); -1 for any other file.</summary>
    public static long mStudioCourseId(string aSaveFolder, string aPath)
    {
        try
        {
            string dir = Path.GetDirectoryName(Path.GetFullPath(aPath)) ?? "";
            if (!string.Equals(dir, Path.GetFullPath(mStudioFolder(aSaveFolder)).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal)) return -1;
            string name = Path.GetFileName(aPath);
            return name.EndsWith(".json", StringComparison.Ordinal) && long.TryParse(name[..^5], NumberStyles.None, CultureInfo.InvariantCulture, out long id) && id > 0 ? id : -1;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return -1; }
    }

    /// <summary>Sends a course and its winning run after the requests before it; returns at once.</summary>
    public void mPublish(string aName, string aLevel, string aRun, int aFrames, int aCoins, string aSaveFolder)
    {
        pRequests.mAdd(() => PublishAsync(aName, aLevel, aRun, aFrames, aCoins, aSaveFolder));
    }

    /// <summary>Lists the studio's courses and stores each one this save folder lacks; returns at once.</summary>
    public void mFetch(string aSaveFolder)
    {
        pRequests.mAdd(() => FetchAsync(aSaveFolder));
    }

    /// <summary>Waits for the requests still running (tests, the exit); false when they took longer than <paramref name="aMax"/>.</summary>
    public bool mWaitForPending(TimeSpan aMax) => pRequests.mWaitForPending(aMax);

    private Task PublishAsync(string name, string level, string run, int frames, int coins, string saveFolder) =>
        PostAsync("/api/v1/courses", "\"" + name + "\"", saveFolder, (w, id, secret) =>
        {
            w.WriteString("player", id);
            w.WriteString("token", secret);
            w.WriteString("version", clGameDefs.cVERSION);
            w.WriteString("name", name);
            w.WriteString("level", level);
            w.WriteNumber("frames", frames);
            w.WriteNumber("coins", coins);
            w.WriteString("replay", run);
        }, _ =>
        {
            pPublishLine = "Published";
            Debug.Log("Publish: \"" + name + "\" published, " + frames + " frames, " + coins + " coins");
        });

    /// <summary>
    /// Sends a won run of a published course (a level-run replay played on the course's file from the studio folder)
    /// for that course's own board; the answer is one log line ("Courses: course N verified, ... rank R").
    /// </summary>
    public void mSubmitRun(long aCourse, string aRun, int aFrames, int aCoins, string aSaveFolder)
    {
        string course = aCourse.ToString(CultureInfo.InvariantCulture);
        pRequests.mAdd(() => PostAsync("/api/v1/courses/" + course + "/runs", "a run of course " + course, aSaveFolder, (w, id, secret) =>
        {
            w.WriteString("player", id);
            w.WriteString("token", secret);
            w.WriteString("version", clGameDefs.cVERSION);
            w.WriteNumber("frames", aFrames);
            w.WriteNumber("coins", aCoins);
            w.WriteString("replay", aRun);
        }, answer =>
        {
            int rank = answer.TryGetProperty("rank", out var r) && r.ValueKind == JsonValueKind.Number ? r.GetInt32() : -1;
            Debug.Log("Courses: course " + course + " verified, " + aFrames + " frames, " + aCoins + " coins, rank " + rank);
        }));
    }

    // One request of the player's: made again once with a new player when the service no longer knows this one.
    private async Task PostAsync(string path, string what, string saveFolder, Action<Utf8JsonWriter, string, string> fill, Action<JsonElement> onCreated)
    {
        try
        {
            for (int attempt = 0; attempt < 2; attempt++)
            {
                var (id, secret) = await pService.PlayerAsync(saveFolder).ConfigureAwait(false);
                using var resp = await clLeaderboardClient.pHttp.PostAsync(pService.mServerURL + path, clLeaderboardClient.Json(w => fill(w, id, secret))).ConfigureAwait(false);
                string text = await resp.Content.ReadAsStringAsync().ConfigureAwait(false);
                if (resp.StatusCode == HttpStatusCode.Unauthorized && attempt == 0)
                {
                    File.Delete(Path.Combine(saveFolder, clLeaderboardClient.cCREDENTIALS_FILE));
                    continue;
                }
                if (resp.StatusCode != HttpStatusCode.Created)
                {
                    string why = clLeaderboardClient.Error(text);
                    pPublishLine = "Refused: " + why;
                    Debug.Log("WARNING: courses: " + what + " was refused (HTTP " + (int)resp.StatusCode + "): " + why);
                    return;
                }
                using var doc = JsonDocument.Parse(text);
                onCreated(doc.RootElement);
                return;
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            pPublishLine = "Publish: offline";
            Debug.Log("WARNING: courses offline: " + e.Message);
        }
        finally { Interlocked.Increment(ref pPublishAnswers); }
    }

    private async Task FetchAsync(string saveFolder)
    {
        try
        {
            using var list = await clLeaderboardClient.pHttp.GetAsync(pService.mServerURL + "/api/v1/courses?top=" + cMAX_LISTED.ToString(CultureInfo.InvariantCulture)).ConfigureAwait(false);
            if (!list.IsSuccessStatusCode) { Debug.Log("WARNING: courses: the list was not given (HTTP " + (int)list.StatusCode + ")"); return; }
            var ids = new List<long>();
            using (var doc = JsonDocument.Parse(await ReadCapped(list, 1 << 20).ConfigureAwait(false)))
                foreach (var c in doc.RootElement.GetProperty("courses").EnumerateArray())
                    if (c.TryGetProperty("id", out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long id) && id > 0 && ids.Count < cMAX_LISTED) ids.Add(id);
            string folder = mStudioFolder(saveFolder);
            foreach (long id in ids)
            {
                // The name is the service's number only: nothing it sends can climb out of the folder.
                string file = Path.Combine(folder, id.ToString(CultureInfo.InvariantCulture) + ".json");
                if (File.Exists(file)) continue;
                using var resp = await clLeaderboardClient.pHttp.GetAsync(pService.mServerURL + "/api/v1/courses/" + id.ToString(CultureInfo.InvariantCulture)).ConfigureAwait(false);
                if (!resp.IsSuccessStatusCode) continue;
                string level = await ReadCapped(resp, cMAX_COURSE_BYTES).ConfigureAwait(false);
                // Only a course the game would play is kept.
                string? fault;
                try { fault = clLevelCheck.Check(Template.FromJson(level, "Levels/Course")); }
                catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException) { fault = "not a level file: " + e.Message; }
                if (fault != null)
                {
                    Debug.Log("WARNING: courses: course " + id + " is not kept: " + fault);
                    continue;
                }
                Directory.CreateDirectory(folder);
                clAtomicFile.mWrite(file, Encoding.UTF8.GetBytes(level));
                Interlocked.Increment(ref pFetched);
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or KeyNotFoundException)
        {
            Debug.Log("WARNING: courses offline: " + e.Message);
        }
    }

    // An answer larger than the cap is refused as it comes, never read whole.
    private static async Task<string> ReadCapped(HttpResponseMessage resp, long max)
    {
        if (resp.Content.Headers.ContentLength > max) throw new InvalidOperationException("the answer is larger than " + max + " bytes");
        await using var s = await resp.Content.ReadAsStreamAsync().ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int n;
        while ((n = await s.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > max) throw new InvalidOperationException("the answer is larger than " + max + " bytes");
            buffer.Write(chunk, 0, n);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
