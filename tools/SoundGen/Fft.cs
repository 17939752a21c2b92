/*
 * Turns a complex signal, held as separate real and imaginary arrays, into its spectrum by
 * reordering the samples and then merging ever longer blocks.
 */
namespace SoundGen;

/// <summary>In-place iterative radix-2 FFT, for the spectrograms and the brightness figure in the table.</summary>
static class Fft
{
    /// <summary>
    /// Both arrays are overwritten and must be equally long; the result is not scaled by 1/n.
    /// </summary>
    public static void Transform(double[] re, double[] im)
    {
        int n = re.Length;
        if ((n & (n - 1)) != 0) throw new ArgumentException("length must be a power of two");
        // j counts in bit-reversed order: for n = 8, i = 1, 2, 3 gives j = 4, 2, 6. Swapping only
        // when i < j stops a pair being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
            {
                for (int k = 0; k < len / 2; k++)
                {
                    double wr = Math.Cos(angle * k), wi = Math.Sin(angle * k);
                    int a = i + k, b = i + k + len / 2;
                    double xr = re[b] * wr - im[b] * wi, xi = re[b] * wi + im[b] * wr;
                    // b is written first because it needs the old value at a.
                    re[b] = re[a] - xr;
                    im[b] = im[a] - xi;
                    re[a] += xr;
                    im[a] += xi;
                }
            }
        }
    }
}
