namespace Platform;

/// <summary>
/// Plays a video file, muted, into a texture at the video's own frame rate, looping by default; a sprite renderer
/// on the same object (or <see cref="targetRenderer"/>) shows it. Decoding runs off the frame thread
/// (<see cref="VideoDecoder"/>); once playing, a frame copies the next picture into the texture and allocates
/// nothing. Without ffmpeg, or with a file it cannot read, the player logs why once and leaves the renderer's
/// own picture (a still) in place.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    /// <summary>The video file's path.</summary>
    public string url = "";
    public bool isLooping = true;
    public bool playOnAwake;
    /// <summary>Where the picture goes; the sprite renderer on the same object when not set.</summary>
    public SpriteRenderer? targetRenderer;

    private VideoDecoder? _decoder;
    private float _clock;
    private static bool _missingReported;

    /// <summary>The texture the frames land in; made when the video's size is known.</summary>
    public Texture2D? texture { get; private set; }
    public bool isPlaying { get; private set; }
    public bool isPrepared { get; private set; }
    /// <summary>Why the video does not play, when it does not.</summary>
    public string? error { get; private set; }
    /// <summary>Pictures shown since <see cref="Play"/>.</summary>
    public int frameCount { get; private set; }
    public double frameRate => _decoder?.frameRate ?? 0;
    /// <summary>The next picture is decoded and waiting.</summary>
    public bool isFrameReady => _decoder?.frameReady ?? false;

    /// <summary>Forget that a missing ffmpeg was already reported (tests).</summary>
    public static void ResetReports() => _missingReported = false;

    protected internal override void Awake()
    {
        targetRenderer ??= GetComponent<SpriteRenderer>();
        if (playOnAwake) Play();
    }

    /// <summary>Starts decoding <see cref="url"/> from its beginning.</summary>
    public void Play()
    {
        Stop();
        error = null;
        frameCount = 0;
        if (!VideoDecoder.IsInstalled())
        {
            error = "ffmpeg is not installed";
            if (!_missingReported)
            {
                _missingReported = true;
                Debug.Log("VideoPlayer: ffmpeg is not installed; videos show a still picture");
            }
            return;
        }
        _decoder = new VideoDecoder(url, isLooping);
        isPlaying = true;
        _clock = 0;
    }

    public void Stop()
    {
        _decoder?.Dispose();
        _decoder = null;
        isPlaying = false;
        isPrepared = false;
    }

    protected internal override void Update()
    {
        var d = _decoder;
        if (d == null) return;
        if (!isPrepared)
        {
            if (d.state == VideoDecoder.eState.Failed) { Fail(d.error); return; }
            if (d.state != VideoDecoder.eState.Decoding) return;
            Prepare(d);
        }
        _clock += Time.unscaledDeltaTime;
        float step = (float)(1.0 / d.frameRate);
        if (_clock < step && frameCount > 0) return;
        if (d.TryTakeFrame(texture!.rawRgba!))
        {
            // A long frame, or a picture that came late, moves the clip on by one picture rather than racing
            // through the ones it missed.
            _clock = frameCount > 0 ? Math.Min(_clock - step, step) : 0;
            texture.Apply();
            frameCount++;
        }
        else if (d.state == VideoDecoder.eState.Failed) Fail(d.error);
        else if (d.state == VideoDecoder.eState.Ended) isPlaying = false;
        else _clock = Math.Min(_clock, step);
    }

    private void Prepare(VideoDecoder d)
    {
        if (texture == null || texture.width != d.width || texture.height != d.height)
            texture = new Texture2D(d.width, d.height, true) { name = "Video" };
        if (targetRenderer != null)
        {
            var keepSize = targetRenderer.size;
            targetRenderer.texture = texture;
            targetRenderer.size = keepSize;
        }
        isPrepared = true;
    }

    private void Fail(string? why)
    {
        error = why ?? "unknown error";
        Debug.Log("VideoPlayer: cannot play " + url + ": " + error);
        Stop();
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Stop();
}
