namespace Server;

/// <summary>
/// A queued run claimed by a worker. A course's run carries the course's level file, and either the name it is
/// published under or the published course it is a run of.
/// </summary>
public sealed record QueuedJob(long Id, string PlayerId, string Replay, ClaimedRun Claimed, string? Course = null, string? CourseName = null, long? CourseId = null);
