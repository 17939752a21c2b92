/*
 * Keeps one AnimationState per clip name and moves a current state, plus a previous one during a
 * fade, along their clips. AnimationSystem calls IAnimated.Advance each frame, which picks the
 * time step and passes the bound clips and a blend weight to the PoseMixer. Play, CrossFade and
 * Stop only change which states are current and enabled; the children move at the next advance or
 * Sample. Lookups by name go through EnsureReady first, because the mixer and the states are built
 * on demand.
 */
namespace Platform;

/// <summary>
/// The simple animation player: a list of clips played by name, one at a time, with optional
/// cross-fades. Posed by the same pass as <see cref="Animator"/>.
/// </summary>
public sealed class Animation : Behaviour, IAnimated
{
    /// <summary>The clip <see cref="Play()"/> plays, and the one started automatically.</summary>
    public AnimationClip? clip;
    public AnimationClip[] clips = Array.Empty<AnimationClip>();
    public bool playAutomatically = true;
    /// <summary>
    /// Copied into a state when that state is created, so a later change reaches only states made
    /// afterwards.
    /// </summary>
    public WrapMode wrapMode = WrapMode.Default;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    private readonly List<AnimationState> _states = new();
    private PoseMixer? _mixer;
    /// <summary>
    /// A non-null _prev means a cross-fade is under way, with _cur as the clip fading in.
    /// </summary>
    private AnimationState? _cur, _prev;
    private float _fadeTime, _fadeDuration;
    private bool _ready;

    public bool isPlaying => _cur != null && _cur.enabled;
    public bool IsPlaying(string name) => _cur != null && _cur.enabled && _cur.name == name;
    public int GetClipCount() { EnsureReady(); return _states.Count; }

    public AnimationState? this[string name] { get { EnsureReady(); return Find(name); } }

    public AnimationClip? GetClip(string name) => this[name]?.clip;

    public void AddClip(AnimationClip newClip, string newName)
    {
        EnsureReady();
        // Find returns the first match, so an older state of this name has to go or it would hide
        // the new one.
        _states.RemoveAll(s => s.name == newName);
        _states.Add(new AnimationState(newName, newClip, wrapMode) { bound = _mixer!.Bind(newClip) });
    }

    public bool Play() => clip != null ? Play(clip.name) : Missing("(no default clip)");

    public bool Play(string name)
    {
        EnsureReady();
        var s = Find(name);
        if (s == null) return Missing(name);
        if (_cur != null && _cur != s) _cur.enabled = false;
        _prev = null;
        _cur = s;
        // Rewinds even when this clip is already playing, unlike CrossFade, which leaves it
        // running.
        s.time = 0f;
        s.enabled = true;
        return true;
    }

    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        EnsureReady();
        var s = Find(name);
        if (s == null) { Missing(name); return; }
        if (s == _cur && s.enabled) return;
        // A fade needs a playing clip to start from and a positive length, because Advance divides
        // by _fadeDuration.
        if (_cur == null || !_cur.enabled || fadeLength <= 0f) { Play(name); return; }
        _prev = _cur;
        _cur = s;
        s.time = 0f;
        s.enabled = true;
        _fadeTime = 0f;
        _fadeDuration = fadeLength;
    }

    public void Stop()
    {
        // _cur stays set but disabled, so Advance returns early and the children keep their last
        // pose.
        foreach (var s in _states) s.enabled = false;
        _prev = null;
    }

    public void Stop(string name)
    {
        var s = this[name];
        if (s == null) return;
        s.enabled = false;
        if (_prev == s) _prev = null;
    }

    bool IAnimated.ShouldAnimate => awoken && isActiveAndEnabled;

    void IAnimated.Advance(float gameDelta, float unscaledDelta) =>
        Advance(updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : gameDelta);

    /// <summary>Poses the children at the current play position without advancing it.</summary>
    public void Sample() => Advance(0f);

    /// <summary>Advances the playing clip by deltaTime seconds and poses the children.</summary>
    private void Advance(float deltaTime)
    {
        if (_cur == null || !_cur.enabled || _mixer == null) return;
        _cur.time += deltaTime * _cur.speed;
        bool ended = !_cur.Loops && _cur.wrapMode != WrapMode.PingPong && _cur.time >= _cur.length;
        // Held at the end so the final pose is exact: with length 1, a step from 0.95 to 1.05 is
        // posed at 1.
        if (ended) _cur.time = _cur.length;
        if (_prev != null)
        {
            _prev.time += deltaTime * _prev.speed;
            _fadeTime += MathF.Abs(deltaTime);
            // The weight of the incoming clip: 0.15 s into a 0.3 s fade gives 0.5. State speed
            // does not affect it.
            float w = Math.Clamp(_fadeTime / _fadeDuration, 0f, 1f);
            _mixer.Apply(_prev.bound, _prev.PoseTime(), _prev.Loops, _cur.bound, _cur.PoseTime(), _cur.Loops, w);
            if (w >= 1f) { _prev.enabled = false; _prev = null; }
        }
        else
        {
            _mixer.Apply(null, 0f, false, _cur.bound, _cur.PoseTime(), _cur.Loops, 1f);
        }
        // A clip that plays once stops on its last pose; clamp-forever keeps counting as playing.
        if (ended && _cur.wrapMode != WrapMode.ClampForever) _cur.enabled = false;
    }

    protected internal override void Awake() => EnsureReady();

    protected internal override void Start()
    {
        // A clip already started by other code before Start is left alone.
        if (playAutomatically && clip != null && !isPlaying) Play();
    }

    internal override void OnAttachedInternal() => AnimationSystem.For(World.Current).Add(this);

    internal override void OnDetachedInternal()
    {
        if (World.HasCurrent) AnimationSystem.For(World.Current).Remove(this);
    }

    /// <summary>Creates a state for every clip in <see cref="clip"/> and <see cref="clips"/> that has none yet (they may be set after Awake).</summary>
    private void EnsureReady()
    {
        if (!_ready)
        {
            _ready = true;
            _mixer = new PoseMixer(transform, $"Animation on \"{gameObject.name}\"");
        }
        // Runs on each call, not just the first, so clips assigned later are picked up; Add skips
        // those already known.
        if (clip != null) Add(clip);
        foreach (var c in clips) if (c != null) Add(c);
    }

    private void Add(AnimationClip c)
    {
        foreach (var s in _states) if (s.clip == c || s.name == c.name) return;
        _states.Add(new AnimationState(c.name, c, wrapMode) { bound = _mixer!.Bind(c) });
    }

    private AnimationState? Find(string name)
    {
        foreach (var s in _states) if (s.name == name) return s;
        return null;
    }

    private bool Missing(string name)
    {
        Debug.Log($"ERROR: Animation on \"{gameObject.name}\": no clip \"{name}\"");
        return false;
    }
}
