using Clearway.Engine.Animation;
using Clearway.Engine.Core;
using Clearway.Engine.Headless;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Game.Gameplay.Mechanisms;

namespace Clearway.Tests.Gameplay.Mechanisms;

/// <summary>A bare world at 60 frames a second with builders of the mechanisms as the scene data wires them.</summary>
internal sealed class MechanismScene
{
    public MechanismScene(int seed = 1) => harness = new HeadlessHarness(seed);

    public HeadlessHarness harness { get; }

    public GameWorld world => harness.world;

    public Material grey { get; } = new("grey", Color.grey);

    public Material green { get; } = new("green", Color.green);

    public float dt => harness.frameTime;

    public void Frames(int n = 1) => harness.Step(n);

    public void Seconds(float s) => harness.StepFor(s);

    public bool Until(Func<bool> condition, float maxSeconds = 3f) => harness.StepUntil(condition, maxSeconds);

    /// <summary>A seed whose first draw of a float in 0..max lies in [low, high).</summary>
    public static int SeedDrawing(float max, float low, float high)
    {
        for (var seed = 1; ; seed++)
        {
            var draw = new RandomSource(seed).Range(0f, max);
            if (draw >= low && draw < high)
            {
                return seed;
            }
        }
    }

    public static MeshRenderer Renderer(GameObject go, int slots)
    {
        var r = go.AddComponent<MeshRenderer>();
        var list = new Material[slots];
        for (var i = 0; i < slots; i++)
        {
            list[i] = new Material($"slot{i}", Color.white);
        }

        r.sharedMaterials = list;
        return r;
    }

    public static Animator PopAnimator(GameObject go) =>
        go.AddComponent<Animator>().AddState("idle", AnimationClip.Still("idle")).AddState("pop", AnimationClip.Still("pop"));

    /// <summary>A hammer whose pivot starts at a z angle of 45; relaxed at 30, compressed at -90.</summary>
    public BallSwinger Hammer()
    {
        var root = new GameObject("hammer", world);
        var pivot = new GameObject("pivot", world);
        pivot.transform.SetParent(root.transform, worldPositionStays: false);
        pivot.transform.localRotation = Rotations.Euler(90f, 0f, 45f);
        return root.Attach(new BallSwinger
        {
            handlePivotRelaxRot = 30f,
            handlePivotCompressRot = -90f,
            handlePivot = pivot,
            greyMaterial = grey,
            myMesh = [Renderer(pivot, 1)],
            myAnim = PopAnimator(root),
        });
    }

    /// <summary>A board gate placed at a yaw, with four boards of two slots each.</summary>
    public (GateLevel gate, Board[] boards) Gate(float placedYaw)
    {
        var go = new GameObject("gate", world);
        go.transform.localRotation = Rotations.Euler(0f, placedYaw, 0f);
        var gate = go.AddComponent<GateLevel>();
        var boards = new Board[4];
        for (var i = 0; i < boards.Length; i++)
        {
            var b = new GameObject($"board{i}", world);
            b.transform.SetParent(go.transform, worldPositionStays: false);
            boards[i] = b.Attach(new Board { myMeshRenderer = Renderer(b, 2), greenMat = green, myGateLevel = gate });
        }

        return (gate, boards);
    }

    /// <summary>Local z angle of a rotation (x 90, y 0) as the hammer sets it.</summary>
    public static float HandleAngle(Quat local)
    {
        var z = Quat.Conjugate(Rotations.Euler(90f, 0f, 0f)) * local;
        return 2f * MathF.Atan2(z.Z, z.W) * (180f / MathF.PI);
    }

    /// <summary>Yaw of a rotation about y, in degrees.</summary>
    public static float Yaw(Quat q) => 2f * MathF.Atan2(q.Y, q.W) * (180f / MathF.PI);

    public static void SameRotation(Quat expected, Quat actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(Quat.Dot(expected, actual)) > 1f - tolerance, $"expected {expected}, got {actual}");
}
