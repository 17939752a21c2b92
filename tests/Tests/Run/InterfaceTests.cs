/*
 * Checks what the player sees during and after a run: the top bar, money counter, win and lose
 * panels, skip offer, particles and the stuck-ball warning on the retry button. The tests drive
 * the game through RunFixture by stepping frames, calling the jumper or posting notifications,
 * then read the interface's texts and flags. Failures are counted across engines, so the skip
 * tests lose, call CreateEngine and lose again until the third loss brings the offer. From then on
 * the maestro waits for an answer before the run can end, which is why a popup that cannot be made
 * has to count as a refusal.
 */
using System.Numerics;
using Game;
using Platform;

namespace Tests.Run;

public class InterfaceTests
{
    [Fact]
    public void TheEngineTemplateCarriesItsPartsAndPanels()
    {
        using var f = new RunFixture();
        var e = f.Engine;
        Assert.NotNull(e.enemyFactory);
        Assert.NotNull(e.jumper);
        Assert.NotNull(e.maestro);
        Assert.NotNull(e.enemyDispenser);
        Assert.NotNull(e.theInterface);
        Assert.NotNull(e.tutorialPivot);
        Assert.NotNull(e.revivePivot);
        // Ties the engine template to the level catalogue: a level added to one but not to the
        // other fails here.
        Assert.Equal(global::Levels.LevelCatalog.All.Count, e.maestro!.prefHardcodedLevels.Count);
        Assert.Equal(2, e.maestro.modPrefabs.Count);
        // The prefab list is indexed by the eMod value, so its order has to follow the enum.
        Assert.NotNull(e.maestro.modPrefabs[(int)clModBase.eMod.FAN].Roots[0]);
        var ui = e.theInterface!;
        Assert.NotNull(ui.pivotTop);
        Assert.NotNull(ui.gaugeProgress);
        Assert.NotNull(ui.txtGold);
        Assert.NotNull(ui.retryBlink);
        Assert.NotNull(ui.retryShaker);
        // The button is linked to the game only by this string, so renaming the notification on
        // one side would leave the button dead without a compile error.
        Assert.Equal("NTF_GAME_RETRY", ui.retryShaker!.GetComponent<clMenuTouchComponent>()!.touchUpNotification);
        Assert.DoesNotContain(f.T.Log.Lines, l => l.StartsWith("ERROR"));
    }

    [Fact]
    public void TheTopBarShowsThisLevelAndTheNext()
    {
        using var f = new RunFixture(level: 4);
        f.T.Step();
        var ui = f.Engine.theInterface!;
        // Stored levels count from 0 and the bar counts from 1, so level 4 reads as 5 with 6 next.
        Assert.Equal(("5", "6", "0"), (ui.txtCurrentLevel!.text, ui.txtLevelNext!.text, ui.txtGold!.text));
    }

    [Fact]
    public void FailuresCountDownAndTheThirdOpensTheSkipPopupWhoseFirstButtonSkips()
    {
        using var f = new RunFixture(level: 1);
        for (int n = 1; n <= 2; n++)
        {
            f.Launch(); f.T.Step();
            f.Jumper.NotifyEnemyOfContact_Explode();
            var ui = f.Engine.theInterface!;
            Assert.True(ui.losePivot!.activeSelf);
            // The first loss shows 2 and the second shows 1.
            Assert.Equal("Fails to enable skip: " + (3 - n), ui.txtSkipCounter!.text);
            Assert.Empty(f.Popups.popupList);                                  // not on the second failure
            Assert.True(f.RunToGameOver());
            // The new engine starts with the failure count kept, so the losses add up to the
            // third.
            f.CreateEngine();
        }
        f.Launch(); f.T.Step();
        f.Jumper.NotifyEnemyOfContact_Explode();
        var last = f.Engine.theInterface!;
        Assert.False(last.txtSkipCounter!.gameObject.activeSelf);
        var popup = Assert.IsType<clPopupSkipLevel>(Assert.Single(f.Popups.popupList));
        Assert.Null(popup.shadowInstance);
        Assert.Equal(clPopupManager.POPUP_ID_SKIP_LEVEL, popup.popupType);
        f.T.Step(30);
        // Thirty frames pass without an answer and the maestro is still waiting.
        Assert.Equal(clMaestro.STATE_WAIT_SKIP_DECISION, f.Maestro.currentState);  // the run waits for the answer
        var a = popup.buttonA!;
        // Imitates a tap on the first button by posting its own release notification with its own
        // hash, the value that tells the popup which button was used.
        var data = new System.Collections.Hashtable
        {
            [clMenuTouchComponent.HASHTABLE_STR] = a.touchNotificationHash, [clMenuTouchComponent.HASHTABLE_STR2] = "",
        };
        clNotificationCenter.PostNotification(a, a.touchUpNotification, data);
        Assert.True(f.Maestro.playerRequestedSkip);
        Assert.Empty(f.Popups.popupList);
        Assert.True(f.RunToGameOver());
        // The run was lost, but a skip moves the level on from 1 to 2 as a win would.
        Assert.Equal(2, f.Profile.mGetLevel());
    }

