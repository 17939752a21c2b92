namespace Platform;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the children of its object: one layer, states
/// addressed by name or by <see cref="StringToHash"/> of their short name or full path
/// ("Base Layer.Walk"), cross-fades, parameters and the controller's transitions. Poses are
/// applied by the animation pass after Update and before LateUpdate. Problems (no controller, an
/// unknown state or parameter, a clip naming a missing child) are logged once and ignored.
/// </summary>
public sealed class Animator : Behaviour, IAnimated
{
    private AnimatorController? _controller;
    private float _speed = 1f;

    private bool _ready;
    private PoseMixer? _mixer;
    private BoundClip?[] _bound = Array.Empty<BoundClip?>();
    private float[] _values = Array.Empty<float>();
    private int _cur = -1, _prev = -1;
    private float _curTime, _prevTime, _fadeTime, _fadeDuration;
    private bool _stopped;
    // Each problem is logged once: unknown states and layers, unknown parameters, a missing controller.
    private readonly HashSet<int> _reportedStates = new(), _reportedParameters = new();
    private bool _reportedNoController;

    /// <summary>The controller this animator runs (templates: "runtimeAnimatorController" or "controller").</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set { _controller = value; _ready = false; _cur = _prev = -1; }
    }

    public AnimatorController? controller { get => runtimeAnimatorController; set => runtimeAnimatorController = value; }

    /// <summary>Playback speed multiplier of every state; 0 freezes the pose where it is.</summary>
    public float speed { get => _speed; set => _speed = value; }

    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    /// <summary>Accepted for templates; clips here never move the animated object itself through physics.</summary>
    public bool applyRootMotion;

    public int layerCount => _controller == null ? 0 : 1;
    public string GetLayerName(int layer) => layer == 0 && _controller != null ? _controller.layerName : "";

    public static int StringToHash(string name) => AnimationHash.Of(name);

    // ---- Playing ----

    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        PlayState(StringToHash(stateName), stateName, layer, normalizedTime);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        PlayState(stateNameHash, null, layer, normalizedTime);

    /// <summary>Cross-fade over a duration given in lengths of the current state's clip.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        CrossFadeState(StringToHash(stateName), stateName, normalizedTransitionDuration, true, layer, normalizedTimeOffset, true);

    public void CrossFade(int stateHashName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        CrossFadeState(stateHashName, null, normalizedTransitionDuration, true, layer, normalizedTimeOffset, true);

    /// <summary>Cross-fade over a duration in seconds; the offset is in seconds too.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f) =>
        CrossFadeState(StringToHash(stateName), stateName, fixedTransitionDuration, false, layer, fixedTimeOffset, false);

    public void CrossFadeInFixedTime(int stateHashName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f) =>
        CrossFadeState(stateHashName, null, fixedTransitionDuration, false, layer, fixedTimeOffset, false);

    /// <summary>Stops advancing and posing until the next Play or CrossFade; the children keep their pose.</summary>
    public void StopPlayback() => _stopped = true;

    /// <summary>Binds the clips again (after children were added or renamed) and restarts in the entry state.</summary>
    public void Rebind() { _ready = false; _cur = _prev = -1; EnsureReady(); }

    public bool HasState(int layer, int stateId) => layer == 0 && EnsureReady() && _controller!.FindState(stateId) >= 0;

    // ---- State queries ----

    /// <summary>The state being played; during a cross-fade, the one being faded out of.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (!EnsureReady() || _cur < 0) return default;
        return _prev >= 0 ? Info(_prev, _prevTime) : Info(_cur, _curTime);
    }

    /// <summary>During a cross-fade, the state being faded into; otherwise empty.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) =>
        EnsureReady() && _prev >= 0 ? Info(_cur, _curTime) : default;

    public bool IsInTransition(int layerIndex) => _prev >= 0;

    private AnimatorStateInfo Info(int state, float time)
    {
        var s = _controller!.states[state];
        return new AnimatorStateInfo(s, time / s.length, _speed);
    }

    // ---- Parameters ----

    public void SetInteger(string name, int value) => SetValue(StringToHash(name), name, value);
    public void SetInteger(int id, int value) => SetValue(id, null, value);
    public int GetInteger(string name) => (int)GetValue(StringToHash(name), name);
    public int GetInteger(int id) => (int)GetValue(id, null);
    public void SetFloat(string name, float value) => SetValue(StringToHash(name), name, value);
    public void SetFloat(int id, float value) => SetValue(id, null, value);
    public float GetFloat(string name) => GetValue(StringToHash(name), name);
    public float GetFloat(int id) => GetValue(id, null);
    public void SetBool(string name, bool value) => SetValue(StringToHash(name), name, value ? 1f : 0f);
    public void SetBool(int id, bool value) => SetValue(id, null, value ? 1f : 0f);
    public bool GetBool(string name) => GetValue(StringToHash(name), name) != 0f;
    public bool GetBool(int id) => GetValue(id, null) != 0f;
    public void SetTrigger(string name) => SetValue(StringToHash(name), name, 1f);
    public void SetTrigger(int id) => SetValue(id, null, 1f);
    public void ResetTrigger(string name) => SetValue(StringToHash(name), name, 0f);
    public void ResetTrigger(int id) => SetValue(id, null, 0f);

    private void SetValue(int hash, string? name, float value)
    {
        int i = ParameterIndex(hash, name);
        if (i >= 0) _values[i] = value;
    }

    private float GetValue(int hash, string? name)
    {
        int i = ParameterIndex(hash, name);
        return i >= 0 ? _values[i] : 0f;
    }

    private int ParameterIndex(int hash, string? name)
    {
        if (!EnsureReady()) { ReportNoController(); return -1; }
        int i = _controller!.FindParameter(hash);
        if (i < 0 && _reportedParameters.Add(hash))
            Debug.Log($"WARNING: Animator on \"{gameObject.name}\": no parameter {Describe(hash, name)}");
        return i;
    }

    // ---- The frame ----

    bool IAnimated.ShouldAnimate => awoken && isActiveAndEnabled;

    void IAnimated.Advance(float gameDelta, float unscaledDelta) =>
        Update(updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : gameDelta);

    /// <summary>Advances by deltaTime seconds (times <see cref="speed"/>), follows transitions and poses the children.</summary>
    public void Update(float deltaTime)
    {
        if (!EnsureReady() || _cur < 0 || _stopped) return;
        var states = _controller!.states;
        float step = deltaTime * _speed;
        _curTime += step * states[_cur].speed;
        if (_prev >= 0)
        {
            _prevTime += step * states[_prev].speed;
            _fadeTime += MathF.Abs(step);
        }
        else
        {
            FollowTransitions();
        }
        Pose();
        if (_prev >= 0 && _fadeTime >= _fadeDuration) _prev = -1;
    }

    private void Pose()
    {
        var states = _controller!.states;
        if (_prev >= 0)
        {
            float w = _fadeDuration <= 0f ? 1f : Math.Clamp(_fadeTime / _fadeDuration, 0f, 1f);
            _mixer!.Apply(_bound[_prev], _prevTime, states[_prev].loop, _bound[_cur], _curTime, states[_cur].loop, w);
        }
        else
        {
            _mixer!.Apply(null, 0f, false, _bound[_cur], _curTime, states[_cur].loop, 1f);
        }
    }

    private void FollowTransitions()
    {
        var transitions = _controller!.transitions;
        for (int i = 0; i < transitions.Length; i++)
        {
            var t = transitions[i];
            if (t.from >= 0 ? t.from != _cur : t.to == _cur) continue;
            if (t.hasExitTime && _curTime / _controller.states[_cur].length < t.exitTime) continue;
            bool holds = true;
            foreach (var c in t.conditions)
                if (!c.Holds(_values[c.parameter])) { holds = false; break; }
            if (!holds) continue;
            foreach (var c in t.conditions)
                if (_controller.parameters[c.parameter].type == AnimatorControllerParameterType.Trigger) _values[c.parameter] = 0f;
            StartFade(t.to, t.duration, 0f);
            return;
        }
    }

    // ---- Internals ----

    protected internal override void Awake() => EnsureReady();

    internal override void OnAttachedInternal() => AnimationSystem.For(World.Current).Add(this);

    internal override void OnDetachedInternal()
    {
        if (World.HasCurrent) AnimationSystem.For(World.Current).Remove(this);
    }

    /// <summary>Binds every state's clip to the children once (capturing their rest pose) and enters the entry state.</summary>
    private bool EnsureReady()
    {
        if (_ready) return _controller != null;
        _ready = true;
        if (_controller == null) return false;
        string owner = $"Animator on \"{gameObject.name}\"";
        _mixer = new PoseMixer(transform, owner);
        var states = _controller.states;
        _bound = new BoundClip?[states.Length];
        for (int i = 0; i < states.Length; i++)
            if (states[i].clip is AnimationClip clip) _bound[i] = _mixer.Bind(clip);
        _values = new float[_controller.parameters.Length];
        for (int i = 0; i < _values.Length; i++) _values[i] = _controller.parameters[i].defaultValue;
        _cur = states.Length > 0 ? _controller.defaultState : -1;
        _curTime = 0f;
        _prev = -1;
        return true;
    }

    private void PlayState(int hash, string? name, int layer, float normalizedTime)
    {
        int s = FindState(hash, name, layer);
        if (s < 0) return;
        bool keepPlace = s == _cur && !_stopped && float.IsNegativeInfinity(normalizedTime);
        _stopped = false;
        _prev = -1;
        if (keepPlace) return;
        _cur = s;
        _curTime = float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime * _controller!.states[s].length;
    }

    private void CrossFadeState(int hash, string? name, float duration, bool normalizedDuration, int layer, float offset, bool normalizedOffset)
    {
        int s = FindState(hash, name, layer);
        if (s < 0) return;
        var states = _controller!.states;
        float seconds = normalizedDuration ? duration * states[_cur >= 0 ? _cur : s].length : duration;
        float start = float.IsNegativeInfinity(offset) ? 0f : normalizedOffset ? offset * states[s].length : offset;
        StartFade(s, seconds, start);
    }

    private void StartFade(int s, float seconds, float startTime)
    {
        if (s == _cur && !_stopped) return;   // already playing or fading into it
        if (_cur < 0 || _stopped || seconds <= 0f)
        {
            _stopped = false;
            _prev = -1;
            _cur = s;
            _curTime = startTime;
            return;
        }
        _prev = _cur;
        _prevTime = _curTime;
        _cur = s;
        _curTime = startTime;
        _fadeTime = 0f;
        _fadeDuration = seconds;
    }

    private int FindState(int hash, string? name, int layer)
    {
        if (!EnsureReady()) { ReportNoController(); return -1; }
        if (layer > 0)
        {
            if (_reportedStates.Add(-layer)) Debug.Log($"ERROR: Animator on \"{gameObject.name}\": no layer {layer}");
            return -1;
        }
        int s = _controller!.FindState(hash);
        if (s < 0 && _reportedStates.Add(hash))
            Debug.Log($"ERROR: Animator on \"{gameObject.name}\": controller \"{_controller.name}\" has no state {Describe(hash, name)}");
        return s;
    }

    private void ReportNoController()
    {
        if (_reportedNoController) return;
        _reportedNoController = true;
        Debug.Log($"ERROR: Animator on \"{gameObject.name}\": no controller");
    }

    private static string Describe(int hash, string? name) => name != null ? $"\"{name}\"" : $"with hash {hash}";
}
