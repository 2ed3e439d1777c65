using Clearway.Engine.Animation;
using Clearway.Engine.Core;
using Clearway.Engine.Physics;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Game.Gameplay;
using Clearway.Game.Gameplay.Mechanisms;

namespace Clearway.Game.Content.World;

/// <summary>
/// The moving pieces of the catalogue: the rotating gates, the semicircle, the hammer balls, the blade, and the
/// board gate. Moving parts wear one hot colour; a stopped one turns grey.
/// </summary>
/// <remarks>
/// A stopped mechanism keeps its tag, so touching it still knocks the runner down. Each "pop" therefore takes the
/// stopped parts out of the runner's way: the gates, the semicircle and the hammers hop and sink below the deck;
/// the blade's gantry hoists it above the runner's head. The board gate needs no pop: it swings open along the
/// left edge, away from the runner.
/// </remarks>
internal sealed class MechanismPieces
{
    /// <summary>How far a stopped gate, semicircle or hammer sinks: their tallest part (1.7) ends well below the deck.</summary>
    public const float SinkDepth = 3.6f;

    /// <summary>How far a stopped blade is hoisted: the lowest its disc can hang (0.2) ends above the runner's head.</summary>
    public const float HoistHeight = 5f;

    /// <summary>Length of every "pop": the way is clear about 0.4 s after the hit, while the runner covers 8 units.</summary>
    public const float PopLength = 0.45f;

    /// <summary>Spin of a rotating gate, degrees a second: the bar's tip moves at about 4 units a second.</summary>
    public const float GateSpin = 100f;

    /// <summary>Spin of the semicircle, degrees a second.</summary>
    public const float SemicircleSpin = 70f;

    /// <summary>Radius of the semicircle's arc.</summary>
    public const float SemicircleRadius = 2.5f;

    /// <summary>Length of one full swing of the blade, seconds.</summary>
    public const float BladeSwingPeriod = 2.6f;

    /// <summary>Width of a board gate across the course; its hinge stands on the left edge.</summary>
    public const float GateWidth = 6f;

    private readonly WorldMaterials materials;
    private readonly WorldEffects effects;

    public MechanismPieces(WorldMaterials materials, WorldEffects effects)
    {
        this.materials = materials;
        this.effects = effects;
    }

    /// <summary>A bar spinning flat about a post on one side (-1 left, +1 right); each end in turn sweeps the runner's line.</summary>
    public void RotatingGate(Transform p, float side)
    {
        var world = p.gameObject.world;
        var pivot = new Vec3(side * 1.8f, 0f, 1.2f);

        var popper = new GameObject("gatePopper", world);
        popper.transform.SetParent(p, worldPositionStays: false);
        popper.transform.localPosition = pivot;
        Pop(popper, -SinkDepth);
        Shapes.Child(popper.transform, "post", PrimitiveMesh.Cylinder, materials.mechanismPost, new Vec3(0f, 0.8f, 0f), new Vec3(0.4f, 0.8f, 0.4f));

        var gate = new GameObject("rotatingGate", world) { tag = Tags.RotatorGate };
        gate.transform.SetParent(p, worldPositionStays: false);
        gate.transform.localPosition = pivot + new Vec3(0f, 0.9f, 0f);
        gate.transform.localRotation = Rotations.Euler(0f, side * 30f, 0f);
        gate.transform.localScale = new Vec3(4.4f, 0.9f, 0.35f);
        var renderer = gate.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = materials.mechanism;
        gate.Attach(new BoxCollider());
        gate.Attach(new Rotator { rotationAxis = Rotator.Axis.Y, speedOfRotation = -side * GateSpin, canRotate = true });
        gate.Attach(new RotatingGateLevel { greyMaterial = materials.mechanismGrey, myMesh = renderer, parent = popper });
    }

    /// <summary>A half ring of wall spinning about the middle of the course: one of the runner's two crossings is always walled.</summary>
    public void Semicircle(Transform p)
    {
        const int segments = 9;
        const float height = 1.5f;
        var world = p.gameObject.world;
        var go = new GameObject("semicircle", world);
        go.transform.SetParent(p, worldPositionStays: false);
        go.transform.localPosition = new Vec3(0f, 0f, SemicircleRadius + 0.6f);

        // Its own z axis points up; the start yaw is drawn when the level begins.
        go.transform.localRotation = Rotations.Euler(-90f, 0f, 0f);
        go.Attach(new Rotator { rotationAxis = Rotator.Axis.Z, speedOfRotation = SemicircleSpin, canRotate = true });
        Pop(go, -SinkDepth);

        var renderers = new List<MeshRenderer>(segments);
        var chord = (2f * SemicircleRadius * MathF.Sin(MathF.PI / (2f * segments))) + 0.06f;
        for (var k = 0; k < segments; k++)
        {
            var angle = (k + 0.5f) * 180f / segments;
            var radians = angle * (MathF.PI / 180f);
            var at = new Vec3(SemicircleRadius * MathF.Cos(radians), SemicircleRadius * MathF.Sin(radians), height / 2f);
            var part = Shapes.Child(go.transform, "semiPart", PrimitiveMesh.Cube, materials.mechanism, at, new Vec3(0.35f, chord, height), Rotations.Euler(0f, 0f, angle));
            part.tag = Tags.SemiRotator;
            part.Attach(new BoxCollider());
            renderers.Add(part.GetComponent<MeshRenderer>()!);
        }

        go.Attach(new RotatingSemiCircleLevel { greyMaterial = materials.mechanismGrey, myMesh = renderers });
    }

