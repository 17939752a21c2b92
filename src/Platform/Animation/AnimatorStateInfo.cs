namespace Platform;

/// <summary>What an animator layer is playing: which state, how far (in loops of the clip), its length and speed.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? _state;

    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float speedMultiplier)
    {
        _state = state;
        this.normalizedTime = normalizedTime;
        this.speedMultiplier = speedMultiplier;
    }

    /// <summary>Play position in clip lengths: 0.5 is half way through the first pass; keeps growing past 1.</summary>
    public float normalizedTime { get; }
    public float speedMultiplier { get; }
    public int shortNameHash => _state?.shortNameHash ?? 0;
    public int fullPathHash => _state?.fullPathHash ?? 0;
    public int nameHash => fullPathHash;
    public float length => _state?.length ?? 0f;
    public float speed => _state?.speed ?? 0f;
    public bool loop => _state?.loop ?? false;

    /// <summary>True for the state's short name ("Walk") or full path ("Base Layer.Walk").</summary>
    public bool IsName(string name)
    {
        if (_state == null) return false;
        int h = Animator.StringToHash(name);
        return h == _state.shortNameHash || h == _state.fullPathHash;
    }
}
