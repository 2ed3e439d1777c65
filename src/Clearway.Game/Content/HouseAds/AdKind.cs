namespace Clearway.Game.Content.HouseAds;

/// <summary>The kinds of ad the house network serves.</summary>
public enum AdKind
{
    /// <summary>A full-screen card the player closes.</summary>
    Interstitial,

    /// <summary>A full-screen card that pays out after a countdown.</summary>
    Rewarded,

    /// <summary>A strip at the bottom of the screen.</summary>
    Banner,
}
