using Clearway.Engine.Input;
using Clearway.Engine.Physics;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Clearway.Game.Content;
using Clearway.Game.Content.Pages;
using Clearway.Game.Core;
using Clearway.Game.Runner;

namespace Clearway.Game.Autoplay;

/// <summary>
/// A bot that plays the game through the pointer, as a player would: it presses the start control, taps screen
/// points that the camera maps onto the blocks and spikes in the runner's way, and presses the continue or retry
/// control of the end pages so play goes on level after level. Call <see cref="Update"/> once per frame before
/// the world's frame; the presses it queues are read in that frame's pointer phase.
/// </summary>
/// <remarks>
/// A ball's knock pushes every body away from where the ball touched, so the bot aims at the part of a block that
/// faces the middle of the course: among points on the block's picture whose sight line reaches the block first,
/// it picks the one whose knock points most sideways, out over the water. A crate next to the block in the way is
/// hit instead when its blast reaches that block.
/// </remarks>
public sealed partial class Autoplayer
{
    private const float StartDelay = 0.3f;
    private const float EndPageDelay = 1.2f;
    private const float RepressDelay = 2f;

    private readonly ScriptedPointer pointer;
    // Sized past what a level fills them with, so the bot's looks and throws in play allocate nothing.
    private readonly List<GameObject> found = new(512);
    private readonly List<Collider> colliders = new(64);
    private readonly Dictionary<GameObject, double> aimedAt = new(256);
    private readonly List<Shot> shots = new(256);
    private readonly ShopVisit shop;
    private readonly ConsentAnswerer consent;

    private _Manager? manager;
    private Player? runner;
    private Camera? camera;
    private float corridorHalfWidth;
    private double sceneSeenAt;
    private double startPressedAt = double.NegativeInfinity;
    private double endPressedAt = double.NegativeInfinity;
    private double endPageSeenAt = double.NegativeInfinity;
    private GameObject? endPage;
    private double lastThrowAt = double.NegativeInfinity;

    /// <summary>Plays in a world. Its presses go through the world's scripted pointer, or are mixed into the pointer it has.</summary>
    public Autoplayer(GameWorld world)
    {
        this.world = world;
        consent = new ConsentAnswerer(PressButton);
        mechanismAim = new MechanismAim(world);
        if (world.input.backend is ScriptedPointer scripted)
        {
            pointer = scripted;
        }
        else
        {
            pointer = new ScriptedPointer();
            world.input.backend = new MixedPointer(pointer, world.input.backend);
        }

        shop = new ShopVisit(PressButton);
    }

    /// <summary>The world played in.</summary>
    public GameWorld world { get; }

    /// <summary>Whether the bot throws balls; without, it only starts levels and presses the end pages' controls.</summary>
    public bool throwBalls { get; set; } = true;

    /// <summary>Whether the bot presses continue or retry on the end pages, so play goes on to the next load.</summary>
    public bool pressEndPages { get; set; } = true;

    /// <summary>Whether the bot visits the skin shop before a level when it can pay for an unlock, buys one and wears it.</summary>
    public bool visitShop { get; set; }

    /// <summary>Unlocks the bot has paid for in the shop.</summary>
    public int unlocksBought => shop.unlocksBought;

    /// <summary>How far ahead of the runner (world units along z) a block is worth a ball.</summary>
    public float lookAhead { get; set; } = 55f;

    /// <summary>Seconds before the same block or spike is aimed at again, so a ball in flight can do its work.</summary>
    public float retargetDelay { get; set; } = 0.45f;

    /// <summary>Shortest time between two throws.</summary>
    public float throwInterval { get; set; } = 0.08f;

    /// <summary>Seconds after a ball strikes before what it knocked is judged again.</summary>
    public float settleTime { get; set; } = 0.3f;

    /// <summary>Blocks this close (world units) to where a ball is on its way are left to that ball.</summary>
    public float coverRadius { get; set; } = 2.5f;

    /// <summary>Radius of the thrown ball, used to judge where it touches a block.</summary>
    public float ballRadius { get; set; } = 0.5f;

    /// <summary>Upward modifier of the ball's knock (the knock pushes away from a point this far below the ball).</summary>
    public float knockUpForce { get; set; } = 1f;

    /// <summary>Receives one line per throw (time, runner, target, screen point); for tuning levels.</summary>
    internal Action<string>? trace;

    /// <summary>Levels started (start control pressed) so far.</summary>
    public int levelsStarted { get; private set; }

    /// <summary>Privacy questions answered so far.</summary>
    public int consentAnswers => consent.answers;

    /// <summary>Presses made to throw a ball so far.</summary>
    public int throwsMade { get; private set; }

