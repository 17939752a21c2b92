/*
 * Turns interleaved 16-bit samples into a complete QOA file in memory: an 8-byte file header, then
 * frames that each hold a header, the predictor state per channel and the coded slices. Encode
 * drives the work and uses Divide and QuantTable to turn each prediction residual into a 3-bit
 * code. Prediction, dequantizing and weight updates come from QoaReader, so a change there changes
 * the bytes written here. History and weights carry on from slice to slice and frame to frame, so
 * slices must be coded in stream order.
 */
using Platform;

namespace SoundGen;

/// <summary>
/// Encodes 16-bit samples as QOA ("Quite OK Audio", 3.2 bits per sample). For every 20-sample
/// slice it tries all sixteen scale factors and keeps the one with the least error, running the
/// same predictor the game's decoder runs, so the result is fully determined by the input.
/// </summary>
static class QoaWriter
{
    /// <summary>
    /// Indexed by the scaled residual, clamped to -8..8, plus 8. Negative residuals get odd codes,
    /// the others even ones: -4 gives 5, and 3 gives 2.
    /// </summary>
    static readonly int[] QuantTable = { 7, 7, 7, 5, 5, 3, 3, 1, 0, 0, 2, 2, 4, 4, 6, 6, 6 };
    /// <summary>
    /// 16-bit fixed-point reciprocals, rounded up; a factor of 7 gives 9363.
    /// </summary>
    static readonly int[] Reciprocals = QoaReader.ScaleFactors.Select(s => ((1 << 16) + s - 1) / s).ToArray();

    /// <summary>
    /// Needs at least one channel. Samples that don't fill a last whole frame across the channels
    /// are dropped, and empty input yields only the file header.
    /// </summary>
    public static byte[] Encode(short[] interleaved, int channels, int rate)
    {
        int frames = interleaved.Length / channels;
        var output = new List<byte>(frames * channels / 2 + 1024);
        output.AddRange("qoaf"u8.ToArray());
        WriteU32(output, (uint)frames);
        var history = new int[channels, 4];
        var weights = new int[channels, 4];
        for (int c = 0; c < channels; c++) { weights[c, 2] = -(1 << 13); weights[c, 3] = 1 << 14; }
        var trialHistory = new int[1, 4];
        var trialWeights = new int[1, 4];
        var bestHistory = new int[4];
        var bestWeights = new int[4];
        var previousScale = new int[channels];

        for (int frameStart = 0; frameStart < frames; frameStart += QoaReader.FrameLength)
        {
            int frameSamples = Math.Min(QoaReader.FrameLength, frames - frameStart);
            int slices = (frameSamples + QoaReader.SliceLength - 1) / QoaReader.SliceLength;
            output.Add((byte)channels);
            output.Add((byte)(rate >> 16)); output.Add((byte)(rate >> 8)); output.Add((byte)rate);
            WriteU16(output, frameSamples);
            // Frame size in bytes, headers included: 45 stereo samples take 3 slices per channel,
            // so 8 + 32 + 48 = 88.
            WriteU16(output, 8 + 16 * channels + 8 * slices * channels);
            for (int c = 0; c < channels; c++)
            {
                ulong h = 0, w = 0;
                for (int i = 0; i < 4; i++)
                {
                    // The ushort cast stops a negative value's sign bits from overwriting the
                    // entries already shifted in.
                    h = (h << 16) | (ushort)history[c, i];
                    w = (w << 16) | (ushort)weights[c, i];
                }
                WriteU64(output, h);
                WriteU64(output, w);
            }
            for (int start = 0; start < frameSamples; start += QoaReader.SliceLength)
            {
                int length = Math.Min(QoaReader.SliceLength, frameSamples - start);
                for (int c = 0; c < channels; c++)
                {
                    ulong bestSlice = 0;
                    long bestRank = long.MaxValue;
                    int bestScale = 0;
                    for (int attempt = 0; attempt < 16; attempt++)
                    {
                        // Starting from the last slice's factor finds a good answer early, so more trials stop short.
                        int scale = (attempt + previousScale[c]) % 16;
                        for (int i = 0; i < 4; i++) { trialHistory[0, i] = history[c, i]; trialWeights[0, i] = weights[c, i]; }
                        // The scale ends up in the top 4 bits once twenty 3-bit codes are shifted
                        // in below it, filling all 64 bits.
                        ulong slice = (ulong)scale;
                        long rank = 0;
                        for (int s = 0; s < length; s++)
                        {
                            int sample = interleaved[(frameStart + start + s) * channels + c];
                            int predicted = QoaReader.Predict(trialHistory, trialWeights, 0);
                            int scaled = Divide(sample - predicted, scale);
                            int quantized = QuantTable[Math.Clamp(scaled, -8, 8) + 8];
                            int dequantized = QoaReader.Dequant[scale, quantized];
                            int reconstructed = Math.Clamp(predicted + dequantized, short.MinValue, short.MaxValue);
                            // Large predictor weights can make the decoder ring: rank them as error.
                            long penalty = Math.Max(0L, (((long)trialWeights[0, 0] * trialWeights[0, 0] + (long)trialWeights[0, 1] * trialWeights[0, 1]
                                + (long)trialWeights[0, 2] * trialWeights[0, 2] + (long)trialWeights[0, 3] * trialWeights[0, 3]) >> 18) - 0x8ff);
                            long error = sample - reconstructed;
                            // The penalty stays zero until the squared weights sum to 2304 << 18;
                            // the starting weights reach only 1280 << 18.
                            rank += error * error + penalty * penalty;
                            // Rank never falls, so this trial has lost; its half-updated state is
                            // discarded.
                            if (rank > bestRank) break;
                            // Feeds back the reconstructed sample, not the input, because that is
                            // all a decoder has.
                            QoaReader.Update(trialHistory, trialWeights, 0, reconstructed, dequantized);
                            slice = (slice << 3) | (uint)quantized;
                        }
                        // On a tie the scale tried first stays, so the trial order can affect the
                        // output.
                        if (rank < bestRank)
                        {
                            bestRank = rank;
                            bestSlice = slice;
                            bestScale = scale;
                            for (int i = 0; i < 4; i++) { bestHistory[i] = trialHistory[0, i]; bestWeights[i] = trialWeights[0, i]; }
                        }
                    }
                    previousScale[c] = bestScale;
                    for (int i = 0; i < 4; i++) { history[c, i] = bestHistory[i]; weights[c, i] = bestWeights[i]; }
                    // A short last slice is padded with zero codes at the low end.
                    bestSlice <<= (QoaReader.SliceLength - length) * 3;
                    WriteU64(output, bestSlice);
                }
            }
        }
        return output.ToArray();
    }

    /// <summary>Residual over scale factor, rounded away from zero, as the format's reference does.</summary>
    static int Divide(int v, int scale)
    {
        // Rounds to nearest; the next line then turns a zero from a nonzero residual into 1 or -1.
        // With factor 7, 10 gives 1, and 3 gives 0, then 1.
        int n = (v * Reciprocals[scale] + (1 << 15)) >> 16;
        return n + (Math.Sign(v) - Math.Sign(n));
    }

    /// <summary>
    /// Big-endian, like the writers below; bits above the low 16 are lost.
    /// </summary>
    static void WriteU16(List<byte> o, int v) { o.Add((byte)(v >> 8)); o.Add((byte)v); }
    static void WriteU32(List<byte> o, uint v) { for (int i = 3; i >= 0; i--) o.Add((byte)(v >> (8 * i))); }
    static void WriteU64(List<byte> o, ulong v) { for (int i = 7; i >= 0; i--) o.Add((byte)(v >> (8 * i))); }
}