    [Fact]
    public void NDeclinesTheSkipAndTheLevelIsPlayedAgain()
    {
        using var f = new RunFixture(level: 1);
        for (int n = 1; n <= 3; n++)
        {
            f.Launch(); f.T.Step();
            f.Jumper.NotifyEnemyOfContact_Explode();
            // The third loss is left unfinished, because the run cannot end until the popup is
            // answered.
            if (n < 3) { Assert.True(f.RunToGameOver()); f.CreateEngine(); }
        }
        // A frame without N comes first, so the key goes down freshly in the next one.
        f.T.Step();
        f.T.Step(new InputFrame().Hold(KeyCode.N));
        Assert.False(f.Maestro.playerRequestedSkip);
        Assert.Empty(f.Popups.popupList);
        Assert.True(f.RunToGameOver());
        Assert.Equal(1, f.Profile.mGetLevel());
    }

    [Theory]
    [InlineData("no popup manager")]
    [InlineData("type beyond the list")]
    [InlineData("empty name")]
    [InlineData("missing template")]
    public void WhenTheSkipPopupCannotBeMadeTheOfferIsDeclinedAndTheRunStillEnds(string how)
    {
        using var f = new RunFixture(level: 1);
        // Declared up front because the host fails a test on error lines it was not told to
        // expect.
        f.T.ExpectErrors("the skip offer could not be shown", "Unable to instantiate requested popup of type index: 16");
        var pm = f.Popups;
        switch (how)
        {
            case "no popup manager": clMenuManager.instance!.pPopupManager = null; break;
            // The range keeps the entries before the skip popup's index, so that index lies just
            // past the end of the list.
            case "type beyond the list": pm.pPopupDefinitions = pm.pPopupDefinitions[..clPopupManager.POPUP_ID_SKIP_LEVEL]; break;
            case "empty name": pm.pPopupDefinitions[clPopupManager.POPUP_ID_SKIP_LEVEL] = ""; break;
            case "missing template": pm.pPopupDefinitions[clPopupManager.POPUP_ID_SKIP_LEVEL] = "NoSuchPopup"; break;
        }
        var results = new GameObject("SkipResults").AddComponent<SkipResultProbe>();
        // Listens from before the first loss, so a result posted too early or twice would show up
        // in the list.
        clNotificationCenter.AddObserver(results, clInterface.cNTF_SKIP_LEVEL_RESULT);
        for (int n = 1; n <= 3; n++)
        {
            f.Launch(); f.T.Step();
            f.Jumper.NotifyEnemyOfContact_Explode();
            Assert.True(f.RunToGameOver(), "the run waited for an answer no one could give");
            if (n < 3) f.CreateEngine();
        }
        // Three losses give exactly one result: the first two make no offer, and the failed third
        // is reported as the second button, the refusal.
        Assert.Equal(new[] { clPopupManager.RESULT_BTN_B }, results.seen);        // one declined skip
        Assert.False(f.Maestro.playerRequestedSkip);
        Assert.Equal(1, f.Profile.mGetLevel());
        Assert.Single(f.T.Log.Lines, l => l == "ERROR: the skip offer could not be shown; the level is played again");
        // Without a manager nothing tries to create the popup, so only the interface's own error
        // is logged.
        if (how != "no popup manager")
            Assert.Contains(f.T.Log.Lines, l => l == "ERROR: Unable to instantiate requested popup of type index: 16");
    }

