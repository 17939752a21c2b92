/*
 * Blends key-framed clips onto the transforms below one root. Bind turns each curve of a clip into
 * a channel number, and Apply uses those numbers to fill the per-channel buffers and write the
 * result to the transforms. The parallel arrays share one index, and only the first _count entries
 * are in use. Channel numbers have meaning only within the mixer that issued them, so a BoundClip
 * must go back to the mixer that bound it.
 */
using System.Numerics;

namespace Platform;

/// <summary>
/// Poses the children of one animated object from up to two clips at once (a cross-fade). Each
/// (child, property) pair a clip drives is a channel; a clip that does not drive a channel
/// contributes the rest pose captured when the channel was bound. All buffers are sized at bind
/// time, so posing allocates nothing.
/// </summary>
internal sealed class PoseMixer
{
    private readonly Transform _root;
    private readonly string _owner;
    private Transform[] _targets = Array.Empty<Transform>();
    private TransformProperty[] _props = Array.Empty<TransformProperty>();
    private Vector3[] _restV = Array.Empty<Vector3>(), _va = Array.Empty<Vector3>(), _vb = Array.Empty<Vector3>();
    private Quaternion[] _restQ = Array.Empty<Quaternion>(), _qa = Array.Empty<Quaternion>(), _qb = Array.Empty<Quaternion>();
    /// <summary>
    /// Marks channels a sampled clip wrote in the current Apply; the others are left alone on their
    /// transforms.
    /// </summary>
    private bool[] _touched = Array.Empty<bool>();
    private int _count;

    public PoseMixer(Transform root, string owner)
    {
        _root = root;
        _owner = owner;
    }

    public BoundClip Bind(AnimationClip clip)
    {
        var channels = new int[clip.curves.Count];
        for (int i = 0; i < channels.Length; i++)
        {
            var curve = clip.curves[i];
            var target = curve.path.Length == 0 ? _root : _root.Find(curve.path);
            if (target == null)
            {
                Debug.Log($"ERROR: {_owner}: clip \"{clip.name}\" animates \"{curve.path}\", which is not a child of \"{_root.gameObject.name}\"");
                channels[i] = -1;
                continue;
            }
            channels[i] = ChannelOf(target, curve.property);
        }
        return new BoundClip(clip, channels);
    }

    /// <summary>
    /// Clips that drive the same property of the same child share a channel, which is what lets
    /// them blend. The rest pose is read only when the channel is created, so binding a later clip
    /// does not recapture it.
    /// </summary>
    private int ChannelOf(Transform t, TransformProperty p)
    {
        for (int i = 0; i < _count; i++)
            if (_targets[i] == t && _props[i] == p) return i;
        // Capacity goes 0, 8, 16, 32; Grow must resize every parallel array together.
        if (_count == _targets.Length) Grow(Math.Max(8, _count * 2));
        _targets[_count] = t;
        _props[_count] = p;
        _restV[_count] = p == TransformProperty.Scale ? t.localScale : t.localPosition;
        _restQ[_count] = t.localRotation;
        return _count++;
    }

    private void Grow(int size)
    {
        Array.Resize(ref _targets, size);
        Array.Resize(ref _props, size);
        Array.Resize(ref _restV, size);
        Array.Resize(ref _va, size);
        Array.Resize(ref _vb, size);
        Array.Resize(ref _restQ, size);
        Array.Resize(ref _qa, size);
        Array.Resize(ref _qb, size);
        Array.Resize(ref _touched, size);
    }

    /// <summary>Poses from clip a at its time, blended toward clip b by weight (0 = all a, 1 = all b).</summary>
    public void Apply(BoundClip? a, float timeA, bool loopA, BoundClip? b, float timeB, bool loopB, float weight)
    {
        // Both sides start from rest, so a channel driven by one clip blends with its rest value:
        // rest 0 and b at 8 with weight 0.25 give 2.
        for (int i = 0; i < _count; i++)
        {
            _va[i] = _vb[i] = _restV[i];
            _qa[i] = _qb[i] = _restQ[i];
            _touched[i] = false;
        }
        // A clip without a share in the weight is not sampled, so channels that only it drives
        // stay untouched.
        if (a != null && weight < 1f) Sample(a, timeA, loopA, _va, _qa);
        if (b != null && weight > 0f) Sample(b, timeB, loopB, _vb, _qb);
        for (int i = 0; i < _count; i++)
        {
            if (!_touched[i]) continue;
            var t = _targets[i];
            // A channel outlives its child, so a destroyed target is skipped here.
            if (t.destroyed) continue;
            switch (_props[i])
            {
                case TransformProperty.Position: t.localPosition = Vector3.Lerp(_va[i], _vb[i], weight); break;
                case TransformProperty.Scale: t.localScale = Vector3.Lerp(_va[i], _vb[i], weight); break;
                default: t.localRotation = weight >= 1f ? _qb[i] : weight <= 0f ? _qa[i] : Quaternion.Slerp(_qa[i], _qb[i], weight); break;
            }
        }
    }

    private void Sample(BoundClip bound, float time, bool loop, Vector3[] v, Quaternion[] q)
    {
        var clip = bound.clip;
        float t = clip.LocalTime(time, loop);
        for (int i = 0; i < bound.channels.Length; i++)
        {
            int c = bound.channels[i];
            if (c < 0) continue;
            var curve = clip.curves[i];
            Vector3 value = curve.Evaluate(t, clip.length, loop);
            // Angles become a quaternion before blending, so Apply interpolates rotations and not
            // separate Euler angles.
            if (curve.property == TransformProperty.Rotation) q[c] = Euler.ToQuaternion(value);
            else v[c] = value;
            _touched[c] = true;
        }
    }
}