    /// <summary>A hammer ball on a post at one side (-1 left, +1 right) that strikes across the runner's line.</summary>
    public void BallSwing(Transform p, float side)
    {
        var world = p.gameObject.world;
        var stand = new GameObject("hammerStand", world);
        stand.transform.SetParent(p, worldPositionStays: false);
        stand.transform.localPosition = new Vec3(side * 3f, 0f, 1f);
        var pop = Pop(stand, -SinkDepth);
        Shapes.Child(stand.transform, "post", PrimitiveMesh.Cylinder, materials.mechanismPost, new Vec3(0f, 0.65f, 0f), new Vec3(0.55f, 0.65f, 0.55f));

        // Relaxed, the handle points forward and out over the water; compressed, straight across the course.
        var relaxed = -side * 40f;
        var compressed = side * 90f;
        var pivot = new GameObject("handlePivot", world);
        pivot.transform.SetParent(stand.transform, worldPositionStays: false);
        pivot.transform.localPosition = new Vec3(0f, 1f, 0f);
        pivot.transform.localRotation = Rotations.Euler(90f, 0f, relaxed);

        var handle = Shapes.Child(pivot.transform, "handle", PrimitiveMesh.Cube, materials.mechanism, new Vec3(0f, 1.3f, 0f), new Vec3(0.22f, 2.6f, 0.22f));
        handle.tag = Tags.SwingBall;
        handle.Attach(new BoxCollider());
        var head = Shapes.Child(pivot.transform, "head", PrimitiveMesh.Sphere, materials.mechanism, new Vec3(0f, 2.9f, 0f), new Vec3(1.3f));
        head.tag = Tags.SwingBall;
        head.Attach(new SphereCollider { radius = 0.5f });

        p.gameObject.Attach(new BallSwinger
        {
            handlePivotRelaxRot = relaxed,
            handlePivotCompressRot = compressed,
            handlePivot = pivot,
            greyMaterial = materials.mechanismGrey,
            myMesh = [handle.GetComponent<MeshRenderer>()!, head.GetComponent<MeshRenderer>()!],
            myAnim = pop,
        });
    }

    /// <summary>A spinning disc on a pendulum hung from a gantry, swinging across the course.</summary>
    public void Blade(Transform p)
    {
        const float pivotHeight = 6.2f;
        const float reach = 5f;
        var world = p.gameObject.world;
        foreach (var x in (ReadOnlySpan<float>)[-3.35f, 3.35f])
        {
            Shapes.Child(p, "gantryPost", PrimitiveMesh.Cylinder, materials.mechanismPost, new Vec3(x, pivotHeight / 2f, 1f), new Vec3(0.3f, pivotHeight / 2f, 0.3f));
        }

        var lift = new GameObject("bladeLift", world);
        lift.transform.SetParent(p, worldPositionStays: false);
        lift.transform.localPosition = new Vec3(0f, pivotHeight, 1f);
        var pop = Pop(lift, HoistHeight);
        Shapes.Child(lift.transform, "gantryBar", PrimitiveMesh.Cube, materials.mechanismPost, Vec3.Zero, new Vec3(7f, 0.3f, 0.3f));

        var swing = new GameObject("bladeSwing", world);
        swing.transform.SetParent(lift.transform, worldPositionStays: false);
        var swingTransform = swing.transform;
        var swingAnim = swing.AddComponent<Animator>();
        swingAnim.AddState("swining", new AnimationClip("swining", BladeSwingPeriod, loop: true,
            n => swingTransform.localRotation = Rotations.Euler(0f, 0f, 52f * MathF.Sin(2f * MathF.PI * n))));

        // The rod wears the gantry's colour: the disc alone shows whether the blade is live or stopped.
        var arm = Shapes.Child(swing.transform, "bladeArm", PrimitiveMesh.Cube, materials.mechanismPost, new Vec3(0f, -(reach - 0.6f) / 2f, 0f), new Vec3(0.14f, reach - 0.6f, 0.14f));
        arm.tag = Tags.Blade;
        arm.Attach(new BoxCollider());

        // The disc faces the runner and spins in its own plane.
        var disc = Shapes.Child(swing.transform, "blade", PrimitiveMesh.Cylinder, materials.blade, new Vec3(0f, -reach, 0f), new Vec3(2f, 0.08f, 2f), Rotations.Euler(90f, 0f, 0f));
        disc.tag = Tags.Blade;
        disc.Attach(new BoxCollider { size = new Vec3(0.8f, 1f, 0.8f) });
        var spin = disc.Attach(new Rotator { rotationAxis = Rotator.Axis.Y, speedOfRotation = 420f, canRotate = true });

        p.gameObject.Attach(new BladeLevel
        {
            myAnim = swingAnim,
            rotator = spin,
            popAnim = pop,
            myMesh = disc.GetComponent<MeshRenderer>()!,
            grey = materials.mechanismGrey,
        });
    }

