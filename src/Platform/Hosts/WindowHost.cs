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
        if (!_fixedStep) flags |= ConfigFlags.VSyncHint;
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
        ApplyFrameRate();
        HostKeys();
        Focus();
        ReadInput();
        float dt = _fixedStep ? 1f / 60f : Raylib.GetFrameTime();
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
        long d0 = DriverTime.Enter();
        Raylib.EndDrawing();
        DriverTime.Leave(d0);
        if (_f12ThisFrame) RemoveRaylibScreenshot();
        return !shotFrame;
    }

    private void ApplyFrameRate()
    {
        int want = _fixedStep ? 0 : Math.Max(0, World.Time.targetFrameRate);
        if (want == _appliedFps) return;
        _appliedFps = want;
        Raylib.SetTargetFPS(want);
    }

    private void HostKeys()
    {
        if (Screen.requestedSize is { } size)
        {
            Screen.requestedSize = null;
            if (!Screen.fullScreen) Raylib.SetWindowSize(size.w, size.h);
        }
        // Full screen follows Screen.fullScreen, which F11 flips and game code may set.
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Screen.fullScreen = !Screen.fullScreen;
        if (Screen.fullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        if (Application.quitOnEscape && Raylib.IsKeyPressed(KeyboardKey.Escape)) Application.Quit();
        _f12ThisFrame = Raylib.IsKeyPressed(KeyboardKey.F12);
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) _showStats = !_showStats;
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
        _input.mouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        _input.mouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        _input.mouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        _input.scrollDelta = Raylib.GetMouseWheelMove();
        for (int i = 0; i < KeyMap.Length; i++) _input.keys[(int)KeyMap[i].code] = Raylib.IsKeyDown(KeyMap[i].key);
        // The first gamepad, read as three more keys: its A and B buttons and its right trigger.
        bool pad = Raylib.IsGamepadAvailable(0);
        _input.keys[(int)KeyCode.GamepadA] = pad && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
        _input.keys[(int)KeyCode.GamepadB] = pad && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight);
        _input.keys[(int)KeyCode.GamepadRightTrigger] = pad
            && (Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger2) || Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0.3f);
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
            if (ok && isF12) _shotNote = "Screenshot saved: " + Path.GetFileName(file);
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

    // A short line at the bottom of the window (the F12 screenshot's file name), for a few seconds.
    private byte[] _note = new byte[1];
    private double _noteUntil;

    private void ShowNote(string text)
    {
        _note = System.Text.Encoding.UTF8.GetBytes(text + "\0");
        _noteUntil = Raylib.GetTime() + 2.5;
    }

    private unsafe void DrawNote()
    {
        if (_shotNote is { } done) { _shotNote = null; ShowNote(done); }
        if (_note[0] == 0 || Raylib.GetTime() > _noteUntil) return;
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        fixed (byte* p = _note)
        {
            // raylib's bitmap font stays crisp at multiples of 10 px: the largest that fits the window.
            int size = 30, w = Raylib.MeasureText((sbyte*)p, size);
            while (size > 10 && w > sw * 0.9f) w = Raylib.MeasureText((sbyte*)p, size -= 10);
            int x = (sw - w) / 2, y = sh - size * 2 - 4;
            int pad = Math.Max(6, size / 2);
            Raylib.DrawRectangleRounded(new Rectangle(x - pad, y - pad / 2f, w + pad * 2, size + pad), 0.5f, 8, new Raylib_cs.Color(0, 0, 0, 200));
            Raylib.DrawText((sbyte*)p, x, y, size, Raylib_cs.Color.White);
        }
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
        // Screenshots still being written are finished first.
        try { _shotWriting.Wait(); }
        catch (AggregateException e) { Debug.Log("ERROR: the screenshot could not be written: " + e.InnerException?.Message); }
        base.Dispose();
        (World.Audio as IDisposable)?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
