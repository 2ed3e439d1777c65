using Clearway.Engine.Core;
using Clearway.Engine.Scenes;

namespace Clearway.Game.Gameplay.Mechanisms;

/// <summary>One frame of a mechanism's eased turn from one local rotation to another.</summary>
internal static class EasedTurn
{
    /// <summary>
    /// Sets the local rotation <paramref name="elapsed"/> seconds into a turn of <paramref name="duration"/>
    /// (quintic ease, normalised blend); true once the turn has reached its end.
    /// </summary>
    public static bool Pose(Transform t, Quat from, Quat to, float elapsed, float duration)
    {
        var s = Ease.Quintic(elapsed, duration);
        t.localRotation = Rotations.NormalisedLerp(from, to, s);
        return s >= 1f;
    }
}
