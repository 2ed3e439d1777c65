using Clearway.Engine.Animation;
using Clearway.Engine.Core;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Clearway.Game.Core;
using Clearway.Game.Runner;
using static Clearway.Game.Content.Pages.PageUi;

namespace Clearway.Game.Content.Pages;

public static partial class PageContent
{
    private const float ProgressBarWidth = 720f;
    private const float ProgressBarInset = 9f;

    // The marker walks left to right as the runner nears the finish, the way a progress bar reads: the runner's
    // start value (its "right end" field) is therefore the bar's left end and its finish value the right end.
    private const float MarkerStartX = -(ProgressBarWidth / 2f) + 30f;
    private const float MarkerFinishX = (ProgressBarWidth / 2f) - 30f;

    private static PlayParts BuildGamePlayPage(GameObject canvas, _Manager manager, Player player)
    {
        var page = Page(canvas, "gamePlayPage", visible: false);

        // Counters pop about their middles, so their pivots sit there.
        var score = Node(page, "Score", TopLeft, new Vec2(36f + 140f, -40f - 52f), new Vec2(280f, 104f), Center);
        Panel(score, PageArt.Panel);
        Icon(score, "Star", PageArt.Star, Left, new Vec2(58f, 2f), 74f);
        var scoreText = Label(score, "scoreIndicator", "0", 56f, Color.white, Left, new Vec2(190f, 0f), new Vec2(170f, 90f));
        score.Attach(new CounterPulse { label = scoreText });

        // In the sky between the counters and the horizon, never over the course ahead.
        var levelIndicator = Label(page, "levelIndicator2", "LEVEL 1", 64f, Color.white, Top, new Vec2(0f, -212f), new Vec2(900f, 90f));

        // The bar sits low, over the course just travelled: up top it would hide the blocks far ahead.
        var bar = Node(page, "ProgressBar", Bottom, new Vec2(0f, 330f), new Vec2(ProgressBarWidth, 48f), Center);
        var fill = Bar(bar, PageArt.Gold, ProgressBarInset);
        Icon(bar, "Finish", PageArt.Flag, Right, new Vec2(40f, 30f), 96f);
        var marker = Node(bar, "playerRect", Center, new Vec2(MarkerStartX, 44f), new Vec2(84f, 84f), Center);
        Image(marker, PageArt.Marker, Color.white, preserveAspect: true);
        player.playerRect = Rect(marker);
        player.playerRectRightEnd = MarkerStartX;
        player.playerRectLeftEnd = MarkerFinishX;
        bar.Attach(new ProgressFill
        {
            marker = Rect(marker),
            fill = fill,
            emptyX = -(ProgressBarWidth / 2f) + ProgressBarInset,
            fullX = (ProgressBarWidth / 2f) - ProgressBarInset,
        });

        var balls = BuildBallsCounter(page, out var ballsText, out var outOfBalls);

        // Past the finish line the bar and the ball count have nothing left to tell; they make way for the bonus run.
        page.Attach(new FadeAtFinish
        {
            manager = manager,
            groups = [bar.AddComponent<UiGroup>(), balls.AddComponent<UiGroup>()],
        });
        return new PlayParts(page, Rect(bar), Rect(balls), scoreText, levelIndicator, ballsText, outOfBalls);
    }

    /// <summary>Balls left, at the bottom; when none is left it jolts, flushes red and says so.</summary>
    private static GameObject BuildBallsCounter(GameObject page, out UiText ballsText, out Animator outOfBalls)
    {
        var balls = Node(page, "Balls", Bottom, new Vec2(0f, 120f), new Vec2(300f, 120f), Center);
        var face = Panel(Stretch(balls, "Face"), PageArt.Panel);
        Icon(balls, "Ball", PageArt.Ball, Left, new Vec2(64f, 0f), 88f);
        ballsText = Label(balls, "totalsBallsText", "0", 68f, Color.white, Left, new Vec2(200f, 0f), new Vec2(170f, 100f));
        var warning = Label(balls, "Warning", "OUT OF BALLS!", 54f, PageArt.Warning, Top, new Vec2(0f, 70f), new Vec2(760f, 80f));
        warning.outlineColor = new Color(1f, 1f, 1f, 0.85f);
        var rect = Rect(balls);
        var rest = rect.anchoredPosition;

        var anim = balls.AddComponent<Animator>();
        anim.AddState("idle", PageClips.Pose("idle", () =>
        {
            balls.transform.localScale = Vec3.One;
            rect.anchoredPosition = rest;
            face.color = PageArt.Panel;
            warning.color = PageArt.Warning.WithAlpha(0f);
        }));
        anim.AddState("pop", new AnimationClip("pop", 0.9f, false, p =>
        {
            var punch = p < 0.3f ? MathF.Sin(MathF.PI * p / 0.3f) : 0f;
            var s = 1f + (0.28f * punch);
            balls.transform.localScale = new Vec3(s, s, 1f);
            var shake = p < 0.45f ? 14f * MathF.Sin(p * 70f) * (1f - (p / 0.45f)) : 0f;
            rect.anchoredPosition = rest + new Vec2(shake, 0f);
            var red = p < 0.6f ? 1f : 1f - ((p - 0.6f) / 0.4f);
            face.color = Color.Lerp(PageArt.Panel, PageArt.Warning.WithAlpha(0.9f), red);
            warning.color = PageArt.Warning.WithAlpha(red);
        }));
        outOfBalls = anim;
        return balls;
    }

