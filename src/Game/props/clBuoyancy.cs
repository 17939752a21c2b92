using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Bobs and rocks an object as if it floated, only while it is a little way in front of the camera. Each
/// swing's amplitude and duration carry a random extra, drawn again whenever it comes back into range.
/// </summary>
public class clBuoyancy : Behaviour
{
    public bool axisTiltZ;
    public float axisTiltRangeZ = 2f;
    public float axisTiltRandZ = 0.2f;
    public bool dip;
    public float dipRange = 0.3f;
    public float dipRangeRand = 0.1f;
    public float interpTime = 1f;
    public float interpRandRange = 0.5f;
    public bool useCamRange = true;
    public float camActivationRangeZ = 100f;

    public float finalTiltRangeZ, finalDipRange, finalInterpTime, finalInterpTimeRot;
    public float elapsedTime, t, rotElapsedTime, rotT;
    public int dir = 1, rotDir = 1;
    public float origRotZ, origPosY;
    public bool getNewValues;

    /// <summary>
    /// The extra is added on top of the base, so 0.3 with a range of 0.1 gives 0.3 to 0.4.
    /// </summary>
    private static float Draw(float x, float r) => x + Platform.Random.Range(0f, r);

    protected override void Start()
    {
        var rb = GetComponent<Rigidbody>();
        _stepped = rb && rb!.isKinematic;
        getNewValues = true;
        DrawAmplitudes();
        finalInterpTime = SwingTime();
        finalInterpTimeRot = SwingTime();
        TakeOrigin();
    }

    /// <summary>
    /// The result divides the elapsed time in Update, so an exact zero is replaced by 1.
    /// </summary>
    private float SwingTime()
    {
        float v = Draw(interpTime, interpRandRange);
        if (v == 0f)
        {
            Debug.Log("ERROR: interpolation time cannot be zero! overriding to 1.0f");
            v = 1f;
        }
        return v;
    }

    private void DrawAmplitudes()
    {
        if (axisTiltZ) finalTiltRangeZ = Draw(axisTiltRangeZ, axisTiltRandZ);
        if (dip) finalDipRange = Draw(dipRange, dipRangeRand);
    }

    /// <summary>The rest pose is taken again and both swings restart from their middle.</summary>
    private void TakeOrigin()
    {
        origRotZ = transform.localEulerAngles.Z;
        origPosY = transform.localPosition.Y;
        // Needs the durations already drawn: half of each puts the timer midway between the two
        // extremes.
        elapsedTime = finalInterpTime / 2f;
        rotElapsedTime = finalInterpTimeRot / 2f;
        dir = rotDir = 1;
        t = rotT = 0f;
    }

    private bool _stepped;

    protected override void Update()
    {
        if (!_stepped) Float(Time.deltaTime);
    }

    // A float that carries a body moves in the physics step: moved once a frame, the first step of each frame
    // would lift the ball by the whole frame's rise and the others not at all.
    protected override void FixedUpdate()
    {
        if (_stepped) Float(Time.deltaTime);
    }

    private void Float(float dt)
    {
        if (useCamRange)
        {
            var cam = Camera.main;
            if (cam)
            {
                // Where the follow stands, not the wider view the player decides on: that view changes only the picture.
                var play = clGameRefs.pMainCamera?.pScript;
                float camZ = play && play!.pCamera == cam ? play.mPlayPosition().Z : cam!.transform.position.Z;
                float a = transform.position.Z - camZ;
                if (a > camActivationRangeZ) { getNewValues = true; return; }
                if (a < 0f) return;
                if (getNewValues)
                {
                    getNewValues = false;
                    DrawAmplitudes();
                    TakeOrigin();
                }
            }
        }
        Swing(ref elapsedTime, ref dir, finalInterpTime, dt);
        t = clInterpolator.LinearToCosInterpolation(elapsedTime / finalInterpTime);
        if (axisTiltZ)
        {
            Swing(ref rotElapsedTime, ref rotDir, finalInterpTimeRot, dt);
            rotT = clInterpolator.LinearToCosInterpolation(rotElapsedTime / finalInterpTimeRot);
            var e = transform.localEulerAngles;
            transform.localEulerAngles = new Vector3(e.X, e.Y, origRotZ + Mathf.Lerp(-finalTiltRangeZ, finalTiltRangeZ, rotT));
        }
        if (dip)
        {
            var p = transform.localPosition;
            transform.localPosition = new Vector3(p.X, origPosY + Mathf.Lerp(-finalDipRange, finalDipRange, t), p.Z);
        }
    }

    /// <summary>Ping-pong of a swing's elapsed time between 0 and its duration.</summary>
    private static void Swing(ref float elapsed, ref int direction, float duration, float dt)
    {
        elapsed += dt * direction;
        // Overshoot is dropped: with duration 1, 0.98 plus 0.05 becomes 1, then counts down.
        if (direction > 0 && elapsed >= duration) { elapsed = duration; direction = -1; }
        else if (direction < 0 && elapsed <= 0f) { elapsed = 0f; direction = 1; }
    }
}
