using Clearway.Engine.Scenes;

namespace Clearway.Game.Services;

/// <summary>The GDPR question.</summary>
public sealed class GDPR : ConsentQuestion
{
    /// <summary>The GDPR question pop-up.</summary>
    public GameObject GDPRPopup = null!;

    /// <inheritdoc />
    protected override string key => SaveKeys.Gdpr;

    /// <inheritdoc />
    internal override GameObject? popup => GDPRPopup;

    /// <summary>The pop-up's agree button.</summary>
    public void SetStatusYes()
    {
        store.SetInt(SaveKeys.Gdpr, 1);
        sdk?.SetGdprConsent(true);
        ads.ShowTextInConsole("User Agree with GDPR");
        hidePopup();
    }

    /// <summary>The pop-up's decline button.</summary>
    public void SetStatusNo()
    {
        store.SetInt(SaveKeys.Gdpr, 0);
        sdk?.SetGdprConsent(false);
        ads.ShowTextInConsole("User Not Agree with GDPR");
        hidePopup();
    }
}
