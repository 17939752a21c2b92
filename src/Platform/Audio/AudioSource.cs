namespace Platform;

/// <summary>A voice on a scene object: a clip with loop, volume and pitch, played through the world's audio backend.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f, _pitch = 1f;
    private bool _loop, _mute;

    public AudioClip? clip;
    public bool playOnAwake;

    public bool loop { get => _loop; set { _loop = value; Backend.Refresh(this); } }
    public float volume { get => _volume; set { _volume = Math.Clamp(value, 0f, 1f); Backend.Refresh(this); } }
    public float pitch { get => _pitch; set { _pitch = value; Backend.Refresh(this); } }
    /// <summary>Silences the source without stopping it: it keeps playing (and counting as playing) at volume 0.</summary>
    public bool mute { get => _mute; set { _mute = value; Backend.Refresh(this); } }

    // Silent backend's book-keeping.
    internal float silentStart, silentPausedAt = -1;
    internal bool silentPlaying;
    internal AudioClip? silentClip;
    /// <summary>The backend's voice handle.</summary>
    public object? backendVoice;

    private static IAudioBackend Backend => World.Current.Audio;

    public bool isPlaying => !destroyed && Backend.IsPlaying(this);
    public void Play() { if (clip != null) Backend.Play(this); }
    public void Stop() => Backend.Stop(this);
    public void Pause() => Backend.Pause(this);
    public void UnPause() => Backend.UnPause(this);
    public void PlayOneShot(AudioClip c) { clip = c; Play(); }

    internal override void OnAttachedInternal() { }
    internal override void OnDetachedInternal() { if (World.HasCurrent) Backend.Release(this); }
}
