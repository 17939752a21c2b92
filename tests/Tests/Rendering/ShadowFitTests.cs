using System.Numerics;
using Desktop;
using Platform;

namespace Tests.Rendering;

/// <summary>
/// The shadow map's box around the camera's view of the plane of play: whatever the window's shape, what the
/// camera sees of the course lands inside the map, casters high above it still cast, and a camera gliding along the
/// course moves the box only in whole texels (or the shadow edges crawl as it follows the ball).
/// </summary>
public class ShadowFitTests
{
    private const int Size = 1024;
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));

    // The gameplay camera: on +X looking toward -X, a little above the course and pitched down.
    private static ShadowFit Fit(Vector3 camPos, float aspect, out Vector3 fwd, out Vector3 right, out Vector3 up)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2) * Quaternion.Identity;
        q = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 8f * Mathf.Deg2Rad), q);
        fwd = Vector3.Transform(Vector3.UnitZ, q);
        right = Vector3.Transform(Vector3.UnitX, q);
        up = Vector3.Transform(Vector3.UnitY, q);
        return ShadowFit.For(camPos, fwd, right, up, false, 60f, 5f, aspect, 0.3f, 1000f, Light, Size);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1080, 2340)]
    [InlineData(2400, 1000)]
    public void WhatTheCameraSeesOfTheCourseAndWhatHangsAboveItLandInsideTheMap(int w, int h)
    {
        var camPos = new Vector3(14f, 3f, 5f);
        float aspect = (float)w / h;
        var fit = Fit(camPos, aspect, out var fwd, out var right, out var up);
        Assert.True(Vector3.Dot(fwd, -Vector3.UnitX) > 0.9f, "the test camera looks toward -X");
        float tan = MathF.Tan(30f * Mathf.Deg2Rad);
        // Points of the plane of play (x = 0) across the whole view, and the slab's faces behind and before it.
        for (float sx = -1f; sx <= 1f; sx += 0.25f)
            for (float sy = -1f; sy <= 1f; sy += 0.25f)
            {
                var d = fwd + right * (sx * tan * aspect) + up * (sy * tan);
                foreach (float x in new[] { -RenderSettings.shadowSlab + 0.01f, 0f, RenderSettings.shadowSlab - 0.01f })
                {
                    float s = (x - camPos.X) / d.X;
                    var p = camPos + d * s;
                    if (Vector3.Dot(p - camPos, fwd) > RenderSettings.shadowDistance) continue;
                    var m = fit.MapPoint(p);
                    Assert.True(m.X is >= 0f and <= 1f && m.Y is >= 0f and <= 1f && m.Z is > 0f and < 1f,
                        $"{w}x{h}: the course point {p} falls outside the map at {m}");
                    // A caster 20 units up toward the light casts onto it: it must be in the map, nearer the light.
                    var above = fit.MapPoint(p - Light * 20f);
                    Assert.True(above.Z > 0f && above.Z < m.Z, $"{w}x{h}: a caster above {p} is outside the depth range ({above.Z} vs {m.Z})");
                }
            }
        // Fine enough for the ball's round edge (a unit across) even in an ultra-wide window: a dozen texels.
        Assert.True(1f / fit.texelWorld >= 12f, $"{w}x{h}: {fit.texelWorld:0.000} units a texel");
    }

    [Fact]
    public void OnlyWhatCanCastIntoTheMapIsDrawnIntoIt()
    {
        var fit = Fit(new Vector3(14f, 3f, 5f), 9f / 16f, out _, out _, out _);
        var onCourse = new Vector3(0f, 2f, 6f);
        Assert.True(fit.Covers(onCourse, 0.5f));
        // High above the course toward the light: it casts onto it.
        Assert.True(fit.Covers(onCourse - Light * 40f, 0.5f));
        // Scenery far behind the course (downstream of the light), and far to the side of the view: no.
        Assert.False(fit.Covers(onCourse + Light * 200f, 3f));
        Assert.False(fit.Covers(new Vector3(0f, 2f, 400f), 3f));
        // A big piece reaching into the box from outside it still casts.
        Assert.True(fit.Covers(new Vector3(0f, 2f, 60f), 58f));
    }

    [Fact]
    public void AFollowingCameraMovesTheBoxInWholeTexels()
    {
        var a = Fit(new Vector3(14f, 3f, 5f), 9f / 16f, out _, out _, out _);
        for (float dz = 0.013f; dz < 2f; dz += 0.137f)
        {
            var b = Fit(new Vector3(14f, 3f + dz * 0.3f, 5f + dz), 9f / 16f, out _, out _, out _);
            Assert.Equal(a.texelWorld, b.texelWorld, 5);
            // The same world point, seen in both maps, is a whole number of texels apart.
            var p = new Vector3(0f, 2f, 6f);
            var shift = (b.MapPoint(p) - a.MapPoint(p)) * Size;
            Assert.True(MathF.Abs(shift.X - MathF.Round(shift.X)) < 0.02f && MathF.Abs(shift.Y - MathF.Round(shift.Y)) < 0.02f,
                $"after {dz:0.000} units the map slid {shift.X:0.000}, {shift.Y:0.000} texels");
        }
    }

    [Theory]
    [InlineData(new string[0], ShadowMode.Map, null)]
    [InlineData(new[] { "--shadows", "blob" }, ShadowMode.Blob, null)]
    [InlineData(new[] { "--shadows", "OFF" }, ShadowMode.Off, null)]
    [InlineData(new[] { "--shadows", "soft" }, ShadowMode.Map, "option --shadows needs map, blob or off")]
    [InlineData(new[] { "--shadows" }, ShadowMode.Map, "option --shadows needs map, blob or off")]
    public void TheShadowsOptionPicksTheMapTheBlobsOrNone(string[] args, ShadowMode mode, string? error)
    {
        var cl = CommandLine.Parse(args);
        Assert.Equal(mode, cl.Host.Shadows);
        if (error == null) Assert.Empty(cl.Errors);
        else Assert.Contains(error, cl.Errors);
    }
}
