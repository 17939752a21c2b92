using System.Numerics;
using System.Text.Json;
using Desktop;
using Game;
using Platform;

namespace Tests.Menus;

/// <summary>
/// The whole game headless from launch, driven by scripted mouse input aimed through the menu camera, the way a
/// player on the desktop would click and drag; the session writes its run report on exit.
/// </summary>
internal sealed class ScriptedSession : IDisposable
{
    public const int cCLICK_FRAMES = 4;
    public readonly string SaveDir;
    public readonly string ReportPath;
    public readonly CommandLine Cl;
    public readonly RunSession Session;
    public readonly HeadlessHost Host;
    public readonly LogCapture Log = new();
    public int Frames;
    private readonly InputFrame _input = new();

    public ScriptedSession(string? levelAsset = null)
    {
        Flow.GameStateReset.All();
        SaveDir = Path.Combine(Path.GetTempPath(), "tf-shop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(SaveDir);
        ReportPath = Path.Combine(SaveDir, "report.json");
        var args = new List<string> { "--headless", "--save-dir", SaveDir, "--report", ReportPath };
        if (levelAsset != null) args.AddRange(new[] { "--level-asset", levelAsset });
        Cl = CommandLine.Parse(args.ToArray());
        Session = new RunSession(Cl);
        Host = new HeadlessHost(Cl.Host);
        Session.Attach(Host);
        Host.LoadScene("Main");
    }

    public clProfileManager Profile => clGameRefs.pProfileManager!;
    public clSubMenu? Screen => clMenuManager.instance?.pSubMenu;

    public void Step(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Host.Step(_input);
            Frames++;
        }
    }

    public void StepUntil(Func<bool> cond, int maxFrames, string what)
    {
        for (int i = 0; !cond(); i++)
        {
            Assert.True(i < maxFrames, what + " did not happen within " + maxFrames + " frames");
            Step();
        }
    }

    public Vector2 Pixel(Vector3 world) => clGameRefs.pMenuCamera!.pScript!.mWorldToScreen(world);

    private void Pointer(Vector2 at, bool down)
    {
        _input.Clear();
        _input.mousePosition = at;
        _input.mouseButtons[0] = down;
    }

    /// <summary>Presses the left button over a point and lets it go there.</summary>
    public void Click(Vector3 world)
    {
        var at = Pixel(world);
        Pointer(at, true);
        Step(cCLICK_FRAMES);
        Pointer(at, false);
        Step(2);
    }

    /// <summary>Presses at from, moves to to in equal steps, one a frame, and holds still there; not released.</summary>
    public void DragTo(Vector3 fromWorld, Vector3 toWorld, int frames)
    {
        Vector2 a = Pixel(fromWorld), b = Pixel(toWorld);
        Pointer(a, true);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Pointer(Vector2.Lerp(a, b, (float)i / frames), true);
            Step();
        }
    }

    public void Release()
    {
        Pointer(_input.mousePosition, false);
        Step();
    }

    /// <summary>One notch of the mouse wheel (negative: toward the player, the next ball).</summary>
    public void Wheel(float delta)
    {
        _input.Clear();
        _input.scrollDelta = delta;
        Step();
        _input.Clear();
        Step();
    }

    public void Key(KeyCode k)
    {
        _input.Clear();
        _input.keys[(int)k] = true;
        Step(2);
        _input.Clear();
        Step(2);
    }

    /// <summary>
    /// After a run, back to the main screen as a player gets there: the win moment's Menu button, or, when the
    /// run is played again in place, Escape twice once the ball is in play (the pause, then its MENU).
    /// </summary>
    public void BackToMainScreen(int maxFrames = 900)
    {
        for (int i = 0; i < maxFrames && RunSession.LivePlayButton() == null; i++)
        {
            var e = clEngine.Current();
            var ui = e ? e!.theInterface : null;
            if (ui && ui!.winShown && ui.winButtonsLive) { Click(ui.winBtnMenu!.transform.position); continue; }
            bool paused = clPopupManager.mOfMenus()?.popupList.Count > 0;
            bool inPlay = clEngine.gameIsLive && e && e!.jumper && e.jumper!.currentState == clJumper.ePlayerState.FLYING;
            if (paused || inPlay) { Key(KeyCode.Escape); continue; }
            Step();
        }
    }

    /// <summary>Plays the live run with the hold key as a patient player: a short hold each time the ball rests.</summary>
    public void PlayRun(int maxFrames = 60 * 60)
    {
        int still = 0, holding = 0, runs = Session.Report!.runs.Count;
        for (int f = 0; f < maxFrames && Session.Report.runs.Count == runs; f++)
        {
            _input.Clear();
            var e = clEngine.Current();
            if (clEngine.gameIsLive && e && e!.jumper && e.jumper!.rb)
            {
                if (holding > 0) { holding--; _input.keys[(int)KeyCode.Space] = true; }
                else if (e.jumper.rb!.velocity.Length() < 0.15f && ++still >= 8) { still = 0; holding = 20; }
            }
            Step();
        }
        _input.Clear();
    }

    public JsonDocument Finish()
    {
        Session.Finish();
        return JsonDocument.Parse(File.ReadAllText(ReportPath));
    }

    public void Dispose()
    {
        Host.Dispose();
        Session.Dispose();
        Log.Dispose();
        try { Directory.Delete(SaveDir, true); } catch (IOException) { }
        Flow.GameStateReset.All();
    }
}

