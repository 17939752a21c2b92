namespace Platform;

/// <summary>A sound loaded from the asset store. Samples are kept as 16-bit PCM for the backends.</summary>
public sealed class AudioClip : Object
{
    public int frequency { get; }
    public int channels { get; }
    public int samples { get; }
    public short[] data { get; }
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
        this.data = data;
        samples = data.Length / this.channels;
    }
}
