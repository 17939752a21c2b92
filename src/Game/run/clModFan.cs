using System.Numerics;
using Platform;

namespace Game;

/// <summary>A fan: pushes the bodies inside its trigger along its up direction, at the same strength everywhere; its blades turn once a second.</summary>
public class clModFan : clModBase
{
    public const float cBLADES_DEGREES_PER_SECOND = 360f;

    public Transform? fanObject;
    public float fanForce = 30f;

    public clModFan() { modType = eMod.FAN; }

    protected override void Update()
    {
        if (fanObject) fanObject!.localRotation *= Euler.AngleAxis(cBLADES_DEGREES_PER_SECOND * Time.deltaTime, Vector3.UnitY);
    }

    public override Vector3 ForceOn(Vector3 bodyPosition) => transform.up * fanForce;

    public override void ApplyModSettings() { }
}
