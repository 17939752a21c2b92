namespace Game;

/// <summary>A consent form of the consent manager: loaded first (onConsentFormLoaded or onConsentFormError), then shown.</summary>
public interface IAdConsentForm
{
    void mLoad();
    /// <summary>Shows the loaded form as a dialog; answers onConsentFormOpened, then onConsentFormClosed with the player's choice.</summary>
    void mShowAsDialog();
}
