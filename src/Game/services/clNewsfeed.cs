using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The news tile of the main screen: once the news manager has a video ready that may be shown, the tile moves to
/// its corner, plays the video with the promoted game's name as its caption, and opens the game's store page when
/// it is pressed. It shows one video per creation of the tile.
/// </summary>
public class clNewsfeed : Behaviour
{
    public enum enPrgCtrl { Null = 0, Idle = 1, Show = 2, Input = 3 }

    /// <summary>Local height of the tile on screens without a notch.</summary>
    public const float cHEIGHT = -2.5f;
    /// <summary>Distance of the tile from the left edge of the menu camera's view.</summary>
    public const float cMARGIN = 0.93f;
    public const float cMARGIN_TALL = 0.7f;

    public enPrgCtrl pPrgCtrl;
    /// <summary>Holds the video surface and the caption; hidden until a video is shown.</summary>
    public GameObject? pRoot;
    public VideoPlayer? pVideoPlayer;
    /// <summary>The caption under the video: the promoted game's name.</summary>
    public TextMesh? pCaption;

    // A press opens the link once; the next press needs the pointer to have been let go.
    private bool _pressHandled;
    private Collider2D? _hitArea;

    protected override void Awake()
    {
        if (pRoot != null) pRoot.SetActive(false);
        // A hidden tile takes no presses.
        _hitArea = GetComponent<Collider2D>();
        if (_hitArea != null) _hitArea.enabled = false;
        // What the surface shows until the first picture, or instead of the video where it cannot play.
        var surface = pVideoPlayer != null ? pVideoPlayer.GetComponent<SpriteRenderer>() : null;
        if (surface != null && surface.sprite == null) mSetKeepingSize(surface, mStill());
    }

    private static void mSetKeepingSize(SpriteRenderer r, Texture2D t)
    {
        var size = r.size;
        r.texture = t;
        r.size = size;
    }

    private static Texture2D? _still;

    /// <summary>Forgets the still, made again on first use (its texture belongs to the window it was drawn in).</summary>
    public static void ResetStatics() => _still = null;

    /// <summary>A dark picture with a light play sign, made once.</summary>
    private static Texture2D mStill()
    {
        if (_still != null) return _still;
        const int w = 64, h = 36;
        var t = new Texture2D(w, h) { name = "NewsfeedStill" };
        var dark = new Color(0.24f, 0.31f, 0.45f, 1f);
        var light = new Color(0.85f, 0.9f, 1f, 1f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // A triangle pointing right, centred.
                float u = x - 26, v = MathF.Abs(y - h / 2f + 0.5f);
                t.SetPixel(x, y, u >= 0 && u <= 14 && v <= (14 - u) * 0.6f ? light : dark);
            }
        t.Apply();
        return _still = t;
    }

    protected override void Start() => pPrgCtrl = enPrgCtrl.Idle;

    protected override void Update()
    {
        switch (pPrgCtrl)
        {
            case enPrgCtrl.Idle: mIdle(); break;
            case enPrgCtrl.Show: mShowTile(); break;
            case enPrgCtrl.Input: mInput(); break;
        }
    }

    private void mIdle()
    {
        var news = clGameRefs.pNewsManager;
        if (news == null || !news.mItsReady() || !news.mCanShow()) return;
        mPlace();
        if (pVideoPlayer != null) pVideoPlayer.url = news.mGetVideoFilePath();
        if (pCaption != null) pCaption.text = news.mGetGameTitle();
        pPrgCtrl = enPrgCtrl.Show;
    }

    /// <summary>Into the left part of the view, a little further out on tall-notch screens.</summary>
    private void mPlace()
    {
        var p = transform.localPosition;
        if (!clMenuCamera.isIphoneX) p.Y = cHEIGHT;
        float margin = clMenuCamera.isIphoneX ? cMARGIN_TALL : cMARGIN;
        p.X = -(mMenuViewWidth() * 0.5f - margin);
        transform.localPosition = p;
    }

    private void mShowTile()
    {
        if (pRoot != null) pRoot.SetActive(true);
        if (_hitArea != null) _hitArea.enabled = true;
        if (pVideoPlayer != null) pVideoPlayer.Play();
        clGameRefs.pNewsManager?.mShow();
        pPrgCtrl = enPrgCtrl.Input;
    }

    private void mInput()
    {
        if (!Input.GetMouseButton(0))
        {
            _pressHandled = false;
            return;
        }
        if (_pressHandled || mScreenLeaving()) return;
        var cam = mMenuCamera();
        if (cam == null) return;
        var world = cam.ScreenToWorldPoint(Input.mousePosition);
        var hit = Physics2D.OverlapPoint(new Vector2(world.X, world.Y));
        if (hit == null || hit.gameObject.name != gameObject.name) return;
        _pressHandled = true;
        var news = clGameRefs.pNewsManager;
        // The engine layer opens only http and https links, and never through a shell.
        if (news != null) Application.OpenURL(news.pStoreURL);
    }

    // A screen on its way out lingers for half a second; its tile takes no presses then, like its buttons.
    private bool mScreenLeaving()
    {
        var screen = GetComponentInParent<clSubMenu>();
        var manager = clMenuManager.instance;
        return screen != null && manager != null && manager.pSubMenu != screen;
    }

    private static Camera? mMenuCamera() => clGameRefs.pMenuCamera?.pScript?.pCamera;

    private static float mMenuViewWidth() => clGameRefs.pMenuCamera?.pScript?.pViewSize.pWidth ?? 0f;
}
