using Clearway.Engine.Core;
using Clearway.Engine.Rendering;
using static Clearway.Game.Content.Pages.PageShapes;

namespace Clearway.Game.Content.Pages;

/// <summary>
/// The colours and pictures of the pages, all made in code. The pictures never change once made, so each is
/// painted once per process and shared by every load of the scene (and by the window's texture cache).
/// </summary>
internal static class PageArt
{
    /// <summary>Dark ink: text rims, icon outlines.</summary>
    public static readonly Color Ink = Color.FromHex("#13234A");

    /// <summary>Rim drawn around captions so they read over sky, water and blocks.</summary>
    public static readonly Color TextRim = new(0.05f, 0.1f, 0.26f, 0.75f);

    /// <summary>Translucent panel behind counters and bars.</summary>
    public static readonly Color Panel = new(0.07f, 0.13f, 0.29f, 0.72f);

    /// <summary>The cards of the end pages.</summary>
    public static readonly Color Card = Color.FromHex("#24346B");

    /// <summary>Rows inside a card.</summary>
    public static readonly Color CardRow = Color.FromHex("#33478A");

    /// <summary>Dimming behind the end pages.</summary>
    public static readonly Color Backdrop = new(0.03f, 0.06f, 0.16f, 0.55f);

    /// <summary>Bars, highlights and the level-complete caption.</summary>
    public static readonly Color Gold = Color.FromHex("#FFC21A");

    /// <summary>The diamonds' colour.</summary>
    public static readonly Color Gem = Color.FromHex("#4FD8FF");

    /// <summary>Controls that move the player on (start, continue, collect).</summary>
    public static readonly Color Go = Color.FromHex("#2FCB6B");

    /// <summary>The retry control and the failure caption.</summary>
    public static readonly Color Retry = Color.FromHex("#FF7A3D");

    /// <summary>The out-of-balls warning.</summary>
    public static readonly Color Warning = Color.FromHex("#FF4A4A");

    /// <summary>Switch buttons while on.</summary>
    public static readonly Color SwitchOn = Color.FromHex("#2BB8F0");

    /// <summary>Switch buttons while off.</summary>
    public static readonly Color SwitchOff = Color.FromHex("#8E97AD");

    /// <summary>Empty part of every bar.</summary>
    public static readonly Color Track = new(0.05f, 0.09f, 0.22f, 0.8f);

    private static readonly Lazy<Sprite> pill = new(() => MakePill(32));
    private static readonly Lazy<Sprite> button = new(MakeButton);
    private static readonly Lazy<Sprite> disc = new(() => new Sprite(new PageRaster(128, 128).Paint(Circle(64, 64, 62), Color.white).ToTexture("disc"), "disc"));
    private static readonly Lazy<Sprite> diamond = new(MakeDiamond);
    private static readonly Lazy<Sprite> ball = new(MakeBall);
    private static readonly Lazy<Sprite> star = new(MakeStar);
    private static readonly Lazy<Sprite> flag = new(MakeFlag);
    private static readonly Lazy<Sprite> marker = new(MakeMarker);
    private static readonly Lazy<Sprite> hand = new(MakeHand);
    private static readonly Lazy<Sprite> tapRing = new(() => new Sprite(new PageRaster(128, 128).Paint(Ring(64, 64, 54, 9), Color.white).ToTexture("tapRing"), "tapRing"));
    private static readonly Lazy<Sprite> retryGlyph = new(MakeRetryGlyph);
    private static readonly Lazy<Sprite> soundOn = new(() => MakeSwitch("soundOn", SwitchOn, Speaker(true)));
    private static readonly Lazy<Sprite> soundOff = new(() => MakeSwitch("soundOff", SwitchOff, Speaker(false)));
    private static readonly Lazy<Sprite> vibrationOn = new(() => MakeSwitch("vibrationOn", SwitchOn, Phone(true)));
    private static readonly Lazy<Sprite> vibrationOff = new(() => MakeSwitch("vibrationOff", SwitchOff, Phone(false)));
    private static readonly Lazy<Sprite> skyGradient = new(() => Gradient("skyGradient", Color.FromHex("#3E7FE0"), Color.FromHex("#A9DBFF")));

    /// <summary>White rounded rectangle, nine-sliced: panels, pills and bars that keep round ends at any size.</summary>
    public static Sprite Pill => pill.Value;

    /// <summary>White button face over a darker lip, nine-sliced; tinted by the image colour.</summary>
    public static Sprite Button => button.Value;

    /// <summary>White disc.</summary>
    public static Sprite Disc => disc.Value;

    /// <summary>A faceted blue gem.</summary>
    public static Sprite Diamond => diamond.Value;

    /// <summary>A shaded ball, like the thrown ones.</summary>
    public static Sprite Ball => ball.Value;

    /// <summary>A gold star, for the score.</summary>
    public static Sprite Star => star.Value;

    /// <summary>A chequered finish flag.</summary>
    public static Sprite Flag => flag.Value;

    /// <summary>The runner's pin on the progress bar.</summary>
    public static Sprite Marker => marker.Value;

