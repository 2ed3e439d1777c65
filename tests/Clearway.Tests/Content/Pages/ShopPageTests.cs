using Clearway.Engine.Core;
using Clearway.Engine.Physics;
using Clearway.Engine.Rendering;
using Clearway.Engine.UI;
using Clearway.Tests.Rewards;

namespace Clearway.Tests.Content.Pages;

/// <summary>The shop page of the game scene: how it opens over the runner, what its taps may do, and its skins.</summary>
public sealed class ShopPageTests
{
    [Fact]
    public void OpeningTheShop_TakesThePlaceOfTheStartPage_WithTheCameraAtShopHeight_AndClosingPutsAllBack()
    {
        // A first run, so the hint is up on the start page.
        using var s = new PageScene();
        var camera = Camera.MainOf(s.world)!;
        var follow = s.parts.world.cameraFollow;
        var playHeight = camera.transform.position.Y;
        Assert.True(s.pages.tutorial.activeSelf);

        s.Tap(s.pages.shopButton);
        s.harness.StepFor(0.5f);

        Assert.True(s.pages.shopPage.activeSelf);
        Assert.False(s.pages.startPage.activeSelf);
        Assert.False(s.pages.tutorial.activeSelf);
        Assert.Equal(follow.shopYpos, camera.transform.position.Y);

        s.Tap(s.pages.closeShopButton);

        Assert.False(s.pages.shopPage.activeSelf);
        Assert.True(s.pages.startPage.activeSelf);
        Assert.True(s.pages.tutorial.activeSelf);
        Assert.Equal(playHeight, camera.transform.position.Y);
    }

    /// <summary>From the shop height the whole runner shows between the diamond counter and the shop panel.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(768, 1024)]
    [InlineData(1080, 2340)]
    public void InTheShop_TheRunnerStandsInFullView_AboveThePanel(int width, int height)
    {
        using var s = new PageScene(new Vec2(width, height), PageScene.Returning());
        s.Tap(s.pages.shopButton);
        s.harness.StepFor(0.5f);
        var camera = Camera.MainOf(s.world)!;

        var runner = RunnerOnScreen(s, camera);
        var panel = PageScene.Find(s.pages.shopPage, "ShopPanel").GetComponent<UiRect>()!.GetScreenRect();
        var counter = PageScene.Find(s.pages.hud, "DiamondCounter").GetComponent<UiRect>()!.GetScreenRect();

        Assert.True(runner.yMin > panel.yMax, $"the runner's feet ({runner.yMin:0}) are behind the panel (top {panel.yMax:0})");
        Assert.True(runner.yMax < counter.yMin, $"the runner's head ({runner.yMax:0}) is behind the diamond counter (bottom {counter.yMin:0})");
        Assert.True(runner.xMin > 0f && runner.xMax < width, $"the runner ({runner}) leaves the screen");
        Assert.True(runner.height > height * 0.12f, $"the runner is only {runner.height:0} of {height} pixels tall");
    }

    [Fact]
    public void NoTapInTheShop_ThrowsABall_OrStartsTheLevel()
    {
        using var s = new PageScene(store: PageScene.Returning());
        s.Tap(s.pages.shopButton);
        s.harness.StepFor(0.5f);
        var ui = UiSystem.For(s.world);

        var size = s.world.screenSize;
        for (var x = 0.05f; x < 1f; x += 0.15f)
        {
            for (var y = 0.03f; y < 1f; y += 0.08f)
            {
                var point = new Vec2(size.X * x, size.Y * y);
                if (!ReferenceEquals(ui.ButtonAt(point), s.pages.closeShopButton))
                {
                    s.Tap(point);
                }
            }
        }

        s.harness.StepFor(1f);

        Assert.True(s.pages.shopPage.activeSelf);
        Assert.False(s.manager.canThrowBall);
        Assert.Equal(0, s.manager.ballsUsed);
        Assert.DoesNotContain(s.parts.world.respawn.transform.Children, c => c.gameObject.name == s.manager.ball.name);
        Assert.False(s.pages.gamePlayPage.activeSelf);
        Assert.Equal(0f, s.parts.world.player.GetComponent<RigidBody>()!.velocity.Length());
    }

