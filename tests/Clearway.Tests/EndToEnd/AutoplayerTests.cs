/*
 * Checks that the autoplayer shares the pointer with a window's mouse and that it gets through a
 * new player's first screens by pressing real controls. Both tests collect what the world's
 * `PointerPressed` event reports while frames run, then compare the whole list, so an extra,
 * missing or reordered press fails. Throwing is switched off in both, which keeps the bot's throws
 * out of the lists.
 */
using Clearway.Engine.Input;
using Clearway.Engine.UI;
using Clearway.Game.Autoplay;
using Clearway.Game.Content;

namespace Clearway.Tests.EndToEnd;

/// <summary>The autoplayer beside a real pointer, as the program's autoplay option uses it.</summary>
public sealed class AutoplayerTests
{
    /// <summary>A pointer that presses at a point on chosen frames, like a window's mouse.</summary>
    private sealed class WindowPointer(Vec2 at, params int[] pressFrames) : IPointerBackend
    {
        private int frame;

        public PointerSample Sample()
        {
            // Counted before the comparison, so the first sample is frame 1; the numbers match the
            // world's frame count only while each step takes one sample.
            frame++;
            return new PointerSample(pressFrames.Contains(frame), at, false);
        }
    }

    [Fact]
    public void TheWindowsPointer_StillReachesTheGame_WhileTheAutoplayerPlays()
    {
        using var game = new Playthrough();
        var mouse = new Vec2(100f, 200f);
        game.world.input.backend = new WindowPointer(mouse, 3, 5);
        var bot = new Autoplayer(game.world) { throwBalls = false };
        var seen = new List<(long, Vec2)>();
        game.world.PointerPressed += p => seen.Add((game.world.time.frameCount, p));

        for (var i = 0; i < 6; i++)
        {
            // The bot updates before the step, the same order `Playthrough.RunUntil` uses, and six
            // rounds leave one frame after the last press at 5.
            bot.Update();
            game.harness.Step();
        }

        Assert.Equal([(3L, mouse), (5L, mouse)], seen);
    }

    [Fact]
    public void WithoutThrowing_TheAutoplayerAnswersTheFirstRunsQuestionsInTurn_ThenStartsTheLevel_ThroughTheStartControl()
    {
        using var game = new Playthrough().Boot();
        game.bot.throwBalls = false;
        var parts = game.world.GetService<GameSceneParts>()!;
        var clicked = new List<UiButton?>();
        // Read inside the event, because a later press would overwrite `lastClicked`; a press that
        // hit no control may add null and fail the comparison.
        game.world.PointerPressed += _ => clicked.Add(UiSystem.For(game.world).lastClicked);

        game.RunUntil(() => game.manager.canThrowBall, 5f, "the level did not start");

        var consent = parts.pages.consent;
        Assert.Equal([consent.coppaAgree, consent.gdprAgree, consent.ccpaAgree, parts.pages.startButton], clicked);
        Assert.Equal(3, game.bot.consentAnswers);
        Assert.Equal(1, game.bot.levelsStarted);
        Assert.True(parts.pages.gamePlayPage.activeInHierarchy);
        Assert.Equal(0, game.manager.ballsUsed);
    }
}
