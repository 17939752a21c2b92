using Platform;

namespace Game;

/// <summary>
/// Full-screen colour overlays whose opacity moves over a duration, one per drawing depth. Callers keep no
/// handle: they call mFade with the same arguments every frame until it reports the fade finished. A finished
/// fade stays drawn at its end opacity until it is removed or replaced. The fader creates itself on first use
/// and removes itself once it holds no fade.
/// </summary>
public class clScreenFader : Behaviour
{
    public const int cTEXTURE_WIDTH = 128;
    public const int cTEXTURE_HEIGHT = 128;
    public const int cTEXTURE_SIZE = 16384;
    public const string cOBJECT_NAME = "ScreenFader";

    // Frozen game time still moves fades on, at a nominal frame.
    private const float cFROZEN_STEP = 0.016f;

    public enum enFadeState { Null = 0, Fading = 1, Done = 2 }

    public struct stFadeGUIAlpha { public float pBegin, pCurrent, pEnd; }
    public struct stFadeGUI { public int pDepth; public stFadeGUIAlpha pAlpha; }

    public struct stFade
    {
        public bool pEnabled;
        public enFadeState pSate;
        public float pDuration;
        public float pFrequency;
        public float pTime;
        public Texture2D pTexture;
        public stFadeGUI pGUI;
    }

    public struct stTexture { public Color pColor; public Texture2D pT2D; }

    public bool pEnabled;
    public readonly List<stFade> pFadeList = new();
    public readonly List<stTexture> pTextureList = new();

    private static clScreenFader? pInstance;

    /// <summary>Forgets the fader (a new session's scene finds or makes its own).</summary>
    public static void ResetStatics() => pInstance = null;
    private bool _leaving;

    /// <summary>The fader: the live one, one found in the scene, or a new "ScreenFader" object.</summary>
    public static clScreenFader Instance
    {
        get
        {
            if (pInstance == null || pInstance._leaving)
            {
                pInstance = null;
                foreach (var root in World.Current.Roots)
                {
                    var f = root.GetComponentInChildren<clScreenFader>(true);
                    if (f != null && !f._leaving) { pInstance = f; break; }
                }
                pInstance ??= new GameObject(cOBJECT_NAME).AddComponent<clScreenFader>();
            }
            return pInstance;
        }
    }

    /// <summary>True when a fader is live (tests, and callers that must not create one).</summary>
    public static bool Exists => pInstance != null && !pInstance._leaving;

    protected override void Awake()
    {
        // The first fader becomes the instance; the game has one scene, so there is nothing to survive.
        if (pInstance == null) pInstance = this;
    }

    protected override void Start() => pEnabled = true;

    /// <summary>
    /// Runs the fade of that depth: true while it runs (including the call that starts it), false once done.
    /// Another begin or end at the same depth replaces the fade in place, keeping its texture.
    /// </summary>
    public static bool mFade(int aDepth, Color aColor, float aAlphaBegin, float aAlphaEnd, float aDuration, bool aKillWhenDone)
    {
        var f = Instance;
        int idx = f.mIndexOf(aDepth);
        if (idx < 0)
        {
            f.mAdd(aDepth, aColor, aAlphaBegin, aAlphaEnd, aDuration);
            return true;
        }
        var fade = f.pFadeList[idx];
        if (fade.pGUI.pAlpha.pBegin == aAlphaBegin && fade.pGUI.pAlpha.pEnd == aAlphaEnd)
        {
            if (fade.pSate == enFadeState.Fading) return true;
            if (fade.pSate == enFadeState.Done && aKillWhenDone) f.mRemoveLast(aDepth);
            return false;
        }
        fade.pEnabled = true;
        fade.pSate = enFadeState.Fading;
        fade.pDuration = aDuration;
        fade.pFrequency = 1f / aDuration;
        fade.pTime = 0f;
        fade.pGUI.pAlpha = new stFadeGUIAlpha { pBegin = aAlphaBegin, pCurrent = aAlphaBegin, pEnd = aAlphaEnd };
        f.pFadeList[idx] = fade;
        return true;
    }

