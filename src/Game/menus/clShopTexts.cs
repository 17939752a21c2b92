namespace Game;

/// <summary>The keys of the shop's purchase question in the text table.</summary>
public static class clShopTexts
{
    /// <summary>The question under the ball's name (the popup's caption): its price.</summary>
    public const string cCONFIRM_FORMAT = "shop.confirm";
    public const string cBTN_BUY = "shop.confirm_buy";
    public const string cBTN_CANCEL = "shop.confirm_cancel";
}