    /// <summary>A pointing hand, finger up, white with a dark rim.</summary>
    public static Sprite Hand => hand.Value;

    /// <summary>A white ring: the ripple of a tap.</summary>
    public static Sprite TapRing => tapRing.Value;

    /// <summary>A white circular arrow.</summary>
    public static Sprite RetryGlyph => retryGlyph.Value;

    /// <summary>The sound switch while on: a speaker with waves on a blue disc.</summary>
    public static Sprite SoundOn => soundOn.Value;

    /// <summary>The sound switch while off: a speaker with a cross on a grey disc.</summary>
    public static Sprite SoundOff => soundOff.Value;

    /// <summary>The vibration switch while on: a phone with vibration marks on a blue disc.</summary>
    public static Sprite VibrationOn => vibrationOn.Value;

    /// <summary>The vibration switch while off: a struck-through phone on a grey disc.</summary>
    public static Sprite VibrationOff => vibrationOff.Value;

    /// <summary>A blue sky from top to horizon, for the loading screen.</summary>
    public static Sprite SkyGradient => skyGradient.Value;

    private static Sprite MakePill(int radius)
    {
        var size = (radius * 2) + 8;
        var raster = new PageRaster(size, size).Paint(RoundBox(size / 2f, size / 2f, (size / 2f) - 1f, (size / 2f) - 1f, radius), Color.white);
        var border = radius + 3;
        return new Sprite(raster.ToTexture("pill"), "pill", new System.Numerics.Vector4(border, border, border, border));
    }

    private static Sprite MakeButton()
    {
        // The face sits on a lip 12 texels deep; both stay white and grey so the image colour tints them.
        const int w = 96;
        const int h = 108;
        const int radius = 34;
        const int lip = 12;
        var raster = new PageRaster(w, h)
            .Paint(RoundBox(w / 2f, (h / 2f) + (lip / 2f), (w / 2f) - 1f, (h / 2f) - (lip / 2f) - 1f, radius), new Color(0.62f, 0.62f, 0.66f))
            .Paint(RoundBox(w / 2f, (h / 2f) - (lip / 2f), (w / 2f) - 1f, (h / 2f) - (lip / 2f) - 1f, radius), Color.white)
            .Paint(RoundBox(w / 2f, 22f, (w / 2f) - 14f, 6f, 6f), new Color(1f, 1f, 1f, 0.35f));
        return new Sprite(raster.ToTexture("button"), "button", new System.Numerics.Vector4(radius + 2, radius + lip + 2, radius + 2, radius + 2));
    }

    private static Sprite MakeDiamond()
    {
        var outline = Polygon(new(30, 28), new(98, 28), new(120, 52), new(64, 116), new(8, 52));
        var raster = new PageRaster(128, 128)
            .Paint(Grow(outline, 5f), Ink)
            .Paint(Polygon(new(30, 28), new(46, 28), new(36, 52), new(8, 52)), Color.FromHex("#7FE6FF"))
            .Paint(Polygon(new(46, 28), new(82, 28), new(92, 52), new(36, 52)), Color.FromHex("#C8F6FF"))
            .Paint(Polygon(new(82, 28), new(98, 28), new(120, 52), new(92, 52)), Color.FromHex("#5FD0F5"))
            .Paint(Polygon(new(8, 52), new(36, 52), new(64, 116)), Color.FromHex("#3DB8EE"))
            .Paint(Polygon(new(36, 52), new(92, 52), new(64, 116)), Color.FromHex("#5ACBF7"))
            .Paint(Polygon(new(92, 52), new(120, 52), new(64, 116)), Color.FromHex("#1E8FD6"))
            .Paint(Star(44, 40, 9, 3), Color.white);
        return new Sprite(raster.ToTexture("diamond"), "diamond");
    }

    private static Sprite MakeBall()
    {
        var raster = new PageRaster(128, 128)
            .Paint(Circle(64, 64, 60), Ink)
            .Paint(Circle(64, 64, 54), (x, y) =>
            {
                // Lit from the upper left: brighter toward the light, a soft shadow at the far rim.
                var d = MathF.Sqrt(((x - 46) * (x - 46)) + ((y - 44) * (y - 44))) / 90f;
                return Color.Lerp(Color.FromHex("#FF7474"), Color.FromHex("#B8192C"), Math.Clamp(d, 0f, 1f));
            })
            .Paint(Circle(46, 42, 12), new Color(1f, 1f, 1f, 0.75f));
        return new Sprite(raster.ToTexture("ball"), "ball");
    }

    private static Sprite MakeStar()
    {
        var raster = new PageRaster(128, 128)
            .Paint(Grow(Star(64, 68, 58, 26), 5f), Ink)
            .Paint(Star(64, 68, 58, 26), Gold)
            .Paint(Star(60, 62, 22, 10), new Color(1f, 0.93f, 0.55f, 0.9f));
        return new Sprite(raster.ToTexture("star"), "star");
    }

