namespace Platform;

/// <summary>
/// A sound loaded from the asset store. Samples are kept as 16-bit PCM for the backends. A clip can be made with
/// its samples still to decode (the music): they are decoded the first time they are read, so a headless run,
/// whose silent backend needs only the length, never decodes them; while <see cref="decodeAhead"/> is on (a sound
/// device is open) they are decoded on a worker thread from the moment the clip is made.
/// </summary>
public sealed class AudioClip : Object
{
    public int frequency { get; }
    public int channels { get; }
    public int samples { get; }
    public short[] data => _data ?? _decoded!.Value;
    private readonly short[]? _data;
    private readonly Lazy<short[]>? _decoded;

    /// <summary>Clips made with a decoder while this is on start decoding at once on a worker thread.</summary>
    public static volatile bool decodeAhead;
    public float length => frequency > 0 ? (float)samples / frequency : 0f;
    /// <summary>Asset path it was loaded from ("Sounds/Click").</summary>
    public string path { get; init; } = "";
    /// <summary>The audio backend's handle (raylib sound), created on first play.</summary>
    public object? backendHandle;

    public AudioClip(string name, int frequency, int channels, short[] data)
    {
        this.name = name;
        this.frequency = frequency;
        this.channels = Math.Max(1, channels);
        _data = data;
        samples = data.Length / this.channels;
    }

    /// <summary>A clip of samples frames whose interleaved samples decode() gives when first read (it must not fail).</summary>
    public AudioClip(string name, int frequency, int channels, int samples, Func<short[]> decode)
    {
        this.name = name;
        this.frequency = frequency;
        this.channels = Math.Max(1, channels);
        this.samples = samples;
        _decoded = new Lazy<short[]>(decode, LazyThreadSafetyMode.ExecutionAndPublication);
        if (decodeAhead) Task.Run(() => _decoded.Value);
    }

    /// <summary>The same sound (decoded or still to decode) under an asset path.</summary>
    public AudioClip WithPath(string assetPath)
    {
        var copy = _decoded == null ? new AudioClip(name, frequency, channels, _data!) { path = assetPath }
            : new AudioClip(name, frequency, channels, samples, _decoded) { path = assetPath };
        return copy;
    }

    private AudioClip(string name, int frequency, int channels, int samples, Lazy<short[]> decoded)
    {
        this.name = name;
        this.frequency = frequency;
        this.channels = channels;
        this.samples = samples;
        _decoded = decoded;
    }
}
