/*
 * Drives clMenuManager frame by frame through its states and checks which screen is on view, which
 * requests are still waiting and what was logged. Most tests start from Shown, which leaves screen
 * 0 idle, then make requests and step the scene; a request takes effect in later frames, so the
 * step counts are part of what is tested. ProbeSubMenu counts the calls that the manager makes on
 * a screen. The last test covers share messages and the news answer instead.
 */
using Game;
using Platform;
using static Game.clMenuManager;

namespace Tests.Menus;

public class MenuManagerTests
{
    /// <summary>
    /// A and B carry a ProbeSubMenu. Plain has no component at all, so it can be instantiated but
    /// gives the manager no sub-menu to talk to.
    /// </summary>
    private static readonly Dictionary<string, string> Two = new()
    {
        ["A"] = MenuScene.SubMenuJson("A"),
        ["B"] = MenuScene.SubMenuJson("B"),
        ["Plain"] = "{ \"name\": \"Plain\" }",
    };

    /// <summary>
    /// Index 0 must name a template with a ProbeSubMenu, or the checks here and the cast in Active
    /// fail.
    /// </summary>
    private static MenuScene Shown(string[]? names = null)
    {
        var s = new MenuScene(Two, names ?? new[] { "A", "B" });
        s.Initialize();
        s.Step(3); // initialise, create A, bookkeeping
        Assert.Equal(0, s.Mm.activeSubMenuIndex);
        Assert.Equal(STATE.IDLE, s.Mm.pCurrentState);
        return s;
    }

    private static ProbeSubMenu Active(MenuScene s) => (ProbeSubMenu)s.Mm.pSubMenu!;

    [Fact]
    public void The_first_screen_is_built_springs_in_and_registers_and_lives_under_the_manager()
    {
        using var s = Shown();
        var a = Active(s);
        Assert.Equal((1, 1, 0, 0), (a.springIn, a.registered, a.springOut, a.unregistered));
        Assert.Same(s.Mm.transform, a.transform.parent);
        Assert.Equal(s.Mm.gameObject.layer, a.gameObject.layer);
    }

    /// <summary>
    /// The unchanged springIn count shows that the same object was kept, not replaced by an equal
    /// one. The buffer must empty too, or the request would still be pending in later frames.
    /// </summary>
    [Fact]
    public void Requesting_the_screen_on_view_again_does_not_rebuild_it_and_consumes_the_request()
    {
        using var s = Shown();
        var a = Active(s);
        s.Mm.RequestMenuIndex(0);
        s.Step(3);
        Assert.Same(a, s.Mm.pSubMenu);
        Assert.Equal(1, a.springIn);
        Assert.Equal(0, a.springOut);
        Assert.Equal(SUB_IDX_NONE, s.Mm.requestedMenuIndexBuffer);
    }

    /// <summary>
    /// The order of the two calls decides the outcome: here the later index request wins, and A
    /// still gets its full exit, one spring-out and one unregister.
    /// </summary>
    [Fact]
    public void An_index_request_after_a_clear_in_the_same_frame_cancels_the_clear_and_replaces_the_screen()
    {
        using var s = Shown();
        var a = Active(s);
        s.Mm.RequestClearMenu();
        s.Mm.RequestMenuIndex(1);
        s.Step(3);
        Assert.Equal(1, s.Mm.activeSubMenuIndex);
        Assert.Equal(STATE.IDLE, s.Mm.pCurrentState);
        Assert.Equal("B(Clone)".Replace("(Clone)", ""), s.Mm.pSubMenu!.name.Replace("(Clone)", ""));
        Assert.Equal((1, 1), (a.springOut, a.unregistered));
    }

    /// <summary>
    /// The reverse order keeps both requests. Two steps are just enough to finish the clear, so the
    /// test sees index 1 still in the buffer before it is served. OFFLINE counts as idle for
    /// IsMenuIdle.
    /// </summary>
    [Fact]
    public void A_clear_after_an_index_request_in_the_same_frame_is_served_first_and_the_index_waits()
    {
        using var s = Shown();
        s.Mm.RequestMenuIndex(1);
        s.Mm.RequestClearMenu();
        s.Step(2);
        Assert.Equal(STATE.OFFLINE, s.Mm.pCurrentState);
        Assert.Equal(SUB_IDX_NONE, s.Mm.activeSubMenuIndex);
        Assert.Equal(1, s.Mm.requestedMenuIndexBuffer);
        Assert.True(s.Mm.IsMenuIdle());
    }

