namespace Platform;

/// <summary>
/// The live scene and the world's part of the frame (<see cref="BeginFrame"/>, <see cref="RunGui"/>,
/// <see cref="EndFrame"/>). The frame's order is described once, on <see cref="GameHost.RunFrame"/>.
/// </summary>
public sealed class World
{
    private static World? _current;

    /// <summary>The world every static operation (Instantiate, Find, Time, Input) reaches.</summary>
    public static World Current
    {
        get => _current ?? throw new InvalidOperationException("No world: create a host first.");
        set => _current = value;
    }

    public static bool HasCurrent => _current != null;

    internal readonly SceneList<GameObject> roots = new(16);
    private readonly List<Behaviour> _fixed = new(), _update = new(), _late = new(), _gui = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _allBehaviours = new();
    private readonly List<Object> _destroyQueue = new();
    private readonly List<(Object obj, float due)> _delayed = new();
    private bool _needsCompact;
    private float _fixedAccumulator;

    public TimeState Time { get; } = new();
    public InputState Input { get; } = new();
    public CoroutineRunner Coroutines { get; } = new();

    /// <summary>The physics layer; stepped at the fixed rate.</summary>
    public IPhysicsSystem? Physics { get; set; }

    /// <summary>Where the overlay pass draws; null draws nothing (headless).</summary>
    public IOverlay? Overlay { get; set; }

    /// <summary>Audio output; the silent backend when there is no device.</summary>
    public IAudioBackend Audio { get; set; } = new SilentAudioBackend();

    /// <summary>Layer services that want to know about components (renderers, physics bodies).</summary>
    public event Action<Component>? ComponentAdded;
    public event Action<Component>? ComponentRemoved;

    /// <summary>Layer work that runs each frame after Update and the coroutines, before LateUpdate (animation).</summary>
    public event Action? AfterUpdate;

    public IReadOnlyList<GameObject> Roots => roots;
    public IReadOnlyList<Behaviour> Behaviours => _allBehaviours;
    public bool Quitting { get; private set; }

    public World() { }

    internal void AddRoot(GameObject go) => roots.Add(go);
    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    // ---- Component lifecycle ----

    internal void OnComponentAdded(Component c)
    {
        c.OnAttachedInternal();
        ComponentAdded?.Invoke(c);
        if (c is Behaviour b)
        {
            b.hooks = HookScanner.For(b.GetType());
            _allBehaviours.Add(b);
            if ((b.hooks & HookMask.FixedUpdate) != 0) _fixed.Add(b);
            if ((b.hooks & HookMask.Update) != 0) _update.Add(b);
            if ((b.hooks & HookMask.LateUpdate) != 0) _late.Add(b);
            if ((b.hooks & HookMask.OnGUI) != 0) _gui.Add(b);
            _pendingStart.Add(b);
            if (!c.gameObject.underConstruction && c.gameObject.activeInHierarchy) Wake(b);
        }
    }

