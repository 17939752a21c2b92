using System.Numerics;

namespace Platform;

/// <summary>
/// Where the key light's shadow map looks: an orthographic box along the light, fitted around the part of the
/// plane of play a camera sees (its view cut by the slab |x| &lt;= <see cref="RenderSettings.shadowSlab"/>, no
/// farther than <see cref="RenderSettings.shadowDistance"/>), reaching far toward the light so casters above the
/// view still cast into it. The box turns with the light only and its edges move in whole texels, so a camera
/// gliding along the course does not make the shadow edges crawl.
/// </summary>
public struct ShadowFit
{
    /// <summary>World to the light's view and the light's view to clip space (System.Numerics order: p * view * proj).</summary>
    public Matrix4x4 view, projection;
    /// <summary>One texel of the map in world units, and the depth range of the box.</summary>
    public float texelWorld, depthRange;
    // The box in the light's view: its side, lower corner and far distance.
    private float _x0, _y0, _side, _far;

    public readonly Matrix4x4 viewProjection => view * projection;

    /// <summary>How far toward the light the box reaches past the view (casters high above the course).</summary>
    public const float CasterReach = 60f;

    /// <summary>The light's view: a rotation only, so snapping in its space is snapping in the world.</summary>
    public static Matrix4x4 LightView(Vector3 lightDir)
    {
        var d = Vector3.Normalize(lightDir);
        var up = MathF.Abs(d.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        return Matrix4x4.CreateLookAt(Vector3.Zero, d, up);
    }

    /// <summary>The box for a camera (position, axes, vertical field of view or orthographic half height, aspect, clip planes) and a map of <paramref name="size"/> texels a side.</summary>
    public static ShadowFit For(Vector3 camPos, Vector3 fwd, Vector3 right, Vector3 up, bool orthographic, float fovDeg, float orthoSize,
        float aspect, float near, float far, Vector3 lightDir, int size)
    {
        var view = LightView(lightDir);
        float maxDist = MathF.Max(near + 0.01f, MathF.Min(far, RenderSettings.shadowDistance));
        float slab = RenderSettings.shadowSlab;
        float tan = MathF.Tan(fovDeg * Mathf.Deg2Rad * 0.5f);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            float sx = (i & 1) == 0 ? -1f : 1f, sy = (i & 2) == 0 ? -1f : 1f;
            Vector3 o = camPos, d = fwd;
            if (orthographic) o += right * (sx * orthoSize * aspect) + up * (sy * orthoSize);
            else d = fwd + right * (sx * tan * aspect) + up * (sy * tan);
            // Along the corner ray, where it crosses the slab's two faces (kept inside the camera's clip range).
            float f = Vector3.Dot(d, fwd);
            float sMin = near / f, sMax = maxDist / f;
            float a = sMin, b = sMax;
            if (MathF.Abs(d.X) > 1e-5f)
            {
                float s0 = (slab - o.X) / d.X, s1 = (-slab - o.X) / d.X;
                a = Math.Clamp(MathF.Min(s0, s1), sMin, sMax);
                b = Math.Clamp(MathF.Max(s0, s1), sMin, sMax);
            }
            var pa = Vector3.Transform(o + d * a, view);
            var pb = Vector3.Transform(o + d * b, view);
            min = Vector3.Min(min, Vector3.Min(pa, pb));
            max = Vector3.Max(max, Vector3.Max(pa, pb));
        }
        // A square box whose side moves in steps of a unit and whose corner moves in whole texels.
        float side = MathF.Ceiling(MathF.Max(max.X - min.X, max.Y - min.Y) + 1f);
        float texel = side / size;
        float cx = (min.X + max.X) * 0.5f, cy = (min.Y + max.Y) * 0.5f;
        float x0 = MathF.Floor((cx - side * 0.5f) / texel) * texel, y0 = MathF.Floor((cy - side * 0.5f) / texel) * texel;
        // The light's view looks down -Z: nearer the light is larger z.
        float zNear = -max.Z - CasterReach, zFar = -min.Z + 1f;
        return new ShadowFit
        {
            view = view,
            projection = Matrix4x4.CreateOrthographicOffCenter(x0, x0 + side, y0, y0 + side, zNear, zFar),
            texelWorld = texel,
            depthRange = zFar - zNear,
            _x0 = x0, _y0 = y0, _side = side, _far = zFar,
        };
    }

    /// <summary>
    /// Whether a sphere can cast into the map: inside the box across the light, and not beyond its far end (things
    /// past it are downstream of everything the map covers). Nearer the light than the box is kept: it casts.
    /// </summary>
    public readonly bool Covers(Vector3 center, float radius)
    {
        var c = Vector3.Transform(center, view);
        return c.X + radius >= _x0 && c.X - radius <= _x0 + _side && c.Y + radius >= _y0 && c.Y - radius <= _y0 + _side
            && -c.Z - radius <= _far;
    }

    /// <summary>Where a world point falls in the map: x, y in 0..1 across it, z its depth 0 (at the light) .. 1, as the shader reads it.</summary>
    public readonly Vector3 MapPoint(Vector3 world)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        return new Vector3(c.X / c.W * 0.5f + 0.5f, c.Y / c.W * 0.5f + 0.5f, c.Z / c.W * 0.5f + 0.5f);
    }
}
