namespace Package;

/// <summary>Tells a screenshot that shows a picture from a blank, missing or damaged one.</summary>
public static class Screenshot
{
    /// <summary>Empty when the PNG is a picture: at least 16 colours and more than a sliver away from its most common colour.</summary>
    public static string BlankProblem(string png)
    {
        if (!File.Exists(png)) return "no screenshot was written";
        if (!Png.TryDecode(File.ReadAllBytes(png), out int w, out int h, out var rgba, out var why)) return "the screenshot cannot be read: " + why;
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int c = rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2];
            counts[c] = counts.GetValueOrDefault(c) + 1;
        }
        int most = counts.Values.Max();
        if (counts.Count < 16 || most > w * h * 0.98) return "the screenshot is blank (" + counts.Count + " colours, " + (100.0 * most / (w * h)).ToString("F1") + "% one colour)";
        return "";
    }
}
