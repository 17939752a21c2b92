using Platform;

namespace Game;

/// <summary>
/// Moves a cover object down by 0.75 along its own vertical axis on tall-notch screens, once, in the first
/// frame; after a second it stops looking.
/// </summary>
public class clAdsCover : Behaviour
{
    public const float cNOTCH_SHIFT = -0.75f;
    public const float cWATCH_TIME = 1f;

    public GameObject? adsCover;
    public float elapsedTime;

    protected override void Update()
    {
        if (clMenuCamera.isIphoneX && adsCover)
        {
            var t = adsCover!.transform;
            t.Translate(t.up * cNOTCH_SHIFT);
            enabled = false;
        }
        elapsedTime += Time.deltaTime;
        if (elapsedTime > cWATCH_TIME) enabled = false;
    }
}
