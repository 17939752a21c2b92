using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Platform;

/// <summary>
/// Runs the game in a desktop window through raylib: a resizable portrait window (540×960 unless told
/// otherwise), 60 frames per second with vsync where the system has it, the scene drawn by every camera and
/// then the overlay. Keys of the host itself: F11 full screen, F12 a screenshot into the save folder, F3 a
/// small frame-time readout. Closing the window (or Esc) runs the application-quit hooks.
/// With a screenshot file and frame, the host writes a PNG of that frame and stops; those runs step a fixed
/// 1/60 s per frame so the picture is the same on every machine.
/// </summary>
public sealed class WindowHost : GameHost
{
    private readonly SceneDrawer _drawer;
    private readonly OverlayBatch _overlay = new();
    private readonly InputFrame _input = new();
    private readonly bool _fixedStep;
    private bool _showStats;
    private bool _wasFocused = true;
    private int _appliedFps = -1;
    private readonly Stopwatch _clock = new();
    private readonly FrameTimeReadout _readout = new();
    private bool _f12ThisFrame;
    private int _raylibShots;
    private readonly string _startDir = Directory.GetCurrentDirectory();

    private static readonly (KeyCode code, KeyboardKey key)[] KeyMap = BuildKeyMap();
    // The queue's slots: the mapped keys, then the three mouse buttons, then the gamepad's A, B and right trigger.
    private static readonly int MouseSlot = KeyMap.Length, PadSlot = KeyMap.Length + 3;
    private readonly InputQueue _queue = new(KeyMap.Length + 6);
    private float _wheel;
    private readonly Stopwatch _frameClock = new();
    private double _lastFrameStart = -1;

    public SceneDrawer Drawer => _drawer;

    /// <summary>The window could not be opened; <see cref="Run"/> returns 1 at once.</summary>
    public bool Failed { get; }

    /// <param name="uncapped">Fixed 1/60 s steps drawn as fast as the machine allows, without vsync (benchmarks).</param>
    public WindowHost(HostOptions options, bool uncapped = false) : base(options)
    {
        Application.isHeadless = false;
        SceneDrawer.Prepare(AssetStore.Root); // the font rasterises while the window opens
        if (options.ScreenshotFile != null && options.ScreenshotFrame <= 0) options.ScreenshotFrame = 60;
        _fixedStep = uncapped || (options.ScreenshotFile != null && options.ScreenshotFrame > 0);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        // A rate asked for on the command line is kept without vsync, so 240 fps is 240 on a 60 Hz screen too.
        if (!_fixedStep && options.FrameRate <= 0) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // raylib does not come back from a failed start on Linux without a display, so look first.
        bool noDisplay = OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        // The screen's size is known only once a window exists, so the first one is kept to a size every X server
        // takes (a huge one dies with an X error before a word is said), then fitted to the screen below.
        if (!noDisplay) Raylib.InitWindow(Math.Clamp(options.Width, 64, MaxFirstSize), Math.Clamp(options.Height, 64, MaxFirstSize), Application.productName);
        if (noDisplay || !Raylib.IsWindowReady())
        {
            // No display or no OpenGL 3.3: say so and run nothing rather than draw into a missing context.
            Debug.Log("ERROR: the window could not be opened (no display or no OpenGL 3.3); run with --headless or under xvfb-run -a");
            Failed = true;
            _drawer = null!;
            return;
        }
        FitToScreen(options);
        SetIcon();
        Raylib.SetWindowMinSize(180, 180);
        // Esc quits like the close button (quit hooks run, saves happen), unless the game takes it as its back key.
        Raylib.SetExitKey(KeyboardKey.Null);
        RenderSettings.shadows = options.Shadows;
        _drawer = new SceneDrawer(AssetStore.Root);
        _overlay.Font = _drawer.Font;
        World.Overlay = _overlay;
        World.Audio = AudioBackends.CreateForWindow();
        World.Input.screenWidth = Raylib.GetScreenWidth();
        World.Input.screenHeight = Raylib.GetScreenHeight();
        BeforeGui += DrawScene;
        Application.noticeShown += OnNotice;
        // The menus' painted artwork is painted on workers from here on, while the scene loads.
        Texture2D.paintAhead = true;
    }

