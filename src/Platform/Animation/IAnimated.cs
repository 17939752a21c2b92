namespace Platform;

/// <summary>A component the animation pass poses once a frame (animators and legacy animation players).</summary>
internal interface IAnimated
{
    bool ShouldAnimate { get; }
    void Advance(float gameDelta, float unscaledDelta);
}
