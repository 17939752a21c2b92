using System.Runtime.InteropServices;

namespace Platform;

/// <summary>The one GL call raylib does not expose: clearing only the depth buffer (a camera drawn over another).</summary>
internal static partial class NativeGl
{
    private const uint GL_DEPTH_BUFFER_BIT = 0x00000100;
    private static bool _failed;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void glClear(uint mask);

    public static void ClearDepth()
    {
        if (_failed) return;
        try { glClear(GL_DEPTH_BUFFER_BIT); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _failed = true;
            Debug.Log("WARNING: no depth-only clear on this system; cameras drawn over others share the depth buffer");
        }
    }
}