    /// <summary>Looks at the scene and queues at most one press for the coming frame.</summary>
    public void Update()
    {
        var m = world.FindObjectOfType<_Manager>();
        if (m is null)
        {
            manager = null;
            return;
        }

        var now = world.time.timeAsDouble;
        if (!ReferenceEquals(m, manager))
        {
            BeginScene(m, now);
        }

        if (world.isSceneLoadPending)
        {
            return;
        }

        if (CurrentEndPage(m) is { } page)
        {
            PressEndPage(page, now);
            return;
        }

        if (!m.canThrowBall)
        {
            // A first run asks its privacy questions before the level can be started.
            if (now - sceneSeenAt >= StartDelay && consent.Answer(PagesOf(m), now))
            {
                return;
            }

            if (!IsPlaying(m) && now - sceneSeenAt >= StartDelay && now - startPressedAt >= RepressDelay)
            {
                if (visitShop && PagesOf(m) is { } pages && shop.Act(m, pages, now))
                {
                    return;
                }

                PressStart(now);
            }

            return;
        }

        if (throwBalls && now - lastThrowAt >= throwInterval)
        {
            TryThrow(m, now);
        }
    }

    private void BeginScene(_Manager m, double now)
    {
        manager = m;
        runner = world.FindObjectOfType<Player>();
        camera = Camera.MainOf(world);
        corridorHalfWidth = RunnerHalfWidth(runner) + 0.1f;
        sceneSeenAt = now;
        startPressedAt = double.NegativeInfinity;
        endPressedAt = double.NegativeInfinity;
        endPageSeenAt = double.NegativeInfinity;
        endPage = null;
        lastThrowAt = double.NegativeInfinity;
        aimedAt.Clear();
        shots.Clear();
        shop.BeginScene();
        mechanismAim?.Reset();
    }

    private static bool IsPlaying(_Manager m) => m.gamePlayPage.activeInHierarchy || m.gemRushPage.activeInHierarchy;

    private static GameObject? CurrentEndPage(_Manager m)
    {
        if (m.levelFinishedPage.activeInHierarchy)
        {
            return m.levelFinishedPage;
        }

        if (m.DiamondRushCompletedPage.activeInHierarchy)
        {
            return m.DiamondRushCompletedPage;
        }

        return m.levelFailedPage.activeInHierarchy ? m.levelFailedPage : null;
    }

    private void PressEndPage(GameObject page, double now)
    {
        if (!ReferenceEquals(page, endPage))
        {
            endPage = page;
            endPageSeenAt = now;
        }

        // One press per page: a second one would start the diamond flight or the reload twice.
        if (!pressEndPages || now - endPageSeenAt < EndPageDelay || endPressedAt >= endPageSeenAt)
        {
            return;
        }

        if (PagesOf(manager) is { } pages)
        {
            var control = ReferenceEquals(page, pages.levelFinishedPage) ? pages.continueButton
                : ReferenceEquals(page, pages.levelFailedPage) ? pages.retryButton
                : pages.collectButton;
            if (PressButton(control))
            {
                endPressedAt = now;
            }

            return;
        }

        foreach (var button in page.GetComponentsInChildren<UiButton>())
        {
            if (PressButton(button))
            {
                endPressedAt = now;
                return;
            }
        }
    }

    private void PressStart(double now)
    {
        var button = FindStartButton();
        if (button is not null && PressButton(button))
        {
            startPressedAt = now;
            levelsStarted++;
        }
    }

    /// <summary>The start control: a live button named for starting, else the largest live button outside the end pages.</summary>
    private UiButton? FindStartButton()
    {
        if (PagesOf(manager) is { } pages)
        {
            return pages.startButton;
        }

        UiButton? largest = null;
        var largestArea = 0f;
        foreach (var button in world.FindObjectsOfType<UiButton>())
        {
            if (!button.interactable)
            {
                continue;
            }

            if (button.gameObject.name.Contains("start", StringComparison.OrdinalIgnoreCase))
            {
                return button;
            }

            var r = button.rect.GetScreenRect();
            var area = r.width * r.height;
            if (area > largestArea)
            {
                largest = button;
                largestArea = area;
            }
        }

        return largest;
    }

    /// <summary>The pages of the game scene the manager belongs to, when it was built by <see cref="GameContent"/>.</summary>
    private PageParts? PagesOf(_Manager? m) =>
        world.GetService<GameSceneParts>() is { } parts && ReferenceEquals(parts.world.manager, m) ? parts.pages : null;

    /// <summary>Presses a button where it can be seen: its centre, or another inner point if something covers that.</summary>
    private bool PressButton(UiButton button)
    {
        if (!button.isActiveAndEnabled || !button.interactable)
        {
            return false;
        }

        var r = button.rect.GetScreenRect();
        var ui = world.GetService<UiSystem>();
        ReadOnlySpan<float> spots = [0.5f, 0.3f, 0.7f];
        foreach (var u in spots)
        {
            foreach (var v in spots)
            {
                var p = new Vec2(r.x + (r.width * u), r.y + (r.height * v));
                if (ui is null || ReferenceEquals(ui.ButtonAt(p), button))
                {
                    pointer.Press(p);
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The bot's presses first, then whatever the window's pointer reads.</summary>
    private sealed class MixedPointer(ScriptedPointer bot, IPointerBackend inner) : IPointerBackend
    {
        public PointerSample Sample()
        {
            var own = bot.Sample();
            return own.Pressed ? own : inner.Sample();
        }
    }
}
