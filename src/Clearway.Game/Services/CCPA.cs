using Clearway.Engine.Scenes;

namespace Clearway.Game.Services;

/// <summary>The CCPA question: either answer is written out at once and starts the ad network.</summary>
public sealed class CCPA : ConsentQuestion
{
    /// <summary>The CCPA question pop-up.</summary>
    public GameObject CCPAPopup = null!;

    /// <inheritdoc />
    protected override string key => SaveKeys.Ccpa;

    /// <inheritdoc />
    internal override GameObject? popup => CCPAPopup;

    /// <summary>The pop-up's agree button.</summary>
    public void SetStatusYes()
    {
        store.SetInt(SaveKeys.Ccpa, 1);
        sdk?.SetDoNotSell(true);
        store.Save();
        ads.ShowTextInConsole("User Agree with CCPA");
        sdk?.Initialize();
        hidePopup();
    }

    /// <summary>The pop-up's decline button.</summary>
    public void SetStatusNo()
    {
        store.SetInt(SaveKeys.Ccpa, 0);
        sdk?.SetDoNotSell(false);
        store.Save();
        ads.ShowTextInConsole("User Not Agree with CCPA");
        sdk?.Initialize();
        hidePopup();
    }
}