    /// <summary>
    /// A gate across the course at local z, hinged on the left edge, with four boards: three boards hit turn it open
    /// along the left edge. Its middle post carries the obstacle tag, so a runner who reaches the closed gate falls.
    /// </summary>
    public void BoardGate(Transform p, float z)
    {
        var world = p.gameObject.world;
        var hinge = new GameObject("boardGate", world);
        hinge.transform.SetParent(p, worldPositionStays: false);
        hinge.transform.localPosition = new Vec3(-GateWidth / 2f, 0f, z);

        // Closed at yaw -90: the gate's own -z runs across the course to the right, its own x along the course.
        hinge.transform.localRotation = Rotations.Euler(0f, -90f, 0f);
        var gate = hinge.AddComponent<GateLevel>();

        var h = hinge.transform;
        const float top = 2.6f;
        foreach (var d in (ReadOnlySpan<float>)[0f, GateWidth])
        {
            Shapes.Child(h, "gatePost", PrimitiveMesh.Cube, materials.gateFrame, new Vec3(0f, top / 2f, -d), new Vec3(0.3f, top, 0.3f));
        }

        Shapes.Child(h, "gateBeam", PrimitiveMesh.Cube, materials.gateFrame, new Vec3(0f, top, -GateWidth / 2f), new Vec3(0.3f, 0.25f, GateWidth + 0.3f));

        // Stands a little proud of the boards on the runner's side, so a runner meets it first.
        var middle = Shapes.Child(h, "gateMiddle", PrimitiveMesh.Cube, materials.gateFrame, new Vec3(-0.12f, top / 2f, -GateWidth / 2f), new Vec3(0.55f, top, 0.3f));
        middle.tag = Tags.Obstacle;
        middle.Attach(new BoxCollider());
        middle.Attach(new Obstacle
        {
            id = BlockFactory.PlainBlockId,
            myMesh = middle.GetComponent<MeshRenderer>()!,
            objectBurstPrefab = effects.blockBurst,
            ignoreScoring = true,
            ignoreColorising = true,
        });

        const float boardWidth = 1.2f;
        foreach (var d in (ReadOnlySpan<float>)[0.85f, 2.15f, 3.85f, 5.15f])
        {
            var board = Shapes.Child(h, "gateBoard", PrimitiveMesh.Cube, materials.gateBoardSheen, new Vec3(0f, 1.3f, -d), new Vec3(0.15f, 2.2f, boardWidth));
            var renderer = board.GetComponent<MeshRenderer>()!;
            renderer.sharedMaterials = [materials.gateBoardSheen, materials.gateBoard];
            board.Attach(new BoxCollider());
            board.Attach(new Board { myMeshRenderer = renderer, greenMat = materials.gateBoardHit, myGateLevel = gate });
        }
    }

    /// <summary>
    /// Gives an object the states "idle" and "pop": a small hop, then a slide of <paramref name="travel"/> (down when
    /// negative) from wherever the object stands when the pop begins.
    /// </summary>
    private static Animator Pop(GameObject go, float travel)
    {
        var t = go.transform;
        var start = Vec3.Zero;
        var anim = go.AddComponent<Animator>();
        anim.AddState("idle", AnimationClip.Still("idle"));
        anim.AddState("pop", new AnimationClip("pop", PopLength, loop: false, n =>
        {
            if (n <= 0f)
            {
                start = t.localPosition;
            }

            var hop = n < 0.25f ? 0.35f * MathF.Sin(MathF.PI * n / 0.25f) : 0f;
            var target = start + new Vec3(0f, hop + (travel * Ease.Quintic(n - 0.15f, 0.7f)), 0f);

            // A finished pop is sampled every frame; leaving the transform alone then keeps the physics still.
            if (t.localPosition != target)
            {
                t.localPosition = target;
            }
        }));
        return anim;
    }
}
