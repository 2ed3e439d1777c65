using Clearway.Engine.Core;
using Clearway.Engine.Rendering;

namespace Clearway.Game.Content.Pages;

/// <summary>
/// A small vector painter for the UI's pictures: shapes are signed distance functions in texel units (x right,
/// y down from the top row, as texture rows run), painted one over another with an anti-aliased edge.
/// Pictures are made once when a scene is built, so clarity matters more than speed here.
/// </summary>
internal sealed class PageRaster
{
    private readonly float[] r;
    private readonly float[] g;
    private readonly float[] b;
    private readonly float[] a;

    /// <summary>A clear picture of the given size.</summary>
    public PageRaster(int width, int height)
    {
        this.width = width;
        this.height = height;
        r = new float[width * height];
        g = new float[width * height];
        b = new float[width * height];
        a = new float[width * height];
    }

    /// <summary>Width in texels.</summary>
    public int width { get; }

    /// <summary>Height in texels.</summary>
    public int height { get; }

    /// <summary>Paints a shape in one colour over what is there.</summary>
    public PageRaster Paint(Func<float, float, float> shape, Color color) => Paint(shape, (_, _) => color);

    /// <summary>Paints a shape whose colour varies across it (shading, patterns) over what is there.</summary>
    public PageRaster Paint(Func<float, float, float> shape, Func<float, float, Color> colorAt)
    {
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;

                // A one-texel ramp across the edge gives smooth outlines at every size the picture is shown.
                var coverage = Math.Clamp(0.5f - shape(px, py), 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }

                var c = colorAt(px, py);
                var i = (y * width) + x;
                var sa = c.a * coverage;
                var keep = 1f - sa;
                r[i] = (c.r * sa) + (r[i] * keep);
                g[i] = (c.g * sa) + (g[i] * keep);
                b[i] = (c.b * sa) + (b[i] * keep);
                a[i] = sa + (a[i] * keep);
            }
        }

        return this;
    }

    /// <summary>The picture as a clamped, smoothly sampled texture (colours stored straight, not premultiplied).</summary>
    public Texture ToTexture(string name)
    {
        var t = new Texture(width, height, name) { repeat = false, filter = TextureFilter.Bilinear };
        var px = t.pixels;
        for (var i = 0; i < a.Length; i++)
        {
            var alpha = a[i];

            // Clear texels take the colour of the painted neighbourhood (white here) so bilinear edges do not darken.
            var inv = alpha > 1e-4f ? 1f / alpha : 0f;
            px[(i * 4) + 0] = ToByte(alpha > 1e-4f ? r[i] * inv : 1f);
            px[(i * 4) + 1] = ToByte(alpha > 1e-4f ? g[i] * inv : 1f);
            px[(i * 4) + 2] = ToByte(alpha > 1e-4f ? b[i] * inv : 1f);
            px[(i * 4) + 3] = ToByte(alpha);
        }

        t.MarkChanged();
        return t;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

/// <summary>Signed distance shapes for <see cref="PageRaster"/>: negative inside, positive outside, in texels.</summary>
internal static class PageShapes
{
    /// <summary>A disc.</summary>
    public static Func<float, float, float> Circle(float cx, float cy, float radius) =>
        (x, y) => MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) - radius;

    /// <summary>A rectangle with rounded corners, given by its centre and half sizes.</summary>
    public static Func<float, float, float> RoundBox(float cx, float cy, float halfWidth, float halfHeight, float radius) =>
        (x, y) =>
        {
            var qx = MathF.Abs(x - cx) - halfWidth + radius;
            var qy = MathF.Abs(y - cy) - halfHeight + radius;
            var outside = MathF.Sqrt((MathF.Max(qx, 0f) * MathF.Max(qx, 0f)) + (MathF.Max(qy, 0f) * MathF.Max(qy, 0f)));
            return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
        };

    /// <summary>A stroke with round ends between two points.</summary>
    public static Func<float, float, float> Capsule(float ax, float ay, float bx, float by, float radius) =>
        (x, y) =>
        {
            var px = x - ax;
            var py = y - ay;
            var dx = bx - ax;
            var dy = by - ay;
            var len2 = (dx * dx) + (dy * dy);
            var h = len2 > 0f ? Math.Clamp(((px * dx) + (py * dy)) / len2, 0f, 1f) : 0f;
            var ex = px - (dx * h);
            var ey = py - (dy * h);
            return MathF.Sqrt((ex * ex) + (ey * ey)) - radius;
        };

    /// <summary>Any simple polygon (convex or not), corners in order.</summary>
    public static Func<float, float, float> Polygon(params Vec2[] corners)
    {
        var pts = corners.ToArray();
        return (x, y) =>
        {
            var p = new Vec2(x, y);
            var best = float.MaxValue;
            var inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var e = pts[j] - pts[i];
                var w = p - pts[i];
                var h = Math.Clamp(Vec2.Dot(w, e) / Vec2.Dot(e, e), 0f, 1f);
                best = MathF.Min(best, (w - (e * h)).LengthSquared());
                if ((pts[i].Y > y) != (pts[j].Y > y) && x < ((pts[j].X - pts[i].X) * (y - pts[i].Y) / (pts[j].Y - pts[i].Y)) + pts[i].X)
                {
                    inside = !inside;
                }
            }

            var d = MathF.Sqrt(best);
            return inside ? -d : d;
        };
    }

    /// <summary>A ring (circle outline) of a given stroke width.</summary>
    public static Func<float, float, float> Ring(float cx, float cy, float radius, float stroke)
    {
        var circle = Circle(cx, cy, radius);
        return (x, y) => MathF.Abs(circle(x, y)) - (stroke * 0.5f);
    }

    /// <summary>
    /// A piece of a ring: the part whose direction from the centre lies within <paramref name="halfAngle"/> degrees
    /// of <paramref name="towardDegrees"/> (0 = right, 90 = down, as texture rows run). Round ends.
    /// </summary>
    public static Func<float, float, float> Arc(float cx, float cy, float radius, float stroke, float towardDegrees, float halfAngle)
    {
        var toward = towardDegrees * MathF.PI / 180f;
        var half = halfAngle * MathF.PI / 180f;
        var end1 = new Vec2(cx + (radius * MathF.Cos(toward - half)), cy + (radius * MathF.Sin(toward - half)));
        var end2 = new Vec2(cx + (radius * MathF.Cos(toward + half)), cy + (radius * MathF.Sin(toward + half)));
        var ring = Ring(cx, cy, radius, stroke);
        return (x, y) =>
        {
            var angle = MathF.Atan2(y - cy, x - cx) - toward;
            angle = MathF.IEEERemainder(angle, 2f * MathF.PI);
            if (MathF.Abs(angle) <= half)
            {
                return ring(x, y);
            }

            var d1 = Vec2.Distance(new Vec2(x, y), end1);
            var d2 = Vec2.Distance(new Vec2(x, y), end2);
            return MathF.Min(d1, d2) - (stroke * 0.5f);
        };
    }

    /// <summary>Both shapes together.</summary>
    public static Func<float, float, float> Union(params Func<float, float, float>[] shapes) =>
        (x, y) =>
        {
            var d = float.MaxValue;
            foreach (var s in shapes)
            {
                d = MathF.Min(d, s(x, y));
            }

            return d;
        };

    /// <summary>The first shape with the second cut out of it.</summary>
    public static Func<float, float, float> Cut(Func<float, float, float> shape, Func<float, float, float> hole) =>
        (x, y) => MathF.Max(shape(x, y), -hole(x, y));

    /// <summary>The shape grown (positive) or shrunk (negative) by a distance: outlines and insets.</summary>
    public static Func<float, float, float> Grow(Func<float, float, float> shape, float by) => (x, y) => shape(x, y) - by;

    /// <summary>A five-pointed star, one point up.</summary>
    public static Func<float, float, float> Star(float cx, float cy, float outer, float inner)
    {
        var corners = new Vec2[10];
        for (var i = 0; i < 10; i++)
        {
            var radius = (i & 1) == 0 ? outer : inner;
            var angle = (-90f + (i * 36f)) * MathF.PI / 180f;
            corners[i] = new Vec2(cx + (radius * MathF.Cos(angle)), cy + (radius * MathF.Sin(angle)));
        }

        return Polygon(corners);
    }
}
