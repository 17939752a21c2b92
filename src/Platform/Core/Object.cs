namespace Platform;

/// <summary>
/// Base of everything that lives in the scene. A destroyed object compares equal to null
/// (and converts to false), so holders of stale references read it as absent.
/// Note: the null-conditional operators (?. and ??) bypass this; test with == null or the bool conversion.
/// </summary>
public abstract class Object
{
    internal bool destroyed;
    internal bool destroyQueued;
    /// <summary>Its place in the one <see cref="SceneList{T}"/> that holds it; -1 when in none.</summary>
    internal int sceneSlot = -1;

    public virtual string name { get; set; } = "";

    /// <summary>True while the object has not been destroyed.</summary>
    public bool IsAlive => !destroyed;

    public static bool operator ==(Object? a, Object? b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Object? a, Object? b) => !(a == b);

    public static implicit operator bool(Object? o) => o is not null && !o.destroyed;

    public override bool Equals(object? obj) => obj is Object o ? this == o : obj is null && destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => name;

    // ---- Scene-wide operations (Unity-style statics, routed to the current world) ----

    /// <summary>Destroys a scene object (with its children) or a component at the end of this frame.</summary>
    public static void Destroy(Object? obj) => World.Current.QueueDestroy(obj, 0f);

    /// <summary>Destroys after a delay in seconds of game time.</summary>
    public static void Destroy(Object? obj, float delay) => World.Current.QueueDestroy(obj, delay);

    public static GameObject Instantiate(Template template) =>
        TemplateInstantiator.Instantiate(template, null, null, null);

    public static GameObject Instantiate(Template template, Transform? parent) =>
        TemplateInstantiator.Instantiate(template, parent, null, null);

    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        TemplateInstantiator.Instantiate(template, parent, position, rotation);

    /// <summary>First live component of type T in the scene (active objects only unless told).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
    {
        foreach (var root in World.Current.Roots)
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }
}