    private static Sprite MakeFlag()
    {
        var cloth = Polygon(new(40, 16), new(112, 16), new(112, 70), new(40, 70));
        var raster = new PageRaster(128, 128)
            .Paint(Grow(Capsule(34, 14, 34, 118, 5), 4f), Ink)
            .Paint(Grow(cloth, 4f), Ink)
            .Paint(Capsule(34, 14, 34, 118, 5), Color.white)
            .Paint(cloth, (x, y) => ((((int)((x - 40) / 18f)) + ((int)((y - 16) / 18f))) & 1) == 0 ? Color.white : Ink);
        return new Sprite(raster.ToTexture("flag"), "flag");
    }

    private static Sprite MakeMarker()
    {
        var pin = Union(Circle(64, 52, 44), Polygon(new(30, 78), new(98, 78), new(64, 122)));
        var raster = new PageRaster(128, 128)
            .Paint(Grow(pin, 4f), Ink)
            .Paint(pin, Color.white)
            .Paint(Circle(64, 52, 28), Retry)
            .Paint(Circle(56, 44, 8), new Color(1f, 1f, 1f, 0.6f));
        return new Sprite(raster.ToTexture("marker"), "marker");
    }

    private static Sprite MakeHand()
    {
        var finger = Capsule(112, 44, 112, 132, 23);
        var knuckles = Union(Capsule(148, 118, 148, 136, 20), Capsule(180, 126, 180, 146, 18), Capsule(206, 138, 206, 156, 15));
        var palm = RoundBox(150, 172, 58, 44, 30);
        var thumb = Capsule(96, 172, 66, 136, 19);
        var hand = Union(finger, knuckles, palm, thumb);
        var cuff = RoundBox(156, 228, 52, 18, 8);
        var raster = new PageRaster(256, 256)
            .Paint(Grow(Union(hand, cuff), 9f), Ink)
            .Paint(hand, Color.white)
            .Paint(cuff, SwitchOn)
            .Paint(Capsule(131, 122, 131, 150, 2.5f), Ink.WithAlpha(0.45f))
            .Paint(Capsule(165, 126, 165, 154, 2.5f), Ink.WithAlpha(0.45f))
            .Paint(Capsule(194, 136, 194, 160, 2.5f), Ink.WithAlpha(0.45f))
            .Paint(RoundBox(112, 38, 10, 11, 8), new Color(0.86f, 0.9f, 0.97f));
        return new Sprite(raster.ToTexture("hand"), "hand");
    }

    private static Sprite MakeRetryGlyph()
    {
        var raster = new PageRaster(128, 128)
            .Paint(Arc(64, 66, 38, 14, 120f, 140f), Color.white)
            .Paint(Polygon(new(78, 8), new(112, 30), new(76, 50)), Color.white);
        return new Sprite(raster.ToTexture("retry"), "retry");
    }

    /// <summary>A round switch face: a disc on a darker lip, with a white picture on it.</summary>
    internal static Sprite MakeSwitch(string name, Color face, Func<float, float, float> glyph)
    {
        var lipColor = new Color(face.r * 0.7f, face.g * 0.7f, face.b * 0.72f);
        var raster = new PageRaster(160, 160)
            .Paint(Circle(80, 86, 73), Ink)
            .Paint(Circle(80, 86, 68), lipColor)
            .Paint(Circle(80, 77, 68), face)
            .Paint(Grow(glyph, 4f), new Color(0f, 0f, 0f, 0.16f))
            .Paint(glyph, Color.white);
        return new Sprite(raster.ToTexture(name), name);
    }

    private static Func<float, float, float> Speaker(bool on)
    {
        var body = Union(RoundBox(50, 77, 9, 13, 3), Polygon(new(54, 64), new(76, 46), new(76, 108), new(54, 90)));
        if (on)
        {
            return Union(body, Arc(78, 77, 18, 8, 0f, 48f), Arc(78, 77, 34, 8, 0f, 48f));
        }

        return Union(body, Capsule(90, 64, 114, 90, 5), Capsule(90, 90, 114, 64, 5));
    }

    private static Func<float, float, float> Phone(bool on)
    {
        var frame = Cut(RoundBox(80, 77, 19, 31, 7), RoundBox(80, 74, 12, 21, 2));
        var phone = Union(frame, Circle(80, 101, 3.5f));
        if (on)
        {
            return Union(phone, Arc(80, 77, 36, 7, 0f, 28f), Arc(80, 77, 36, 7, 180f, 28f), Arc(80, 77, 50, 7, 0f, 22f), Arc(80, 77, 50, 7, 180f, 22f));
        }

        // The strike-through is cut free of the phone so it reads as a separate stroke.
        var slash = Capsule(46, 40, 114, 114, 6);
        return Union(Cut(phone, Grow(slash, 6f)), slash);
    }

    private static Sprite Gradient(string name, Color top, Color bottom)
    {
        var t = new Texture(4, 256, name) { repeat = false, filter = TextureFilter.Bilinear };
        for (var y = 0; y < t.height; y++)
        {
            var c = Color.Lerp(top, bottom, y / (float)(t.height - 1));
            for (var x = 0; x < t.width; x++)
            {
                t.SetPixel(x, y, c);
            }
        }

        return new Sprite(t, name);
    }
}
