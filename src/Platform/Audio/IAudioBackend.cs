namespace Platform;

/// <summary>Audio output. The window host plays through raylib; headless runs use the silent backend.</summary>
public interface IAudioBackend
{
    void Play(AudioSource s);
    void Stop(AudioSource s);
    void Pause(AudioSource s);
    void UnPause(AudioSource s);
    bool IsPlaying(AudioSource s);
    /// <summary>Volume, pitch or loop changed while playing.</summary>
    void Refresh(AudioSource s);
    /// <summary>Once per frame (streams, finished voices).</summary>
    void Update();
    /// <summary>The source is going away: stop it and free what the backend holds for it.</summary>
    void Release(AudioSource s) => Stop(s);
}

/// <summary>
/// Plays nothing, but "is playing" follows each clip's length (divided by the pitch) in real time,
/// so pool logic behaves as it would with a sound card.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public void Play(AudioSource s)
    {
        // Play on a paused source resumes it where it was paused.
        if (s.silentPlaying && s.silentPausedAt >= 0 && s.silentClip == s.clip) { UnPause(s); return; }
        s.silentClip = s.clip;
        s.silentStart = Clock();
        s.silentPausedAt = -1;
        s.silentPlaying = s.clip != null;
    }

    public void Stop(AudioSource s) => s.silentPlaying = false;

    public void Pause(AudioSource s)
    {
        if (s.silentPlaying && s.silentPausedAt < 0) s.silentPausedAt = Clock();
    }

    public void UnPause(AudioSource s)
    {
        if (s.silentPausedAt >= 0) { s.silentStart += Clock() - s.silentPausedAt; s.silentPausedAt = -1; }
    }

    public bool IsPlaying(AudioSource s)
    {
        if (!s.silentPlaying || s.clip == null || s.silentPausedAt >= 0) return false;
        if (s.loop) return true;
        float len = s.clip.length / MathF.Max(0.01f, MathF.Abs(s.pitch));
        if (Clock() - s.silentStart < len) return true;
        s.silentPlaying = false;
        return false;
    }

    public void Refresh(AudioSource s) { }
    public void Update() { }

    private static float Clock() => World.HasCurrent ? World.Current.Time.unscaledTime : 0f;
}
