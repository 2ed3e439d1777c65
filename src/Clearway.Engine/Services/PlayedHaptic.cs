namespace Clearway.Engine.Services;

/// <summary>One thing a <see cref="RecordingHaptics"/> played: a preset, or a transient pulse when <see cref="Preset"/> is null.</summary>
public readonly record struct PlayedHaptic(HapticPreset? Preset, float Intensity, float Sharpness);
