/*
 * Holds the version in Directory.Build.props against the places that repeat it: the game's
 * constant, the credit caption and the packager. The manifests are tested with a made-up version
 * and date instead, which shows that they use what they are passed. They are parsed as XML or
 * split into lines, so a malformed manifest fails as well as a wrong value.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Package;

namespace Tests.Packaging;

/// <summary>One version, set in Directory.Build.props, everywhere it shows.</summary>
public sealed class VersionTests
{
    private static string PropsVersion()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(d.FullName, "Directory.Build.props"))) d = d.Parent!;
        // Without a match the group's value is empty, which the pattern check in the calling test
        // then rejects.
        return Regex.Match(File.ReadAllText(Path.Combine(d.FullName, "Directory.Build.props")), "<Version>([^<]+)</Version>").Groups[1].Value;
    }

    [Fact]
    public void TheGameTheCreditLineAndThePackagerShowTheVersionOfTheBuild()
    {
        string v = PropsVersion();
        Assert.Matches(@"^\d+\.\d+\.\d+$", v);
        Assert.Equal(v, Game.clGameDefs.cVERSION);
        // The line break belongs to the comparison: without it, 1.2.3 would also match a caption
        // showing 1.2.30.
        Assert.StartsWith("TumbleFlip " + v + "\n", Game.clSubOptions.cCREDIT_CAPTION);
        Assert.Equal(v, Package.Program.Version());
    }

    [Fact]
    public void VersionIsAnOptionThatNeedsNothingElse()
    {
        var cl = Desktop.CommandLine.Parse(new[] { "--version" });
        Assert.True(cl.ShowVersion);
        Assert.Empty(cl.Errors);
        // A different option must leave the flag off.
        Assert.False(Desktop.CommandLine.Parse(new[] { "--headless" }).ShowVersion);
    }

    [Fact]
    public void TheManifestsAreWellFormedAndCarryTheVersion()
    {
        var released = new DateTimeOffset(2026, 12, 24, 11, 0, 0, TimeSpan.Zero);
        var meta = XDocument.Parse(Manifests.MetaInfo("2.3.4", released));
        Assert.Equal(Manifests.cAPP_ID, meta.Root!.Element("id")!.Value);
        Assert.Equal(Manifests.cAPP_ID + ".desktop", meta.Root.Element("launchable")!.Value);
        var release = meta.Root.Element("releases")!.Element("release")!;
        Assert.Equal(("2.3.4", "2026-12-24"), (release.Attribute("version")!.Value, release.Attribute("date")!.Value));

        var plist = XDocument.Parse(Manifests.InfoPlist("2.3.4"), LoadOptions.None);
        var keys = plist.Root!.Element("dict")!.Elements().ToList();
        // A plist dictionary is a flat row of elements, each key followed by its value, so the
        // value is the element right after the key.
        string Value(string key) => keys[keys.FindIndex(e => e.Value == key) + 1].Value;
        Assert.Equal("2.3.4", Value("CFBundleShortVersionString"));
        Assert.Equal(Manifests.cNAME, Value("CFBundleExecutable"));

        // Splitting at the line feed alone leaves any carriage return on its line, and the
        // whole-line comparisons below would then fail.
        var entry = Manifests.DesktopEntry().Split('\n');
        Assert.Equal("[Desktop Entry]", entry[0]);
        foreach (var key in new[] { "Type=Application", "Exec=tumbleflip", "Icon=" + Manifests.cAPP_ID, "Categories=Game;ArcadeGame;", "StartupWMClass=TumbleFlip" })
            Assert.Contains(key, entry);
    }
}
