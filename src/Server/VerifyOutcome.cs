namespace Server;

/// <summary>What the replay did when the service played it: the verified run (with the ball's path, when the game wrote one), or why it was refused.</summary>
public sealed record VerifyOutcome(bool Verified, ClaimedRun Run, string Reason, string? Ghost = null)
{
    public static VerifyOutcome Ok(ClaimedRun run) => new(true, run, "");
    public static VerifyOutcome Refused(string reason) => new(false, default, reason);
}
