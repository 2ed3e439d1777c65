using Clearway.Engine.Services;

namespace Clearway.Desktop.Services;

/// <summary>A desktop has no vibration motor, so this plays nothing; it still keeps the switch so settings work.</summary>
public sealed class DesktopHaptics : IHaptics
{
    /// <inheritdoc />
    public bool Enabled { get; set; } = true;

    /// <inheritdoc />
    public void PlayTransient(float intensity, float sharpness)
    {
    }

    /// <inheritdoc />
    public void PlayPreset(HapticPreset preset)
    {
    }
}
