namespace Game;

/// <summary>The English texts of the shop's purchase question.</summary>
public static class clShopTexts
{
    /// <summary>The ball's name, then its price.</summary>
    public const string cCONFIRM_FORMAT = "Buy {0}\nfor {1} coins?";
    public const string cBTN_BUY = "BUY";
    public const string cBTN_CANCEL = "CANCEL";
}
