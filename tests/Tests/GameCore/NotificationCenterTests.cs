/*
 * Exercises clNotificationCenter, which delivers a named notification by calling the method of
 * that name on the components of each observer's object. The small Behaviours below are the
 * receivers: they record, count, throw or have no handler. A typical test opens a TestHost,
 * registers observers, posts, then reads what was recorded and pNotifications, the map from a name
 * to its observers. The center is made on first access and does not survive its host, so
 * registrations do not carry over from one test to the next.
 */
using Game;
using Platform;

namespace Tests.GameCore;

/// <summary>
/// Handler names must equal the notification names, since delivery finds them by name. Calls are
/// recorded in order, so tests can check sequence as well as count.
/// </summary>
public class Listener : Behaviour
{
    public readonly List<string> got = new();
    public void NTF_PLAIN() => got.Add("plain");
    /// <summary>
    /// Without data the lookup gives null, which adds nothing to the text, so the entry is just
    /// "data:".
    /// </summary>
    public void NTF_WITH_DATA(clNotification n) => got.Add("data:" + n.pData?["result"]);
    /// <summary>
    /// Posts from inside a handler; the entries before and after show whether the nested delivery
    /// finished before this method went on.
    /// </summary>
    public void NTF_OUTER()
    {
        got.Add("outer>");
        clNotificationCenter.PostNotification(this, "NTF_INNER");
        got.Add("<outer");
    }
    public void NTF_INNER() => got.Add("inner");
}

/// <summary>A second component on the same object with a handler of the same name.</summary>
public class Sidekick : Behaviour
{
    public int calls;
    public void NTF_PLAIN() => calls++;
}

/// <summary>A handler with a fault in it.</summary>
public class Faulty : Behaviour
{
    public void NTF_PLAIN() => throw new InvalidOperationException("broken handler");
}

/// <summary>Has no handlers at all.</summary>
public class Deaf : Behaviour { }

public class NotificationCenterTests
{
    /// <summary>
    /// Puts each component on an object of its own, so that destroying or notifying one receiver
    /// does not touch another.
    /// </summary>
    private static T Make<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();

    [Fact]
    public void DeliveryReachesEveryHandlerOnTheObservedObjectOnce()
    {
        using var t = new TestHost();
        var a = Make<Listener>("a");
        // Never registered itself: it is called only because it sits on the same object as a.
        var side = a.gameObject.AddComponent<Sidekick>();
        var deaf = Make<Deaf>("deaf");
        clNotificationCenter.AddObserver(a, "NTF_PLAIN");
        // A second registration of the same component adds no entry; otherwise a would record
        // "plain" twice and the count below would be 3.
        clNotificationCenter.AddObserver(a, "NTF_PLAIN");
        clNotificationCenter.AddObserver(deaf, "NTF_PLAIN");
        clNotificationCenter.PostNotification(null, "NTF_PLAIN");
        Assert.Equal(new[] { "plain" }, a.got);
        Assert.Equal(1, side.calls);
        // The two entries are a and deaf. An observer without a handler stays registered and is
        // passed over during delivery.
        Assert.Equal(2, clNotificationCenter.Instance.pNotifications["NTF_PLAIN"].Count);
        Assert.Equal("Notification Center", clNotificationCenter.Instance.gameObject.name);
    }

    [Fact]
    public void HandlersWithANotificationReadTheSenderAndData()
    {
        using var t = new TestHost();
        var a = Make<Listener>("a");
        clNotificationCenter.AddObserver(a, "NTF_WITH_DATA");
        clNotificationCenter.PostNotification(a, "NTF_WITH_DATA", new System.Collections.Hashtable { ["result"] = 2 });
        clNotificationCenter.PostNotification(a, "NTF_WITH_DATA");
        Assert.Equal(new[] { "data:2", "data:" }, a.got);
    }

    [Fact]
    public void ObserversAreCalledInRegistrationOrderAndNestedPostsCompleteFirst()
    {
        using var t = new TestHost();
        var a = Make<Listener>("a");
        var b = Make<Listener>("b");
        var order = new List<string>();
        clNotificationCenter.AddObserver(a, "NTF_OUTER");
        clNotificationCenter.AddObserver(b, "NTF_OUTER");
        // Only b observes the inner name. a has a handler for it too, but posting does not make
        // the sender a receiver.
        clNotificationCenter.AddObserver(b, "NTF_INNER");
        clNotificationCenter.PostNotification(null, "NTF_OUTER");
        Assert.Equal(new[] { "outer>", "<outer" }, a.got);
        // b received a's nested post before its own outer call, then its own nested post inside it.
        Assert.Equal(new[] { "inner", "outer>", "inner", "<outer" }, b.got);
    }

