using Platform;

namespace Game;

/// <summary>
/// The darkening layer behind a popup: it fades in under the menu manager, waits until asked to go, fades
/// out and removes itself. A request made while it is still fading in is served once that fade ends.
/// </summary>
public class clFadeShadow : Behaviour
{
    public const int STATE_FADE_IN = 0;
    public const int STATE_IDLE = 1;
    public const int STATE_FADE_OUT = 2;
    public const int STATE_WAIT_DIE = 3;
    /// <summary>Seconds the faded-out shadow stays before its object goes.</summary>
    public const float cDIE_DELAY = 0.1f;

    public clMenuColorFader? fader;
    public int currentState;
    public bool fadeOutWasRequested;

    protected override void Start()
    {
        var mm = clMenuManager.instance;
        if (mm) transform.SetParent(mm!.transform, true);
        currentState = STATE_FADE_IN;
        if (fader) fader!.FadeIn(false);
    }

    public void RequestfadeOut()
    {
        fadeOutWasRequested = true;
        // The popup is gone: the fading shadow must not keep catching clicks meant for the screen.
        var blocker = GetComponent<Collider2D>();
        if (blocker) blocker!.enabled = false;
    }

    protected override void Update()
    {
        bool faderIdle = !fader || fader!.IsIdle();
        switch (currentState)
        {
            case STATE_FADE_IN:
                if (faderIdle) currentState = STATE_IDLE;
                break;
            case STATE_IDLE:
                if (!fadeOutWasRequested) break;
                if (fader) fader!.FadeOut(false);
                currentState = STATE_FADE_OUT;
                break;
            case STATE_FADE_OUT:
                if (!faderIdle) break;
                currentState = STATE_WAIT_DIE;
                Destroy(gameObject, cDIE_DELAY);
                break;
        }
    }
}
