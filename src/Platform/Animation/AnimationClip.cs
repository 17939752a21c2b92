namespace Platform;

/// <summary>
/// A procedural clip: key-framed local position, rotation and scale of child objects, loaded from
/// JSON under "Animations/" (see docs/animation.md).
/// </summary>
public sealed class AnimationClip : Object
{
    public float length { get; }
    public bool isLooping { get; }
    public IReadOnlyList<TransformCurve> curves { get; }
    /// <summary>Asset path it was loaded from ("Animations/Humanoid/Walk").</summary>
    public string path { get; init; } = "";

    public AnimationClip(string name, float length, bool loop, IReadOnlyList<TransformCurve> curves)
    {
        this.name = name;
        this.length = MathF.Max(length, 1e-3f);
        isLooping = loop;
        this.curves = curves;
    }

    /// <summary>Clip-local time for a play position: wrapped for a loop, held at the ends otherwise.</summary>
    public float LocalTime(float time, bool loop)
    {
        if (!loop) return Math.Clamp(time, 0f, length);
        float t = time % length;
        return t < 0 ? t + length : t;
    }
}
