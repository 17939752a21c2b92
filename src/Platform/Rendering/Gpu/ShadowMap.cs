using System.Numerics;
using Raylib_cs;

namespace Platform;

/// <summary>
/// The key light's depth texture and its one pass: opaque lit meshes drawn from the light into a depth-only
/// framebuffer. The lit program reads it back through the material's second map. Built once with the drawer;
/// nothing is allocated per frame.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public readonly int size;
    public readonly bool valid;
    public ShadowFit fit;
    private readonly uint _fbo, _depthTex;
    private readonly ShaderProgram _depth;

    public Raylib_cs.Texture2D Texture => new() { Id = _depthTex, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };

    public ShadowMap(string shaderDir, int size)
    {
        this.size = size;
        _depth = ShaderProgram.Load("ShadowDepth", Path.Combine(shaderDir, "ShadowDepth.vs"), Path.Combine(shaderDir, "ShadowDepth.fs"));
        if (!_depth.valid) return;
        _fbo = Rlgl.LoadFramebuffer();
        _depthTex = Rlgl.LoadTextureDepth(size, size, false);
        if (_fbo == 0 || _depthTex == 0) { Debug.Log("WARNING: no shadow map on this GPU; contact shadows are drawn instead"); return; }
        Rlgl.FramebufferAttach(_fbo, _depthTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        valid = Rlgl.FramebufferComplete(_fbo);
        Rlgl.DisableFramebuffer();
        if (!valid) Debug.Log("WARNING: the shadow map's framebuffer is incomplete on this GPU; contact shadows are drawn instead");
    }

    /// <summary>Binds the map and the light's matrices; every <see cref="DrawCaster"/> until <see cref="End"/> writes depth.</summary>
    public void Begin()
    {
        DriverTime.FlushBatch();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(fit.projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(fit.view));
        Rlgl.EnableDepthTest();
        // Both faces: thin pieces (flippers, signs) cast from either side; the lit side's normal offset keeps faces clean.
        Rlgl.DisableBackfaceCulling();
    }

    public void DrawCaster(Raylib_cs.Mesh mesh, in Matrix4x4 world)
    {
        long t0 = DriverTime.Enter();
        Raylib.DrawMesh(mesh, _depth.material, Matrix4x4.Transpose(world));
        DriverTime.Leave(t0);
    }

    /// <summary>Back to the window's framebuffer and viewport, with the matrices as they were.</summary>
    public void End()
    {
        DriverTime.FlushBatch();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        if (_depthTex != 0) Rlgl.UnloadTexture(_depthTex);
    }
}
