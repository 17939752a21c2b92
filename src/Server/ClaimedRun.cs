namespace Server;

/// <summary>What a submission says its run did: the level (from 1), the frames to the cup and the coins.</summary>
public readonly record struct ClaimedRun(int Level, int Frames, int Coins);
