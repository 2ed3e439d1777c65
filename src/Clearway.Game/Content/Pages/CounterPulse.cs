using Clearway.Engine.Scenes;
using Clearway.Engine.UI;

namespace Clearway.Game.Content.Pages;

/// <summary>Gives a counter a short pop whenever its figure changes, so a new point or diamond catches the eye.</summary>
public sealed class CounterPulse : Component
{
    /// <summary>The figure watched.</summary>
    public UiText label = null!;

    /// <summary>Growth at the height of the pop, as a share of the size.</summary>
    public float amount = 0.18f;

    /// <summary>Seconds the pop lasts.</summary>
    public float length = 0.25f;

    private string? seen;
    private float elapsed = -1f;

    /// <inheritdoc />
    protected internal override void onLateFrame()
    {
        if (!string.Equals(label.text, seen, StringComparison.Ordinal))
        {
            // The figure the counter starts with is not news.
            if (seen is not null)
            {
                elapsed = 0f;
            }

            seen = label.text;
        }

        if (elapsed < 0f)
        {
            return;
        }

        elapsed += time.deltaTime;
        var p = Math.Min(1f, elapsed / length);
        var s = 1f + (amount * MathF.Sin(MathF.PI * p));
        transform.localScale = new Vec3(s, s, 1f);
        if (p >= 1f)
        {
            elapsed = -1f;
        }
    }
}
