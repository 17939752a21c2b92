using Platform;

namespace Tests.Audio;

/// <summary>
/// Headless runs have no sound device; the silent backend must still make sources look busy for
/// exactly as long as a sound card would, because the sound pool picks free slots by isPlaying.
/// </summary>
public class SilentAudioBackendTests
{
    // 0.5 s clip, frames of 1/60 s: playing through frame 29, done by frame 31.
    static AudioClip Clip(float seconds, int rate = 1000) => new("c", rate, 1, new short[(int)(seconds * rate)]);

    static AudioSource Source(AudioClip clip, bool loop = false)
    {
        var s = new GameObject("voice").AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = loop;
        return s;
    }

    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(0f, 1f, 0.5f)]    // game time frozen: sounds still end in real time
    [InlineData(3f, 1f, 0.5f)]
    [InlineData(1f, 2f, 0.25f)]   // double pitch plays in half the time
    public void IsPlayingFollowsClipLengthInUnscaledTime(float timeScale, float pitch, float expectedSeconds)
    {
        using var t = new TestHost();
        t.World.Time.timeScale = timeScale;
        var s = Source(Clip(0.5f));
        s.pitch = pitch;
        s.Play();
        int frames = (int)MathF.Round(expectedSeconds * 60);
        t.Step(frames - 2);
        Assert.True(s.isPlaying);
        t.Step(3);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void PauseKeepsThePositionAndUnPauseResumesFromIt()
    {
        using var t = new TestHost();
        var s = Source(Clip(0.5f));
        s.Play();
        t.Step(15);                   // 0.25 s in
        s.Pause();
        Assert.False(s.isPlaying);
        t.Step(120);                  // paused far longer than the clip
        Assert.False(s.isPlaying);
        s.UnPause();
        Assert.True(s.isPlaying);
        t.Step(13);                   // 0.467 s played
        Assert.True(s.isPlaying);
        t.Step(3);                    // 0.517 s played
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void PlayResumesAPausedSourceAndRestartsAnyOther()
    {
        using var t = new TestHost();
        var s = Source(Clip(0.5f));
        s.Play();
        t.Step(20);
        s.Pause();
        t.Step(30);
        s.Play();                     // resumes: 10 frames of the clip are left
        t.Step(8);
        Assert.True(s.isPlaying);
        t.Step(4);
        Assert.False(s.isPlaying);
        s.Play();                     // ended: starts over
        t.Step(25);
        Assert.True(s.isPlaying);
        s.clip = Clip(0.5f);
        s.Pause();
        s.Play();                     // a new clip while paused: starts it from the beginning
        t.Step(25);
        Assert.True(s.isPlaying);
        s.Stop();
        Assert.False(s.isPlaying);
        s.UnPause();                  // un-pausing a stopped source does not bring it back
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void LoopStaysPlayingAndMuteDoesNotStop()
    {
        using var t = new TestHost();
        var s = Source(Clip(0.1f), loop: true);
        s.Play();
        s.mute = true;
        t.Step(600);
        Assert.True(s.isPlaying);
        s.loop = false;               // a loop switched off ends like a one-shot
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void FullPoolIsVisibleToItsOwnerUntilTheClipsEnd()
    {
        using var t = new TestHost();
        var owner = new GameObject("SoundManager");
        var clip = Clip(0.5f);
        for (int i = 0; i < 6; i++) owner.AddComponent<AudioSource>();
        var pool = owner.GetComponents<AudioSource>();
        Assert.Equal(6, pool.Length);
        foreach (var s in pool) { s.clip = clip; s.Play(); }
        t.Step(10);
        Assert.All(owner.GetComponents<AudioSource>(), s => Assert.True(s.isPlaying));
        Assert.DoesNotContain(owner.GetComponents<AudioSource>(), s => !s.isPlaying);
        t.Step(30);
        Assert.All(owner.GetComponents<AudioSource>(), s => Assert.False(s.isPlaying));
    }

    [Fact]
    public void DestroyedSourceIsNotPlaying()
    {
        using var t = new TestHost();
        var s = Source(Clip(1f), loop: true);
        s.Play();
        Platform.Object.Destroy(s.gameObject);
        t.Step();
        Assert.False(s.isPlaying);
    }
}
