using System.Numerics;

namespace Platform;

/// <summary>
/// A soft dark disc on the surface beneath the object (found by a ray cast straight down), drawn when the shadows
/// are blobs instead of a shadow map. It grows and fades with the height, so the gap between a piece in the air
/// and the course below it still reads on a GPU too weak for the shadow map. Drawing only: it changes nothing in play.
/// </summary>
public sealed class ContactShadow : Behaviour
{
    /// <summary>The disc's radius when the piece touches the surface.</summary>
    public float radius = 0.5f;
    /// <summary>How far below the object's origin its underside is (a ball's radius; 0 for a piece standing on its origin).</summary>
    public float bottom = 0.5f;
    /// <summary>No disc is drawn when the surface is farther below than this.</summary>
    public float maxDistance = 12f;

    /// <summary>
    /// The surface straight below (its point, its normal and the gap between the piece's underside and it), by a
    /// ray cast that only reads the physics world; <paramref name="side"/> moves the ray along the course (world Z).
    /// False when nothing lies within <see cref="maxDistance"/>.
    /// </summary>
    public bool FindSurface(float side, out Vector3 point, out Vector3 normal, out float gap)
    {
        // From a little above the origin, so a piece sunk a hair into the course still finds it below.
        const float lift = 0.3f;
        var p = transform.position + new Vector3(0f, 0f, side);
        point = normal = default;
        gap = 0f;
        if (!Physics.Raycast(p + Vector3.UnitY * lift, -Vector3.UnitY, out var hit, lift + bottom + maxDistance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            return false;
        gap = MathF.Max(0f, hit.distance - lift - bottom);
        normal = hit.normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.normal) : Vector3.UnitY;
        point = new Vector3(p.X, hit.point.Y, hit.point.Z);
        return true;
    }

    /// <summary>How strongly the cue shows at a gap: full on the surface, gone at <see cref="maxDistance"/>.</summary>
    public float Fade(float gap) { float k = 1f - Math.Clamp(gap / MathF.Max(maxDistance, 1e-3f), 0f, 1f); return k * k; }

    /// <summary>The footprint's radius at a gap: a little wider than the piece, wider still the higher it flies.</summary>
    public float Footprint(float gap) => radius * (1.1f + gap * 0.25f);

    internal override void OnAttachedInternal() { var s = RenderScene.For(this); s.Add(s.contactShadows, this); }
    internal override void OnDetachedInternal() { var s = RenderScene.For(this); s.Remove(s.contactShadows, this); }
}
