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
    private GameObject? _celebration;
    private ParticleSystem[] _celebrationSystems = Array.Empty<ParticleSystem>();
    private clAutoDestructParticleSystem? _celebrationTimer;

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
        if (!_celebration && maestro!.currentState == clMaestro.STATE_IDLE && !jumper!.willDie) PrepareCelebration();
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

    /// <summary>Offset from the piece at which the win's confetti goes off (above the cup, in view).</summary>
    public Vector3 celebrationOffset = new(0f, 3f, 0f);

    public void LevelCompletedEvent()
    {
        Hide();
        if (winPivot) winPivot!.SetActive(true);
        var at = jumper ? jumper!.transform.position + celebrationOffset : celebrationOffset;
        if (_celebration)
        {
            _celebration!.transform.position = at;
            _celebration.SetActive(true);
            // Its clock starts now, not when it was woken.
            for (int i = 0; i < _celebrationSystems.Length; i++) _celebrationSystems[i].Play();
            if (_celebrationTimer)
                foreach (var p in _celebrationTimer!.particles) p?.Init();
        }
        else mFireParticle(clGameDefs.cPARTICLE_CONFETTI_CELEBRATION, at);
    }

    /// <summary>
    /// Builds the win's confetti once the level exists, over its landing target, and wakes it once so that its
    /// buffers exist: the winning frame then only switches it on instead of building it.
    /// </summary>
    private void PrepareCelebration()
    {
        var template = AssetStore.Load<Template>(clGameDefs.cPREFAB_PARTICLE_PATH + clGameDefs.cPARTICLE_CONFETTI_CELEBRATION);
        if (template == null) return;
        var target = GameObject.FindWithTag(clGameDefs.cTAG_LANDING_TARGET);
        var engine = clEngine.Current();
        _celebration = Instantiate(template, engine ? engine!.transform : null);
        _celebration.name = clGameDefs.cPARTICLE_CONFETTI_CELEBRATION;
        _celebration.SetActive(false);
        _celebration.transform.position = (target ? target!.transform.position : Vector3.Zero) + celebrationOffset;
        _celebration.SetActive(true);
        _celebrationSystems = _celebration.GetComponentsInChildren<ParticleSystem>(true);
        _celebrationTimer = _celebration.GetComponent<clAutoDestructParticleSystem>();
        _celebration.SetActive(false);
    }

    /// <summary>Instantiates "Particles/PAR_" + name under the engine's scene object at the position; it removes itself.</summary>
    public void mFireParticle(string name, Vector3 position)
    {
        var template = AssetStore.Load<Template>(clGameDefs.cPREFAB_PARTICLE_PATH + name);
        if (template == null)
        {
            Debug.Log("WARNING: no particle " + name);
            return;
        }
        var engine = clEngine.Current();
        var go = Instantiate(template, engine ? engine!.transform : null);
        go.name = name;
        go.transform.position = position;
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
