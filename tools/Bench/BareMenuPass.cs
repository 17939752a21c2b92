/*
 * Freezes what one camera blends over the scene into a sorted array, then replays that array
 * through rlgl. The constructor does the scene walk, corner maths and sorting once; Draw only
 * reads the result, so later moves of objects or camera do not show, though a label's entry keeps
 * its live TextMesh. Opaque meshes are counted but not drawn, and that count alone decides whether
 * Draw clears and tests depth. Draw leaves through EndMode3D, which pops the projection matrix it
 * pushed.
 */
using System.Numerics;
using Platform;
using Raylib_cs;

namespace Bench;

/// <summary>
/// The bare loop's share of a camera drawn over the gameplay view (the menu camera on the main screen): the
/// snapshot of its sprites, transparent meshes and labels, in the drawer's blended order, replayed with plain
/// rlgl quads and the same unlit program. Like the drawer it neither clears nor tests depth when the camera has
/// nothing opaque; its labels are laid out each frame through the same font atlas the drawer uses.
/// </summary>
internal sealed unsafe class BareMenuPass
{
    private enum Kind { Sprite, Mesh, Text }

    private struct Entry
    {
        public Kind kind;
        public uint tex;
        public Vector3 a, b, c, d;            // sprite corners in the world
        public float u0, v0, u1, v1;
        public Raylib_cs.Color color;
        public Raylib_cs.Mesh mesh;           // transparent mesh
        public Matrix4x4 world;               // mesh: transposed for raylib; text: as the world has it
        public Vector4 tint;
        public TextMesh? text;
        public Vector3 origin, scale;
        public int layer, order;
        public float dist;
    }

    private readonly Entry[] _entries;
    private readonly Matrix4x4 _view, _proj;
    private readonly Vector3 _camRight, _camUp;
    private readonly bool _depth;
    public readonly int sprites, meshes, texts, opaque;

    public BareMenuPass(RenderScene scene, Camera cam)
    {
        // System.Numerics keeps translation in the last row and raylib in the last column, hence
        // the transposes.
        _view = Matrix4x4.Transpose(cam.worldToCameraMatrix);
        _proj = Matrix4x4.Transpose(cam.projectionMatrix);
        var camPos = cam.transform.position;
        var q = cam.transform.rotation;
        var camFwd = Vector3.Transform(Vector3.UnitZ, q);
        _camRight = Vector3.Transform(Vector3.UnitX, q);
        _camUp = Vector3.Transform(Vector3.UnitY, q);
        int mask = cam.cullingMask;
        var list = new List<Entry>();
        foreach (var r in scene.renderers)
        {
            if (!r.enabled || !r.gameObject.activeInHierarchy || (mask & (1 << r.gameObject.layer)) == 0) continue;
            int layer = Renderer.SortingLayerIndex(r.sortingLayerName);
            // Signed depth along the view axis, not straight-line distance: a camera at z = -10
            // looking along +Z gives 10 to anything at z = 0, however far to the side.
            float dist = Vector3.Dot(r.sortPoint - camPos, camFwd);
            if (r is SpriteRenderer sr && sr.sprite != null)
            {
                list.Add(SpriteEntry(sr, layer, dist));
                sprites++;
            }
            else if (r is MeshRenderer mr && mr.filter?.sharedMesh != null && mr.gameObject.GetComponent<TextMesh>() == null)
            {
                // A renderer that carries a TextMesh does not get here: its label is gathered from
                // scene.texts below and would otherwise be entered twice.
                if (!r.isTransparent) { opaque++; continue; }
                var g = GpuMesh.Get(mr.filter.sharedMesh);
                if (g == null) continue;
                list.Add(new Entry
                {
                    kind = Kind.Mesh, mesh = g.mesh, world = Matrix4x4.Transpose(mr.transform.localToWorldMatrix),
                    tint = mr.sharedMaterial?.drawColor ?? Vector4.One, layer = layer, order = r.sortingOrder, dist = dist,
                });
                meshes++;
            }
        }
        foreach (var t in scene.texts)
        {
            if (!t.isVisible || string.IsNullOrEmpty(t.text) || (mask & (1 << t.gameObject.layer)) == 0) continue;
            var tr = t.transform;
            list.Add(new Entry
            {
                kind = Kind.Text, text = t, world = tr.localToWorldMatrix, origin = tr.position, scale = tr.lossyScale,
                layer = Renderer.SortingLayerIndex("Default"), order = t.sortingOrder, dist = Vector3.Dot(tr.position - camPos, camFwd),
            });
            texts++;
        }
        // The drawer's blended order: a stable insertion sort by layer, order, then far to near.
        var arr = list.ToArray();
        for (int i = 1; i < arr.Length; i++)
        {
            var e = arr[i];
            int j = i - 1;
            // Depths 3, 9, 5 on one layer and order come out 9, 5, 3: 9 passes 3, then 5 passes 3
            // and stops at 9. Ties keep the order of gathering as long as DrawsAfter is false for
            // equals, so a label is drawn after a sprite it ties with.
            while (j >= 0 && SceneDrawer.DrawsAfter(arr[j].layer, arr[j].order, arr[j].dist, e.layer, e.order, e.dist)) { arr[j + 1] = arr[j]; j--; }
            arr[j + 1] = e;
        }
        _entries = arr;
        _depth = opaque > 0;
    }

