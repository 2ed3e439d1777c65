using Clearway.Engine.Scenes;
using Clearway.Game.Core;

namespace Clearway.Game.Content.Pages;

/// <summary>
/// Keeps the first-run hint up while the start page waits and takes it away the moment the run starts (or a ball
/// flies first): in play it would stand over the course ahead, where the blocks to aim at come from.
/// </summary>
public sealed class TutorialHint : Component
{
    /// <summary>The scene's game manager, whose throw count and start are watched.</summary>
    public _Manager manager = null!;

    /// <inheritdoc />
    protected internal override void onFrame()
    {
        if (manager.canThrowBall || manager.ballsUsed > 0 || manager.levelCompleteIndicPage.activeSelf)
        {
            gameObject.SetActive(false);
        }
    }
}
