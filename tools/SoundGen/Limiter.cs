namespace SoundGen;

/// <summary>
/// Brings the few peaks above a ceiling down with a smooth gain dip that starts a little before
/// each peak and recovers after it, so a loudness-matched sound never clips and never distorts
/// audibly. Works on a whole rendered clip at once (it can look ahead as far as it likes).
/// </summary>
static class Limiter
{
    public static void Apply(float[][] channels, double ceiling, bool loop)
    {
        int n = channels[0].Length;
        int attack = Synth.Samples(0.002), release = Synth.Samples(0.04);
        var need = new double[n];
        for (int i = 0; i < n; i++)
        {
            double peak = 0;
            foreach (var ch in channels) peak = Math.Max(peak, Math.Abs(ch[i]));
            need[i] = peak > ceiling ? ceiling / peak : 1;
        }
        // Hold each dip over the attack window before the peak, then ease in and out.
        var gain = new double[n];
        for (int i = 0; i < n; i++) gain[i] = 1;
        for (int i = 0; i < n; i++)
        {
            if (need[i] >= 1) continue;
            for (int k = -attack; k <= release; k++)
            {
                int at = i + k;
                if (loop) at = ((at % n) + n) % n;
                else if (at < 0 || at >= n) continue;
                double shape = k < 0 ? Synth.SmoothStep(1 + (double)k / attack) : 1 - Synth.SmoothStep((double)k / release);
                double g = 1 - (1 - need[i]) * shape;
                if (g < gain[at]) gain[at] = g;
            }
        }
        foreach (var ch in channels)
            for (int i = 0; i < n; i++) ch[i] = (float)(ch[i] * gain[i]);
    }
}
