using System.Numerics;
using Platform;

namespace Bench;

/// <summary>The bench objects' behaviour: moves its object a little every frame, as a moving prop does.</summary>
public sealed class ScaleMover : Behaviour
{
    private float _t;

    protected internal override void Update()
    {
        _t += Time.deltaTime;
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, p.Y, MathF.Sin(_t));
    }
}
