using System.Numerics;
using Platform;

namespace Tests.Rendering;

/// <summary>
/// The sky quad hangs in front of its camera; in a window of any shape (the window is resizable) it must fill the
/// whole view, or the camera's clear colour shows as bars beside the sky.
/// </summary>
public class SkyFramingTests
{
    [Theory]
    [InlineData("Main", "Gradient")]
    [InlineData("Demo", "Sky")]
    public void TheSkyQuadFillsTheViewAtEveryWindowShape(string scene, string skyName)
    {
        using var t = new TestHost();
        t.Host.LoadScene(scene);
        var cam = GameObject.Find("MainCamera")!.GetComponent<Camera>()!;
        var sky = cam.transform.Find(skyName)!;
        // Tall phone, the default portrait window, square, landscape and an ultra-wide monitor.
        foreach (var (w, h) in new[] { (400, 1000), (540, 960), (400, 400), (960, 540), (2560, 1080) })
        {
            cam.aspect = (float)w / h;
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
            foreach (var corner in new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0) })
            {
                var v = cam.WorldToViewportPoint(sky.TransformPoint(corner));
                Assert.InRange(v.Z, cam.nearClipPlane, cam.farClipPlane);
                minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X);
                minY = MathF.Min(minY, v.Y); maxY = MathF.Max(maxY, v.Y);
            }
            Assert.True(minX <= 0f && maxX >= 1f && minY <= 0f && maxY >= 1f,
                $"{scene} at {w}x{h}: the sky covers viewport x {minX:0.00}..{maxX:0.00}, y {minY:0.00}..{maxY:0.00}");
        }
    }
}
