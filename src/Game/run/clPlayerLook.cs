using Platform;

namespace Game;

/// <summary>
/// Dresses the player's piece in the ball the player selected in the shop: the look template under
/// "Game/Players/" is built as a child of the piece and the piece's own mesh is hidden. The look carries no body
/// or collider, so the piece rolls exactly as before whatever it wears.
/// </summary>
public class clPlayerLook : Behaviour
{
    public const string cLOOK_NAME = "Look";
    /// <summary>Posted by the shop when the player selects a ball: the piece waiting at the start changes at once.</summary>
    public const string cNTF_SHOP_BALL_SELECTED = "NTF_SHOP_BALL_SELECTED";

    /// <summary>The piece's own mesh, shown only when no look can be built.</summary>
    public MeshRenderer? ownRenderer;
    /// <summary>The ball worn in this run and its look.</summary>
    public int pBallIndex;
    public clBallLook? pLook;

    /// <summary>Template path of a ball's look for the run.</summary>
    public static string mPlayerTemplatePath(int index) => clGameDefs.cPREFAB_GAME_PLAYERS_PATH + mBallName(index);

    /// <summary>Template path of a ball's display in the shop.</summary>
    public static string mShopTemplatePath(int index) => clGameDefs.cPREFAB_SHOP_PLAYERS_PATH + mBallName(index);

    public static string mBallName(int index) => "Ball" + index.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    private GameObject? _worn;

    protected override void Awake()
    {
        if (!ownRenderer) ownRenderer = GetComponent<MeshRenderer>();
        pBallIndex = mSelectedBall(clGameRefs.pProfileManager);
        mWear(pBallIndex);
    }

    protected override void Start() => clNotificationCenter.AddObserver(this, cNTF_SHOP_BALL_SELECTED);

    // The piece goes with its run: the shop's notification must not keep the dead run reachable.
    protected override void OnDestroy() => clNotificationCenter.RemoveObserver(this, cNTF_SHOP_BALL_SELECTED);

    /// <summary>The player chose another ball: wear it now (the piece is still waiting at the start).</summary>
    public void NTF_SHOP_BALL_SELECTED()
    {
        int idx = mSelectedBall(clGameRefs.pProfileManager);
        if (idx == pBallIndex && _worn) return;
        if (_worn)
        {
            _worn!.SetActive(false); // gone from this frame's picture, destroyed at its end
            Platform.Object.Destroy(_worn);
        }
        _worn = null;
        pLook = null;
        pBallIndex = idx;
        mWear(idx);
    }

    /// <summary>
    /// The profile's selected ball when it is one of the balls and owned; otherwise ball 0, logged (a damaged or
    /// hand-edited profile must not leave the piece invisible). Screens asking every frame pass log false.
    /// </summary>
    public static int mSelectedBall(clProfileManager? profile, bool log = true)
    {
        if (profile == null || !profile) return 0;
        int idx = profile.mGetShopIndex();
        if (profile.mIsProductOwned(idx)) return idx;
        if (log) Debug.Log("WARNING: selected ball " + idx + " is not an owned ball; ball 0 is used");
        return 0;
    }

    private void mWear(int index)
    {
        var t = AssetStore.Load<Template>(mPlayerTemplatePath(index));
        if (t == null && index != 0)
        {
            Debug.Log("ERROR: ball template not found: " + mPlayerTemplatePath(index) + "; ball 0 is used");
            pBallIndex = index = 0;
            t = AssetStore.Load<Template>(mPlayerTemplatePath(0));
        }
        if (t == null)
        {
            Debug.Log("ERROR: ball template not found: " + mPlayerTemplatePath(index));
            return;
        }
        var go = Platform.Object.Instantiate(t, transform);
        _worn = go;
        go.name = cLOOK_NAME;
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        go.transform.localRotation = System.Numerics.Quaternion.Identity;
        clAuxFunctions.mSetLayerRecursively(go, gameObject.layer);
        pLook = go.GetComponent<clBallLook>();
        if (ownRenderer) ownRenderer!.enabled = false;
    }

    /// <summary>The trail's colour behind the piece: the look's, or the piece's own material colour.</summary>
    public Color mTrailColor()
    {
        if (pLook) return pLook!.mTrailColor();
        var m = ownRenderer ? ownRenderer!.sharedMaterial : null;
        return m != null ? m.GetColor("_Color") : Color.white;
    }
}
