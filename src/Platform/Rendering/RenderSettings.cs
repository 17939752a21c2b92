namespace Platform;

/// <summary>Scene-wide look settings: ambient light, the distance fog the lit shader applies to materials without their own "_FogColor" (off unless turned on), and the key light's shadows.</summary>
public static class RenderSettings
{
    public static Color ambientLight = new(0.5f, 0.53f, 0.6f, 1f);
    public static bool fog;
    public static float fogStartDistance = 30f;
    public static float fogEndDistance = 120f;
    public static Color fogColor = new(0.75f, 0.85f, 0.95f, 1f);

    /// <summary>The haze the sky takes on at eye level (alpha = amount, 0 none): the distant ground's fog colour, so its far edge melts into the sky.</summary>
    public static Color horizonColor = new(0f, 0f, 0f, 0f);

    /// <summary>Shadows of the key light; the desktop's --shadows option sets it.</summary>
    public static ShadowMode shadows = ShadowMode.Map;
    /// <summary>How much of the key light a shadow takes away (0 none, 1 all).</summary>
    public static float shadowStrength = 0.8f;
    /// <summary>Half the thickness, across the plane of play (world X), of the slab the shadow map covers.</summary>
    public static float shadowSlab = 8f;
    /// <summary>The shadow map covers the camera's view no farther than this.</summary>
    public static float shadowDistance = 80f;

    /// <summary>Reads "map", "blob" or "off" (any case); false leaves the mode alone.</summary>
    public static bool TryParseShadows(string? text, out ShadowMode mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "map": mode = ShadowMode.Map; return true;
            case "blob": mode = ShadowMode.Blob; return true;
            case "off": mode = ShadowMode.Off; return true;
            default: mode = ShadowMode.Map; return false;
        }
    }
}
