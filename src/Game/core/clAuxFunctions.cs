using System.Globalization;
using Platform;

namespace Game;

/// <summary>Class-wide helpers: the save path, the phone test, number formatting and layers of built objects.</summary>
public static class clAuxFunctions
{
    /// <summary>
    /// The folder every .dat file lives in, ending with "/" so callers append file names directly.
    /// On the desktop this is the per-user save folder (phones: their persistent data folder).
    /// </summary>
    public static string mGetApplicationSavePath()
    {
        if (Application.platform == RuntimePlatform.WindowsEditor)
        {
            var data = Application.dataPath.Replace('\\', '/');
            int cut = data.LastIndexOf('/');
            return (cut >= 0 ? data[..cut] : data) + "/";
        }
        var p = Application.persistentDataPath.Replace('\\', '/');
        return p.EndsWith('/') ? p : p + "/";
    }

    public static bool mIsMobile() =>
        !Application.isEditor && (Application.platform == RuntimePlatform.IPhonePlayer || Application.platform == RuntimePlatform.Android);

    /// <summary>a + b, held at the type's limits instead of wrapping round (a counter never turns negative by growing).</summary>
    public static long mSaturatingAdd(long a, long b)
    {
        long r = unchecked(a + b);
        // Overflow only when both have the same sign and the sum's sign differs.
        if (((a ^ r) & (b ^ r)) < 0) return a < 0 ? long.MinValue : long.MaxValue;
        return r;
    }

    public static int mSaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>The whole number with thousands grouped by commas ("1,000,000").</summary>
    public static string mFormatValue(long value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>Puts an object and everything under it on one layer (a built template takes its new owner's camera).</summary>
    public static void mSetLayerRecursively(GameObject go, int layer)
    {
        go.layer = layer;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) mSetLayerRecursively(t.GetChild(i).gameObject, layer);
    }
}
