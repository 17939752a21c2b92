using System.Text;
using Platform;

namespace Game;

/// <summary>
/// The editor's level files: read only from regular files, written atomically, and never written over a file
/// the editor did not write (such a file is saved beside itself as "NAME-edited.json", so it is never damaged).
/// </summary>
public static class clEditorFile
{
    /// <summary>The most a level file may weigh; a larger one is refused before it is read.</summary>
    public const long cMAX_BYTES = 4 * 1024 * 1024;

    /// <summary>The course in the file, or null with the reason. A missing file is a new course of that name.</summary>
    public static clEditorCourse? Load(string path, out bool writtenHere, out string? reason)
    {
        writtenHere = true;
        reason = null;
        string name = Path.GetFileNameWithoutExtension(path);
        switch (FileKinds.Of(path))
        {
            case FileKind.Missing: return new clEditorCourse { name = name };
            case FileKind.Regular: break;
            default:
                reason = "not a regular file";
                return null;
        }
        string text;
        try
        {
            if (new FileInfo(path).Length > cMAX_BYTES) { reason = "larger than " + cMAX_BYTES / (1024 * 1024) + " MB"; return null; }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return null;
        }
        return clEditorCourse.Read(text, name, out writtenHere, out reason);
    }

    /// <summary>Where a save of a course loaded from path goes.</summary>
    public static string SavePath(string path, bool writtenHere) => writtenHere ? path
        : Path.Combine(Path.GetDirectoryName(path) ?? ".", Path.GetFileNameWithoutExtension(path) + "-edited.json");

    /// <summary>Writes the course atomically; the error's text when it failed (the old file is then untouched).</summary>
    public static string? Save(clEditorCourse course, string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            // A file the editor writes must load: it is checked as the game will check it.
            string text = course.Write();
            if (clLevelCheck.Check(Template.FromJson(text, "Levels/" + course.name)) is { } fault) return fault;
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(text));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
