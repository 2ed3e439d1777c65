namespace Clearway.Engine.Core;

/// <summary>Easing curves shared by bars, diamonds and mechanisms.</summary>
public static class Ease
{
    /// <summary>Quintic smoother-step of elapsed time over a duration: p = clamp(t/d), p³(p(6p − 15) + 10).</summary>
    public static float Quintic(float elapsed, float duration)
    {
        var p = duration <= 0f ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);
        return p * p * p * ((p * ((6f * p) - 15f)) + 10f);
    }
}
