using System.Text.Json;
using Platform;

namespace Game;

/// <summary>
/// A course file (a level written by the editor, or any level file outside the game's assets) read as the
/// template a run builds: only a regular file up to the editor's size, checked as the game checks a level first.
/// </summary>
public static class clCourseFile
{
    /// <summary>The course's template, or null with the reason it is refused (the file is only read).</summary>
    public static Template? mLoad(string path, out string? reason)
    {
        reason = null;
        string name = Path.GetFileNameWithoutExtension(path);
        switch (FileKinds.Of(path))
        {
            case FileKind.Missing: reason = "no such file"; return null;
            case FileKind.Regular: break;
            default: reason = "not a regular file"; return null;
        }
        try
        {
            if (new FileInfo(path).Length > clEditorFile.cMAX_BYTES) { reason = "larger than " + clEditorFile.cMAX_BYTES / (1024 * 1024) + " MB"; return null; }
            var template = Template.FromJson(File.ReadAllText(path), "Levels/Courses/" + name);
            reason = clLevelCheck.Check(template);
            return reason == null ? template : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            reason = e is IOException or UnauthorizedAccessException ? e.Message : "not a level file (" + e.Message + ")";
            return null;
        }
    }
}