    /// <summary>
    /// One step at a time shows each state: the first frame ends in TRANSITION_OUT, the second in
    /// TRANSITION_IN, and the third is idle again.
    /// </summary>
    [Fact]
    public void A_change_of_screen_takes_two_busy_frames_and_the_old_one_lingers_half_a_second()
    {
        using var s = Shown();
        var old = Active(s).gameObject;
        s.Mm.RequestMenuIndex(1);
        s.Step();
        Assert.Equal(STATE.TRANSITION_OUT, s.Mm.pCurrentState);
        Assert.False(s.Mm.IsMenuIdle());
        s.Step();
        Assert.Equal(STATE.TRANSITION_IN, s.Mm.pCurrentState);
        Assert.False(s.Mm.IsMenuIdle());
        s.Step();
        Assert.True(s.Mm.IsMenuIdle());
        Assert.Equal(0, s.Mm.previousSubMenuIndex);
        s.Step(25); // about 0.42 s after the exit began
        // The variable still holds a reference after the object is destroyed. Only the overloaded
        // == reports that as null, so Assert.Null would not do here.
        Assert.True(old != null);
        // At 60 frames a second the 35 frames make about 0.58 s, which is past the half second.
        s.Step(10);
        Assert.True(old == null);
    }

    [Fact]
    public void A_clear_with_nothing_on_view_is_dropped_and_go_previous_brings_back_the_cleared_screen()
    {
        using var s = Shown();
        s.Mm.RequestClearMenu();
        s.Step(2);
        Assert.Equal(STATE.OFFLINE, s.Mm.pCurrentState);
        clNotificationCenter.PostNotification(null, "NTF_GO_PREVIOUS");
        // There is no step before this check: the notification reaches the manager at once and
        // moves it from OFFLINE to IDLE. Building the screen still takes frames.
        Assert.Equal(STATE.IDLE, s.Mm.pCurrentState);
        s.Step(2);
        Assert.Equal(0, s.Mm.activeSubMenuIndex);

        s.Mm.RequestClearMenu();
        s.Step(2);
        s.Mm.RequestMenuIndex(-1);      // back to IDLE with nothing on view
        s.Mm.RequestClearMenu();
        s.Step();
        Assert.Equal(STATE.IDLE, s.Mm.pCurrentState);
        // The clear must be dropped and not kept, or it would remove the next screen to be shown.
        Assert.False(s.Mm.requestedClearMenus);
    }

    [Fact]
    public void A_template_that_cannot_be_built_from_idle_is_logged_and_tried_again_next_frame()
    {
        // The two names fail at different points: the empty one is reported during Initialize,
        // while Missing fails only when the manager tries to build it. Both errors are announced
        // because disposing the host fails a test on unexpected error lines.
        using var s = new MenuScene(Two, new[] { "Missing", "" });
        s.T.ExpectErrors("Sub menu not assigned", "Unable to instantiate requested sub menu");
        s.Initialize();
        Assert.True(s.T.Log.Contains("ERROR: Sub menu not assigned. Check the submenus array on the MenuManager prefab."));
        s.Step(3);
        Assert.Equal(STATE.IDLE, s.Mm.pCurrentState);
        Assert.Equal(0, s.Mm.requestedMenuIndexBuffer);
        // The request stays in the buffer, so each retry logs again; at least two lines within
        // three frames prove the retry.
        Assert.True(s.T.Log.Count("Unable to instantiate requested sub menu with index: 0") >= 2);
    }

