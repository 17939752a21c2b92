using System.Numerics;
using Platform;

namespace Game;

/// <summary>Nudges its object by <see cref="iPhoneX"/> (along its own axes) on very tall screens, clear of the cut-outs.</summary>
public class clMenuOffsetComponent : Behaviour
{
    public Vector3 iPhoneX;

    protected override void Start()
    {
        if (!clMenuCamera.isIphoneX) return;
        var t = transform;
        t.localPosition += Vector3.Transform(iPhoneX, t.localRotation);
    }
}
