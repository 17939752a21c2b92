using Platform;

namespace Game;

/// <summary>
/// The callbacks an SDK owes, each delivered on the frame thread once its frame and its time have come
/// (never in the frame of the call), in the order they were posted. Kinds, not closures, so nothing is
/// allocated per callback.
/// </summary>
public sealed class clAdSdkCallbacks
{
    public enum enKind
    {
        BannerLoaded, BannerFailedToLoad, BannerShown, BannerClicked,
        InterstitialLoaded, InterstitialFailedToLoad, InterstitialShowFailed, InterstitialShown, InterstitialClosed, InterstitialClicked,
        RewardedVideoLoaded, RewardedVideoFailedToLoad,
        ConsentFormLoaded, ConsentFormError, ConsentFormOpened, ConsentFormClosed, ConsentInfoUpdated, FailedToUpdateConsentInfo,
        TrackingNotDetermined, TrackingRestricted, TrackingDenied, TrackingAuthorized,
    }

    private struct stPending
    {
        public enKind pKind;
        public IAdSdkListener pListener;
        public int pFrame;
        public float pTime;
        public int pValue;
        public object? pData;
    }

    private readonly List<stPending> _pending = new(32);

    public int Count => _pending.Count;

    /// <summary>Queues a callback for delay seconds of real time from now, and at least the next frame.</summary>
    public void mPost(IAdSdkListener listener, enKind kind, float delay = 0f, int value = 0, object? data = null) =>
        _pending.Add(new stPending
        {
            pKind = kind, pListener = listener, pFrame = Time.frameCount + 1, pTime = Time.unscaledTime + delay,
            pValue = value, pData = data,
        });

    /// <summary>True while a callback of that kind waits.</summary>
    public bool mHas(enKind kind)
    {
        for (int i = 0; i < _pending.Count; i++) if (_pending[i].pKind == kind) return true;
        return false;
    }

    public void mClear() => _pending.Clear();

    /// <summary>Delivers what fell due. A callback may post more; those wait at least for the next frame.</summary>
    public void mDeliver()
    {
        int frame = Time.frameCount;
        float now = Time.unscaledTime;
        for (int i = 0; i < _pending.Count;)
        {
            var p = _pending[i];
            if (p.pFrame > frame || p.pTime > now) { i++; continue; }
            _pending.RemoveAt(i);
            mDispatch(p);
        }
    }

    private static void mDispatch(in stPending p)
    {
        var l = p.pListener;
        switch (p.pKind)
        {
            case enKind.BannerLoaded: l.onBannerLoaded(p.pValue, false); break;
            case enKind.BannerFailedToLoad: l.onBannerFailedToLoad(); break;
            case enKind.BannerShown: l.onBannerShown(); break;
            case enKind.BannerClicked: l.onBannerClicked(); break;
            case enKind.InterstitialLoaded: l.onInterstitialLoaded(false); break;
            case enKind.InterstitialFailedToLoad: l.onInterstitialFailedToLoad(); break;
            case enKind.InterstitialShowFailed: l.onInterstitialShowFailed(); break;
            case enKind.InterstitialShown: l.onInterstitialShown(); break;
            case enKind.InterstitialClosed: l.onInterstitialClosed(); break;
            case enKind.InterstitialClicked: l.onInterstitialClicked(); break;
            case enKind.RewardedVideoLoaded: l.onRewardedVideoLoaded(false); break;
            case enKind.RewardedVideoFailedToLoad: l.onRewardedVideoFailedToLoad(); break;
            case enKind.ConsentFormLoaded: l.onConsentFormLoaded(); break;
            case enKind.ConsentFormError: l.onConsentFormError(p.pData as clConsentError); break;
            case enKind.ConsentFormOpened: l.onConsentFormOpened(); break;
            case enKind.ConsentFormClosed: l.onConsentFormClosed(p.pData as clConsent); break;
            case enKind.ConsentInfoUpdated: l.onConsentInfoUpdated(p.pData as clConsent); break;
            case enKind.FailedToUpdateConsentInfo: l.onFailedToUpdateConsentInfo(p.pData as clConsentError); break;
            case enKind.TrackingNotDetermined: l.onTrackingNotDetermined(); break;
            case enKind.TrackingRestricted: l.onTrackingRestricted(); break;
            case enKind.TrackingDenied: l.onTrackingDenied(); break;
            case enKind.TrackingAuthorized: l.onTrackingAuthorized(); break;
        }
    }
}
