namespace Server;

/// <summary>A queued run claimed by a worker; a course's run carries the course's level file and name.</summary>
public sealed record QueuedJob(long Id, string PlayerId, string Replay, ClaimedRun Claimed, string? Course = null, string? CourseName = null);
