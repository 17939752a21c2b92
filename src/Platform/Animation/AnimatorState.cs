namespace Platform;

/// <summary>A state of a controller: its name (and hashes), the clip it plays, its speed and whether it loops.</summary>
public sealed class AnimatorState
{
    public string name { get; }
    public string fullPath { get; }
    public int shortNameHash { get; }
    public int fullPathHash { get; }
    /// <summary>Null when the clip could not be loaded (logged); the state then holds the rest pose.</summary>
    public AnimationClip? clip { get; }
    public float speed { get; }
    public bool loop { get; }
    public float length => clip?.length ?? 1f;

    public AnimatorState(string layerName, string name, AnimationClip? clip, float speed, bool? loop)
    {
        this.name = name;
        fullPath = layerName + "." + name;
        shortNameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash(fullPath);
        this.clip = clip;
        this.speed = speed;
        this.loop = loop ?? clip?.isLooping ?? false;
    }
}
