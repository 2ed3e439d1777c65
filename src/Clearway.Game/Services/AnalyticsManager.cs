using Clearway.Engine.Scenes;
using Clearway.Engine.Services;
using Clearway.Game.Core;

namespace Clearway.Game.Services;

/// <summary>Reports a login at start, level starts and ends, and skin unlocks to the mobile analytics channel.</summary>
public sealed class AnalyticsManager : Component
{
    // Per thread like the engine's current world, so worlds on other threads (parallel tests) never share one.
    [ThreadStatic]
    private static AnalyticsManager? current;

    /// <summary>The latest instance created; overwritten by any later one and never cleared.</summary>
    public static AnalyticsManager? Agent => current;

    /// <inheritdoc />
    protected internal override void onCreate() => current = this;

    /// <inheritdoc />
    protected internal override void onBegin() => mobile?.Login(AnalyticsNames.LoginMethod);

    /// <summary>A level was started; <paramref name="LevelIndex"/> is one-based.</summary>
    public void LogLevelStartEvent(int LevelIndex) => mobile?.LevelStart(NumberTexts.Of(LevelIndex));

    /// <summary>A level was finished.</summary>
    public void LogLevelEndEvent(int LevelIndex) => mobile?.LevelEnd(NumberTexts.Of(LevelIndex), AnalyticsNames.LevelEndSuccess);

    /// <summary>A skin was unlocked.</summary>
    public void LogSelectContentEvent(int ContentIndex) =>
        mobile?.SelectContent(AnalyticsNames.SkinContentType, NumberTexts.Of(ContentIndex));

    private IMobileAnalytics? mobile => world.GetService<IMobileAnalytics>();
}

/// <summary>
/// Every name the game reports to its analytics channels, in one place. The mobile channel's standard
/// event and parameter names live with the channel itself (<c>MobileAnalyticsNames</c>); these are the rest.
/// </summary>
public static class AnalyticsNames
{
    /// <summary>App-events event: a level was started.</summary>
    public const string LevelStarted = "Level Started";

    /// <summary>App-events event: a level was failed.</summary>
    public const string LevelFailed = "Level Failed";

    /// <summary>App-events event: a level was finished.</summary>
    public const string LevelComplete = "Level Complete";

    /// <summary>App-events event: a failed level is played again.</summary>
    public const string LevelRestart = "Level Restart";

    /// <summary>App-events event: a skin was unlocked.</summary>
    public const string ContentUnlocked = "Content Unlocked";

    /// <summary>App-events parameter of the level events: the one-based level number.</summary>
    public const string LevelIndex = "LevelIndex";

    /// <summary>App-events parameter of <see cref="ContentUnlocked"/>: the skin's id.</summary>
    public const string ContentIndex = "ContentIndex";

    /// <summary>Engine custom event: a level was started.</summary>
    public const string LevelStartCustom = "level_start";

    /// <summary>Engine custom event: a level was finished.</summary>
    public const string LevelCompleteCustom = "level_complete";

    /// <summary>The one parameter key of the engine custom events.</summary>
    public const string LevelIndexKey = "level_index";

    /// <summary>Mobile select-content type of a skin unlock.</summary>
    public const string SkinContentType = "Boxers";

    /// <summary>Mobile success parameter of a level end: the game reports only cleared levels.</summary>
    public const bool LevelEndSuccess = true;

    /// <summary>
    /// Mobile login method. The game has no accounts; the channel's login event carries a method,
    /// so every player signs in as a guest.
    /// </summary>
    public const string LoginMethod = "guest";
}
