using Clearway.Engine.Physics;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Game.Content.World;
using Clearway.Game.Gameplay.Mechanisms;

namespace Clearway.Game.Autoplay;

/// <summary>
/// The autoplayer's eye for mechanisms: the nearest one ahead that still moves, and where to aim so a ball stops
/// it; or the nearest closed board gate, and a board on it not yet hit. A moving part is led: the aim is where the
/// part will be when a ball thrown now gets there.
/// </summary>
/// <remarks>
/// Each mechanism is aimed where its parts move least: the hub of a rotating gate, the root of a hammer's handle,
/// the top of a blade's arm. A semicircle has no still part; its arc segment nearest the runner's line is led.
/// </remarks>
internal sealed class MechanismAim
{
    private const float BallSpawnDepth = 15f;
    private const float BallSpeed = 115f;
    private const int BoardsToOpen = 3;

    private readonly GameWorld world;
    // Sized past what a level holds, so looking for mechanisms in play allocates nothing.
    private readonly List<RotatingGateLevel> gates = new(32);
    private readonly List<RotatingSemiCircleLevel> semicircles = new(32);
    private readonly List<BallSwinger> hammers = new(32);
    private readonly List<BladeLevel> blades = new(32);
    private readonly List<GateLevel> boardGates = new(32);
    private readonly List<Board> boards = new(64);
    private readonly Dictionary<GameObject, double> aimedAt = new(64);
    private readonly Dictionary<GameObject, (Vec3 point, double at)> seen = new(64);

    public MechanismAim(GameWorld world) => this.world = world;

    /// <summary>Seconds before the same mechanism or board is aimed at again.</summary>
    public float retargetDelay { get; set; } = 0.45f;

    /// <summary>Forgets everything about the previous scene.</summary>
    public void Reset()
    {
        aimedAt.Clear();
        seen.Clear();
    }

    /// <summary>The nearest mechanism or closed board gate between the runner and <paramref name="lookAhead"/> units ahead, with the point to throw at.</summary>
    public bool Next(Camera camera, float runnerZ, float lookAhead, double now, out MechanismTarget target)
    {
        target = default;
        var best = float.PositiveInfinity;
        var from = runnerZ - 0.5f;
        var to = runnerZ + lookAhead;

        gates.Clear();
        world.FindObjectsOfType(gates);
        foreach (var g in gates)
        {
            var z = g.transform.position.Z;
            if (z < best && z >= from && z <= to && g.GetComponent<Rotator>() is { canRotate: true } && !Recent(g.gameObject, now))
            {
                best = z;
                target = new MechanismTarget(g.gameObject, Led(camera, g.gameObject, g.transform.position, now), z);
            }
        }

        semicircles.Clear();
        world.FindObjectsOfType(semicircles);
        foreach (var s in semicircles)
        {
            var centre = s.transform.position;
            var z = centre.Z - MechanismPieces.SemicircleRadius;
            if (z < best && z >= from && z <= to && s.GetComponent<Rotator>() is { canRotate: true } && !Recent(s.gameObject, now)
                && NearestSegment(s, centre) is { } segment)
            {
                best = z;
                target = new MechanismTarget(s.gameObject, Led(camera, segment.gameObject, segment.position, now), z);
            }
        }

        hammers.Clear();
        world.FindObjectsOfType(hammers);
        foreach (var h in hammers)
        {
            var pivot = h.handlePivot.transform;
            var z = pivot.position.Z;
            var moving = h.isTaskRunning("relax") || h.isTaskRunning("compress") || h.isTaskRunning("Vibrate");
            if (z < best && z >= from && z <= to && moving && !Recent(h.gameObject, now))
            {
                best = z;
                var root = pivot.position + (pivot.up * 0.25f);
                target = new MechanismTarget(h.gameObject, Led(camera, h.gameObject, root, now), z);
            }
        }

        blades.Clear();
        world.FindObjectsOfType(blades);
        foreach (var b in blades)
        {
            var swing = b.myAnim.transform;
            var z = swing.position.Z;
            if (z < best && z >= from && z <= to && b.rotator.canRotate && !Recent(b.gameObject, now))
            {
                best = z;
                var arm = swing.position - (swing.up * 1.3f);
                target = new MechanismTarget(b.gameObject, Led(camera, b.gameObject, arm, now), z);
            }
        }

        boardGates.Clear();
        world.FindObjectsOfType(boardGates);
        boards.Clear();
        world.FindObjectsOfType(boards);
        foreach (var gate in boardGates)
        {
            var z = gate.transform.position.Z;
            if (z >= best || z < from || z > to || HitBoards(gate) >= BoardsToOpen)
            {
                continue;
            }

            // The unhit board nearest the middle of the course, where the camera sees it squarely.
            Board? pick = null;
            foreach (var board in boards)
            {
                if (ReferenceEquals(board.myGateLevel, gate) && !IsGreen(board) && !Recent(board.gameObject, now)
                    && (pick is null || MathF.Abs(board.transform.position.X) < MathF.Abs(pick.transform.position.X)))
                {
                    pick = board;
                }
            }

            if (pick is not null)
            {
                best = z;
                target = new MechanismTarget(pick.gameObject, pick.transform.position, z);
            }
        }

        gates.Clear();
        semicircles.Clear();
        hammers.Clear();
        blades.Clear();
        boardGates.Clear();
        boards.Clear();
        return target.key is not null;
    }

