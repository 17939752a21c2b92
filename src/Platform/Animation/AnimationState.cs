namespace Platform;

/// <summary>One clip of a legacy <see cref="Animation"/> player: its play position, speed and wrap mode.</summary>
public sealed class AnimationState
{
    internal BoundClip? bound;

    public string name { get; }
    public AnimationClip clip { get; }
    public float speed = 1f;
    /// <summary>Seconds since the clip started.</summary>
    public float time;
    public WrapMode wrapMode;
    /// <summary>True while this state is the one playing.</summary>
    public bool enabled { get; internal set; }

    public AnimationState(string name, AnimationClip clip, WrapMode wrapMode)
    {
        this.name = name;
        this.clip = clip;
        this.wrapMode = wrapMode;
    }

    public float length => clip.length;
    public float normalizedTime { get => time / clip.length; set => time = value * clip.length; }

    internal bool Loops => wrapMode == WrapMode.Loop || (wrapMode == WrapMode.Default && clip.isLooping);

    /// <summary>Clip time for the pose, folding ping-pong back and forth.</summary>
    internal float PoseTime()
    {
        if (wrapMode != WrapMode.PingPong) return time;
        float period = 2f * clip.length;
        float t = time % period;
        if (t < 0) t += period;
        return t <= clip.length ? t : period - t;
    }
}
