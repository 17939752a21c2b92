using Platform;

namespace Desktop;

/// <summary>
/// The demo course's flipper: drives the hinge spring on its object toward activeAngle while "Fire1" is held
/// and back to idleAngle when it is released. Between autoHoldFrom and autoHoldTo (game seconds) it acts as if
/// held, so unattended screenshot runs show it raised.
/// </summary>
public sealed class DemoFlipper : Behaviour
{
    public float idleAngle;
    public float activeAngle = -55f;
    public float autoHoldFrom = -1f, autoHoldTo = -1f;
    private HingeJoint? _hinge;
    private Rigidbody? _body;

    protected override void Awake()
    {
        _hinge = GetComponent<HingeJoint>();
        _body = GetComponent<Rigidbody>();
        if (_hinge == null) Debug.Log("ERROR: DemoFlipper on " + name + " has no hinge joint");
    }

    protected override void FixedUpdate()
    {
        if (_hinge == null) return;
        bool held = Input.GetButton("Fire1") || (Time.time >= autoHoldFrom && Time.time < autoHoldTo);
        var s = _hinge.spring;
        float target = held ? activeAngle : idleAngle;
        if (s.targetPosition == target) return;
        s.targetPosition = target;
        _hinge.spring = s;
        _body?.WakeUp();
    }
}
