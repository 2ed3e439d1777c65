using Clearway.Engine.Logging;
using Clearway.Engine.Services;

namespace Clearway.Game.Services;

/// <summary>The log lines of ad events, shared by the ad service's handlers and the test panel's.</summary>
internal static class AdEventLines
{
    /// <summary>The delegate line and the line for the code, for an interstitial event.</summary>
    public static void Interstitial(Log log, int eventCode, AdError error)
    {
        log.Info("[Zembra Zor] InterstitialAdDelegate:" + AdEventCode.NameOf(eventCode) + "\n" + error);
        switch (eventCode)
        {
            case AdEventCode.Failed:
                log.Info("[Zembra Zor] Interstital ad error, " + error);
                break;
            case AdEventCode.Opened:
                log.Info("[Zembra Zor] Interstital ad has been shown.");
                break;
            case AdEventCode.Closed:
                log.Info("[Zembra Zor] Interstital ad has been closed.");
                break;
        }
    }

    /// <summary>The delegate line and the line for the code, for a rewarded-ad event.</summary>
    public static void Rewarded(Log log, int eventCode, AdError error)
    {
        log.Info("[Zembra Zor] RewardVideoDelegate:" + AdEventCode.NameOf(eventCode) + "\n" + error);
        switch (eventCode)
        {
            case AdEventCode.Opened:
                log.Info("[Zembra Zor] Reward video ad has shown successful.");
                break;
            case AdEventCode.Closed:
                log.Info("[Zembra Zor] Reward video ad has been closed.");
                break;
            case AdEventCode.Rewarded:
                log.Info("[Zembra Zor] Reward video ad reward, give rewards to the player.");
                break;
            case AdEventCode.Failed:
                log.Info("[Zembra Zor] Reward video ad error, " + error);
                break;
        }
    }

    /// <summary>The delegate line and the line for the code, for a banner event.</summary>
    public static void Banner(Log log, int eventCode, AdError error)
    {
        log.Info("[Zembra Zor] BannerdDelegate:" + AdEventCode.NameOf(eventCode) + "\n" + error);
        switch (eventCode)
        {
            case AdEventCode.Opened:
                log.Info("[Zembra Zor] Banner ad has been shown.");
                break;
            case AdEventCode.Closed:
                log.Info("[Zembra Zor] Banner ad has been closed.");
                break;
            case AdEventCode.Failed:
                log.Info("[Zembra Zor] Banner ad error, " + error);
                break;
        }
    }
}
