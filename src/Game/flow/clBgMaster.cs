/*
 * Activates one background root chosen from the level number. SetBgAccordingToLevel hides the
 * previous root, then shows the new one and re-rolls its parts. The choice depends on the theme
 * count, which is read in Awake and Start and again on demand while it is still zero.
 */
using Platform;

namespace Game;

/// <summary>Shows one background set; backgrounds rotate every full cycle of themes.</summary>
public class clBgMaster : Behaviour
{
    public static clBgMaster? instance;
    /// <summary>The background shown; -1 until the first one.</summary>
    public static int currentBg = -1;

    public List<clBackgroundRoot> backgroundRoots = new();
    public int themeManagerThemesCount;

    protected override void Awake()
    {
        instance = this;
        CountThemes();
    }

    protected override void Start() => CountThemes();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private void CountThemes()
    {
        if (clThemeManager.instance) themeManagerThemesCount = clThemeManager.instance!.themes.Count;
    }

    public void SetBgAccordingToLevel(int level)
    {
        if (backgroundRoots.Count == 0) return;
        if (themeManagerThemesCount <= 0) CountThemes();
        int perBg = Math.Max(1, themeManagerThemesCount);
        // With 5 themes and 3 roots, levels 0 to 4 give 0, 5 to 9 give 1, and 15 wraps to 0; level
        // -1 gives -1, lifted to 2 below.
        int index = (int)(MathF.Floor((float)level / perBg) % backgroundRoots.Count);
        if (index < 0) index += backgroundRoots.Count;
        // currentBg is static and can outlive the list it indexed, hence the bounds check.
        if (currentBg != -1 && currentBg < backgroundRoots.Count && backgroundRoots[currentBg])
            backgroundRoots[currentBg].gameObject.SetActive(false);
        currentBg = index;
        var root = backgroundRoots[index];
        if (!root) return;
        root.gameObject.SetActive(true);
        root.Randomize();
    }
}