    [Fact]
    public void A_screen_without_a_sub_menu_component_is_replaced_through_idle_instead_of_sticking()
    {
        using var s = new MenuScene(Two, new[] { "Plain", "B" });
        s.T.ExpectErrors("failed to transition out the current subMenu", "Unable to retrieve subMenu component");
        s.Initialize();
        s.Step(3);
        Assert.True(s.T.Log.Contains("Unable to retrieve subMenu component from subMenu prefab: "));
        Assert.Equal(0, s.Mm.activeSubMenuIndex);
        // Kept as a plain object, since there is no sub-menu component to reach it through. The
        // end of the test checks that it is destroyed all the same.
        var plain = s.Mm.pSubMenuObject;
        s.Mm.RequestMenuIndex(1);
        s.Step(2);
        Assert.True(s.T.Log.Contains("ERROR: failed to transition out the current subMenu because it's null!"));
        Assert.Equal(STATE.IDLE, s.Mm.pCurrentState);
        Assert.Equal(SUB_IDX_NONE, s.Mm.activeSubMenuIndex);
        s.Step(3);                      // the request was kept: B comes from IDLE
        Assert.Equal(1, s.Mm.activeSubMenuIndex);
        Assert.IsType<ProbeSubMenu>(s.Mm.pSubMenu);
        // 40 frames are about 0.67 s, longer than the half second for which an old screen lingers.
        s.Step(40);
        Assert.True(plain == null);
    }

    /// <summary>
    /// A has already begun to leave when building the new screen fails, so it cannot be kept: the
    /// manager ends with no active index, remembers 0 as the previous one, and A is still destroyed
    /// on time.
    /// </summary>
    [Fact]
    public void A_new_template_that_cannot_be_built_while_going_out_ends_in_idle_with_no_screen()
    {
        using var s = Shown(new[] { "A", "Missing" });
        var a = Active(s).gameObject;
        s.Mm.RequestMenuIndex(1);
        s.Step(2);
        Assert.True(s.T.Log.Contains("Unable to transition in requested sub menu with index: 1"));
        Assert.Equal(STATE.IDLE, s.Mm.pCurrentState);
        Assert.Equal(SUB_IDX_NONE, s.Mm.activeSubMenuIndex);
        Assert.Equal(0, s.Mm.previousSubMenuIndex);
        s.Step(40);
        Assert.True(a == null);
        s.Mm.RequestMenuIndex(0);       // and it still serves requests
        s.Step(2);
        Assert.Equal(0, s.Mm.activeSubMenuIndex);
    }

    [Fact]
    public void Share_messages_and_the_news_answer_post_or_open_what_they_should()
    {
        using var s = Shown();
        // One list takes both messages, so the final comparison checks their order as well as
        // their number.
        var seen = new List<string>();
        var probe = new GameObject("Share").AddComponent<ShareProbe>();
        probe.seen = seen;
        clNotificationCenter.AddObserver(probe, "NTF_HIGH_SCORE_SHARE_COMPLETE");
        clNotificationCenter.AddObserver(probe, "NTF_HIGH_SCORE_SHARE_FAILED");
        s.Mm.IOS_MSG_SHARE_COMPLETED("x");
        s.Mm.IOS_MSG_SHARE_FAILED("");
        Assert.Equal(new[] { "complete", "failed" }, seen);

        var opened = new List<string>();
        // The hook is static, so the finally block clears it; otherwise later tests would add
        // their addresses to this list.
        Application.UrlOpener = opened.Add;
        try
        {
            var news = new GameObject("News").AddComponent<clNewsManager>();
            news.pStoreURL = "https://example.com/game";
            clGameRefs.pNewsManager = news;
            // These are the three answers a yes/no popup can give: 1 for button B, 333 for cancel
            // and 0 for button A. Exactly one of them may open the store address.
            foreach (int r in new[] { 1, 333, 0 })
                clNotificationCenter.PostNotification(null, "NTF_NEWSFEED_RESULT", new System.Collections.Hashtable { ["result"] = r });
            Assert.Equal(new[] { "https://example.com/game" }, opened);
        }
        finally { Application.UrlOpener = null; }
    }
}

/// <summary>
/// Records share results in order of arrival. Observers are registered by name only, so each method
/// must be called exactly like its notification.
/// </summary>
public class ShareProbe : Behaviour
{
    public List<string> seen = new();
    public void NTF_HIGH_SCORE_SHARE_COMPLETE() => seen.Add("complete");
    public void NTF_HIGH_SCORE_SHARE_FAILED() => seen.Add("failed");
}
