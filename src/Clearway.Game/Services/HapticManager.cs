using Clearway.Engine.Scenes;
using Clearway.Engine.Services;

namespace Clearway.Game.Services;

/// <summary>Wraps the haptics library: a rate-limited transient haptic and a fixed touch haptic.</summary>
public sealed class HapticManager : Component
{
    // -1 until the first transient haptic; then the seconds since the last one, counted up to the gap.
    private float intervaledHapticGapVar = -1f;

    /// <summary>Minimum time in seconds between two transient haptics.</summary>
    public float intervaledHapticGap;

    /// <inheritdoc />
    protected internal override void onFrame()
    {
        if (intervaledHapticGapVar >= 0f && intervaledHapticGapVar <= intervaledHapticGap)
        {
            intervaledHapticGapVar += time.deltaTime;
        }
    }

    /// <summary>Plays a transient haptic unless one played less than <see cref="intervaledHapticGap"/> seconds ago.</summary>
    public void playTransientHapticIntereveled(float intensity, float sharpness)
    {
        if (intervaledHapticGapVar < 0f || intervaledHapticGapVar >= intervaledHapticGap)
        {
            intervaledHapticGapVar = 0f;
            world.GetService<IHaptics>()?.PlayTransient(intensity, sharpness);
        }
    }

    /// <summary>Plays the soft-impact preset, every time.</summary>
    public void PlayTouchHaptic() => world.GetService<IHaptics>()?.PlayPreset(HapticPreset.SoftImpact);
}
