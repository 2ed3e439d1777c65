using Clearway.Engine.Scenes;
using Clearway.Game.Core;

namespace Clearway.Game.Content.Pages;

/// <summary>
/// The start page's control: starts the level and shows the in-play page. A press reaches the buttons before
/// the frame hooks see it, so starting at once would let the very tap that starts the level also throw a ball
/// (spending one and hiding the first-run hint); the start therefore waits until the frame's tap handling is done.
/// </summary>
public sealed class StartControl : Component
{
    /// <summary>The scene's game manager.</summary>
    public _Manager manager = null!;

    /// <summary>The page the control sits on; it goes away when play starts.</summary>
    public GameObject startPage = null!;

    private bool started;

    /// <summary>Bound to the start button.</summary>
    public void press()
    {
        if (started)
        {
            return;
        }

        started = true;
        callLater(nameof(begin), 0f);
    }

    /// <summary>Reached by name once the frame's hooks have seen the tap.</summary>
    private void begin()
    {
        manager.startRunning();
        manager.gamePlayPageActivate();
        startPage.SetActive(false);
    }
}
