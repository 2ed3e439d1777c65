namespace Clearway.Game.Content.HouseAds;

/// <summary>
/// Everything the house ad network can be tuned by, in one place. The network is local: it has no key, no
/// address and no account; its ads are the game's own cards.
/// </summary>
public sealed record HouseAdSettings
{
    /// <summary>The settings the program plays with.</summary>
    public static HouseAdSettings Default { get; } = new();

    /// <summary>Seconds of game time an ad takes to load, after start-up and again after each one shown.</summary>
    public float LoadDelaySeconds { get; init; } = 1.5f;

    /// <summary>Whether the network has ads to give; without fill every load fails.</summary>
    public bool Fill { get; init; } = true;

    /// <summary>Seconds a rewarded ad must be watched before it pays out and can be closed.</summary>
    public float RewardedSeconds { get; init; } = 5f;
}
