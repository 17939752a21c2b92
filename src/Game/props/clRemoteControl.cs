/*
 * Runs a small state machine beside the animator: PushButton starts the push, Update times it and
 * marks it done, and SetIdle returns to the start.
 */
using Platform;

namespace Game;

/// <summary>The remote-control prop: idles, plays its push animation when the scene events press it, then is done.</summary>
public class clRemoteControl : Behaviour
{
    public const int STATE_IDLE = 0;
    public const int STATE_ANIMATING_PUSH = 1;
    public const int STATE_DONE = 2;
    /// <summary>
    /// Done is decided by this timer and not by the animator, so a push clip of another length
    /// needs this value changed too.
    /// </summary>
    private const float cPUSH_TIME = 1f;

    public readonly int cANIMATION_IDLE = Animator.StringToHash("Base Layer.RemoteControlIdleAnimation");
    public readonly int cANIMATION_PUSH = Animator.StringToHash("Base Layer.RemoteControlPushAnimation");

    public Animator? animator;
    public float elapsedTime;
    public int currentState;

    protected override void Start()
    {
        Play(cANIMATION_IDLE);
        currentState = STATE_IDLE;
    }

    public void PushButton()
    {
        Play(cANIMATION_PUSH);
        // Restarting the timer lets a push begin from any state, even during another push.
        elapsedTime = 0f;
        currentState = STATE_ANIMATING_PUSH;
    }

    public void SetIdle()
    {
        elapsedTime = 0f;
        currentState = STATE_IDLE;
        Play(cANIMATION_IDLE);
    }

    private void Play(int hash)
    {
        // Without an animator the states and timing still run, just with nothing to see.
        if (animator) animator!.Play(hash);
    }

    protected override void Update()
    {
        if (currentState != STATE_ANIMATING_PUSH) return;
        elapsedTime += Time.deltaTime;
        if (elapsedTime >= cPUSH_TIME) currentState = STATE_DONE;
    }
}
