namespace SoundGen;

/// <summary>
/// Feedback delay with a low pass in the loop, so each repeat is softer and darker
/// (a tape-like echo that adds space without sounding metallic).
/// </summary>
sealed class Echo : IProcessor
{
    readonly double[] line;
    readonly double feedback;
    readonly double wet;
    readonly double damping;
    double dampState;
    int pos;

    public Echo(int delaySamples, double feedback, double wet, double dampingHz = 3000)
    {
        line = new double[delaySamples];
        this.feedback = feedback;
        this.wet = wet;
        damping = 1 - Math.Exp(-2 * Math.PI * dampingHz / Synth.SampleRate);
    }

    public double Process(double x)
    {
        dampState += damping * (line[pos] - dampState);
        line[pos] = x + feedback * dampState;
        pos = (pos + 1) % line.Length;
        return x + wet * dampState;
    }
}
