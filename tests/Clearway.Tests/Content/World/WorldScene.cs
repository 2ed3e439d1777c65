using Clearway.Engine.Animation;
using Clearway.Engine.Headless;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Engine.Storage;
using Clearway.Engine.UI;
using Clearway.Game.Content.Levels;
using Clearway.Game.Content.World;
using Clearway.Game.Core;
using Clearway.Game.Gameplay;
using Clearway.Game.Runner;

namespace Clearway.Tests.Content.World;

/// <summary>
/// The real world of the game scene (<see cref="WorldContent.Build"/>) with small placeholder pages in place of
/// the real ones, run headless. Every numbered level plays <see cref="sequence"/>, so a test lays out exactly
/// the course it measures.
/// </summary>
internal sealed class WorldScene : IDisposable
{
    private static readonly Lazy<LevelData> Data = new(() => LevelData.LoadEmbedded());

    /// <summary>Builds the scene and runs the frame that starts it.</summary>
    public WorldScene(_Manager.LevelSequence? sequence = null, int seed = 11, MemoryKeyValueStore? store = null, Action<WorldScene>? configure = null)
    {
        this.sequence = sequence;
        this.store = store ?? new MemoryKeyValueStore();
        if (store is null)
        {
            this.store.SetInt("tut", 7);
            this.store.SetInt("sound_on", 1);
        }

        harness = new HeadlessHarness(seed, this.store);
        harness.AddScene("First", static _ => { });
        harness.AddScene("Game", w =>
        {
            parts = WorldContent.Build(w, Data.Value);
            if (this.sequence is not null)
            {
                parts.manager.levelSequences = [.. Enumerable.Range(0, 20).Select(_ => this.sequence)];
            }

            FillPages(w, parts);
            configure?.Invoke(this);
        });
        harness.Load(1);
    }

    /// <summary>The sequence every numbered level plays, or null for the designed ones.</summary>
    public _Manager.LevelSequence? sequence { get; }

    public MemoryKeyValueStore store { get; }

    public HeadlessHarness harness { get; }

    public GameWorld world => harness.world;

    public WorldParts parts { get; private set; } = null!;

    public _Manager manager => parts.manager;

    public Player player => parts.player;

    public float now => (float)world.time.timeAsDouble;

    /// <summary>A sequence of one piece at z = <paramref name="z"/>, shifted sideways by <paramref name="x"/>.</summary>
    public static _Manager.LevelSequence OnePiece(_Manager.levelNames piece, float z = 45f, float x = 0f) => new()
    {
        initialLevelOffset = z,
        firstLevelName = piece,
        firstLevelXOffset = x,
        levelReward = 20,
        totalBallsForLevel = 3,
    };

    /// <summary>
    /// A scene whose level holds nothing but run-out: one empty piece at z = <paramref name="z"/> (put first in the
    /// catalogue under the blade's name, so the look-up finds it before the real blade), so the runner runs clear
    /// to the finish.
    /// </summary>
    public static WorldScene ClearCourse(float z = 60f, MemoryKeyValueStore? store = null, Action<WorldScene>? configure = null) =>
        new(OnePiece(_Manager.levelNames.bladeLevel, z), store: store, configure: s =>
        {
            s.manager.levelObjects.Insert(0, new _Manager.LevelObject
            {
                name = nameof(_Manager.levelNames.bladeLevel),
                levelPrefab = new Template("nothing", w => new GameObject("nothing", w)),
            });
            configure?.Invoke(s);
        });

    /// <summary>World z of the finish line of the level built.</summary>
    public float finishZ => manager.FINISH_LINE.transform.position.Z;

    /// <summary>The blocks (and crates) placed by the level, live or spent.</summary>
    public List<Obstacle> Blocks()
    {
        var found = new List<Obstacle>();
        foreach (var c in world.ComponentsOfType(typeof(Obstacle)))
        {
            if (!c.gameObject.destroyed)
            {
                found.Add((Obstacle)c);
            }
        }

        return found;
    }

    /// <summary>The spikes placed by the level, live or cut.</summary>
    public List<Spike> Spikes() => [.. world.ComponentsOfType(typeof(Spike)).Cast<Spike>()];

