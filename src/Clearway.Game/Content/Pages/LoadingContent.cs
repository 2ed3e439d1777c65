/*
 * Builds the loading scene from code in one pass: a camera, a canvas with sky, sea, logo and
 * captions, then a progress bar and the loader that owns it. Build puts its root objects in the
 * given world and hangs the pictures below the canvas. The bar must exist before the loader, which
 * receives its fill image. The same image goes back to the caller in LoadingParts, beside the
 * loader, canvas and camera.
 */
using Clearway.Engine.Animation;
using Clearway.Engine.Core;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Clearway.Game.Core;
using static Clearway.Game.Content.Pages.PageUi;

namespace Clearway.Game.Content.Pages;

/// <summary>What <see cref="LoadingContent.Build"/> made: the loader and its bar.</summary>
public sealed record LoadingParts(SceneLoader loader, UiImage bar, Canvas canvas, Camera camera);

/// <summary>
/// The loading scene ("First"): a sky, the game's name, a bouncing ball, and the bar that fills while the
/// game scene is prepared.
/// </summary>
public static class LoadingContent
{
    /// <summary>Builds the loading scene in <paramref name="world"/>.</summary>
    public static LoadingParts Build(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);

        var cameraObject = new GameObject("Main Camera", world) { tag = Tags.MainCamera };
        var camera = cameraObject.Attach(new Camera { backgroundColor = Color.FromHex("#6FB3F2") });

        var canvasObject = new GameObject("Canvas", world);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.referenceResolution = PageContent.ReferenceResolution;
        canvas.matchWidthOrHeight = 0.5f;

        Image(Stretch(canvasObject, "Sky"), PageArt.SkyGradient, Color.white);
        var sea = Node(canvasObject, "Sea", Bottom, Vec2.Zero, new Vec2(0f, 560f), Bottom);
        var seaRect = Rect(sea);
        // The anchors are spread from 0 to 1 across the bottom edge, so the sea spans the canvas
        // at any width; its size of 0 by 560 then sets only the height.
        seaRect.anchorMin = Vec2.Zero;
        seaRect.anchorMax = new Vec2(1f, 0f);
        Image(sea, null, Color.FromHex("#1E6BC0"));
        var horizon = Node(sea, "Horizon", Top, Vec2.Zero, new Vec2(0f, 10f), Top);
        Rect(horizon).anchorMin = new Vec2(0f, 1f);
        Rect(horizon).anchorMax = new Vec2(1f, 1f);
        Image(horizon, null, new Color(1f, 1f, 1f, 0.35f));

        var logo = Node(canvasObject, "Logo", Center, new Vec2(0f, 430f), new Vec2(250f, 250f), Center);
        Image(logo, PageArt.Ball, Color.white, preserveAspect: true);
        var logoRect = Rect(logo);
        // Captured once, before the clip runs: each frame offsets this fixed position, so the
        // bounces cannot add up and carry the ball away.
        var logoRest = logoRect.anchoredPosition;
        Icon(canvasObject, "GemLeft", PageArt.Diamond, Center, new Vec2(-250f, 330f), 110f);
        Icon(canvasObject, "GemRight", PageArt.Diamond, Center, new Vec2(250f, 330f), 110f);

        var title = Label(canvasObject, "Title", "CLEARWAY", 104f, Color.white, Center, new Vec2(0f, 130f), new Vec2(900f, 170f));
        title.outlineColor = new Color(0.05f, 0.12f, 0.35f, 0.85f);
        Label(canvasObject, "Tagline", "CLEAR THE WAY!", 50f, PageArt.Gold, Center, new Vec2(0f, -10f), new Vec2(900f, 80f));

        // The ball bounces on the spot while the bar fills: squash at the bottom, stretch on the way up.
        var anim = logo.AddComponent<Animator>();
        anim.AddState("bounce", new AnimationClip("bounce", 0.8f, true, p =>
        {
            // A parabola over the cycle: 0 at p = 0, 1 at p = 0.5 and 0 again at p = 1, so the
            // loop joins without a jump and the ball peaks 90 units above rest.
            var h = 4f * p * (1f - p);
            logoRect.anchoredPosition = logoRest + new Vec2(0f, 90f * h);
            // Only heights below 0.15 flatten the ball. At h = 0 squash is 1 - 0.15 * 0.8 = 0.88,
            // and the width becomes 1.12; at 0.15 both are back to 1.
            var squash = h < 0.15f ? 1f - ((0.15f - h) * 0.8f) : 1f;
            logo.transform.localScale = new Vec3(2f - squash, squash, 1f);
        }));

        Label(canvasObject, "Loading", "LOADING...", 44f, Color.white, Bottom, new Vec2(0f, 470f), new Vec2(700f, 70f));
        var bar = Node(canvasObject, "LoadingBar", Bottom, new Vec2(0f, 380f), new Vec2(760f, 64f), Center);
        var fill = Bar(bar, PageArt.Gold, 10f);

        var loaderObject = new GameObject("SceneLoader", world);
        // The fill is set in the initializer, so the loader already holds it when it is attached.
        var loader = loaderObject.Attach(new SceneLoader { looadingImage = fill });
        return new LoadingParts(loader, fill, canvas, camera);
    }
}