    [Fact]
    public void ADestroyedObserverIsSkippedAndDroppedWhileOthersStillReceive()
    {
        using var t = new TestHost();
        var a = Make<Listener>("a");
        var b = Make<Listener>("b");
        clNotificationCenter.AddObserver(a, "NTF_PLAIN");
        clNotificationCenter.AddObserver(b, "NTF_PLAIN");
        Object.Destroy(a.gameObject);
        // Lets the destruction take effect before the post.
        t.Step();
        clNotificationCenter.PostNotification(null, "NTF_PLAIN");
        Assert.Empty(a.got);
        Assert.Equal(new[] { "plain" }, b.got);
        // The post itself removed the destroyed observer, so the list is left holding b alone.
        Assert.Equal(new Component[] { b }, clNotificationCenter.Instance.pNotifications["NTF_PLAIN"]);
    }

    [Fact]
    public void BadNamesAndUnknownNamesAreLoggedNoOps()
    {
        using var t = new TestHost();
        var a = Make<Listener>("a");
        clNotificationCenter.AddObserver(a, "");
        clNotificationCenter.PostNotification(null, "");
        clNotificationCenter.PostNotification(null, "NTF_NOBODY");
        // Log texts are matched letter for letter, so rewording a message in the center means
        // changing it here as well.
        Assert.True(t.Log.Contains("Null name specificed for notification in AddObserver."));
        Assert.True(t.Log.Contains("Null name sent to PostNotification."));
        Assert.True(t.Log.Contains("Notify list not found in PostNotification: NTF_NOBODY"));
        // Neither a rejected name nor a post to an unknown one creates an entry.
        Assert.Empty(clNotificationCenter.Instance.pNotifications);
    }

    [Fact]
    public void AFaultyHandlerIsReportedAndTheOthersStillReceive()
    {
        // With hook exceptions not rethrown, the handler's error goes to the log, where the test
        // can look for it, instead of ending the post.
        using var t = new TestHost(throwHookExceptions: false);
        t.ExpectErrors("EXCEPTION in Faulty");
        var bad = Make<Faulty>("bad");
        var good = Make<Listener>("good");
        // The faulty observer is registered first, so its exception comes before the good one's
        // turn and would cut it off if delivery stopped there.
        clNotificationCenter.AddObserver(bad, "NTF_PLAIN");
        clNotificationCenter.AddObserver(good, "NTF_PLAIN");
        clNotificationCenter.PostNotification(null, "NTF_PLAIN");
        Assert.Equal(new[] { "plain" }, good.got);
        Assert.True(t.Log.Contains("EXCEPTION in Faulty.NTF_PLAIN on bad"));
    }

    [Fact]
    public void RemovingWithAnEmptyNameIsANoOp()
    {
        using var t = new TestHost();
        var a = Make<Listener>("a");
        // There is nothing to assert: the test passes when neither call throws.
        clNotificationCenter.RemoveObserver(a, null!);
        clNotificationCenter.RemoveObserver(a, "");
    }

    [Fact]
    public void RemovingTheLastObserverDeletesTheName()
    {
        using var t = new TestHost();
        var a = Make<Listener>("a");
        clNotificationCenter.RemoveObserver(a, "NTF_PLAIN"); // not registered: silent
        clNotificationCenter.AddObserver(a, "NTF_PLAIN");
        clNotificationCenter.RemoveObserver(a, "NTF_PLAIN");
        // The key goes away with its last observer, so the post below is reported exactly as one
        // to a name that was never registered.
        Assert.False(clNotificationCenter.Instance.pNotifications.ContainsKey("NTF_PLAIN"));
        clNotificationCenter.PostNotification(null, "NTF_PLAIN");
        Assert.Empty(a.got);
        Assert.True(t.Log.Contains("Notify list not found in PostNotification: NTF_PLAIN"));
    }

    [Fact]
    public void AfterQuitTheNextAccessMakesAFreshCenter()
    {
        // Declared outside the block so that the old center can still be compared after its host
        // is disposed.
        clNotificationCenter first;
        using (var t = new TestHost())
        {
            first = clNotificationCenter.Instance;
            clNotificationCenter.AddObserver(Make<Listener>("a"), "NTF_PLAIN");
        }
        using var t2 = new TestHost();
        Assert.NotSame(first, clNotificationCenter.Instance);
        Assert.Empty(clNotificationCenter.Instance.pNotifications);
    }

    [Fact]
    public void ADestroyedObserverIsDroppedWhenTheNameGainsAnObserverEvenWithoutAPost()
    {
        using var t = new TestHost();
        var dead = Make<Listener>("dead");
        clNotificationCenter.AddObserver(dead, "NTF_PLAIN");
        Object.Destroy(dead.gameObject);
        t.Step();
        var next = Make<Listener>("next");
        // Registering also prunes: the destroyed observer leaves the list here, with no post in
        // between. Without this, names that are observed but seldom posted would collect dead
        // entries.
        clNotificationCenter.AddObserver(next, "NTF_PLAIN");
        Assert.Equal(new Component[] { next }, clNotificationCenter.Instance.pNotifications["NTF_PLAIN"]);
    }

    [Fact]
    public void RemovingWithoutACenterMakesNone()
    {
        using var t = new TestHost();
        var a = Make<Listener>("a");
        clNotificationCenter.RemoveObserver(a, "NTF_PLAIN");
        // Looks the object up by name, because reading Instance would create the very center whose
        // absence is being checked.
        Assert.Null(GameObject.Find("Notification Center"));
    }
}
