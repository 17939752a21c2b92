/*
 * Starts sessions through clGameSession.mStart and checks that the launch options reach the state
 * other code reads: news address, phone locale, connection, Android plugin and debug course. Each
 * row starts over an earlier session whose options were all set, so a value that leaks through is
 * caught. GameStateReset.All then clears the statics for the next test. A separate test asks for a
 * level reload while nothing is being played.
 */
using Game;
using Platform;
using Tests.Flow;

namespace Tests.GameCore;

public class GameSessionTests
{
    /// <summary>
    /// A null expectation means the option leaves nothing set.
    /// </summary>
    public static TheoryData<clLaunchOptions, string?, string, bool, bool, string?> Launches => new()
    {
        // options, news address, phone locale, online, emulated phone installed, debug course
        { new clLaunchOptions(), null, clEmulatedPhone.cDEFAULT_LANGUAGE + "_" + clEmulatedPhone.cDEFAULT_COUNTRY, true, false, null },
        { new clLaunchOptions { pNewsURL = "http://127.0.0.1:9/newsfeed/newsinfo.dat" }, "http://127.0.0.1:9/newsfeed/newsinfo.dat", "en_US", true, false, null },
        { new clLaunchOptions { pLocale = "pt_PT", pOnline = false, pEmulatedPhone = true }, null, "pt_PT", false, true, null },
        { new clLaunchOptions { pLevelAsset = "Levels/Test/EnemyShowcase" }, null, "en_US", true, false, "Levels/Test/EnemyShowcase" },
        // A path that climbs out of "Levels/" is no debug course.
        { new clLaunchOptions { pLevelAsset = "Levels/../Managers/GameManager" }, null, "en_US", true, false, null },
    };

    [Theory]
    [MemberData(nameof(Launches))]
    public void AStartAppliesItsOptionsOverTheStateAtProcessStart(clLaunchOptions options, string? news, string locale, bool online, bool phone, string? course)
    {
        try
        {
            // What an earlier session left behind.
            clGameSession.mStart(new clLaunchOptions { pNewsURL = "http://127.0.0.1:9/old", pLocale = "fr_FR", pOnline = false, pEmulatedPhone = true, pLevelAsset = "Levels/Level03" });
            // Set after the first start, so that only the second start can bring it back to zero.
            clMaestro.levelRepeatCount = 2;

            clGameSession.mStart(options);

            Assert.Equal(news, clNewsManager.sURLOverride);
            Assert.Equal(locale, clGameSession.mPhoneLocale());
            Assert.Equal(online, clGameSession.mPhoneOnline());
            // The type test is also false for a null plugin, so a row without the phone accepts no
            // plugin at all.
            Assert.Equal(phone, clAndroidTools.Plugin is clEmulatedAndroidPlugin);
            Assert.Equal(course, clGameSession.mLevelAsset());
            Assert.Equal(0, clMaestro.levelRepeatCount);
        }
        finally { GameStateReset.All(); }
    }

    [Fact]
    public void AReloadWithNoRunIsRefusedWithAWarning()
    {
        // Clears any run left by an earlier test, since the refusal depends on no level being in
        // play.
        GameStateReset.All();
        using var t = new TestHost();
        // Uses a real level, so the refusal comes from the missing run and not from a bad
        // template.
        var template = Template.Parse("Levels/Level01", File.ReadAllText(Path.Combine(AssetStore.Root, "Levels", "Level01.json")));
        Assert.Null(clGameSession.mLevelInPlay());
        Assert.False(clGameSession.mReloadLevel(template));
        Assert.True(t.Log.Contains("WARNING: no level is being played; \"Levels/Level01\" is not reloaded"));
    }
}
