namespace Game;

/// <summary>Why the consent manager could not do what it was asked.</summary>
public sealed class clConsentError
{
    public const int cUNKNOWN = 0, cINTERNAL = 1, cNETWORKING = 2, cINCONSISTENT = 3;

    public readonly int pCode;
    public readonly string pReason;

    public clConsentError(int code, string reason) { pCode = code; pReason = reason; }
}
