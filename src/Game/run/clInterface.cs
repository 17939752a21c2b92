using System.Collections;
using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The in-run overlay, drawn by the menu camera: the top bar (this level and the next, the money of the run counting up, the progress
/// gauge) with its retry button, the win panel with the confetti and the lose panel with the failures left
/// before the skip offer, which it opens as a popup on the third failure in a row.
/// A ball that has come to rest away from the start, the cup and every piece that could move it makes the
/// retry button blink and shake: nothing else would ever end such a run.
/// </summary>
public class clInterface : Behaviour
{
    public const string cSKIP_COUNTER_TEXT = "run.skip_counter";
    public const string cNTF_SKIP_LEVEL_RESULT = "NTF_SKIP_LEVEL_RESULT";
    public const string cNTF_GAME_RETRY = "NTF_GAME_RETRY";
    /// <summary>Seconds a ball must rest, away from the start and the cup, before the retry button calls for attention.</summary>
    public const float cSTUCK_SECONDS = 3f;
    /// <summary>Moving less than this from where it came to rest still counts as resting (a ball rocking on a rim).</summary>
    public const float cSTUCK_RADIUS = 0.25f;
    public const float cSTUCK_MIN_FROM_START = 1f;
    public const float cSTUCK_MIN_FROM_CUP = 1.5f;
    /// <summary>A ball this close to a piece that moves (a flipper in its cradle, a ferry, a spinner) is waiting for it, not stuck.</summary>
    public const float cSTUCK_PIECE_REACH = 1f;

    public clMenuPositionComponent? pivotTop;
    public TextMesh? txtCurrentLevel;
    public TextMesh? txtLevelNext;
    public TextMesh? txtGold;
    public clMenuGauge? gaugeProgress;
    public TextMesh? txtInfo;
    public GameObject? infoRoot;
    public GameObject? winPivot;
    public GameObject? losePivot;
    public TextMesh? txtSkipCounter;
    /// <summary>The win panel's line for the leaderboard's answer ("RANK #3", or a quiet "OFFLINE"); empty until it comes.</summary>
    public TextMesh? txtRank;
    public clMenuBlink? retryBlink;
    public clMenuShaker? retryShaker;
    public clMaestro? maestro;
    public clJumper? jumper;

    // The win moment: the level, its stars, the coins of the run counting into the total, the time and best.
    public TextMesh? winTxtLevel;
    public GameObject[] winStars = Array.Empty<GameObject>();
    public TextMesh? winTxtCoins;
    public TextMesh? winTxtPaid;
    public TextMesh? winTxtTotal;
    public TextMesh? winTxtTime;
    public TextMesh? winTxtBest;
    public GameObject? winNewBest;
    public clMenuTouchComponent? winBtnNext;
    public clMenuTouchComponent? winBtnRetry;
    public clMenuTouchComponent? winBtnMenu;
    /// <summary>The row of the three buttons, shown once they take input.</summary>
    public GameObject? winButtons;
    /// <summary>Seconds the money takes to count into the total at the win moment.</summary>
    public float winCountSeconds = 0.8f;
    /// <summary>The win moment is on view.</summary>
    public bool winShown;
    /// <summary>Frames until the win moment comes on view after the win (0: none pending).</summary>
    public int winMomentPending;
    public const int cWIN_MOMENT_DELAY_FRAMES = 2;
    /// <summary>The win moment's buttons take input (once the run is over and nothing is held).</summary>
    public bool winButtonsLive;
    public long winTotalFrom;
    public long winTotalTo;
    public float winCountTime;
    private long _winTotalShown = -1;
    public int goldBuffer;
    public bool shown;
    /// <summary>The retry button is calling for attention over a stuck ball.</summary>
    public bool stuckWarning;
    public float stuckElapsedTime;

    private Vector3 _restPoint;
    private Transform? _cup;
    private clCoursePieces? _pieces;
    private bool _cupLooked;
    private float _bestProgress;
    private GameObject? _celebration;
    private ParticleSystem[] _celebrationSystems = Array.Empty<ParticleSystem>();
    private clAutoDestructParticleSystem? _celebrationTimer;

    protected override void Start()
    {
        if (gaugeProgress) gaugeProgress!.SetValue(0f);
        if (txtGold) txtGold!.text = "0";
        goldBuffer = 0;
        int level = clMaestro.PlayedLevel();
        if (txtCurrentLevel) txtCurrentLevel!.text = (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (txtLevelNext) txtLevelNext!.text = (level + 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Woken once now, so that showing a panel mid-run builds nothing (its pop-in starts when it shows).
        if (winPivot) { winPivot!.SetActive(true); winPivot.SetActive(false); }
        if (losePivot) { losePivot!.SetActive(true); losePivot.SetActive(false); }
        ResetInfo();
        mSetWinButtons(false);
    }

    // The two texts the counter can show, built once.
    // Written when the counter shows, in the language of the moment.
    private static string SkipCounterText(int n) => clLocStrings.mFormat(cSKIP_COUNTER_TEXT, n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void ResetInfo()
    {
        if (infoRoot) infoRoot!.SetActive(false);
        if (txtInfo) txtInfo!.text = "";
    }

    public void Show()
    {
        shown = true;
        if (pivotTop) pivotTop!.SpringToShowingPosition(0f);
    }

    public void Hide()
    {
        shown = false;
        if (pivotTop) pivotTop!.SpringToHiddenPosition(0f);
        mStopStuckWarning();
    }

    protected override void Update()
    {
        UpdateTopPivotData();
        if (!maestro || !jumper) return;
        if (!_celebration && maestro!.currentState == clMaestro.STATE_IDLE && !jumper!.willDie)
        {
            PrepareCelebration();
            // Gathered now, while the course is built, so the first stuck check in play allocates nothing.
            mPieces();
        }
        mUpdateStuckBall();
        if (winMomentPending > 0 && --winMomentPending == 0)
        {
            if (winPivot) winPivot!.SetActive(true);
            mShowWinMoment();
        }
        else if (winShown) mUpdateWinMoment();
        var pm = clPopupManager.mOfMenus();
        if (Input.GetKeyDown(KeyCode.R) && !(pm && pm!.mBlocksInput()))
            clNotificationCenter.PostNotification(this, winShown ? clGameManager.cNTF_WIN_RETRY : cNTF_GAME_RETRY);
    }

    // The buttons come on view when they go live, after the run: building their colliders on the winning frame
    // would allocate in the physics engine while the ball is still in play.
    private void mSetWinButtons(bool aLive)
    {
        winButtonsLive = aLive;
        if (winButtons) winButtons!.SetActive(aLive);
        if (winBtnNext) winBtnNext!.SetInputEnabled(aLive);
        if (winBtnRetry) winBtnRetry!.SetInputEnabled(aLive);
        if (winBtnMenu) winBtnMenu!.SetInputEnabled(aLive);
    }

    /// <summary>Fills the win moment from the run's record: what the coins paid, the stars, the time and the best.</summary>
    private void mShowWinMoment()
    {
        winShown = true;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var j = jumper;
        int level = maestro ? maestro!.currentLevel : clMaestro.PlayedLevel();
        var rec = j ? j!.runRecord : default;
        int taken = j ? System.Numerics.BitOperations.PopCount(j!.takenCoinSlots) : 0;
        int inRun = maestro ? maestro!.coinSlotsHanded : 0;
        int paid = j ? j!.paidGold : 0;
        if (winTxtLevel) winTxtLevel!.text = clLocStrings.mFormat(clWinMomentTexts.cLEVEL_FORMAT, (level + 1).ToString(inv));
        if (winTxtCoins) winTxtCoins!.text = clLocStrings.mFormat(clWinMomentTexts.cCOINS_FORMAT, taken.ToString(inv), inRun.ToString(inv));
        if (winTxtPaid) winTxtPaid!.text = clLocStrings.mFormat(clWinMomentTexts.cPAID_FORMAT, clLocStrings.mNumber(paid));
        float time = j ? j!.flightTime : 0f;
        if (winTxtTime) winTxtTime!.text = clLocStrings.mFormat(clWinMomentTexts.cTIME_FORMAT, clLocStrings.mDecimal(time, 1));
        float best = rec.pRecord.pBestTime > 0f ? rec.pRecord.pBestTime : time;
        if (winTxtBest) winTxtBest!.text = clLocStrings.mFormat(clWinMomentTexts.cBEST_FORMAT, clLocStrings.mDecimal(best, 1));
        if (winNewBest) winNewBest!.SetActive(rec.pNewBest);
        for (int i = 0; i < winStars.Length; i++)
            if (winStars[i]) winStars[i].SetActive((rec.pRecord.pStars & (1 << i)) != 0);
        var profile = clGameRefs.pProfileManager;
        winTotalTo = profile ? profile!.mGetShopTokens() : paid;
        winTotalFrom = winTotalTo - paid;
        winCountTime = 0f;
        _winTotalShown = -1;
        mSetWinButtons(false);
        mUpdateWinMoment();
    }

    private void mUpdateWinMoment()
    {
        winCountTime += Time.deltaTime;
        float t = winCountSeconds > 0f ? Math.Clamp(winCountTime / winCountSeconds, 0f, 1f) : 1f;
        long shown = winTotalFrom + (long)MathF.Round((winTotalTo - winTotalFrom) * t);
        if (shown != _winTotalShown && winTxtTotal)
        {
            _winTotalShown = shown;
            winTxtTotal!.text = clAuxFunctions.mFormatValue(shown);
        }
        // Live once the run is over (a beat after the cup) and nothing is held: Space, the flippers' key, is also
        // Next's, and a hold that was keeping the ball in play must not skip the moment.
        if (!winButtonsLive && !clEngine.gameIsLive && !Input.GetButton("Fire1") && !clMenuTouchComponent.mKeyHeld(clMenuTouchComponent.enKeyRole.Default)
            && Input.touchCount == 0)
            mSetWinButtons(true);
    }

    /// <summary>Refreshes the top bar: the money counts up by a tenth of the gap per frame until the level is won.</summary>
    public void UpdateTopPivotData()
    {
        if (!maestro || !jumper)
        {
            var e = clEngine.Current();
            if (e) { maestro = e!.maestro; jumper = e.jumper; }
            return;
        }
        if (!jumper!.finishedLevel && goldBuffer < jumper.collectedGold)
        {
            int gap = jumper.collectedGold - goldBuffer;
            goldBuffer += gap < 10 ? 1 : gap / 10;
            if (txtGold) txtGold!.text = clLocStrings.mNumber(goldBuffer);
        }
        if (gaugeProgress) gaugeProgress!.SetValue(MathF.Max(maestro!.stageProgress, mCourseProgress()));
    }

    /// <summary>
    /// How far along the course the piece has come, from its start toward the cup (the best reached this run):
    /// the level director leaves its own progress at 0, and a gauge that never moves says nothing.
    /// </summary>
    private float mCourseProgress()
    {
        var start = maestro!.playerStartPos;
        var cup = mCup();
        if (!start || !cup || !jumper) return _bestProgress;
        float span = cup!.position.Z - start!.position.Z;
        if (MathF.Abs(span) < 1e-3f) return _bestProgress;
        float p = (jumper!.transform.position.Z - start.position.Z) / span;
        if (p > _bestProgress) _bestProgress = MathF.Min(p, 1f);
        return _bestProgress;
    }

    private Transform? mCup()
    {
        if (!_cupLooked && maestro!.currentState == clMaestro.STATE_IDLE)
        {
            _cupLooked = true;
            var go = GameObject.FindWithTag(clGameDefs.cTAG_LANDING_TARGET);
            _cup = go ? go!.transform : null;
        }
        return _cup;
    }

    /// <summary>
    /// The soft-lock rule: a ball in play that stays within a small radius for three seconds, away from the
    /// start and the cup, starts the retry button blinking and shaking until the player retries or it moves.
    /// </summary>
    private void mUpdateStuckBall()
    {
        bool inPlay = clEngine.gameIsLive && jumper!.currentState == clJumper.ePlayerState.FLYING && !jumper!.willDie;
        if (!inPlay) { stuckElapsedTime = 0f; mStopStuckWarning(); return; }
        var pos = jumper!.transform.position;
        if (Vector3.Distance(pos, _restPoint) > cSTUCK_RADIUS)
        {
            _restPoint = pos;
            stuckElapsedTime = 0f;
            mStopStuckWarning();
            return;
        }
        stuckElapsedTime += Time.deltaTime;
        if (stuckWarning || stuckElapsedTime < cSTUCK_SECONDS) return;
        var start = maestro!.playerStartPos;
        var cup = mCup();
        if (start && Vector3.Distance(pos, start!.position) < cSTUCK_MIN_FROM_START) return;
        if (cup && Vector3.Distance(pos, cup!.position) < cSTUCK_MIN_FROM_CUP) return;
        if (mPieces() is { } pieces && pieces.mCanMoveBall(pos, cSTUCK_PIECE_REACH)) return;
        stuckWarning = true;
        if (retryBlink) retryBlink!.Blink();
        if (retryShaker) retryShaker!.StartShaking();
    }

    /// <summary>The course's moving pieces, gathered once for the level in play.</summary>
    private clCoursePieces? mPieces()
    {
        var platform = maestro ? maestro!.StagePlatform : null;
        if (!platform) return null;
        if (_pieces == null || _pieces.platform != platform) _pieces = clCoursePieces.mGather(platform!);
        return _pieces;
    }

    private void mStopStuckWarning()
    {
        if (!stuckWarning) return;
        stuckWarning = false;
        if (retryBlink) retryBlink!.StopBlink(false);
        if (retryShaker) retryShaker!.StopShaking();
    }

    /// <summary>Offset from the piece at which the win's confetti goes off (above the cup, in view).</summary>
    public Vector3 celebrationOffset = new(0f, 3f, 0f);

    public void LevelCompletedEvent()
    {
        Hide();
        if (txtRank) txtRank!.text = "";
        // The panel is filled two frames on, once the ball is out of play: its texts are built then, not in the
        // frame (nor the contact) that won.
        winMomentPending = cWIN_MOMENT_DELAY_FRAMES;
        var at = jumper ? jumper!.transform.position + celebrationOffset : celebrationOffset;
        if (_celebration)
        {
            _celebration!.transform.position = at;
            _celebration.SetActive(true);
            // Its clock starts now, not when it was woken.
            for (int i = 0; i < _celebrationSystems.Length; i++) _celebrationSystems[i].Play();
            if (_celebrationTimer)
                foreach (var p in _celebrationTimer!.particles) p?.Init();
        }
        else mFireParticle(clGameDefs.cPARTICLE_CONFETTI_CELEBRATION, at);
    }

    /// <summary>Shows the leaderboard's answer on the win panel (the owner of the connection calls it when it comes).</summary>
    public void mShowRank(string aText)
    {
        if (txtRank) txtRank!.text = aText;
    }

    /// <summary>
    /// Builds the win's confetti once the level exists, over its landing target, and wakes it once so that its
    /// buffers exist: the winning frame then only switches it on instead of building it.
    /// </summary>
    private void PrepareCelebration()
    {
        var template = AssetStore.Load<Template>(clGameDefs.cPREFAB_PARTICLE_PATH + clGameDefs.cPARTICLE_CONFETTI_CELEBRATION);
        if (template == null) return;
        var target = GameObject.FindWithTag(clGameDefs.cTAG_LANDING_TARGET);
        var engine = clEngine.Current();
        _celebration = Instantiate(template, engine ? engine!.transform : null);
        _celebration.name = clGameDefs.cPARTICLE_CONFETTI_CELEBRATION;
        _celebration.SetActive(false);
        _celebration.transform.position = (target ? target!.transform.position : Vector3.Zero) + celebrationOffset;
        _celebration.SetActive(true);
        _celebrationSystems = _celebration.GetComponentsInChildren<ParticleSystem>(true);
        _celebrationTimer = _celebration.GetComponent<clAutoDestructParticleSystem>();
        _celebration.SetActive(false);
    }

    /// <summary>
    /// Instantiates "Particles/PAR_" + name under the engine's scene object at the position (it removes itself);
    /// nothing, and no object, when there is no such template.
    /// </summary>
    public GameObject? mFireParticle(string name, Vector3 position)
    {
        var template = string.IsNullOrEmpty(name) ? null : AssetStore.Load<Template>(clGameDefs.cPREFAB_PARTICLE_PATH + name);
        if (template == null)
        {
            Debug.Log("WARNING: no particle " + name);
            return null;
        }
        var engine = clEngine.Current();
        var go = Instantiate(template, engine ? engine!.transform : null);
        go.name = name;
        go.transform.position = position;
        return go;
    }

    public void LevelFailedEvent(bool failIsRetry)
    {
        Hide();
        if (failIsRetry) return;
        if (losePivot) losePivot!.SetActive(true);
        int n = clMaestro.levelRepeatCount;
        if (n > 2)
        {
            if (txtSkipCounter) txtSkipCounter!.gameObject.SetActive(false);
            var pm = clPopupManager.mOfMenus();
            int id = pm ? pm!.RequestPopupYesNo(clPopupManager.POPUP_ID_SKIP_LEVEL, "", "", "", "", cNTF_SKIP_LEVEL_RESULT, false) : -1;
            if (id < 0)
            {
                // Without the popup the level director would wait for an answer for ever: the offer is declined.
                Debug.Log("ERROR: the skip offer could not be shown; the level is played again");
                var declined = new Hashtable { [clPopupManager.HASH_RESULT] = clPopupManager.RESULT_BTN_B };
                clNotificationCenter.PostNotification(this, cNTF_SKIP_LEVEL_RESULT, declined);
            }
        }
        else if (txtSkipCounter) txtSkipCounter!.text = SkipCounterText(3 - n);
    }
}
