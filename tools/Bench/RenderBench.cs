using System.Diagnostics;
using System.Numerics;
using Platform;
using Raylib_cs;

namespace Bench;

/// <summary>What one render measurement found (milliseconds per frame are medians of alternating blocks).</summary>
public readonly record struct RenderFigures(
    string scene, ShadowMode shadows, int meshes, int frames,
    double hostMs, double hostCpuMs, double bareMs, double bareCpuMs,
    double bytesPerFrame, int gen0, double headlessBytesPerFrame)
{
    /// <summary>Our frame over the bare loop's (target at most 1.3).</summary>
    public double ratio => hostMs / Math.Max(1e-6, bareMs);
}

/// <summary>
/// Frame cost of a course in the window host beside a bare raylib loop doing the same drawing work in the same
/// window: the sky with the same gradient program, the meshes with the same lit program, the shadow map's depth
/// pass and lookups when shadows are on, the same number of particle billboards, the same labels in the same font
/// and as many overlay quads as our overlay drew; over it, the cameras drawn after the gameplay view (the main screen's
/// menu camera: its sprites, transparent meshes and labels, see <see cref="BareMenuPass"/>). Beside each total, the CPU time spent outside the driver calls
/// (draws, batch flushes, clears, the swap), and the managed bytes our frames allocate in steady state.
/// Run under a display (xvfb-run -a): dotnet run -c Release --project tools/Bench -- render [frames] [scene] [map|blob|off]
/// </summary>
public static class RenderBench
{
    private struct Item
    {
        public Raylib_cs.Mesh mesh;
        public Matrix4x4 world;   // transposed for raylib
        public Matrix4x4 model;   // as the world has it (the shadow fit's casters)
        public Vector3 center;    // bounding sphere in the world, for the same caster test the drawer makes
        public float radius;
        public Vector4 color, rim;
        public int program;       // 0 gradient, 1 lit, 2 unlit
    }

    private struct Billboard
    {
        public Vector3 pos;
        public float half;
        public Raylib_cs.Color color;
        public uint tex;
    }

    private struct Label
    {
        public string text;
        public Vector2 at;
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
        // No scene named: the demo course and the game's own first scene, both with the shadow map.
        string[] scenes = args.Length > 1 ? new[] { args[1] } : new[] { "Demo", "Main" };
        var mode = ShadowMode.Map;
        if (args.Length > 2 && !RenderSettings.TryParseShadows(args[2], out mode))
        {
            Console.Error.WriteLine("render: shadows must be map, blob or off");
            return 2;
        }
        foreach (var scene in scenes)
        {
            var r = Measure(frames, scene, mode);
            if (r == null) return 1;
            Print(r.Value);
        }
        return 0;
    }

    public static void Print(RenderFigures r)
    {
        Console.WriteLine($"scene {r.scene}, shadows {r.shadows.ToString().ToLowerInvariant()}: meshes drawn {r.meshes}, frames {r.frames}");
        Console.WriteLine($"host frame:  {r.hostMs:F3} ms median (our CPU outside driver calls {r.hostCpuMs:F3} ms)  whole frame: physics, particles, text, overlay, shadows, swap");
        Console.WriteLine($"bare raylib: {r.bareMs:F3} ms median (CPU outside driver calls {r.bareCpuMs:F3} ms)  the same drawing, alternating with the host");
        Console.WriteLine($"ratio:       {r.ratio:F2}x  (target <= 1.30x)");
        Console.WriteLine($"managed bytes per host frame: {r.bytesPerFrame:F1}  (gen0 collections: {r.gen0}); the same course headless: {r.headlessBytesPerFrame:F1}");
        string what = $"{r.scene}, shadows {r.shadows.ToString().ToLowerInvariant()}";
        BenchTable.Report("render", what + ": our frame / the bare loop's", $"{r.ratio:F2}x; {r.hostMs:F2} vs {r.bareMs:F2} ms", "<= 1.30x", r.ratio <= 1.30);
        BenchTable.Report("render", what + ": CPU outside driver calls, ours / bare", $"{r.hostCpuMs:F3} / {r.bareCpuMs:F3} ms");
        BenchTable.Report("render", what + ": managed bytes per frame, window (headless)", $"{r.bytesPerFrame:F1} ({r.headlessBytesPerFrame:F1})");
    }

    /// <summary>
    /// Frames before the measured ones, headless and in the window: the uploads, the JIT and the first contacts, and
    /// on Main the camera's opening fly-over and the main screen springing in (one-off work that allocates), so
    /// the measured frames are the steady state.
    /// </summary>
    private const int WarmFrames = 300;

