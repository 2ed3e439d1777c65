namespace Clearway.Engine.Services;

/// <summary>What went wrong with an ad; every event carries one, <see cref="None"/> when nothing did.</summary>
/// <param name="Code">0 for no error, otherwise the network's own number for the failure.</param>
/// <param name="Message">A plain explanation; empty for no error.</param>
public sealed record AdError(int Code, string Message)
{
    /// <summary>The error of an event that reports no failure.</summary>
    public static AdError None { get; } = new(0, "");

    /// <summary>The text form written into reports.</summary>
    public override string ToString() => Code == 0 ? "No error" : $"Error {Code}: {Message}";
}