    /// <summary>Removes the fade of that depth (the last one found).</summary>
    public static void mFadeKill(int aDepth)
    {
        if (!Exists) return;
        pInstance!.mRemoveLast(aDepth);
    }

    /// <summary>The fade of that depth, if any (tests and debug readouts).</summary>
    public static bool mTryGetFade(int aDepth, out stFade aFade)
    {
        aFade = default;
        if (!Exists) return false;
        int idx = pInstance!.mIndexOf(aDepth);
        if (idx < 0) return false;
        aFade = pInstance.pFadeList[idx];
        return true;
    }

    private int mIndexOf(int aDepth)
    {
        for (int i = 0; i < pFadeList.Count; i++) if (pFadeList[i].pGUI.pDepth == aDepth) return i;
        return -1;
    }

    private void mRemoveLast(int aDepth)
    {
        for (int i = pFadeList.Count - 1; i >= 0; i--)
            if (pFadeList[i].pGUI.pDepth == aDepth) { pFadeList.RemoveAt(i); return; }
    }

    private void mAdd(int aDepth, Color aColor, float aBegin, float aEnd, float aDuration)
    {
        pFadeList.Add(new stFade
        {
            pEnabled = true,
            pSate = enFadeState.Fading,
            pDuration = aDuration,
            pFrequency = 1f / aDuration,
            pTime = 0f,
            pTexture = mGetTexture(aColor),
            pGUI = new stFadeGUI { pDepth = aDepth, pAlpha = new stFadeGUIAlpha { pBegin = aBegin, pCurrent = aBegin, pEnd = aEnd } },
        });
    }

    private Texture2D mGetTexture(Color aColor)
    {
        foreach (var t in pTextureList) if (t.pColor == aColor) return t.pT2D;
        var tex = new Texture2D(cTEXTURE_WIDTH, cTEXTURE_HEIGHT) { name = "ScreenFader " + aColor };
        Array.Fill(tex.pixels, aColor, 0, cTEXTURE_SIZE);
        tex.Apply();
        pTextureList.Add(new stTexture { pColor = aColor, pT2D = tex });
        return tex;
    }

    protected override void Update()
    {
        if (!pEnabled) return;
        float dt = Time.timeScale == 0f ? cFROZEN_STEP : Time.deltaTime;
        for (int i = 0; i < pFadeList.Count; i++)
        {
            var f = pFadeList[i];
            if (!f.pEnabled) continue;
            f.pTime += f.pFrequency * dt;
            ref var a = ref f.pGUI.pAlpha;
            a.pCurrent = Mathf.Lerp(a.pBegin, a.pEnd, f.pTime);
            bool rising = a.pEnd > a.pBegin;
            bool falling = a.pEnd < a.pBegin;
            // Once the time is up the fade is over even when the lerp's rounding stops a hair short of the end.
            if ((rising && a.pCurrent >= a.pEnd) || (falling && a.pCurrent <= a.pEnd) || ((rising || falling) && f.pTime >= 1f))
            {
                a.pCurrent = a.pEnd;
                f.pEnabled = false;
                f.pSate = enFadeState.Done;
            }
            pFadeList[i] = f;
        }
        if (pFadeList.Count == 0)
        {
            _leaving = true;
            if (pInstance == this) pInstance = null;
            Destroy(gameObject);
        }
    }

    protected override void OnGUI()
    {
        var full = new Rect(0, 0, Screen.width, Screen.height);
        for (int i = 0; i < pFadeList.Count; i++)
        {
            var f = pFadeList[i];
            if (f.pGUI.pAlpha.pCurrent <= 0f) continue;
            GUI.depth = f.pGUI.pDepth;
            GUI.color = new Color(1f, 1f, 1f, f.pGUI.pAlpha.pCurrent);
            GUI.DrawTexture(full, f.pTexture);
            GUI.color = Color.white;
        }
    }

    protected override void OnApplicationQuit()
    {
        if (pInstance == this) pInstance = null;
    }

    protected override void OnDestroy()
    {
        if (pInstance == this) pInstance = null;
    }
}
