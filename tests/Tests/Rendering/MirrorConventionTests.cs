/*
 * Pins down the sign conventions of the camera matrices by pushing known world points through
 * them. Ndc multiplies view by projection and divides by W, which gives the screen position that
 * the left, right and up checks use. The determinant test isolates the view matrix's rotation
 * part, and the depth test confirms that near and far points land in order inside the clip range.
 */
using System.Numerics;
using Platform;

namespace Tests.Rendering;

/// <summary>The drawing matrices: the one mirror between the left-handed world and the right-handed view space.</summary>
public class MirrorConventionTests
{
    private static Vector2 Ndc(Vector3 world, Matrix4x4 view, Matrix4x4 proj)
    {
        // Vectors are rows here, so the view matrix comes first in the product; swapping the two
        // would project before moving into view space.
        var clip = Vector4.Transform(new Vector4(world, 1), view * proj);
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CameraOnPlusXLookingTowardMinusXPutsPlusZOnTheRight(bool ortho)
    {
        // A yaw of -90 turns the forward direction from +Z to -X, back toward the origin from a
        // camera at X = 20.
        var rot = Euler.ToQuaternion(0, -90, 0);
        var view = Camera.ViewMatrix(new Vector3(20, 0, 0), rot);
        var proj = ortho ? Camera.OrthoMatrix(5, 0.5625f, 0.3f, 100) : Camera.PerspectiveMatrix(40, 0.5625f, 0.3f, 100);
        var left = Ndc(new Vector3(0, 0, -1), view, proj);
        var right = Ndc(new Vector3(0, 0, 1), view, proj);
        Assert.True(right.X > 0 && left.X < 0, $"{left} {right}");
        Assert.True(Ndc(new Vector3(0, 1, 0), view, proj).Y > 0);
    }

    [Fact]
    public void ViewMatrixMirrorsHandednessExactlyOnce()
    {
        // A proper rotation has determinant +1; the world-to-view matrix must have -1 (one mirror), which is
        // why the drawer culls GL's front faces.
        foreach (var e in new[] { Vector3.Zero, new Vector3(15, -90, 0), new Vector3(33, 71, -12) })
        {
            var v = Camera.ViewMatrix(new Vector3(1, 2, 3), Euler.ToQuaternion(e));
            // Keeps only the upper 3 by 3 part, leaving the camera's position out of the
            // comparison.
            var r = new Matrix4x4(v.M11, v.M12, v.M13, 0, v.M21, v.M22, v.M23, 0, v.M31, v.M32, v.M33, 0, 0, 0, 0, 1);
            Assert.Equal(-1f, r.GetDeterminant(), 3);
        }
    }

    [Fact]
    public void PointsInFrontOfTheCameraGetDepthInsideTheClipRange()
    {
        var view = Camera.ViewMatrix(Vector3.Zero, Quaternion.Identity);
        var proj = Camera.PerspectiveMatrix(60, 1, 1, 100);
        // Includes both limits, near 1 and far 100, where depth should reach about -1 and 1; the
        // small tolerance absorbs rounding.
        foreach (float z in new[] { 1f, 10f, 100f })
        {
            var clip = Vector4.Transform(new Vector4(0, 0, z, 1), view * proj);
            Assert.InRange(clip.Z / clip.W, -1.0001f, 1.0001f);
        }
        var near = Vector4.Transform(new Vector4(0, 0, 1, 1), view * proj);
        var far = Vector4.Transform(new Vector4(0, 0, 100, 1), view * proj);
        Assert.True(near.Z / near.W < far.Z / far.W);
    }
}