    /// <summary>Measures one scene with one shadow mode; null when no window could be opened. Needs a display.</summary>
    public static RenderFigures? Measure(int frames, string scene, ShadowMode mode)
    {
        Game.GameAssembly.Install();
        ComponentTypes.Register(typeof(Desktop.DemoFlipper).Assembly); // the demo course
        string saveDir = Path.Combine(Path.GetTempPath(), "tf-bench");
        // The same course without a window: what the world's frame itself allocates (physics, particles, hooks).
        double headlessBytes;
        // Each session starts from the game's state at process start, or the second would play a different game
        // (the main screen, its observers gone with the first world, never springs in).
        Game.clClassWideState.mResetAll();
        using (var hh = new HeadlessHost(new HostOptions { Scene = scene, SaveDir = saveDir }))
        {
            hh.LoadScene(scene);
            hh.Run(WarmFrames);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            hh.Run(frames);
            headlessBytes = (double)(GC.GetAllocatedBytesForCurrentThread() - b0) / frames;
        }
        Game.clClassWideState.mResetAll();
        using var host = new WindowHost(new HostOptions { Scene = scene, SaveDir = saveDir, Shadows = mode }, uncapped: true);
        if (host.Failed) return null;
        host.LoadScene(scene);

        // Warm up (uploads, JIT, first contacts).
        for (int i = 0; i < WarmFrames; i++) host.Frame();

        var bare = new BareLoop(host, mode);
        for (int i = 0; i < 60; i++) bare.Frame();
        // RENDERBENCH_SHOTS=DIR saves one frame of each side, to compare by eye what the two draw.
        if (Environment.GetEnvironmentVariable("RENDERBENCH_SHOTS") is { Length: > 0 } shots)
        {
            Directory.CreateDirectory(shots);
            ScreenCapture.pending = Path.Combine(shots, $"{scene}-{mode}-ours.png".ToLowerInvariant());
            host.Frame();
            bare.Frame(Path.Combine(shots, $"{scene}-{mode}-bare.png".ToLowerInvariant()));
        }

        // Alternate blocks of both so the machine's other load falls on both alike; compare the medians.
        const int block = 30;
        int blocks = Math.Max(2, frames / block);
        var hostBlocks = new double[blocks];
        var hostCpu = new double[blocks];
        var bareBlocks = new double[blocks];
        var bareCpu = new double[blocks];
        long hostBytes = 0;
        int gcs = 0;
        GC.Collect();
        var sw = new Stopwatch();
        double tickMs = 1000.0 / Stopwatch.Frequency;
        for (int b = 0; b < blocks; b++)
        {
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0);
            long d0 = DriverTime.ticks;
            sw.Restart();
            for (int i = 0; i < block; i++) host.Frame();
            double ms = sw.Elapsed.TotalMilliseconds;
            hostBlocks[b] = ms / block;
            hostCpu[b] = (ms - (DriverTime.ticks - d0) * tickMs) / block;
            hostBytes += GC.GetAllocatedBytesForCurrentThread() - bytes0;
            gcs += GC.CollectionCount(0) - gen0;
            d0 = DriverTime.ticks;
            sw.Restart();
            for (int i = 0; i < block; i++) bare.Frame();
            ms = sw.Elapsed.TotalMilliseconds;
            bareBlocks[b] = ms / block;
            bareCpu[b] = (ms - (DriverTime.ticks - d0) * tickMs) / block;
        }
        bare.Dispose();
        frames = blocks * block;
        return new RenderFigures(scene, mode, bare.meshCount, frames, Median(hostBlocks), Median(hostCpu), Median(bareBlocks), Median(bareCpu),
            (double)hostBytes / frames, gcs, headlessBytes);
    }

    private static double Median(double[] v)
    {
        var c = (double[])v.Clone();
        Array.Sort(c);
        return c.Length % 2 == 1 ? c[c.Length / 2] : (c[c.Length / 2 - 1] + c[c.Length / 2]) * 0.5;
    }

    /// <summary>
    /// The baseline: a snapshot of what the host drew (meshes and their colours, the live particles, the labels,
    /// the overlay's count) replayed every frame with plain raylib calls and the same GLSL programs.
    /// </summary>
    private sealed unsafe class BareLoop : IDisposable
    {
        private readonly Item[] _items;
        private readonly Billboard[] _billboards;
        private readonly Label[] _labels;
        private readonly int _overlayQuads;
        private readonly ShaderProgram _lit, _gradient, _unlit;
        private readonly ShadowMap? _map;
        private readonly int _lColor, _lRim, _uColor, _lLightVP, _lShadow;
        private readonly Matrix4x4 _view, _proj;
        private readonly Vector3 _camPos, _camFwd, _camRight, _camUp, _lightDir;
        private readonly Camera _cam;
        private readonly Raylib_cs.Color _clear;
        private readonly ShadowMode _mode;
        private readonly FontAtlas _font;
        private readonly Raylib_cs.Texture2D _dot;
        private readonly BareMenuPass[] _menus;
        public readonly int meshCount;
        private const int MapSize = SceneDrawer.ShadowMapSize;

        public BareLoop(WindowHost host, ShadowMode mode)
        {
            _mode = mode;
            var scene = RenderScene.Of(host.World);
            _cam = scene.cameras.First(c => c.isActiveAndEnabled && !c.orthographic);
            _view = Matrix4x4.Transpose(_cam.worldToCameraMatrix);
            _proj = Matrix4x4.Transpose(_cam.projectionMatrix);
            _camPos = _cam.transform.position;
            var q = _cam.transform.rotation;
            _camFwd = Vector3.Transform(Vector3.UnitZ, q);
            _camRight = Vector3.Transform(Vector3.UnitX, q);
            _camUp = Vector3.Transform(Vector3.UnitY, q);
            var bg = _cam.backgroundColor;
            bg.a = 1f;
            _clear = RlColor.From(bg); // as the drawer clears
            _lightDir = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
            foreach (var l in scene.lights)
                if (l.isActiveAndEnabled && l.type == LightType.Directional) { _lightDir = l.transform.forward; break; }

            string dir = Path.Combine(AssetStore.Root, "Shaders");
            _lit = ShaderProgram.Load("Lit", Path.Combine(dir, "Lit.vs"), Path.Combine(dir, "Lit.fs"));
            _gradient = ShaderProgram.Load("Gradient", Path.Combine(dir, "Gradient.vs"), Path.Combine(dir, "Gradient.fs"));
            _unlit = ShaderProgram.Load("Unlit", Path.Combine(dir, "Unlit.vs"), Path.Combine(dir, "Unlit.fs"));
            _lColor = Raylib.GetShaderLocation(_lit.shader, "_Color");
            _lRim = Raylib.GetShaderLocation(_lit.shader, "_RimColor");
            _lLightVP = Raylib.GetShaderLocation(_lit.shader, "lightVP");
            _lShadow = Raylib.GetShaderLocation(_lit.shader, "shadowParams");
            _uColor = Raylib.GetShaderLocation(_unlit.shader, "_Color");
            _lit.Vec3(_lit.locLightDir, _lightDir);
            _lit.Vec3(_lit.locLightColor, Vector3.One);
            var amb = RenderSettings.ambientLight;
            _lit.Vec3(_lit.locAmbientSky, new Vector3(amb.r, amb.g, amb.b));
            _lit.Vec3(_lit.locAmbientGround, new Vector3(amb.r, amb.g, amb.b) * new Vector3(0.78f, 0.74f, 0.72f));
            _lit.Vec3(_lit.locViewPos, _camPos);
            var fc = RenderSettings.fogColor;
            SetVec4(_lit, Raylib.GetShaderLocation(_lit.shader, "_FogColor"), new Vector4(fc.r, fc.g, fc.b, RenderSettings.fog ? 1f : 0f));
            SetFloat(_lit, Raylib.GetShaderLocation(_lit.shader, "_FogStart"), RenderSettings.fogStartDistance);
            SetFloat(_lit, Raylib.GetShaderLocation(_lit.shader, "_FogEnd"), RenderSettings.fogEndDistance);
            if (mode == ShadowMode.Map)
            {
                // The same depth program into the same kind of framebuffer (a thin wrapper over rlgl's calls).
                _map = new ShadowMap(dir, MapSize);
                _lit.material.Maps[1].Texture = _map.Texture;
            }
            _font = FontAtlas.Load(Path.Combine(AssetStore.Root, "Fonts", "DejaVuSans.ttf"));
            var dotImg = Raylib.GenImageGradientRadial(64, 64, 0f, Raylib_cs.Color.White, Raylib_cs.Color.Blank);
            _dot = Raylib.LoadTextureFromImage(dotImg);
            Raylib.UnloadImage(dotImg);

            _items = Snapshot(scene, _cam, out var gradientMat);
            meshCount = _items.Length;
            if (gradientMat != null)
            {
                SetVec4(_gradient, Raylib.GetShaderLocation(_gradient.shader, "_TopColor"), gradientMat.GetVector("_TopColor"));
                SetVec4(_gradient, Raylib.GetShaderLocation(_gradient.shader, "_BottomColor"), gradientMat.GetVector("_BottomColor"));
                SetFloat(_gradient, Raylib.GetShaderLocation(_gradient.shader, "_Ratio"), gradientMat.HasProperty("_Ratio") ? gradientMat.GetFloat("_Ratio") : 0.5f);
            }
            var bills = new List<Billboard>();
            foreach (var ps in scene.particleSystems)
            {
                if (ps.particleCount == 0 || !ps.gameObject.activeInHierarchy) continue;
                var parts = ps.particles;
                for (int i = 0; i < parts.Length; i++)
                    bills.Add(new Billboard { pos = ps.WorldPosition(parts[i]), half = ps.CurrentSize(parts[i]) * 0.5f, color = RlColor.From(ps.CurrentColor(parts[i])), tex = _dot.Id });
            }
            _billboards = bills.ToArray();
            // The cameras drawn over the gameplay view (the menus'): their sprites, meshes and labels, in depth order.
            _menus = scene.cameras.Where(c => c.isActiveAndEnabled && c != _cam && c.depth > _cam.depth).OrderBy(c => c.depth)
                .Select(c => new BareMenuPass(scene, c)).ToArray();
            foreach (var mp in _menus)
                Console.WriteLine($"bare loop, camera over the view: {mp.sprites} sprites, {mp.meshes} transparent meshes, {mp.texts} labels, {mp.opaque} opaque meshes (not drawn)");
            var labels = new List<Label>();
            foreach (var t in scene.texts)
            {
                if (!t.isVisible || string.IsNullOrEmpty(t.text) || (_cam.cullingMask & (1 << t.gameObject.layer)) == 0) continue;
                var s = _cam.WorldToScreenPoint(t.transform.position);
                labels.Add(new Label { text = t.text, at = new Vector2(s.X, Raylib.GetScreenHeight() - s.Y) });
            }
            _labels = labels.ToArray();
            _overlayQuads = (host.World.Overlay as OverlayBatch)?.LastFlushCount ?? 0;
        }

        private static Item[] Snapshot(RenderScene scene, Camera cam, out Platform.Material? gradientMat)
        {
            gradientMat = null;
            var list = new List<Item>();
            foreach (var r in scene.renderers)
            {
                if (r is not MeshRenderer mr || !mr.enabled || !mr.gameObject.activeInHierarchy || mr.filter?.sharedMesh == null || r.isTransparent) continue;
                if ((cam.cullingMask & (1 << mr.gameObject.layer)) == 0 || mr.gameObject.GetComponent<TextMesh>() != null) continue;
                var g = GpuMesh.Get(mr.filter.sharedMesh);
                if (g == null) continue;
                var m = mr.sharedMaterial;
                int program = m?.shader.name switch
                {
                    "Gradient" => 0,
                    "Unlit" or "UnlitTransparent" or "Sprite" or "Particle" or "Text" => 2,
                    _ => 1,
                };
                if (program == 0) gradientMat = m;
                var w = mr.transform.localToWorldMatrix;
                float scale = MathF.Max(new Vector3(w.M11, w.M12, w.M13).Length(), MathF.Max(new Vector3(w.M21, w.M22, w.M23).Length(), new Vector3(w.M31, w.M32, w.M33).Length()));
                var b = mr.filter.sharedMesh.bounds;
                list.Add(new Item
                {
                    center = Vector3.Transform(b.center, w),
                    radius = b.extents.Length() * scale,
                    mesh = g.mesh,
                    world = Matrix4x4.Transpose(mr.transform.localToWorldMatrix),
                    model = mr.transform.localToWorldMatrix,
                    color = m?.drawColor ?? Vector4.One,
                    rim = m != null && m.HasProperty("_RimColor") ? V(m.GetColor("_RimColor")) : new Vector4(1, 1, 1, 0.25f),
                    program = program,
                });
            }
            // The drawer's order: the sky first, then the lit meshes, then the unlit ones.
            return list.OrderBy(i => i.program == 0 ? 0 : i.program == 1 ? 1 : 2).ToArray();
        }

        public void Frame(string? shotFile = null)
        {
            Raylib.BeginDrawing();
            if (_map != null)
            {
                var fit = _map.fit = ShadowFit.For(_camPos, _camFwd, _camRight, _camUp, false, _cam.fieldOfView, 0f, _cam.aspect, _cam.nearClipPlane, _cam.farClipPlane, _lightDir, MapSize);
                _map.Begin();
                for (int i = 0; i < _items.Length; i++)
                    if (_items[i].program == 1 && fit.Covers(_items[i].center, _items[i].radius)) _map.DrawCaster(_items[i].mesh, _items[i].model);
                _map.End();
                Raylib.SetShaderValueMatrix(_lit.shader, _lLightVP, Matrix4x4.Transpose(fit.viewProjection));
                var sp = new Vector4(RenderSettings.shadowStrength, fit.texelWorld * 0.5f / fit.depthRange, 1f / MapSize, fit.texelWorld * 1.5f);
                Raylib.SetShaderValue(_lit.shader, _lShadow, &sp, ShaderUniformDataType.Vec4);
            }
            long t0 = DriverTime.Enter();
            Raylib.ClearBackground(_clear);
            DriverTime.Leave(t0);
            DriverTime.FlushBatch();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.SetMatrixProjection(_proj);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.SetMatrixModelView(_view);
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
            for (int i = 0; i < _items.Length; i++)
            {
                ref var it = ref _items[i];
                var c = it.color;
                switch (it.program)
                {
                    case 0: Timed(it.mesh, _gradient.material, it.world); break;
                    case 1:
                        var r = it.rim;
                        Raylib.SetShaderValue(_lit.shader, _lColor, &c, ShaderUniformDataType.Vec4);
                        Raylib.SetShaderValue(_lit.shader, _lRim, &r, ShaderUniformDataType.Vec4);
                        Timed(it.mesh, _lit.material, it.world);
                        break;
                    default:
                        Raylib.SetShaderValue(_unlit.shader, _uColor, &c, ShaderUniformDataType.Vec4);
                        Timed(it.mesh, _unlit.material, it.world);
                        break;
                }
            }
            // The particles: camera-facing quads in one batch, as raylib's own billboards are drawn.
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetTexture(_dot.Id);
            Rlgl.Begin(7);
            for (int i = 0; i < _billboards.Length; i++)
            {
                ref var b = ref _billboards[i];
                Vector3 r = _camRight * b.half, u = _camUp * b.half;
                Rlgl.Color4ub(b.color.R, b.color.G, b.color.B, b.color.A);
                Quad(b.pos - r + u, b.pos - r - u, b.pos + r - u, b.pos + r + u);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            DriverTime.FlushBatch();
            Rlgl.EnableDepthMask();
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            for (int i = 0; i < _menus.Length; i++) _menus[i].Draw(_unlit, _uColor, _font);
            // The labels and the overlay, in screen space.
            for (int i = 0; i < _labels.Length; i++)
                Raylib.DrawTextEx(_font.font, _labels[i].text, _labels[i].at, 24, 1, Raylib_cs.Color.White);
            for (int i = 0; i < _overlayQuads; i++)
                Raylib.DrawTexturePro(_dot, new Rectangle(0, 0, 64, 64), new Rectangle(10 + i * 4, 10, 64, 64), default, 0f, Raylib_cs.Color.White);
            if (shotFile != null)
            {
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, shotFile);
                Raylib.UnloadImage(img);
            }
            t0 = DriverTime.Enter();
            Raylib.EndDrawing();
            DriverTime.Leave(t0);
        }

        private static void Timed(Raylib_cs.Mesh mesh, Raylib_cs.Material mat, Matrix4x4 world)
        {
            long t0 = DriverTime.Enter();
            Raylib.DrawMesh(mesh, mat, world);
            DriverTime.Leave(t0);
        }

        private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(b.X, b.Y, b.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X, c.Y, c.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        }

        public void Dispose()
        {
            _map?.Dispose();
            Raylib.UnloadTexture(_dot);
        }
    }

    private static Vector4 V(Platform.Color c) => new(c.r, c.g, c.b, c.a);
    private static unsafe void SetVec4(ShaderProgram p, int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(p.shader, loc, &v, ShaderUniformDataType.Vec4); }
    private static unsafe void SetFloat(ShaderProgram p, int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(p.shader, loc, &v, ShaderUniformDataType.Float); }
}
