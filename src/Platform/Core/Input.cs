using System.Numerics;

namespace Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public enum DeviceType { Desktop, Handheld }

/// <summary>Keys the game and the hosts read.</summary>
public enum KeyCode
{
    None, Space, LeftControl, RightControl, Escape, Return, Backspace, Tab,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    /// <summary>The first gamepad's bottom face button (A / cross), its right face button (B / circle), its right trigger held.</summary>
    GamepadA, GamepadB, GamepadRightTrigger,
    Count,
}

public struct Touch
{
    public int fingerId;
    /// <summary>Screen position in pixels, origin bottom-left.</summary>
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>
/// What a host saw in one frame: held mouse buttons and keys, the pointer, the touches.
/// Screen positions are in pixels with the origin at the bottom left, y up.
/// </summary>
public sealed class InputFrame
{
    public Vector2 mousePosition;
    public bool[] mouseButtons = new bool[3];
    public readonly bool[] keys = new bool[(int)KeyCode.Count];
    public readonly List<Touch> touches = new();
    public float scrollDelta;

    public InputFrame Hold(KeyCode k, bool down = true) { keys[(int)k] = down; return this; }

    public void CopyTo(InputFrame other)
    {
        other.mousePosition = mousePosition;
        Array.Copy(mouseButtons, other.mouseButtons, 3);
        Array.Copy(keys, other.keys, keys.Length);
        other.touches.Clear();
        other.touches.AddRange(touches);
        other.scrollDelta = scrollDelta;
    }

    public void Clear()
    {
        Array.Clear(mouseButtons);
        Array.Clear(keys);
        touches.Clear();
        scrollDelta = 0;
    }
}

/// <summary>The world's input: this frame against the last, so "down" and "up" edges can be read.</summary>
public sealed class InputState
{
    internal readonly InputFrame current = new();
    internal readonly InputFrame previous = new();
    public DeviceType deviceType = DeviceType.Desktop;
    public int screenWidth = 540, screenHeight = 960;
    /// <summary>On a handheld, a held left button is reported as touch 0 too (and desktop tests may ask for it).</summary>
    public bool simulateTouchWithMouse;
    /// <summary>An overlay that owns the screen (a dialog, a full-screen advert) holds the pointer; see <see cref="Input.pointerCaptured"/>.</summary>
    public bool pointerCaptured;
    /// <summary>A strip an overlay owns (a banner), in pointer coordinates; see <see cref="Input.pointerCaptureRegion"/>.</summary>
    public Rect captureRegion;
    /// <summary>The left button went down inside <see cref="captureRegion"/> and has not been released a frame yet.</summary>
    internal bool regionPress;

    internal bool Blocked => pointerCaptured || regionPress;

    internal void Apply(InputFrame? frame)
    {
        current.CopyTo(previous);
        if (frame != null) frame.CopyTo(current);
        else
        {
            HoldTouches();
            current.scrollDelta = 0f; // a wheel turn is an event of its frame, not something held
        }
        if (simulateTouchWithMouse) SimulateTouch();
        // A press that lands on an overlay's strip is the overlay's until the frame after it lifts.
        bool down = current.mouseButtons[0], was = previous.mouseButtons[0];
        if (down && !was) regionPress = captureRegion.width > 0f && captureRegion.Contains(current.mousePosition);
        else if (!down && !was) regionPress = false;
    }

    // No new frame means nothing changed: fingers that were down stay down, still; lifted ones are gone.
    private void HoldTouches()
    {
        var ts = current.touches;
        for (int i = ts.Count - 1; i >= 0; i--)
        {
            var t = ts[i];
            bool simulated = simulateTouchWithMouse && i == 0 && t.fingerId == 0; // rebuilt from the mouse below
            if (simulated || t.phase is TouchPhase.Ended or TouchPhase.Canceled) { ts.RemoveAt(i); continue; }
            t.phase = TouchPhase.Stationary;
            t.deltaPosition = default;
            ts[i] = t;
        }
    }

    private void SimulateTouch()
    {
        bool now = current.mouseButtons[0], was = previous.mouseButtons[0];
        if (!now && !was) return;
        var t = new Touch
        {
            fingerId = 0,
            position = current.mousePosition,
            deltaPosition = current.mousePosition - previous.mousePosition,
            phase = now && !was ? TouchPhase.Began : !now ? TouchPhase.Ended
                : current.mousePosition == previous.mousePosition ? TouchPhase.Stationary : TouchPhase.Moved,
        };
        current.touches.Insert(0, t);
    }
}

/// <summary>A named button the game reads with <see cref="Input.GetButton"/>: held while any of its keys or mouse buttons is.</summary>
public sealed class VirtualButton
{
    public readonly string name;
    public readonly KeyCode[] keys;
    /// <summary>0 left, 1 right, 2 middle.</summary>
    public readonly int[] mouseButtons;

