/*
 * Holds a line's points and style, and gives out the points in world space and the point to sort
 * by. The point array may be longer than the line: _count says how many entries are in use, and
 * bounds checks go by it.
 */
using System.Numerics;

namespace Platform;

/// <summary>A line through points, drawn as a camera-facing ribbon whose width and colour run from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;

    public float startWidth = 0.1f, endWidth = 0.1f, widthMultiplier = 1f;
    public Color startColor = Color.white, endColor = Color.white;
    public bool useWorldSpace = true;
    public bool loop;

    public override bool isTransparent => true;

    public int positionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            // Grows at least twofold, so adding points one by one rarely reallocates: going from 2
            // to 3 points makes room for 4. Shrinking keeps the array and its old points.
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            _count = value;
        }
    }

    public void SetPosition(int i, Vector3 p)
    {
        // The cast turns a negative index into a huge one, so one comparison covers both ends.
        if ((uint)i >= (uint)_count) { Debug.Log($"ERROR: {name}: line position {i} out of range {_count}"); return; }
        _positions[i] = p;
    }

    /// <summary>All points at once (templates: "positions": [[x, y, z], ...]); reading copies them.</summary>
    public Vector3[] positions
    {
        get { var r = new Vector3[_count]; Array.Copy(_positions, r, _count); return r; }
        set => SetPositions(value ?? Array.Empty<Vector3>());
    }

    public Vector3 GetPosition(int i) => (uint)i < (uint)_count ? _positions[i] : Vector3.Zero;

    public void SetPositions(Vector3[] ps)
    {
        // Set first, because it makes the array large enough for the copy.
        positionCount = ps.Length;
        Array.Copy(ps, _positions, ps.Length);
    }

    public int GetPositions(Vector3[] into)
    {
        int n = Math.Min(into.Length, _count);
        Array.Copy(_positions, into, n);
        return n;
    }

    /// <summary>Point i in world space.</summary>
    public Vector3 WorldPosition(int i) => useWorldSpace ? _positions[i] : transform.TransformPoint(_positions[i]);

    /// <summary>
    /// The middle point by index: 2 of 5, or the second of two.
    /// </summary>
    public override Vector3 sortPoint => _count > 0 ? WorldPosition(_count / 2) : transform.position;
}
