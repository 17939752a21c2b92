/*
 * Pins down when a Behaviour's hooks run: on creation, within a frame, on activation changes, on
 * destruction and at shutdown. Recorder writes each hook into one static journal, and the tests
 * compare that journal with the expected sequence after stepping a TestHost. Flipper and Thrower
 * are the awkward neighbours, one changing its object's active state from inside a hook and one
 * throwing. Because the journal is shared, a test clears it just before the part it wants to
 * compare.
 */
using Platform;

namespace Tests.Core;

/// <summary>Records every hook it receives into a shared journal, tagged with its name.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Static, so entries outlive the host and the test that made them; a test that reads the
    /// journal must clear it first.
    /// </summary>
    public static readonly List<string> Journal = new();
    private string tagName => gameObject.name;
    /// <summary>
    /// Runs after the Update entry is written, letting a test act in the middle of a frame; null
    /// means the component only records.
    /// </summary>
    public Action<Recorder>? onUpdate;

    protected override void Awake() => Journal.Add(tagName + ".Awake");
    protected override void OnEnable() => Journal.Add(tagName + ".OnEnable");
    protected override void Start() => Journal.Add(tagName + ".Start");
    protected override void FixedUpdate() => Journal.Add(tagName + ".FixedUpdate");
    protected override void Update() { Journal.Add(tagName + ".Update"); onUpdate?.Invoke(this); }
    protected override void LateUpdate() => Journal.Add(tagName + ".LateUpdate");
    protected override void OnGUI() => Journal.Add(tagName + ".OnGUI");
    protected override void OnDisable() => Journal.Add(tagName + ".OnDisable");
    protected override void OnDestroy() => Journal.Add(tagName + ".OnDestroy");
    protected override void OnApplicationQuit() => Journal.Add(tagName + ".OnApplicationQuit");
}

/// <summary>Flips its own object back from inside OnDisable or OnEnable.</summary>
public class Flipper : Behaviour
{
    /// <summary>
    /// Each flag works once: it is cleared before SetActive is called, because that call runs the
    /// opposite hook at once and a flag left set could flip the object back and forth without end.
    /// </summary>
    public bool reactivateOnDisable, deactivateOnEnable;
    protected override void OnDisable()
    {
        Recorder.Journal.Add("flip.OnDisable");
        if (reactivateOnDisable) { reactivateOnDisable = false; gameObject.SetActive(true); }
    }
    protected override void OnEnable()
    {
        Recorder.Journal.Add("flip.OnEnable");
        if (deactivateOnEnable) { deactivateOnEnable = false; gameObject.SetActive(false); }
    }
}

public class Thrower : Behaviour
{
    protected override void Update() => throw new InvalidOperationException("boom");
}

public class LifecycleTests
{
    /// <summary>
    /// Deactivates the object before adding the component, since AddComponent on an active object
    /// runs Awake and OnEnable immediately and the inactive case must start with neither.
    /// </summary>
    private static Recorder Make(string name, bool active = true)
    {
        var go = new GameObject(name);
        if (!active) go.SetActive(false);
        return go.AddComponent<Recorder>();
    }