    public VirtualButton(string name, KeyCode[] keys, params int[] mouseButtons)
    {
        this.name = name;
        this.keys = keys;
        this.mouseButtons = mouseButtons;
    }
}

/// <summary>Static input as the game reads it.</summary>
public static class Input
{
    private static InputState S => World.Current.Input;

    public static Vector3 mousePosition { get { var p = S.current.mousePosition; return new Vector3(p.X, p.Y, 0); } }
    public static bool GetMouseButton(int b) => !S.Blocked && RawMouseButton(b);
    public static bool GetMouseButtonDown(int b) => !S.Blocked && RawMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => !S.Blocked && RawMouseButtonUp(b);

    /// <summary>
    /// While set, the game sees no pointer: no mouse buttons, no touches, no virtual button from the mouse, as on a phone
    /// whose dialog or full-screen advert takes the touches. Whoever set it reads the pointer through the Raw calls.
    /// </summary>
    public static bool pointerCaptured { get => S.pointerCaptured; set => S.pointerCaptured = value; }

    /// <summary>
    /// A strip of the screen an overlay owns (a banner), in pointer coordinates (origin bottom left); empty for
    /// none. A press that begins inside it is hidden from the game, like <see cref="pointerCaptured"/>, until it
    /// has been released.
    /// </summary>
    public static Rect pointerCaptureRegion { get => S.captureRegion; set => S.captureRegion = value; }
    public static bool RawMouseButton(int b) => b is >= 0 and < 3 && S.current.mouseButtons[b];
    public static bool RawMouseButtonDown(int b) => b is >= 0 and < 3 && S.current.mouseButtons[b] && !S.previous.mouseButtons[b];
    public static bool RawMouseButtonUp(int b) => b is >= 0 and < 3 && !S.current.mouseButtons[b] && S.previous.mouseButtons[b];
    public static bool GetKey(KeyCode k) => S.current.keys[(int)k];
    public static bool GetKeyDown(KeyCode k) => S.current.keys[(int)k] && !S.previous.keys[(int)k];
    public static bool GetKeyUp(KeyCode k) => !S.current.keys[(int)k] && S.previous.keys[(int)k];
    public static float mouseScrollDelta => S.current.scrollDelta;

    public static int touchCount => S.Blocked ? 0 : S.current.touches.Count;
    public static Touch GetTouch(int i) => S.current.touches[i];
    public static bool touchSupported => S.deviceType == DeviceType.Handheld;
    public static DeviceType deviceType => S.deviceType;

    private static Dictionary<string, VirtualButton> _buttons = new(StringComparer.Ordinal);

    /// <summary>
    /// The game's virtual buttons, given once at start (a later table replaces the earlier one). A name that is
    /// not in the table is never held, and the first time it is asked for the log says so.
    /// </summary>
    public static void SetButtons(params VirtualButton[] buttons)
    {
        var table = new Dictionary<string, VirtualButton>(StringComparer.Ordinal);
        foreach (var b in buttons) table[b.name] = b;
        _buttons = table;
    }

    public static bool GetButton(string name) => Button(name) is { } b && Held(b, S.current);
    public static bool GetButtonDown(string name) => Button(name) is { } b && Held(b, S.current) && !Held(b, S.previous);
    public static bool GetButtonUp(string name) => Button(name) is { } b && !Held(b, S.current) && Held(b, S.previous);

    private static readonly HashSet<string> ReportedButtons = new(StringComparer.Ordinal);

    // A name outside the table is a misspelling or a program that never gave its table: said once, never held.
    private static VirtualButton? Button(string name)
    {
        if (_buttons.TryGetValue(name, out var b)) return b;
        lock (ReportedButtons)
            if (ReportedButtons.Add(name))
                Debug.Log("ERROR: no virtual button \"" + name + "\" (the game gives its buttons with Input.SetButtons at start)");
        return null;
    }

    // A captured pointer hides the button's mouse part only; its keys still count.
    private static bool Held(VirtualButton b, InputFrame f)
    {
        if (!S.Blocked)
            foreach (int m in b.mouseButtons)
                if (m is >= 0 and < 3 && f.mouseButtons[m]) return true;
        foreach (var k in b.keys)
            if (f.keys[(int)k]) return true;
        return false;
    }
}
