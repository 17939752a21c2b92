using System.Diagnostics;
using System.Numerics;
using Platform;
using Raylib_cs;

namespace Bench;

/// <summary>
/// Frame cost of the demo course in the window host beside a bare raylib loop that draws the same meshes with
/// the same lit program in the same window, plus the managed bytes our frames allocate in steady state.
/// Run under a display (xvfb-run -a): dotnet run -c Release --project tools/Bench -- render [frames] [scene]
/// </summary>
public static class RenderBench
{
    private struct Item
    {
        public Raylib_cs.Mesh mesh;
        public Matrix4x4 world;
        public Vector4 color, rim;
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
        string scene = args.Length > 1 ? args[1] : "Demo";
        Game.GameAssembly.Install();
        ComponentTypes.Register(typeof(Desktop.DemoFlipper).Assembly); // the demo course
        // The same course without a window: what the world's frame itself allocates (physics, particles, hooks).
        double headlessBytes;
        using (var hh = new HeadlessHost(new HostOptions { Scene = scene, SaveDir = Path.Combine(Path.GetTempPath(), "tf-bench") }))
        {
            hh.LoadScene(scene);
            hh.Run(120);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            hh.Run(frames);
            headlessBytes = (double)(GC.GetAllocatedBytesForCurrentThread() - b0) / frames;
        }
        var opts = new HostOptions { Scene = scene, SaveDir = Path.Combine(Path.GetTempPath(), "tf-bench") };
        using var host = new WindowHost(opts, uncapped: true);
        if (host.Failed) return 1;
        host.LoadScene(scene);

        // Warm up (uploads, JIT, first contacts).
        for (int i = 0; i < 120; i++) host.Frame();

        // The bare loop: the same meshes, the same program, the same camera, nothing else.
        var items = Snapshot(host.World, out var view, out var proj, out var camPos, out var clear);
        var prog = ShaderProgram.Load("Lit", Path.Combine(AssetStore.Root, "Shaders", "Lit.vs"), Path.Combine(AssetStore.Root, "Shaders", "Lit.fs"));
        int lColor = Raylib.GetShaderLocation(prog.shader, "_Color");
        int lRim = Raylib.GetShaderLocation(prog.shader, "_RimColor"), lFog = Raylib.GetShaderLocation(prog.shader, "_FogColor");
        int lFogS = Raylib.GetShaderLocation(prog.shader, "_FogStart"), lFogE = Raylib.GetShaderLocation(prog.shader, "_FogEnd");
        prog.Vec3(prog.locLightDir, Vector3.Normalize(new Vector3(-0.68f, -0.71f, -0.18f)));
        prog.Vec3(prog.locLightColor, Vector3.One);
        prog.Vec3(prog.locAmbientSky, new Vector3(0.5f, 0.53f, 0.6f));
        prog.Vec3(prog.locAmbientGround, new Vector3(0.4f, 0.4f, 0.43f));
        prog.Vec3(prog.locViewPos, camPos);
        SetVec4(prog, lFog, new Vector4(0.75f, 0.85f, 0.95f, 0f));
        SetFloat(prog, lFogS, 30f);
        SetFloat(prog, lFogE, 120f);
        var mvView = Matrix4x4.Transpose(view);
        var mvProj = Matrix4x4.Transpose(proj);
        for (int i = 0; i < 60; i++) BareFrame(items, prog, mvView, mvProj, clear, lColor, lRim);

