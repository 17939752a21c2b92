using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// A chain of links hanging from a hook, holding a weight at its end, drawn as one line from the hook down.
/// The links are built from one link template before the first frame.
/// </summary>
public class clRope : Behaviour
{
    public Rigidbody? hook;
    public Template? ropeLinkPrefab;
    public clRopeAttachment? ropeAttachment;
    public LineRenderer? lineRenderer;
    public int links = 7;
    public bool useLineRenderer = true;

    private Vector3[]? _positions;
    private Transform[]? _transforms;

    protected override void Start()
    {
        if (ropeLinkPrefab == null)
        {
            Debug.Log("ERROR: " + name + ": rope has no link template");
            return;
        }
        bool draw = useLineRenderer && lineRenderer;
        int count = Math.Max(0, links);
        if (draw)
        {
            _positions = new Vector3[count + 1];
            _transforms = new Transform[count + 1];
            _transforms[0] = hook ? hook!.transform : transform;
        }
        Rigidbody? previous = hook;
        for (int i = 0; i < count; i++)
        {
            var link = Instantiate(ropeLinkPrefab, transform);
            // The template's own placement is one link's step down the chain: link i stands i + 1 steps below
            // the rope's origin, so the chain starts out hanging straight instead of folded onto one spot.
            link.transform.localPosition *= i + 1;
            link.name = "Link" + i;
            var joint = link.GetComponent<HingeJoint>();
            if (joint) joint!.connectedBody = previous;
            var body = link.GetComponent<Rigidbody>();
            if (i < count - 1) previous = body;
            else if (ropeAttachment && body) ropeAttachment!.ConnectRopeEnd(body!);
            if (draw) _transforms![i + 1] = link.transform;
        }
        if (draw) lineRenderer!.positionCount = count + 1;
    }

    protected override void Update()
    {
        if (_transforms == null || !lineRenderer) return;
        for (int i = 0; i < _transforms.Length; i++)
            if (_transforms[i]) _positions![i] = _transforms[i].position;
        lineRenderer!.SetPositions(_positions!);
    }
}