    private void OnNotice(string text) => ShowNote(text, 5.0);
    /// <summary>
    /// The window's own icon (title bar, task bar, window switcher): "Icon.png" at the assets' root, when there is
    /// one. macOS takes the application's icon from its bundle instead and ignores this.
    /// </summary>
    private static void SetIcon()
    {
        string file = Path.Combine(AssetStore.Root, "Icon.png");
        if (!File.Exists(file) || OperatingSystem.IsMacOS()) return;
        var image = Raylib.LoadImage(file);
        if (image.Width > 0 && image.Format == PixelFormat.UncompressedR8G8B8A8) Raylib.SetWindowIcon(image);
        else Debug.Log("WARNING: the window icon " + file + " is not an RGBA PNG; the window keeps the system's icon");
        Raylib.UnloadImage(image);
    }

    private const int MaxFirstSize = 4096;

    /// <summary>A window asked larger than the screen is made the screen's size, and says so.</summary>
    private static void FitToScreen(HostOptions options)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int sw = Raylib.GetMonitorWidth(monitor), sh = Raylib.GetMonitorHeight(monitor);
        if (sw <= 0 || sh <= 0) return;
        int w = Math.Max(64, options.Width), h = Math.Max(64, options.Height);
        if (w <= sw && h <= sh) return;
        int cw = Math.Min(w, sw), ch = Math.Min(h, sh);
        Debug.Log($"WARNING: the window size {w}x{h} is larger than the screen ({sw}x{sh}); the window is {cw}x{ch}");
        Raylib.SetWindowSize(cw, ch);
        Raylib.SetWindowPosition(0, 0);
    }

    private void DrawScene()
    {
        // Between the world's update and the drawing: a tap during a slow frame's work is seen too.
        Poll(pump: true);
        _drawer.Draw(World, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Runs frames until the window closes, the game quits, or the screenshot frame (or frame limit) is reached.</summary>
    public int Run()
    {
        if (Failed) return 1;
        int frames = 0;
        while (Frame())
            if (Options.Frames > 0 && ++frames >= Options.Frames) break;
        return 0;
    }

    /// <summary>One frame: input, the world's frame with the scene drawn, the overlay, the swap. False when the run should end.</summary>
    public bool Frame()
    {
        if (Failed || Raylib.WindowShouldClose() || Application.quitRequested) return false;
        if (!_clock.IsRunning) _clock.Start();
        if (!_frameClock.IsRunning) _frameClock.Start();
        ApplyFrameRate();
        ReadInput();
        HostKeys();
        Focus();
        // The time since the last frame began, measured here (the frame rate is paced here, not inside raylib).
        double now = _frameClock.Elapsed.TotalSeconds;
        float dt = _fixedStep || _lastFrameStart < 0 ? 1f / 60f : (float)(now - _lastFrameStart);
        _lastFrameStart = now;
        if (dt <= 0f) dt = 1f / 60f;

        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        RunFrame(dt, _input);
        _overlay.Flush();
        if (_showStats) DrawStats();
        DrawNote();
        bool shotFrame = Options.ScreenshotFile != null && FrameIndex == Options.ScreenshotFrame;
        // The screenshot frame is the last one: written before the window closes. The others are read back here and
        // encoded by a worker, so a key press or a script's capture does not stall the frame.
        if (shotFrame) SaveScreenshot(Options.ScreenshotFile!, wait: true);
        else if (_f12ThisFrame) SaveScreenshot(null, wait: false);
        if (ScreenCapture.pending is { } asked) { ScreenCapture.pending = null; SaveScreenshot(asked, wait: false); }
        // The work of the frame, without the wait for the frame rate or vsync that EndDrawing does.
        RecordFrameTime(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        // One more look at the devices before the swap (what is queued belongs to the next frame).
        Rlgl.DrawRenderBatchActive();
        Poll(pump: true);
        long d0 = DriverTime.Enter();
        Raylib.EndDrawing();
        DriverTime.Leave(d0);
        if (_f12ThisFrame) RemoveRaylibScreenshot();
        Pace();
        return !shotFrame;
    }

    /// <summary>
    /// Waits out the rest of the frame at the wanted rate, looking at the devices about once a millisecond, so a
    /// tap made while the frame waits is seen (raylib's own wait looks only once, at its end).
    /// </summary>
    private void Pace()
    {
        if (_fixedStep || _appliedFps <= 0) { Poll(pump: false); return; }
        double deadline = _lastFrameStart + 1.0 / _appliedFps;
        while (true)
        {
            double left = deadline - _frameClock.Elapsed.TotalSeconds;
            if (left <= 0.0002) break;
            if (left > 0.002) Thread.Sleep(1); else Thread.SpinWait(200);
            Poll(pump: true);
        }
        Poll(pump: false);
    }

    /// <summary>Reads the devices into the queue; with pump, asks the system for its pending events first.</summary>
    private void Poll(bool pump)
    {
        Sample();
        if (!pump) return;
        Raylib.PollInputEvents();
        Sample();
    }

    private void Sample()
    {
        for (int i = 0; i < KeyMap.Length; i++) _queue.Sample(i, Raylib.IsKeyDown(KeyMap[i].key));
        // raylib queues each key press as it comes, even one let go before the poll ended: nothing is lost.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            for (int i = 0; i < KeyMap.Length; i++)
                if ((int)KeyMap[i].key == k) _queue.Pressed(i);
        _queue.Sample(MouseSlot, Raylib.IsMouseButtonDown(MouseButton.Left));
        _queue.Sample(MouseSlot + 1, Raylib.IsMouseButtonDown(MouseButton.Right));
        _queue.Sample(MouseSlot + 2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        bool pad = Raylib.IsGamepadAvailable(0);
        _queue.Sample(PadSlot, pad && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown));
        _queue.Sample(PadSlot + 1, pad && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight));
        _queue.Sample(PadSlot + 2, pad && (Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger2) || Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0.3f));
        // The wheel's movement is counted afresh at every poll, so it is summed here.
        _wheel += Raylib.GetMouseWheelMove();
    }

    private bool KeyPressedThisFrame(KeyboardKey key)
    {
        for (int i = 0; i < KeyMap.Length; i++)
            if (KeyMap[i].key == key) return _queue.PressedThisFrame(i);
        return false;
    }

    private void ApplyFrameRate()
    {
        int want = _fixedStep ? 0 : Options.FrameRate > 0 ? Options.FrameRate : Math.Max(0, World.Time.targetFrameRate);
        if (want == _appliedFps) return;
        _appliedFps = want;
        // Paced by this host (see Pace); raylib is told not to wait, since it would look at the devices only after.
        Raylib.SetTargetFPS(0);
    }

    private void HostKeys()
    {
        if (Screen.requestedSize is { } size)
        {
            Screen.requestedSize = null;
            if (!Screen.fullScreen) Raylib.SetWindowSize(size.w, size.h);
        }
        // Full screen follows Screen.fullScreen, which F11 flips and game code may set.
        if (KeyPressedThisFrame(KeyboardKey.F11)) Screen.fullScreen = !Screen.fullScreen;
        if (Screen.fullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        if (Application.quitOnEscape && KeyPressedThisFrame(KeyboardKey.Escape)) Application.Quit();
        _f12ThisFrame = KeyPressedThisFrame(KeyboardKey.F12);
        if (KeyPressedThisFrame(KeyboardKey.F3)) _showStats = !_showStats;
    }

    private void Focus()
    {
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (focused == _wasFocused) return;
        _wasFocused = focused;
        Application.SetFocused(focused);
    }

    private void ReadInput()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        World.Input.screenWidth = w;
        World.Input.screenHeight = h;
        var m = Raylib.GetMousePosition();
        _input.mousePosition = new Vector2(m.X, h - m.Y);
        // Everything seen since the last frame, from the queue: a quick tap is held for this one frame.
        Sample();
        _queue.EndFrame();
        for (int i = 0; i < 3; i++) _input.mouseButtons[i] = _queue.Held(MouseSlot + i);
        _input.scrollDelta = _wheel;
        _wheel = 0f;
        for (int i = 0; i < KeyMap.Length; i++) _input.keys[(int)KeyMap[i].code] = _queue.Held(i);
        // The first gamepad, read as three more keys: its A and B buttons and its right trigger.
        _input.keys[(int)KeyCode.GamepadA] = _queue.Held(PadSlot);
        _input.keys[(int)KeyCode.GamepadB] = _queue.Held(PadSlot + 1);
        _input.keys[(int)KeyCode.GamepadRightTrigger] = _queue.Held(PadSlot + 2);
        _input.touches.Clear();
    }

    private void SaveScreenshot(string? file, bool wait)
    {
        bool isF12 = file == null;
        try
        {
            file ??= Path.Combine(Application.persistentDataPath, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            file = Path.GetFullPath(file);
            var dir = Path.GetDirectoryName(file);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            // Drawn beside and moved over, like the saves: only a regular file (or nothing) is ever replaced.
            var kind = FileKinds.Of(file);
            if (kind is FileKind.Directory or FileKind.Other) throw new IOException($"\"{file}\" is not a regular file; it is left alone");
            var img = Raylib.LoadImageFromScreen();
            string target = file;
            if (wait) WriteScreenshot(img, target, isF12);
            else
            {
                // One after another, in the order asked; the pixels are the worker's to free.
                var before = _shotWriting;
                _shotWriting = Task.Run(() =>
                {
                    try { before.Wait(); }
                    catch (AggregateException) { } // an earlier shot's failure was logged; this one still goes
                    WriteScreenshot(img, target, isF12);
                });
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.Log("ERROR: the screenshot could not be written: " + e.Message);
        }
    }

    // The screenshots being encoded and written, one after another; the window waits for them before it closes.
    private Task _shotWriting = Task.CompletedTask;
    // What the last F12 screenshot's worker has to show, picked up by the frame thread.
    private volatile string? _shotNote;

    /// <summary>Encodes the pixels as PNG beside the file and moves it over (frame thread or worker); frees the pixels.</summary>
    private void WriteScreenshot(Raylib_cs.Image img, string file, bool isF12)
    {
        string tmp = file + AtomicFile.TempSuffix + ".png";
        try
        {
            File.Delete(tmp);
            bool ok = Raylib.ExportImage(img, tmp);
            if (ok) File.Move(tmp, file, true);
            else File.Delete(tmp);
            Debug.Log(ok ? "Screenshot saved: " + file : "ERROR: screenshot could not be written: " + file);
            if (ok && isF12) _shotNote = Path.GetFileName(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.Log("ERROR: the screenshot could not be written: " + e.Message);
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>
    /// raylib also saves "screenshotNNN.png" into the starting folder when F12 is pressed; ours went to the save
    /// folder, so the fresh duplicate is removed (only a file written in the last seconds, by raylib's own count).
    /// </summary>
    private void RemoveRaylibScreenshot()
    {
        var dup = Path.Combine(_startDir, $"screenshot{_raylibShots:000}.png");
        _raylibShots++;
        try
        {
            if (File.Exists(dup) && DateTime.UtcNow - File.GetLastWriteTimeUtc(dup) < TimeSpan.FromSeconds(5)) File.Delete(dup);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void RecordFrameTime(double ms)
    {
        if (_readout.Record(ms, _clock.Elapsed.TotalMilliseconds)) _clock.Restart();
    }

    /// <summary>The line shown after F12 for the file's name (the game gives its own, in the player's language).</summary>
    public static Func<string, string>? ScreenshotNote;

    private static string DefaultScreenshotNote(string name) => "Screenshot saved: " + name;

    // A short line at the bottom of the window (the F12 screenshot's file name), for a few seconds, in the labels'
    // font so that every language's letters show.
    private string _note = "";
    private double _noteUntil;

    private void ShowNote(string text, double seconds = 2.5)
    {
        _note = text;
        _noteUntil = Raylib.GetTime() + seconds;
    }

    private void DrawNote()
    {
        if (_shotNote is { } done) { _shotNote = null; ShowNote((ScreenshotNote ?? DefaultScreenshotNote)(done)); }
        if (_note.Length == 0 || Raylib.GetTime() > _noteUntil || !_drawer.Font.valid) return;
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        float size = Math.Clamp(sh / 32f, 14f, 30f);
        float w = _drawer.Font.Measure(_note, size);
        while (size > 10f && w > sw * 0.9f) w = _drawer.Font.Measure(_note, size -= 2f);
        float x = (sw - w) * 0.5f, y = sh - size * 2f - 4f;
        float pad = MathF.Max(6f, size / 2f);
        Raylib.DrawRectangleRounded(new Rectangle(x - pad, y - pad / 2f, w + pad * 2f, size + pad), 0.5f, 8, new Raylib_cs.Color(0, 0, 0, 200));
        _drawer.Font.DrawScreen(_note, new Rect(x, y, w + 1f, size), size, TextAnchor.UpperLeft, Raylib_cs.Color.White);
    }

    private unsafe void DrawStats()
    {
        var text = _readout.Text;
        if (text[0] == 0) return;
        // 20 px is twice raylib's 10 px bitmap font, so every glyph (the decimal points too) stays crisp.
        const int size = 20;
        fixed (byte* p = text)
        {
            int w = Raylib.MeasureText((sbyte*)p, size);
            Raylib.DrawRectangle(6, 6, w + 14, size + 10, new Raylib_cs.Color(0, 0, 0, 160));
            Raylib.DrawText((sbyte*)p, 13, 11, size, Raylib_cs.Color.White);
        }
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
        };
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        return list.ToArray();
    }

    public override void Dispose()
    {
        Application.noticeShown -= OnNotice;
        // Screenshots still being written are finished first.
        try { _shotWriting.Wait(); }
        catch (AggregateException e) { Debug.Log("ERROR: the screenshot could not be written: " + e.InnerException?.Message); }
        base.Dispose();
        Texture2D.paintAhead = false;
        (World.Audio as IDisposable)?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
