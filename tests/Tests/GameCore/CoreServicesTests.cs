/*
 * Checks small core helpers of the game: locale and consent region, reset, number formatting,
 * platform detection, save path, device bridges, object holder and path constants. Tests that
 * depend on the platform open a TestHost, with a chosen platform where it matters, then call
 * static game code and read the result back. clGameData outlives a single test, so the tests that
 * use it call mClearForTests before they initiate or write anything. A test that sets another
 * static, such as clAndroidTools.Plugin or Application.isEditor, puts it back in a finally block.
 */
using System.Numerics;
using Game;
using Platform;

namespace Tests.GameCore;

public class CoreServicesTests
{
    /// <summary>
    /// Answers the locale queries with the two strings given to its constructor, so a test can
    /// choose any country and language without a device.
    /// </summary>
    private sealed class FakeAndroid(string country, string language) : clAndroidTools.IPlugin
    {
        public bool mIsConnected() => true;
        public string mGetLocaleLanguageCode() => language;
        public string mGetLocaleCountryCode() => country;
    }

    [Theory]
    [InlineData("GB", true)]
    [InlineData("AT", true)]   // first of the list
    [InlineData("GG", true)]   // last of the list
    [InlineData("US", false)]
    [InlineData("gb", false)]  // the comparison is exact
    public void TheEuropeanListDecidesTheConsentRegion(string country, bool europe)
    {
        using var t = new TestHost(new HostOptions { Platform = RuntimePlatform.Android });
        // The plugin must be in place before mInitiate, because that call reads the country and
        // language into pLocalization.
        clAndroidTools.Plugin = new FakeAndroid(country, "pt");
        try
        {
            clGameData.mClearForTests();
            clGameData.mInitiate();
            Assert.Equal(country, clGameData.pLocalization.pCountry);
            Assert.Equal("pt", clGameData.pLocalization.pLanguage);
            // pEurope comes from an exact search of cCOUNTRY_CODES_EU: "GG" is found and gives
            // true, while "gb" is not found although "GB" is.
            Assert.Equal(europe, clGameData.pLocalization.pEurope);
            // The display language follows the device's: Portuguese, outside Brazil.
            Assert.Equal(clGameData.cLANGUAGE_IDX_PT, clGameData.pLocalization.pLanguageIdx);
            // For the first row the logged line reads "Country: GB Europe: True Language: pt".
            Assert.True(t.Log.Contains($"Country: {country} Europe: {(europe ? "True" : "False")} Language: pt"));
        }
        finally { clAndroidTools.Plugin = null; }
    }

    [Fact]
    public void OnTheDesktopTheLocaleStaysAbsentAndIsNotEuropean()
    {
        using var t = new TestHost();
        clGameData.mClearForTests();
        clGameData.mInitiate();
        // The country stays null on the desktop; the explanatory text that the Android bridge
        // returns there must not end up in the locale.
        Assert.Null(clGameData.pLocalization.pCountry);
        Assert.False(clGameData.pLocalization.pEurope);
        // The length together with the first five and last three codes fixes the size and both
        // ends of the list, so an added or dropped entry shows up here.
        Assert.Equal(65, clGameData.cCOUNTRY_CODES_EU.Length);
        Assert.Equal(new[] { "AT", "BE", "BG", "HR", "CY" }, clGameData.cCOUNTRY_CODES_EU[..5]);
        Assert.Equal(new[] { "VA", "JE", "GG" }, clGameData.cCOUNTRY_CODES_EU[^3..]);
    }

    [Fact]
    public void ResetClearsTheRunButKeepsTheLocale()
    {
        // No mInitiate here: the values are written by hand, so whatever differs after mReset was
        // changed by mReset alone.
        clGameData.mClearForTests();
        clGameData.pLocalization.pCountry = "FR";
        clGameData.pProperties.pPoints = 5;
        clGameData.pGame.pMode = enGameMode.Normal;
        clGameData.pGame.pPaused = true;
        clGameData.pPlayer.pPosition = new Vector3(1, 2, 3);
        clGameData.mReset();
        Assert.Equal(0, clGameData.pProperties.pPoints);
        Assert.Equal(enGameMode.Null, clGameData.pGame.pMode);
        Assert.False(clGameData.pGame.pPaused);
        // The speed goes back to 6, not to zero, so a reset is more than clearing each field to
        // its type's default.
        Assert.Equal(6.0f, clGameData.pGame.pSpeed);
        Assert.Equal(Vector3.Zero, clGameData.pPlayer.pPosition);
        Assert.Equal("FR", clGameData.pLocalization.pCountry);
    }

    /// <summary>
    /// Groups are counted from the right and the sign stays outside them: 999 has no comma, 1000
    /// becomes "1,000" and -1234 becomes "-1,234".
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1,000")]
    [InlineData(1000000L, "1,000,000")]
    [InlineData(-1234L, "-1,234")]
    public void ValuesAreGroupedByCommas(long value, string text) => Assert.Equal(text, clAuxFunctions.mFormatValue(value));

