/*
 * Launches a prop once MoveUp is called and switches its object off when it has risen far enough.
 * Update does nothing until then, and it picks the direction of flight from the height gained
 * since the launch.
 */
using System.Numerics;
using Platform;

namespace Game;

/// <summary>A prop that flies off when the level's scene events call <see cref="MoveUp"/>: up, then up and away.</summary>
public class clStartProp : Behaviour
{
    public const int STATE_IDLE = 0;
    public const int STATE_MOVE_UP = 1;
    public const int STATE_DONE = 2;
    private const float cSPEED = 10f;
    private const float cSIDEWAYS_FROM = 5f;
    private const float cGONE_AT = 30f;

    public Animator? animator;
    public int currentState;
    public float startY;

    protected override void Start() => currentState = STATE_IDLE;

    public void MoveUp()
    {
        // Heights are measured from here, so the thresholds hold wherever the prop stands in the
        // level.
        startY = transform.position.Y;
        if (animator) animator!.SetInteger("pAnim", 1);
        if (clGameRefs.pSoundManager) clGameRefs.pSoundManager!.mPlaySound(clGameDefs.cSOUND_LATCH);
        clIOSTools.Impact(clIOSTools.ImpactFeedback.Midium);
        currentState = STATE_MOVE_UP;
    }

    protected override void Update()
    {
        if (currentState != STATE_MOVE_UP) return;
        float dt = Time.deltaTime;
        float risen = transform.position.Y - startY;
        // Past 5 units of rise a sideways part is added at the same speed as the upward one, so
        // the total speed grows from 10 to about 14.1 units per second.
        var local = risen > cSIDEWAYS_FROM ? new Vector3(-cSPEED * dt, cSPEED * dt, 0f) : new Vector3(0f, cSPEED * dt, 0f);
        transform.Translate(transform.TransformDirection(local));
        if (transform.position.Y - startY > cGONE_AT)
        {
            gameObject.SetActive(false);
            currentState = STATE_DONE;
        }
    }
}
