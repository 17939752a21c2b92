using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Until the main screen exists, the desktop shows this over the course once the fly-over has ended and the
/// flow waits for play: the level and how to start it. It hangs in front of the gameplay camera and gently
/// pulses; it goes away as soon as the run is live.
/// </summary>
public class clPlayPrompt : Behaviour
{
    public GameObject? root;
    public TextMesh? txtLevel;
    public TextMesh? txtHint;
    public float distance = 8f;
    public float pulseSpeed = 3f;

    /// <summary>The main screen is in and play may be pressed (kept by the menu manager).</summary>
    public bool armed => clMenuManager.instance is { } mm && mm.pPlayArmed;
    private int _shownLevel = -1;
    private Color _hintColor;

    protected override void Start()
    {
        if (txtHint) _hintColor = txtHint!.color;
        if (root) root!.SetActive(false);
    }

    protected override void Update()
    {
        var gm = clGameRefs.pGameManager;
        bool show = armed && !clEngine.gameIsLive && gm != null && gm.mIsWaitingOnMainMenu();
        if (root && root!.activeSelf != show) root.SetActive(show);
        if (!show) return;
        int level = clProfileLink.Level() + 1;
        if (txtLevel && level != _shownLevel)
        {
            _shownLevel = level;
            txtLevel!.text = "Level " + level;
        }
        if (txtHint)
        {
            var c = _hintColor;
            c.a *= 0.55f + 0.45f * (0.5f + 0.5f * MathF.Sin(Time.unscaledTime * pulseSpeed));
            txtHint!.color = c;
        }
    }

    protected override void LateUpdate()
    {
        if (!root || !root!.activeSelf) return;
        var cam = clGameRefs.pMainCamera?.pTransform;
        if (cam == null || !cam) return;
        transform.SetPositionAndRotation(cam.position + cam.forward * distance, cam.rotation);
    }
}
