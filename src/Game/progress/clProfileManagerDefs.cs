namespace Game;

/// <summary>The profile's constants and records. The record is saved field by field in "profiles.dat".</summary>
public static class clProfileManagerDefs
{
    public const int cDATA_VERSION = 1;
    public const string cDATA_FILENAME = "profiles.dat";
    /// <summary>Size of a whole profile file.</summary>
    public const int cDATA_FILE_SIZE = 102;

    public struct stPrefs
    {
        public int pLanguage;
        public bool pVibration;
    }

    public struct stScore
    {
        public int pPrevious, pCurrent, pBest;
        public bool pNewBest;
        public int pLevel, pBossLevel;
    }

    public struct stShop
    {
        public long pTokens;
        public int pIndex;
        public bool[] pProduct;
    }

    public struct stStore
    {
        public bool pNoAds;
    }

    public struct stRate
    {
        public bool pEnabled, pActive, pReview;
        public int pCount;
    }

    public struct stIdleData
    {
        public int strengthLevel, speedLevel, skippingLevel, offlineLevel, targetLevel;
        public DateTime lastSession;
    }

    /// <summary>Everything the game remembers about the player, with the first-start values.</summary>
    public sealed class clData
    {
        public int pVersion = cDATA_VERSION;
        public bool pTutorial = true;
        public stPrefs pPrefs = new() { pLanguage = 0, pVibration = true };
        public stScore pScore;
        public stShop pShop = new() { pTokens = 0, pIndex = 0, pProduct = DefaultProducts() };
        public stRate pRate = new() { pEnabled = true, pActive = true, pReview = false, pCount = 0 };
        public stStore pStore;
        public stIdleData pIdleData = new() { lastSession = DateTime.Now };

        private static bool[] DefaultProducts()
        {
            var p = new bool[clGameDefs.cNUMBER_PRODUCTS];
            p[0] = true; // the first item is owned from the start
            return p;
        }
    }
}