    /// <summary>From the price on, the shop button wears its badge and glow and the unlock control its colour; an unlock that spends the balance takes them away.</summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(699, false, false)]
    [InlineData(700, true, false)]
    [InlineData(1400, true, true)]
    public void TheBadges_AndTheUnlockControlsColour_ShowExactlyWhileTheBalancePays(int balance, bool affordable, bool stillAfterAnUnlock)
    {
        var shop = new ShopScene(diamonds: balance);
        var badge = PageScene.Find(shop.pages.startPage, "Badge").GetComponent<UiImage>()!;
        var glow = PageScene.Find(shop.pages.startPage, "Glow").GetComponent<UiImage>()!;
        Assert.Equal([affordable, affordable], new[] { badge.enabled, glow.enabled });

        shop.Open();
        var live = PageScene.Find(shop.pages.shopPage, "Affordable").GetComponent<UiImage>()!;
        Assert.Equal(affordable, live.enabled);

        shop.Unlock();
        shop.page.Tap(shop.pages.closeShopButton);

        Assert.Equal([stillAfterAnUnlock, stillAfterAnUnlock, stillAfterAnUnlock], new[] { badge.enabled, glow.enabled, live.enabled });
    }

    /// <summary>
    /// The skins of the game: ids "1" to "9" on the first page, each with its own pants and shoes, a main colour
    /// far enough from every other's to tell the runners apart down the course by their pants, and a picture of its own.
    /// </summary>
    [Fact]
    public void EverySkin_HasItsOwnLook_AndItsOwnPicture()
    {
        using var s = new PageScene(store: PageScene.Returning());
        var skins = s.manager.Skins;

        Assert.Equal(Enumerable.Range(1, 9).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), skins.Select(k => k.id));
        Assert.All(skins, k => Assert.Equal(0, k.pageIndex));
        Assert.Equal(skins.Count, skins.Select(k => k.pant).Distinct().Count());
        Assert.Equal(skins.Count, skins.Select(k => k.shoe).Distinct().Count());
        Assert.Equal(skins.Count, skins.Select(k => k.myPantUISprite?.texture).Where(t => t is not null).Distinct().Count());
        Assert.Equal(skins.Count, s.manager.shop_select_buttons.Count);

        // Down the course the shoes are a few pixels; the pants have to do it: their colours, counted in coarse
        // bins, must differ in at least half of the picture for every pair.
        var looks = skins.Select(k => (k.id, pants: Palette(k.pant))).ToList();
        var tooClose = new List<string>();
        for (var i = 0; i < looks.Count; i++)
        {
            for (var j = i + 1; j < looks.Count; j++)
            {
                var shared = looks[i].pants.Zip(looks[j].pants, Math.Min).Sum();
                if (shared > 0.5f)
                {
                    tooClose.Add($"{looks[i].id} and {looks[j].id} ({shared:0.00} alike)");
                }
            }
        }

        Assert.True(tooClose.Count == 0, "skins look alike: " + string.Join(", ", tooClose));
    }

    /// <summary>The share of a picture's texels in each of 64 colour bins (four levels per channel).</summary>
    private static float[] Palette(Texture t)
    {
        var bins = new float[64];
        for (var y = 0; y < t.height; y++)
        {
            for (var x = 0; x < t.width; x++)
            {
                var c = t.GetPixel(x, y);
                static int Level(float v) => Math.Clamp((int)(v * 4f), 0, 3);
                bins[(Level(c.r) * 16) + (Level(c.g) * 4) + Level(c.b)] += 1f / (t.width * t.height);
            }
        }

        return bins;
    }

    /// <summary>The screen box of every part of the runner's figure (each part's bounding sphere, so a little generous).</summary>
    private static Rect RunnerOnScreen(PageScene s, Camera camera)
    {
        var min = new Vec2(float.PositiveInfinity);
        var max = new Vec2(float.NegativeInfinity);
        foreach (var part in s.parts.world.runner.root.GetComponentsInChildren<MeshRenderer>())
        {
            var sphere = part.GetWorldBoundingSphere();
            foreach (var corner in (ReadOnlySpan<Vec3>)[Vec3.UnitY, -Vec3.UnitY, Vec3.UnitX, -Vec3.UnitX])
            {
                var p = camera.WorldToScreenPoint(sphere.center + (corner * sphere.radius));
                min = Vec2.Min(min, new Vec2(p.X, p.Y));
                max = Vec2.Max(max, new Vec2(p.X, p.Y));
            }
        }

        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
