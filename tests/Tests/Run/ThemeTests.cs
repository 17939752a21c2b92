/*
 * Checks the colour themes, the backgrounds, the scattered sky decoration and the random
 * activation of scenery. The tests that use a theme manager or a background master instantiate its
 * template inside a TestHost and then reach it through its static instance. They apply a theme and
 * read the colours back from materials loaded by path, so they rely on the manager writing to the
 * very materials that AssetStore returns. State such as clBgMaster.currentBg and clGameRefs is
 * static and outlives a host, so the tests that depend on it reset it first.
 */
using Game;
using Platform;

namespace Tests.Run;

public class ThemeTests
{
    /// <summary>
    /// The theme changes with each level, and the background moves on only after a whole round of
    /// themes. With 5 themes and 3 backgrounds, level 7 gives theme 2 on background 1, and level 15
    /// is back at theme 0 on background 0.
    /// </summary>
    [Fact]
    public void TheLevelPicksThemeByModulusAndBackgroundByCycle()
    {
        using var t = new TestHost();
        // The index is static, so a value from an earlier test would carry over; -1 matches no
        // background root.
        clBgMaster.currentBg = -1;
        var themes = Platform.Object.Instantiate(AssetStore.Load<Template>("Themes/ThemeManager")!);
        var bgs = Platform.Object.Instantiate(AssetStore.Load<Template>("Themes/Backgrounds")!);
        var tm = clThemeManager.instance!;
        var bm = clBgMaster.instance!;
        Assert.True(tm.themes.Count >= 5);
        Assert.True(bm.backgroundRoots.Count >= 3);
        t.Step();
        int n = tm.themes.Count;
        int shownBefore = -1;
        // Covers the full cycle of theme and background pairs three times, so the wrap of both
        // indices is tested as well as the first pass.
        for (int level = 0; level < 3 * n * bm.backgroundRoots.Count; level++)
        {
            tm.ApplyThemeModulus(level);
            bm.SetBgAccordingToLevel(level);
            Assert.Equal(level % n, tm.currentTheme);
            // Division and remainder bind equally from left to right, so this is (level / n) %
            // count.
            int want = level / n % bm.backgroundRoots.Count;
            Assert.Equal(want, clBgMaster.currentBg);
            // The index alone would not show a root left on, so each root's own flag is checked:
            // the wanted one is active and the others are not.
            for (int i = 0; i < bm.backgroundRoots.Count; i++)
                Assert.Equal(i == want, bm.backgroundRoots[i].gameObject.activeSelf);
            shownBefore = want;
        }
        var walls = AssetStore.Load<Material>("Themes/Materials/Walls")!;
        // The loop ends on theme n - 1, which is at least 4, so applying theme 2 is a real change
        // and the colours cannot match just because they were left over.
        tm.ApplyThemeID(2);
        Assert.Equal(tm.themes[2].wallsMainColor, walls.GetColor("_MainColor"));
        Assert.Equal(tm.themes[2].bgTopColor, AssetStore.Load<Material>("Themes/Materials/Sky")!.GetColor("_TopColor"));
        Platform.Object.Destroy(themes); Platform.Object.Destroy(bgs);
    }

    [Fact]
    public void AThemeRecoloursTheSceneryButNotThePiece()
    {
        using var t = new TestHost();
        var themes = Platform.Object.Instantiate(AssetStore.Load<Template>("Themes/ThemeManager")!);
        var tm = clThemeManager.instance!;
        var player = tm.playerColor!;
        // Taken before the first ApplyThemeID, as the reference that must survive every theme.
        var before = player.GetColor("_Color");
        var ground = AssetStore.Load<Material>("Themes/Materials/GroundBox")!;
        var distPlane = AssetStore.Load<Material>("Themes/Materials/DistPlane")!;
        var distProps = AssetStore.Load<Material>("Themes/Materials/DistProps")!;
        for (int id = 0; id < tm.themes.Count; id++)
        {
            tm.ApplyThemeID(id);
            var theme = tm.themes[id];
            Assert.Equal(theme.groundBoxMainColor, ground.GetColor("_Color"));
            Assert.Equal(theme.distPlaneFogColor, distPlane.GetColor("_FogColor"));
            Assert.Equal(theme.distPropsMainColor, distProps.GetColor("_MainColor"));
            Assert.Equal(before, player.GetColor("_Color"));
        }
        // Keeps the check above from passing emptily: at least one theme carries a different
        // player colour, so a manager that applied it would have failed in the loop.
        Assert.Contains(tm.themes, th => th.playerColor != before);
        Platform.Object.Destroy(themes);
    }

