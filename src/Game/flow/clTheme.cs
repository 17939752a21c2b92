using Platform;

namespace Game;

/// <summary>One colour theme: the colours of the shared materials of the scene.</summary>
public class clTheme : Behaviour
{
    public float bgRatio = 0.5f;
    public Color bgTopColor, bgBottomColor;
    public Color wallsMainColor, groundBoxMainColor;
    public Color distPlaneMainColor, distPlaneFogColor;
    public Color distPropsMainColor, distPropsFogColor;
    public Color playerColor;
    /// <summary>The two kinds of flipper, the pieces the player works: they must stand out from this theme's backdrop.</summary>
    public Color flipperColor, flipperHingeColor;
}