    private static Entry SpriteEntry(SpriteRenderer sr, int layer, float dist)
    {
        var sp = sr.sprite!;
        var size = sr.size.X > 0 && sr.size.Y > 0 ? sr.size : sp.worldSize;
        // The pivot is in pixels: 16 in a rectangle 64 wide, with size 2, gives px 0.25, so x runs
        // from -0.5 to 1.5. An empty rectangle centres the quad instead of dividing by zero.
        float px = sp.rect.width > 0 ? sp.pivot.X / sp.rect.width : 0.5f, py = sp.rect.height > 0 ? sp.pivot.Y / sp.rect.height : 0.5f;
        float x0 = -px * size.X, x1 = x0 + size.X, y0 = -py * size.Y, y1 = y0 + size.Y;
        float tw = sp.texture.width, th = sp.texture.height;
        float u0 = sp.rect.x / tw, u1 = (sp.rect.x + sp.rect.width) / tw, v0 = sp.rect.y / th, v1 = (sp.rect.y + sp.rect.height) / th;
        // Flipping swaps texture coordinates only, so the quad keeps its corners and winding.
        if (sr.flipX) (u0, u1) = (u1, u0);
        if (sr.flipY) (v0, v1) = (v1, v0);
        var m = sr.transform.localToWorldMatrix;
        // Corners run top left, bottom left, bottom right, top right, already in world space, so
        // Draw needs no matrix per sprite.
        return new Entry
        {
            kind = Kind.Sprite, tex = GpuTexture.Get(sp.texture).Id, color = RlColor.From(sr.color),
            a = Vector3.Transform(new Vector3(x0, y1, 0), m), b = Vector3.Transform(new Vector3(x0, y0, 0), m),
            c = Vector3.Transform(new Vector3(x1, y0, 0), m), d = Vector3.Transform(new Vector3(x1, y1, 0), m),
            u0 = u0, v0 = v0, u1 = u1, v1 = v1, layer = layer, order = sr.sortingOrder, dist = dist,
        };
    }

    /// <summary>Draws the snapshot over what is on screen (after the gameplay view's pass has ended).</summary>
    public void Draw(ShaderProgram unlit, int unlitColor, FontAtlas font)
    {
        // rlgl draws queued vertices with the matrices in force at the flush, so pending ones must
        // go out before these change.
        DriverTime.FlushBatch();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(_proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(_view);
        Rlgl.SetCullFace(0); // the view's mirror, as the drawer sets it
        // The clear has to come before the depth mask goes off below, since OpenGL ignores a depth
        // clear while depth writes are disabled.
        if (_depth) { DriverTime.FlushBatch(); NativeGl.ClearDepth(); Rlgl.EnableDepthTest(); }
        else Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _entries.Length; i++)
        {
            ref var e = ref _entries[i];
            switch (e.kind)
            {
                case Kind.Sprite:
                    Rlgl.DisableBackfaceCulling();
                    Rlgl.SetTexture(e.tex);
                    Rlgl.Begin(7);
                    Rlgl.Color4ub(e.color.R, e.color.G, e.color.B, e.color.A);
                    V(e.a, e.u0, e.v1); V(e.b, e.u0, e.v0); V(e.c, e.u1, e.v0); V(e.d, e.u1, e.v1);
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
                case Kind.Mesh:
                    // DrawMesh draws at once while quads wait in the batch; flushing first keeps
                    // the sorted order and draws those quads with culling still off.
                    DriverTime.FlushBatch();
                    Rlgl.EnableBackfaceCulling();
                    var tint = e.tint;
                    Raylib.SetShaderValue(unlit.shader, unlitColor, &tint, ShaderUniformDataType.Vec4);
                    long t0 = DriverTime.Enter();
                    Raylib.DrawMesh(e.mesh, unlit.material, e.world);
                    DriverTime.Leave(t0);
                    break;
                case Kind.Text:
                    // Leaves the switch, not the loop: without a valid font the labels are skipped
                    // and the rest still draws.
                    if (!font.valid) break;
                    Rlgl.DisableBackfaceCulling();
                    Rlgl.SetTexture(font.font.Texture.Id);
                    Rlgl.Begin(7);
                    font.Emit(e.text!, e.world, e.text!.faceCamera, e.origin, _camRight, _camUp, e.scale);
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
            }
        }
        // The last quads must go out before depth writes and culling are put back, or they would
        // be drawn under the restored state.
        DriverTime.FlushBatch();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private static void V(Vector3 p, float u, float v)
    {
        // rlgl stamps each vertex with the current texture coordinate, so this comes before
        // Vertex3f.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
