/*
 * Turns each collected item into raylib work: the stored object is cast by its kind and handed to
 * one drawing method. Meshes and mesh-shaped particles are drawn at once with their material's
 * program, while sprites, lines, billboards and labels queue quads in rlgl's batch. Both routes
 * share the GPU state, which a queued quad meets only when the batch is drawn, so the batch is
 * flushed before that state changes. The camera pass sets the matrices first and turns depth
 * writes off before the blended items.
 */
using System.Numerics;
using Raylib_cs;

namespace Platform;

/// <summary>Drawing the sorted items: meshes, sprites, lines, particles and text labels.</summary>
public sealed unsafe partial class SceneDrawer
{
    private void DrawItem(in Item it, Vector3 camPos, Vector3 camRight, Vector3 camUp, bool blended)
    {
        switch (it.kind)
        {
            case KMesh:
            {
                var mr = (MeshRenderer)it.obj;
                if (blended)
                {
                    // Quads queued so far are drawn now, with the state they were queued under; meshes cull again.
                    DriverTime.FlushBatch();
                    Rlgl.EnableBackfaceCulling();
                }
                // Collect drops mesh renderers without a filter or mesh, so neither is null here.
                DrawMesh(mr.filter!.sharedMesh!, mr.sharedMaterial, mr.transform.localToWorldMatrix, false, default);
                break;
            }
            case KSprite: DrawSprite((SpriteRenderer)it.obj); break;
            case KLine: DrawLine((LineRenderer)it.obj, camPos); break;
            case KParticles: DrawParticles((ParticleSystem)it.obj, camPos, camRight, camUp); break;
            case KText: DrawText((TextMesh)it.obj, camRight, camUp); break;
        }
    }

    /// <summary>
    /// A tint comes only from mesh particles, as their current colour; renderers pass none. Without
    /// a GPU mesh or a valid program nothing is drawn or counted.
    /// </summary>
    private void DrawMesh(Mesh mesh, Material? mat, in Matrix4x4 world, bool hasTint, Vector4 tint)
    {
        var gm = GpuMesh.Get(mesh);
        if (gm == null) return;
        var prog = ProgramFor(mat);
        if (!prog.valid) return;
        prog.Apply(mat, hasTint, tint);
        var tex = mat?.mainTexture;
        // The program's material is shared by all meshes drawn with it, so the map is set on every
        // draw; otherwise an untextured mesh would show the previous one's texture.
        prog.material.Maps[0].Texture = tex != null ? GpuTexture.Get(tex) : DefaultTexture;
        long t0 = DriverTime.Enter();
        // World matrices here keep translation in the fourth row; raylib wants it in the fourth
        // column.
        Raylib.DrawMesh(gm.mesh, prog.material, Matrix4x4.Transpose(world));
        DriverTime.Leave(t0);
        drawCalls++;
    }

    private static Raylib_cs.Texture2D _defaultTex;
    private static Raylib_cs.Texture2D DefaultTexture
    {
        get
        {
            // Fetched on first use, as rlgl has a default texture only once the window exists; Id
            // 0 means not fetched yet.
            if (_defaultTex.Id == 0) _defaultTex = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return _defaultTex;
        }
    }

    private void BeginQuads(uint texId)
    {
        // Flat quads must show from both sides, flipped or turned. EndQuads leaves culling off, so
        // mesh drawing turns it on again.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texId);
        Rlgl.Begin(7); // RL_QUADS
    }

