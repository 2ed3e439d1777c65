using Clearway.Engine.Scenes;
using Clearway.Engine.Services;
using Clearway.Game.Content;

namespace Clearway.Game.Services;

/// <summary>
/// The options panel: answers the three privacy questions again, wipes the whole store to ask them afresh, and
/// saves and restarts from the loading scene. Its answers neither hide pop-ups nor start the ad network.
/// </summary>
public sealed class Options : Component
{
    /// <summary>The options panel with the six answer buttons.</summary>
    public GameObject OptionsCanvas = null!;

    /// <summary>The change-preferences button: deletes every stored key (progress included) and shows the panel.</summary>
    public void Modify()
    {
        store.DeleteAll();
        log.Info("User Preferences Deleted, Waiting for setup new preferences.");
        ads.console("User Preferences Deleted \n Waiting for setup new preferences.");
        OptionsCanvas.SetActive(true);
    }

    /// <summary>Agrees to COPPA.</summary>
    public void COPPAYES() => answer(SaveKeys.Coppa, true, static (s, v) => s.SetAgeRestrictedUser(v));

    /// <summary>Declines COPPA.</summary>
    public void COPPANO() => answer(SaveKeys.Coppa, false, static (s, v) => s.SetAgeRestrictedUser(v));

    /// <summary>Agrees to GDPR.</summary>
    public void GDPRYES() => answer(SaveKeys.Gdpr, true, static (s, v) => s.SetGdprConsent(v));

    /// <summary>Declines GDPR.</summary>
    public void GDPRNO() => answer(SaveKeys.Gdpr, false, static (s, v) => s.SetGdprConsent(v));

    /// <summary>Agrees to CCPA.</summary>
    public void CCPAYES() => answer(SaveKeys.Ccpa, true, static (s, v) => s.SetDoNotSell(v));

    /// <summary>Declines CCPA.</summary>
    public void CCPANO() => answer(SaveKeys.Ccpa, false, static (s, v) => s.SetDoNotSell(v));

    /// <summary>The save button: writes the store out and starts again from the loading scene.</summary>
    public void Save()
    {
        store.Save();
        world.LoadScene(GameContent.LoadingSceneName);
        log.Info("New Preferences Saved");
        ads.console("New Preferences Saved \n Please restart the app for use the new configuration");
    }

    private AdsManager ads => GetComponent<AdsManager>()!;

    private void answer(string key, bool agreed, Action<IAdSdk, bool> setSwitch)
    {
        store.SetInt(key, agreed ? 1 : 0);
        if (world.GetService<IAdSdk>() is { } sdk)
        {
            setSwitch(sdk, agreed);
        }

        ads.ShowTextInConsole((agreed ? "User Agree with " : "User Not Agree with ") + key);
    }
}
