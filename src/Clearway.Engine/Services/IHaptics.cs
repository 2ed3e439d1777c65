namespace Clearway.Engine.Services;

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
