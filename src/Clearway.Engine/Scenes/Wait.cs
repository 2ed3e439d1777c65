namespace Clearway.Engine.Scenes;

/// <summary>What a frame task yields to wait: <c>null</c> for one frame, or a wait of seconds.</summary>
public sealed class Wait
{
    private Wait(float seconds) => duration = seconds;

    /// <summary>Seconds of game time to wait.</summary>
    public float duration { get; }

    /// <summary>Resume at the first frame after the given seconds have passed.</summary>
    public static Wait Seconds(float seconds) => new(seconds);
}
