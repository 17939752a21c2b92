using System.Numerics;
using Platform;

namespace Game;

/// <summary>A fan: pushes the bodies inside its trigger along its up direction; its blades turn once a second.</summary>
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

    protected override void OnTriggerStay(Collider other)
    {
        // A body's sensors are triggers too: the push goes through its solid collider only, once a step.
        if (other.isTrigger) return;
        var body = other.attachedRigidbody;
        if (body) body!.AddForce(transform.up * fanForce, ForceMode.Force);
    }

    public override void ApplyModSettings() { }
}