    /// <summary>The score label as a number.</summary>
    public int score => int.Parse(manager.scoreIndicator.text, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Lets the throw path accept presses without the runner starting.</summary>
    public void AllowThrows() => manager.canThrowBall = true;

    /// <summary>Presses the screen where the camera sees a world point: a throw along that line of sight.</summary>
    public void ThrowAt(Vec3 worldPoint)
    {
        harness.PressAt(worldPoint);
        harness.Step();
    }

    public void Step(int frames = 1) => harness.Step(frames);

    public void StepFor(float seconds) => harness.StepFor(seconds);

    public bool StepUntil(Func<bool> condition, float maxSeconds) => harness.StepUntil(condition, maxSeconds);

    private static void FillPages(GameWorld w, WorldParts parts)
    {
        var m = parts.manager;
        var canvas = new GameObject("Canvas", w);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>();
        GameObject Page(string name)
        {
            var page = Node(canvas, name);
            page.SetActive(false);
            return page;
        }

        var hud = Node(canvas, "hud");
        m.levelIndicator1 = Text(hud);
        m.levelIndicator2 = Text(hud);
        m.tutorialObject = Page("tutorial");
        m.soundImage = Node(hud, "sound").AddComponent<UiImage>();
        m.vibrationImage = Node(hud, "vibration").AddComponent<UiImage>();
        m.soundOn = m.soundOff = m.vibrationOn = m.vibrationOff = new Sprite(null, "switch");
        m.diamondsCollectedIndic_Rush = Text(hud);
        m.diamondRushTotalIndicator = Text(hud);
        m.diamondRushFillAmount = Node(hud, "rushFill").AddComponent<UiImage>();
        m.diamondPopAnim = Anim(hud, "pop");
        m.gamePlayPage = Page("gamePlay");
        m.gemRushPage = Page("gemRush");
        m.levelFinishedPage = Page("finished");
        m.DiamondRushCompletedPage = Page("rushCompleted");
        m.levelFailedPage = Page("failed");
        m.levelCompleteIndicPage = Page("complete");
        m.fadeOutAnim = Anim(hud, "fadeIn");
        m.levelRewardIndicText = Text(hud);
        m.bonusRewardIndicText = Text(hud);
        m.nextButtonAnim_lc = Anim(hud, "opened", "open");
        m.nextButtonAnim_lf = Anim(hud, "opened", "open");
        m.nextButtonAnim_gr = Anim(hud, "opened", "open");
        m.diamondRushFill = Node(hud, "fill").AddComponent<UiImage>();
        m.totalsBallsText = Text(hud);
        m.outOfBallsAnim = Anim(hud, "pop");
        m.flashAnim = Anim(hud, "flash");
        m.scoreIndicator = Text(hud);
        m.diamondIndicatorText = Text(hud);
        m.DiamondPlusIndicator = PlusText("diamondPlus");
        m.ScorePlusIndicator = PlusText("scorePlus");
        m.diamondBurst = parts.effects.ripple;
        m.diamondNBigBurst = parts.effects.ripple;
        parts.player.playerRect = Node(hud, "marker").GetComponent<UiRect>()!;
        parts.player.playerRectLeftEnd = 300f;
        parts.player.playerRectRightEnd = -300f;
    }

    private static GameObject Node(GameObject parent, string name)
    {
        var go = new GameObject(name, parent.world);
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        go.AddComponent<UiRect>();
        return go;
    }

    private static UiText Text(GameObject parent) => Node(parent, "text").AddComponent<UiText>();

    private static Animator Anim(GameObject parent, string state, string? trigger = null)
    {
        var anim = Node(parent, state).AddComponent<Animator>();
        anim.AddState("rest", AnimationClip.Still("rest"));
        anim.AddState(state, new AnimationClip(state, 0.3f, false, static _ => { }), next: trigger is null ? "rest" : null);
        if (trigger is not null)
        {
            anim.AddTrigger(trigger, state);
        }

        return anim;
    }

    private static Template PlusText(string name) => new(name, world =>
    {
        var go = new GameObject(name, world);
        var text = go.AddComponent<TextMesh3D>();
        go.Attach(new TMAnim { myTextMesh = text, alpha = 1f });
        return go;
    });

    /// <summary>Frees the physics world underneath.</summary>
    public void Dispose() => harness.Dispose();
}
