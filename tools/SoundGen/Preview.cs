using Platform;

namespace SoundGen;

/// <summary>
/// Picture of one music piece for a quick look: a waveform strip of each channel on top (levels
/// in dB, -48 dBFS in the middle to 0 dBFS at the edges) and a
/// spectrogram below (time left to right, 40 Hz at the bottom to 20 kHz at the top on a log
/// scale, brightness in dB). Green ticks mark where the sections begin; clipped samples show red.
/// </summary>
static class Preview
{
    const int Width = 1200, WaveHeight = 70, SpecHeight = 300, Window = 2048;
    const double LowHz = 40, HighHz = 20000;

    public static void Write(string path, AudioClip clip, Clip about)
    {
        int channels = clip.channels;
        int height = WaveHeight * channels + SpecHeight;
        var rgb = new byte[Width * height * 3];
        for (int c = 0; c < channels; c++) DrawWaveform(rgb, clip, c, c * WaveHeight);
        DrawSpectrogram(rgb, clip, WaveHeight * channels);
        if (about.SectionBars != null)
            foreach (int bar in about.SectionBars)
            {
                int x = (int)((long)Width * bar / about.Bars);
                for (int y = 0; y < height; y += 3) Set(rgb, x, y, 60, 230, 90);
            }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        PngEncoder.Write(path, Width, height, rgb);
    }

    static void DrawWaveform(byte[] rgb, AudioClip clip, int channel, int top)
    {
        int mid = top + WaveHeight / 2, n = clip.samples, c = clip.channels;
        for (int x = 0; x < Width; x++)
        {
            int from = (int)((long)n * x / Width), to = (int)((long)n * (x + 1) / Width);
            int min = 0, max = 0;
            for (int i = from; i < Math.Max(to, from + 1) && i < n; i++)
            {
                int s = clip.data[i * c + channel];
                min = Math.Min(min, s);
                max = Math.Max(max, s);
            }
            bool clipped = max >= 32767 || min <= -32768;
            int yTop = mid - Scale(max), yBottom = mid + Scale(-min);
            for (int y = top; y < top + WaveHeight; y++)
            {
                bool on = y >= yTop && y <= yBottom;
                if (clipped && on) Set(rgb, x, y, 255, 40, 40);
                else Set(rgb, x, y, on ? (byte)90 : (byte)18, on ? (byte)200 : (byte)18, on ? (byte)255 : (byte)24);
            }
            Set(rgb, x, mid, 70, 70, 80);
        }
    }

    /// <summary>Height of a sample level on a dB scale, 0 dBFS at the strip's edge and -48 dBFS at its middle, so quiet music still shows its shape.</summary>
    static int Scale(int level)
    {
        if (level <= 0) return 0;
        double db = Synth.GainToDb(level / 32768.0);
        return (int)Math.Round(Math.Clamp((db + 48) / 48, 0, 1) * (WaveHeight / 2 - 2));
    }

    static void DrawSpectrogram(byte[] rgb, AudioClip clip, int top)
    {
        var re = new double[Window];
        var im = new double[Window];
        int n = clip.samples, c = clip.channels;
        for (int x = 0; x < Width; x++)
        {
            int centre = (int)((long)n * x / Width);
            for (int i = 0; i < Window; i++)
            {
                int at = ((centre - Window / 2 + i) % n + n) % n;   // the piece loops: wrap
                double sum = 0;
                for (int k = 0; k < c; k++) sum += clip.data[at * c + k];
                double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (Window - 1));
                re[i] = hann * sum / c / 32768.0;
                im[i] = 0;
            }
            Fft.Transform(re, im);
            for (int y = 0; y < SpecHeight; y++)
            {
                double hz = LowHz * Math.Pow(HighHz / LowHz, (double)(SpecHeight - 1 - y) / (SpecHeight - 1));
                int bin = Math.Clamp((int)Math.Round(hz * Window / clip.frequency), 1, Window / 2 - 1);
                double magnitude = Math.Sqrt(re[bin] * re[bin] + im[bin] * im[bin]) / (Window / 4.0);
                // In 3 dB steps: as readable, and the picture stays small in the repository.
                double level = Math.Round(Math.Clamp((Synth.GainToDb(magnitude) + 100) / 90, 0, 1) * 30) / 30;
                Heat(level, out byte r, out byte g, out byte b);
                Set(rgb, x, top + y, r, g, b);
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
