using System.Numerics;
using Raylib_cs;

namespace Platform;

/// <summary>
/// Draws a world through raylib: every enabled camera by depth (lowest first) with its clear and culling mask,
/// then, per camera, the opaque renderers (by queue and program), then the blended ones (sprites, lines,
/// particles, text and transparent materials) by sorting layer, order and distance, far to near.
///
/// The camera's view matrix carries the one mirror between the game's left-handed world and raylib's
/// right-handed one, so outward faces arrive clockwise on screen and the front faces culled are GL's "front".
/// Lists and arrays are kept between frames: a steady frame allocates nothing here.
/// </summary>
public sealed unsafe class SceneDrawer
{
    private struct Item
    {
        public object obj;
        public int kind;      // 0 mesh, 1 sprite, 2 line, 3 particles, 4 text
        public int layer;     // sorting layer index (blended) or queue (opaque)
        public int order;     // sorting order (blended) or program (opaque)
        public float dist;
    }

    private const int KMesh = 0, KSprite = 1, KLine = 2, KParticles = 3, KText = 4;

    private readonly ShaderProgram _lit, _gradient, _unlit;
    private readonly FontAtlas _font;
    private readonly Texture2D _dot;
    private readonly Mesh _quad;
    private Item[] _opaque = new Item[256], _blended = new Item[256];
    private int _nOpaque, _nBlended;
    private Camera[] _cams = new Camera[8];
    private ShadowMap? _shadow;
    private bool _shadowTried;
    private readonly string _shaderDir;
    private readonly int _locLightVP = -1, _locShadowParams = -1, _locHorizon = -1;
    private readonly int _locCueSurface = -1, _locCueShape = -1, _locCueCount = -1;
    private readonly Vector4[] _cueSurface = new Vector4[MaxContactCues], _cueShape = new Vector4[MaxContactCues];
    /// <summary>The most contact-shadowed pieces the lit shader grounds in one frame (the ball and the nearest enemies are the first few).</summary>
    public const int MaxContactCues = 12;
    /// <summary>Texels a side of the shadow map: fine enough for the ball's edge over a view of the course.</summary>
    public const int ShadowMapSize = 1024;

    public int drawCalls { get; private set; }
    /// <summary>The label font, shared with the overlay's text.</summary>
    internal FontAtlas Font => _font;

    public SceneDrawer(string assetsRoot)
    {
        string dir = Path.Combine(assetsRoot, "Shaders");
        _shaderDir = dir;
        _lit = ShaderProgram.Load("Lit", Path.Combine(dir, "Lit.vs"), Path.Combine(dir, "Lit.fs"));
        _lit.AddProperty("_Color", Vector4.One);
        _lit.AddProperty("_RimColor", new Vector4(1, 1, 1, 0.25f));
        _lit.AddProperty("_FogColor", Vector4.Zero);
        _lit.AddProperty("_Gloss", Vector4.Zero, isFloat: true);
        _lit.AddProperty("_FogStart", new Vector4(30, 0, 0, 0), isFloat: true);
        _lit.AddProperty("_FogEnd", new Vector4(120, 0, 0, 0), isFloat: true);
        if (_lit.valid)
        {
            _locLightVP = Raylib.GetShaderLocation(_lit.shader, "lightVP");
            _locShadowParams = Raylib.GetShaderLocation(_lit.shader, "shadowParams");
            _locCueSurface = Raylib.GetShaderLocation(_lit.shader, "contactSurface");
            _locCueShape = Raylib.GetShaderLocation(_lit.shader, "contactShape");
            _locCueCount = Raylib.GetShaderLocation(_lit.shader, "contactCount");
        }
        _gradient = ShaderProgram.Load("Gradient", Path.Combine(dir, "Gradient.vs"), Path.Combine(dir, "Gradient.fs"));
        _gradient.AddProperty("_TopColor", new Vector4(0.45f, 0.72f, 0.98f, 1));
        _gradient.AddProperty("_BottomColor", new Vector4(0.93f, 0.97f, 1f, 1));
        _gradient.AddProperty("_Ratio", new Vector4(0.5f, 0, 0, 0), isFloat: true);
        if (_gradient.valid) _locHorizon = Raylib.GetShaderLocation(_gradient.shader, "horizonColor");
        _unlit = ShaderProgram.Load("Unlit", Path.Combine(dir, "Unlit.vs"), Path.Combine(dir, "Unlit.fs"));
        _unlit.AddProperty("_Color", Vector4.One);
        _font = FontAtlas.Load(FontFile(assetsRoot));
        _dot = SoftDot(64);
        _quad = Mesh.GetPrimitive(PrimitiveType.Quad);
    }