public class ShopFlowTests
{
    private static clSubShop OpenShop(ScriptedSession s)
    {
        s.BackToMainScreen();
        s.StepUntil(() => RunSession.LivePlayButton() != null, 1200, "the main screen's play button going live");
        var main = (clSubMain)s.Screen!;
        s.Click(main.tcSettingsButtons[clSubMain.cSETTINGS_BTN_SHOP]!.transform.position);
        s.StepUntil(() => s.Screen is clSubShop shop && shop.pItems.Length > 0 && shop.pMainPivot!.IsIdle() && shop.swipe!.isIdle, 300,
            "the shop coming in");
        return (clSubShop)s.Screen!;
    }

    [Fact]
    public void The_artwork_made_ahead_on_the_idle_main_screen_is_all_the_shop_draws_with()
    {
        using var s = new ScriptedSession();
        s.BackToMainScreen();
        s.StepUntil(() => RunSession.LivePlayButton() != null, 1200, "the main screen's play button going live");
        // Only a window makes artwork ahead: the idle main screen is played as one would be.
        Application.isHeadless = false;
        try { s.StepUntil(() => clArtAhead.mDone, 200, "the artwork made ahead"); }
        finally { Application.isHeadless = true; }

        var shop = OpenShop(s);
        var prepared = clArtAhead.mPrepared.ToHashSet();
        var panels = shop.GetComponentsInChildren<clMenuPanel>(true);
        Assert.NotEmpty(panels);
        foreach (var p in panels)
            Assert.Contains(p.GetComponent<SpriteRenderer>()!.sprite!.texture!, prepared);
        var looks = shop.GetComponentsInChildren<clBallLook>(true).Where(l => !l.useTemplateMaterial).ToList();
        Assert.Equal(clGameDefs.cNUMBER_PRODUCTS - 1, looks.Count);
        foreach (var l in looks)
            Assert.Contains((Texture2D)l.meshRenderer!.sharedMaterial!.mainTexture!, prepared);
        Assert.Empty(s.Log.Errors);
    }

