using Clearway.Engine.Scenes;
using Clearway.Engine.UI;

namespace Clearway.Game.Content.Pages;

/// <summary>Fills the progress bar up to the runner's marker, which the runner itself moves.</summary>
public sealed class ProgressFill : Component
{
    /// <summary>The runner's marker on the bar.</summary>
    public UiRect marker = null!;

    /// <summary>The bar's fill.</summary>
    public UiImage fill = null!;

    /// <summary>Marker x at which the fill is empty.</summary>
    public float emptyX;

    /// <summary>Marker x at which the fill is full.</summary>
    public float fullX;

    /// <inheritdoc />
    protected internal override void onLateFrame()
    {
        fill.fillAmount = (marker.anchoredPosition.X - emptyX) / (fullX - emptyX);
    }
}
