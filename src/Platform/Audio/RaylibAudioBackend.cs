using Raylib_cs;

namespace Platform;

/// <summary>
/// Plays audio sources through raylib's device. One-shots play on an alias of the clip's sound
/// (one alias per source, remade only when the source's clip changes); looping sources play on a
/// music stream so the loop point joins without a gap. Create it through
/// <see cref="AudioBackends.CreateForWindow"/>, which falls back to silence without a device.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly List<RaylibVoice> _voices = new();
    private readonly List<RaylibClip> _clips = new();
    private bool _disposed;

    /// <summary>The audio device must already be open (InitAudioDevice and IsAudioDeviceReady).</summary>
    internal RaylibAudioBackend() { }

    public void Play(AudioSource s)
    {
        var clip = s.clip;
        if (_disposed || clip == null || clip.samples == 0) return;
        var v = VoiceOf(s);
        // Play on a paused source resumes it where it was paused.
        if (v.active && v.paused && v.streaming == s.loop && (v.streaming ? v.musicClip : v.aliasClip) == clip)
        {
            UnPause(s);
            return;
        }
        Halt(v);
        if (s.loop)
        {
            BindMusic(v, clip);
            v.music.Looping = true;
            v.streaming = true;
            Apply(v);
            Raylib.StopMusicStream(v.music);   // restart from the beginning, as Play does
            Raylib.PlayMusicStream(v.music);
        }
        else
        {
            BindAlias(v, clip);
            v.streaming = false;
            Apply(v);
            Raylib.PlaySound(v.alias);
        }
        v.active = true;
        v.paused = false;
    }

    public void Stop(AudioSource s)
    {
        if (s.backendVoice is RaylibVoice v) Halt(v);
    }

    public void Pause(AudioSource s)
    {
        if (s.backendVoice is not RaylibVoice v || v.paused || !Sounding(v)) return;
        if (v.streaming) Raylib.PauseMusicStream(v.music); else Raylib.PauseSound(v.alias);
        v.paused = true;
    }

    public void UnPause(AudioSource s)
    {
        if (s.backendVoice is not RaylibVoice v || !v.paused) return;
        if (v.streaming) Raylib.ResumeMusicStream(v.music); else Raylib.ResumeSound(v.alias);
        v.paused = false;
    }

    public bool IsPlaying(AudioSource s) =>
        s.backendVoice is RaylibVoice v && v.active && !v.paused && Sounding(v);

    public void Refresh(AudioSource s)
    {
        if (s.backendVoice is RaylibVoice v && v.active) Apply(v);
    }

    public void Release(AudioSource s)
    {
        if (s.backendVoice is not RaylibVoice v) return;
        Halt(v);
        UnbindAlias(v);
        UnbindMusic(v);
        _voices.Remove(v);
        s.backendVoice = null;
    }

    /// <summary>Feeds the music streams and keeps sources that were switched to looping mid-play going.</summary>
    public void Update()
    {
        if (_disposed) return;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.active || v.paused) continue;
            if (v.streaming)
            {
                Raylib.UpdateMusicStream(v.music);
            }
            else if (v.source.loop && !Raylib.IsSoundPlaying(v.alias))
            {
                Raylib.PlaySound(v.alias);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        for (int i = _voices.Count - 1; i >= 0; i--) Release(_voices[i].source);
        foreach (var c in _clips) c.Unload();
        _clips.Clear();
        _disposed = true;
        AudioClip.decodeAhead = false;
        Raylib.CloseAudioDevice();
    }

    private bool Sounding(RaylibVoice v) =>
        v.streaming ? v.HasMusic && Raylib.IsMusicStreamPlaying(v.music) : v.HasAlias && Raylib.IsSoundPlaying(v.alias);

    private RaylibVoice VoiceOf(AudioSource s)
    {
        if (s.backendVoice is RaylibVoice v) return v;
        v = new RaylibVoice(s);
        s.backendVoice = v;
        _voices.Add(v);
        return v;
    }

    private static void Halt(RaylibVoice v)
    {
        if (v.HasAlias) Raylib.StopSound(v.alias);
        if (v.HasMusic) Raylib.StopMusicStream(v.music);
        v.active = false;
        v.paused = false;
    }

    /// <summary>Volume (zero while muted), pitch and loop flag of the source onto whichever voice it plays on.</summary>
    private static void Apply(RaylibVoice v)
    {
        var s = v.source;
        float volume = s.mute ? 0f : s.volume;
        // raylib cannot play backwards; a negative or zero pitch plays at the slowest rate instead.
        float pitch = MathF.Max(0.01f, s.pitch);
        if (v.streaming)
        {
            v.music.Looping = s.loop;
            Raylib.SetMusicVolume(v.music, volume);
            Raylib.SetMusicPitch(v.music, pitch);
        }
        else
        {
            Raylib.SetSoundVolume(v.alias, volume);
            Raylib.SetSoundPitch(v.alias, pitch);
        }
    }

    private RaylibClip ClipOf(AudioClip clip)
    {
        if (clip.backendHandle is RaylibClip rc && rc.owner == this) return rc;
        rc = new RaylibClip(this, clip);
        clip.backendHandle = rc;
        _clips.Add(rc);
        return rc;
    }

    private void BindAlias(RaylibVoice v, AudioClip clip)
    {
        if (v.aliasClip == clip) return;
        UnbindAlias(v);
        v.alias = Raylib.LoadSoundAlias(ClipOf(clip).sound);
        v.aliasClip = clip;
    }

    private void BindMusic(RaylibVoice v, AudioClip clip)
    {
        if (v.musicClip == clip) return;
        UnbindMusic(v);
        var rc = ClipOf(clip);
        rc.EnsureWav(clip);
        fixed (byte* type = ".wav\0"u8)
            v.music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, rc.wav, rc.wavLength);
        v.musicClip = clip;
    }

    private static void UnbindAlias(RaylibVoice v)
    {
        if (v.aliasClip == null) return;
        Raylib.UnloadSoundAlias(v.alias);
        v.aliasClip = null;
    }

    private static void UnbindMusic(RaylibVoice v)
    {
        if (v.musicClip == null) return;
        Raylib.UnloadMusicStream(v.music);
        v.musicClip = null;
    }
}
