using Platform;

namespace Game;

/// <summary>The background sets. (Stand-in until backgrounds are built.)</summary>
public class clBgMaster : Behaviour
{
    public static clBgMaster? instance;
    public static int currentBg = -1;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
