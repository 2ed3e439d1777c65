using Clearway.Engine.Scenes;
using Clearway.Engine.UI;

namespace Clearway.Game.Core;

/// <summary>The loading scene's bar: fills at a steady rate and, once full, loads the game scene.</summary>
public sealed class SceneLoader : Component
{
    /// <summary>The loading bar, drawn as a fill amount from 0 to 1.</summary>
    public UiImage looadingImage = null!;

    private float val;
    private bool loaded;

    // Bar lengths per second: the bar is full after about 1.67 s.
    private const float loadingRate = 0.6f;

    /// <inheritdoc />
    protected internal override void onFrame()
    {
        val += time.deltaTime * loadingRate;
        looadingImage.fillAmount = val;
        if (val > 1f && !loaded)
        {
            loaded = true;
            world.LoadScene(1);
        }
    }
}
