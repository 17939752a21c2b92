using System.Globalization;
using Platform;

namespace Game;

/// <summary>
/// The player's courses in the save folder: their own under "Courses/" (what the editor saves), and the studio's
/// downloaded ones under "Courses/Studio/". Only regular ".json" files are courses; the list is sorted by name
/// (Course2 before Course10).
/// </summary>
public static class clCourseFolder
{
    public const string cFOLDER = "Courses", cSTUDIO = "Studio";

    public readonly record struct stCourse(string path, string name, bool studio);

    public static string mOwn(string aSave) => Path.Combine(aSave, cFOLDER);
    public static string mStudio(string aSave) => Path.Combine(aSave, cFOLDER, cSTUDIO);

    /// <summary>
    /// A course's key for its record: its place under the save folder's Courses/ without ".json" ("Course1",
    /// "Studio/Tower"); a file elsewhere is known by its name.
    /// </summary>
    public static string mKey(string aSave, string aPath)
    {
        if (aPath.Length == 0) return "";
        string rel = Path.GetRelativePath(mOwn(aSave), Path.GetFullPath(aPath));
        if (rel.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(rel)) return Path.GetFileNameWithoutExtension(aPath);
        string dir = Path.GetDirectoryName(rel) ?? "";
        string name = Path.GetFileNameWithoutExtension(rel);
        return (dir.Length > 0 ? dir.Replace('\\', '/') + "/" : "") + name;
    }

    /// <summary>The first "CourseN.json" of the player's folder that does not exist yet (N from 1).</summary>
    public static string mNextFree(string aSave)
    {
        string dir = mOwn(aSave);
        for (int n = 1; ; n++)
        {
            string p = Path.Combine(dir, "Course" + n.ToString(CultureInfo.InvariantCulture) + ".json");
            if (FileKinds.Of(p) == FileKind.Missing) return p;
        }
    }

    /// <summary>The player's own courses, then the studio's.</summary>
    public static List<stCourse> mList(string aSave)
    {
        var list = new List<stCourse>();
        Add(list, mOwn(aSave), false);
        Add(list, mStudio(aSave), true);
        return list;
    }

    private static void Add(List<stCourse> list, string dir, bool studio)
    {
        string[] files;
        try { files = Directory.Exists(dir) ? Directory.GetFiles(dir, "*.json") : Array.Empty<string>(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log("WARNING: courses: \"" + dir + "\" cannot be listed: " + e.Message);
            return;
        }
        var found = files.Where(f => FileKinds.Of(f) == FileKind.Regular && !Path.GetFileName(f).StartsWith('.')).ToList();
        found.Sort(NaturalOrder);
        foreach (var f in found) list.Add(new stCourse(f, Path.GetFileNameWithoutExtension(f), studio));
    }

    // Names compared with their runs of digits as numbers.
    private static int NaturalOrder(string a, string b)
    {
        a = Path.GetFileNameWithoutExtension(a);
        b = Path.GetFileNameWithoutExtension(b);
        int i = 0, j = 0;
        while (i < a.Length && j < b.Length)
        {
            if (char.IsAsciiDigit(a[i]) && char.IsAsciiDigit(b[j]))
            {
                int si = i, sj = j;
                while (i < a.Length && char.IsAsciiDigit(a[i])) i++;
                while (j < b.Length && char.IsAsciiDigit(b[j])) j++;
                string na = a[si..i].TrimStart('0'), nb = b[sj..j].TrimStart('0');
                int c = na.Length != nb.Length ? na.Length.CompareTo(nb.Length) : string.CompareOrdinal(na, nb);
                if (c != 0) return c;
            }
            else
            {
                int c = char.ToLowerInvariant(a[i]).CompareTo(char.ToLowerInvariant(b[j]));
                if (c != 0) return c;
                i++;
                j++;
            }
        }
        return (a.Length - i).CompareTo(b.Length - j);
    }
}
