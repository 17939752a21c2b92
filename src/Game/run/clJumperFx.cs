using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The feel of the piece, on top of the rules: a soft trail while it flies, a click-clack when the player raises the
/// flippers, a knock and a small puff when it hits something hard, and a falling whistle when the run is lost.
/// It only watches the piece and the input; it never changes what the piece or the flippers do. Everything it
/// draws comes from the objects and pools of the player's template, built when the run starts.
/// </summary>
public class clJumperFx : Behaviour
{
    public clJumper? jumper;
    public clManualTrail? trail;
    public ParticleSystem? impactPuff;

    /// <summary>Normal speed (units per second) from which a contact reads as a hit.</summary>
    public float impactSpeedMin = 4.5f;
    /// <summary>Puff size: particles at the threshold speed and at twice it and beyond.</summary>
    public int impactPuffMin = 4, impactPuffMax = 10;
    /// <summary>Opacity of the trail's head; the tail fades to nothing.</summary>
    public float trailAlpha = 0.45f;
    /// <summary>Where the puff starts relative to the contact: the camera stands on +X.</summary>
    public Vector3 puffTowardCamera = new(0.6f, 0f, 0f);

    /// <summary>Cool-downs (seconds of game time): rapid clicking or a rattling ball must not stack voices.</summary>
    public float flipperSoundCoolDown = 0.12f;
    public float impactSoundCoolDown = 0.15f;

    /// <summary>The latch's click-clack is the flippers' mechanism; the knock is a low soft thump; the loss a falling whistle.</summary>
    public int flipperSound = clGameDefs.cSOUND_LATCH;
    public int impactSound = clGameDefs.cSOUND_HAPTIC_DBG_M;
    public int loseSound = clGameDefs.cSOUND_ENEMY_DIES;

    public float flipperSoundLeft, impactSoundLeft;
    private bool _wasHeld;
    private bool _trailShown;
    private bool _loseSeen;
    private LineRenderer? _line;

    protected override void Awake()
    {
        if (!jumper) jumper = GetComponent<clJumper>();
    }

    protected override void Start()
    {
        if (trail) _line = trail!.GetComponent<LineRenderer>();
        if (_line != null) _line.enabled = false;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (flipperSoundLeft > 0f) flipperSoundLeft -= dt;
        if (impactSoundLeft > 0f) impactSoundLeft -= dt;
        if (!jumper) return;

        var state = jumper!.currentState;
        bool flying = state == clJumper.ePlayerState.FLYING;

        // The press, not the hold: one click-clack as the flippers start to rise.
        bool held = !clJumper.VerifyNoInput();
        if (held && !_wasHeld && clEngine.gameIsLive && flying) mTryPlay(ref flipperSoundLeft, flipperSoundCoolDown, flipperSound);
        _wasHeld = held;

        if (state == clJumper.ePlayerState.LOSE && !_loseSeen)
        {
            _loseSeen = true;
            // A retry is the player's own choice: no failure sound for it.
            if (!jumper.retryRequestedFlag) mPlay(loseSound);
        }

        // The trail shows from the launch to the end of the run (the piece still moves while the screen fades), and
        // starts collapsed on the ball so the jump from the waiting pose to the start point never draws a streak.
        bool show = flying || state == clJumper.ePlayerState.WIN || state == clJumper.ePlayerState.LOSE
            || state == clJumper.ePlayerState.DEAD;
        if (show != _trailShown)
        {
            _trailShown = show;
            if (show && trail) { trail!.mCollapseTo(trail.transform.position); mTintTrail(); }
            if (_line != null) _line.enabled = show;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!jumper || jumper!.currentState != clJumper.ePlayerState.FLYING || collision.contactCount == 0) return;
        var contact = collision.GetContact(0);
        float speed = MathF.Abs(Vector3.Dot(collision.relativeVelocity, contact.normal));
        if (speed < impactSpeedMin) return;

        if (impactPuff)
        {
            float k = Math.Clamp(speed / impactSpeedMin - 1f, 0f, 1f);
            // On the camera's side of the ball, so the ball never hides its own puff.
            impactPuff!.transform.position = contact.point + puffTowardCamera;
            impactPuff.Emit(impactPuffMin + (int)MathF.Round(k * (impactPuffMax - impactPuffMin)));
        }
        // Enemies and flippers have sounds of their own.
        var other = collision.gameObject;
        if (other.CompareTag(clGameDefs.cTAG_ENEMY) || other.GetComponent<clFlipper>() || other.GetComponent<clFlipperHinge>()) return;
        mTryPlay(ref impactSoundLeft, impactSoundCoolDown, impactSound);
    }

    /// <summary>Plays the sound unless its cool-down is running; a dropped request is not queued.</summary>
    public static bool mTryPlay(ref float left, float coolDown, int sound)
    {
        if (left > 0f) return false;
        left = coolDown;
        mPlay(sound);
        return true;
    }

    private static void mPlay(int sound)
    {
        var sm = clGameRefs.pSoundManager;
        if (sm) sm!.mPlaySound(sound);
    }

    /// <summary>The trail takes the ball's colour (its own trail colour, or the theme's), fading out along its length.</summary>
    private void mTintTrail()
    {
        if (_line == null) return;
        var look = GetComponent<clPlayerLook>();
        var r = GetComponent<MeshRenderer>();
        var c = look ? look!.mTrailColor() : r != null && r.sharedMaterial != null ? r.sharedMaterial.GetColor("_Color") : Color.white;
        _line.startColor = new Color(c.r, c.g, c.b, trailAlpha);
        _line.endColor = new Color(c.r, c.g, c.b, 0f);
    }
}
