using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;

namespace Clearway.Game.Autoplay;

/// <summary>The bot's throws at mechanisms: stopping a moving one, opening a board gate.</summary>
public sealed partial class Autoplayer
{
    private MechanismAim? mechanismAim;

    /// <summary>
    /// How far ahead (world units) a mechanism or board gate is worth a ball: nearer than blocks, as a player waits
    /// to see a moving part clearly, and still far enough for its pop to clear the way in time.
    /// </summary>
    public float mechanismLookAhead { get; set; } = 32f;

    private MechanismAim mechanisms => mechanismAim ??= new MechanismAim(world);

    /// <summary>Throws at the nearest moving mechanism or closed board gate when it comes before the block or spike in the way.</summary>
    private bool StopMechanism(Camera camera, GameObject? threat, float runnerZ, double now)
    {
        if (!mechanisms.Next(camera, runnerZ, mechanismLookAhead, now, out var stop)
            || (threat is not null && Bounds(threat, out var min, out _) && min.Z < stop.z)
            || !OnScreen(camera, stop.point, out var screen))
        {
            return false;
        }

        pointer.Press(screen);
        trace?.Invoke($"t={now:0.00} runner z {runnerZ:0.0} mechanism {stop.key.name} at {stop.point} {screen}");
        throwsMade++;
        lastThrowAt = now;
        mechanisms.Thrown(stop, now);
        return true;
    }
}
