namespace Clearway.Engine.Services;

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