    public sealed class SkipResultProbe : Behaviour
    {
        public readonly List<int> seen = new();
        /// <summary>
        /// Called by the notification centre when the skip result is posted, so the method name
        /// must stay in step with the notification's name. Results are kept in order of arrival.
        /// </summary>
        public void NTF_SKIP_LEVEL_RESULT(clNotification n) => seen.Add((int)n.pData![clPopupManager.HASH_RESULT]!);
    }

    [Fact]
    public void AParticleWithoutATemplateIsNothingAndNoObject()
    {
        using var f = new RunFixture(level: 0);
        f.Launch(); f.T.Step();
        var ui = f.Engine.theInterface!;
        // Counting the engine's children shows that a failed effect leaves no empty object behind.
        int before = f.Engine.transform.childCount;
        Assert.Null(ui.mFireParticle("NoSuchEffect", new Vector3(0, 3, 0)));
        Assert.Null(ui.mFireParticle("", Vector3.Zero));
        Assert.Equal(before, f.Engine.transform.childCount);
        Assert.NotNull(ui.mFireParticle(clGameDefs.cPARTICLE_CONFETTI_CELEBRATION, new Vector3(0, 3, 0)));
    }

    [Fact]
    public void ARetryShowsNoLosePanelAndRStillRetries()
    {
        using var f = new RunFixture(level: 1);
        f.Launch(); f.T.Step(3);
        Assert.True(f.Engine.theInterface!.shown);
        f.T.Step(new InputFrame().Hold(KeyCode.R));
        f.T.Step();
        Assert.True(f.Jumper.retryRequestedFlag);
        Assert.True(f.Jumper.willDie);
        // A retry also sets willDie, as a loss does, so the panel has to depend on the retry flag
        // and not on the death alone.
        Assert.False(f.Engine.theInterface!.losePivot!.activeSelf);
        Assert.False(f.Engine.theInterface.shown);
        Assert.True(f.RunToGameOver());
        Assert.Empty(f.Popups.popupList);
    }

