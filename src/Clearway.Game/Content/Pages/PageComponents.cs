using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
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

/// <summary>Gives a counter a short pop whenever its figure changes, so a new point or diamond catches the eye.</summary>
public sealed class CounterPulse : Component
{
    /// <summary>The figure watched.</summary>
    public UiText label = null!;

    /// <summary>Growth at the height of the pop, as a share of the size.</summary>
    public float amount = 0.18f;

    /// <summary>Seconds the pop lasts.</summary>
    public float length = 0.25f;

    private string? seen;
    private float elapsed = -1f;

    /// <inheritdoc />
    protected internal override void onLateFrame()
    {
        if (!string.Equals(label.text, seen, StringComparison.Ordinal))
        {
            // The figure the counter starts with is not news.
            if (seen is not null)
            {
                elapsed = 0f;
            }

            seen = label.text;
        }

        if (elapsed < 0f)
        {
            return;
        }

        elapsed += time.deltaTime;
        var p = Math.Min(1f, elapsed / length);
        var s = 1f + (amount * MathF.Sin(MathF.PI * p));
        transform.localScale = new Vec3(s, s, 1f);
        if (p >= 1f)
        {
            elapsed = -1f;
        }
    }
}
