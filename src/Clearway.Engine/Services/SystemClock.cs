namespace Clearway.Engine.Services;

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IClock
{
    /// <summary>The one instance.</summary>
    public static SystemClock Instance { get; } = new();

    // The one sanctioned wall clock: notifications are set for times of the player's day, never for game logic.
#pragma warning disable RS0030
    /// <inheritdoc />
    public DateTime LocalNow => DateTime.Now;
#pragma warning restore RS0030
}