    [Fact]
    public void TheMoneyCountsUpByATenthOfTheGapPerFrameAndStopsAtTheWin()
    {
        using var f = new RunFixture(level: 0);
        f.Launch(); f.T.Step();
        var ui = f.Engine.theInterface!;
        var shown = new List<string>();
        f.Jumper.CollectGold(7);
        for (int i = 0; i < 8; i++) { f.T.Step(); shown.Add(ui.txtGold!.text); }
        // A tenth of 7 is less than one coin, so the counter moves by at least 1 per frame and
        // then stays at 7.
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "6", "7", "7" }, shown);

        f.Jumper.collectedGold = 0;
        // The collected total and the displayed amount are separate; both go to 0 so that the next
        // gap is exactly 100.
        ui.goldBuffer = 0;
        f.Jumper.CollectGold(100);
        shown.Clear();
        for (int i = 0; i < 40; i++) { f.T.Step(); shown.Add(ui.txtGold!.text); }
        // Each step is a tenth of the remaining gap, rounded down: 100 gives 10, 90 gives 9, 81
        // gives 8, 73 gives 7 and 66 gives 6. With the minimum step of 1, 100 is reached on frame
        // 36, within the 40 run here.
        Assert.Equal(new[] { "10", "19", "27", "34", "40" }, shown.Take(5));
        Assert.Equal("100", shown[^1]);

        f.Jumper.ActivateWinCondition();
        f.Jumper.CollectGold(50);
        f.T.Step(5);
        // The 50 collected after the win must not appear: the counter stops with the win.
        Assert.Equal("100", ui.txtGold!.text);
        Assert.True(ui.winPivot!.activeSelf);
        Assert.False(ui.shown);
    }

    [Fact]
    public void ABallAtRestAwayFromStartAndCupMakesTheRetryButtonBlinkAndShakeUntilItMoves()
    {
        using var f = new RunFixture(level: 0);
        f.Launch(); f.T.Step();
        var ui = f.Engine.theInterface!;
        var rb = f.Jumper.rb!;
        var start = f.Maestro.playerStartPos!.position;
        // Holds the ball at a chosen spot. Kinematic keeps gravity and contacts from moving it,
        // and body and transform are set together so that they agree on the position.
        void Park(Vector3 at)
        {
            rb.isKinematic = true;
            rb.position = at;
            f.Jumper.transform.position = at;
        }
        Park(start + new Vector3(0f, 0.5f, 0.2f));                              // resting at the start: not stuck
        f.T.Step(60 * 4);
        Assert.False(ui.stuckWarning);

        var away = start + new Vector3(0f, 1.5f, 4f);
        Park(away);
        // Two seconds of rest are too short for the warning; with the next 70 frames the rest is
        // 190 frames, a little over three seconds, and that is enough.
        f.T.Step(60 * 2);
        Assert.False(ui.stuckWarning);
        f.T.Step(70);
        Assert.True(ui.stuckWarning);
        Assert.Equal(clMenuBlink.eBlinkState.BLINKING, ui.retryBlink!.currentState);
        Assert.Equal(clMenuShaker.eShakeState.SHAKING, ui.retryShaker!.currentState);

        // Moving the ball by one unit clears the warning in a single frame and starts the count
        // afresh, so another 190 frames are needed below.
        Park(away + new Vector3(0f, 0f, 1f));                                  // it moves again
        f.T.Step();
        Assert.False(ui.stuckWarning);
        Assert.Equal(clMenuBlink.eBlinkState.IDLE, ui.retryBlink.currentState);
        Assert.False(ui.retryBlink.GetComponent<SpriteRenderer>()!.enabled);
        Assert.Equal(clMenuShaker.eShakeState.IDLE, ui.retryShaker.currentState);

        f.T.Step(60 * 3 + 10);
        Assert.True(ui.stuckWarning);
        clNotificationCenter.PostNotification(null, "NTF_GAME_RETRY");          // what the retry button posts
        f.T.Step(2);
        Assert.True(f.Jumper.retryRequestedFlag);
        Assert.False(ui.stuckWarning);
    }

    [Fact]
    public void ABallRestingWhereAPieceCanMoveItIsWaitingNotStuck()
    {
        using var f = new RunFixture(level: 0);
        f.Launch();
        var ui = f.Engine.theInterface!;
        // It rolls into the flipper's cradle and lies there, waiting for the press, far longer than the stuck time.
        f.T.Step(60 * 8);
        // Confirms that the ball really is at rest, so the missing warning is not simply due to
        // movement.
        Assert.True(f.Jumper.rb!.velocity.Length() < 0.15f);
        var flipper = f.Maestro.StagePlatform!.GetComponentInChildren<clFlipper>()!;
        Assert.True(MathF.Abs(f.Jumper.transform.position.Z - flipper.transform.position.Z) < 4f);
        Assert.False(ui.stuckWarning);

        // The same rest a few units above the flipper, out of its reach, is stuck.
        var rb = f.Jumper.rb!;
        // Kinematic keeps the ball hanging four units above the flipper; otherwise it would fall
        // back into reach.
        rb.isKinematic = true;
        var away = flipper.transform.position + new Vector3(0f, 4f, 0f);
        rb.position = away;
        f.Jumper.transform.position = away;
        f.T.Step(60 * 3 + 10);
        Assert.True(ui.stuckWarning);
    }
}
