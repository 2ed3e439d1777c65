using Clearway.Engine.Rendering;

namespace Clearway.Engine.UI;

/// <summary>How much of an image is drawn when it is filled partly.</summary>
public enum ImageFillMethod
{
    /// <summary>Always whole.</summary>
    None,

    /// <summary>A band growing across from <see cref="UiImage.fillOrigin"/> 0 = left or 1 = right.</summary>
    Horizontal,

    /// <summary>A band growing up or down from <see cref="UiImage.fillOrigin"/> 0 = bottom or 1 = top.</summary>
    Vertical,

    /// <summary>A pie sweeping round the centre from <see cref="UiImage.fillOrigin"/> 0 = bottom, 1 = right, 2 = top, 3 = left.</summary>
    Radial360,
}

/// <summary>
/// A picture (or a plain colour when the sprite is null or has no texture) filling its rectangle, optionally
/// only in part: progress bars set <see cref="fillAmount"/>.
/// </summary>
public sealed class UiImage : UiGraphic
{
    private float fillAmountValue = 1f;

    /// <summary>The picture; null draws plain colour.</summary>
    public Sprite? sprite;

    /// <summary>How a partial fill is shaped; None ignores <see cref="fillAmount"/>.</summary>
    public ImageFillMethod fillMethod = ImageFillMethod.None;

    /// <summary>Where the fill starts (see <see cref="ImageFillMethod"/>).</summary>
    public int fillOrigin;

    /// <summary>Whether a radial fill sweeps clockwise.</summary>
    public bool fillClockwise = true;

    /// <summary>Keep the sprite's width-to-height ratio, centred in the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>Share drawn, clamped to 0..1 (NaN reads as 0).</summary>
    public float fillAmount
    {
        get => fillAmountValue;
        set => fillAmountValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The screen area of the whole picture: the rectangle, fitted to the sprite's ratio if kept.</summary>
    public Rect GetDrawRect() => GetDrawRect(rect.GetScreenRect());

    /// <summary>The screen area of the whole picture inside an already resolved screen rectangle (a draw item's).</summary>
    public Rect GetDrawRect(Rect r)
    {
        if (!preserveAspect || sprite?.texture is null || r.width <= 0f || r.height <= 0f)
        {
            return r;
        }

        var aspect = sprite.aspect;
        if (r.width / r.height > aspect)
        {
            var w = r.height * aspect;
            return new Rect(r.x + ((r.width - w) * 0.5f), r.y, w, r.height);
        }

        var h = r.width / aspect;
        return new Rect(r.x, r.y + ((r.height - h) * 0.5f), r.width, h);
    }

    /// <summary>
    /// The part drawn for None, Horizontal and Vertical fills: its screen rectangle, and the same part of the
    /// sprite as fractions of its width and height measured from the left and bottom. Radial fills return the
    /// whole picture; see <see cref="GetRadialSweep"/>.
    /// </summary>
    public (Rect screen, Rect uv) GetFilledArea() => GetFilledArea(rect.GetScreenRect());

    /// <summary>The part drawn, inside an already resolved screen rectangle (a draw item's).</summary>
    public (Rect screen, Rect uv) GetFilledArea(Rect rectOnScreen)
    {
        var r = GetDrawRect(rectOnScreen);
        var f = fillAmountValue;
        switch (fillMethod)
        {
            case ImageFillMethod.Horizontal:
                return fillOrigin == 1
                    ? (new Rect(r.xMax - (r.width * f), r.y, r.width * f, r.height), new Rect(1f - f, 0f, f, 1f))
                    : (new Rect(r.x, r.y, r.width * f, r.height), new Rect(0f, 0f, f, 1f));
            case ImageFillMethod.Vertical:
                return fillOrigin == 1
                    ? (new Rect(r.x, r.yMax - (r.height * f), r.width, r.height * f), new Rect(0f, 1f - f, 1f, f))
                    : (new Rect(r.x, r.y, r.width, r.height * f), new Rect(0f, 0f, 1f, f));
            default:
                return (r, new Rect(0f, 0f, 1f, 1f));
        }
    }

    /// <summary>
    /// The pie of a radial fill: start angle in degrees counter-clockwise from screen right (y up), and the signed
    /// sweep (negative turns clockwise). A full fill sweeps ±360.
    /// </summary>
    public void GetRadialSweep(out float startDegrees, out float sweepDegrees)
    {
        startDegrees = (fillOrigin & 3) switch
        {
            1 => 0f,
            2 => 90f,
            3 => 180f,
            _ => 270f,
        };
        sweepDegrees = fillAmountValue * 360f * (fillClockwise ? -1f : 1f);
    }
}
