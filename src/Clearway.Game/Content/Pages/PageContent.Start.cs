using Clearway.Engine.Animation;
using Clearway.Engine.Core;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Clearway.Game.Core;
using static Clearway.Game.Content.Pages.PageUi;

namespace Clearway.Game.Content.Pages;

public static partial class PageContent
{
    private static StartParts BuildStartPage(GameObject canvas, _Manager manager)
    {
        var page = Page(canvas, "StartPage", visible: true);

        var sound = Node(page, "SoundButton", TopLeft, new Vec2(36f, -40f), new Vec2(140f, 140f));
        var soundImage = Image(sound, PageArt.SoundOn, Color.white, preserveAspect: true);
        soundImage.raycastTarget = true;
        var soundButton = sound.AddComponent<UiButton>();

        var vibration = Node(page, "VibrationButton", TopLeft, new Vec2(196f, -40f), new Vec2(140f, 140f));
        var vibrationImage = Image(vibration, PageArt.VibrationOn, Color.white, preserveAspect: true);
        vibrationImage.raycastTarget = true;
        var vibrationButton = vibration.AddComponent<UiButton>();

        // In the sky, under the switches: the far course below it is where the first blocks stand.
        var levelIndicator = Label(page, "levelIndicator1", "LEVEL 1", 84f, Color.white, Top, new Vec2(0f, -242f), new Vec2(960f, 110f));

        var control = page.AddComponent<StartControl>();
        control.manager = manager;
        control.startPage = page;
        var start = Node(page, "StartButton", Bottom, new Vec2(0f, 320f), new Vec2(620f, 190f), Center);
        var startButton = Button(start, PageArt.Go, "PLAY", 92f);
        start.AddComponent<Animator>().AddState("waiting", PageClips.Breathe("waiting", start.transform, 0.045f, 1.2f));

        return new StartParts(page, startButton, soundButton, vibrationButton, control, soundImage, vibrationImage, levelIndicator);
    }

    /// <summary>
    /// The first-run hint: a hand tapping the course with a ripple under its finger and the words to go with it.
    /// The manager shows it on the first run; <see cref="TutorialHint"/> takes it away again.
    /// </summary>
    private static GameObject BuildTutorial(GameObject canvas, _Manager manager)
    {
        // Above the runner, over the course ahead where the balls are meant to go.
        var tutorial = Node(canvas, "Tutorial", Center, new Vec2(0f, 110f), new Vec2(680f, 560f), Center);
        tutorial.SetActive(false);

        var pill = Node(tutorial, "CaptionPanel", Top, new Vec2(0f, -50f), new Vec2(680f, 110f), Center);
        Panel(pill, PageArt.Panel);
        var caption = Label(pill, "Caption", "TAP TO THROW", 58f, Color.white, Center, Vec2.Zero, new Vec2(660f, 100f));
        var ringNode = Node(tutorial, "Ripple", Center, new Vec2(-16f, -4f), new Vec2(170f, 170f), Center);
        var ring = Image(ringNode, PageArt.TapRing, Color.white);
        var handNode = Node(tutorial, "Hand", Center, new Vec2(0f, -110f), new Vec2(250f, 250f), Center);
        Image(handNode, PageArt.Hand, Color.white, preserveAspect: true);
        var handRect = Rect(handNode);
        var restHand = handRect.anchoredPosition;

        // One tap per cycle: the hand comes down, presses, and lifts as the ripple spreads from the fingertip.
        var anim = tutorial.AddComponent<Animator>();
        anim.AddState("tap", new AnimationClip("tap", 1.3f, true, p =>
        {
            var lift = p < 0.35f ? 1f - PageClips.Smooth(p / 0.35f) : p < 0.45f ? 0f : PageClips.Smooth((p - 0.45f) / 0.55f);
            handRect.anchoredPosition = restHand + new Vec2(26f * lift, 50f * lift);
            var press = p is >= 0.33f and < 0.5f ? 0.93f : 1f;
            handNode.transform.localScale = new Vec3(press, press, 1f);

            var spread = p < 0.38f ? 0f : (p - 0.38f) / 0.62f;
            var s = 0.25f + (1.25f * PageClips.Smooth(spread));
            ringNode.transform.localScale = new Vec3(s, s, 1f);
            ring.color = Color.white.WithAlpha(p < 0.38f ? 0f : 0.9f * (1f - spread));

            var glow = 1f + (0.04f * MathF.Sin(p * MathF.Tau));
            pill.transform.localScale = new Vec3(glow, glow, 1f);
        }));

        tutorial.Attach(new TutorialHint { manager = manager });
        return tutorial;
    }

    private readonly record struct StartParts(
        GameObject page, UiButton startButton, UiButton soundButton, UiButton vibrationButton, StartControl control,
        UiImage soundImage, UiImage vibrationImage, UiText levelIndicator);
}
