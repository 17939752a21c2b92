using System.Numerics;
using Platform;

namespace Desktop;

/// <summary>The demo course's fan: bodies inside its trigger are accelerated along the object's up.</summary>
public sealed class DemoFan : Behaviour
{
    public float acceleration = 20f;

    protected override void OnTriggerStay(Collider other)
    {
        var rb = other.attachedRigidbody;
        if (rb == null || rb.isKinematic) return;
        rb.AddForce(transform.up * acceleration, ForceMode.Acceleration);
    }
}
