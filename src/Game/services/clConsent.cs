namespace Game;

/// <summary>The consent the player gave (or that is known), as the consent manager reports it.</summary>
public sealed class clConsent
{
    public enum enStatus { Unknown = 0, NonPersonalized = 1, PartlyPersonalized = 2, Personalized = 3 }

    public readonly enStatus pStatus;
    public readonly enConsentZone pZone;

    public clConsent(enStatus status, enConsentZone zone) { pStatus = status; pZone = zone; }

    /// <summary>The status as the log names it.</summary>
    public string mStatusName() => pStatus switch
    {
        enStatus.NonPersonalized => "NON_PERSONALIZED",
        enStatus.PartlyPersonalized => "PARTLY_PERSONALIZED",
        enStatus.Personalized => "PERSONALIZED",
        _ => "UNKNOWN",
    };
}
