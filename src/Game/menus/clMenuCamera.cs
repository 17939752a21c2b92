using Platform;

namespace Game;

/// <summary>The menu camera on the scene object "MenuCamera". (Stand-in: it registers itself.)</summary>
public class clMenuCamera : Behaviour
{
    protected override void Awake()
    {
        var go = GameObject.Find("MenuCamera") ?? gameObject;
        var holder = new clGenericHolder<clMenuCamera>();
        holder.mAssign(go);
        clGameRefs.pMenuCamera = holder;
    }
}