        // Alternate blocks of both so the machine's other load falls on both alike; compare the medians.
        const int block = 30;
        int blocks = Math.Max(2, frames / block);
        var hostBlocks = new double[blocks];
        var bareBlocks = new double[blocks];
        long hostBytes = 0;
        int gcs = 0;
        GC.Collect();
        var sw = new Stopwatch();
        for (int b = 0; b < blocks; b++)
        {
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0);
            sw.Restart();
            for (int i = 0; i < block; i++) host.Frame();
            hostBlocks[b] = sw.Elapsed.TotalMilliseconds / block;
            hostBytes += GC.GetAllocatedBytesForCurrentThread() - bytes0;
            gcs += GC.CollectionCount(0) - gen0;
            sw.Restart();
            for (int i = 0; i < block; i++) BareFrame(items, prog, mvView, mvProj, clear, lColor, lRim);
            bareBlocks[b] = sw.Elapsed.TotalMilliseconds / block;
        }
        frames = blocks * block;
        double hostMs = Median(hostBlocks), bareMs = Median(bareBlocks);

        double ratio = hostMs / Math.Max(1e-6, bareMs);
        Console.WriteLine($"meshes drawn: {items.Length}, frames: {frames}");
        Console.WriteLine($"host frame:  {hostMs:F3} ms median of {blocks} blocks of {block}  (whole frame: physics, particles, text, overlay, swap)");
        Console.WriteLine($"bare raylib: {bareMs:F3} ms median, alternating with the host  (same meshes, same program, same window)");
        Console.WriteLine($"ratio:       {ratio:F2}x  (target <= 1.30x)");
        Console.WriteLine($"managed bytes per host frame: {(double)hostBytes / frames:F1}  (gen0 collections: {gcs}); the same course headless: {headlessBytes:F1}");
        return 0;
    }

    private static double Median(double[] v)
    {
        var c = (double[])v.Clone();
        Array.Sort(c);
        return c.Length % 2 == 1 ? c[c.Length / 2] : (c[c.Length / 2 - 1] + c[c.Length / 2]) * 0.5;
    }

    private static unsafe void BareFrame(Item[] items, ShaderProgram prog, Matrix4x4 view, Matrix4x4 proj, Raylib_cs.Color clear, int lColor, int lRim)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(clear);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
        for (int i = 0; i < items.Length; i++)
        {
            ref var it = ref items[i];
            var c = it.color; var r = it.rim;
            Raylib.SetShaderValue(prog.shader, lColor, &c, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(prog.shader, lRim, &r, ShaderUniformDataType.Vec4);
            Raylib.DrawMesh(it.mesh, prog.material, it.world);
        }
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    private static Item[] Snapshot(World w, out Matrix4x4 view, out Matrix4x4 proj, out Vector3 camPos, out Raylib_cs.Color clear)
    {
        var scene = RenderScene.Of(w);
        var cam = scene.cameras.First(c => c.isActiveAndEnabled);
        view = cam.worldToCameraMatrix;
        proj = cam.projectionMatrix;
        camPos = cam.transform.position;
        var bg = cam.backgroundColor;
        bg.a = 1f;
        clear = RlColor.From(bg); // as the drawer clears
        var list = new List<Item>();
        foreach (var r in scene.renderers)
        {
            if (r is not MeshRenderer mr || !mr.enabled || !mr.gameObject.activeInHierarchy || mr.filter?.sharedMesh == null) continue;
            var g = GpuMesh.Get(mr.filter.sharedMesh);
            if (g == null) continue;
            var m = mr.sharedMaterial;
            list.Add(new Item
            {
                mesh = g.mesh,
                world = Matrix4x4.Transpose(mr.transform.localToWorldMatrix),
                color = m?.drawColor ?? Vector4.One,
                rim = m != null && m.HasProperty("_RimColor") ? V(m.GetColor("_RimColor")) : new Vector4(1, 1, 1, 0.25f),
            });
        }
        return list.ToArray();
    }

    private static Vector4 V(Platform.Color c) => new(c.r, c.g, c.b, c.a);
    private static unsafe void SetVec4(ShaderProgram p, int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(p.shader, loc, &v, ShaderUniformDataType.Vec4); }
    private static unsafe void SetFloat(ShaderProgram p, int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(p.shader, loc, &v, ShaderUniformDataType.Float); }
}
