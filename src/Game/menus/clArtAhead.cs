using System.Text.Json.Nodes;
using Platform;

namespace Game;

/// <summary>
/// The artwork of the screens a player may open from the main screen (the shop and its balls, its question, the
/// other screens and popups), made while the main screen idles: one template a frame is read for its panels and
/// ball looks, whose textures are made as those screens would make them and painted on a worker thread. The
/// shop's first opening then finds them ready instead of painting half a megapixel of panels in one frame.
/// What is drawn is the same: the screens look their artwork up by the same values; a look prepared that no
/// screen asks for is only work done early. A headless run draws nothing and prepares nothing.
/// </summary>
public static class clArtAhead
{
    private const int cMAX_NESTING = 8;

    /// <summary>The templates prepared, in the order a player is likely to need them.</summary>
    public static IReadOnlyList<string> mTemplates() => pTemplates ??= mList();

    private static string[]? pTemplates;
    // How many of the templates are done; once per process, like the looks' caches it fills.
    private static int pNext;

    public static bool mDone => pNext >= mTemplates().Count;

    /// <summary>The images made ahead so far (each look once, however many templates name it).</summary>
    public static IReadOnlyList<Texture2D> mPrepared => pPrepared;

    private static readonly List<Texture2D> pPrepared = new();

    private static string[] mList()
    {
        var list = new List<string> { clMenuManager.cPREFAB_SUB_MENUS_PATH + "SubShop" };
        for (int i = 0; i < clGameDefs.cNUMBER_PRODUCTS; i++) list.Add(clPlayerLook.mShopTemplatePath(i));
        list.Add(clPopupManager.cPREFAB_POPUP_PATH + "PopupYesNo");
        list.Add(clPopupManager.cPREFAB_POPUP_PATH + "PopupOk");
        list.Add(clMenuManager.cPREFAB_SUB_MENUS_PATH + "SubOptions");
        list.Add(clMenuManager.cPREFAB_SUB_MENUS_PATH + "SubLevelMap");
        list.Add(clSubLevelMap.cCARD_TEMPLATE);
        return list.ToArray();
    }

    /// <summary>Prepares the next template; called once a frame while the main screen waits for the player.</summary>
    public static void mStep()
    {
        if (Application.isHeadless || mDone) return;
        var t = AssetStore.Load<Template>(mTemplates()[pNext++]);
        if (t != null) foreach (var root in t.Roots) mVisit(root, null, t.name, t.path, 0);
        if (!mDone) return;
        // What the templates and images left young is collected now, on an idle frame, rather than by the
        // collection that the next screen's own allocations would set off in the middle of its first frame.
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
    }

    /// <summary>A template node, its components, its children and the template it nests, as instantiating walks them.</summary>
    private static void mVisit(JsonObject node, string? outerName, string defaultName, string source, int depth)
    {
        string name = outerName ?? Str(node, "name") ?? defaultName;
        if (Str(node, "template") is string nested && depth < cMAX_NESTING)
        {
            var t = AssetStore.Load<Template>(nested);
            if (t != null && t.Roots.Count > 0) mVisit(t.Roots[0], Str(node, "name"), t.name, t.path, depth + 1);
        }
        if (node["components"] is JsonArray comps)
            foreach (var c in comps.OfType<JsonObject>())
            {
                var tex = Str(c, "type") switch
                {
                    nameof(clMenuPanel) => clMenuPanel.mPrepare(c, source + ":" + name),
                    nameof(clBallLook) => clBallLook.mPrepare(c, name, source + ":" + name),
                    _ => null,
                };
                if (tex != null && !pPrepared.Contains(tex)) pPrepared.Add(tex);
            }
        if (node["children"] is JsonArray kids)
            foreach (var k in kids.OfType<JsonObject>()) mVisit(k, null, "GameObject", source, depth);
    }

    private static string? Str(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
}
