using System.Collections;

namespace Platform;

/// <summary>
/// An ordered list of scene objects in which adding and removing cost the same however long it grows: each element
/// keeps its own place (<see cref="Object.sceneSlot"/>), so finding it is no search. A removal at the end shortens the
/// list; one in the middle leaves a hole, and the holes are closed in one pass, keeping the order, the next time the
/// list is read. Destroying a thousand objects in a frame is then one pass, not a thousand shifts. An object is in at
/// most one such list at a time (a transform in its parent's children or the world's roots, a renderer in its
/// scene's renderers, and so on), which is what lets one place per object suffice.
/// </summary>
public sealed class SceneList<T> : IReadOnlyList<T> where T : Object
{
    private T?[] _items;
    private int _length; // used slots, holes included
    private int _holes;
    private int _version;

    public SceneList(int capacity = 4) => _items = capacity > 0 ? new T?[capacity] : Array.Empty<T?>();

    public int Count { get { if (_holes > 0) Close(); return _length; } }

    public T this[int index]
    {
        get
        {
            if (_holes > 0) Close();
            if ((uint)index >= (uint)_length) throw new ArgumentOutOfRangeException(nameof(index));
            return _items[index]!;
        }
    }

    /// <summary>Whether this very object is in the list (by reference: destroyed objects compare equal to each other).</summary>
    public bool Contains(T item)
    {
        int s = item.sceneSlot;
        return (uint)s < (uint)_length && ReferenceEquals(_items[s], item);
    }

    /// <summary>Appends the object unless it is in already.</summary>
    internal void Add(T item)
    {
        if (Contains(item)) return;
        if (_length == _items.Length)
        {
            // Full of holes: closing them makes the room; otherwise grow.
            if (_holes > _length / 2) Close();
            else Array.Resize(ref _items, Math.Max(4, _items.Length * 2));
        }
        item.sceneSlot = _length;
        _items[_length++] = item;
        _version++;
    }

    /// <summary>Removes this very object; false when it was not in the list.</summary>
    internal bool Remove(T item)
    {
        if (!Contains(item)) return false;
        int s = item.sceneSlot;
        _items[s] = null;
        item.sceneSlot = -1;
        _version++;
        if (s == _length - 1)
        {
            _length--;
            // The holes just before it are now the end too.
            while (_length > 0 && _items[_length - 1] == null) { _length--; _holes--; }
        }
        else _holes++;
        return true;
    }

    private void Close()
    {
        int kept = 0;
        for (int i = 0; i < _length; i++)
        {
            var it = _items[i];
            if (it is null) continue;
            it.sceneSlot = kept;
            _items[kept++] = it;
        }
        Array.Clear(_items, kept, _length - kept);
        _length = kept;
        _holes = 0;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Like a list's: changing the list while walking it is an error.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly SceneList<T> _list;
        private readonly int _version;
        private int _index;

        internal Enumerator(SceneList<T> list)
        {
            if (list._holes > 0) list.Close();
            _list = list;
            _version = list._version;
            _index = -1;
            Current = null!;
        }

        public T Current { get; private set; }
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_version != _list._version) throw new InvalidOperationException("The list changed while it was walked.");
            if (++_index >= _list._length) return false;
            Current = _list._items[_index]!;
            return true;
        }

        public void Reset() { _index = -1; Current = null!; }
        public void Dispose() { }
    }
}
