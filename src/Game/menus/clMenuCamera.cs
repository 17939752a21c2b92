using Platform;

namespace Game;

/// <summary>
/// The orthographic camera that draws the menus and popups over the level, on the scene object "MenuCamera".
/// On very tall screens (gameplay aspect 0.46 to 0.5) it zooms out once and raises <see cref="isIphoneX"/>,
/// which offset components read to keep clear of the screen's cut-outs. A desktop window may be narrower
/// still or change shape: the view then widens so the menus' reference width always fits.
/// </summary>
public class clMenuCamera : Behaviour
{
    public struct stViewSizeInfo
    {
        public float pWidth, pHeight;
    }

    public const string cOBJECT_NAME = "MenuCamera";
    public const float cTALL_ASPECT_MIN = 0.46f;
    public const float cTALL_ASPECT_MAX = 0.5f;
    public const float cTALL_ORTHOGRAPHIC_SIZE = 5.6f;

    public static bool isIphoneX;

    /// <summary>Narrowest view, in world units, the menus are laid out for; a narrower window zooms out to it.</summary>
    public float minViewWidth = 5.0f;

    public Transform? pTransform;
    public Camera? pCamera;
    public stViewSizeInfo pViewSize;
    /// <summary>The orthographic size the scene gave (or the tall-screen one): the view never gets smaller.</summary>
    public float pBaseOrthographicSize;
    private float _fittedAspect = -1f;

    protected override void Awake()
    {
        pTransform = transform;
        pCamera = GetComponent<Camera>();
        var go = GameObject.Find(cOBJECT_NAME) ?? gameObject;
        var holder = new clGenericHolder<clMenuCamera>();
        holder.mAssign(go);
        if (!holder.pScript) holder.pScript = this;
        clGameRefs.pMenuCamera = holder;
        if (pCamera != null)
        {
            // Menus live on their own layer: this camera draws only them, the gameplay camera never does.
            int menuMask = 1 << Layers.NameToLayer(clGameDefs.cLAYERMASK_MENU_CAMERA);
            pCamera.cullingMask = menuMask;
            pBaseOrthographicSize = pCamera.orthographicSize;
            var main = clGameRefs.pMainCamera?.pScript?.pCamera;
            if (main != null) main.cullingMask &= ~menuMask;
        }
        else Debug.Log("ERROR: MenuCamera has no camera");
    }

    protected override void Start() => mSetViewSize();

    /// <summary>The view's size in world units, and the one-time tall-screen test.</summary>
    public void mSetViewSize()
    {
        if (pCamera == null) return;
        pViewSize.pHeight = 2f * pCamera.orthographicSize;
        pViewSize.pWidth = pViewSize.pHeight * pCamera.aspect;
        var main = clGameRefs.pMainCamera?.pScript?.pCamera;
        float gameAspect = main != null ? main.aspect : pCamera.aspect;
        if (mIsTallAspect(gameAspect))
        {
            isIphoneX = true;
            Debug.Log("iPhone X detected");
            pCamera.orthographicSize = cTALL_ORTHOGRAPHIC_SIZE;
            pBaseOrthographicSize = cTALL_ORTHOGRAPHIC_SIZE;
        }
        mFitWidth();
    }

    /// <summary>A gameplay aspect (width over height) of a phone-tall screen, bounds included.</summary>
    public static bool mIsTallAspect(float aspect) => aspect >= cTALL_ASPECT_MIN && aspect <= cTALL_ASPECT_MAX;

    protected override void Update()
    {
        if (pCamera != null && pCamera.aspect != _fittedAspect) mFitWidth();
    }

    // A window narrower than any phone would cut the panels off at the sides: zoom out until they fit.
    private void mFitWidth()
    {
        var cam = pCamera!;
        _fittedAspect = cam.aspect;
        float size = pBaseOrthographicSize;
        if (2f * size * cam.aspect < minViewWidth) size = minViewWidth / (2f * cam.aspect);
        cam.orthographicSize = size;
    }

    /// <summary>The screen pixel (origin bottom left) at which a menu object appears; tests aim the mouse with it.</summary>
    public System.Numerics.Vector2 mWorldToScreen(System.Numerics.Vector3 world)
    {
        if (pCamera == null) return default;
        var s = pCamera.WorldToScreenPoint(world);
        return new System.Numerics.Vector2(s.X, s.Y);
    }
}
