/*
 * Tests the popup manager from request to dismissal: identifiers, stacking depth, how a button,
 * key or click becomes a single result, and how input is kept from what lies under a popup. A Rig
 * holds a host, a manager and a probe that observes the result name; tests request popups, then
 * press buttons by posting their notifications, or step the host with input frames. The press
 * carries the popup's identifier as text, the manager looks the popup up, posts the result name
 * and then removes it. Each input frame describes the whole state of keys and mouse, so a release
 * is simply a frame without the key.
 */
using System.Collections;
using System.Numerics;
using Game;
using Platform;

namespace Tests.Menus;

/// <summary>Observes one result name and records what it saw, including whether the popup still existed.</summary>
public class PopupResultProbe : Behaviour
{
    /// <summary>
    /// The probe looks up watchedId in this manager, so both must be set before a result arrives.
    /// Identifiers start at 1, so a watchedId left at 0 records popupAlive as false.
    /// </summary>
    public clPopupManager? manager;
    public int watchedId;
    /// <summary>
    /// One entry per delivery. The result is 0 for button A, 1 for button B and 333 for a cancel;
    /// entries is the size of the data table, expected to be 1 because the result is all it
    /// carries.
    /// </summary>
    public readonly List<(int result, int entries, bool popupAlive)> seen = new();
    public int underPresses;

    public void NTF_TEST_UNDER() => underPresses++;

    /// <summary>
    /// Runs inside the manager's post, so the lookup tells whether the popup was still listed at
    /// the moment of delivery.
    /// </summary>
    public void NTF_TEST_RESULT(clNotification n)
    {
        var data = n.pData!;
        seen.Add(((int)data[clPopupManager.HASH_RESULT]!, data.Count, manager!.GetPopupInstanceByID(watchedId) != null));
    }
}

