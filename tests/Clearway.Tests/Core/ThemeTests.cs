using Clearway.Engine.Core;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Game.Gameplay;
using Clearway.Tests.Fixtures;

namespace Clearway.Tests.Core;

/// <summary>Colour themes of the platform, water and sky, and the random colouring of the blocks.</summary>
public sealed class ThemeTests
{
    /// <summary>The saved theme index picks the theme; an index the theme list no longer reaches wraps around it.</summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(4, 0)]
    [InlineData(6, 2)]
    [InlineData(-1, 3)]
    [InlineData(int.MaxValue, 3)]
    public void TheSavedThemeIndex_DressesPlatformWaterAndSky(int savedIndex, int theme)
    {
        var store = ProgressTests.SavedGame(level: 2);
        store.SetInt("environmentColorIndex", savedIndex);
        using var game = new GameSceneFixture(store: store).Start();
        var m = game.manager;
        var expected = GameSceneFixture.Theme(theme);

        Assert.Equal(expected.platform, m.platformMat.color);
        Assert.Equal(expected.platformSide, m.platformSideMat.color);
        Assert.Equal(expected.waterColor, m.WaterPropertyBlockSetter.waterColor);
        Assert.Equal(expected.waterTextureVisibility, m.WaterPropertyBlockSetter.textureVisibility);
        Assert.Equal(expected.skyTop, m.gradientSky.GetColor("_SkyColor1"));
        Assert.Equal(expected.skyBottom, m.gradientSky.GetColor("_SkyColor2"));
        Assert.Equal(savedIndex, store.GetInt("environmentColorIndex", 0));
        Assert.Empty(game.harness.errors);
    }

    /// <summary>The theme materials are shared, so objects placed before the theme changes wear the new one too.</summary>
    [Fact]
    public void ApplyingATheme_ChangesEveryObjectDrawnWithItsMaterialsAtOnce()
    {
        using var game = new GameSceneFixture().Start();
        var deck = game.manager.PLATFORM.GetComponentInChildren<MeshRenderer>()!;
        var theme = GameSceneFixture.Theme(3);

        game.manager.setEnvironmentColor(theme);

        Assert.Equal(theme.platform, deck.sharedMaterials[0].color);
        Assert.Equal(theme.platformSide, deck.sharedMaterials[1].color);
        Assert.Equal(theme.skyTop, game.scene.sky.topColor);
    }

    /// <summary>
    /// Every colourable block gets its own copy of its material, a colour on the line between the range's two ends
    /// (alpha included) and a texture shift of 0 to 2 along x; blocks of one template come out different.
    /// </summary>
    [Fact]
    public void EveryBlock_GetsItsOwnColourFromTheRange_AndATextureShift()
    {
        using var game = new GameSceneFixture().Start();
        var range = game.manager.obstacleColorLerps[0];
        var blocks = game.world.FindAllWithTag("obstacle");
        Assert.Equal(2, blocks.Count);

        var colours = new List<Color>();
        foreach (var block in blocks)
        {
            var material = block.GetComponent<MeshRenderer>()!.sharedMaterial!;
            Assert.NotSame(game.scene.blockMaterial, material);
            AssertOnSegment(range.color1, range.color2, material.color);
            Assert.InRange(material.mainTextureOffset.X, 0f, 2f);
            Assert.Equal(0f, material.mainTextureOffset.Y);
            colours.Add(material.color);
        }

        Assert.NotEqual(colours[0], colours[1]);
        Assert.Equal(new Color(0.8f, 0.3f, 0.3f), game.scene.blockMaterial.color);
    }

    /// <summary>The texture shifts of many blocks reach both ends of the range 0 to 2, so the whole range is drawn from.</summary>
    [Fact]
    public void TheTextureShifts_OfManyBlocks_SpreadOverTheWholeRange()
    {
        using var game = new GameSceneFixture(new GameSceneOptions
        {
            configure = s =>
            {
                for (var i = 0; i < 24; i++)
                {
                    var block = GameSceneFixture.MakeBlock(s.world, "block" + i.ToString(), s.blockMaterial, s.manager.diamondBurst);
                    block.transform.position = new Vec3(-3f + (2f * (i % 4)), 0.5f, 100f + (2f * (i / 4)));
                }
            },
        }).Start();

        var shifts = game.world.FindAllWithTag("obstacle")
            .Select(b => b.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTextureOffset.X)
            .ToList();

        Assert.Equal(26, shifts.Count);
        Assert.All(shifts, x => Assert.InRange(x, 0f, 2f));
        Assert.True(shifts.Min() < 0.5f && shifts.Max() > 1.5f, $"shifts from {shifts.Min()} to {shifts.Max()} should span most of 0 to 2");
    }

    /// <summary>A block that keeps its own colours still learns the finish line: one standing beyond it bursts.</summary>
    [Fact]
    public void ABlockThatIgnoresColouring_KeepsItsMaterial_ButStillReceivesTheFinishLine()
    {
        GameObject? keeper = null;
        using var game = new GameSceneFixture(new GameSceneOptions
        {
            configure = s =>
            {
                keeper = GameSceneFixture.MakeBlock(s.world, "keeper", s.blockMaterial, s.manager.diamondBurst);
                keeper.transform.position = new Vec3(0f, 0.5f, 5000f);
                keeper.GetComponent<Obstacle>()!.ignoreColorising = true;
            },
        }).Start();

        Assert.Same(game.scene.blockMaterial, keeper!.GetComponent<MeshRenderer>()!.sharedMaterial);
        game.StepFor(0.6f);

        Assert.False(keeper.activeSelf);
    }

    private static void AssertOnSegment(Color a, Color b, Color c)
    {
        var t = (c.r - a.r) / (b.r - a.r);
        Assert.InRange(t, 0f, 1f);
        Assert.Equal(a.g + ((b.g - a.g) * t), c.g, 4);
        Assert.Equal(a.b + ((b.b - a.b) * t), c.b, 4);
        Assert.Equal(a.a + ((b.a - a.a) * t), c.a, 4);
    }
}
