namespace Game;

/// <summary>How the ad manager configures the SDK before initialising it.</summary>
public struct stAdSdkSettings
{
    public bool pLocationPermissionCheck;
    public bool pExternalStoragePermissionCheck;
    public bool pSmartBanners;
    public bool pBannerAnimation;
    public bool pTabletBanners;
    public bool pBannerBackground;
    public bool pMuteVideosIfCallsMuted;
    public bool pAutoCacheInterstitial;
    public bool pAutoCacheRewardedVideo;
    public bool pUseSafeArea;
}
