/*
 * Checks how a numbered level is put together from a sequence: where its pieces stand, which
 * catalogue entry a name selects, how many balls it grants and where the platform, finish and
 * bonus area end up. Tests hand the fixture a sequence of their own, let the scene start build it,
 * and then look up the placed copies by template name. Piece positions are counted from z 0, while
 * the finish and everything behind it are counted from the platform's start.
 */
using Clearway.Engine.Core;
using Clearway.Engine.Logging;
using Clearway.Engine.Scenes;
using Clearway.Game.Gameplay;
using Clearway.Tests.Fixtures;
using static Clearway.Game.Core._Manager;

namespace Clearway.Tests.Core;

/// <summary>Laying a numbered level out along the course, and the bonus area behind its finish line.</summary>
public sealed class LevelAssemblyTests
{
    /// <summary>
    /// Not zero, so the finish position and the platform's length are different numbers: a length
    /// of 50 puts the finish at z 45.
    /// </summary>
    private const float PlatformZ = -5f;

    /// <summary>
    /// Each row holds the initial offset, the gaps to the following pieces and the resulting z
    /// positions. In the second, 30 + 40 = 70 and 70 + 35 = 105. A gap of 0 is allowed and puts two
    /// pieces at the same z.
    /// </summary>
    public static TheoryData<float, int[], float[]> Spacings => new()
    {
        { 30f, [], [30f] },
        { 30f, [40, 35], [30f, 70f, 105f] },
        { 12.5f, [0, 3, 17], [12.5f, 12.5f, 15.5f, 32.5f] },
    };

    /// <summary>Pieces follow each other by their offsets; the platform ends 20 beyond the last, and the finish with it.</summary>
    [Theory]
    [MemberData(nameof(Spacings))]
    public void PiecesAreSpacedByTheirOffsets_AndTheFinishLies20BeyondTheLast(float initial, int[] offsets, float[] expectedZ)
    {
        var sequence = new LevelSequence { initialLevelOffset = initial, firstLevelName = levelNames.cubeType1 };
        for (var i = 0; i < offsets.Length; i++)
        {
            // The first piece has enumeration value 0, so counting on from 1 gives every piece a
            // different name and lets the check below find exactly one copy of each.
            sequence.levelOffsets.Add(new levelOffset { levelName = (levelNames)(i + 1), offset = offsets[i] });
        }

        using var game = Build(sequence, s =>
        {
            // Values unlike the defaults show that only the platform's x scale and the z of the
            // finish and the bonus collider are replaced.
            s.manager.PLATFORM.transform.localScale = new Vec3(1f, 2f, 3f);
            s.manager.FINISH_LINE.transform.position = new Vec3(1.5f, 0.7f, 3f);
            s.manager.BONUS_BASE_COLLIDER.transform.position = new Vec3(-0.5f, -0.25f, 4f);
        });
        var m = game.manager;

        for (var i = 0; i < expectedZ.Length; i++)
        {
            var piece = game.scene.CopiesNamed(((levelNames)i).ToString()).Single();
            Assert.Equal(expectedZ[i], piece.transform.position.Z, 3);
        }

        // For the row ending at 105 the length is 125 and the finish lies at -5 + 125 = 120.
        var length = expectedZ[^1] + 20f;
        var finishZ = PlatformZ + length;
        Assert.Equal(new Vec3(length, 2f, 3f), m.PLATFORM.transform.localScale);
        AssertNear(new Vec3(1.5f, 0.7f, finishZ), m.FINISH_LINE.transform.position);
        AssertNear(new Vec3(-0.5f, -0.25f, finishZ), m.BONUS_BASE_COLLIDER.transform.position);
        Assert.Equal(finishZ, game.scene.player!.finalZ, 3);
    }

