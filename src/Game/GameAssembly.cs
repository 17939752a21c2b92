namespace Game;

/// <summary>Marks the game's assembly so hosts can register its component types.</summary>
public static class GameAssembly { }
