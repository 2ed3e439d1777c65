using Clearway.Engine.Headless;
using Clearway.Engine.Scenes;
using Clearway.Engine.Services;
using Clearway.Engine.Storage;
using Clearway.Engine.UI;
using Clearway.Game.Content;
using Clearway.Game.Content.Levels;
using Clearway.Game.Content.Pages;
using Clearway.Game.Core;

namespace Clearway.Tests.Content.Pages;

/// <summary>
/// The real game scenes (loading scene and game scene with its world and pages), run headless on a chosen
/// screen size, with presses sent through the real pointer and UI path.
/// </summary>
internal sealed class PageScene : IDisposable
{
    private static readonly Lazy<LevelData> Data = new(() => LevelData.LoadEmbedded());

    /// <summary>
    /// Builds both scenes and loads the game scene (its first frame runs), with the ad network
    /// <paramref name="ads"/> makes, if any. A first run's privacy questions are agreed to unless
    /// <paramref name="answerPrivacyQuestions"/> is false.
    /// </summary>
    public PageScene(Vec2? screen = null, IKeyValueStore? store = null, int seed = 5, Func<GameWorld, IAdSdk>? ads = null, bool answerPrivacyQuestions = true)
    {
        this.store = store ?? new MemoryKeyValueStore();
        harness = new HeadlessHarness(seed, this.store);
        world.screenSize = screen ?? new Vec2(540f, 960f);
        world.SetService<IHaptics>(new RecordingHaptics());
        world.SetService<IAppEvents>(new RecordingAppEvents());
        world.SetService<IEngineAnalytics>(new RecordingEngineAnalytics());
        world.SetService<IMobileAnalytics>(new RecordingMobileAnalytics());
        if (ads is not null)
        {
            world.SetService(ads(world));
        }

        GameContent.AddScenes(world, Data.Value);
        harness.Load(GameContent.GameSceneIndex);
        if (answerPrivacyQuestions)
        {
            AnswerPrivacyQuestions();
        }
    }

    /// <summary>A store as a player who has played before has it: no first-run hint, sound and vibration on, the privacy questions answered.</summary>
    public static MemoryKeyValueStore Returning()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("tut", 7);
        store.SetInt("sound_on", 1);
        store.SetInt("vibration_on", 1);
        store.SetInt("COPPA", 1);
        store.SetInt("GDPR", 1);
        store.SetInt("CCPA", 1);
        return store;
    }

    public IKeyValueStore store { get; }

    public HeadlessHarness harness { get; }

    public GameWorld world => harness.world;

    public GameSceneParts parts => world.GetService<GameSceneParts>()!;

    public PageParts pages => parts.pages;

    public _Manager manager => parts.world.manager;

    /// <summary>The button a press at the middle of this one's rectangle would reach, through the UI's own hit test.</summary>
    public UiButton? ButtonUnder(UiButton button) => UiSystem.For(world).ButtonAt(button.rect.GetScreenRect().center);

    /// <summary>Presses the middle of a button's screen rectangle and runs the frame that sees the press.</summary>
    public void Tap(UiButton button) => Tap(button.rect.GetScreenRect().center);

    /// <summary>Presses a screen point and runs the frame that sees the press.</summary>
    public void Tap(Vec2 screenPoint)
    {
        harness.Press(screenPoint);
        harness.Step();
    }

    /// <summary>
    /// Agrees to the privacy questions a first run asks, front one first, through their controls; the rest of
    /// the first run (hint, switches, level 1) is left as it is.
    /// </summary>
    public void AnswerPrivacyQuestions()
    {
        var consent = pages.consent;
        foreach (var (popup, agree) in new[] { (consent.coppaPopup, consent.coppaAgree), (consent.gdprPopup, consent.gdprAgree), (consent.ccpaPopup, consent.ccpaAgree) })
        {
            if (!popup.destroyed && popup.activeInHierarchy)
            {
                // The front card takes presses once it has settled in its place.
                harness.StepUntil(() => consent.stack.frontSettled, 2f);
                Tap(agree);
            }
        }

        // The answers' touch haptics are not what the tests after them look at.
        (world.GetService<IHaptics>() as RecordingHaptics)?.Played.Clear();
    }

    /// <summary>Starts the level through the start button and lets the start settle.</summary>
    public void StartLevel()
    {
        Tap(pages.startButton);
        harness.Step();
    }

    /// <summary>The first object of this name under a root (the root included), live or not.</summary>
    public static GameObject Find(GameObject root, string name)
    {
        if (root.name == name)
        {
            return root;
        }

        foreach (var child in root.transform.Children)
        {
            if (TryFind(child.gameObject, name) is { } found)
            {
                return found;
            }
        }

        throw new InvalidOperationException($"no \"{name}\" under \"{root.name}\"");
    }

    private static GameObject? TryFind(GameObject root, string name)
    {
        if (root.name == name)
        {
            return root;
        }

        foreach (var child in root.transform.Children)
        {
            if (TryFind(child.gameObject, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Frees the physics world underneath.</summary>
    public void Dispose() => harness.Dispose();
}