    [Fact]
    public void HooksRunInTheDocumentedOrder()
    {
        using var t = new TestHost();
        Recorder.Journal.Clear();
        Make("a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.Journal);

        Recorder.Journal.Clear();
        t.Step(); // 1/60 s holds two fixed steps of 1/120 s
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnGUI" }, Recorder.Journal);

        Recorder.Journal.Clear();
        // Disposing the host inside the test lets the shutdown hooks be read: quit comes first,
        // while the component is still enabled, then disable, then destroy.
        t.Host.Dispose();
        Assert.Equal(new[] { "a.OnApplicationQuit", "a.OnDisable", "a.OnDestroy" }, Recorder.Journal);
    }

    [Fact]
    public void AComponentCreatedDuringAFrameStartsOnTheNextFrame()
    {
        using var t = new TestHost();
        Recorder.Journal.Clear();
        var first = Make("a");
        bool spawned = false;
        // The callback runs on each Update of a, so the flag keeps the second step from making
        // another b.
        first.onUpdate = _ => { if (!spawned) { spawned = true; Make("b"); } };
        t.Step();
        Assert.DoesNotContain("b.Start", Recorder.Journal);
        Assert.DoesNotContain("b.Update", Recorder.Journal);
        Assert.Contains("b.Awake", Recorder.Journal);
        Recorder.Journal.Clear();
        t.Step();
        Assert.True(Recorder.Journal.IndexOf("b.Start") < Recorder.Journal.IndexOf("b.Update"));
        // Also rules out a missing Start: IndexOf would give -1 for it and the comparison above
        // would still hold.
        Assert.Single(Recorder.Journal, "b.Start");
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame()
    {
        using var t = new TestHost();
        var a = Make("a");
        var b = Make("b");
        t.Step();
        bool sawBAliveAfterDestroy = false;
        // Destroy is called from a's Update, and b must still compare as non-null and be found by
        // name right after the call.
        a.onUpdate = _ =>
        {
            Object.Destroy(b.gameObject);
            sawBAliveAfterDestroy = b != null && b.gameObject != null && GameObject.Find("b") != null;
        };
        Recorder.Journal.Clear();
        t.Step();
        Assert.True(sawBAliveAfterDestroy);
        // b still gets its hooks of this frame, then is torn down at the end.
        Assert.Contains("b.LateUpdate", Recorder.Journal);
        Assert.Equal("b.OnDestroy", Recorder.Journal[^1]);
        Assert.True(b == null);
        // The C# reference to b still exists after teardown; it only compares equal to null, so
        // reading gameObject through it works and yields null as well.
        Assert.True(b!.gameObject == null);
        Assert.Null(GameObject.Find("b"));
        // Otherwise the next step would run the callback again and pass the destroyed object's
        // null gameObject to Destroy.
        a.onUpdate = null;
        Recorder.Journal.Clear();
        t.Step();
        Assert.DoesNotContain(Recorder.Journal, s => s.StartsWith("b.", StringComparison.Ordinal));
    }

    [Fact]
    public void DestroyAfterADelayWaitsForGameTime()
    {
        using var t = new TestHost();
        var a = Make("a");
        Object.Destroy(a.gameObject, 0.5f);
        // At 1/60 s a frame, 29 steps reach about 0.483 s and two more about 0.517 s. Frame 30
        // lands on the 0.5 s limit itself, where float rounding could decide, so it is not
        // checked.
        t.Step(29);
        Assert.True(a != null);
        t.Step(2);
        Assert.True(a == null);
    }

    [Fact]
    public void DeactivationDisablesAndAnInactiveObjectWakesWhenActivated()
    {
        using var t = new TestHost();
        Recorder.Journal.Clear();
        var r = Make("late", active: false);
        Assert.Empty(Recorder.Journal);
        t.Step();
        Assert.Empty(Recorder.Journal);
        // The postponed Awake and OnEnable run inside SetActive, before it returns; only Start
        // waits for the next step.
        r.gameObject.SetActive(true);
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, Recorder.Journal);
        t.Step();
        Assert.Contains("late.Start", Recorder.Journal);
        Recorder.Journal.Clear();
        r.gameObject.SetActive(false);
        Assert.Equal(new[] { "late.OnDisable" }, Recorder.Journal);
        t.Step();
        Assert.Equal(new[] { "late.OnDisable" }, Recorder.Journal);
    }

    [Fact]
    public void AnObjectReactivatedFromOnDisableEndsWithEveryComponentEnabled()
    {
        using var t = new TestHost();
        var go = new GameObject("x");
        // Flipper is added before Recorder so that its hook runs first and turns the object back
        // on before the Recorder is reached.
        var flip = go.AddComponent<Flipper>();
        var rec = go.AddComponent<Recorder>();
        t.Step();
        flip.reactivateOnDisable = true;
        Recorder.Journal.Clear();
        go.SetActive(false);
        Assert.True(go.activeInHierarchy);
        // The Recorder hears neither OnDisable nor OnEnable, as the object was active again before
        // its turn; the Update entry below proves it was not left disabled.
        Assert.Equal(new[] { "flip.OnDisable", "flip.OnEnable" }, Recorder.Journal);
        Recorder.Journal.Clear();
        t.Step();
        Assert.Contains("x.Update", Recorder.Journal);
    }

    [Fact]
    public void AnObjectDeactivatedFromOnEnableWakesItsOtherComponentsOnlyWhenActive()
    {
        using var t = new TestHost();
        var go = new GameObject("x");
        go.SetActive(false);
        var flip = go.AddComponent<Flipper>();
        flip.deactivateOnEnable = true;
        go.AddComponent<Recorder>();
        Recorder.Journal.Clear();
        // Flipper's OnEnable switches the object off before the Recorder has woken, so the rest of
        // this activation must be dropped. The second SetActive finds the flag spent and wakes the
        // Recorder normally.
        go.SetActive(true);
        Assert.False(go.activeSelf);
        Assert.DoesNotContain("x.Awake", Recorder.Journal);
        go.SetActive(true);
        Assert.Equal(new[] { "flip.OnEnable", "flip.OnDisable", "flip.OnEnable", "x.Awake", "x.OnEnable" }, Recorder.Journal);
    }

    [Fact]
    public void ParentDeactivationReachesChildren()
    {
        using var t = new TestHost();
        var parent = new GameObject("p");
        var child = Make("c");
        child.transform.SetParent(parent.transform);
        t.Step();
        Recorder.Journal.Clear();
        parent.SetActive(false);
        Assert.False(child.gameObject.activeInHierarchy);
        // The child's own flag stays true; only the state inherited from the parent changes, and
        // that is enough to run OnDisable.
        Assert.True(child.gameObject.activeSelf);
        Assert.Equal(new[] { "c.OnDisable" }, Recorder.Journal);
        t.Step();
        Assert.DoesNotContain("c.Update", Recorder.Journal);
    }

    [Fact]
    public void AHookThatThrowsIsLoggedAndTheFrameGoesOn()
    {
        // Tells the host to log a hook's exception instead of throwing it out of Step, and the
        // expected text keeps that line from failing the test.
        using var t = new TestHost(throwHookExceptions: false);
        t.ExpectErrors("EXCEPTION in Thrower");
        new GameObject("bad").AddComponent<Thrower>();
        var r = Make("good");
        Recorder.Journal.Clear();
        t.Step();
        Assert.Contains("good.Update", Recorder.Journal);
        Assert.True(t.Log.Contains("EXCEPTION in Thrower.Update on bad"));
    }

    [Fact]
    public void TimeScaleZeroFreezesGameTimeButNotUnscaledTime()
    {
        using var t = new TestHost();
        t.Step(10);
        float time = Time.time, real = Time.unscaledTime;
        Time.timeScale = 0f;
        Recorder.Journal.Clear();
        Make("f");
        // Ten frames of 1/60 s add about 0.167 s of unscaled time, hence the 0.15 margin below,
        // while scaled time gains nothing and so never fills a fixed step.
        t.Step(10);
        Assert.Equal(time, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        Assert.True(Time.unscaledTime > real + 0.15f);
        Assert.DoesNotContain("f.FixedUpdate", Recorder.Journal);
        Time.timeScale = 1f;
        // Frames are counted even while time is frozen: 10 before and 10 during.
        Assert.Equal(20, Time.frameCount);
    }
}
