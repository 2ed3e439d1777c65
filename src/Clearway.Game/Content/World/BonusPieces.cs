using Clearway.Engine.Animation;
using Clearway.Engine.Core;
using Clearway.Engine.Physics;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Game.Gameplay;
using Clearway.Game.Runner;

namespace Clearway.Game.Content.World;

/// <summary>
/// The pieces of the bonus run behind the finish line: the numbered lines (layer 7, read by the runner's
/// downward ray) and the hoops with their glass boards. Made once for the world: the run is the same behind every
/// level, so its copies are kept from one level's scene to the next and only moved, which spares each load
/// building some fifteen hundred objects. Their materials are their own, since nothing recolours them.
/// </summary>
public sealed class BonusPieces
{
    /// <summary>The physics layer of the numbered lines.</summary>
    public const int LineLayer = 7;

    /// <summary>Length of a line's surface; lines stand 4.1 apart, so a thin seam of the floor shows between them.</summary>
    public const float LineLength = 4f;

    /// <summary>Odd bonus lines.</summary>
    private readonly Material lineOddMaterial = new("lineOdd", new Color(1f, 0.42f, 0.55f));

    /// <summary>Even bonus lines.</summary>
    private readonly Material lineEvenMaterial = new("lineEven", new Color(1f, 0.8f, 0.25f));

    /// <summary>The hoops of the bonus run.</summary>
    private readonly Material ringMaterial = new("ring", new Color(0.55f, 0.35f, 0.95f));

    /// <summary>Intact glass of a board.</summary>
    private readonly Material boardGlass = new("boardGlass", new Color(0.65f, 0.92f, 1f, 0.45f)) { transparent = true, doubleSided = true };

    /// <summary>Shards of a broken board.</summary>
    private readonly Material boardShard = new("boardShard", new Color(0.8f, 0.97f, 1f, 0.8f)) { transparent = true, doubleSided = true };

    /// <summary>A board frame's sheen (slot 0).</summary>
    private readonly Material boardFrameSheen = new("boardFrameSheen", new Color(1f, 1f, 1f, 0.18f)) { transparent = true, doubleSided = true };

    /// <summary>A board frame's colour while intact (slot 1).</summary>
    private readonly Material boardFrame = new("boardFrame", new Color(0.3f, 0.85f, 1f, 0.7f)) { transparent = true, doubleSided = true };

    /// <summary>A board frame's colour once hit (slot 1).</summary>
    private readonly Material boardHit = new("boardHit", new Color(0.2f, 0.95f, 0.35f, 0.75f)) { transparent = true, doubleSided = true };

    private readonly WorldEffects effects;

    /// <summary>Prepares the bonus pieces of a world; <paramref name="effects"/> must be the world's too.</summary>
    public BonusPieces(WorldEffects effects)
    {
        this.effects = effects;
        lineOdd = Line("coloredLine1", lineOddMaterial, new Color(0.45f, 0.05f, 0.2f));
        lineEven = Line("coloredLine2", lineEvenMaterial, new Color(0.5f, 0.28f, 0f));
        ring = Ring();
    }

    /// <summary>Template of the odd lines.</summary>
    public Template lineOdd { get; }

    /// <summary>Template of the even lines.</summary>
    public Template lineEven { get; }

    /// <summary>Template of a hoop with its glass board.</summary>
    public Template ring { get; }

