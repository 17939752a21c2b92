/*
 * Checks how a camera maps between world points, screen pixels and rays, in perspective and
 * orthographic views, and which camera counts as the main one. Each test opens a TestHost, builds
 * its cameras through MakeCamera with an overridden screen size, so the expected pixels follow
 * from the numbers in the test, and compares most points through Near. A screen point holds pixels
 * from the bottom left in X and Y, and the depth in front of the camera in Z.
 */
using System.Numerics;
using Platform;

namespace Tests.Rendering;

public class CameraMappingTests
{
    /// <summary>
    /// Sets no tag, so a camera made here is not Camera.main until a test tags it. The width and
    /// height overrides also decide the aspect: 500 by 1000 gives 0.5.
    /// </summary>
    private static Camera MakeCamera(TestHost t, bool ortho, int w, int h, Vector3 pos, Vector3 euler, float size = 5f, float fov = 60f)
    {
        var go = new GameObject("Cam");
        go.transform.position = pos;
        go.transform.eulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.orthographic = ortho;
        cam.orthographicSize = size;
        cam.fieldOfView = fov;
        cam.screenWidthOverride = w;
        cam.screenHeightOverride = h;
        return cam;
    }

    /// <summary>
    /// The tolerance is an absolute distance in the units of the points compared, so callers
    /// working in pixels pass a looser one. The first argument is the actual value and the second
    /// the expected one; swapping them only garbles the message.
    /// </summary>
    private static void Near(Vector3 a, Vector3 b, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(a, b) < tol, $"expected {b}, got {a}");