    /// <summary>
    /// Attribute values must be constants and cannot use the theme count, so a negative index
    /// counts from the end: with 5 themes, -1 becomes (-1 + 5) % 5 = 4.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, 1)]
    [InlineData(-1, false, false, 0)] // the last theme wraps to the first
    [InlineData(2, true, false, 2)]   // switched off
    [InlineData(0, false, true, 1)]   // by the debug trigger, on the next frame
    [InlineData(-1, true, true, -1)]
    public void NextThemeStepsOnAndWraps(int from, bool disabled, bool byTrigger, int want)
    {
        using var t = new TestHost();
        var themes = Platform.Object.Instantiate(AssetStore.Load<Template>("Themes/ThemeManager")!);
        var tm = clThemeManager.instance!;
        int n = tm.themes.Count;
        tm.ApplyThemeID((from + n) % n);
        tm.DEBUG_DisableNextTheme = disabled;
        if (byTrigger)
        {
            // The first step must clear the trigger, even when stepping on is disabled. The second
            // step shows that it acts once: starting from theme 0, a repeat would end on 2 instead
            // of 1.
            tm.DEBUG_NextThemeTrigger = true;
            t.Step();
            Assert.False(tm.DEBUG_NextThemeTrigger);
            t.Step();
        }
        else tm.NextTheme();
        Assert.Equal((want + n) % n, tm.currentTheme);
        Assert.Equal(tm.themes[tm.currentTheme].wallsMainColor, tm.wallsMaterial!.GetColor("_MainColor"));
        Platform.Object.Destroy(themes);
    }

    /// <summary>
    /// The template index is the level modulo the three list entries: levels 0 and 3 take entry 0,
    /// and level 1 takes entry 1, which is null.
    /// </summary>
    [Theory]
    [InlineData(0, true)]  // the cloud
    [InlineData(3, true)]  // level mod count picks the cloud again
    [InlineData(1, false)] // a missing template: logged, nothing scattered
    public void TheRandomizerScattersTheLevelsDecorationOverItsGrid(int level, bool present)
    {
        using var t = new TestHost();
        // The references are static. They are cleared here and again in the finally block, which
        // also runs on the early return, so this test's profile manager does not stay registered
        // for the next test.
        clGameRefs.mClearForTests();
        var profile = new GameObject("ProfileManager").AddComponent<clProfileManager>();
        clGameRefs.pProfileManager = profile;
        profile.mSetLevel(level);
        try
        {
            var go = new GameObject("Sky");
            var r = go.AddComponent<clBackgroundRandomizer>();
            // The list and the grid size are filled in after AddComponent, which works because the
            // scattering waits for the step below.
            r.decorations.Add(AssetStore.Load<Template>("Themes/Decorations/Cloud")!);
            r.decorations.Add(null!);
            r.decorations.Add(AssetStore.Load<Template>("Themes/Decorations/Shard")!);
            r.rowCount = 4; r.columnCount = 5;
            // A fixed seed makes the scatter repeatable. At three in four per cell, a full grid of
            // 20 would turn up about once in 300 seeds and break the upper bound below.
            Platform.Random.InitState(3);
            t.Step();
            Assert.Equal(r, clBackgroundRandomizer.instance);
            int placed = go.transform.childCount;
            if (!present)
            {
                Assert.Equal(0, placed);
                Assert.True(t.Log.Contains("WARNING: Sky: no decoration template at index 1"));
                return;
            }
            Assert.InRange(placed, 1, 19); // about three in four of the twenty cells
            for (int i = 0; i < placed; i++)
            {
                Assert.StartsWith("Cloud", go.transform.GetChild(i).name);
                // Measured from the grid's origin, X and Z must be whole multiples of the spacing.
                // Rows run along X with indices 0 to 3 and columns along Z with 0 to 4, while the
                // height only has to stay within its band.
                var p = go.transform.GetChild(i).position - r.matrixOrig;
                Assert.Equal(0f, p.X % r.rowSpace, 3);
                Assert.InRange(p.X, 0f, r.rowSpace * (r.rowCount - 1));
                Assert.Equal(0f, p.Z % r.columnSpace, 3);
                Assert.InRange(p.Z, 0f, r.columnSpace * (r.columnCount - 1));
                Assert.InRange(p.Y, -100f, 50f);
            }
        }
        finally { clGameRefs.mClearForTests(); }
    }