public class PopupManagerTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Names the one error that a test on this rig provokes on purpose, the request for type
        /// 99.
        /// </summary>
        public readonly TestHost T = new TestHost().ExpectErrors("Unable to instantiate requested popup of type index: 99");
        public readonly clPopupManager M;
        public readonly PopupResultProbe Probe;

        public Rig()
        {
            M = TestMenus.CreatePopupManager();
            Probe = new GameObject("Probe").AddComponent<PopupResultProbe>();
            Probe.manager = M;
            clNotificationCenter.AddObserver(Probe, "NTF_TEST_RESULT");
        }

        /// <summary>
        /// By default the answer goes to the name the probe observes, so most tests need only set
        /// watchedId.
        /// </summary>
        public int YesNo(string result = "NTF_TEST_RESULT", bool shadow = false) =>
            M.RequestPopupYesNo(clPopupManager.POPUP_ID_YES_NO_A, "", "Sure?", "YES", "NO", result, shadow);

        /// <summary>Presses a popup's button the way its touch component does: its release name with its hash.</summary>
        public void Press(clMenuTouchComponent b) =>
            clNotificationCenter.PostNotification(b, b.touchUpNotification,
                new Hashtable { [clMenuTouchComponent.HASHTABLE_STR] = b.touchNotificationHash, [clMenuTouchComponent.HASHTABLE_STR2] = "" });

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Identifiers and depths follow different rules. Identifiers only count up, and a failed
    /// request uses one too: 1, 2, 3 (failed), 4, 5. Depth starts at -6 and goes one below the
    /// newest open popup, so it returns to -6 once all are closed.
    /// </summary>
    [Fact]
    public void IdentifiersNeverRepeatAndEachNewPopupStacksOneUnitNearer()
    {
        using var r = new Rig();
        int a = r.M.RequestPopupOK(clPopupManager.POPUP_ID_OK_A, "", "one", "OK", "", false);
        int b = r.YesNo(shadow: true);
        Assert.Equal((1, 2), (a, b));
        var pa = r.M.GetPopupInstanceByID(a)!;
        var pb = r.M.GetPopupInstanceByID(b)!;
        Assert.Equal((-6f, -7f), (pa.zOrder, pb.zOrder));
        // Both the shown and the hidden position take the depth, so the popup stays in its own
        // layer while it slides.
        Assert.Equal(-7f, pb.pivot!.showingPosition.Z);
        Assert.Equal(-7f, pb.pivot.hiddenPosition.Z);
        Assert.Null(pa.shadowInstance);
        // The template's own depth is read from a fresh copy, because the shadow's depth is added
        // to it: -6, one unit behind its popup at -7.
        var shadowTemplateZ = Object.Instantiate(r.M.pShadowPrefab!).transform.position.Z;
        Assert.Equal(shadowTemplateZ - 6f, pb.shadowInstance!.transform.position.Z, 4);
        // Drawn in the same order as they stack: the older popup, the newer one's shadow, the newer popup.
        static (int min, int max) Orders(Component c) => (c.GetComponentsInChildren<SpriteRenderer>(true).Min(x => x.sortingOrder),
            c.GetComponentsInChildren<SpriteRenderer>(true).Max(x => x.sortingOrder));
        Assert.True(Orders(pa).max < Orders(pb.shadowInstance).min);
        Assert.True(Orders(pb.shadowInstance).max < Orders(pb).min);
        Assert.True(pb.GetComponentsInChildren<TextMesh>(true).Min(x => x.sortingOrder) > Orders(pa).max);

        Assert.Equal(-1, r.M.RequestPopupOK(99, "", "", "", "", false));          // no such type: uses up 3
        Assert.Contains(r.T.Log.Lines, l => l == "ERROR: Unable to instantiate requested popup of type index: 99");
        Assert.True(r.M.RequestDismissPopUp(a));                                    // the older one goes
        int c = r.YesNo();
        Assert.Equal(4, c);
        // Only popup b is open, at -7. Counting the open popups would give -7 again and make the
        // two overlap; going by the newest gives -8.
        Assert.Equal(-8f, r.M.GetPopupInstanceByID(c)!.zOrder);                    // below the newest still open
        Assert.True(r.M.RequestDismissPopUp(b));
        Assert.True(r.M.RequestDismissPopUp(c));
        Assert.Equal(5, r.YesNo());
        Assert.Equal(-6f, r.M.GetPopupInstanceByID(5)!.zOrder);
        Assert.False(r.M.RequestDismissPopUp(-1));
        Assert.Contains(r.T.Log.Lines, l => l == "WARNING: Attempt to dismiss inexistent popup with id: -1");
    }

    [Fact]
    public void AButtonDeliversOneNamedResultWhileThePopupStillExistsAndThenItGoes()
    {
        using var r = new Rig();
        int id = r.YesNo(shadow: true);
        r.Probe.watchedId = id;
        var p = (clPopupYesNo)r.M.GetPopupInstanceByID(id)!;
        var shadow = p.shadowInstance!;
        r.T.Step();
        Assert.Equal("NTF_POPUP_BTN_PRESSED_B", p.buttonB!.touchUpNotification);
        // The button carries its popup's identifier as text, which is how the manager tells whose
        // button was pressed.
        Assert.Equal(id.ToString(), p.buttonB.touchNotificationHash);
        r.Press(p.buttonB);
        // The first press has already taken the popup off the list, so this one finds nothing,
        // logs a warning and delivers no second result.
        r.Press(p.buttonB);                                                         // a second press in the same frame
        Assert.Equal(new[] { (1, 1, true) }, r.Probe.seen);
        Assert.Contains(r.T.Log.Lines, l => l == "WARNING: Notification for btn B press on popup that was not found. id = " + id);
        Assert.Empty(r.M.popupList);
        Assert.True(shadow.fadeOutWasRequested);
        r.T.Step();
        // Compared with == and not Assert.Null: the local variable still holds the reference, and
        // it is the platform's operator that reports a destroyed object as null.
        Assert.True(p == null);
        Assert.True(r.T.Host.RunUntil(() => shadow == null, 120));                 // the shadow fades and goes after it
    }

    [Theory]
    [InlineData("no data")]
    [InlineData("no entry")]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("99999999999")]
    public void APressWithAMissingOrNonNumericIdFindsNoPopupAndLeavesThemAllOpen(string dataStr)
    {
        using var r = new Rig();
        int id = r.YesNo();
        r.Probe.watchedId = id;
        // The first two strings choose the shape of the table, none at all or one without the
        // identifier; the others are passed on as the identifier itself. The last is numeric but
        // too large for an int. In each case the lookup falls back to -1, which matches no popup.
        Hashtable? data = dataStr switch
        {
            "no data" => null,
            "no entry" => new Hashtable { [clMenuTouchComponent.HASHTABLE_STR2] = "" },
            _ => new Hashtable { [clMenuTouchComponent.HASHTABLE_STR] = dataStr },
        };
        clNotificationCenter.PostNotification(null, clPopupManager.NTF_BTN_A, data);
        Assert.Contains(r.T.Log.Lines, l => l == "WARNING: Notification for btn A press on popup that was not found. id = -1");
        Assert.Empty(r.Probe.seen);
        Assert.Single(r.M.popupList);
    }

    [Fact]
    public void APopupWithoutAPivotTakesItsDepthAndIsReportedAtItsStart()
    {
        // Uses a host of its own, since it needs no manager and expects a different error from the
        // rig's.
        using var t = new TestHost().ExpectErrors("Null components found on popup: Bare");
        var go = new GameObject("Bare");
        var p = go.AddComponent<clPopupOk>();
        // Without a pivot there are no positions to move, but the depth must still be stored.
        p.SetZorder(-6f);
        Assert.Equal(-6f, p.zOrder);
        Assert.Null(p.pivot);
        t.Step();
        Assert.Contains(t.Log.Lines, l => l == "ERROR: Null components found on popup: Bare");
    }

    [Fact]
    public void AnEmptyResultNameStillClosesThePopupAndPostsNothing()
    {
        using var r = new Rig();
        // An empty result name means nobody wants the answer: the popup closes as usual, the post
        // is left out, and neither is worth a warning.
        int id = r.M.RequestPopupOK(clPopupManager.POPUP_ID_OK_A, "", "note", "OK", "", true);
        var p = (clPopupOk)r.M.GetPopupInstanceByID(id)!;
        Assert.Equal("note", p.message!.text);
        r.Press(p.buttonA!);
        Assert.Empty(r.M.popupList);
        Assert.Empty(r.Probe.seen);
        Assert.DoesNotContain(r.T.Log.Lines, l => l.StartsWith("ERROR") || l.StartsWith("WARNING"));
    }

    [Fact]
    public void TheSelfCancelNameYields333()
    {
        using var r = new Rig();
        int id = r.YesNo();
        r.Probe.watchedId = id;
        clNotificationCenter.PostNotification(null, clPopupManager.NTF_BTN_CANCEL,
            new Hashtable { [clMenuTouchComponent.HASHTABLE_STR] = id.ToString() });
        // 333 sets a cancel apart from the answers 0 and 1 of the two buttons.
        Assert.Equal(new[] { (333, 1, true) }, r.Probe.seen);
    }

    [Theory]
    [InlineData(KeyCode.Return, 0)]
    [InlineData(KeyCode.Escape, 1)]
    [InlineData(KeyCode.Y, 0)]
    [InlineData(KeyCode.N, 1)]
    public void KeysAnswerTheQuestionInFrontOnly(KeyCode key, int expected)
    {
        using var r = new Rig();
        int back = r.YesNo();
        int front = r.YesNo();
        r.Probe.watchedId = front;
        // An empty frame comes first, so the key that follows is a fresh press for the popups.
        r.T.Step(new InputFrame());
        Assert.True(r.M.mBlocksInput());
        // Held for two frames and then let go, which must still give one result: a held key may
        // neither answer twice nor go on to the popup behind once the front one has closed.
        r.T.Step(new InputFrame().Hold(key));
        r.T.Step(new InputFrame().Hold(key));
        r.T.Step(new InputFrame());                                            // Enter and Escape answer when let go
        Assert.Equal(new[] { (expected, 1, true) }, r.Probe.seen);
        Assert.NotNull(r.M.GetPopupInstanceByID(back));
        Assert.Null(r.M.GetPopupInstanceByID(front));
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Return)]
    public void EnterAndEscapeBothCloseAOneButtonPopupAndTheKeyIsSpentForThatFrame(KeyCode key)
    {
        using var r = new Rig();
        r.M.RequestPopupOK(clPopupManager.POPUP_ID_OK_A, "", "note", "OK", "NTF_TEST_RESULT", false);
        r.T.Step(new InputFrame());
        // The popup may close on the key's frame or on its release, so the block is sampled in the
        // first frame where the list is found empty; one frame later it has to be gone.
        bool blockedWhenClosed = false;
        foreach (var frame in new[] { new InputFrame().Hold(key), new InputFrame() })
        {
            r.T.Step(frame);
            if (r.M.popupList.Count == 0 && !blockedWhenClosed) blockedWhenClosed = r.M.mBlocksInput();
        }
        // Zero for both keys: with a single button, Escape gives the same answer as Enter.
        Assert.Equal(0, r.Probe.seen.Single().result);
        Assert.Empty(r.M.popupList);
        Assert.True(blockedWhenClosed);                                         // the screen under it must not see the key
        r.T.Step(new InputFrame());
        Assert.False(r.M.mBlocksInput());
    }

    [Theory]
    // Enter on the skip offer is the safe answer, playing again (B); on a plain question it is A.
    [InlineData(clPopupManager.POPUP_ID_SKIP_LEVEL, 1)]
    [InlineData(clPopupManager.POPUP_ID_YES_NO_A, 0)]
    public void SpaceTheFlippersKeyNeverAnswersAQuestionButEnterDoes(int type, int enterAnswer)
    {
        using var r = new Rig();
        int id = r.M.RequestPopupYesNo(type, "", "", "", "", "NTF_TEST_RESULT", false);
        r.Probe.watchedId = id;
        r.T.Step(new InputFrame());
        // Space goes down and up again, so neither the press nor the release may answer.
        r.T.Step(new InputFrame().Hold(KeyCode.Space));
        r.T.Step(new InputFrame());
        Assert.Empty(r.Probe.seen);
        r.T.Step(new InputFrame().Hold(KeyCode.Return));
        // Checked while Enter is still down, so the answer must come in the frame of the press
        // itself.
        Assert.Equal(new[] { (enterAnswer, 1, true) }, r.Probe.seen);
    }

    /// <summary>
    /// On a plain question Enter gives 0. Here Enter, Escape and N all give 1, to play again, and Y
    /// alone gives 0, to skip.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Return, 1)]
    [InlineData(KeyCode.Escape, 1)]
    [InlineData(KeyCode.N, 1)]
    [InlineData(KeyCode.Y, 0)]
    public void OnTheSkipOfferOnlyItsOwnKeySkips(KeyCode key, int expected)
    {
        using var r = new Rig();
        int id = r.M.RequestPopupYesNo(clPopupManager.POPUP_ID_SKIP_LEVEL, "", "", "", "", "NTF_TEST_RESULT", false);
        r.Probe.watchedId = id;
        r.T.Step(new InputFrame());
        r.T.Step(new InputFrame().Hold(key));
        r.T.Step(new InputFrame().Hold(key));
        r.T.Step(new InputFrame());
        Assert.Equal(new[] { (expected, 1, true) }, r.Probe.seen);
    }

    [Fact]
    public void TheSkipPopupIgnoresTheCallersTextsAndAsksItsOwnQuestion()
    {
        using var r = new Rig();
        int id = r.M.RequestPopupYesNo(clPopupManager.POPUP_ID_SKIP_LEVEL, "", "", "", "", "NTF_TEST_RESULT", false);
        // This type has its own class that fills in the texts, yet its button posts the usual A
        // name, so the manager handles the press like any other.
        var p = (clPopupSkipLevel)r.M.GetPopupInstanceByID(id)!;
        r.T.Step();
        Assert.Equal("Skip Level?", p.message!.text);
        Assert.Equal("SKIP", p.buttonAText!.text);
        Assert.Equal("NTF_POPUP_BTN_PRESSED_A", p.buttonA!.touchUpNotification);
        Assert.DoesNotContain(r.T.Log.Lines, l => l.StartsWith("ERROR"));
    }

    [Fact]
    public void APressHeldWhenThePopupAppearsCannotAnswerItUntilReleased()
    {
        using var r = new Rig();
        // The button goes down before the popup exists, and the same frame is repeated to keep it
        // down. Both answers stay disabled until a frame arrives without it; otherwise the click
        // that opened a popup could also answer it.
        var held = new InputFrame { mouseButtons = { [0] = true } };
        r.T.Step(held);
        int id = r.YesNo();
        var p = (clPopupYesNo)r.M.GetPopupInstanceByID(id)!;
        r.T.Step(held);
        r.T.Step(held);
        Assert.False(p.buttonA!.isInputEnabled);
        Assert.False(p.buttonB!.isInputEnabled);
        r.T.Step(new InputFrame());
        Assert.True(p.buttonA.isInputEnabled);
        Assert.True(p.buttonB.isInputEnabled);
    }

    /// <summary>A mouse click (down one frame, up the next) at a world point, aimed through the menu camera.</summary>
    private static void Click(TestHost t, Vector3 world)
    {
        var at = clGameRefs.pMenuCamera!.pScript!.mWorldToScreen(world);
        var down = new InputFrame { mousePosition = at, mouseButtons = { [0] = true } };
        t.Step(down);
        t.Step(new InputFrame { mousePosition = at });
    }

    [Fact]
    public void WhileAPopupIsUpNoClickReachesTheButtonUnderIt()
    {
        using var r = new Rig();
        var under = new GameObject("Under");
        under.transform.position = new Vector3(0f, 0.3f, 0f);
        // The box spans x from -1.5 to 1.5 around the button, so the later click at an offset of
        // 1.2 would still hit it if the popup let it through.
        under.AddComponent<BoxCollider2D>().size = new Vector2(3f, 1f);
        var tc = under.AddComponent<clMenuTouchComponent>();
        tc.touchEventsEnabled = true;
        tc.touchUpNotification = "NTF_TEST_UNDER";
        clNotificationCenter.AddObserver(r.Probe, "NTF_TEST_UNDER");
        r.T.Step(new InputFrame());
        // A first click with no popup up proves that button, camera and observer work; without it
        // the unchanged count below would mean nothing.
        Click(r.T, under.transform.position);
        Assert.Equal(1, r.Probe.underPresses);                                   // it works on its own

        int id = r.YesNo();
        r.Probe.watchedId = id;
        var p = (clPopupYesNo)r.M.GetPopupInstanceByID(id)!;
        r.T.Step(new InputFrame());
        Click(r.T, under.transform.position);                                    // under the panel
        Click(r.T, new Vector3(0f, -4f, 0f));                                    // beside it
        Click(r.T, under.transform.position + new Vector3(1.2f, 0f, 0f));
        Assert.Equal(1, r.Probe.underPresses);
        Assert.Empty(r.Probe.seen);
        Click(r.T, p.buttonB!.transform.position);
        Assert.Equal(new[] { (1, 1, true) }, r.Probe.seen);
        // One frame without input lets the closed popup and its hold on the input go before the
        // next click.
        r.T.Step(new InputFrame());
        Click(r.T, under.transform.position);                                    // the popup has gone
        Assert.Equal(2, r.Probe.underPresses);
    }

    [Fact]
    public void EscapeWithNothingToGoBackToAsksQuitAndOnlyYesQuits()
    {
        using var r = new Rig();
        // One tap is two frames held and one released, so a key acts whether it answers on the
        // press or on the release.
        void Tap(KeyCode k) { r.T.Step(new InputFrame().Hold(k)); r.T.Step(new InputFrame().Hold(k)); r.T.Step(new InputFrame()); }
        r.T.Step(new InputFrame());
        // The whole tap, release included, must only open the question. If its release also
        // counted as an answer, the popup would be gone before the check.
        Tap(KeyCode.Escape);
        var quit = Assert.IsType<clPopupYesNo>(Assert.Single(r.M.popupList));
        Assert.Equal("Quit?", quit.message!.text);
        Assert.False(Application.quitRequested);                                 // the key that asked does not answer
        Tap(KeyCode.Escape);                                                      // Escape again is "no"
        Assert.Empty(r.M.popupList);
        r.T.Step(new InputFrame());
        Assert.False(Application.quitRequested);
        Tap(KeyCode.Escape);
        Assert.Single(r.M.popupList);
        Tap(KeyCode.Y);
        Assert.True(Application.quitRequested);
        // The quit request is static, so it is cleared here to keep it from reaching the next
        // test.
        Application.ResetQuit();
    }
}
