using Platform;

namespace Game;

/// <summary>The menu camera on the scene object "MenuCamera". (Stand-in: it registers itself.)</summary>
public class clMenuCamera : Behaviour
{
    /// <summary>The screen is a tall one with a notch (decided once, when the menu camera starts).</summary>
    public static bool isIphoneX;

    protected override void Awake()
    {
        var go = GameObject.Find("MenuCamera") ?? gameObject;
        var holder = new clGenericHolder<clMenuCamera>();
        holder.mAssign(go);
        clGameRefs.pMenuCamera = holder;
    }
}
