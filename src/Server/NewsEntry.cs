namespace Server;

/// <summary>One entry of the news feed: a promoted game, its store links and the name of its clip.</summary>
public sealed record NewsEntry(int AppId, string Name, string Ios, string Android, string Video, int Position);
