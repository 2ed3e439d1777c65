using System.Globalization;
using Clearway.Engine.Animation;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Clearway.Game.Gameplay;

namespace Clearway.Game.Core;

public sealed partial class _Manager
{
    /// <summary>Full-screen flash.</summary>
    public Animator flashAnim = null!;

    /// <summary>Floating diamond text: a 3D text object.</summary>
    public Template DiamondPlusIndicator = null!;

    /// <summary>Floating score text: a 3D text object with a <see cref="TMAnim"/>.</summary>
    public Template ScorePlusIndicator = null!;

    /// <summary>Burst of a small pick-up; its rotation is used for both bursts.</summary>
    public Template diamondBurst = null!;

    /// <summary>Burst of a pick-up worth 100 or more.</summary>
    public Template diamondNBigBurst = null!;

    /// <summary>Shows the score of this level.</summary>
    public UiText scoreIndicator = null!;

    /// <summary>Shows the diamond balance.</summary>
    public UiText diamondIndicatorText = null!;

    /// <summary>Shown when the runner crosses the finish line.</summary>
    public GameObject levelCompleteIndicPage = null!;

    private int score;

    // Floating texts sit this far in front of the camera, wherever the course has got to.
    private const float floatingTextDepth = 400f;
    private const int bigBurstValue = 100;

    /// <summary>Adds points to the level's score and floats a plus text in the upper left of the view.</summary>
    public void plusScoreIndic(int value, bool special)
    {
        var copy = world.Instantiate(ScorePlusIndicator, Vec3.Zero, ScorePlusIndicator.rotation);
        var look = copy.GetComponentInChildren<TMAnim>(true)!;
        if (special)
        {
            look.applySpecialColor();
        }
        else
        {
            look.applyNormalColor();
        }

        score += value;
        scoreIndicator.text = NumberTexts.Of(score);
        copy.transform.SetParent(respawnContainer(), worldPositionStays: true);
        copy.GetComponentInChildren<TextMesh3D>(true)!.text = plusText(value);
        var u = random.Range(0.05f, 0.2f);
        var v = random.Range(0.65f, 0.9f);
        placeFloatingText(copy, u, v);
    }

    /// <summary>A pick-up of <paramref name="value"/> diamonds at <paramref name="diamindPosition"/>.</summary>
    public void plusDiamondIndic(int value, Vec3 diamindPosition)
    {
        if (diamondRush)
        {
            // Gem-rush pick-ups are only counted here; the count is banked when the level ends.
            log.Info("HHHHHH");
            diamondPopAnim.Play("pop", 0, 0f);
            diamondRushColleced += value;
            diamondRushTotalIndicator.text = rushText(diamondRushColleced);
            stopTask(nameof(fillDiamondRush));
            startTask(nameof(fillDiamondRush));
            burstAt(value, diamindPosition);
            return;
        }

        var copy = world.Instantiate(DiamondPlusIndicator, Vec3.Zero, DiamondPlusIndicator.rotation);
        copy.transform.SetParent(respawnContainer(), worldPositionStays: true);
        copy.GetComponentInChildren<TextMesh3D>(true)!.text = plusText(value);
        placeFloatingText(copy, 0.9f, random.Range(0.85f, 0.9f));

        diamonds += value;
        store.SetInt(SaveKeys.Diamonds, diamonds);
        diamondIndicatorText.text = NumberTexts.Of(diamonds);
        burstAt(value, diamindPosition);
    }

    /// <summary>Plays the full-screen flash.</summary>
    public void flash()
    {
        flashAnim.Play("flash", 0, 0f);
    }

    /// <summary>Shows the level-complete indicator.</summary>
    public void YAY()
    {
        levelCompleteIndicPage.SetActive(true);
    }

    private static string plusText(int value) => NumberTexts.Plus(value);

    private Transform respawnContainer() => world.FindWithTag(Tags.Respawn)!.transform;

    /// <summary>Puts a floating text at a spot of the view (viewport coordinates), a fixed depth ahead.</summary>
    private void placeFloatingText(GameObject text, float u, float v)
    {
        var camera = Camera.MainOf(world)!;
        var screen = camera.ViewportToScreenPoint(new Vec3(u, v, 0f));
        text.transform.position = camera.ScreenToWorldPoint(new Vec3(screen.X, screen.Y, floatingTextDepth));
    }

    private void burstAt(int value, Vec3 position)
    {
        var template = value >= bigBurstValue ? diamondNBigBurst : diamondBurst;
        var burst = world.Instantiate(template, position, diamondBurst.rotation);
        burst.transform.SetParent(respawnContainer(), worldPositionStays: true);
    }
}
