using Raylib_cs;

namespace BareWindow;

/// <summary>
/// A bare raylib window: opens with the game's window flags and size, clears and shows one frame, closes. The
/// start benchmark times it as a whole process beside the game's `--frames 1`.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int w = args.Length > 1 && int.TryParse(args[0], out int aw) ? aw : 540;
        int h = args.Length > 1 && int.TryParse(args[1], out int ah) ? ah : 960;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(w, h, "TumbleFlip");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