    /// <summary>Runs Awake and OnEnable for a finished tree (templates build first, then wake in tree order).</summary>
    internal void WakeTree(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            // A hook may deactivate the object; the rest wake when it is active again.
            if (!go.activeInHierarchy) return;
            if (list[i] is Behaviour b && !b.destroyed) Wake(b);
        }
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) WakeTree(kids[i].gameObject);
    }

    internal void ClearConstruction(GameObject go)
    {
        go.underConstruction = false;
        foreach (var c in go.transform.children) ClearConstruction(c.gameObject);
    }

    private void Wake(Behaviour b)
    {
        if (b.destroyed) return;
        if (!b.awoken)
        {
            b.awoken = true;
            Guard(b, "Awake", static x => x.Awake());
            if (b.destroyed || !b.gameObject.activeInHierarchy) return;
        }
        if (b.enabled && !b.enableNotified)
        {
            b.enableNotified = true;
            Guard(b, "OnEnable", static x => x.OnEnable());
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.destroyed || b.gameObject.underConstruction || !b.gameObject.activeInHierarchy) return;
        if (b.enabled) Wake(b);
        else if (b.enableNotified)
        {
            b.enableNotified = false;
            Guard(b, "OnDisable", static x => x.OnDisable());
        }
    }

    /// <summary>Recomputes active-in-hierarchy below go and sends OnEnable/OnDisable (and a deferred Awake).</summary>
    internal void RefreshActive(GameObject go)
    {
        bool now = go.ComputeActive();
        bool was = go.activeCached;
        go.activeCached = now;
        if (now != was)
        {
            foreach (var c in go.components) c.OnActiveChangedInternal(now);
            if (!go.underConstruction)
            {
                var list = go.components;
                for (int i = 0; i < list.Count; i++)
                {
                    // A hook that flipped the object back has run a refresh of its own, which finishes the job.
                    if (go.activeCached != now) return;
                    if (list[i] is not Behaviour b || b.destroyed) continue;
                    if (now) Wake(b);
                    else
                    {
                        Coroutines.StopAll(b);
                        if (b.enableNotified) { b.enableNotified = false; Guard(b, "OnDisable", static x => x.OnDisable()); }
                    }
                }
            }
        }
        if (go.activeCached != now) return;
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) RefreshActive(kids[i].gameObject);
    }

    // ---- Destruction ----

    internal void QueueDestroy(Object? obj, float delay)
    {
        if (obj is null || obj.destroyed) return;
        if (obj is Transform) { Debug.LogError("ERROR: a transform cannot be destroyed on its own: " + obj.name); return; }
        if (delay > 0f) { _delayed.Add((obj, Time.time + delay)); return; }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        _destroyQueue.Add(obj);
    }

    private void TearDown(Object obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go:
                // Children first, so a parent's OnDestroy sees its children gone like the rest of the scene does.
                for (int i = go.transform.children.Count - 1; i >= 0; i--) TearDown(go.transform.children[i].gameObject);
                for (int i = go.components.Count - 1; i >= 1; i--) TearDownComponent(go.components[i]);
                TearDownComponent(go.transform);
                go.destroyed = true;
                if (go.transform.parent != null) go.transform.parent.children.Remove(go.transform);
                else roots.Remove(go);
                break;
            case Component c:
                TearDownComponent(c);
                c.gameObject.components.Remove(c);
                break;
        }
    }

    private void TearDownComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            Coroutines.StopAll(b);
            if (b.enableNotified) { b.enableNotified = false; Guard(b, "OnDisable", static x => x.OnDisable()); }
            if (b.awoken) Guard(b, "OnDestroy", static x => x.OnDestroy());
        }
        c.destroyed = true;
        c.OnDetachedInternal();
        ComponentRemoved?.Invoke(c);
        _needsCompact = true;
    }

    // ---- The frame ----

    /// <summary>The clocks as they stand now: what a moment of the session needs to be taken up again exactly.</summary>
    public ClockState CaptureClock() => new(Time.time, Time.FixedTimeSum, _fixedAccumulator, Time.unscaledTime, Time.realtimeSinceStartup, Time.frameCount, Time.timeScale);

    /// <summary>Sets the clocks to a moment captured by <see cref="CaptureClock"/> (the frame's own step is left as it is).</summary>
    public void RestoreClock(ClockState c)
    {
        Time.time = c.time;
        Time.FixedTimeSum = c.fixedTimeSum;
        _fixedAccumulator = c.accumulator;
        Time.unscaledTime = c.unscaledTime;
        Time.realtimeSinceStartup = c.realtime;
        Time.frameCount = c.frameCount;
        Time.timeScale = c.timeScale;
    }

    /// <summary>The frame up to LateUpdate (step 2 of <see cref="GameHost.RunFrame"/>); the host then updates audio and draws.</summary>
    public void BeginFrame(float realDelta, InputFrame? input)
    {
        Time.Advance(realDelta);
        Input.Apply(input);

        // Start: only those that existed when the frame began; later ones wait for the next frame.
        int n = _pendingStart.Count;
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            var b = _pendingStart[i];
            if (b.destroyed) continue;
            if (!b.awoken || !b.isActiveAndEnabled) { _pendingStart[kept++] = b; continue; }
            b.started = true;
            Guard(b, "Start", static x => x.Start());
        }
        // Keep the ones still waiting, plus whatever Start calls added.
        int extra = _pendingStart.Count - n;
        for (int i = 0; i < extra; i++) _pendingStart[kept + i] = _pendingStart[n + i];
        _pendingStart.RemoveRange(kept + extra, _pendingStart.Count - kept - extra);

        // Fixed steps.
        float fdt = Time.fixedDeltaTime;
        _fixedAccumulator += Time.deltaTime;
        // The frame's game time is capped before it gets here, so the steps always catch up with it.
        int steps = 0, maxSteps = Time.maxFixedStepsPerFrame;
        while (_fixedAccumulator >= fdt - 1e-6f && steps < maxSteps)
        {
            _fixedAccumulator -= fdt;
            steps++;
            Time.AdvanceFixed(fdt);
            Time.inFixedStep = true;
            RunHook(_fixed, HookMask.FixedUpdate);
            Physics?.Step(fdt);
            Time.inFixedStep = false;
        }
        Time.fixedAlpha = Math.Clamp(_fixedAccumulator / fdt, 0f, 1f);
        Physics?.AfterFixedSteps(Time.fixedAlpha);

        RunHook(_update, HookMask.Update);
        Coroutines.Tick(Time);
        AfterUpdate?.Invoke();
        RunHook(_late, HookMask.LateUpdate);
    }

    /// <summary>The overlay pass: OnGUI on every live behaviour that has it.</summary>
    public void RunGui() => RunHook(_gui, HookMask.OnGUI);

    /// <summary>End of frame: delayed destroys that fell due, then the destroy queue.</summary>
    public void EndFrame()
    {
        if (_delayed.Count > 0)
        {
            float now = Time.time;
            for (int i = _delayed.Count - 1; i >= 0; i--)
                if (_delayed[i].due <= now + 1e-6f) { QueueDestroy(_delayed[i].obj, 0f); _delayed.RemoveAt(i); }
        }
        // Destroying may queue more (OnDestroy that destroys others): drain until empty.
        for (int i = 0; i < _destroyQueue.Count; i++) TearDown(_destroyQueue[i]);
        _destroyQueue.Clear();
        if (_needsCompact) Compact();
    }

    private static readonly Predicate<Behaviour> IsDead = static b => b.destroyed;

    private void Compact()
    {
        _needsCompact = false;
        _allBehaviours.RemoveAll(IsDead);
        _fixed.RemoveAll(IsDead);
        _update.RemoveAll(IsDead);
        _late.RemoveAll(IsDead);
        _gui.RemoveAll(IsDead);
        _pendingStart.RemoveAll(IsDead);
    }

    private void RunHook(List<Behaviour> list, HookMask hook)
    {
        // Index loop: behaviours added during the pass are appended and skipped until they have started.
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.started || b.destroyed || !b.enabled || !b.gameObject.activeCached) continue;
            try
            {
                switch (hook)
                {
                    case HookMask.FixedUpdate: b.FixedUpdate(); break;
                    case HookMask.Update: b.Update(); break;
                    case HookMask.LateUpdate: b.LateUpdate(); break;
                    case HookMask.OnGUI: b.OnGUI(); break;
                }
            }
            catch (Exception e) { ReportException(b, hook.ToString(), e); }
        }
    }

    internal static void Guard(Behaviour b, string hook, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { ReportException(b, hook, e); }
    }

    /// <summary>An exception in one component's hook is logged and the frame goes on, as no error stops the game.</summary>
    public static void ReportException(Component c, string hook, Exception e)
    {
        Debug.LogError($"EXCEPTION in {c.GetType().Name}.{hook} on {c.name}: {e}");
        if (ThrowHookExceptions) throw new HookException(c, hook, e);
    }

    /// <summary>Tests set this so a fault in a hook fails the test instead of scrolling by in the log.</summary>
    public static bool ThrowHookExceptions { get; set; }

    /// <summary>Application quit: every live behaviour gets OnApplicationQuit, then the scene is torn down.</summary>
    public void Quit()
    {
        if (Quitting) return;
        Quitting = true;
        for (int i = 0; i < _allBehaviours.Count; i++)
        {
            var b = _allBehaviours[i];
            if (!b.destroyed && b.awoken) Guard(b, "OnApplicationQuit", static x => x.OnApplicationQuit());
        }
        Clear();
    }

    /// <summary>Destroys every object now (tests and scene loading).</summary>
    public void Clear()
    {
        for (int i = roots.Count - 1; i >= 0; i--) QueueDestroy(roots[i], 0f);
        EndFrame();
    }
}

public sealed class HookException(Component c, string hook, Exception inner)
    : Exception($"{c.GetType().Name}.{hook} on {c.name} threw: {inner.Message}", inner);
