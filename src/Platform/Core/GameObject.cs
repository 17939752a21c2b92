/*
 * Ties a named object to its world, its place in the transform tree and its components.
 * Construction makes the transform first and registers the object as a root; later changes to
 * components, active state or layer are stored here and then passed on to the world or the physics
 * layer. Whether an object is active depends on its own flag and its ancestors, so the result is
 * cached and must be refreshed when either changes. Component lookups read the ordered list and
 * skip destroyed entries, while the static finders walk the current world's roots depth first and
 * pass over inactive branches.
 */
namespace Platform;

/// <summary>A scene object: a name, tag, layer, active flag, a transform and an ordered list of components.</summary>
public sealed class GameObject : Object
{
    /// <summary>
    /// Order matters: the transform is entry 0 and the single-component lookups return the first
    /// match.
    /// </summary>
    internal readonly List<Component> components = new(4);
    private bool _activeSelf = true;
    internal bool activeCached = true; // activeInHierarchy, kept up to date on every SetActive / re-parent
    internal World world;
    internal bool underConstruction;
    /// <summary>Its behaviours with contact hooks, in component order, kept by the physics layer (null: none yet).</summary>
    internal List<Behaviour>? contactReceivers;
    /// <summary>How many of those have a trigger-stay hook.</summary>
    internal int stayReceivers;

    public Transform transform { get; }
    public string tag { get; set; } = "Untagged";
    private int _layer;
    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            // Stored before the physics layer is told, so that a read of the layer during the call
            // gets the new value. A world without physics just keeps the value.
            _layer = value;
            PhysicsSystem.Of(world)?.LayerChanged(this);
        }
    }

    public GameObject(string name = "GameObject") : this(name, World.Current, false) { }

    internal GameObject(string name, World world, bool underConstruction)
    {
        this.name = name;
        this.world = world;
        this.underConstruction = underConstruction;
        // The transform must be attached and listed before AddRoot hands this object to the world.
        transform = new Transform();
        transform.AttachTo(this);
        components.Add(transform);
        world.AddRoot(this);
    }

    public bool activeSelf => _activeSelf;
    /// <summary>
    /// A destroyed object counts as inactive at once, even while its cached flag is still true.
    /// </summary>
    public bool activeInHierarchy => activeCached && !destroyed;
    public GameObject gameObject => this;
    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// Changes only this object's own flag. Under an inactive parent, SetActive(true) makes
    /// activeSelf true but activeInHierarchy stays false.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        world.RefreshActive(this);
    }

    /// <summary>
    /// Reads the parent's cached flag instead of climbing the tree, so a refresh has to handle
    /// parents before their children or it will use a stale value.
    /// </summary>
    internal bool ComputeActive()
    {
        var p = transform.parent;
        return _activeSelf && (p == null || p.gameObject.activeCached);
    }

    public bool CompareTag(string t) => tag == t;

    // ---- Components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type t)
    {
        // An object has one transform, so asking for another returns the existing one.
        if (t == typeof(Transform)) return transform;
        var c = (Component)Activator.CreateInstance(t)!;
        c.AttachTo(this);
        components.Add(c);
        // The world is told last, when the component is already attached and can be found through
        // GetComponent.
        world.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) result.Add(t);
        return result.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, not just for itself.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var c = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    /// <summary>
    /// Adds to the caller's list, so one list serves the whole recursion; an object's own
    /// components come before those of its children.
    /// </summary>
    internal void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.destroyed) result.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(result, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active state on the way up.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls the method of that name on every component of this object that has one (with no argument or one).</summary>
    public void SendMessage(string methodName, object? arg = null) => MessageDispatch.SendToObject(this, methodName, arg);

    // ---- Finding ----

    /// <summary>
    /// Finds an active object by name, or by path: "/Stage" is the root named Stage,
    /// "A/B" is a child B of an object named A.
    /// </summary>
    public static GameObject? Find(string nameOrPath)
    {
        var w = World.Current;
        if (nameOrPath.StartsWith('/'))
        {
            var parts = nameOrPath.Substring(1).Split('/');
            foreach (var r in w.Roots)
                if (r.name == parts[0] && r.activeInHierarchy)
                {
                    // For "/Stage/A/B" the parts are Stage, A and B, and the join from index 1
                    // gives "A/B" to look up below the root. If that fails, the loop goes on to
                    // another root of the same name.
                    var t = parts.Length == 1 ? r.transform : r.transform.Find(string.Join('/', parts, 1, parts.Length - 1));
                    if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        if (nameOrPath.Contains('/'))
        {
            // Only the first slash splits: "A/B/C" looks for an object A at any depth, then for
            // "B/C" below it.
            int slash = nameOrPath.IndexOf('/');
            string first = nameOrPath[..slash], rest = nameOrPath[(slash + 1)..];
            foreach (var r in w.Roots)
            {
                var hit = FindDeep(r, first, rest);
                if (hit != null) return hit;
            }
            return null;
        }
        foreach (var r in w.Roots)
        {
            var hit = FindDeep(r, nameOrPath, null);
            if (hit != null) return hit;
        }
        return null;
    }

    private static GameObject? FindDeep(GameObject go, string name, string? rest)
    {
        if (!go.activeInHierarchy) return null;
        if (go.name == name)
        {
            if (rest == null) return go;
            var t = go.transform.Find(rest);
            // The match on the name only proves that go is active; the target or an object between
            // them may not be.
            if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
        }
        // Also reached when the name matched but the rest of the path did not, so a deeper object
        // of the same name still gets its chance.
        foreach (var c in go.transform.children)
        {
            var hit = FindDeep(c.gameObject, name, rest);
            if (hit != null) return hit;
        }
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var r in World.Current.Roots)
        {
            var hit = FindTag(r, tag);
            if (hit != null) return hit;
        }
        return null;
    }

    private static GameObject? FindTag(GameObject go, string tag)
    {
        if (!go.activeInHierarchy) return null;
        if (go.tag == tag) return go;
        foreach (var c in go.transform.children)
        {
            var hit = FindTag(c.gameObject, tag);
            if (hit != null) return hit;
        }
        return null;
    }
}
