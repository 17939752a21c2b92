using Platform;

namespace Game;

/// <summary>Shows one background set; backgrounds rotate every full cycle of themes.</summary>
public class clBgMaster : Behaviour
{
    public static clBgMaster? instance;
    /// <summary>The background shown; -1 until the first one.</summary>
    public static int currentBg = -1;

    public List<clBackgroundRoot> backgroundRoots = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void SetBgAccordingToLevel(int level)
    {
        if (backgroundRoots.Count == 0) return;
        // The theme count is read when needed: the theme manager may wake after this.
        var themes = clThemeManager.instance;
        int perBg = Math.Max(1, themes ? themes!.themes.Count : 0);
        int index = (int)(MathF.Floor((float)level / perBg) % backgroundRoots.Count);
        if (index < 0) index += backgroundRoots.Count;
        if (currentBg != -1 && currentBg < backgroundRoots.Count && backgroundRoots[currentBg])
            backgroundRoots[currentBg].gameObject.SetActive(false);
        currentBg = index;
        var root = backgroundRoots[index];
        if (!root) return;
        root.gameObject.SetActive(true);
        root.Randomize();
    }
}
