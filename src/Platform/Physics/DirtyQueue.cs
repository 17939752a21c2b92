namespace Platform;

/// <summary>
/// Components waiting to be taken into the simulation, in the order they changed. Taking them in order (not in
/// hash order) keeps body creation, and so the whole simulation, the same from run to run, which replays need.
/// Membership is by reference: destroyed scene objects compare equal to each other.
/// </summary>
internal sealed class DirtyQueue<T> where T : class
{
    private readonly List<T> _items = new();
    private readonly HashSet<T> _members = new(ReferenceEqualityComparer.Instance);

    public int Count => _items.Count;

    public void Add(T item)
    {
        if (_members.Add(item)) _items.Add(item);
    }

    public void DrainInto(List<T> into)
    {
        into.Clear();
        into.AddRange(_items);
        _items.Clear();
        _members.Clear();
    }
}
