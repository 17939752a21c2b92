using System.Reflection;

namespace Desktop;

/// <summary>
/// How to start this game's program again: the program itself when it is the game's own executable (as built, or
/// renamed in a package), else the .NET host with the game's assembly (under `dotnet`, or inside a test host).
/// </summary>
public static class GameCommand
{
    public static string[]? Of()
    {
        string? self = Environment.ProcessPath;
        string game = typeof(GameCommand).Assembly.Location;
        if (self == null || game.Length == 0) return null;
        string name = Path.GetFileNameWithoutExtension(self);
        if (name != "dotnet" && Assembly.GetEntryAssembly() == typeof(GameCommand).Assembly) return new[] { self };
        string host = name == "dotnet" ? self : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        return new[] { host, game };
    }
}