    /// <summary>
    /// The view matrix is kept between reads; it must still be the matrix of where the camera is now, bit for bit,
    /// after every kind of move: its own, its parent's, and a zero changing sign (equal as numbers, not as bits).
    /// </summary>
    [Fact]
    public void ViewMatrixFollowsEveryMove()
    {
        using var t = new TestHost();
        var parent = new GameObject("Rig");
        var cam = MakeCamera(t, false, 540, 960, new Vector3(3, -2, 7), new Vector3(10, -90, 0));
        cam.transform.SetParent(parent.transform, true);
        // Builds the matrix afresh from the transform's current world position and rotation and
        // compares it with the camera's own, with no tolerance.
        void Same() => Assert.Equal(Camera.ViewMatrix(cam.transform.position, cam.transform.rotation), cam.worldToCameraMatrix);
        Same();
        // A second read with no move in between covers the matrix that was kept.
        Same();
        cam.transform.position = new Vector3(0f, 1f, 2f);
        Same();
        cam.transform.position = new Vector3(-0f, 1f, 2f);
        Same();
        cam.transform.eulerAngles = new Vector3(-30, 45, 10);
        Same();
        // From here only the parent moves: nothing is set on the camera's own transform, yet its
        // world position and rotation change, and the kept matrix must follow.
        parent.transform.position = new Vector3(5, 0, -1);
        Same();
        parent.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f);
        Same();
    }

    [Theory]
    [InlineData(false, 540, 960)]
    [InlineData(false, 1920, 1080)]
    [InlineData(false, 800, 800)]
    [InlineData(true, 540, 960)]
    [InlineData(true, 1920, 1080)]
    [InlineData(true, 333, 1000)]
    public void ScreenAndWorldRoundTrip(bool ortho, int w, int h)
    {
        using var t = new TestHost();
        var eulers = new[] { Vector3.Zero, new Vector3(15, -90, 0), new Vector3(-30, 45, 10), new Vector3(0, 180, 0) };
        // Two opposite corners, an off-centre point and the middle, each at a different depth, so
        // an error in offset, scale or depth shows up.
        var screenPoints = new[] { new Vector3(0, 0, 3), new Vector3(w, h, 10), new Vector3(w * 0.25f, h * 0.8f, 25), new Vector3(w / 2f, h / 2f, 1) };
        foreach (var e in eulers)
        {
            var cam = MakeCamera(t, ortho, w, h, new Vector3(3, -2, 7), e);
            foreach (var s in screenPoints)
            {
                var world = cam.ScreenToWorldPoint(s);
                Near(cam.WorldToScreenPoint(world), s, 0.01f);
                // The ray through the point passes through the world point.
                var ray = cam.ScreenPointToRay(s);
                var toPoint = world - ray.origin;
                // The dot product is a distance along the ray only if the direction has unit
                // length; with any other length the point rebuilt below would miss the world
                // point.
                var along = Vector3.Dot(toPoint, ray.direction);
                Near(ray.origin + ray.direction * along, world, 0.01f);
                // The point must not lie behind the ray's origin; the small negative margin allows
                // for rounding.
                Assert.True(along >= -1e-3f);
            }
        }
    }

    [Fact]
    public void GameplayCameraOnPlusXShowsPlusZToTheRightAndPlusYUp()
    {
        using var t = new TestHost();
        foreach (bool ortho in new[] { false, true })
        {
            // A yaw of -90 turns the camera at X = 20 to look along -X. The world origin then
            // falls in the middle of the screen, at 540 / 2 = 270 and 960 / 2 = 480, with a depth
            // of 20.
            var cam = MakeCamera(t, ortho, 540, 960, new Vector3(20, 0, 0), new Vector3(0, -90, 0));
            var centre = cam.WorldToScreenPoint(Vector3.Zero);
            var ahead = cam.WorldToScreenPoint(new Vector3(0, 0, 2));
            var above = cam.WorldToScreenPoint(new Vector3(0, 2, 0));
            Assert.Equal(270f, centre.X, 2);
            Assert.Equal(480f, centre.Y, 2);
            Assert.Equal(20f, centre.Z, 3);
            Assert.True(ahead.X > centre.X + 1, "larger Z must appear further right");
            Assert.Equal(centre.Y, ahead.Y, 2);
            Assert.True(above.Y > centre.Y + 1, "larger Y must appear higher (screen origin bottom left)");
        }
    }

    [Fact]
    public void FlyOverRotationLooksDownTowardMinusX()
    {
        using var t = new TestHost();
        var cam = MakeCamera(t, false, 540, 960, new Vector3(60, 1, 2), new Vector3(15, -90, 0));
        var centreRay = cam.ScreenPointToRay(new Vector3(270, 480, 0));
        // A pitch of 15 degrees gives X = -cos 15 = -0.966 and Y = -sin 15 = -0.259; the tolerance
        // covers the three-digit rounding.
        Near(centreRay.direction, new Vector3(-0.966f, -0.259f, 0), 2e-3f);
        // Right on screen is +Z in the world.
        var r = cam.ScreenToWorldPoint(new Vector3(540, 480, 10)) - cam.ScreenToWorldPoint(new Vector3(0, 480, 10));
        // Both points lie on the middle row at the same depth, so their difference is purely the
        // camera's right direction.
        Assert.True(r.Z > 0 && MathF.Abs(r.X) < 1e-3f && MathF.Abs(r.Y) < 1e-3f, r.ToString());
    }

    [Fact]
    public void OrthographicSizeIsHalfTheViewHeightAndAspectScalesTheWidth()
    {
        using var t = new TestHost();
        var cam = MakeCamera(t, true, 500, 1000, new Vector3(0, 0, -10), Vector3.Zero, size: 4f);
        Assert.Equal(0.5f, cam.aspect, 5);
        // The size of 4 puts the top edge at Y = 4, and the aspect of 0.5 puts the right edge at X
        // = 4 * 0.5 = 2. Depth 10 from Z = -10 lands on Z = 0.
        Near(cam.ScreenToWorldPoint(new Vector3(250, 1000, 10)), new Vector3(0, 4, 0));
        Near(cam.ScreenToWorldPoint(new Vector3(500, 500, 10)), new Vector3(2, 0, 0));
        // Menu camera convention: identity rotation, +X to the right.
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X > 250);
        // An aspect set by hand outranks the screen's: the right edge moves to 4 * 2 = 8 while the
        // pixels stay 500 by 1000, until ResetAspect returns to 0.5.
        cam.aspect = 2f;
        Near(cam.ScreenToWorldPoint(new Vector3(500, 500, 10)), new Vector3(8, 0, 0));
        cam.ResetAspect();
        Assert.Equal(0.5f, cam.aspect, 5);
    }

    [Fact]
    public void PerspectiveFieldOfViewIsVertical()
    {
        using var t = new TestHost();
        var cam = MakeCamera(t, false, 540, 960, Vector3.Zero, Vector3.Zero, fov: 90f);
        // At distance 10 a 90° vertical view spans ±10 in y.
        Near(cam.ScreenToWorldPoint(new Vector3(270, 960, 10)), new Vector3(0, 10, 10));
        // The half width is the half height times the aspect: 10 * 540 / 960 = 5.625.
        Near(cam.ScreenToWorldPoint(new Vector3(540, 480, 10)), new Vector3(10 * 540f / 960f, 0, 10));
    }

    [Fact]
    public void MainIsTheEnabledCameraTaggedMainCamera()
    {
        using var t = new TestHost();
        var a = MakeCamera(t, false, 540, 960, Vector3.Zero, Vector3.Zero);
        var b = MakeCamera(t, true, 540, 960, Vector3.Zero, Vector3.Zero);
        Assert.Null(Camera.main);
        b.gameObject.tag = "MainCamera";
        Assert.Same(b, Camera.main);
        b.enabled = false;
        // The other camera is still enabled but untagged, so it does not step in as main.
        Assert.Null(Camera.main);
        Assert.Single(Camera.allCameras);
        Assert.Same(a, Camera.allCameras[0]);
        Platform.Object.Destroy(a.gameObject);
        // The list is checked only after a frame has run, not straight after Destroy.
        t.Step();
        Assert.Empty(Camera.allCameras);
    }
}
