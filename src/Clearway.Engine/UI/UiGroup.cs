using Clearway.Engine.Scenes;

namespace Clearway.Engine.UI;

/// <summary>Fades and locks a whole UI subtree: pages fade in and out through <see cref="alpha"/>.</summary>
public sealed class UiGroup : Component
{
    private float alphaValue = 1f;

    /// <summary>Whether buttons below take clicks.</summary>
    public bool interactable = true;

    /// <summary>Opacity multiplied into everything below, clamped to 0..1.</summary>
    public float alpha
    {
        get => alphaValue;
        set => alphaValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
