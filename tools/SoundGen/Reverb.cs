namespace SoundGen;

/// <summary>
/// A small room: eight damped feedback combs and four all-passes per side, the two sides tuned
/// a few samples apart so a mono send comes back wide. A short pre-delay keeps the attack of each
/// note dry and clear.
/// </summary>
sealed class Reverb
{
    static readonly int[] CombDelays = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    static readonly int[] AllPassDelays = { 556, 441, 341, 225 };
    const int StereoSpread = 23;
    const double InputGain = 0.015;

    readonly Side left, right;
    readonly double[] preDelay;
    int prePos;

    /// <param name="room">0..1, longer tail as it grows.</param>
    /// <param name="damping">0..1, darker tail as it grows.</param>
    public Reverb(double room, double damping, double preDelaySeconds = 0.02)
    {
        double feedback = 0.7 + 0.28 * room;
        left = new Side(0, feedback, damping);
        right = new Side(StereoSpread, feedback, damping);
        preDelay = new double[Math.Max(1, Synth.Samples(preDelaySeconds))];
    }

    public (double left, double right) Process(double x)
    {
        double delayed = preDelay[prePos];
        preDelay[prePos] = x;
        prePos = (prePos + 1) % preDelay.Length;
        double input = delayed * InputGain;
        return (left.Process(input), right.Process(input));
    }

    sealed class Side
    {
        readonly double[][] combs, allPasses;
        readonly int[] combPos, allPassPos;
        readonly double[] combLow;
        readonly double feedback, damping;

        public Side(int spread, double feedback, double damping)
        {
            combs = CombDelays.Select(d => new double[Scale(d + spread)]).ToArray();
            allPasses = AllPassDelays.Select(d => new double[Scale(d + spread)]).ToArray();
            combPos = new int[combs.Length];
            allPassPos = new int[allPasses.Length];
            combLow = new double[combs.Length];
            this.feedback = feedback;
            this.damping = damping;
        }

        // The classic tunings are for 44.1 kHz; scale them if the rate ever changes.
        static int Scale(int samples) => (int)Math.Round(samples * Synth.SampleRate / 44100.0);

        public double Process(double x)
        {
            double sum = 0;
            for (int i = 0; i < combs.Length; i++)
            {
                var line = combs[i];
                double y = line[combPos[i]];
                combLow[i] = y * (1 - damping) + combLow[i] * damping;
                line[combPos[i]] = x + combLow[i] * feedback;
                if (++combPos[i] == line.Length) combPos[i] = 0;
                sum += y;
            }
            for (int i = 0; i < allPasses.Length; i++)
            {
                var line = allPasses[i];
                double buffered = line[allPassPos[i]];
                line[allPassPos[i]] = sum + buffered * 0.5;
                sum = buffered - sum;
                if (++allPassPos[i] == line.Length) allPassPos[i] = 0;
            }
            return sum;
        }
    }
}
