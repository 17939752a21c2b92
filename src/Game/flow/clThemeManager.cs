using Platform;

namespace Game;

/// <summary>The colour themes. (Stand-in until themes are built: it only answers the flow.)</summary>
public class clThemeManager : Behaviour
{
    public static clThemeManager? instance;
    public int currentTheme;
    public int defaultTheme;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void SetDefaultTheme()
    {
        currentTheme = defaultTheme;
        Debug.Log("ThemeManager: default theme " + defaultTheme + " (themes are not built yet)");
    }
}
