namespace Server;

/// <summary>A published course as the list shows it: its author's display name and the frames and coins of its verified winning run.</summary>
public sealed record CourseEntry(long Id, string Name, string Author, long CreatedAt, int Frames, int Coins);
