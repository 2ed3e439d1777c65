namespace Clearway.Engine.Services;

/// <summary>Ready-made haptic patterns, after the ones phone platforms offer.</summary>
public enum HapticPreset
{
    /// <summary>A light tick for changing a selection.</summary>
    Selection,

    /// <summary>A task finished well.</summary>
    Success,

    /// <summary>Something needs attention.</summary>
    Warning,

    /// <summary>A task failed.</summary>
    Failure,

    /// <summary>A light collision.</summary>
    LightImpact,

    /// <summary>A medium collision.</summary>
    MediumImpact,

    /// <summary>A heavy collision.</summary>
    HeavyImpact,

    /// <summary>A collision between hard objects.</summary>
    RigidImpact,

    /// <summary>A collision between soft objects.</summary>
    SoftImpact,
}

/// <summary>Vibration feedback.</summary>
public interface IHaptics
{
    /// <summary>The player's global switch; while off, nothing plays.</summary>
    bool Enabled { get; set; }

    /// <summary>Plays one short pulse; both values run from 0 to 1 and are clamped to that range.</summary>
    void PlayTransient(float intensity, float sharpness);

    /// <summary>Plays a ready-made pattern.</summary>
    void PlayPreset(HapticPreset preset);
}

/// <summary>One thing a <see cref="RecordingHaptics"/> played: a preset, or a transient pulse when <see cref="Preset"/> is null.</summary>
public readonly record struct PlayedHaptic(HapticPreset? Preset, float Intensity, float Sharpness);

/// <summary>Keeps what was played while enabled, for tests.</summary>
public sealed class RecordingHaptics : IHaptics
{
    /// <inheritdoc />
    public bool Enabled { get; set; } = true;

    /// <summary>Everything played while enabled, in order; transient values as clamped.</summary>
    public List<PlayedHaptic> Played { get; } = [];

    /// <inheritdoc />
    public void PlayTransient(float intensity, float sharpness)
    {
        if (Enabled)
        {
            Played.Add(new PlayedHaptic(null, Clamp01(intensity), Clamp01(sharpness)));
        }
    }

    /// <inheritdoc />
    public void PlayPreset(HapticPreset preset)
    {
        if (Enabled)
        {
            Played.Add(new PlayedHaptic(preset, 0, 0));
        }
    }

    private static float Clamp01(float value) => float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
}
