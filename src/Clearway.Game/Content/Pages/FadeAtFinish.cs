using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Clearway.Game.Core;

namespace Clearway.Game.Content.Pages;

/// <summary>
/// Fades a few parts of the play page out once the runner has crossed the finish line (the finish caption comes
/// up then); the page itself stays until the level's end page replaces it.
/// </summary>
public sealed class FadeAtFinish : Component
{
    /// <summary>The scene's game manager, whose finish caption is watched.</summary>
    public _Manager manager = null!;

    /// <summary>The parts faded.</summary>
    public UiGroup[] groups = [];

    /// <summary>Seconds the fade takes.</summary>
    public float duration = 0.35f;

    private float elapsed = -1f;

    /// <inheritdoc />
    protected internal override void onFrame()
    {
        if (elapsed < 0f)
        {
            if (!manager.levelCompleteIndicPage.activeSelf)
            {
                return;
            }

            elapsed = 0f;
        }
        else if (elapsed >= duration)
        {
            return;
        }
        else
        {
            elapsed += world.time.deltaTime;
        }

        var alpha = 1f - PageClips.Smooth(Math.Min(1f, elapsed / duration));
        foreach (var group in groups)
        {
            group.alpha = alpha;
        }
    }
}
