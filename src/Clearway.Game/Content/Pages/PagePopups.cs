using Clearway.Engine.Animation;
using Clearway.Engine.Core;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Game.Content.World;
using Clearway.Game.Core;
using Clearway.Game.Gameplay;

namespace Clearway.Game.Content.Pages;

/// <summary>
/// The floating "+N" texts and the diamond pick-up bursts. The texts are placed 400 units in front of the
/// camera at a spot of the view, so they are sized from the camera's view at that depth rather than in fixed
/// world units: they read the same whatever the field of view fitted to the screen.
/// </summary>
internal static class PagePopups
{
    /// <summary>Seconds a plus text lives: it pops, holds and fades.</summary>
    public const float TextLife = 0.8f;

    /// <summary>Colour of an ordinary score text.</summary>
    public static readonly Color ScoreColor = Color.FromHex("#FFD23F");

    /// <summary>Colour of a special score text.</summary>
    public static readonly Color SpecialScoreColor = Color.FromHex("#FF4F8B");

    /// <summary>Colour of a diamond text.</summary>
    public static readonly Color DiamondColor = Color.FromHex("#6FE4FF");

    /// <summary>The manager's pop-up templates.</summary>
    public static Popups Build()
    {
        // Score texts go to the left edge of the view and diamond texts near the right one: each grows inward
        // from its spot so it is never cut by the edge.
        var score = PlusText("ScorePlusIndicator", ScoreColor, TextAnchor.MiddleLeft);
        var diamond = PlusText("DiamondPlusIndicator", DiamondColor, TextAnchor.MiddleRight);

        // Copied with the small burst's own rotation (both bursts are), which turns the half-sphere's +z up.
        var up = Rotations.Euler(-90f, 0f, 0f);
        var burst = WorldEffects.Burst("diamondBurst", 1f, p =>
        {
            p.renderMode = ParticleRenderMode.Mesh;
            p.mesh = PrimitiveMesh.Diamond;
            p.burstCount = 14;
            p.shape = new ParticleShape(ParticleShapeType.Hemisphere, 0.3f);
            p.startSpeed = new FloatRange(3f, 6.5f);
            p.startSize = new FloatRange(0.22f, 0.4f);
            p.startLifetime = new FloatRange(0.45f, 0.75f);
            p.startColor = PageArt.Gem;
            p.gravityModifier = 0.9f;
            p.sizeOverLifetimeEnd = 0.15f;
        }, up);
        var bigBurst = WorldEffects.Burst("diamondNBigBurst", 1.8f, p =>
        {
            p.renderMode = ParticleRenderMode.Mesh;
            p.mesh = PrimitiveMesh.Diamond;
            p.burstCount = 48;
            p.maxParticles = 96;
            p.shape = new ParticleShape(ParticleShapeType.Hemisphere, 0.8f);
            p.startSpeed = new FloatRange(6f, 13f);
            p.startSize = new FloatRange(0.35f, 0.8f);
            p.startLifetime = new FloatRange(0.9f, 1.4f);
            p.startColor = PageArt.Gold;
            p.gravityModifier = 1f;
            p.drag = 0.6f;
            p.sizeOverLifetimeEnd = 0.2f;
        }, up);
        return new Popups(score, diamond, burst, bigBurst);
    }

    /// <summary>The floating texts and the pick-up bursts.</summary>
    internal readonly record struct Popups(Template score, Template diamond, Template burst, Template bigBurst);