    [Theory]
    [InlineData(RuntimePlatform.Desktop, false, false)]
    [InlineData(RuntimePlatform.Android, false, true)]
    [InlineData(RuntimePlatform.IPhonePlayer, false, true)]
    [InlineData(RuntimePlatform.Android, true, false)]   // never mobile inside the editor
    [InlineData(RuntimePlatform.WindowsEditor, true, false)]
    public void MobileMeansAPhoneOutsideTheEditor(RuntimePlatform platform, bool editor, bool mobile)
    {
        using var t = new TestHost(new HostOptions { Platform = platform });
        // Overrides the platform's answer: Android gives true with this flag off and false with it
        // on. Left on, it would turn later mobile checks false, hence the finally.
        Application.isEditor = editor;
        try { Assert.Equal(mobile, clAuxFunctions.mIsMobile()); }
        finally { Application.isEditor = false; }
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop)]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.IPhonePlayer)]
    public void TheSavePathIsTheSaveFolderEndingWithASlash(RuntimePlatform platform)
    {
        using var t = new TestHost(new HostOptions { Platform = platform });
        var path = clAuxFunctions.mGetApplicationSavePath();
        // Callers join a file name by plain concatenation, so the slash has to be part of the
        // path: "/tmp/save" + "profiles.dat" would give "/tmp/saveprofiles.dat".
        Assert.EndsWith("/", path);
        // The expected path is absolute and uses forward slashes even where the system writes
        // backslashes, so "C:\t\save" is expected as "C:/t/save/".
        Assert.Equal(Path.GetFullPath(t.SaveDir).Replace('\\', '/') + "/", path);
        // Appending a file name lands inside the save folder, not beside it.
        File.WriteAllText(path + "profiles.dat", "x");
        Assert.True(File.Exists(Path.Combine(t.SaveDir, "profiles.dat")));
    }

    [Fact]
    public void DeviceBridgesGiveTheirDesktopAnswers()
    {
        using var t = new TestHost();
        // Off Android the bridge returns a sentence rather than null or an empty string, so a
        // caller cannot detect a missing locale by a null check.
        Assert.Equal("Not on Android Platform when requesting locale", clAndroidTools.mGetAndroidLocaleCountryCode());
        Assert.Equal("Not on Android Platform when requesting locale", clAndroidTools.mGetAndroidLocaleLanguageCode());
        Assert.False(clAndroidTools.mIsConnected());
        clIOSTools.Impact(clIOSTools.ImpactFeedback.Heavy); // nothing happens, nothing throws
    }

    [Fact]
    public void TheHolderFillsItsFieldsFromAnObject()
    {
        using var t = new TestHost();
        var go = new GameObject("Engine");
        var script = go.AddComponent<Listener>();
        var h = new clGenericHolder<Listener>();
        // Until mAssign runs the holder refers to nothing.
        Assert.Null(h.pObject);
        h.mAssign(go);
        Assert.Same(go, h.pObject);
        Assert.Same(go.transform, h.pTransform);
        Assert.Same(script, h.pScript);
        // A component the object lacks leaves its field null; mAssign does not add it or throw.
        Assert.Null(h.pMeshRender);
        Assert.Null(h.pAnimation);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]   // an animator is not the simple clip player
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void TheHolderTakesTheMeshDrawingAndClipPlayerOnlyWhenPresent(bool animator, bool animation, bool mesh)
    {
        using var t = new TestHost();
        var go = new GameObject("Prop");
        if (animator) go.AddComponent<Animator>();
        // Holds either the added component or null, so the one Assert.Same below covers both
        // cases: with nothing added it compares null with null.
        var clips = animation ? go.AddComponent<Platform.Animation>() : null;
        var drawer = mesh ? go.AddComponent<MeshRenderer>() : null;
        var h = new clGenericHolder<Listener>();
        h.mAssign(go);
        Assert.Same(clips, h.pAnimation);
        Assert.Same(drawer, h.pMeshRender);
        // The object never gets a Listener, so the typed script field stays null whatever else is
        // present.
        Assert.Null(h.pScript);
    }

    [Fact]
    public void ManagerTemplatePathsAreBuiltFromTheirParts()
    {
        // Only the joined text is checked, because the game concatenates folder and name. A slash
        // lost from or doubled between the two constants would fail here.
        Assert.Equal("Managers/SoundManager", clGameDefs.cPREFAB_MANAGER_PATH + clGameDefs.cPREFAB_MANAGER_SOUND_NAME);
        Assert.Equal("Game/Engine", clGameDefs.cPREFAB_GAME_PATH + clGameDefs.cPREFAB_ENGINE_NAME);
        Assert.Equal("Particles/PAR_Boom", clGameDefs.cPREFAB_PARTICLE_PATH + clGameDefs.cPARTICLE_BOOM);
        Assert.Equal(0.7496617f, clGameDefs.cASPECT_RATIO);
        Assert.Equal("PlatformVisual", clGameDefs.CLAYERMASK_PLATFORM_VISUAL);
    }
}
