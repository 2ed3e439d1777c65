using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Clearway.Game.Rewards;

namespace Clearway.Game.Content.Pages;

/// <summary>The pages of one load of the game scene, for whoever needs to press or inspect them.</summary>
public sealed class PageParts
{
    /// <summary>The screen-space canvas holding every page.</summary>
    public required Canvas canvas { get; init; }

    /// <summary>Always on top of the pages: the diamond counter.</summary>
    public required GameObject hud { get; init; }

    /// <summary>Shown until play starts.</summary>
    public required GameObject startPage { get; init; }

    /// <summary>The big start control.</summary>
    public required UiButton startButton { get; init; }

    /// <summary>The sound switch.</summary>
    public required UiButton soundButton { get; init; }

    /// <summary>The vibration switch.</summary>
    public required UiButton vibrationButton { get; init; }

    /// <summary>The start page's button that opens the skin shop.</summary>
    public required UiButton shopButton { get; init; }

    /// <summary>The skin shop, shown in place of the start page.</summary>
    public required GameObject shopPage { get; init; }

    /// <summary>The shop's random unlock control.</summary>
    public required UiButton unlockButton { get; init; }

    /// <summary>The shop's close control (the manager's close object).</summary>
    public required UiButton closeShopButton { get; init; }

    /// <summary>The first-run hint.</summary>
    public required GameObject tutorial { get; init; }

    /// <summary>In play, numbered level.</summary>
    public required GameObject gamePlayPage { get; init; }

    /// <summary>In play, gem rush.</summary>
    public required GameObject gemRushPage { get; init; }

    /// <summary>The progress bar the runner's marker moves along.</summary>
    public required UiRect progressBar { get; init; }

    /// <summary>The balls-left counter.</summary>
    public required UiRect ballsCounter { get; init; }

    /// <summary>Shown when the runner crosses the finish line.</summary>
    public required GameObject levelCompleteIndicPage { get; init; }

    /// <summary>The page of a finished numbered level.</summary>
    public required GameObject levelFinishedPage { get; init; }

    /// <summary>Its continue control (starts the diamond flight).</summary>
    public required UiButton continueButton { get; init; }

    /// <summary>The page of a failed level.</summary>
    public required GameObject levelFailedPage { get; init; }

    /// <summary>Its retry control.</summary>
    public required UiButton retryButton { get; init; }

    /// <summary>The page of a completed gem rush.</summary>
    public required GameObject rushCompletedPage { get; init; }

    /// <summary>Its continue control (starts the gem-rush diamond flight).</summary>
    public required UiButton collectButton { get; init; }

    /// <summary>The diamond flight of the end pages.</summary>
    public required DiamondBurst diamondBurst { get; init; }

    /// <summary>The full-screen flash.</summary>
    public required UiImage flashOverlay { get; init; }

    /// <summary>The full-screen fade.</summary>
    public required UiImage fadeOverlay { get; init; }

    /// <summary>The privacy questions, the options panel and the ad test panel.</summary>
    public required ConsentParts consent { get; init; }
}