    /// <summary>
    /// A plus text: the root is placed by the manager and brought near the camera by <see cref="FloatingText"/>;
    /// the text on a child pops and fades (through <see cref="TMAnim"/>, which the manager colours), then the copy
    /// retires itself. It stays on its spot rather than rising: the spots reach up to the counters and the caption.
    /// A dark rim behind the letters keeps each text readable where several overlap.
    /// </summary>
    private static Template PlusText(string name, Color color, TextAnchor anchor) => new(name, world =>
    {
        var root = new GameObject(name, world);

        // The rims are made before the text so they are drawn under it; they hang below the text in the tree so
        // the text is the first one found there.
        var rims = new GameObject[RimOffsets.Length];
        var rimTexts = new TextMesh3D[RimOffsets.Length];
        for (var i = 0; i < rims.Length; i++)
        {
            rims[i] = new GameObject("Rim", world);
            rimTexts[i] = rims[i].Attach(new TextMesh3D { faceCamera = true, bold = true, anchor = anchor, color = Color.clear });
        }

        var textObject = new GameObject("Text", world);
        textObject.transform.SetParent(root.transform, worldPositionStays: false);
        var text = textObject.Attach(new TextMesh3D { text = "+1", color = color, faceCamera = true, bold = true, anchor = anchor });
        for (var i = 0; i < rims.Length; i++)
        {
            rims[i].transform.SetParent(textObject.transform, worldPositionStays: false);
            rims[i].Attach(new TextRim { source = text, rim = rimTexts[i], offset = RimOffsets[i] });
        }

        var fader = textObject.Attach(new TMAnim
        {
            myTextMesh = text,
            canAnimate = true,
            alpha = 0f,
            normalColor = ScoreColor,
            speacialColor = SpecialScoreColor,
        });
        var floating = root.Attach(new FloatingText { text = text });

        var anim = root.AddComponent<Animator>();
        anim.AddState("rise", new AnimationClip("rise", TextLife, false, p =>
        {
            var s = p < 0.16f ? 0.6f + (0.55f * PageClips.BackOut(p / 0.16f)) : 1.15f - (0.15f * Math.Min(1f, (p - 0.16f) / 0.2f));
            textObject.transform.localScale = new Vec3(s, s, s);
            var fade = p < 0.45f ? 1f : 1f - ((p - 0.45f) / 0.55f);
            fader.alpha = floating.placed ? fade : 0f;
            if (p >= 1f)
            {
                root.SetActive(false);
            }
        }));
        return root;
    })
    { reusable = true };

    // Four diagonal copies, in units of the letter height; a little behind the text, away from the camera.
    private static readonly Vec2[] RimOffsets = [new(-0.07f, -0.07f), new(0.07f, -0.07f), new(-0.07f, 0.07f), new(0.07f, 0.07f)];
}

/// <summary>One copy of a text's rim: the same letters in a dark colour, a little off to one side, fading with it.</summary>
public sealed class TextRim : Component
{
    /// <summary>The text outlined.</summary>
    public TextMesh3D source = null!;

    /// <summary>Offset from the text in letter heights (x right, y up).</summary>
    public Vec2 offset;

    /// <summary>The dark copy of the letters; made before the text, so it is drawn under it.</summary>
    public TextMesh3D rim = null!;

    /// <summary>Colour of the rim at full opacity.</summary>
    public Color color = new(0.16f, 0.08f, 0.02f, 0.9f);

    /// <inheritdoc />
    protected internal override void onLateFrame()
    {
        rim.text = source.text;
        rim.characterSize = source.characterSize;
        // The rim fades faster than the letters, so a fading text thins out instead of leaving a dark shadow.
        rim.color = color.WithAlpha(color.a * source.color.a * source.color.a);
        var size = source.characterSize;
        transform.localPosition = new Vec3(offset.X * size, offset.Y * size, 0f);
    }
}

/// <summary>
/// Keeps a floating text where the manager put it on the screen, but close to the camera and riding with it.
/// The manager places the text 400 units ahead, which on a camera tilted down at the course lies below the
/// water for the upper left of the view, where the score texts go: there the sea would hide it. Moved along
/// its own line of sight, it stays on the same spot of the screen; sized from the view at its new depth, it
/// keeps the intended size; parented to the camera, it does not fall behind as the camera runs on.
/// </summary>
public sealed class FloatingText : Component
{
    /// <summary>The text sized.</summary>
    public TextMesh3D text = null!;

    /// <summary>Distance in front of the camera the text is shown at: nearer than the runner and the course.</summary>
    public float depth = 9f;

    /// <summary>Letter height as a share of the view's height.</summary>
    public float heightShare = 0.04f;

    /// <summary>Height of the whole view at <see cref="depth"/>, in world units.</summary>
    public float viewHeight { get; private set; } = 10f;

    /// <summary>Whether the text has been brought to its place near the camera (it is hidden until then).</summary>
    public bool placed { get; private set; }

    /// <inheritdoc />
    protected internal override void onCreate()
    {
        var camera = Camera.MainOf(world);
        if (camera is not null)
        {
            viewHeight = 2f * depth * MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        }

        text.characterSize = viewHeight * heightShare;
    }

    /// <inheritdoc />
    protected internal override void onBegin()
    {
        // The manager has placed the copy by now (it does so right after copying it).
        var camera = Camera.MainOf(world);
        if (camera is null)
        {
            placed = true;
            return;
        }

        var eye = camera.transform.position;
        var along = transform.position - eye;
        var ahead = Vec3.Dot(along, camera.transform.forward);
        if (ahead > 0f)
        {
            var near = eye + (along * (depth / ahead));
            transform.SetParent(camera.transform, worldPositionStays: true);
            transform.position = near;
        }

        placed = true;
    }
}
