namespace Game;

/// <summary>The profile's level as the run reads it; 0 when no profile manager is alive (a bare engine in tests).</summary>
public static class clProfileLink
{
    public static int Level()
    {
        var p = clGameRefs.pProfileManager;
        return p ? p!.mGetLevel() : 0;
    }

    public static void AddTokens(long amount)
    {
        var p = clGameRefs.pProfileManager;
        if (p) p!.mAddShopTokens(amount);
    }
}
