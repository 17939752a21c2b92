namespace SoundGen;

/// <summary>A sample-by-sample effect (filter, echo) that a track can be run through.</summary>
interface IProcessor
{
    double Process(double x);
}
