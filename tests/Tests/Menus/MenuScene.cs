using System.Numerics;
using Game;
using Platform;

namespace Tests.Menus;

/// <summary>A sub-menu that counts what the manager asks of it.</summary>
public class ProbeSubMenu : clSubMenu
{
    public int springIn, springOut, registered, unregistered;
    public override void SpringInComponents() => springIn++;
    public override void SpringOutComponents() => springOut++;
    public override void RegisterObservers() => registered++;
    public override void UnRegisterObservers() => unregistered++;
}

/// <summary>Counts the test notifications posted by buttons.</summary>
public class NtfProbe : Behaviour
{
    public int down, up, up2;
    public clNotification? last;
    public void NTF_T_DOWN() => down++;
    public void NTF_T_UP(clNotification n) { up++; last = n; }
    public void NTF_T_UP2() => up2++;
}

/// <summary>
/// A headless world with a menu camera (orthographic, size 5, at z -10 looking along +z) and a menu manager,
/// optionally over test sub-menu templates written to a temporary asset folder. Buttons are made in code.
/// </summary>
public sealed class MenuScene : IDisposable
{
    public TestHost T { get; }
    public Camera Cam { get; }
    public clMenuManager Mm { get; }
    public NtfProbe Probe { get; }
    private readonly string? _oldRoot;

    public MenuScene(Dictionary<string, string>? subMenus = null, string[]? names = null)
    {
        Flow.GameStateReset.All();
        T = new TestHost();
        ComponentTypes.Register(typeof(MenuScene).Assembly);
        if (subMenus != null)
        {
            var dir = Path.Combine(T.SaveDir, "assets");
            foreach (var (name, json) in subMenus)
            {
                var path = Path.Combine(dir, "Menus", "SubMenus", name + ".json");
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, json);
            }
            _oldRoot = AssetStore.Root;
            AssetStore.Root = dir;
            AssetStore.ClearCache();
        }
        var camGo = new GameObject("MenuCamera");
        camGo.transform.position = new Vector3(0, 0, -10);
        Cam = camGo.AddComponent<Camera>();
        Cam.orthographic = true;
        Cam.orthographicSize = 5f;
        var mmGo = new GameObject("MenuManager");
        Mm = mmGo.AddComponent<clMenuManager>();
        Mm.pMenuCameraObject = Cam;
        Mm.pPopupManager = new GameObject("PopupManager").AddComponent<clPopupManager>();
        Mm.pSubMenus = names ?? Array.Empty<string>();
        Probe = new GameObject("Probe").AddComponent<NtfProbe>();
        foreach (var n in new[] { "NTF_T_DOWN", "NTF_T_UP", "NTF_T_UP2" }) clNotificationCenter.AddObserver(Probe, n);
    }

    public static string SubMenuJson(string name) => "{ \"name\": \"" + name + "\", \"components\": [ { \"type\": \"ProbeSubMenu\" } ] }";

    /// <summary>A live button at a world position with a box of that size.</summary>
    public clMenuTouchComponent Button(string name, Vector3 at, Vector2 size, string up = "NTF_T_UP", string down = "NTF_T_DOWN")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        var b = go.AddComponent<clMenuTouchComponent>();
        b.touchEventsEnabled = true;
        b.touchUpNotification = up;
        b.touchDownNotification = down;
        b.soundOnTouchDown = false;
        return b;
    }

    public Vector2 ScreenOf(Vector3 world) { var s = Cam.WorldToScreenPoint(world); return new Vector2(s.X, s.Y); }

    public static InputFrame Mouse(Vector2 at, bool held)
    {
        var f = new InputFrame { mousePosition = at };
        f.mouseButtons[0] = held;
        return f;
    }

    public static InputFrame OneTouch(Vector2 at, TouchPhase phase)
    {
        var f = new InputFrame { mousePosition = new Vector2(-100, -100) };
        f.touches.Add(new Touch { fingerId = 0, position = at, phase = phase });
        return f;
    }

    public void Step(InputFrame? f = null) => T.Step(f ?? new InputFrame { mousePosition = new Vector2(-100, -100) });
    public void Step(int n) { for (int i = 0; i < n; i++) Step(); }

    /// <summary>Runs the manager's first frame and initialises it, as the flow manager does.</summary>
    public void Initialize()
    {
        Step();
        Mm.Initialize();
    }

    public void Dispose()
    {
        // The host's dispose fails a test on unexpected error lines; the asset root goes back whatever it says.
        try { T.Dispose(); }
        finally
        {
            if (_oldRoot != null) { AssetStore.Root = _oldRoot; AssetStore.ClearCache(); }
            Flow.GameStateReset.All();
        }
    }
}
