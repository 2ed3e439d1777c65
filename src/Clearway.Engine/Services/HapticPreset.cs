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
