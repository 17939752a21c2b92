namespace Platform;

/// <summary>A clip tied to one animated object: the mixer channel of each curve (-1 when its child is missing).</summary>
internal sealed class BoundClip
{
    public readonly AnimationClip clip;
    public readonly int[] channels;

    public BoundClip(AnimationClip clip, int[] channels)
    {
        this.clip = clip;
        this.channels = channels;
    }
}
