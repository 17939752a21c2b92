/*
 * Turns the arguments into fields and collects mistakes in Errors instead of throwing, so one call
 * can report several. Parse always returns an object, and its other fields are meaningful only
 * when Errors is empty.
 */
namespace Package;

/// <summary>The packager's command line.</summary>
public sealed class Options
{
    public const string Usage =
        "usage: dotnet run --project tools/Package -- --out DIR [--rid linux-x64|win-x64|osx-arm64] [--check]\n" +
        "       dotnet run --project tools/Package -- --icons DIR\n" +
        "  --out DIR    write the packages into DIR (all three systems unless --rid names one)\n" +
        "  --rid RID    only this system's package (may be given more than once)\n" +
        "  --check      then check each package's contents, and unpack and run the Linux one (headless replay of\n" +
        "               level 1 to a win, one window frame under xvfb-run; nothing written beside the program)\n" +
        "  --icons DIR  write the icon at every size and a sheet to look at, and stop";

    public static readonly string[] AllRids = { "linux-x64", "win-x64", "osx-arm64" };

    /// <summary>
    /// Null means the option was not given; an empty string means it was given without a folder.
    /// </summary>
    public string? OutDir, IconsDir;
    public readonly List<string> Rids = new();
    public bool Check;
    public readonly List<string> Errors = new();

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            // Takes the following argument and moves i past it, unless it starts with "--": in
            // "--out --check" the folder is reported missing and --check still takes effect.
            string? Next() => i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
            switch (args[i])
            {
                case "--out": o.OutDir = Next() ?? o.Fail("--out needs a folder"); break;
                case "--icons": o.IconsDir = Next() ?? o.Fail("--icons needs a folder"); break;
                case "--check": o.Check = true; break;
                case "--rid":
                    string? rid = Next();
                    if (rid != null && AllRids.Contains(rid)) { if (!o.Rids.Contains(rid)) o.Rids.Add(rid); }
                    else o.Fail("--rid needs one of " + string.Join(", ", AllRids));
                    break;
                default: o.Fail("unknown option " + args[i]); break;
            }
        }
        // A failed --out has left "" rather than null, so it is not reported a second time here.
        if (o.OutDir == null && o.IconsDir == null) o.Fail("--out DIR is needed");
        // Filled in after the loop, so that a named system replaces the full set instead of adding
        // to it.
        if (o.Rids.Count == 0) o.Rids.AddRange(AllRids);
        return o;
    }

    /// <summary>
    /// Returns "" so that it can stand on the right of ?? in Parse.
    /// </summary>
    private string Fail(string message)
    {
        Errors.Add(message);
        return "";
    }
}
