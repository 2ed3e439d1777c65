namespace Clearway.Engine.Services;

/// <summary>The local time of day, for the parts that schedule by the calendar; tests set their own.</summary>
public interface IClock
{
    /// <summary>The current local date and time.</summary>
    DateTime LocalNow { get; }
}
