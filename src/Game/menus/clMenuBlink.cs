/*
 * Toggles the enabled flag of one renderer on a timer. Start resolves the renderer from
 * targetType, and from then on mShow is the one place that switches it, keeping isShowing in step.
 * While the state is BLINKING, Update adds up frame time and toggles each time frequency is
 * reached; the count modes also decide there when to go IDLE. Start sets the state from autoStart,
 * so it replaces whatever an earlier Blink call had set.
 */
using Platform;

namespace Game;

/// <summary>
/// Shows and hides one renderer every <see cref="frequency"/> seconds, for ever or for a number of toggles
/// ending shown or hidden as the mode says.
/// </summary>
public class clMenuBlink : Behaviour
{
    public enum eBlinkMode
    {
        ENDLESS_START_ACTIVE = 0, ENDLESS_START_INACTIVE = 1,
        COUNT_START_ACTIVE_END_ACTIVE = 2, COUNT_START_ACTIVE_END_INACTIVE = 3,
        COUNT_START_INACTIVE_END_ACTIVE = 4, COUNT_START_INACTIVE_END_INACTIVE = 5,
    }
    public enum eBlinkState { BLINKING = 0, IDLE = 1 }
    public enum eTargetType { SPRITE_RENDERER = 0, TEXT_MESH = 1, MESH = 2, TEXT_MESH_PRO = 3 }

    public eBlinkMode blinkMode = eBlinkMode.ENDLESS_START_ACTIVE;
    public eBlinkState currentState = eBlinkState.IDLE;
    public eTargetType targetType = eTargetType.SPRITE_RENDERER;
    public SpriteRenderer? srTarget;
    public TextMesh? textMeshTarget;
    public MeshRenderer? meshTarget;
    public TextMesh? textMeshProTarget;
    public int targetBlinkCount = 5;
    /// <summary>
    /// This is the time between two toggles, so a full cycle of shown and hidden takes twice as
    /// long.
    /// </summary>
    public float frequency = 1f;
    public bool autoStart;
    public bool isShowing;
    public float elapsedTime;
    public int blinkCount;

    private Renderer? _renderer;

    protected override void Start()
    {
        switch (targetType)
        {
            case eTargetType.SPRITE_RENDERER:
                _renderer = srTarget ??= GetComponent<SpriteRenderer>();
                if (_renderer == null) Debug.Log("ERROR: No sprite renderer set or available on gameobject: " + name);
                break;
            case eTargetType.TEXT_MESH:
            case eTargetType.TEXT_MESH_PRO:
                var text = targetType == eTargetType.TEXT_MESH ? textMeshTarget : textMeshProTarget;
                // Text is drawn by a MeshRenderer, so that is what gets switched. An assigned text
                // object decides where it is looked up, and meshTarget is overwritten with the
                // result; without a text, this object is searched.
                _renderer = meshTarget = text != null ? text.GetComponent<MeshRenderer>() : GetComponent<MeshRenderer>();
                if (_renderer == null)
                    Debug.Log((targetType == eTargetType.TEXT_MESH
                        ? "ERROR: No meshRenderer found on textMesh target or the object: "
                        : "ERROR: No meshRenderer found on textMeshPro target or the object: ") + name);
                break;
            case eTargetType.MESH:
                _renderer = meshTarget ??= GetComponent<MeshRenderer>();
                if (_renderer == null) Debug.Log("ERROR: No meshRenderer found on target or the object: " + name);
                break;
        }
        mRestart();
        currentState = autoStart ? eBlinkState.BLINKING : eBlinkState.IDLE;
    }

    /// <summary>Starts blinking from the beginning.</summary>
    public void Blink()
    {
        mRestart();
        currentState = eBlinkState.BLINKING;
    }

    /// <summary>Stops blinking now, leaving the target shown or hidden (a blink that ends with its cause, not by count).</summary>
    public void StopBlink(bool show)
    {
        currentState = eBlinkState.IDLE;
        mShow(show);
    }

    private void mRestart()
    {
        // The first phase comes from the mode, so a restart always begins with the same look,
        // whatever was on view before.
        mShow(blinkMode is eBlinkMode.ENDLESS_START_ACTIVE or eBlinkMode.COUNT_START_ACTIVE_END_ACTIVE
            or eBlinkMode.COUNT_START_ACTIVE_END_INACTIVE);
        elapsedTime = 0f;
        blinkCount = 0;
    }

    private void mShow(bool show)
    {
        isShowing = show;
        // isShowing flips even without a renderer, so the counting still runs to its end.
        if (_renderer != null) _renderer.enabled = show;
    }

    protected override void Update()
    {
        if (currentState != eBlinkState.BLINKING) return;
        elapsedTime += Time.deltaTime;
        if (elapsedTime < frequency) return;
        // The overshoot is dropped, so there is at most one toggle a frame and intervals stretch
        // to a frame's end: a frequency of 0.1 with frames of 0.03 toggles after 0.12.
        elapsedTime = 0f;
        mShow(!isShowing);
        if (blinkMode is eBlinkMode.ENDLESS_START_ACTIVE or eBlinkMode.ENDLESS_START_INACTIVE) return;
        blinkCount++;
        bool endShown = blinkMode is eBlinkMode.COUNT_START_ACTIVE_END_ACTIVE or eBlinkMode.COUNT_START_INACTIVE_END_ACTIVE;
        // The count is a minimum, and one more toggle follows if the phase is wrong. Starting
        // shown with a target of 5, the fifth toggle hides: an inactive end stops there, an active
        // end stops at the sixth.
        if (blinkCount >= targetBlinkCount && isShowing == endShown) currentState = eBlinkState.IDLE;
    }
}
