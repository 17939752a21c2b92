/*
 * Copies the colours of one clTheme into materials that scene objects share, so objects drawn with
 * them change together without being visited. Every theme change ends in ApplyThemeID, which
 * checks the index, records it in currentTheme and writes the shader properties; a material left
 * unlinked is skipped. Awake publishes the instance and applies the default theme, so the theme
 * list and materials must be linked before it runs.
 */
using Platform;

namespace Game;

/// <summary>Recolours the shared materials of the scene; themes rotate every level.</summary>
public class clThemeManager : Behaviour
{
    public static clThemeManager? instance;

    public int currentTheme;
    public int defaultTheme;
    public List<clTheme> themes = new();
    public Material? cameraQuadMaterial, wallsMaterial, groundBoxMaterial, distPlaneMaterial, distPropsMaterial, playerColor;
    public Material? flipperMaterial, flipperHingeMaterial;
    public bool DEBUG_DisableNextTheme;
    public bool DEBUG_NextThemeTrigger;

    protected override void Awake()
    {
        instance = this;
        currentTheme = defaultTheme;
        ApplyThemeID(currentTheme);
    }

    protected override void OnDestroy()
    {
        // A newer manager's Awake may already have taken over the static, so only the current
        // holder clears it.
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (!DEBUG_NextThemeTrigger) return;
        // Cleared before stepping, so one trigger moves one theme at most, and a trigger raised
        // while stepping is disabled is not kept for later.
        DEBUG_NextThemeTrigger = false;
        NextTheme();
    }

    public void ApplyThemeID(int id)
    {
        // A rejected index, or an empty slot in the list, leaves the materials and currentTheme as
        // they were.
        if (id < 0 || id >= themes.Count || !themes[id])
        {
            Debug.Log("WARNING: no theme with index " + id);
            return;
        }
        currentTheme = id;
        var t = themes[id];
        if (cameraQuadMaterial != null)
        {
            cameraQuadMaterial.SetColor("_TopColor", t.bgTopColor);
            cameraQuadMaterial.SetColor("_BottomColor", t.bgBottomColor);
            cameraQuadMaterial.SetFloat("_Ratio", t.bgRatio);
        }
        groundBoxMaterial?.SetColor("_Color", t.groundBoxMainColor);
        if (wallsMaterial != null)
        {
            wallsMaterial.SetColor("_MainColor", t.wallsMainColor);
            wallsMaterial.SetColor("_RimColor", t.wallsMainColor);
            // The lit shader of the desktop build reads "_Color".
            wallsMaterial.SetColor("_Color", t.wallsMainColor);
        }
        if (distPlaneMaterial != null)
        {
            distPlaneMaterial.SetColor("_MainColor", t.distPlaneMainColor);
            distPlaneMaterial.SetColor("_FogColor", t.distPlaneFogColor);
            distPlaneMaterial.SetColor("_Color", t.distPlaneMainColor);
            // The sky hazes to the same colour at eye level, so the distant ground has no far edge.
            var haze = t.distPlaneFogColor;
            // The horizon is made opaque whatever alpha the theme's fog colour carries; the
            // material above still receives that alpha.
            haze.a = 1f;
            RenderSettings.horizonColor = haze;
        }
        if (distPropsMaterial != null)
        {
            distPropsMaterial.SetColor("_MainColor", t.distPropsMainColor);
            distPropsMaterial.SetColor("_FogColor", t.distPropsFogColor);
            distPropsMaterial.SetColor("_Color", t.distPropsMainColor);
        }
        mPaintFlipper(flipperMaterial, t.flipperColor);
        mPaintFlipper(flipperHingeMaterial, t.flipperHingeColor);
        // The piece keeps its own colour: a theme recolours the scenery only.
    }

    /// <summary>A theme without a flipper colour (alpha 0) leaves the material as it is.</summary>
    private static void mPaintFlipper(Material? m, Color c)
    {
        if (m == null || c.a <= 0f) return;
        m.SetColor("_MainColor", c);
        m.SetColor("_Color", c);
    }

    public void SetDefaultTheme() => ApplyThemeID(defaultTheme);

    public void ApplyThemeModulus(int n)
    {
        if (themes.Count == 0) return;
        int m = n % themes.Count;
        // The remainder takes the sign of n in C#, so negatives are shifted up: with 5 themes, 7
        // gives 2, and -1 gives -1, then 4.
        if (m < 0) m += themes.Count;
        ApplyThemeID(m);
    }

    public void NextTheme()
    {
        if (DEBUG_DisableNextTheme || themes.Count == 0) return;
        // Past the last theme it returns to the first: with 3 themes, 2 is followed by 0.
        ApplyThemeID(currentTheme + 1 >= themes.Count ? 0 : currentTheme + 1);
    }
}
