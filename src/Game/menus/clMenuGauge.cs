/*
 * Turns a number into the local scale of the target's sprite: SetValue clamps it, blends between
 * scaleEmpty and scaleFull and writes only the axis gaugeType names. Awake finds the sprite, and
 * without one SetValue just stores the value.
 */
using Platform;

namespace Game;

/// <summary>Shows a value from 0 to 1 by stretching a sprite along x (horizontal) or y (vertical).</summary>
public class clMenuGauge : Behaviour
{
    public enum GAUGE_TYPE { HORIZONTAL = 0, VERTICAL = 1 }

    public GameObject? target;
    public GAUGE_TYPE gaugeType = GAUGE_TYPE.HORIZONTAL;
    public float value;
    public float scaleFull = 1f;
    public float scaleEmpty;
    public SpriteRenderer? sprite;
    public bool debugPingPongValue;

    protected override void Awake()
    {
        target ??= gameObject;
        sprite = target.GetComponent<SpriteRenderer>();
        if (sprite == null)
            Debug.Log("ERROR: No target sprite assigned, or the gameobject does not have a sprite renderer component!");
    }

    public void SetValue(float v)
    {
        value = v > 1f ? 1f : v >= 0f ? v : 0f; // NaN empties it
        if (sprite == null) return;
        var s = sprite.transform.localScale;
        // With scaleEmpty 0.2 and scaleFull 1, a value of 0.5 gives 0.6.
        float size = scaleEmpty + (scaleFull - scaleEmpty) * value;
        if (gaugeType == GAUGE_TYPE.HORIZONTAL) s.X = size; else s.Y = size;
        sprite.transform.localScale = s;
    }
}
