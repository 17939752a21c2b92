using System.Numerics;
using Platform;

namespace Game;

/// <summary>A steady spin about the world up axis (decorations: signs, windmills seen side-on).</summary>
public class SimpleRotator : Behaviour
{
    public float speed = 10f;

    protected override void Update()
    {
        transform.rotation = Euler.AngleAxis(speed * Time.deltaTime, Vector3.UnitY) * transform.rotation;
    }
}