    /// <summary>
    /// A sequence with no balls of its own still grants 7. The reward of 42 is taken over
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(3, 10)]
    [InlineData(0, 7)]
    [InlineData(25, 32)]
    public void TheBallAllowance_IsTheSequencesBallsPlusSeven_AndShowsInFull(int balls, int allowance)
    {
        using var game = Build(new LevelSequence { initialLevelOffset = 30f, totalBallsForLevel = balls, levelReward = 42 });
        var m = game.manager;

        Assert.Equal(allowance, m.totalBalls);
        Assert.Equal(0, m.ballsUsed);
        Assert.Equal(allowance.ToString(), m.totalsBallsText.text);
        Assert.Equal(42, m.levelDiamondsReward);
    }

    [Fact]
    public void APieceStandsAtItsCatalogueXPlusTheSequenceOffset_OnItsCatalogueY_WithItsTemplatesRotation()
    {
        var turned = Rotations.Euler(0f, 30f, 0f);
        var sequence = new LevelSequence
        {
            initialLevelOffset = 25f,
            firstLevelName = levelNames.cubeType1,
            firstLevelXOffset = 0.5f,
            levelOffsets = [new levelOffset { levelName = levelNames.bladeLevel, offset = 10, xOffset = -0.7f }],
        };
        var options = new GameSceneOptions
        {
            sequence = _ => sequence,
            piece = name => name == levelNames.bladeLevel
                ? new Template("bladeLevel", w => new GameObject("blade", w), turned)
                : null,
            configure = s =>
            {
                // The catalogue z values of 500 and -500 are far off on purpose: z has to come
                // from the sequence alone, here 25 and 25 + 10 = 35. For x the two parts are
                // added: -1 + 0.5 = -0.5 and 1.2 - 0.7 = 0.5.
                s.manager.levelObjects[0].positionOnPlatform = new Vec3(-1f, 0.25f, 500f);
                s.manager.levelObjects[20].positionOnPlatform = new Vec3(1.2f, 0.8f, -500f);
            },
        };
        using var game = new GameSceneFixture(options).Start();

        var first = game.scene.CopiesNamed("cubeType1").Single().transform;
        AssertNear(new Vec3(-0.5f, 0.25f, 25f), first.position);
        Assert.Equal(Quat.Identity, first.rotation);
        var blade = game.scene.CopiesNamed("bladeLevel").Single().transform;
        AssertNear(new Vec3(0.5f, 0.8f, 35f), blade.position);
        // The dot product of two unit rotations is 1 when they are equal, so a value this close to
        // 1 allows only for rounding.
        Assert.True(Quat.Dot(turned, blade.rotation) > 0.9999f);
    }

    /// <summary>
    /// Different case, a trailing space, a number and an empty name all count as unknown. They
    /// return 0 just as a match on the first entry does, so a caller cannot tell the two apart.
    /// </summary>
    [Theory]
    [InlineData("cubeType1", 0)]
    [InlineData("cubeType3", 2)]
    [InlineData("bladeLevel", 20)]
    [InlineData("CubeType3", 0)]
    [InlineData("cubeType3 ", 0)]
    [InlineData("99", 0)]
    [InlineData("", 0)]
    public void GetLevelIndexFromName_MatchesExactly_AndFallsBackToTheFirstEntry(string name, int expected)
    {
        using var game = new GameSceneFixture().Start();

        Assert.Equal(expected, game.manager.getLevelIndexFromName(name));
    }

    [Fact]
    public void GetLevelIndexFromName_ReturnsTheFirstOfTwoEntriesWithOneName()
    {
        // Entry 7 takes the name that entry 3 already has. The search stops at entry 3, and the
        // old name "cubeType8" is left without an entry, so it falls back to 0.
        using var game = new GameSceneFixture(new GameSceneOptions { configure = s => s.manager.levelObjects[7].name = "cubeType4" }).Start();

        Assert.Equal(3, game.manager.getLevelIndexFromName("cubeType4"));
        Assert.Equal(0, game.manager.getLevelIndexFromName("cubeType8"));
    }

    /// <summary>A name the catalogue does not carry (also an enumeration value without a name) places entry 0.</summary>
    [Fact]
    public void AnUnknownPieceName_PlacesTheFirstCatalogueEntry()
    {
        var sequence = new LevelSequence
        {
            initialLevelOffset = 30f,
            firstLevelName = (levelNames)99,
            levelOffsets = [new levelOffset { levelName = levelNames.cubeType5, offset = 10 }],
        };
        using var game = new GameSceneFixture(new GameSceneOptions
        {
            sequence = _ => sequence,
            configure = s => s.manager.levelObjects[4].name = "renamed",
        }).Start();

        var placed = game.scene.CopiesNamed("cubeType1").Select(p => p.transform.position.Z).Order().ToArray();
        Assert.Equal([30f, 40f], placed);
        Assert.Empty(game.scene.CopiesNamed("cubeType5"));
        Assert.Contains(game.harness.logs.Lines, l => l is { Level: LogLevel.Info, Line: "99" });
    }

    [Fact]
    public void TheFirstPiecesName_IsWrittenToTheLog()
    {
        using var game = Build(new LevelSequence { initialLevelOffset = 30f, firstLevelName = levelNames.spikesLong });

        Assert.Contains(game.harness.logs.Lines, l => l is { Level: LogLevel.Info, Line: "spikesLong" });
    }

    [Fact]
    public void TheGemRushEnding_IsHiddenInANumberedLevel()
    {
        using var game = new GameSceneFixture().Start();

        Assert.False(game.manager.diamondRushEnding.activeSelf);
    }

    /// <summary>
    /// 350 lines numbered 1 to 350 alternate between the two line templates, 4.1 apart from 2.45 beyond the
    /// finish; a ring at every 12th line, 4.0 apart, so rings fall short of their lines; only the last ring is open.
    /// </summary>
    [Fact]
    public void TheBonusArea_Holds350NumberedLines_And29Rings_OnlyTheLastWithoutItsBoard()
    {
        using var game = Build(new LevelSequence { initialLevelOffset = 30f });
        // One piece at 30 plus the 20 behind it makes a length of 50, so the finish is at z 45.
        var finishZ = PlatformZ + 50f;
        var level = game.manager.Level.transform;

        var lines = game.scene.CopiesNamed(GameSceneFixture.LineOddName)
            .Concat(game.scene.CopiesNamed(GameSceneFixture.LineEvenName))
            .Select(go => (go, value: go.GetComponent<ColoredPlatform>()!.myValue))
            .OrderBy(l => l.value)
            .ToList();
        Assert.Equal(Enumerable.Range(1, 350), lines.Select(l => l.value));
        foreach (var (go, value) in lines)
        {
            Assert.Equal(value % 2 == 1 ? GameSceneFixture.LineOddName : GameSceneFixture.LineEvenName, go.name);
            Assert.Equal(finishZ + 2.45f + ((value - 1) * 4.1f), go.transform.position.Z, 2);
            Assert.Equal(-0.45f, go.transform.position.Y, 4);
            Assert.Same(level, go.transform.parent);
        }

        var rings = game.scene.CopiesNamed(GameSceneFixture.RingName).OrderBy(r => r.transform.position.Z).ToList();
        Assert.Equal(29, rings.Count);
        for (var k = 1; k <= rings.Count; k++)
        {
            var ring = rings[k - 1];
            Assert.Equal(finishZ + 2.45f + (((12 * k) - 1) * 4.0f), ring.transform.position.Z, 2);
            Assert.Same(level, ring.transform.parent);
            Assert.Equal(k < 29, ring.GetComponent<Ring>()!.boardHolder.activeSelf);
        }

        Assert.InRange(rings[^1].transform.position.Z, lines[338].go.transform.position.Z, lines[339].go.transform.position.Z);
    }

    /// <summary>
    /// The same sequence is returned whichever index the game asks for, so the saved level does not
    /// affect these tests.
    /// </summary>
    private static GameSceneFixture Build(LevelSequence sequence, Action<GameScene>? configure = null) =>
        new GameSceneFixture(new GameSceneOptions { platformZ = PlatformZ, sequence = _ => sequence, configure = configure }).Start();

    /// <summary>
    /// Compares by distance, because positions built from float sums can differ in their last
    /// digits.
    /// </summary>
    private static void AssertNear(Vec3 expected, Vec3 actual)
    {
        Assert.True(Vec3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