    private static void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void V(Vector3 p, float u, float v)
    {
        // rlgl stores the current coordinate and colour with each vertex, so both must be set
        // before it.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawSprite(SpriteRenderer sr)
    {
        var sp = sr.sprite!;
        var tex = GpuTexture.Get(sp.texture);
        var size = sr.size.X > 0 && sr.size.Y > 0 ? sr.size : sp.worldSize;
        // The pivot as a fraction of the rect: 16 in a rect 64 wide gives 0.25, so a sprite 2
        // units wide spans -0.5 to 1.5. An empty rect is centred.
        float px = sp.rect.width > 0 ? sp.pivot.X / sp.rect.width : 0.5f, py = sp.rect.height > 0 ? sp.pivot.Y / sp.rect.height : 0.5f;
        float x0 = -px * size.X, x1 = x0 + size.X, y0 = -py * size.Y, y1 = y0 + size.Y;
        float tw = sp.texture.width, th = sp.texture.height;
        float u0 = sp.rect.x / tw, u1 = (sp.rect.x + sp.rect.width) / tw, v0 = sp.rect.y / th, v1 = (sp.rect.y + sp.rect.height) / th;
        // Swapping texture coordinates instead of corners mirrors the picture in place, even with
        // an off-centre pivot.
        if (sr.flipX) (u0, u1) = (u1, u0);
        if (sr.flipY) (v0, v1) = (v1, v0);
        var m = sr.transform.localToWorldMatrix;
        var c = sr.color;
        BeginQuads(tex.Id);
        RlColor.Set(c);
        V(Vector3.Transform(new Vector3(x0, y1, 0), m), u0, v1);
        V(Vector3.Transform(new Vector3(x0, y0, 0), m), u0, v0);
        V(Vector3.Transform(new Vector3(x1, y0, 0), m), u1, v0);
        V(Vector3.Transform(new Vector3(x1, y1, 0), m), u1, v1);
        EndQuads();
        drawCalls++;
    }

    private void DrawLine(LineRenderer lr, Vector3 camPos)
    {
        int n = lr.positionCount;
        if (n < 2) return;
        // Four points give three segments, or four when looped, the last running from point 3 back
        // to point 0.
        int segs = lr.loop ? n : n - 1;
        BeginQuads(DefaultTexture.Id);
        for (int s = 0; s < segs; s++)
        {
            int i0 = s, i1 = (s + 1) % n;
            var a = lr.WorldPosition(i0);
            var b = lr.WorldPosition(i1);
            // The closing segment ends at index 0, where the fraction would fall to 0; holding it
            // at 1 keeps the end width and colour.
            float t0 = (float)i0 / (n - 1), t1 = lr.loop && i1 == 0 ? 1f : (float)i1 / (n - 1);
            float w0 = Mathf.Lerp(lr.startWidth, lr.endWidth, t0) * lr.widthMultiplier * 0.5f;
            float w1 = Mathf.Lerp(lr.startWidth, lr.endWidth, t1) * lr.widthMultiplier * 0.5f;
            var d = b - a;
            if (d.LengthSquared() < 1e-12f) continue;
            // Perpendicular to both the segment and the line to the camera, so the ribbon faces
            // the viewer. It vanishes when the segment points at the camera, and normalizing it
            // would give NaN.
            var side = Vector3.Cross(d, camPos - (a + b) * 0.5f);
            if (side.LengthSquared() < 1e-12f) continue;
            side = Vector3.Normalize(side);
            var c0 = Color.Lerp(lr.startColor, lr.endColor, t0);
            var c1 = Color.Lerp(lr.startColor, lr.endColor, t1);
            RlColor.Set(c0);
            V(a + side * w0, 0, 0);
            V(a - side * w0, 0, 1);
            RlColor.Set(c1);
            V(b - side * w1, 1, 1);
            V(b + side * w1, 1, 0);
        }
        EndQuads();
        drawCalls++;
    }

    private void DrawParticles(ParticleSystem ps, Vector3 camPos, Vector3 camRight, Vector3 camUp)
    {
        var parts = ps.particles;
        if (ps.renderMode != "Billboard")
        {
            var mesh = Mesh.GetPrimitive(ps.renderMode) ?? _quad;
            DriverTime.FlushBatch();
            // Solid particles must hide one another, so depth writes return for them alone; the
            // flush above keeps earlier quads from writing depth.
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            for (int i = 0; i < parts.Length; i++)
            {
                ref readonly var p = ref parts[i];
                var c = ps.CurrentColor(p);
                float s = ps.CurrentSize(p);
                // One angle drives both yaw and, at 0.7 of it, pitch, so pieces tumble: 90 degrees
                // gives 90 and 63.
                var world = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromYawPitchRoll(p.rotation * Mathf.Deg2Rad, p.rotation * 0.7f * Mathf.Deg2Rad, 0)
                    * Matrix4x4.CreateTranslation(ps.WorldPosition(p));
                DrawMesh(mesh, ps.material, world, true, new Vector4(c.r, c.g, c.b, c.a));
            }
            Rlgl.DisableDepthMask();
            return;
        }
        var tex = ps.material?.mainTexture is { } mt ? GpuTexture.Get(mt) : GpuTexture.Get(_dot);
        if (ps.additive) { DriverTime.FlushBatch(); Raylib.BeginBlendMode(BlendMode.Additive); }
        BeginQuads(tex.Id);
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var p = ref parts[i];
            var c = ps.CurrentColor(p);
            float h = ps.CurrentSize(p) * 0.5f;
            var pos = ps.WorldPosition(p);
            Vector3 r = camRight * h, u = camUp * h;
            // Streaks get their axes from the helper, and the particle's own rotation is then
            // ignored.
            if (ps.lengthScale > 0) ParticleStreak.Axes(ps, p, pos, camPos, h, ref r, ref u);
            else if (p.rotation != 0)
            {
                // Turns both axes within the camera plane; the tuple reads the old values for
                // both, so at 90 degrees r becomes u and u becomes -r.
                float a = p.rotation * Mathf.Deg2Rad, cs = MathF.Cos(a), sn = MathF.Sin(a);
                (r, u) = (r * cs + u * sn, u * cs - r * sn);
            }
            RlColor.Set(c);
            V(pos - r + u, 0, 1);
            V(pos - r - u, 0, 0);
            V(pos + r - u, 1, 0);
            V(pos + r + u, 1, 1);
        }
        EndQuads();
        // Draws the additive quads before normal blending returns.
        if (ps.additive) { DriverTime.FlushBatch(); Raylib.EndBlendMode(); }
        drawCalls++;
    }

    private void DrawText(TextMesh t, Vector3 camRight, Vector3 camUp)
    {
        // Without a valid font, labels are left out and the rest still draws.
        if (!_font.valid) return;
        var tr = t.transform;
        BeginQuads(_font.font.Texture.Id);
        _font.Emit(t, tr.localToWorldMatrix, t.faceCamera, tr.position, camRight, camUp, tr.lossyScale);
        EndQuads();
        drawCalls++;
    }
}
