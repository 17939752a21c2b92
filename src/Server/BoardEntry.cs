namespace Server;

/// <summary>One line of a level's board: a player's best verified win.</summary>
public sealed record BoardEntry(int Rank, string PlayerId, string Name, int Frames, int Coins);
