/*
 * Times a floating text from activation to removal. Activate starts the fade-in and the clock, and
 * Update later triggers the fade-out and destroys the object.
 */
using Platform;

namespace Game;

/// <summary>A short text that fades in, stays, fades out and destroys itself.</summary>
public class clTextParticle : Behaviour
{
    public const int STATE_IDLE = 0;
    public const int STATE_ACTIVE = 1;
    public const int STATE_DEAD = 2;

    public float lifeTime = 2.5f;
    public float fadeOutTime = 2f;
    public TextMesh? txtText;
    public clMenuColorFader? colorFader;
    public int currentState = STATE_IDLE;
    public float elapsedTime;
    public bool hasfadedOut;

    /// <summary>
    /// Leaves currentState alone, so a text activated before Start runs stays active.
    /// </summary>
    protected override void Start()
    {
        elapsedTime = 0f;
        hasfadedOut = false;
    }

    public void ActivateWithText(string aText)
    {
        if (txtText != null) txtText.text = aText;
        Activate();
    }

    public void Activate()
    {
        currentState = STATE_ACTIVE;
        if (colorFader != null) colorFader.FadeIn(false);
    }

    protected override void Update()
    {
        if (currentState != STATE_ACTIVE) return;
        elapsedTime += Time.deltaTime;
        // The flag makes the fade-out start only once, although this condition stays true until
        // the end.
        if (!hasfadedOut && elapsedTime >= lifeTime)
        {
            if (colorFader != null) colorFader.FadeOut(false);
            hasfadedOut = true;
        }
        // Counted from activation with the fade-in included: by default the fade-out starts at 2.5
        // s and the object goes at 4.5 s.
        if (elapsedTime >= lifeTime + fadeOutTime)
        {
            currentState = STATE_DEAD;
            Destroy(gameObject);
        }
    }
}
