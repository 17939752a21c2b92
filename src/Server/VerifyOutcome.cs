namespace Server;

/// <summary>What the replay did when the service played it: the verified run, or why it was refused.</summary>
public sealed record VerifyOutcome(bool Verified, ClaimedRun Run, string Reason)
{
    public static VerifyOutcome Ok(ClaimedRun run) => new(true, run, "");
    public static VerifyOutcome Refused(string reason) => new(false, default, reason);
}
