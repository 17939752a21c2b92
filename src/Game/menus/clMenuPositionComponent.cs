using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// A sliding menu panel: it knows where it shows and where it hides, and moves its scene object between the
/// two by driving the <see cref="clSpring2D"/> on the same object. Screens call only the Spring/Snap
/// operations and the idle queries.
/// </summary>
public class clMenuPositionComponent : Behaviour
{
    /// <summary>Width over height at which the configured x values are exact (768×1024).</summary>
    public const float cREFERENCE_ASPECT = clGameDefs.cASPECT_RATIO;

    public Camera? pCamera;
    public bool processingSpring;
    public clSpring2D? springComponent;
    public bool useGameCamera;
    /// <summary>Scale the x coordinates with the camera's aspect, so a panel keeps its place across widths.</summary>
    public bool useWorldPosition;
    /// <summary>Start at the hidden position (else at the showing position).</summary>
    public bool isHidding;
    public Vector3 showingPosition;
    public Vector3 hiddenPosition;
    public float pOriginalShowingOffset, pOriginalHiddingOffset;
    public Vector2 pWorkingShowingPosition, pWorkingHiddenPosition;
    public bool showSceneViewGizmos = true;
    public bool debugShow, debugHide;
    public float springDelay;

    protected override void Awake()
    {
        pCamera = useGameCamera ? clGameRefs.pMainCamera?.pScript?.pCamera : clMenuManager.instance?.pMenuCameraObject;
        if (pCamera == null) Debug.Log("ERROR: No menu Camera Found!");
        mComputeWorkingPositions();
        processingSpring = false;
        springComponent = GetComponent<clSpring2D>();
        if (springComponent == null)
        {
            Debug.Log("ERROR: No spring component attached!");
            return;
        }
        if (isHidding) SnapToHiddenPosition();
        else SnapToShowingPosition();
    }

    /// <summary>The x, y actually used at this screen's aspect (the configured values without a camera).</summary>
    public void mComputeWorkingPositions()
    {
        pOriginalShowingOffset = showingPosition.X;
        pOriginalHiddingOffset = hiddenPosition.X;
        float k = useWorldPosition && pCamera != null ? pCamera.aspect / cREFERENCE_ASPECT : 1f;
        pWorkingShowingPosition = new Vector2(pOriginalShowingOffset * k, showingPosition.Y);
        pWorkingHiddenPosition = new Vector2(pOriginalHiddingOffset * k, hiddenPosition.Y);
    }

    public void SpringToShowingPosition(float delay) => mSpringTo(pWorkingShowingPosition, delay);
    public void SpringToHiddenPosition(float delay) => mSpringTo(pWorkingHiddenPosition, delay);
    public void SnapToShowingPosition() => mSnapTo(pWorkingShowingPosition);
    public void SnapToHiddenPosition() => mSnapTo(pWorkingHiddenPosition);

    private void mSpringTo(Vector2 where, float delay)
    {
        springDelay = delay;
        if (springComponent == null) return;
        springComponent.SetP0(where);
        processingSpring = true;
    }

    private void mSnapTo(Vector2 where)
    {
        if (springComponent == null) return;
        springComponent.SetP0(where);
        springComponent.SetP1(where);
        processingSpring = true;
        transform.localPosition = new Vector3(where.X, where.Y, showingPosition.Z);
    }

    public bool IsIdle() => !processingSpring;
    public bool IsNearEnough() => springComponent != null && springComponent.isNearRadius;

    protected override void Update()
    {
        if (processingSpring && springComponent != null) mAdvance();
        if (debugHide) { debugHide = false; SpringToHiddenPosition(0f); }
        if (debugShow) { debugShow = false; SpringToShowingPosition(0f); }
    }

    private void mAdvance()
    {
        if (springDelay > 0f)
        {
            springDelay -= Time.deltaTime;
            if (springDelay >= 0f) return;
            springDelay = 0f;
        }
        var s = springComponent!;
        s.Process();
        transform.localPosition = new Vector3(s.shownP1.X, s.shownP1.Y, showingPosition.Z);
        if (s.IsIdle()) processingSpring = false;
    }
}
