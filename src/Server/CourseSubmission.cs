using System.Globalization;
using System.Text.Json;
using Platform;

namespace Server;

/// <summary>
/// A course to publish as the game sends it (JSON: player, token, version, name, level, frames, coins, replay): the
/// course's level file as the editor writes it and a winning run on it, a level-run replay recorded on that course.
/// The checks that need no replaying: well-formed, this game's version, a name the board would show, a level file
/// under its size cap that the game's own level check passes, a level run of a course under the frame cap.
/// </summary>
public sealed class CourseSubmission
{
    public string Player = "", Token = "", Name = "", Level = "", Replay = "";
    public ClaimedRun Claimed;

    /// <summary>The submission, or null with the reason it is refused.</summary>
    public static CourseSubmission? Read(ReadOnlySpan<byte> body, ServerOptions o, out string reason)
    {
        reason = "";
        var s = new CourseSubmission();
        string version, rawName;
        int frames, coins;
        try
        {
            using var doc = JsonDocument.Parse(body.ToArray(), new JsonDocumentOptions { MaxDepth = 4 });
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) { reason = "not a course: the body is not a JSON object"; return null; }
            s.Player = Text(r, "player");
            s.Token = Text(r, "token");
            version = Text(r, "version");
            rawName = Text(r, "name");
            s.Level = Text(r, "level");
            s.Replay = Text(r, "replay");
            frames = Number(r, "frames");
            coins = Number(r, "coins");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            reason = "not a course: " + e.Message;
            return null;
        }
        if (version != Game.clGameDefs.cVERSION) { reason = $"wrong version: the service verifies version {Game.clGameDefs.cVERSION}, the course is \"{version}\""; return null; }
        if (NameFilter.Clean(rawName, out string why) is not string name) { reason = "the course's name is refused: " + why; return null; }
        s.Name = name;
        if (System.Text.Encoding.UTF8.GetByteCount(s.Level) > o.MaxCourseBytes) { reason = $"over the size cap: a level file is at most {o.MaxCourseBytes} bytes"; return null; }
        if (Desktop.RunSession.ParseCourse(s.Level, out why) == null) { reason = "the level file is refused: " + why; return null; }
        long declared = RunSubmission.DeclaredFrames(s.Replay);
        if (declared > o.MaxFrames) { reason = $"over the frame cap: {declared} frames, at most {o.MaxFrames}"; return null; }
        var replay = ReplayFile.Parse(s.Replay, "submitted course run");
        if (replay == null) { reason = "does not replay: not a well-formed replay"; return null; }
        if (replay.Get("version") is string v && v != Game.clGameDefs.cVERSION) { reason = $"wrong version: the run was recorded by version \"{v}\""; return null; }
        if (replay.Get(Desktop.RunSession.cKEY_LEVEL_ASSET) != null || replay.Get(Desktop.RunSession.cKEY_LEVEL_FILE) != null)
        { reason = "does not replay: the run names a course of its own; the course is the level file sent with it"; return null; }
        if (RunSubmission.LevelRun(replay, out reason) == null) return null;
        if (!Desktop.LevelRunRecorder.IsCourseRun(replay)) { reason = "does not replay: the run is not of a course (it was played on the level list)"; return null; }
        if (frames < 1 || coins < 0) { reason = "not a course: the frames or coins are out of range"; return null; }
        // The report names the run's level by the profile's level it was played at (the header's): that is the claim.
        int level = int.Parse(replay.Get(Desktop.RunSession.cKEY_LEVEL)!, CultureInfo.InvariantCulture) + 1;
        s.Claimed = new ClaimedRun(level, frames, coins);
        return s;
    }

    private static string Text(JsonElement r, string name) =>
        r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"no \"{name}\" text");

    private static int Number(JsonElement r, string name) =>
        r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : throw new FormatException($"no \"{name}\" number");
}
