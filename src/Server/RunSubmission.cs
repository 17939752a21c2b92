using System.Globalization;
using System.Text.Json;
using Platform;

namespace Server;

/// <summary>
/// One submitted run as the game sends it (JSON: player, token, version, level, frames, coins, replay) and the
/// checks that need no replaying: well-formed, this game's version, under the frame cap, the replay of one run of a
/// level from its start (a level run, see the game's LevelRunRecorder) of the level list's own courses.
/// </summary>
public sealed class RunSubmission
{
    public string Player = "", Token = "", Version = "", Replay = "";
    public ClaimedRun Claimed;

    /// <summary>The submission, or null with the reason it is refused.</summary>
    /// <param name="onCourse">A run of a published course: its replay must be a course's run, and its level is the header's.</param>
    public static RunSubmission? Read(ReadOnlySpan<byte> body, int maxFrames, out string reason, bool onCourse = false)
    {
        reason = "";
        var s = new RunSubmission();
        try
        {
            using var doc = JsonDocument.Parse(body.ToArray(), new JsonDocumentOptions { MaxDepth = 4 });
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) { reason = "not a run: the body is not a JSON object"; return null; }
            s.Player = Text(r, "player");
            s.Token = Text(r, "token");
            s.Version = Text(r, "version");
            s.Replay = Text(r, "replay");
            s.Claimed = new ClaimedRun(onCourse ? 1 : Number(r, "level"), Number(r, "frames"), Number(r, "coins"));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            reason = "not a run: " + e.Message;
            return null;
        }
        if (s.Version != Game.clGameDefs.cVERSION) { reason = $"wrong version: the service verifies version {Game.clGameDefs.cVERSION}, the run is \"{s.Version}\""; return null; }
        if (s.Claimed.Level < 1 || s.Claimed.Frames < 1 || s.Claimed.Coins < 0) { reason = "not a run: the level, frames or coins are out of range"; return null; }
        // The frame count is read before the replay is: a run of ten million frames is a short text.
        long declared = DeclaredFrames(s.Replay);
        if (declared > maxFrames) { reason = $"over the frame cap: {declared} frames, at most {maxFrames}"; return null; }
        var replay = ReplayFile.Parse(s.Replay, "submitted run");
        if (replay == null) { reason = "does not replay: not a well-formed replay"; return null; }
        // A course is named by the service, never by the run: no path from the player is ever opened here.
        if (replay.Get(Desktop.RunSession.cKEY_LEVEL_ASSET) != null || replay.Get(Desktop.RunSession.cKEY_LEVEL_FILE) != null)
        { reason = "does not replay: the run is of a course outside the level list"; return null; }
        if (LevelRun(replay, out reason) == null) return null;
        if (onCourse)
        {
            if (!Desktop.LevelRunRecorder.IsCourseRun(replay)) { reason = "does not replay: the run is not of a course (it was played on the level list)"; return null; }
            // The report names a course's run by the profile's level it was played at (the header's): that is the claim.
            s.Claimed = s.Claimed with { Level = int.Parse(replay.Get(Desktop.RunSession.cKEY_LEVEL)!, CultureInfo.InvariantCulture) + 1 };
        }
        else if (Desktop.LevelRunRecorder.IsCourseRun(replay)) { reason = "does not replay: the run is of a course outside the level list (a course is published at /api/v1/courses)"; return null; }
        if (replay.Get("version") is string v && v != Game.clGameDefs.cVERSION) { reason = $"wrong version: the replay was recorded by version \"{v}\""; return null; }
        return s;
    }

    /// <summary>The run's moment when the replay is one level run from its start; else null and why.</summary>
    public static Game.clRunStart? LevelRun(ReplayFile replay, out string reason)
    {
        reason = "";
        if (!Desktop.LevelRunRecorder.IsLevelRun(replay)) { reason = "does not replay: not the run of a level from its start (a level-run replay)"; return null; }
        var start = Desktop.LevelRunRecorder.ReadStart(replay, out string why);
        if (start == null) reason = "does not replay: the level run's header is not well formed: " + why;
        return start;
    }

    private static string Text(JsonElement r, string name) =>
        r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"no \"{name}\" text");

    private static int Number(JsonElement r, string name) =>
        r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : throw new FormatException($"no \"{name}\" number");

    /// <summary>The "frames N" line's N (long.MaxValue when it is not a number), or 0 without one.</summary>
    public static long DeclaredFrames(string replay)
    {
        int at = 0;
        while (at < replay.Length)
        {
            int end = replay.IndexOf('\n', at);
            if (end < 0) end = replay.Length;
            var line = replay.AsSpan(at, end - at).Trim();
            if (line.StartsWith("frames "))
                return long.TryParse(line[7..], NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : long.MaxValue;
            at = end + 1;
        }
        return 0;
    }
}
