namespace SoundGen;

/// <summary>
/// A melody written the way it is read: "E5/2 G5/1 -/1 C#5/4" is E5 for two eighths, G5 for one,
/// an eighth's rest, C#5 for four. Each bar is one string; a bar that does not add up to the
/// bar's eighths is a typing slip and is refused.
/// </summary>
sealed record Phrase(double At, double Length, int Midi)
{
    static readonly int[] PitchClasses = { 9, 11, 0, 2, 4, 5, 7 };   // A B C D E F G

    /// <summary>Notes of one bar, start and length in eighths.</summary>
    public static List<Phrase> Bar(string text, int eighths = 8)
    {
        var notes = new List<Phrase>();
        double at = 0;
        foreach (string token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int slash = token.IndexOf('/');
            if (slash < 0) throw new FormatException($"\"{token}\" has no length");
            double length = double.Parse(token[(slash + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            string pitch = token[..slash];
            if (pitch != "-") notes.Add(new Phrase(at, length, ToMidi(pitch)));
            at += length;
        }
        if (Math.Abs(at - eighths) > 1e-9) throw new FormatException($"bar \"{text}\" lasts {at} eighths, not {eighths}");
        return notes;
    }

    /// <summary>"C4" is MIDI 60; sharps with '#', flats with 'b'.</summary>
    public static int ToMidi(string name)
    {
        int pc = PitchClasses[char.ToUpperInvariant(name[0]) - 'A'];
        int i = 1;
        if (name[i] == '#') { pc++; i++; }
        else if (name[i] == 'b') { pc--; i++; }
        return 12 * (int.Parse(name[i..]) + 1) + pc;
    }
}
