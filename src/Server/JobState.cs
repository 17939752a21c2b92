namespace Server;

/// <summary>Where a queued run is: queued, being verified, verified (the result is the stored run's id) or rejected (the result is why).</summary>
public sealed record JobState(string State, string? Result)
{
    public const string Queued = "queued", Working = "working", Verified = "verified", Rejected = "rejected";
}
