namespace Server;

/// <summary>A queued run claimed by a worker.</summary>
public sealed record QueuedJob(long Id, string PlayerId, string Replay, ClaimedRun Claimed);
