using Clearway.Engine.Scenes;

namespace Clearway.Game.Content.Effects;

/// <summary>
/// Retires an effect copy a fixed time after it starts, so bursts, splashes and ripples do not pile up live in
/// the scene. Spent effects are deactivated like every other spent object, never destroyed.
/// </summary>
public sealed class AutoDeactivate : Component
{
    /// <summary>Seconds from the copy's first frame to its deactivation.</summary>
    public float lifetime = 1f;

    /// <inheritdoc />
    protected internal override void onBegin() => callLater(nameof(expire), lifetime);

    private void expire() => gameObject.SetActive(false);
}
