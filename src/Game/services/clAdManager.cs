using Platform;

namespace Game;

/// <summary>
/// The advertising service. (Stand-in until ads are built: no SDK, so no interstitial is ever loaded unless a
/// test says so.)
/// </summary>
public class clAdManager : Behaviour
{
    public struct stRequest { public bool pInterstitial; }

    public stRequest pRequest;
    /// <summary>Pretends the SDK holds an interstitial (tests of the game-over wait).</summary>
    public bool DEBUG_InterstitialLoaded;

    public void mStart() => Debug.Log("AdManager: started (no advertising service in this build)");

    /// <summary>The game-over evaluation: whether an interstitial is due.</summary>
    public void mAvaliate() => pRequest.pInterstitial = DEBUG_InterstitialLoaded;

    public bool mIsInterstitialLoaded() => DEBUG_InterstitialLoaded;

    public void mShowInterstitial() => Debug.Log("AdManager: interstitial shown (no advertising service in this build)");

    /// <summary>What the SDK's interstitial-closed callback does: the flow goes on to the results.</summary>
    public void onInterstitialClosed()
    {
        if (clGameRefs.pGameManager != null) clGameRefs.pGameManager.mShowGameResults();
    }
}