    /// <summary>Notes a throw at a target, so it is left to that ball for a while.</summary>
    public void Thrown(MechanismTarget target, double now) => aimedAt[target.key] = now;

    /// <summary>Whether a board shows the hit colour, as a player would see it.</summary>
    private static bool IsGreen(Board board)
    {
        var slots = board.myMeshRenderer.sharedMaterials;
        return slots.Length > 1 && ReferenceEquals(slots[1], board.greenMat);
    }

    private int HitBoards(GateLevel gate)
    {
        var hit = 0;
        foreach (var board in boards)
        {
            if (ReferenceEquals(board.myGateLevel, gate) && IsGreen(board))
            {
                hit++;
            }
        }

        return hit;
    }

    private static Transform? NearestSegment(RotatingSemiCircleLevel s, Vec3 centre)
    {
        // The runner meets the arc first at its near crossing; the segment closest to it is the one to stop.
        var crossing = new Vec3(0f, centre.Y, centre.Z - MechanismPieces.SemicircleRadius);
        Transform? best = null;
        var bestDistance = float.PositiveInfinity;
        var t = s.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var part = t.GetChild(i);
            if (!part.gameObject.CompareTag(Tags.SemiRotator))
            {
                continue;
            }

            var p = part.position;
            var d = MathF.Abs(p.X - crossing.X) + MathF.Abs(p.Z - crossing.Z);
            if (d < bestDistance)
            {
                best = part;
                bestDistance = d;
            }
        }

        return best;
    }

    private bool Recent(GameObject go, double now) => aimedAt.TryGetValue(go, out var t) && now - t < retargetDelay;

    /// <summary>Where a tracked point will be when a ball thrown now reaches it, from how it moved since it was last seen.</summary>
    private Vec3 Led(Camera camera, GameObject key, Vec3 point, double now)
    {
        var lead = Vec3.Zero;
        if (seen.TryGetValue(key, out var last) && now - last.at is > 0 and <= 0.1)
        {
            var velocity = (point - last.point) / (float)(now - last.at);
            var flight = (MathF.Max(0f, Vec3.Distance(camera.transform.position, point) - BallSpawnDepth) / BallSpeed) + world.time.deltaTime;
            lead = velocity * flight;
        }

        seen[key] = (point, now);
        return point + lead;
    }
}

/// <summary>What to throw at: the mechanism (or board) aimed at, the world point, and how far along the course it stands.</summary>
internal readonly record struct MechanismTarget(GameObject key, Vec3 point, float z);
