using Clearway.Engine.Scenes;
using Clearway.Game.Core;

namespace Clearway.Game.Content.Pages;

/// <summary>
/// Keeps the first-run hint up until it has done its job: it goes away with the first ball thrown, or when the
/// level ends without one (at the finish line, or when throwing stops), so it never covers the end pages.
/// </summary>
public sealed class TutorialHint : Component
{
    /// <summary>The scene's game manager, whose throw count is watched.</summary>
    public _Manager manager = null!;

    private bool playing;

    /// <inheritdoc />
    protected internal override void onFrame()
    {
        if (manager.ballsUsed > 0 || manager.levelCompleteIndicPage.activeSelf)
        {
            gameObject.SetActive(false);
            return;
        }

        if (manager.canThrowBall)
        {
            playing = true;
        }
        else if (playing)
        {
            gameObject.SetActive(false);
        }
    }
}
