using System.Numerics;

namespace Platform;

/// <summary>
/// A camera. Cameras draw in order of <see cref="depth"/> (lowest first), each showing the layers in
/// <see cref="cullingMask"/>. Screen points are in pixels with the origin at the bottom left; the z of a
/// screen point is the distance in front of the camera.
///
/// The view space follows the usual graphics convention (x right, y up, looking down -z); the game's world is
/// left-handed, so the world-to-view matrix contains one mirror: a camera on +X looking toward -X shows +Z to
/// the right, exactly as the game's numbers expect.
/// </summary>
public sealed class Camera : Behaviour
{
    public bool orthographic;
    /// <summary>Half the height of the view in world units, when orthographic.</summary>
    public float orthographicSize = 5f;
    /// <summary>Vertical field of view in degrees, when perspective.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 0f);
    public int cullingMask = -1;
    public float depth;
    /// <summary>Viewport in normalised screen coordinates (origin bottom left).</summary>
    public Rect rect = new(0, 0, 1, 1);

    private float _aspect = -1f;

    /// <summary>Width over height of the viewport, unless set explicitly (then fixed until <see cref="ResetAspect"/>).</summary>
    public float aspect
    {
        get => _aspect > 0 ? _aspect : pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = -1f;

    /// <summary>Screen size this camera maps to; the screen unless a test or tool sets it.</summary>
    public int screenWidthOverride = -1, screenHeightOverride = -1;

    private int ScreenW => screenWidthOverride > 0 ? screenWidthOverride : gameObject.world.Input.screenWidth;
    private int ScreenH => screenHeightOverride > 0 ? screenHeightOverride : gameObject.world.Input.screenHeight;

    public int pixelWidth => Math.Max(1, (int)MathF.Round(ScreenW * rect.width));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(ScreenH * rect.height));
    public Rect pixelRect => new(ScreenW * rect.x, ScreenH * rect.y, pixelWidth, pixelHeight);

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            if (!World.HasCurrent) return null;
            var list = RenderScene.Current.cameras;
            for (int i = 0; i < list.Count; i++)
                if (list[i].isActiveAndEnabled && list[i].CompareTag("MainCamera")) return list[i];
            return null;
        }
    }

    public static Camera[] allCameras
    {
        get
        {
            var list = RenderScene.Current.cameras;
            int n = 0;
            for (int i = 0; i < list.Count; i++) if (list[i].isActiveAndEnabled) n++;
            var r = new Camera[n];
            n = 0;
            for (int i = 0; i < list.Count; i++) if (list[i].isActiveAndEnabled) r[n++] = list[i];
            return r;
        }
    }

    public static int allCamerasCount
    {
        get
        {
            var list = RenderScene.Current.cameras;
            int n = 0;
            for (int i = 0; i < list.Count; i++) if (list[i].isActiveAndEnabled) n++;
            return n;
        }
    }

    internal override void OnAttachedInternal() => RenderScene.For(this).Add(RenderScene.For(this).cameras, this);
    internal override void OnDetachedInternal() => RenderScene.For(this).Remove(RenderScene.For(this).cameras, this);

    // ---- Matrices (System.Numerics row-vector convention: clip = p * view * projection) ----

    /// <summary>World to view space (x right, y up, looking down -z). Contains the one mirror of the handedness change.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            // Kept while the camera's world position and rotation hold the very same bits: the menus project
            // dozens of points a frame, and the matrix is the same function of the same two values each time.
            var p = transform.position;
            var q = transform.rotation;
            if (!_viewKept || !SameBits(p, _viewPosition) || !SameBits(q, _viewRotation))
            {
                _view = ViewMatrix(p, q);
                (_viewPosition, _viewRotation, _viewKept) = (p, q, true);
            }
            return _view;
        }
    }

    private Matrix4x4 _view;
    private Vector3 _viewPosition;
    private Quaternion _viewRotation;
    private bool _viewKept;

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        Vector3 r = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 u = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 f = Vector3.Transform(Vector3.UnitZ, rotation);
        // view.x = dot(p - c, right), view.y = dot(p - c, up), view.z = -dot(p - c, forward)
        return new Matrix4x4(
            r.X, u.X, -f.X, 0,
            r.Y, u.Y, -f.Y, 0,
            r.Z, u.Z, -f.Z, 0,
            -Vector3.Dot(r, position), -Vector3.Dot(u, position), Vector3.Dot(f, position), 1);
    }

    /// <summary>View to clip space (OpenGL depth range -1..1).</summary>
    public Matrix4x4 projectionMatrix => orthographic
        ? OrthoMatrix(orthographicSize, aspect, nearClipPlane, farClipPlane)
        : PerspectiveMatrix(fieldOfView, aspect, nearClipPlane, farClipPlane);

    public static Matrix4x4 PerspectiveMatrix(float fovDeg, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDeg * Mathf.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    public static Matrix4x4 OrthoMatrix(float size, float aspect, float near, float far)
    {
        float w = size * aspect;
        return new Matrix4x4(
            1f / w, 0, 0, 0,
            0, 1f / size, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    public Matrix4x4 viewProjectionMatrix => worldToCameraMatrix * projectionMatrix;

    // ---- Screen and world ----

    /// <summary>A world point to screen pixels (origin bottom left); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 p)
    {
        var view = Vector3.Transform(p, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var pr = pixelRect;
        return new Vector3(pr.x + (clip.X / w * 0.5f + 0.5f) * pr.width, pr.y + (clip.Y / w * 0.5f + 0.5f) * pr.height, -view.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 p)
    {
        var s = WorldToScreenPoint(p);
        var pr = pixelRect;
        return new Vector3((s.X - pr.x) / pr.width, (s.Y - pr.y) / pr.height, s.Z);
    }

    /// <summary>A screen point (pixels, origin bottom left, z = distance in front of the camera) to the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 s)
    {
        var pr = pixelRect;
        float nx = (s.X - pr.x) / pr.width * 2f - 1f;
        float ny = (s.Y - pr.y) / pr.height * 2f - 1f;
        Vector3 view;
        if (orthographic)
            view = new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, -s.Z);
        else
        {
            float t = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
            view = new Vector3(nx * t * aspect * s.Z, ny * t * s.Z, -s.Z);
        }
        return ViewToWorld(view);
    }

    public Vector3 ViewportToWorldPoint(Vector3 v)
    {
        var pr = pixelRect;
        return ScreenToWorldPoint(new Vector3(pr.x + v.X * pr.width, pr.y + v.Y * pr.height, v.Z));
    }

    /// <summary>The ray from the camera through a screen point, starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector3 s)
    {
        var near = ScreenToWorldPoint(new Vector3(s.X, s.Y, nearClipPlane));
        if (orthographic) return new Ray(near, transform.forward);
        return new Ray(near, near - transform.position);
    }

    public Ray ViewportPointToRay(Vector3 v)
    {
        var pr = pixelRect;
        return ScreenPointToRay(new Vector3(pr.x + v.X * pr.width, pr.y + v.Y * pr.height, 0));
    }

    private Vector3 ViewToWorld(Vector3 view)
    {
        // Inverse of ViewMatrix: p = c + right * x + up * y - forward * z
        var q = transform.rotation;
        return transform.position
            + Vector3.Transform(Vector3.UnitX, q) * view.X
            + Vector3.Transform(Vector3.UnitY, q) * view.Y
            - Vector3.Transform(Vector3.UnitZ, q) * view.Z;
    }
}
