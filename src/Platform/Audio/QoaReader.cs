namespace Platform;

/// <summary>
/// Decodes QOA ("Quite OK Audio"): 3.2 bits per sample, lossy, decoded here in managed code so
/// headless runs and tests need no native decoder. The music ships in it because 16-bit WAV at
/// 44.1 kHz stereo would be about five times larger.
/// </summary>
public static class QoaReader
{
    public const int SliceLength = 20;
    public const int SlicesPerFrame = 256;
    public const int FrameLength = SliceLength * SlicesPerFrame;
    public const int MaxChannels = 8;

    public static readonly int[] ScaleFactors = { 1, 7, 21, 45, 84, 138, 211, 304, 421, 562, 731, 928, 1157, 1419, 1715, 2048 };
    /// <summary>Residual levels of the eight 3-bit codes, scaled by each scale factor (rounded away from zero).</summary>
    public static readonly int[,] Dequant = BuildDequant();

    /// <summary>
    /// The clip, its samples decoded when first read. Every header is checked now, so a damaged file fails here,
    /// at load, and the decoding later cannot.
    /// </summary>
    public static AudioClip Read(string name, byte[] bytes)
    {
        var (rate, channels, frames) = Walk(bytes, null);
        return new AudioClip(name, rate, channels, frames, () => Decode(bytes).samples);
    }

    /// <summary>Interleaved 16-bit samples, with the stream's rate and channel count.</summary>
    public static (int rate, int channels, short[] samples) Decode(byte[] bytes)
    {
        var (rate, channels, frames) = Walk(bytes, null);
        var output = new short[frames * channels];
        Walk(bytes, output);
        return (rate, channels, output);
    }

    // Reads the stream's headers (all checked) and, given output, decodes the samples into it.
    private static (int rate, int channels, int frames) Walk(byte[] bytes, short[]? output)
    {
        if (bytes.Length < 8 || bytes[0] != 'q' || bytes[1] != 'o' || bytes[2] != 'a' || bytes[3] != 'f')
            throw new InvalidDataException("not a QOA file");
        int p = 4;
        uint frames = ReadU32(bytes, ref p);
        if (frames == 0) throw new InvalidDataException("QOA streaming files (no length) are not supported");
        if (p + 8 > bytes.Length) throw new InvalidDataException("QOA file has no frame");
        int channels = bytes[p], rate = (bytes[p + 1] << 16) | (bytes[p + 2] << 8) | bytes[p + 3];
        if (channels < 1 || channels > MaxChannels || rate < 1)
            throw new InvalidDataException($"bad QOA format: {channels} channels at {rate} Hz");
        // Each frame holds at most FrameLength samples per channel: a length larger than the file can hold is a lie.
        long bound = (long)(bytes.Length / (8 + 16 * channels) + 1) * FrameLength;
        if (frames > bound) throw new InvalidDataException($"QOA file claims {frames} samples, more than it can hold");
        int total = checked((int)frames * channels);
        if (output != null && output.Length != total) throw new ArgumentException("output holds " + output.Length + " samples, not " + total, nameof(output));
        var history = new int[channels, 4];
        var weights = new int[channels, 4];
        int done = 0;
        while (done < frames)
        {
            if (p + 8 > bytes.Length) throw new InvalidDataException("QOA file is cut short");
            int frameChannels = bytes[p], frameRate = (bytes[p + 1] << 16) | (bytes[p + 2] << 8) | bytes[p + 3];
            p += 4;
            int frameSamples = (bytes[p] << 8) | bytes[p + 1];
            int frameSize = (bytes[p + 2] << 8) | bytes[p + 3];
            p += 4;
            int slices = (frameSamples + SliceLength - 1) / SliceLength;
            if (frameChannels != channels || frameRate != rate || frameSamples == 0 || frameSamples > FrameLength
                || frameSamples > frames - done || frameSize != 8 + 16 * channels + 8 * slices * channels
                || p - 8 + frameSize > bytes.Length)
                throw new InvalidDataException("bad QOA frame header");
            if (output == null)
            {
                // The frame's LMS states and slices, skipped.
                p += frameSize - 8;
                done += frameSamples;
                continue;
            }
            for (int c = 0; c < channels; c++)
            {
                ulong h = ReadU64(bytes, ref p), w = ReadU64(bytes, ref p);
                for (int i = 0; i < 4; i++)
                {
                    history[c, i] = (short)(h >> 48);
                    weights[c, i] = (short)(w >> 48);
                    h <<= 16;
                    w <<= 16;
                }
            }
            for (int start = 0; start < frameSamples; start += SliceLength)
            {
                int end = Math.Min(start + SliceLength, frameSamples);
                for (int c = 0; c < channels; c++)
                {
                    ulong slice = ReadU64(bytes, ref p);
                    int scale = (int)(slice >> 60);
                    slice <<= 4;
                    for (int s = start; s < end; s++)
                    {
                        int predicted = Predict(history, weights, c);
                        int dequantized = Dequant[scale, (int)(slice >> 61)];
                        int reconstructed = Math.Clamp(predicted + dequantized, short.MinValue, short.MaxValue);
                        output[(done + s) * channels + c] = (short)reconstructed;
                        Update(history, weights, c, reconstructed, dequantized);
                        slice <<= 3;
                    }
                }
            }
            done += frameSamples;
        }
        return (rate, channels, (int)frames);
    }

    /// <summary>The sign-sign LMS predictor both ends run: a weighted sum of the last four samples.</summary>
    public static int Predict(int[,] history, int[,] weights, int c)
    {
        int sum = 0;
        for (int i = 0; i < 4; i++) sum += weights[c, i] * history[c, i];
        return sum >> 13;
    }

    public static void Update(int[,] history, int[,] weights, int c, int sample, int residual)
    {
        int delta = residual >> 4;
        for (int i = 0; i < 4; i++) weights[c, i] += history[c, i] < 0 ? -delta : delta;
        history[c, 0] = history[c, 1];
        history[c, 1] = history[c, 2];
        history[c, 2] = history[c, 3];
        history[c, 3] = sample;
    }

    static int[,] BuildDequant()
    {
        double[] levels = { 0.75, -0.75, 2.5, -2.5, 4.5, -4.5, 7, -7 };
        var table = new int[16, 8];
        for (int s = 0; s < 16; s++)
            for (int q = 0; q < 8; q++)
                table[s, q] = (int)Math.Round(ScaleFactors[s] * levels[q], MidpointRounding.AwayFromZero);
        return table;
    }

    static uint ReadU32(byte[] b, ref int p)
    {
        uint v = (uint)(b[p] << 24 | b[p + 1] << 16 | b[p + 2] << 8 | b[p + 3]);
        p += 4;
        return v;
    }

    static ulong ReadU64(byte[] b, ref int p)
    {
        ulong v = 0;
        for (int i = 0; i < 8; i++) v = (v << 8) | b[p + i];
        p += 8;
        return v;
    }
}
