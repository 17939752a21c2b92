using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Platform;

namespace Game;

/// <summary>
/// The string-keyed observer bus. Posting a name calls, in registration order, the handler of exactly that
/// name on every component of each observer's scene object. Handlers take no argument or one clNotification.
/// </summary>
public class clNotificationCenter : Behaviour
{
    private static clNotificationCenter? _instance;

    public readonly Dictionary<string, List<Component>> pNotifications = new(StringComparer.Ordinal);

    /// <summary>The single center, created on first use as the scene object "Notification Center".</summary>
    public static clNotificationCenter Instance
    {
        get
        {
            if (_instance == null)
            {
                var go = new GameObject("Notification Center");
                _instance = go.AddComponent<clNotificationCenter>();
            }
            return _instance;
        }
    }

    public static void AddObserver(Component observer, string name) => Instance.mAdd(observer, name);
    /// <summary>Unregisters; without a live center there is nothing to remove, and none is made for it.</summary>
    public static void RemoveObserver(Component observer, string name)
    {
        if (_instance != null) _instance.mRemove(observer, name);
    }
    public static void PostNotification(Component? sender, string name) => Instance.mDeliver(new clNotification(sender, name));
    public static void PostNotification(Component? sender, string name, Hashtable? data) => Instance.mDeliver(new clNotification(sender, name, data));

    private void mAdd(Component observer, string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Debug.Log("Null name specificed for notification in AddObserver.");
            return;
        }
        if (!pNotifications.TryGetValue(name, out var list)) pNotifications[name] = list = new List<Component>();
        // Observers destroyed without leaving go now too: a name that is rarely posted must not keep every dead
        // observer (and the whole run it belonged to) until its next post.
        list.RemoveAll(static o => o == null);
        if (!list.Contains(observer)) list.Add(observer);
    }

    private void mRemove(Component observer, string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (!pNotifications.TryGetValue(name, out var list)) return;
        list.Remove(observer);
        if (list.Count == 0) pNotifications.Remove(name);
    }

    private void mDeliver(clNotification n)
    {
        if (string.IsNullOrEmpty(n.pName))
        {
            Debug.Log("Null name sent to PostNotification.");
            return;
        }
        if (!pNotifications.TryGetValue(n.pName, out var list))
        {
            Debug.Log("Notify list not found in PostNotification: " + n.pName);
            return;
        }
        // Walk a snapshot, so a nested post or a handler touching other lists cannot disturb this walk.
        int count = list.Count;
        var snapshot = ArrayPool<Component>.Shared.Rent(count);
        list.CopyTo(snapshot);
        bool anyDead = false;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var observer = snapshot[i];
                if (observer == null) { anyDead = true; continue; }
                var comps = observer.gameObject.Components;
                for (int c = 0; c < comps.Count; c++)
                {
                    var comp = comps[c];
                    if (comp == null) continue;
                    Invoke(comp, n);
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Component>.Shared.Return(snapshot);
        }
        // Destroyed observers are dropped; the (maybe empty) list stays in the table.
        if (anyDead) list.RemoveAll(static o => o == null);
    }

    // The handler and whether it takes the notification, found once per type and name.
    private static readonly ConcurrentDictionary<(Type, string), (MethodInfo? m, bool takesNotification)> Handlers = new();
    [ThreadStatic] private static object?[]? _oneArg;

    private static void Invoke(Component comp, clNotification n)
    {
        var (m, takesNotification) = Handlers.GetOrAdd((comp.GetType(), n.pName), static k => FindHandler(k.Item1, k.Item2));
        if (m == null) return;
        // A faulty handler is reported like a faulty hook; the other observers still get the notification.
        try
        {
            if (!takesNotification) m.Invoke(comp, null);
            else
            {
                var args = _oneArg ??= new object?[1];
                args[0] = n;
                try { m.Invoke(comp, args); }
                finally { args[0] = null; }
            }
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            World.ReportException(comp, n.pName, e.InnerException);
        }
    }

    private static (MethodInfo?, bool) FindHandler(Type t, string name)
    {
        for (var cur = t; cur != null && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var m in cur.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) return (m, false);
                if (ps.Length == 1 && ps[0].ParameterType == typeof(clNotification)) return (m, true);
            }
        }
        return (null, false);
    }

    protected override void OnApplicationQuit()
    {
        // A later access during shutdown gets a fresh, empty center instead of this one.
        if (_instance == this) _instance = null;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
