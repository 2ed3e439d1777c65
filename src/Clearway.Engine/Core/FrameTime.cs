namespace Clearway.Engine.Core;

/// <summary>The world's clock: frame time, fixed step, target frame rate. Advanced only by the frame loop.</summary>
public sealed class FrameTime
{
    /// <summary>Longest frame the simulation accepts; a stall beyond it is cut so physics never explodes.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>Length of one physics step in seconds.</summary>
    public float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Seconds the current frame covers, already clamped.</summary>
    public float deltaTime { get; internal set; }

    /// <summary>Seconds of game time since the world started, as a double so long sessions keep precision.</summary>
    public double timeAsDouble { get; internal set; }

    /// <summary>Seconds of game time since the world started.</summary>
    public float time => (float)timeAsDouble;

    /// <summary>Frames run so far.</summary>
    public long frameCount { get; internal set; }

    /// <summary>Whether game time has reached a moment the way a task's wait judges it, a few ulps of drift allowed.</summary>
    public bool Reached(double moment) => moment <= timeAsDouble + Scenes.TaskScheduler.TimeEpsilon;

    /// <summary>Frames per second the window should aim for; 0 or less means as fast as possible.</summary>
    public int targetFrameRate { get; set; } = 60;
}
