namespace SoundGen;

/// <summary>
/// Picture of one file for a quick look: a waveform strip on top and a spectrogram below
/// (time left to right, 0 Hz at the bottom to Nyquist at the top, brightness in dB).
/// </summary>
static class Preview
{
    const int Width = 900, WaveHeight = 120, SpecHeight = 256, Window = 512;

    public static void Write(string path, short[] pcm, int rate, string title)
    {
        int height = WaveHeight + SpecHeight;
        var rgb = new byte[Width * height * 3];
        DrawWaveform(rgb, pcm);
        DrawSpectrogram(rgb, pcm);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        PngEncoder.Write(path, Width, height, rgb);
        Console.WriteLine($"preview of {title}: {Width}x{height}, {rate} Hz, {Window}-point frames");
    }

    static void DrawWaveform(byte[] rgb, short[] pcm)
    {
        int mid = WaveHeight / 2;
        for (int x = 0; x < Width; x++)
        {
            int from = (int)((long)pcm.Length * x / Width), to = (int)((long)pcm.Length * (x + 1) / Width);
            int min = 0, max = 0;
            for (int i = from; i < Math.Max(to, from + 1) && i < pcm.Length; i++) { min = Math.Min(min, pcm[i]); max = Math.Max(max, pcm[i]); }
            int yTop = mid - max * (mid - 2) / 32768, yBottom = mid - min * (mid - 2) / 32768;
            for (int y = 0; y < WaveHeight; y++)
            {
                bool on = y >= yTop && y <= yBottom;
                Set(rgb, x, y, on ? (byte)90 : (byte)18, on ? (byte)200 : (byte)18, on ? (byte)255 : (byte)24);
            }
            Set(rgb, x, mid, 70, 70, 80);
        }
    }

    static void DrawSpectrogram(byte[] rgb, short[] pcm)
    {
        var re = new double[Window];
        var im = new double[Window];
        for (int x = 0; x < Width; x++)
        {
            int centre = (int)((long)pcm.Length * x / Width);
            for (int i = 0; i < Window; i++)
            {
                int at = centre - Window / 2 + i;
                double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (Window - 1));
                re[i] = at >= 0 && at < pcm.Length ? hann * pcm[at] / 32768.0 : 0;
                im[i] = 0;
            }
            Fft.Transform(re, im);
            for (int y = 0; y < SpecHeight; y++)
            {
                int bin = (SpecHeight - 1 - y) * (Window / 2) / SpecHeight;
                double magnitude = Math.Sqrt(re[bin] * re[bin] + im[bin] * im[bin]) / (Window / 4.0);
                double db = Synth.GainToDb(magnitude);
                double level = Math.Clamp((db + 90) / 90, 0, 1);
                Heat(level, out byte r, out byte g, out byte b);
                Set(rgb, x, WaveHeight + y, r, g, b);
            }
        }
    }

    /// <summary>Black, purple, orange, yellow, white: a simple readable heat scale.</summary>
    static void Heat(double v, out byte r, out byte g, out byte b)
    {
        r = (byte)(255 * Math.Clamp(v * 1.6, 0, 1));
        g = (byte)(255 * Math.Clamp((v - 0.45) * 2.0, 0, 1));
        b = (byte)(255 * Math.Clamp(Math.Sin(Math.PI * v) * 0.8 + Math.Max(0, v - 0.85) * 4, 0, 1));
    }

    static void Set(byte[] rgb, int x, int y, byte r, byte g, byte b)
    {
        int i = (y * Width + x) * 3;
        rgb[i] = r; rgb[i + 1] = g; rgb[i + 2] = b;
    }
}
