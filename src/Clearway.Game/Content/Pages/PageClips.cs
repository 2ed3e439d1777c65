using Clearway.Engine.Animation;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;

namespace Clearway.Game.Content.Pages;

/// <summary>
/// The pages' animations, written as clips over normalised time: pages and buttons pop in, counters pulse,
/// overlays flash and fade. Every one-shot clip ends on its resting pose, so a state that holds its last pose
/// leaves the page as it should look.
/// </summary>
internal static class PageClips
{
    /// <summary>Overshoots and settles: the pop of anything that appears.</summary>
    public static float BackOut(float p)
    {
        const float c1 = 1.70158f;
        const float c3 = c1 + 1f;
        var q = p - 1f;
        return 1f + (c3 * q * q * q) + (c1 * q * q);
    }

    /// <summary>Smooth start and end.</summary>
    public static float Smooth(float p)
    {
        p = Math.Clamp(p, 0f, 1f);
        return p * p * (3f - (2f * p));
    }

    /// <summary>A pose held still.</summary>
    public static AnimationClip Pose(string name, Action pose) => new(name, 0f, false, _ => pose());

    /// <summary>A whole page opening: it grows out of 70 % and fades in.</summary>
    public static AnimationClip PageOpen(string name, Transform card, UiGroup group, float length = 0.35f) =>
        new(name, length, false, p =>
        {
            var s = 0.7f + (0.3f * BackOut(p));
            card.localScale = new Vec3(s, s, 1f);
            group.alpha = Math.Min(1f, p * 2.5f);
        });

    /// <summary>A hidden button: nothing drawn and nothing to press.</summary>
    public static AnimationClip ButtonClosed(string name, Transform button, UiGroup group) =>
        Pose(name, () =>
        {
            button.localScale = new Vec3(0f, 0f, 1f);
            group.alpha = 0f;
            group.interactable = false;
        });

    /// <summary>A button popping into view; it takes presses from the first frame it shows.</summary>
    public static AnimationClip ButtonOpen(string name, Transform button, UiGroup group) =>
        new(name, 0.4f, false, p =>
        {
            var s = BackOut(p);
            button.localScale = new Vec3(s, s, 1f);
            group.alpha = Math.Min(1f, p * 3f);
            group.interactable = true;
        });

    /// <summary>A gentle endless breathing that invites a press.</summary>
    public static AnimationClip Breathe(string name, Transform target, float amount = 0.05f, float period = 1.1f) =>
        new(name, period, true, p =>
        {
            var s = 1f + (amount * MathF.Sin(p * MathF.Tau));
            target.localScale = new Vec3(s, s, 1f);
        });

    /// <summary>A short punch in size, back to normal at the end: counters that just changed.</summary>
    public static AnimationClip Punch(string name, Transform target, float amount = 0.3f, float length = 0.3f) =>
        new(name, length, false, p =>
        {
            var s = 1f + (amount * MathF.Sin(MathF.PI * p) * (1f - (0.3f * p)));
            target.localScale = new Vec3(s, s, 1f);
        });

    /// <summary>An overlay resting clear.</summary>
    public static AnimationClip Clear(string name, UiImage overlay) => Pose(name, () => overlay.color = overlay.color.WithAlpha(0f));

    /// <summary>A white flash that dies away quickly.</summary>
    public static AnimationClip Flash(string name, UiImage overlay, float peak = 0.85f, float length = 0.45f) =>
        new(name, length, false, p =>
        {
            var k = 1f - p;
            overlay.color = overlay.color.WithAlpha(peak * k * k);
        });

    /// <summary>An overlay fading from clear to covering (or the other way round).</summary>
    public static AnimationClip Fade(string name, UiImage overlay, float from, float to, float length) =>
        new(name, length, false, p => overlay.color = overlay.color.WithAlpha(from + ((to - from) * Smooth(p))));
}