    [Theory]
    [InlineData(clRandomStartActivation.eActivationMode.JUST_ONE_OR_NONE)]
    [InlineData(clRandomStartActivation.eActivationMode.ALL_RANDOM_MAX_CAP)]
    [InlineData(clRandomStartActivation.eActivationMode.JUST_ONE)]
    [InlineData(clRandomStartActivation.eActivationMode.ALL_BUT_ONE)]
    public void RandomActivationKeepsItsRule(clRandomStartActivation.eActivationMode mode)
    {
        using var t = new TestHost();
        var root = new GameObject("Group");
        var r = root.AddComponent<clRandomStartActivation>();
        r.mode = mode;
        // Eight objects, so ALL_BUT_ONE must leave exactly seven active.
        for (int i = 0; i < 8; i++) { var o = new GameObject("O" + i); o.transform.SetParent(root.transform); r.objectsToActivate.Add(o); }
        int none = 0;
        const int calls = 2000;
        for (int k = 0; k < calls; k++)
        {
            // The same group is randomized over and over, so each call must also undo the last
            // one: an object left on would make JUST_ONE count two.
            r.Randomize();
            int on = r.objectsToActivate.Count(o => o.activeSelf);
            switch (mode)
            {
                case clRandomStartActivation.eActivationMode.JUST_ONE_OR_NONE: Assert.InRange(on, 0, 1); break;
                case clRandomStartActivation.eActivationMode.ALL_RANDOM_MAX_CAP: Assert.InRange(on, 0, r.maxCap); break;
                case clRandomStartActivation.eActivationMode.JUST_ONE: Assert.Equal(1, on); break;
                case clRandomStartActivation.eActivationMode.ALL_BUT_ONE: Assert.Equal(7, on); break;
            }
            if (on == 0) none++;
        }
        // None and one should be about equally likely. Of 2000 calls that means 900 to 1100 with
        // none, and since the standard deviation is about 22, chance alone hardly ever leaves that
        // range.
        if (mode == clRandomStartActivation.eActivationMode.JUST_ONE_OR_NONE) Assert.InRange(none, calls * 0.45, calls * 0.55);
    }

    /// <summary>The relative luminance of a colour (sRGB channels 0..1), as contrast ratios measure it.</summary>
    private static double Luminance(Color c)
    {
        // Undoes the sRGB curve, with a straight line near black and a power above it, so 0.5
        // becomes about 0.214. The weights below add up to 1, which puts white at 1 and black at
        // 0.
        static double Lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.r) + 0.7152 * Lin(c.g) + 0.0722 * Lin(c.b);
    }

    /// <summary>
    /// The lighter colour goes on top, so the order of the arguments does not matter. The result
    /// runs from 1 for equal luminance to 1.05 / 0.05 = 21 for white on black.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void TheFlippersStandOutFromEveryThemesBackdropByAtLeastThreeToOne()
    {
        Assert.Equal(21.0, Contrast(Color.white, Color.black), 3);
        using var t = new TestHost();
        var themes = Platform.Object.Instantiate(AssetStore.Load<Template>("Themes/ThemeManager")!);
        var tm = clThemeManager.instance!;
        var flipper = AssetStore.Load<Material>("Themes/Materials/Flipper")!;
        var hinge = AssetStore.Load<Material>("Themes/Materials/FlipperHinge")!;
        // Faults are collected instead of asserted one by one, so a single run names every failing
        // pair of piece and backdrop.
        var faults = new List<string>();
        for (int i = 0; i < tm.themes.Count; i++)
        {
            var th = tm.themes[i];
            // What lies behind the plane of play at the course's height: the horizon, the haze of the distant
            // ground and props, and the distant props half way into their fog.
            var halfFogged = Color.Lerp(th.distPropsMainColor, th.distPropsFogColor, 0.5f);
            var backdrop = new[] { ("horizon", th.bgBottomColor), ("ground haze", th.distPlaneFogColor),
                ("props haze", th.distPropsFogColor), ("props", halfFogged) };
            // The flipper materials are shared and hold the colours of the theme applied last, so
            // the theme must be applied before they are read. The backdrop comes from the theme's
            // own fields.
            tm.ApplyThemeID(i);
            foreach (var (piece, material) in new[] { ("flipper", flipper), ("hinge flipper", hinge) })
            {
                var c = material.GetColor("_MainColor");
                // Both colour properties must agree, so the ratio measured on one holds for the
                // other.
                Assert.Equal(c, material.GetColor("_Color"));
                foreach (var (what, b) in backdrop)
                {
                    double r = Contrast(c, b);
                    if (r < 3.0) faults.Add($"{th.name}: the {piece} {c} against the {what} {b} is {r:0.00}:1");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Platform.Object.Destroy(themes);
    }
}
