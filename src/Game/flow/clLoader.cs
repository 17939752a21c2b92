using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Boots the game, one step per frame: creates the long-lived managers from their templates and registers
/// them, warms up the particle templates, reads the device locale, fades to black and hands over to the game
/// flow manager. Then it destroys its own scene object.
/// </summary>
public class clLoader : Behaviour
{
    public enum enPrgCtrl { Null = 0, Title = 1, Logo = 2 }
    public enum enTitleCtrl { Null = 0, FadeIn = 1, Load = 2, FadeOut = 3 }
    public struct stLoadStep { public int pInner; public int pOuter; }

    public const int cLOAD_STEP_COUNT = 10;
    public const int cFADE_DEPTH = -10;
    public const float cFADE_OUT_TIME = 0.5f;
    /// <summary>Warm-up particles are parked here, outside the view.</summary>
    public static readonly Vector3 cPARTICLE_PARK_POSITION = new(50f, 0f, -50f);

    public enPrgCtrl pPrgCtrl;
    public enTitleCtrl pTitleCtrl;
    public stLoadStep pLoadStep;

    protected override void Start()
    {
        pPrgCtrl = enPrgCtrl.Title;
        pTitleCtrl = enTitleCtrl.Load;
        pLoadStep.pInner = 0;
        pLoadStep.pOuter = 0;
    }

    protected override void Update()
    {
        if (pPrgCtrl != enPrgCtrl.Title) return;
        switch (pTitleCtrl)
        {
            case enTitleCtrl.Load: mLoadStep(); break;
            case enTitleCtrl.FadeOut: mFadeOut(); break;
        }
    }

    private void mLoadStep()
    {
        switch (pLoadStep.pOuter)
        {
            case 0:
                // The save folder is claimed before anything reads or writes it, so a second game learns at once
                // that it will not save.
                clSaveFolder.mClaimAtStart();
                mCreateAdManager();
                mCreateSoundManager();
                pLoadStep.pOuter = 1;
                break;
            case 1:
                pLoadStep.pInner++;
                // Without a sound manager there is nothing to load; the boot goes on silent.
                if (clGameRefs.pSoundManager == null || clGameRefs.pSoundManager.mLoadAudio())
                {
                    pLoadStep.pInner = 0;
                    pLoadStep.pOuter = 2;
                }
                break;
            case 2:
                mCreateProfileManager();
                mCreatePlayfield();
                mFireParticle(clGameDefs.cPARTICLE_SCREEN_FLASH);
                mFireParticle(clGameDefs.cPARTICLE_BOOM);
                mFireParticle(clGameDefs.cPARTICLE_CONFETTI_CELEBRATION);
                mFireParticle(clGameDefs.cPARTICLE_MEELEE_HIT);
                pLoadStep.pOuter = 3;
                break;
            case 3:
                clGameData.mInitiate();
                pLoadStep.pOuter = 4;
                break;
            case 6:
                mCreateNewsManager();
                pLoadStep.pOuter = 7;
                break;
            case 8:
                mCreateGameManager();
                pLoadStep.pOuter = 9;
                break;
            case 9:
                pTitleCtrl = enTitleCtrl.FadeOut;
                pLoadStep.pOuter = 10;
                break;
            case 4:
            case 5:
            case 7:
                pLoadStep.pOuter++;
                break;
        }
    }

    private void mFadeOut()
    {
        if (clScreenFader.mFade(cFADE_DEPTH, Color.black, 0f, 1f, cFADE_OUT_TIME, false)) return;
        // The screen is black and stays black: hand over.
        if (clGameRefs.pAdManager != null) clGameRefs.pAdManager.mStart();
        else Debug.Log("WARNING: Loader: no ad manager to start");
        var gm = clGameRefs.pGameManager;
        if (gm != null)
        {
            gm.mCreateEngine();
            gm.mCreateMainMenu();
        }
        else Debug.Log("ERROR: Loader: no game manager to hand over to");
        pPrgCtrl = enPrgCtrl.Null;
        pTitleCtrl = enTitleCtrl.Null;
        Destroy(gameObject);
    }

    // ---- Managers ----

    public void mCreateAdManager() => clGameRefs.pAdManager = mCreate<clAdManager>(clGameDefs.cPREFAB_MANAGER_PATH + clGameDefs.cPREFAB_MANAGER_AD_NAME, clGameDefs.cPREFAB_MANAGER_AD_NAME);
    public void mCreateSoundManager() => clGameRefs.pSoundManager = mCreate<clSoundManager>(clGameDefs.cPREFAB_MANAGER_PATH + clGameDefs.cPREFAB_MANAGER_SOUND_NAME, clGameDefs.cPREFAB_MANAGER_SOUND_NAME);
    public void mCreateProfileManager() => clGameRefs.pProfileManager = mCreate<clProfileManager>(clGameDefs.cPREFAB_MANAGER_PATH + clGameDefs.cPREFAB_MANAGER_PROFILE_NAME, clGameDefs.cPREFAB_MANAGER_PROFILE_NAME);
    public void mCreatePlayfield() => clGameRefs.pPlayfield = mCreate<clPlayfield>(clGameDefs.cPREFAB_PLAYFIELD_PATH, clGameDefs.cPREFAB_PLAYFIELD_NAME);
    public void mCreateNewsManager() => clGameRefs.pNewsManager = mCreate<clNewsManager>(clGameDefs.cPREFAB_MANAGER_PATH + clGameDefs.cPREFAB_MANAGER_NEWS_NAME, clGameDefs.cPREFAB_MANAGER_NEWS_NAME);
    public void mCreateGameManager() => clGameRefs.pGameManager = mCreate<clGameManager>(clGameDefs.cPREFAB_MANAGER_PATH + clGameDefs.cPREFAB_MANAGER_GAME_NAME, clGameDefs.cPREFAB_MANAGER_GAME_NAME);

    /// <summary>Instantiates a template at the scene root under that name and returns its component T (null when absent).</summary>
    private static T? mCreate<T>(string aPath, string aName) where T : Component
    {
        var t = Resources.Load<Template>(aPath);
        if (t == null)
        {
            Debug.Log("ERROR: Loader: template not found \"" + aPath + "\"");
            return null;
        }
        var go = Instantiate(t);
        go.name = aName;
        var c = go.GetComponent<T>();
        if (c == null) Debug.Log("ERROR: Loader: \"" + aPath + "\" has no " + typeof(T).Name);
        return c;
    }

    /// <summary>Instantiates a particle effect once, outside the view, so its template is loaded before a run needs it.</summary>
    public static void mFireParticle(string aName)
    {
        if (string.IsNullOrEmpty(aName)) return;
        var t = Resources.Load<Template>(clGameDefs.cPREFAB_PARTICLE_PATH + aName);
        if (t == null) return;
        var go = Instantiate(t);
        go.name = aName;
        var folder = clGameRefs.pPlayfield != null ? clGameRefs.pPlayfield.mGetParentFolder(clGameDefs.cGAME_ELEMENT_PARTICLE) : null;
        go.transform.SetParent(folder, true);
        go.transform.position = cPARTICLE_PARK_POSITION;
    }
}
