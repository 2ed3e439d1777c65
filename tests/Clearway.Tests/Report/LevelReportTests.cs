/*
 * Covers the level report from both ends: one real run played through the embedded level data, and
 * hand-made runs fed to the summary and the CSV. The hand-made ones make medians and formatting
 * checkable by exact numbers.
 */
using Clearway.Game.Content.Levels;
using Clearway.Report.Levels;

namespace Clearway.Tests.Report;

public class LevelReportTests
{
    [Fact]
    public void ARun_TimesTheFinish_CountsBallsAndPieces_AndReadsTheBonusLine()
    {
        var data = LevelData.LoadEmbedded();

        var run = LevelRuns.Play(data, level: 1, seed: 1);

        // Level 1 is a short straight run: seconds, not none and not the whole time limit.
        Assert.True(run.won);
        // A missing time becomes -1, which lies outside the range and so fails.
        Assert.InRange(run.secondsToFinish ?? -1, 0.5, 30);
        Assert.InRange(run.ballsUsed, 1, run.allowance);
        Assert.Equal((data.sequences[0].allowance, 1 + data.sequences[0].levelOffsets.Count), (run.allowance, run.pieces));
        Assert.InRange(run.bonusLine, 1, 350);
    }

    [Fact]
    public void TheSummary_TakesMediansOverTheRunsThatCount_AndTheCsvHasOneLinePerRun()
    {
        // Level 2 is listed before level 1 to prove the sorting. The lost run has no time and no
        // bonus line.
        LevelRun[] runs =
        [
            new(2, 1, won: true, secondsToFinish: 9, ballsUsed: 4, allowance: 10, pieces: 3, bonusLine: 40),
            new(2, 2, won: false, secondsToFinish: null, ballsUsed: 10, allowance: 10, pieces: 3, bonusLine: 0),
            new(2, 3, won: true, secondsToFinish: 7, ballsUsed: 6, allowance: 10, pieces: 3, bonusLine: 20),
            new(1, 1, won: true, secondsToFinish: 3.456, ballsUsed: 1, allowance: 10, pieces: 1, bonusLine: 31),
        ];

        var summary = LevelSummary.Of(runs);

        Assert.Equal([1, 2], summary.Select(s => s.level));
        var two = summary[1];
        Assert.Equal((3, 2), (two.runs, two.wins));
        // A spread is median, lowest, highest. Seconds and bonus line leave out the lost run, so 9
        // and 7 give 8; balls used keep it, so 4, 10 and 6 give 6.
        Assert.Equal(new Spread(8, 7, 9), two.seconds);
        Assert.Equal(new Spread(6, 4, 10), two.ballsUsed);
        Assert.Equal(new Spread(30, 20, 40), two.bonusLine);
        // The balls left are worked out, as in 10 - 1 = 9, and a missing time leaves its column
        // empty.
        Assert.Equal(
            [
                LevelCsv.Header,
                "1,1,yes,3.46,1,10,9,1,31",
                "2,1,yes,9.00,4,10,6,3,40",
                "2,2,no,,10,10,0,3,0",
                "2,3,yes,7.00,6,10,4,3,20",
            ],
            LevelCsv.Format(runs).TrimEnd('\n').Split('\n'));
    }
}
