using Clearway.Engine.Headless;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Clearway.Game.Content.Pages;
using Clearway.Game.Content.World;
using Clearway.Game.Core;

namespace Clearway.Tests.Content.Pages;

/// <summary>
/// The pages fit a phone in portrait (the default 540 x 960), a squarer tablet and a tall modern phone: every
/// part that matters lies on the screen, and the parts seen together do not cover one another.
/// </summary>
public sealed class PageLayoutTests
{
    public static TheoryData<int, int> Screens => new() { { 540, 960 }, { 768, 1024 }, { 1080, 2340 } };

    /// <summary>What is on screen at once, by object name: the page's parts, and the ones shown with it.</summary>
    private static readonly (string view, Func<PageParts, GameObject> page, string[] parts, Func<PageParts, GameObject>? with, string[] withParts)[] Views =
    [
        ("start", p => p.startPage, ["SoundButton", "VibrationButton", "levelIndicator1", "StartButton", "ShopButton"], p => p.tutorial, ["CaptionPanel", "Hand"]),
        ("shop", p => p.shopPage, ["Title", "CloseButton", "UnlockButton", .. Enumerable.Range(1, Skins.Count).Select(n => "SkinButton" + n)], null, []),
        ("play", p => p.gamePlayPage, ["Score", "levelIndicator2", "ProgressBar", "Finish", "Balls", "Warning"], p => p.tutorial, ["CaptionPanel", "Hand"]),
        // The bar and the ball count fade out as the finish caption comes up in their place.
        ("level complete", p => p.levelCompleteIndicPage, ["Banner"], p => p.gamePlayPage, ["Score", "levelIndicator2"]),
        ("gem rush", p => p.gemRushPage, ["Title", "RushCounter"], null, []),
        ("finished", p => p.levelFinishedPage, ["Title", "LevelReward", "BonusReward", "GemRushCaption", "GemRushBar", "nextButtonAnim_lc"], null, []),
        ("failed", p => p.levelFailedPage, ["Title", "Subtitle", "Emblem", "nextButtonAnim_lf"], null, []),
        ("gem rush completed", p => p.rushCompletedPage, ["Title", "Subtitle", "Collected", "nextButtonAnim_gr"], p => p.gemRushPage, ["Title"]),
    ];

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_view_lies_on_the_screen_without_parts_covering_each_other(int width, int height)
    {
        using var s = new PageScene(new Vec2(width, height), PageScene.Returning());
        var screen = new Rect(0f, 0f, width, height);
        var faults = new List<string>();
        var counter = PageScene.Find(s.pages.hud, "DiamondCounter");
        foreach (var (view, page, parts, with, withParts) in Views)
        {
            var shown = parts.Select(n => (n, PageScene.Find(page(s.pages), n))).ToList();
            if (with is not null)
            {
                shown.AddRange(withParts.Select(n => ("with " + n, PageScene.Find(with(s.pages), n))));
            }

            // The diamond counter sits over every view; an end page's card must leave it clear too.
            shown.Add(("DiamondCounter", counter));
            if (view is "finished" or "failed" or "gem rush completed")
            {
                shown.Add(("Card", PageScene.Find(page(s.pages), "Card")));
            }

            var rects = shown.Select(x => (x.Item1, r: x.Item2.GetComponent<UiRect>()!.GetScreenRect())).ToList();
            foreach (var (name, r) in rects)
            {
                if (r.xMin < screen.xMin - 0.5f || r.yMin < screen.yMin - 0.5f || r.xMax > screen.xMax + 0.5f || r.yMax > screen.yMax + 0.5f)
                {
                    faults.Add($"{view}: {name} {r} leaves the {width}x{height} screen");
                }
            }

            for (var i = 0; i < rects.Count; i++)
            {
                for (var j = i + 1; j < rects.Count; j++)
                {
                    var (a, ra) = rects[i];
                    var (b, rb) = rects[j];
                    if (MayMeet(a, b) || MayMeet(b, a))
                    {
                        continue;
                    }

                    var overlap = MathF.Max(0f, MathF.Min(ra.xMax, rb.xMax) - MathF.Max(ra.xMin, rb.xMin))
                        * MathF.Max(0f, MathF.Min(ra.yMax, rb.yMax) - MathF.Max(ra.yMin, rb.yMin));
                    if (overlap > 1f)
                    {
                        faults.Add($"{view}: {a} {ra} and {b} {rb} overlap");
                    }
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_loading_screen_keeps_its_title_and_bar_on_the_screen(int width, int height)
    {
        using var h = new HeadlessHarness();
        h.world.screenSize = new Vec2(width, height);
        h.AddScene("First", w => LoadingContent.Build(w));
        h.Load(0);
        var canvas = h.world.FindObjectOfType<Canvas>()!.gameObject;
        var screen = new Rect(0f, 0f, width, height);
        foreach (var name in new[] { "Logo", "Title", "Tagline", "Loading", "LoadingBar" })
        {
            var r = PageScene.Find(canvas, name).GetComponent<UiRect>()!.GetScreenRect();
            Assert.True(r.xMin >= 0f && r.yMin >= 0f && r.xMax <= screen.xMax && r.yMax <= screen.yMax, $"{name} {r} leaves the {width}x{height} screen");
        }
    }

    /// <summary>
    /// The longest texts each label is expected to carry fit its box. The bundled font's capitals and figures run
    /// up to about 0.9 of the letter height wide on average; a box narrower than that would let the text spill.
    /// </summary>
    [Theory]
    [InlineData("levelIndicator1", "LEVEL 100")]
    [InlineData("levelIndicator2", "LEVEL 100")]
    [InlineData("scoreIndicator", "999")]
    [InlineData("diamondIndicatorText", "99999")]
    [InlineData("totalsBallsText", "99")]
    [InlineData("diamondRushTotalIndicator", "999/1205")]
    [InlineData("levelRewardIndicText", "999")]
    [InlineData("bonusRewardIndicText", "350")]
    [InlineData("diamondsCollectedIndic_Rush", "999")]
    [InlineData("levelIndicator1", "GEM RUSH")]
    public void The_longest_expected_text_fits_its_label(string field, string text)
    {
        using var s = new PageScene(store: PageScene.Returning());
        var label = (UiText)typeof(_Manager).GetField(field)!.GetValue(s.manager)!;
        var box = label.rect.rect;
        Assert.True(Width(text, label.fontSize) <= box.width, $"{field} \"{text}\" needs {Width(text, label.fontSize)} of {box.width}");
        Assert.True(label.fontSize * 1.2f <= box.height, $"{field} is too low for its letters");
    }

    [Fact]
    public void The_built_in_captions_fit_their_labels()
    {
        using var s = new PageScene(store: PageScene.Returning());
        var faults = s.world.ComponentsOfType(typeof(UiText)).Cast<UiText>()
            .SelectMany(t => t.text.Split('\n').Select(line => (t, line)))
            .Where(x => Width(x.line, x.t.fontSize) > x.t.rect.rect.width)
            .Select(x => $"\"{x.line}\" on {x.t.gameObject.name}")
            .ToList();
        Assert.Empty(faults);
    }

    private static float Width(string text, float fontSize) => text.Length * 0.9f * fontSize;

    // The flag sits on the end of its bar, and a card holds its own page's parts; nothing else may meet.
    private static bool MayMeet(string a, string b) =>
        (a, b) is ("ProgressBar", "Finish") || (a == "Card" && b != "DiamondCounter" && !b.StartsWith("with ", StringComparison.Ordinal));
}
