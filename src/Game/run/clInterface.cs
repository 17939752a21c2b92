using System.Collections;
using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The in-run overlay: the level line, the win and lose panels and the failures left before the skip offer.
/// It hangs in front of the gameplay camera. Until the popups exist, the skip offer is a panel of its own
/// answered with Y or N, and R stands in for the retry button.
/// </summary>
public class clInterface : Behaviour
{
    public const string cSKIP_COUNTER_TEXT = "Fails to enable skip: ";
    public const float cDISTANCE = 8f;

    public GameObject? topRoot;
    public TextMesh? txtCurrentLevel;
    public GameObject? winPivot;
    public GameObject? losePivot;
    public TextMesh? txtSkipCounter;
    public GameObject? skipPrompt;
    public clMaestro? maestro;
    public clJumper? jumper;
    public bool shown;

    private readonly Hashtable _result = new();

    protected override void Start()
    {
        if (winPivot) winPivot!.SetActive(false);
        if (losePivot) losePivot!.SetActive(false);
        if (skipPrompt) skipPrompt!.SetActive(false);
        if (topRoot) topRoot!.SetActive(false);
        if (txtCurrentLevel) txtCurrentLevel!.text = "Level " + (clProfileLink.Level() + 1);
    }

    public void Show()
    {
        shown = true;
        if (topRoot) topRoot!.SetActive(true);
    }

    public void Hide()
    {
        shown = false;
        if (topRoot) topRoot!.SetActive(false);
    }

    protected override void Update()
    {
        if (!maestro || !jumper)
        {
            var e = clEngine.Current();
            if (e) { maestro = e!.maestro; jumper = e.jumper; }
            return;
        }
        if (skipPrompt && skipPrompt!.activeSelf)
        {
            if (Input.GetKeyDown(KeyCode.Y)) Answer(0);
            else if (Input.GetKeyDown(KeyCode.N)) Answer(1);
        }
        else if (Input.GetKeyDown(KeyCode.R)) clNotificationCenter.PostNotification(this, "NTF_GAME_RETRY");
    }

    private void Answer(int result)
    {
        skipPrompt!.SetActive(false);
        _result["result"] = result;
        clNotificationCenter.PostNotification(this, "NTF_SKIP_LEVEL_RESULT", _result);
    }

    protected override void LateUpdate()
    {
        var cam = clGameRefs.pMainCamera?.pTransform;
        if (cam == null || !cam) return;
        transform.SetPositionAndRotation(cam.position + cam.forward * cDISTANCE, cam.rotation);
    }

    public void LevelCompletedEvent()
    {
        Hide();
        if (winPivot) winPivot!.SetActive(true);
    }

    public void LevelFailedEvent(bool failIsRetry)
    {
        Hide();
        if (failIsRetry) return;
        if (losePivot) losePivot!.SetActive(true);
        int n = clMaestro.levelRepeatCount;
        if (n > 2)
        {
            if (txtSkipCounter) txtSkipCounter!.gameObject.SetActive(false);
            if (skipPrompt) skipPrompt!.SetActive(true);
        }
        else if (txtSkipCounter) txtSkipCounter!.text = cSKIP_COUNTER_TEXT + (3 - n);
    }
}
