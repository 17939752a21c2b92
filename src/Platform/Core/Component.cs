namespace Platform;

/// <summary>A piece of behaviour or data attached to one scene object.</summary>
public abstract class Component : Object
{
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject!;
    public Transform transform => _gameObject!.transform;

    public override string name { get => _gameObject?.name ?? ""; set { if (_gameObject != null) _gameObject.name = value; } }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    internal void AttachTo(GameObject go) => _gameObject = go;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => gameObject.GetComponent(t);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>Called by the world when the component is attached and its object is live (before Awake).</summary>
    internal virtual void OnAttachedInternal() { }

    /// <summary>Called by the world when the component is torn down.</summary>
    internal virtual void OnDetachedInternal() { }

    /// <summary>Layer hook: the owning object became active/inactive in the hierarchy (physics, renderers).</summary>
    protected internal virtual void OnActiveChangedInternal(bool activeInHierarchy) { }
}
