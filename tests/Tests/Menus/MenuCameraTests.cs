/*
 * Checks the view size that clMenuCamera picks for different window shapes, and the gamepad
 * mapping of flippers and cancel. Build makes a camera in the running host and steps once, after
 * which the size and the static isIphoneX flag can be read. The gamepad test needs no camera and
 * only feeds input frames to a host.
 */
using Game;
using Platform;

namespace Tests.Menus;

public class MenuCameraTests
{
    /// <summary>
    /// The object stays inactive until its Camera is orthographic with size 5, so clMenuCamera does
    /// not come alive beside an unconfigured one.
    /// </summary>
    private static clMenuCamera Build(TestHost t)
    {
        var go = new GameObject(clMenuCamera.cOBJECT_NAME);
        go.SetActive(false);
        var cam = go.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5f;
        var mc = go.AddComponent<clMenuCamera>();
        go.SetActive(true);
        t.Step();
        return mc;
    }

    /// <summary>
    /// Visible width is 2 * size * w / h. At 300 x 1000 size 5 would show only 3 units, so the size
    /// becomes 5 / 0.6 = 8.333, which shows 5.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 5f, false)]
    [InlineData(1280, 720, 5f, false)]
    [InlineData(1080, 2340, 5.6f, true)]
    [InlineData(300, 1000, 5f / 0.6f, false)]      // narrower than any phone: zoomed out to 5 units of width
    public void The_view_keeps_its_height_grows_on_tall_screens_and_never_gets_too_narrow(int w, int h, float size, bool tall)
    {
        // The flag is static and outlives the host, so it is cleared here and again at the end.
        clMenuCamera.isIphoneX = false;
        using var t = new TestHost(new HostOptions { Width = w, Height = h });
        var mc = Build(t);
        Assert.Equal(size, mc.pCamera!.orthographicSize, 3);
        Assert.Equal(tall, clMenuCamera.isIphoneX);
        Assert.Equal(tall, t.Log.Contains("iPhone X detected"));
        Assert.Same(mc, clGameRefs.pMenuCamera!.pScript);
        Assert.Equal(1 << Layers.NameToLayer(clGameDefs.cLAYERMASK_MENU_CAMERA), mc.pCamera.cullingMask);
        clMenuCamera.isIphoneX = false;
    }

    [Fact]
    public void The_gamepad_holds_the_flippers_with_a_or_the_right_trigger_and_b_is_cancel()
    {
        using var t = new TestHost();
        foreach (var k in new[] { KeyCode.GamepadA, KeyCode.GamepadRightTrigger })
        {
            t.Step(new InputFrame().Hold(k));
            Assert.True(Input.GetButton("Fire1"));
            Assert.False(clJumper.VerifyNoInput());
            // Letting go between the two keys proves that each one works alone.
            t.Step(new InputFrame());
            Assert.True(clJumper.VerifyNoInput());
        }
        t.Step(new InputFrame().Hold(KeyCode.GamepadB));
        Assert.True(Input.GetButtonDown("Cancel"));
        Assert.False(Input.GetButton("Fire1"));
    }
}
