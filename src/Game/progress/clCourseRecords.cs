using System.Globalization;
using System.Text;
using Platform;

namespace Game;

/// <summary>
/// The player's best on each of their courses (own and studio), in a small file of its own in the save folder
/// ("courses.dat"), apart from the levels' records: one line a course, "KEY&lt;tab&gt;WINS&lt;tab&gt;BEST", the key the
/// course's place under Courses/ ("Course1", "Studio/Tower"). Written whole and swapped in; a short or damaged
/// line is skipped (that course starts again from no record), an unreadable file is no records, each with a warning.
/// </summary>
public sealed class clCourseRecords
{
    public const string cDATA_FILENAME = "courses.dat";
    public const string cHEADER = "TUMBLEFLIP-COURSES 1";
    /// <summary>The most courses kept, and the longest key: a file larger than this is not a records file.</summary>
    public const int cMAX_COURSES = 4096, cMAX_KEY = 260;

    public readonly record struct stRecord(int wins, float best)
    {
        public bool mWon => wins > 0;
    }

    private readonly string _path;
    private readonly Dictionary<string, stRecord> _records = new(StringComparer.Ordinal);

    public clCourseRecords(string aPath)
    {
        _path = aPath;
        mLoad();
    }

    public static clCourseRecords mOf(string aSave) => new(Path.Combine(aSave, cDATA_FILENAME));

    public stRecord mGet(string aKey) => _records.TryGetValue(aKey, out var r) ? r : default;

    public int Count => _records.Count;

    /// <summary>A won run's time; the best is the shortest won. True when it is a new best.</summary>
    public bool mRecordWin(string aKey, float aSeconds)
    {
        if (!float.IsFinite(aSeconds) || aSeconds <= 0f || aKey.Length == 0 || aKey.Length > cMAX_KEY || aKey.Any(char.IsControl)) return false;
        var r = mGet(aKey);
        bool best = !r.mWon || aSeconds < r.best;
        if (!r.mWon && _records.Count >= cMAX_COURSES) return false;
        _records[aKey] = new stRecord(r.wins == int.MaxValue ? r.wins : r.wins + 1, best ? aSeconds : r.best);
        return best;
    }

    public bool mSave()
    {
        var sb = new StringBuilder(cHEADER).Append('\n');
        foreach (var (k, r) in _records.OrderBy(x => x.Key, StringComparer.Ordinal))
            sb.Append(k).Append('\t').Append(r.wins.ToString(CultureInfo.InvariantCulture)).Append('\t').Append(r.best.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        try
        {
            string? dir = Path.GetDirectoryName(_path);
            if (dir != null) Directory.CreateDirectory(dir);
            clAtomicFile.mWrite(_path, Encoding.UTF8.GetBytes(sb.ToString()));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log("WARNING: the courses' records could not be saved to \"" + _path + "\": " + e.Message);
            return false;
        }
    }

    private void mLoad()
    {
        if (FileKinds.Of(_path) == FileKind.Missing) return;
        string[] lines;
        try
        {
            if (FileKinds.Of(_path) != FileKind.Regular || new FileInfo(_path).Length > cMAX_COURSES * (cMAX_KEY + 40L))
            {
                Debug.Log("WARNING: \"" + _path + "\" is not a courses' records file; the courses start with no records");
                return;
            }
            lines = File.ReadAllText(_path).Split('\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log("WARNING: the courses' records \"" + _path + "\" cannot be read (" + e.Message + "); the courses start with no records");
            return;
        }
        if (lines.Length == 0 || lines[0].TrimEnd('\r') != cHEADER)
        {
            Debug.Log("WARNING: \"" + _path + "\" is not a courses' records file; the courses start with no records");
            return;
        }
        int bad = 0;
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            var f = line.Split('\t');
            if (f.Length == 3 && f[0].Length is > 0 and <= cMAX_KEY && !f[0].Any(char.IsControl)
                && int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int wins) && wins > 0
                && float.TryParse(f[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float best) && float.IsFinite(best) && best > 0f
                && _records.Count < cMAX_COURSES)
                _records[f[0]] = new stRecord(wins, best);
            else bad++;
        }
        if (bad > 0) Debug.Log("WARNING: \"" + _path + "\": " + bad + " damaged line(s) skipped; those courses start with no record");
    }
}
