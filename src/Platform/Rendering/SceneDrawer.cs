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
///
/// One class over files named for its passes: this one (cameras, clears, programs), SceneDrawer.Shadows (the
/// key light's depth map), SceneDrawer.ContactCues (grounding the ball and the enemies), SceneDrawer.Sorting
/// (collecting and ordering a camera's renderers) and SceneDrawer.Items (drawing each kind of renderer).
/// </summary>
public sealed unsafe partial class SceneDrawer
{
    private readonly ShaderProgram _lit, _gradient, _unlit;
    private readonly FontAtlas _font;
    private readonly Texture2D _dot;
    private readonly Mesh _quad;
    private Item[] _opaque = new Item[256], _blended = new Item[256];
    private int _nOpaque, _nBlended;
    private Camera[] _cams = new Camera[8];
    // A depth clear skipped by a camera with nothing opaque, owed to the next camera that draws opaque items.
    private bool _depthClearPending;
    private ShadowMap? _shadow;
    private bool _shadowTried;
    private readonly string _shaderDir;
    private readonly int _locLightVP = -1, _locShadowParams = -1, _locHorizon = -1;
    private readonly int _locCueSurface = -1, _locCueShape = -1, _locCueCount = -1;
    private readonly Vector4[] _cueSurface = new Vector4[MaxContactCues], _cueShape = new Vector4[MaxContactCues];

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
        _depthClearPending = false;
        if (n == 0) Raylib.ClearBackground(Raylib_cs.Color.Black);
        // The shadows are fitted to the first perspective camera drawn (the gameplay view); the overlays' cameras get none.
        int shadowCam = -1;
        for (int i = 0; i < n && shadowCam < 0; i++) if (!_cams[i].orthographic) shadowCam = i;
        for (int i = 0; i < n; i++) DrawCamera(scene, _cams[i], screenW, screenH, i == shadowCam);
        Array.Clear(_cams, 0, n);
    }

    private void ClearDepth()
    {
        DriverTime.FlushBatch();
        NativeGl.ClearDepth();
        _depthClearPending = false;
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
                _depthClearPending = false;
                break;
            case CameraClearFlags.Depth:
                // Blended items never write depth, so over a cleared buffer they all pass the test: a camera with
                // nothing opaque (the menus') draws the same without the clear or the test. The clear is owed to
                // the next camera that draws opaque items over this one's depth.
                if (_nOpaque == 0) _depthClearPending = true;
                else ClearDepth();
                break;
            default:
                if (_nOpaque > 0 && _depthClearPending) ClearDepth();
                break;
        }
        bool depthTest = _nOpaque > 0 || !_depthClearPending;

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
        if (depthTest) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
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
}