    private static string FontFile(string assetsRoot) => Path.Combine(assetsRoot, "Fonts");

    /// <summary>Starts the CPU work of the drawer (the label font) on a worker thread, before the window exists.</summary>
    public static void Prepare(string assetsRoot) => FontAtlas.Prepare(FontFile(assetsRoot));

    private static Texture2D SoftDot(int n)
    {
        var t = new Texture2D(n, n) { name = "ParticleDot" };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp((1f - d) * 2.2f, 0f, 1f);
                t.pixels[y * n + x] = new Color(1, 1, 1, a * a * (3 - 2 * a));
            }
        t.Apply();
        return t;
    }

    private ShaderProgram ProgramFor(Material? m)
    {
        if (m == null) return _lit;
        switch (m.shader.name)
        {
            case "Gradient": return _gradient.valid ? _gradient : _lit;
            case "Unlit": case "UnlitTransparent": case "Sprite": case "Particle": case "Text": return _unlit.valid ? _unlit : _lit;
            default: return _lit;
        }
    }

    /// <summary>Draws every enabled camera of the world into the current framebuffer.</summary>
    public void Draw(World world, int screenW, int screenH)
    {
        drawCalls = 0;
        var scene = RenderScene.Of(world);
        int n = 0;
        var cams = scene.cameras;
        if (_cams.Length < cams.Count) _cams = new Camera[cams.Count * 2];
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].isActiveAndEnabled) _cams[n++] = cams[i];
        // Stable insertion sort by depth.
        for (int i = 1; i < n; i++)
        {
            var c = _cams[i];
            int j = i - 1;
            while (j >= 0 && _cams[j].depth > c.depth) { _cams[j + 1] = _cams[j]; j--; }
            _cams[j + 1] = c;
        }
        if (n == 0) Raylib.ClearBackground(Raylib_cs.Color.Black);
        // The shadows are fitted to the first perspective camera drawn (the gameplay view); the overlays' cameras get none.
        int shadowCam = -1;
        for (int i = 0; i < n && shadowCam < 0; i++) if (!_cams[i].orthographic) shadowCam = i;
        for (int i = 0; i < n; i++) DrawCamera(scene, _cams[i], screenW, screenH, i == shadowCam);
        Array.Clear(_cams, 0, n);
    }

    private void DrawCamera(RenderScene scene, Camera cam, int screenW, int screenH, bool shadowCam)
    {
        var camPos = cam.transform.position;
        var camRot = cam.transform.rotation;
        var camFwd = Vector3.Transform(Vector3.UnitZ, camRot);
        var camRight = Vector3.Transform(Vector3.UnitX, camRot);
        var camUp = Vector3.Transform(Vector3.UnitY, camRot);
        Collect(scene, cam.cullingMask, camPos, camFwd);
        var lightDir = SetupPrograms(scene, camPos);
        var mode = shadowCam ? RenderSettings.shadows : ShadowMode.Off;
        bool mapped = mode == ShadowMode.Map && ShadowPass(cam, camPos, camFwd, camRight, camUp, lightDir);
        // A GPU that cannot give the map still shows where the ball is: the contact discs stand in.
        if (mode == ShadowMode.Map && !mapped) mode = ShadowMode.Blob;
        SetShadowUniforms(mapped);
        SetContactCues(scene, cam.cullingMask, mapped, lightDir);

        var pr = cam.pixelRect;
        bool full = pr.x <= 0 && pr.y <= 0 && pr.width >= screenW && pr.height >= screenH;
        int vx = (int)pr.x, vy = (int)pr.y, vw = (int)pr.width, vh = (int)pr.height;
        if (!full) Raylib.BeginScissorMode(vx, screenH - vy - vh, vw, vh);
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor:
            case CameraClearFlags.Skybox:
                var bg = cam.backgroundColor;
                bg.a = 1f;
                long t0 = DriverTime.Enter();
                Raylib.ClearBackground(RlColor.From(bg));
                DriverTime.Leave(t0);
                break;
            case CameraClearFlags.Depth:
                DriverTime.FlushBatch();
                NativeGl.ClearDepth();
                break;
        }

        var view = Camera.ViewMatrix(camPos, camRot);
        var proj = cam.projectionMatrix;

        // Begin3D with our own matrices (raylib takes them transposed: column vectors).
        DriverTime.FlushBatch();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        if (!full) Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // GL front: the mirror made our outward faces wind clockwise

        for (int i = 0; i < _nOpaque; i++) DrawItem(_opaque[i], camPos, camRight, camUp, false);

        Rlgl.DisableDepthMask();
        if (mode == ShadowMode.Blob) DrawContactShadows(scene, cam.cullingMask);
        for (int i = 0; i < _nBlended; i++) DrawItem(_blended[i], camPos, camRight, camUp, true);
        DriverTime.FlushBatch();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();

        Array.Clear(_opaque, 0, _nOpaque);
        Array.Clear(_blended, 0, _nBlended);
        DriverTime.FlushBatch();
        Raylib.EndMode3D();
        if (!full)
        {
            Rlgl.Viewport(0, 0, screenW, screenH);
            Raylib.EndScissorMode();
        }
    }

    /// <summary>The key light's direction of travel (the scene's first directional light, or a default from above).</summary>
    private unsafe Vector3 SetupPrograms(RenderScene scene, Vector3 camPos)
    {
        Vector3 dir = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
        Vector3 col = new(1f, 0.97f, 0.92f);
        var lights = scene.lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.isActiveAndEnabled || l.type != LightType.Directional) continue;
            dir = l.transform.forward;
            col = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            break;
        }
        var amb = RenderSettings.ambientLight;
        var sky = new Vector3(amb.r, amb.g, amb.b);
        var ground = sky * new Vector3(0.78f, 0.74f, 0.72f);
        _lit.Vec3(_lit.locLightDir, dir);
        _lit.Vec3(_lit.locLightColor, col);
        _lit.Vec3(_lit.locAmbientSky, sky);
        _lit.Vec3(_lit.locAmbientGround, ground);
        _lit.Vec3(_lit.locViewPos, camPos);
        var fc = RenderSettings.fogColor;
        _lit.SetDefault("_FogColor", new Vector4(fc.r, fc.g, fc.b, RenderSettings.fog ? 1f : 0f));
        _lit.SetDefault("_FogStart", new Vector4(RenderSettings.fogStartDistance, 0, 0, 0));
        _lit.SetDefault("_FogEnd", new Vector4(RenderSettings.fogEndDistance, 0, 0, 0));
        _gradient.Vec3(_gradient.locViewPos, camPos);
        if (_locHorizon >= 0)
        {
            var hc = RenderSettings.horizonColor;
            var h = new Vector4(hc.r, hc.g, hc.b, hc.a);
            Raylib.SetShaderValue(_gradient.shader, _locHorizon, &h, ShaderUniformDataType.Vec4);
        }
        _lit.Invalidate();
        _gradient.Invalidate();
        _unlit.Invalidate();
        return dir;
    }

    /// <summary>
    /// The depth pass: the camera's opaque lit meshes drawn from the light into the shadow map, fitted to this
    /// camera's view of the plane of play. False (no shadow map) when the GPU has none to give.
    /// </summary>
    private bool ShadowPass(Camera cam, Vector3 camPos, Vector3 camFwd, Vector3 camRight, Vector3 camUp, Vector3 lightDir)
    {
        if (!_shadowTried)
        {
            _shadowTried = true;
            if (_lit.valid) _shadow = new ShadowMap(_shaderDir, ShadowMapSize);
        }
        var sm = _shadow;
        if (sm == null || !sm.valid) return false;
        sm.fit = ShadowFit.For(camPos, camFwd, camRight, camUp, cam.orthographic, cam.fieldOfView, cam.orthographicSize, cam.aspect,
            cam.nearClipPlane, cam.farClipPlane, lightDir, sm.size);
        sm.Begin();
        for (int i = 0; i < _nOpaque; i++)
        {
            ref readonly var it = ref _opaque[i];
            if (it.kind != KMesh || it.order != 1) continue; // lit meshes only: the sky and unlit pieces cast nothing
            var mr = (MeshRenderer)it.obj;
            var mesh = mr.filter!.sharedMesh!;
            var world = mr.transform.localToWorldMatrix;
            // The scenery far behind the course (most of the meshes) cannot cast into the map: no draw call for it.
            float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
            if (!sm.fit.Covers(Vector3.Transform(mesh.bounds.center, world), mesh.bounds.extents.Length() * scale)) continue;
            var gm = GpuMesh.Get(mesh);
            if (gm != null) sm.DrawCaster(gm.mesh, world);
        }
        sm.End();
        return true;
    }

    private unsafe void SetShadowUniforms(bool mapped)
    {
        if (!_lit.valid) return;
        var sm = _shadow;
        Vector4 p = default;
        if (mapped && sm != null)
        {
            var vp = Matrix4x4.Transpose(sm.fit.viewProjection);
            Raylib.SetShaderValueMatrix(_lit.shader, _locLightVP, vp);
            // Bias: a texel of depth (the map stores half the clip range per box depth), offset: a texel and a half.
            float bias = sm.fit.texelWorld * 0.5f / sm.fit.depthRange;
            p = new Vector4(Math.Clamp(RenderSettings.shadowStrength, 0f, 1f), bias, 1f / sm.size, sm.fit.texelWorld * 1.5f);
            _lit.material.Maps[1].Texture = sm.Texture;
        }
        else _lit.material.Maps[1].Texture = default;
        if (_locShadowParams >= 0) Raylib.SetShaderValue(_lit.shader, _locShadowParams, &p, ShaderUniformDataType.Vec4);
    }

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

    private void Collect(RenderScene scene, int mask, Vector3 camPos, Vector3 camFwd)
    {
        _nOpaque = _nBlended = 0;
        var rs = scene.renderers;
        for (int i = 0; i < rs.Count; i++)
        {
            var r = rs[i];
            if (!r.enabled || !r.gameObject.activeInHierarchy || (mask & (1 << r.gameObject.layer)) == 0) continue;
            int kind = r switch { MeshRenderer => KMesh, SpriteRenderer => KSprite, LineRenderer => KLine, _ => -1 };
            if (kind < 0) continue;
            if (kind == KMesh)
            {
                var mr = (MeshRenderer)r;
                if (mr.filter?.sharedMesh == null) continue;
                if (mr.gameObject.GetComponent<TextMesh>() != null) continue; // the label draws itself
            }
            if (kind == KSprite && ((SpriteRenderer)r).sprite == null) continue;
            if (kind == KMesh && !r.isTransparent)
            {
                var m = r.sharedMaterial;
                Push(ref _opaque, ref _nOpaque, new Item { obj = r, kind = kind, layer = m?.renderQueue >= 0 ? m.renderQueue : 2000, order = ProgramIndex(m) });
            }
            else
                Push(ref _blended, ref _nBlended, new Item
                {
                    obj = r, kind = kind, layer = Renderer.SortingLayerIndex(r.sortingLayerName), order = r.sortingOrder,
                    dist = Vector3.Dot(r.sortPoint - camPos, camFwd),
                });
        }
        var ps = scene.particleSystems;
        for (int i = 0; i < ps.Count; i++)
        {
            var p = ps[i];
            if (p.particleCount == 0 || !p.gameObject.activeInHierarchy || (mask & (1 << p.gameObject.layer)) == 0) continue;
            Push(ref _blended, ref _nBlended, new Item
            {
                obj = p, kind = KParticles, layer = Renderer.SortingLayerIndex(p.sortingLayerName), order = p.sortingOrder,
                dist = Vector3.Dot(p.transform.position - camPos, camFwd),
            });
        }
        var ts = scene.texts;
        for (int i = 0; i < ts.Count; i++)
        {
            var t = ts[i];
            if (!t.isVisible || string.IsNullOrEmpty(t.text) || (mask & (1 << t.gameObject.layer)) == 0) continue;
            Push(ref _blended, ref _nBlended, new Item
            {
                obj = t, kind = KText, layer = Renderer.SortingLayerIndex("Default"), order = t.sortingOrder,
                dist = Vector3.Dot(t.transform.position - camPos, camFwd),
            });
        }
        // Opaque: by queue, then program (fewer switches). Blended: layer, order, then far to near.
        for (int i = 1; i < _nOpaque; i++)
        {
            var c = _opaque[i];
            int j = i - 1;
            while (j >= 0 && (_opaque[j].layer > c.layer || (_opaque[j].layer == c.layer && _opaque[j].order > c.order))) { _opaque[j + 1] = _opaque[j]; j--; }
            _opaque[j + 1] = c;
        }
        for (int i = 1; i < _nBlended; i++)
        {
            var c = _blended[i];
            int j = i - 1;
            while (j >= 0 && BlendAfter(_blended[j], c)) { _blended[j + 1] = _blended[j]; j--; }
            _blended[j + 1] = c;
        }
    }

    private static bool BlendAfter(in Item a, in Item b) => DrawsAfter(a.layer, a.order, a.dist, b.layer, b.order, b.dist);

    /// <summary>
    /// Blended drawing order: whether A (sorting layer index, sorting order, distance along the view) is drawn after
    /// B, that is over it. Higher layers, then higher orders, then nearer things go on top.
    /// </summary>
    public static bool DrawsAfter(int layerA, int orderA, float distA, int layerB, int orderB, float distB) =>
        layerA != layerB ? layerA > layerB : orderA != orderB ? orderA > orderB : distA < distB;

    private int ProgramIndex(Material? m)
    {
        var p = ProgramFor(m);
        return ReferenceEquals(p, _gradient) ? 0 : ReferenceEquals(p, _lit) ? 1 : 2;
    }

    private static void Push(ref Item[] arr, ref int n, in Item it)
    {
        if (n == arr.Length) Array.Resize(ref arr, n * 2);
        arr[n++] = it;
    }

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
                DrawMesh(mr.filter!.sharedMesh!, mr.sharedMaterial, mr.transform.localToWorldMatrix, false, default);
                break;
            }
            case KSprite: DrawSprite((SpriteRenderer)it.obj); break;
            case KLine: DrawLine((LineRenderer)it.obj, camPos); break;
            case KParticles: DrawParticles((ParticleSystem)it.obj, camPos, camRight, camUp); break;
            case KText: DrawText((TextMesh)it.obj, camRight, camUp); break;
        }
    }

    private void DrawMesh(Mesh mesh, Material? mat, in Matrix4x4 world, bool hasTint, Vector4 tint)
    {
        var gm = GpuMesh.Get(mesh);
        if (gm == null) return;
        var prog = ProgramFor(mat);
        if (!prog.valid) return;
        prog.Apply(mat, hasTint, tint);
        var tex = mat?.mainTexture;
        prog.material.Maps[0].Texture = tex != null ? GpuTexture.Get(tex) : DefaultTexture;
        long t0 = DriverTime.Enter();
        Raylib.DrawMesh(gm.mesh, prog.material, Matrix4x4.Transpose(world));
        DriverTime.Leave(t0);
        drawCalls++;
    }

    private static Raylib_cs.Texture2D _defaultTex;
    private static Raylib_cs.Texture2D DefaultTexture
    {
        get
        {
            if (_defaultTex.Id == 0) _defaultTex = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return _defaultTex;
        }
    }

    private void BeginQuads(uint texId)
    {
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
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawSprite(SpriteRenderer sr)
    {
        var sp = sr.sprite!;
        var tex = GpuTexture.Get(sp.texture);
        var size = sr.size.X > 0 && sr.size.Y > 0 ? sr.size : sp.worldSize;
        float px = sp.rect.width > 0 ? sp.pivot.X / sp.rect.width : 0.5f, py = sp.rect.height > 0 ? sp.pivot.Y / sp.rect.height : 0.5f;
        float x0 = -px * size.X, x1 = x0 + size.X, y0 = -py * size.Y, y1 = y0 + size.Y;
        float tw = sp.texture.width, th = sp.texture.height;
        float u0 = sp.rect.x / tw, u1 = (sp.rect.x + sp.rect.width) / tw, v0 = sp.rect.y / th, v1 = (sp.rect.y + sp.rect.height) / th;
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
        int segs = lr.loop ? n : n - 1;
        BeginQuads(DefaultTexture.Id);
        for (int s = 0; s < segs; s++)
        {
            int i0 = s, i1 = (s + 1) % n;
            var a = lr.WorldPosition(i0);
            var b = lr.WorldPosition(i1);
            float t0 = (float)i0 / (n - 1), t1 = lr.loop && i1 == 0 ? 1f : (float)i1 / (n - 1);
            float w0 = Mathf.Lerp(lr.startWidth, lr.endWidth, t0) * lr.widthMultiplier * 0.5f;
            float w1 = Mathf.Lerp(lr.startWidth, lr.endWidth, t1) * lr.widthMultiplier * 0.5f;
            var d = b - a;
            if (d.LengthSquared() < 1e-12f) continue;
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
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            for (int i = 0; i < parts.Length; i++)
            {
                ref readonly var p = ref parts[i];
                var c = ps.CurrentColor(p);
                float s = ps.CurrentSize(p);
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
            if (ps.lengthScale > 0) ParticleStreak.Axes(ps, p, pos, camPos, h, ref r, ref u);
            else if (p.rotation != 0)
            {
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
        if (ps.additive) { DriverTime.FlushBatch(); Raylib.EndBlendMode(); }
        drawCalls++;
    }

    private void DrawText(TextMesh t, Vector3 camRight, Vector3 camUp)
    {
        if (!_font.valid) return;
        var tr = t.transform;
        BeginQuads(_font.font.Texture.Id);
        _font.Emit(t, tr.localToWorldMatrix, t.faceCamera, tr.position, camRight, camUp, tr.lossyScale);
        EndQuads();
        drawCalls++;
    }
}
