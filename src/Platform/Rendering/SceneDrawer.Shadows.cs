using System.Numerics;
using Raylib_cs;

namespace Platform;

/// <summary>The shadow pass: the key light's depth map and the lit shader's uniforms that read it.</summary>
public sealed unsafe partial class SceneDrawer
{
    /// <summary>Texels a side of the shadow map: fine enough for the ball's edge over a view of the course.</summary>
    public const int ShadowMapSize = 1024;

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
}
