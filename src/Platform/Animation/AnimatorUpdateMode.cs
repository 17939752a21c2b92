namespace Platform;

/// <summary>Which clock an animator follows: game time (stops with timeScale 0) or real time (menus).</summary>
public enum AnimatorUpdateMode
{
    Normal = 0,
    UnscaledTime = 2,
}
