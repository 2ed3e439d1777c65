using Clearway.Engine;
using Clearway.Engine.Services;

namespace Clearway.Game;

/// <summary>
/// What the three privacy questions share: the pop-up follows its stored answer at every scene start (an
/// answered question's pop-up is removed at creation), and the more-info control opens the developer's page.
/// The answers write their messages into the <see cref="AdsManager"/> console on the same object.
/// </summary>
public abstract class ConsentQuestion : Component
{
    /// <summary>Address of the page the more-info control opens; only absolute http and https addresses are opened.</summary>
    public string DevWebPage = "";

    /// <summary>The store key holding this question's answer.</summary>
    protected abstract string key { get; }

    /// <summary>The question's pop-up.</summary>
    internal abstract GameObject? popup { get; }

    /// <summary>The test panel on the same object, whose console the answers write to.</summary>
    protected AdsManager ads => GetComponent<AdsManager>()!;

    /// <summary>The ad network, when the program has one.</summary>
    protected IAdSdk? sdk => world.GetService<IAdSdk>();

    /// <inheritdoc />
    protected internal override void onCreate()
    {
        if (store.HasKey(key) && popup is { } p)
        {
            Destroy(p);
        }
    }

    /// <inheritdoc />
    protected internal override void onBegin()
    {
        if (popup is not { destroyed: false } p)
        {
            return;
        }

        var answered = store.HasKey(key);
        if (answered && p.activeSelf)
        {
            p.SetActive(false);
        }
        else if (!answered && !p.activeSelf)
        {
            p.SetActive(true);
        }
    }

    /// <summary>The pop-up's more-info control: opens <see cref="DevWebPage"/> in the system's browser.</summary>
    public void MoreInfo() => WebLauncher.Open(DevWebPage, log);

    /// <summary>Hides the pop-up if it is still there and showing.</summary>
    internal void hidePopup()
    {
        if (popup is { destroyed: false, activeSelf: true } p)
        {
            p.SetActive(false);
        }
    }
}

/// <summary>The COPPA question: agreeing answers only it; declining answers all three and starts the ad network.</summary>
public sealed class COPPA : ConsentQuestion
{
    /// <summary>The COPPA question pop-up.</summary>
    public GameObject COPPAPopup = null!;

    /// <inheritdoc />
    protected override string key => "COPPA";

    /// <inheritdoc />
    internal override GameObject? popup => COPPAPopup;

    /// <summary>The pop-up's agree button.</summary>
    public void SetStatusYes()
    {
        store.SetInt("COPPA", 1);
        sdk?.SetAgeRestrictedUser(true);
        ads.ShowTextInConsole("User Agree with COPPA");
        hidePopup();
    }

    /// <summary>The pop-up's decline button: declines all three questions at once.</summary>
    public void SetStatusNo()
    {
        store.SetInt("COPPA", 0);
        sdk?.SetAgeRestrictedUser(false);
        store.SetInt("GDPR", 0);
        sdk?.SetGdprConsent(false);
        store.SetInt("CCPA", 0);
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

/// <summary>The GDPR question.</summary>
public sealed class GDPR : ConsentQuestion
{
    /// <summary>The GDPR question pop-up.</summary>
    public GameObject GDPRPopup = null!;

    /// <inheritdoc />
    protected override string key => "GDPR";

    /// <inheritdoc />
    internal override GameObject? popup => GDPRPopup;

    /// <summary>The pop-up's agree button.</summary>
    public void SetStatusYes()
    {
        store.SetInt("GDPR", 1);
        sdk?.SetGdprConsent(true);
        ads.ShowTextInConsole("User Agree with GDPR");
        hidePopup();
    }

    /// <summary>The pop-up's decline button.</summary>
    public void SetStatusNo()
    {
        store.SetInt("GDPR", 0);
        sdk?.SetGdprConsent(false);
        ads.ShowTextInConsole("User Not Agree with GDPR");
        hidePopup();
    }
}

/// <summary>The CCPA question: either answer is written out at once and starts the ad network.</summary>
public sealed class CCPA : ConsentQuestion
{
    /// <summary>The CCPA question pop-up.</summary>
    public GameObject CCPAPopup = null!;

    /// <inheritdoc />
    protected override string key => "CCPA";

    /// <inheritdoc />
    internal override GameObject? popup => CCPAPopup;

    /// <summary>The pop-up's agree button.</summary>
    public void SetStatusYes()
    {
        store.SetInt("CCPA", 1);
        sdk?.SetDoNotSell(true);
        store.Save();
        ads.ShowTextInConsole("User Agree with CCPA");
        sdk?.Initialize();
        hidePopup();
    }

    /// <summary>The pop-up's decline button.</summary>
    public void SetStatusNo()
    {
        store.SetInt("CCPA", 0);
        sdk?.SetDoNotSell(false);
        store.Save();
        ads.ShowTextInConsole("User Not Agree with CCPA");
        sdk?.Initialize();
        hidePopup();
    }
}
