namespace Clearway.Engine.Services;

/// <summary>The codes an ad network reports to an <see cref="AdEventCallback"/>.</summary>
public static class AdEventCode
{
    /// <summary>The ad failed to load or to show; the error says why.</summary>
    public const int Failed = -1;

    /// <summary>The ad opened on screen.</summary>
    public const int Opened = 1001;

    /// <summary>The ad closed.</summary>
    public const int Closed = 1002;

    /// <summary>A rewarded ad was watched to the end and earned its reward.</summary>
    public const int Rewarded = 2001;

    /// <summary>The symbolic name of a code, as the network writes it in its reports.</summary>
    public static string NameOf(int code) => code switch
    {
        Failed => "AD_FAILED",
        Opened => "AD_OPENED",
        Closed => "AD_CLOSED",
        Rewarded => "AD_REWARDED",
        _ => "AD_UNKNOWN_EVENT",
    };
}
