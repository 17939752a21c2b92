namespace Platform;

/// <summary>Scene-wide look settings: ambient light, and the distance fog the lit shader applies to materials without their own "_FogColor" (off unless turned on).</summary>
public static class RenderSettings
{
    public static Color ambientLight = new(0.5f, 0.53f, 0.6f, 1f);
    public static bool fog;
    public static float fogStartDistance = 30f;
    public static float fogEndDistance = 120f;
    public static Color fogColor = new(0.75f, 0.85f, 0.95f, 1f);
}
