using System.Numerics;

namespace Platform;

/// <summary>
/// Local and world placement. World = parent's world ∘ local (scale, then rotate, then translate).
/// World values are cached and recomputed when this transform or an ancestor changes.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly SceneList<Transform> children = new(0);

    private bool _dirty = true;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;

    private int _version;

    /// <summary>
    /// Changes whenever the world placement has changed since it was last read; lets other layers (physics,
    /// drawing) notice moves. Reading it brings the cached placement up to date, so the next change of this
    /// transform or of an ancestor reaches it again (see <see cref="MarkDirty"/>).
    /// </summary>
    public int version { get { Refresh(); return _version; } }

    /// <summary>The physics bodies standing for this object, told of every move so a resting body is not polled.</summary>
    internal PhysicsBody? physicsBodies;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }
    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => Euler.FromQuaternion(_localRotation); set => localRotation = Euler.ToQuaternion(value); }

    public Vector3 position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (_parent == null) localPosition = value;
            else
            {
                Matrix4x4.Invert(_parent.localToWorldMatrix, out var inv);
                localPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles { get => Euler.FromQuaternion(rotation); set => rotation = Euler.ToQuaternion(value); }

    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _world; } }
    public Matrix4x4 worldToLocalMatrix { get { Matrix4x4.Invert(localToWorldMatrix, out var inv); return inv; } }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }
    public void Translate(Vector3 delta) => position += delta;
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * Euler.ToQuaternion(eulerDegrees);
    public void LookAt(Vector3 target) { var d = target - position; if (d.LengthSquared() > 1e-10f) rotation = Euler.LookRotation(d, Vector3.UnitY); }

    /// <summary>Re-parents; with worldPositionStays the world placement is kept, otherwise the local values are.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to its own child.");

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        var w = gameObject.world;
        if (_parent != null) _parent.children.Remove(this); else w.RemoveRoot(gameObject);
        _parent = newParent;
        if (_parent != null) _parent.children.Add(this); else w.AddRoot(gameObject);

        if (worldPositionStays)
        {
            _localScale = _parent == null ? ws : ws / Safe(_parent.lossyScale);
            _localRotation = _parent == null ? wr : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * wr);
            MarkDirty();
            position = wp;
        }
        else MarkDirty();
        w.RefreshActive(gameObject);
    }

    private static Vector3 Safe(Vector3 v) => new(v.X == 0 ? 1 : v.X, v.Y == 0 ? 1 : v.Y, v.Z == 0 ? 1 : v.Z);

    /// <summary>Finds a descendant by path ("A/B"); each segment names a direct child.</summary>
    public Transform? Find(string path)
    {
        var cur = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var seg = path.AsSpan(start, end - start);
            if (seg.Length > 0 && !(seg.Length == 1 && seg[0] == '.'))
            {
                if (seg.Length == 2 && seg[0] == '.' && seg[1] == '.') { cur = cur._parent; if (cur == null) return null; }
                else
                {
                    Transform? next = null;
                    foreach (var c in cur.children) if (!c.destroyed && seg.SequenceEqual(c.gameObject.name)) { next = c; break; }
                    if (next == null) return null;
                    cur = next;
                }
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return cur;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    // A transform is only clean when its parent is (Refresh cleans the parent first), so below a dirty one
    // everything is dirty already and the walk stops there. Their versions need no bump either: each was bumped
    // when it became dirty, and nobody has read it since, as reading a version cleans the transform.
    private void MarkDirty()
    {
        _version++;
        // This object's bodies hear of every move; those below a dirty node heard when it became dirty and
        // are still waiting to read their version.
        for (var pb = physicsBodies; pb != null; pb = pb.nextOnTransform) pb.system.Activate(pb);
        if (_dirty) return;
        _dirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _dirty = false;
    }
}