    private static Template Line(string name, Material surface, Color textColor) => new(name, world =>
    {
        // The line's collider lies just under the bonus floor's top: the runner runs on the floor, and only the
        // downward ray (layer 7) meets the line.
        var go = new GameObject(name, world) { layer = LineLayer };
        go.Attach(new BoxCollider { size = new Vec3(WorldTuning.CourseWidth, 0.1f, 4.1f), center = new Vec3(0f, -0.2f, 0f) });

        Shapes.Child(go.transform, "surface", PrimitiveMesh.Cube, surface, Vec3.Zero, new Vec3(WorldTuning.CourseWidth - 0.1f, 0.06f, LineLength));

        // Lies flat on the line, its top toward the finish, read from above like a road marking.
        var label = new GameObject("label", world);
        label.transform.SetParent(go.transform, worldPositionStays: false);
        label.transform.localPosition = new Vec3(0f, 0.04f, 0f);
        label.transform.localRotation = Rotations.Euler(90f, 0f, 0f);
        var text = label.Attach(new TextMesh3D { characterSize = 1.7f, color = textColor, bold = true });
        go.Attach(new ColoredPlatform { myTextMesh = text });
        return go;
    })
    { reusable = true, keptAcrossLoads = true };

    private Template Ring() => new("ring", world =>
    {
        var go = new GameObject("ring", world);

        // An arch over the course: the hoop's centre sits 1 above the floor, its lower part hidden in the floor.
        Shapes.Child(go.transform, "hoop", PrimitiveMesh.Torus, ringMaterial, new Vec3(0f, 1f, 0f), new Vec3(10f, 4f, 10f), Rotations.Euler(90f, 0f, 0f));

        var holder = new GameObject("boardHolder", world);
        holder.transform.SetParent(go.transform, worldPositionStays: false);
        holder.transform.localPosition = new Vec3(0f, WorldTuning.BoardHeight, 0f);
        Board(holder.transform);

        go.Attach(new Ring { boardHolder = holder });
        return go;
    })
    { reusable = true, keptAcrossLoads = true };

    private void Board(Transform holder)
    {
        var world = holder.gameObject.world;
        var size = new Vec3(3f, 1.3f, 0.15f);

        // The object the board's animation drives; hidden 0.24 s after a break.
        var board = new GameObject("board", world);
        board.transform.SetParent(holder, worldPositionStays: false);
        var anim = board.AddComponent<Animator>();
        var boardTransform = board.transform;
        anim.AddState("idle", AnimationClip.Still("idle"));
        anim.AddState("pop", new AnimationClip("pop", 0.24f, false, t =>
        {
            var s = 1f + (0.35f * MathF.Sin(MathF.PI * Math.Min(t * 1.4f, 1f)));
            boardTransform.localScale = new Vec3(s, s, 1f);
        }));

        var frame = new GameObject("frame", world);
        frame.transform.SetParent(board.transform, worldPositionStays: false);
        frame.transform.localPosition = new Vec3(0f, 0f, 0.06f);
        frame.transform.localScale = new Vec3(size.X + 0.25f, size.Y + 0.25f, 0.05f);
        var frameRenderer = frame.AddComponent<MeshRenderer>();
        frameRenderer.sharedMaterials = [boardFrameSheen, boardFrame];

        var broken = new GameObject("glassBroken", world);
        broken.transform.SetParent(board.transform, worldPositionStays: false);
        for (var i = 0; i < 6; i++)
        {
            var at = new Vec3(-1.2f + (i * 0.48f), (i & 1) == 0 ? 0.3f : -0.25f, 0f);
            Shapes.Child(broken.transform, "shard", PrimitiveMesh.Cube, boardShard, at, new Vec3(0.5f, 0.35f, 0.05f), Rotations.Euler(0f, 0f, (i * 37f) - 80f));
        }

        broken.SetActive(false);

        // The intact glass carries the board's only collider and its break logic: hiding it at the break takes
        // the collider away at once, so nothing bumps into an already broken board.
        var glass = new GameObject("glass", world);
        glass.transform.SetParent(board.transform, worldPositionStays: false);
        glass.Attach(new BoxCollider { size = size });
        Shapes.Child(glass.transform, "pane", PrimitiveMesh.Cube, boardGlass, Vec3.Zero, size);
        glass.Attach(new BonusBreakObject
        {
            glassBroken = broken,
            glass = glass,
            boardAnim = anim,
            myMesh = frameRenderer,
            greenMat = boardHit,
            greenBurst = effects.greenBurst,
        });
    }
}