    [Fact]
    public void From_launch_a_player_buys_and_selects_a_ball_in_the_shop_and_plays_with_it()
    {
        // Every run of this session is on the test course that holds coins of each kind of placement.
        using var s = new ScriptedSession("Levels/Test/EnemyShowcase");
        // A first run collects what it can; the shop is paid from the profile's money.
        s.StepUntil(() => RunSession.LivePlayButton() != null, 1200, "the main screen's play button going live");
        s.Click(RunSession.LivePlayButton()!.transform.position);
        s.PlayRun();
        long collected = s.Session.Report!.runs[0].money;
        Assert.True(collected > 0, "the first run collected no coins");
        long money = s.Profile.mGetShopTokens();
        Assert.Equal(collected, money);

        var shop = OpenShop(s);
        Assert.Equal(0, shop.swipe!.GetActiveIndex());
        Assert.Equal("Classic", shop.txtName!.text);
        Assert.Equal("SELECTED", shop.txtAction!.text);
        Assert.False(shop.tcAction!.isInputEnabled);

        // Drag the carousel a ball and a half on, ending over the action button, and hold still there: while the
        // carousel holds the mouse, the button under the pointer stays still.
        var centre = shop.swipe.transform.position;
        float step = shop.swipe.blockSize.X + shop.swipe.blockSpacing.X;
        var overButton = shop.tcAction.transform.position + new Vector3(-1.2f, 0f, 0f);
        s.DragTo(centre + new Vector3(-1.2f + step * 1.4f, 0f, 0f), overButton, 40);
        s.Step(12);
        Assert.True(clSwipeControl.SwipeControlHasInputLock());
        Assert.False(shop.tcAction.isRollOverStateOn);
        s.Release();
        s.StepUntil(() => shop.swipe.isIdle && shop.swipe.cursorAutoControl, 600, "the carousel coming to rest");
        Assert.Equal(money, s.Profile.mGetShopTokens());
        int idx = shop.swipe.GetActiveIndex();
        Assert.Equal(1, idx);
        var item = shop.pItems[idx]!;
        Assert.Equal(item.pName, shop.txtName.text);
        Assert.Equal("BUY " + clAuxFunctions.mFormatValue(item.pPrice), shop.txtAction.text);

        // BUY asks first; Escape keeps the money.
        s.Click(shop.tcAction.transform.position);
        var ask = Assert.IsType<clPopupYesNo>(Assert.Single(clPopupManager.mOfMenus()!.popupList));
        Assert.Equal(item.pName, ask.caption!.text); // the question comes under the ball's name
        Assert.Contains(clAuxFunctions.mFormatValue(item.pPrice), ask.message!.text);
        Assert.Equal(money, s.Profile.mGetShopTokens());
        s.Key(KeyCode.Escape);
        Assert.Empty(clPopupManager.mOfMenus()!.popupList);
        Assert.Equal(money, s.Profile.mGetShopTokens());
        Assert.False(s.Profile.mIsProductOwned(idx));
        Assert.IsType<clSubShop>(s.Screen); // the cancel did not leave the shop
        // Asked again, Enter confirms: the ball is bought and worn at once.
        s.Click(shop.tcAction.transform.position);
        Assert.Single(clPopupManager.mOfMenus()!.popupList);
        s.Key(KeyCode.Return);
        Assert.Empty(clPopupManager.mOfMenus()!.popupList);
        Assert.Equal(money - item.pPrice, s.Profile.mGetShopTokens());
        Assert.True(s.Profile.mIsProductOwned(idx));
        Assert.Equal(idx, s.Profile.mGetShopIndex());
        s.Step(2);
        Assert.Equal("SELECTED", shop.txtAction.text);
        // The piece waiting at the start already wears it.
        Assert.Equal(idx, clEngine.Current()!.jumper!.GetComponent<clPlayerLook>()!.pBallIndex);

        // The wheel and the arrow keys step one ball at a time.
        s.Key(KeyCode.RightArrow);
        s.StepUntil(() => shop.swipe.isIdle, 600, "the step to the right");
        Assert.Equal(idx + 1, shop.swipe.GetActiveIndex());

        s.Key(KeyCode.Escape);
        s.StepUntil(() => RunSession.LivePlayButton() != null, 600, "the main screen coming back");
        Assert.Equal(clAuxFunctions.mFormatValue(money - item.pPrice), ((clSubMain)s.Screen!).txtCurrency!.text);
        s.Click(RunSession.LivePlayButton()!.transform.position);
        s.StepUntil(() => clEngine.gameIsLive, 60, "the run starting");
        Assert.Equal(idx, clEngine.Current()!.jumper!.GetComponent<clPlayerLook>()!.pBallIndex);
        s.PlayRun();

        using var doc = s.Finish();
        var runs = doc.RootElement.GetProperty("runs");
        Assert.Equal(2, runs.GetArrayLength());
        Assert.Equal(collected, runs[0].GetProperty("money").GetInt64());
        Assert.Equal("win", runs[0].GetProperty("outcome").GetString());
        long second = runs[1].GetProperty("money").GetInt64();
        Assert.Equal(money - item.pPrice + second, doc.RootElement.GetProperty("profile").GetProperty("money").GetInt64());
        Assert.DoesNotContain(s.Log.Lines, l => l.StartsWith("EXCEPTION", StringComparison.Ordinal) || l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    [Fact]
    public void Short_of_money_the_button_says_so_and_does_nothing_and_the_wheel_steps_one_ball()
    {
        using var s = new ScriptedSession();
        var shop = OpenShop(s);
        Assert.Equal(0, s.Profile.mGetShopTokens());
        s.Wheel(-1f);
        s.StepUntil(() => shop.swipe!.isIdle, 600, "the wheel's step");
        Assert.Equal(1, shop.swipe!.GetActiveIndex());
        long price = shop.pItems[1]!.pPrice;
        Assert.Equal("BUY " + clAuxFunctions.mFormatValue(price), shop.txtAction!.text);
        Assert.Equal("Not enough coins: " + clAuxFunctions.mFormatValue(price) + " more", shop.txtNote!.text);
        Assert.False(shop.tcAction!.isInputEnabled);
        var before = File.ReadAllBytes(s.Profile.pFilePath);
        s.Click(shop.tcAction.transform.position);
        s.Key(KeyCode.Return);
        Assert.False(s.Profile.mIsProductOwned(1));
        Assert.Equal(before, File.ReadAllBytes(s.Profile.pFilePath));

        // Exactly enough: the button comes alive and buying leaves nothing.
        s.Profile.mAddShopTokens(price);
        s.Step();
        Assert.True(shop.tcAction.isInputEnabled);
        Assert.Equal("", shop.txtNote.text);
        s.Key(KeyCode.Return); // Enter presses the button, as a click would: the question
        Assert.Equal(price, s.Profile.mGetShopTokens());
        s.Key(KeyCode.Return); // and Enter again confirms it
        Assert.Equal(0, s.Profile.mGetShopTokens());
        s.Step(2);
        Assert.Equal("SELECTED", shop.txtAction.text);

        // Two quick notches back stop at the first ball; the arrow keys step too.
        s.Wheel(1f);
        s.Wheel(1f);
        s.StepUntil(() => shop.swipe.isIdle, 600, "the steps back");
        Assert.Equal(0, shop.swipe.GetActiveIndex());
        Assert.Equal("SELECT", shop.txtAction.text); // the ball bought is the one worn
        s.Key(KeyCode.RightArrow);
        s.Key(KeyCode.RightArrow);
        s.StepUntil(() => shop.swipe.isIdle, 600, "the arrow steps");
        Assert.Equal(2, shop.swipe.GetActiveIndex());
        Assert.Equal(1, s.Profile.mGetShopIndex());
    }
}
