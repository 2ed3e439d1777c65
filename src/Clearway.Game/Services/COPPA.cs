using Clearway.Engine.Scenes;

namespace Clearway.Game.Services;

/// <summary>The COPPA question: agreeing answers only it; declining answers all three and starts the ad network.</summary>
public sealed class COPPA : ConsentQuestion
{
    /// <summary>The COPPA question pop-up.</summary>
    public GameObject COPPAPopup = null!;

    /// <inheritdoc />
    protected override string key => SaveKeys.Coppa;

    /// <inheritdoc />
    internal override GameObject? popup => COPPAPopup;

    /// <summary>The pop-up's agree button.</summary>
    public void SetStatusYes()
    {
        store.SetInt(SaveKeys.Coppa, 1);
        sdk?.SetAgeRestrictedUser(true);
        ads.ShowTextInConsole("User Agree with COPPA");
        hidePopup();
    }

    /// <summary>The pop-up's decline button: declines all three questions at once.</summary>
    public void SetStatusNo()
    {
        store.SetInt(SaveKeys.Coppa, 0);
        sdk?.SetAgeRestrictedUser(false);
        store.SetInt(SaveKeys.Gdpr, 0);
        sdk?.SetGdprConsent(false);
        store.SetInt(SaveKeys.Ccpa, 0);
        sdk?.SetDoNotSell(false);
        log.Info("User Not Agree with CCPA");
        log.Info("User Not Agree with GDPR");
        GetComponent<CCPA>()?.hidePopup();
        GetComponent<GDPR>()?.hidePopup();
        ads.ShowTextInConsole("User Not Agree with COPPA");
        hidePopup();
        sdk?.Initialize();
        ads.console("SDK initialized, COPPA, GDPR AND CCPA NOT AGREE");
    }
}
