using System.Collections;

namespace Platform;

/// <summary>
/// A component with lifecycle hooks:
///
///   Awake        once, at creation (during instantiation, after every field of the template is bound);
///                deferred until the object is first active in the hierarchy.
///   OnEnable     after Awake, and each time the component or its object becomes enabled/active.
///   Start        once, at the beginning of the first frame in which it is alive, enabled and active; a
///                component created during a frame gets it on the next frame.
///   FixedUpdate, OnCollision* / OnTrigger*, Update, LateUpdate, OnGUI   the frame hooks; their order
///                within a frame (with coroutines and animators) is described on <see cref="GameHost.RunFrame"/>.
///   OnDisable    when the component or its object is disabled/deactivated, and before OnDestroy.
///   OnDestroy    at the end of the frame in which Destroy was called (or its delay ran out).
///   OnApplicationQuit  when the application quits, before the scene is torn down.
///
/// Frame hooks (FixedUpdate, Update, LateUpdate, OnGUI) run only for enabled components of active objects
/// that have had their Start.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enableNotified;
    internal HookMask hooks;

    /// <summary>Enabled flag; frame hooks are skipped while false.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.Current.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !destroyed && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    // ---- Coroutines ----

    /// <summary>Starts a resumable task of the frame loop; it resumes after Update each frame.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Current.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? c) { if (c != null) World.Current.Coroutines.Stop(c); }
    public void StopAllCoroutines() => World.Current.Coroutines.StopAll(this);

    /// <summary>Calls a method of this component by name after a delay (game time).</summary>
    public void Invoke(string methodName, float delay) => StartCoroutine(InvokeRoutine(methodName, delay));

    private IEnumerator InvokeRoutine(string methodName, float delay)
    {
        yield return new WaitForSeconds(delay);
        MessageDispatch.Send(this, methodName, null, false);
    }
}
