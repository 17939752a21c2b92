using System.Numerics;
using Raylib_cs;

namespace Platform;

/// <summary>The contact cues: the darkening under contact-shadowed pieces in the lit shader, or the fallback discs.</summary>
public sealed unsafe partial class SceneDrawer
{
    /// <summary>The most contact-shadowed pieces the lit shader grounds in one frame (the ball and the nearest enemies are the first few).</summary>
    public const int MaxContactCues = 12;

    /// <summary>
    /// With the shadow map, the contact-shadowed pieces (the ball, the enemies) are grounded in the lit shader too:
    /// from the nearly level gameplay camera their map shadow lands on thin top faces, or under the ball itself when
    /// it rests, so the surface below each is darkened, on its top and down the face toward the camera, where the
    /// map's shadow of the piece lands. Soft-edged and a little wider than the piece, it reads as that shadow
    /// reaching over the edge, not as a second one. The lit shader's arrays hold <see cref="MaxContactCues"/>.
    /// </summary>
    private unsafe void SetContactCues(RenderScene scene, int mask, bool mapped, Vector3 lightDir)
    {
        if (_locCueCount < 0) return;
        int n = 0;
        if (mapped)
        {
            // How far along the course the light's slant carries a shadow per unit of drop.
            float slant = lightDir.Z / MathF.Min(lightDir.Y, -0.3f);
            var list = scene.contactShadows;
            for (int i = 0; i < list.Count && n < MaxContactCues; i++)
            {
                var cs = list[i];
                if (!cs.isActiveAndEnabled || (mask & (1 << cs.gameObject.layer)) == 0 || !cs.FindSurface(0f, out var point, out var normal, out float gap)) continue;
                if (!AddCue(ref n, cs, point, normal, gap, slant)) continue;
                // A piece resting in a corner (the ball where a flipper meets its stop) touches two surfaces; the
                // second, found beside it, is grounded too, as the ball itself hides the point straight below.
                if (gap > cs.radius * 0.5f) continue;
                var s0 = _cueSurface[n - 1];
                for (int side = -1; side <= 1 && n < MaxContactCues; side += 2)
                {
                    if (!cs.FindSurface(side * cs.radius * 0.8f, out var p2, out var n2, out float gap2) || gap2 > cs.radius) continue;
                    bool samePlane = n2.Y * s0.Z + n2.Z * s0.W > 0.97f && MathF.Abs((p2.Y - s0.X) * s0.Z + (p2.Z - s0.Y) * s0.W) < 0.08f;
                    if (!samePlane) AddCue(ref n, cs, p2, n2, MathF.Min(gap, gap2), slant);
                }
            }
        }
        if (n > 0)
        {
            fixed (Vector4* ps = _cueSurface) Raylib.SetShaderValueV(_lit.shader, _locCueSurface, ps, ShaderUniformDataType.Vec4, n);
            fixed (Vector4* pk = _cueShape) Raylib.SetShaderValueV(_lit.shader, _locCueShape, pk, ShaderUniformDataType.Vec4, n);
        }
        Raylib.SetShaderValue(_lit.shader, _locCueCount, &n, ShaderUniformDataType.Int);
    }

    private bool AddCue(ref int n, ContactShadow cs, Vector3 point, Vector3 normal, float gap, float slant)
    {
        float fade = cs.Fade(gap);
        if (fade <= 0.01f) return false;
        // Slid along the surface to where the map's shadow of the piece's centre lands, so the two are one patch;
        // a hair above it, so the top face is inside the cue and the piece's own underside is not.
        float dz = -(gap + cs.bottom) * slant;
        var c = point + normal * 0.02f;
        if (normal.Y > 0.3f) c += new Vector3(0f, -normal.Z / normal.Y * dz, dz);
        _cueSurface[n] = new Vector4(c.Y, c.Z, normal.Y, normal.Z);
        _cueShape[n] = new Vector4(point.X, cs.Footprint(gap), ContactCueStrength * fade, 0f);
        n++;
        return true;
    }

    /// <summary>How much of a surface's light the contact cue takes at its darkest (a piece touching it).</summary>
    public const float ContactCueStrength = 0.7f;

    /// <summary>
    /// The fallback: a soft dark disc on the surface straight below each contact-shadowed piece, larger and fainter
    /// the higher it flies. The ray casts only read the physics world.
    /// </summary>
    private void DrawContactShadows(RenderScene scene, int mask)
    {
        var list = scene.contactShadows;
        if (list.Count == 0) return;
        var tex = GpuTexture.Get(_dot);
        BeginQuads(tex.Id);
        for (int i = 0; i < list.Count; i++)
        {
            var cs = list[i];
            if (!cs.isActiveAndEnabled || (mask & (1 << cs.gameObject.layer)) == 0 || !cs.FindSurface(0f, out var point, out var n, out float gap)) continue;
            float r = cs.Footprint(gap);
            var a = Vector3.UnitX * r;
            var b = Vector3.Normalize(Vector3.Cross(n, Vector3.UnitX)) * r;
            // A hair above the surface so it never fights the course for depth.
            var c = point + n * 0.03f;
            RlColor.Set(new Color(0f, 0f, 0.05f, 0.55f * cs.Fade(gap)));
            V(c - a + b, 0, 1);
            V(c - a - b, 0, 0);
            V(c + a - b, 1, 0);
            V(c + a + b, 1, 1);
        }
        EndQuads();
        drawCalls++;
    }
}
