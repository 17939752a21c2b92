namespace Game;

/// <summary>
/// Undo and redo for the editor, without limit in a session: each change first records the course as it was;
/// undo swaps the course for the last record and keeps the present for redo. A new change drops the redo list.
/// </summary>
public sealed class clEditorHistory
{
    private readonly List<clEditorCourse> _undo = new();
    private readonly List<clEditorCourse> _redo = new();

    public int UndoCount => _undo.Count;
    public int RedoCount => _redo.Count;

    /// <summary>Called before a change, with the course as it still is.</summary>
    public void Record(clEditorCourse before)
    {
        _undo.Add(before.Clone());
        _redo.Clear();
    }

    /// <summary>The course before the last change (the present kept for redo), or null with nothing to undo.</summary>
    public clEditorCourse? Undo(clEditorCourse present) => Swap(_undo, _redo, present);

    public clEditorCourse? Redo(clEditorCourse present) => Swap(_redo, _undo, present);

    public void Clear()
    {
        _undo.Clear();
        _redo.Clear();
    }

    private static clEditorCourse? Swap(List<clEditorCourse> from, List<clEditorCourse> to, clEditorCourse present)
    {
        if (from.Count == 0) return null;
        var c = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add(present.Clone());
        return c;
    }
}