    /// <summary>The gem-rush page: its title and the bar of diamonds collected over the target.</summary>
    private static RushParts BuildGemRushPage(GameObject canvas, _Manager manager)
    {
        var page = Page(canvas, "gemRushPage", visible: false);
        // The title in the sky and the bar low, where the progress bar is in a numbered level: the diamonds come
        // over the horizon, which both must leave clear.
        Label(page, "Title", "GEM RUSH", 72f, PageArt.Gold, Top, new Vec2(0f, -212f), new Vec2(900f, 96f));

        var counter = Node(page, "RushCounter", Bottom, new Vec2(30f, 330f), new Vec2(720f, 76f), Center);
        var fill = Bar(Stretch(counter, "Bar"), PageArt.Gem, 10f);
        var icon = Icon(counter, "Diamond", PageArt.Diamond, Left, new Vec2(-20f, 6f), 124f);
        var total = Label(counter, "diamondRushTotalIndicator", "0/0", 50f, Color.white, Center, new Vec2(30f, 0f), new Vec2(560f, 76f));

        var anim = counter.AddComponent<Animator>();
        anim.AddState("idle", PageClips.Pose("idle", () =>
        {
            counter.transform.localScale = Vec3.One;
            icon.transform.localScale = Vec3.One;
        }));
        anim.AddState("pop", new AnimationClip("pop", 0.28f, false, p =>
        {
            var k = MathF.Sin(MathF.PI * p);
            var bar = 1f + (0.05f * k);
            var gem = 1f + (0.35f * k);
            counter.transform.localScale = new Vec3(bar, bar, 1f);
            icon.transform.localScale = new Vec3(gem, gem, 1f);
        }));

        // Like the progress bar of a numbered level, the bar makes way for the finish caption that comes up in its place.
        page.Attach(new FadeAtFinish { manager = manager, groups = [counter.AddComponent<UiGroup>()] });
        return new RushParts(page, fill, total, anim);
    }

    /// <summary>
    /// The caption shown as the runner crosses the finish: it bursts in, holds, and fades away by itself. It sits
    /// low, where the bar and the ball count were, so the finish gate's banner never shows through it.
    /// </summary>
    private static GameObject BuildLevelCompleteIndicator(GameObject canvas)
    {
        var page = Page(canvas, "levelCompleteIndicPage", visible: false);
        var group = page.AddComponent<UiGroup>();
        var banner = Node(page, "Banner", Bottom, new Vec2(0f, 420f), new Vec2(940f, 360f), Center);
        var caption = Label(banner, "Caption", "LEVEL\nCOMPLETE!", 104f, PageArt.Gold, Center, Vec2.Zero, new Vec2(940f, 360f));
        caption.outlineColor = new Color(0.45f, 0.16f, 0f, 0.8f);

        var anim = page.AddComponent<Animator>();
        anim.AddState("open", new AnimationClip("open", 2.6f, false, p =>
        {
            var t = p * 2.6f;
            var s = t < 0.35f ? 0.3f + (0.7f * PageClips.BackOut(t / 0.35f)) : 1f + (0.03f * MathF.Sin((t - 0.35f) * 5f));
            banner.transform.localScale = new Vec3(s, s, 1f);
            group.alpha = t < 0.15f ? t / 0.15f : t < 1.9f ? 1f : 1f - PageClips.Smooth((t - 1.9f) / 0.7f);
        }));
        return page;
    }

    /// <summary>The diamond counter: always on top, the end pages' diamonds fly into its icon.</summary>
    private static HudParts BuildHud(GameObject canvas)
    {
        var hud = Stretch(canvas, "Hud");
        var counter = Node(hud, "DiamondCounter", TopRight, new Vec2(-36f - 165f, -40f - 52f), new Vec2(330f, 104f), Center);
        Panel(counter, PageArt.Panel);
        var icon = Icon(counter, "Diamond", PageArt.Diamond, Left, new Vec2(58f, 2f), 80f);
        var balance = Label(counter, "diamondIndicatorText", "0", 48f, Color.white, Left, new Vec2(215f, 0f), new Vec2(220f, 90f));
        counter.Attach(new CounterPulse { label = balance });
        return new HudParts(hud, icon.rect, balance);
    }

    private readonly record struct PlayParts(
        GameObject page, UiRect bar, UiRect balls, UiText score, UiText levelIndicator, UiText ballsText, Animator outOfBalls);

    private readonly record struct RushParts(GameObject page, UiImage fill, UiText total, Animator pop);

    private readonly record struct HudParts(GameObject root, UiRect diamondIcon, UiText balance);
}
