using Clearway.Engine.Physics;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Clearway.Game.Core;
using Clearway.Game.Gameplay;
using Clearway.Game.Runner;

namespace Clearway.Game.Autoplay;

/// <summary>The aiming half of the bot: which block, spike or diamond to throw at next, and where on the screen to tap.</summary>
public sealed partial class Autoplayer
{
    private const float PlatformEdge = 3.7f;
    private const float BallSpawnDepth = 15f;
    private const int AimGrid = 7;
    private const float BallSpeed = 115f;

    private void TryThrow(_Manager m, double now)
    {
        // A gem rush lets balls be thrown beyond its allowance.
        var rush = m.gemRushPage.activeInHierarchy;
        if (runner is null || (!rush && m.totalBalls - m.ballsUsed <= 0))
        {
            return;
        }

        // Looked up once per scene: the search walks every camera.
        if (camera is not { isActiveAndEnabled: true })
        {
            camera = Camera.MainOf(world);
        }

        if (camera is null)
        {
            return;
        }

        var runnerZ = runner.transform.position.Z;
        var runnerTop = Bounds(runner.gameObject, out _, out var runnerMax) ? runnerMax.Y : runner.transform.position.Y + 2f;
        var target = NearestThreat(runnerZ, runnerTop, now, out var isSpike);
        if (StopMechanism(camera, target, runnerZ, now))
        {
            return;
        }

        GameObject aimed;
        Vec2 screen;
        if (target is null)
        {
            // Nothing in the way; in a gem rush, fetch the diamonds the runner will pass by.
            var diamond = rush ? DiamondBesideTheWay(runnerZ, now) : null;
            if (diamond is null || !OnScreen(camera, diamond.transform.position, out screen))
            {
                return;
            }

            aimed = target = diamond;
        }
        else if (isSpike)
        {
            // Near the tip and on the runner's line: the falling ball then runs through the spikes of the rows
            // behind as well, and through both spikes of a shifted row.
            Bounds(target, out var min, out var max);
            var aim = new Vec3(Math.Clamp(0f, min.X, max.X), max.Y - 0.25f, (min.Z + max.Z) * 0.5f);
            if (!OnScreen(camera, aim, out screen))
            {
                return;
            }

            aimed = target;
        }
        else
        {
            aimed = CrateReaching(target, now) ?? target;
            if (!AimAt(camera, aimed, out screen) && (ReferenceEquals(aimed, target) || !AimAt(camera, aimed = target, out screen)))
            {
                return;
            }
        }

        pointer.Press(screen);
        trace?.Invoke($"t={now:0.00} runner z {runnerZ:0.0} target {target.name} {target.transform.position} aimed {aimed.name} at {screen}");
        throwsMade++;
        lastThrowAt = now;
        aimedAt[aimed] = now;
        aimedAt[target] = now;
        var at = aimed.transform.position;
        var flight = MathF.Max(0f, Vec3.Distance(camera.transform.position, at) - BallSpawnDepth) / BallSpeed;
        shots.Add(new Shot(at, now + flight + settleTime));
    }

    /// <summary>Whether a ball on its way, or one that has just struck, will deal with whatever stands at a point.</summary>
    private bool Covered(Vec3 point, double now)
    {
        for (var i = shots.Count - 1; i >= 0; i--)
        {
            if (shots[i].resolvedAt <= now)
            {
                shots.RemoveAt(i);
                continue;
            }

            if (Vec3.DistanceSquared(shots[i].point, point) < coverRadius * coverRadius)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The block or spike in the runner's way nearest ahead of it that is not already being dealt with.</summary>
    private GameObject? NearestThreat(float runnerZ, float runnerTop, double now, out bool isSpike)
    {
        GameObject? best = null;
        var bestZ = float.PositiveInfinity;
        isSpike = false;
        foreach (var tag in threatTags)
        {
            found.Clear();
            world.FindAllWithTag(tag, found);
            foreach (var go in found)
            {
                // A fixed part tagged as an obstacle (a gate's frame) cannot be knocked away; the gate is opened instead.
                if (Recent(go, now) || (tag == Tags.Obstacle && go.GetComponent<RigidBody>() is null) || !Bounds(go, out var min, out var max))
                {
                    continue;
                }

                // Nearest first; of blocks side by side, the one nearer the runner's line.
                var key = min.Z + (1.5f * MathF.Abs((min.X + max.X) * 0.5f));
                if (max.Z < runnerZ - 0.5f || min.Z > runnerZ + lookAhead || key >= bestZ)
                {
                    continue;
                }

                // Above the runner's head (a plank over the course) or sunk below the deck is out of the way.
                if (min.X > corridorHalfWidth || max.X < -corridorHalfWidth || max.Y < -1f || min.Y > runnerTop + 0.2f)
                {
                    continue;
                }

                if (Covered((min + max) * 0.5f, now) || (tag == Tags.Obstacle && LeavingTheWay(go, min, max, runnerZ)))
                {
                    continue;
                }

                best = go;
                bestZ = key;
                isSpike = tag == Tags.Spike;
            }
        }

        found.Clear();
        return best;
    }

    // Made with the bot: a static array would be made at the first throw, in play.
    private readonly string[] threatTags = [Tags.Obstacle, Tags.Spike];

    /// <summary>The nearest diamond ahead that the runner's line misses, not already thrown at.</summary>
    private GameObject? DiamondBesideTheWay(float runnerZ, double now)
    {
        GameObject? best = null;
        var bestZ = float.PositiveInfinity;
        found.Clear();
        world.FindAllWithTag(Tags.Diamond, found);
        foreach (var go in found)
        {
            var p = go.transform.position;
            if (p.Z < runnerZ + 8f || p.Z > runnerZ + lookAhead || p.Z >= bestZ || MathF.Abs(p.X) <= corridorHalfWidth || Recent(go, now))
            {
                continue;
            }

            best = go;
            bestZ = p.Z;
        }

        found.Clear();
        return best;
    }

    private bool Recent(GameObject go, double now) => aimedAt.TryGetValue(go, out var t) && now - t < retargetDelay;

    /// <summary>Whether a knocked block is already moving out of the corridor fast enough to be gone when the runner arrives.</summary>
    private bool LeavingTheWay(GameObject block, Vec3 min, Vec3 max, float runnerZ)
    {
        if (block.GetComponent<RigidBody>() is not { } body)
        {
            return false;
        }

        var v = body.velocity;
        if (MathF.Abs(v.X) < 1f)
        {
            return false;
        }

        var speed = runner!.speedMultiplier * 19.5f;
        var t = speed > 0f ? MathF.Max(0f, (min.Z - runnerZ) / speed) : 1f;
        var clearance = v.X > 0f ? min.X + (v.X * t) - corridorHalfWidth : -(max.X + (v.X * t)) - corridorHalfWidth;
        return clearance > 0f;
    }

    /// <summary>A crate whose blast would reach the block, if one stands close enough to hit.</summary>
    private GameObject? CrateReaching(GameObject block, double now)
    {
        var at = block.transform.position;
        found.Clear();
        world.FindAllWithTag(Tags.Obstacle, found);
        GameObject? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var go in found)
        {
            if (ReferenceEquals(go, block) || Recent(go, now) || go.GetComponent<tnt>() is not { } crate)
            {
                continue;
            }

            var d = Vec3.Distance(go.transform.position, at);
            if (d < crate.radius * 0.7f && d < bestDistance)
            {
                best = go;
                bestDistance = d;
            }
        }

        found.Clear();
        return best is not null && block.GetComponent<tnt>() is null ? best : null;
    }

    /// <summary>
    /// Picks the screen point on a block whose sight line meets the block first and whose knock points most out
    /// over the nearer side of the course. A moving block is led: the bot aims where it will be when the ball
    /// gets there, and only asks that nothing else stands in front of that point.
    /// </summary>
    private bool AimAt(Camera camera, GameObject block, out Vec2 screen)
    {
        screen = default;
        if (!Bounds(block, out var min, out var max))
        {
            return false;
        }

        var lead = Lead(camera, block, (min + max) * 0.5f, min.Y);
        var moving = lead.LengthSquared() > 0.04f;
        var center = ((min + max) * 0.5f) + lead;
        var isCrate = block.GetComponent<tnt>() is not null;
        var outward = center.X >= 0f ? 1f : -1f;
        var bestScore = float.NegativeInfinity;
        var physics = world.physics;
        var hitTriggers = physics.queriesHitTriggers;
        physics.queriesHitTriggers = false;
        try
        {
            for (var i = 0; i < AimGrid; i++)
            {
                for (var j = 0; j < AimGrid; j++)
                {
                    var fx = (i + 0.5f) / AimGrid;
                    var fy = (j + 0.5f) / AimGrid;
                    var fz = j % 2 == 0 ? 0.2f : 0.6f;
                    var point = new Vec3(Lerp(min.X, max.X, fx), Lerp(min.Y, max.Y, fy), Lerp(min.Z, max.Z, fz)) + lead;
                    if (!OnScreen(camera, point, out var candidate))
                    {
                        continue;
                    }

                    var (origin, direction) = camera.ScreenPointToRay(candidate);
                    var reach = Vec3.Distance(origin, point);
                    var hitSomething = physics.Raycast(origin, direction, camera.farClipPlane, out var hit);
                    var hitBlock = hitSomething && ReferenceEquals(Root(hit.gameObject), block);
                    float score;
                    if (hitBlock && !moving)
                    {
                        if (hit.distance < BallSpawnDepth + 1f)
                        {
                            continue;
                        }

                        score = Score(hit.point + (hit.normal * ballRadius), center, outward);
                    }
                    else if (moving && (!hitSomething || hitBlock || hit.distance > reach - 1f) && reach > BallSpawnDepth + 1f)
                    {
                        score = Score(point - (direction * ballRadius), center, outward);
                    }
                    else
                    {
                        continue;
                    }

                    if (isCrate)
                    {
                        score = -MathF.Abs(fx - 0.5f) - MathF.Abs(fy - 0.5f);
                    }

                    if (score > bestScore)
                    {
                        bestScore = score;
                        screen = candidate;
                    }
                }
            }
        }
        finally
        {
            physics.queriesHitTriggers = hitTriggers;
        }

        return bestScore > float.NegativeInfinity;
    }

    /// <summary>How far a block moves before a ball thrown now reaches it (falling, if it is in the air).</summary>
    private Vec3 Lead(Camera camera, GameObject block, Vec3 center, float bottom)
    {
        if (block.GetComponent<RigidBody>() is not { } body || body.isKinematic || body.isSleeping)
        {
            return Vec3.Zero;
        }

        var v = body.velocity;
        if (v.LengthSquared() < 0.25f)
        {
            return Vec3.Zero;
        }

        // The press is read next frame, then the ball starts 15 units out along the sight line.
        var t = (MathF.Max(0f, Vec3.Distance(camera.transform.position, center) - BallSpawnDepth) / BallSpeed) + world.time.deltaTime;
        var lead = v * t;
        if (bottom > 0.05f && body.useGravity)
        {
            lead += 0.5f * world.physics.gravity * t * t;
            lead.Y = MathF.Max(lead.Y, -bottom);
        }

        return lead;
    }

    /// <summary>How well a knock from a ball centred here throws the block out over its side: the outward share of the push, less a little for forward push.</summary>
    private float Score(Vec3 ballCenter, Vec3 center, float outward)
    {
        var push = center - (ballCenter - (Vec3.UnitY * knockUpForce));
        var length = push.Length();
        if (length < 1e-4f)
        {
            return 0f;
        }

        push /= length;
        return (outward * push.X) - (0.25f * MathF.Max(0f, push.Z));
    }

    private static GameObject Root(GameObject go)
    {
        // A block may be a compound: its colliders sit on children of the tagged object.
        for (var t = go.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.CompareTag(Tags.Obstacle))
            {
                return t.gameObject;
            }
        }

        return go;
    }

    private bool OnScreen(Camera camera, Vec3 point, out Vec2 screen)
    {
        var s = camera.WorldToScreenPoint(point);
        // A tap lands on a whole pixel, as a real one does.
        screen = new Vec2(MathF.Round(s.X), MathF.Round(s.Y));
        if (!(s.Z > BallSpawnDepth) || screen.X < 0f || screen.Y < 0f || screen.X >= camera.pixelWidth || screen.Y >= camera.pixelHeight)
        {
            return false;
        }

        return world.GetService<UiSystem>()?.ButtonAt(screen) is null;
    }

    /// <summary>World bounds of an object's colliders (its own, else its children's); false when it has none or stands off the platform.</summary>
    private bool Bounds(GameObject go, out Vec3 min, out Vec3 max)
    {
        min = new Vec3(float.PositiveInfinity);
        max = new Vec3(float.NegativeInfinity);
        colliders.Clear();
        go.GetComponents(colliders);
        if (colliders.Count == 0)
        {
            go.GetComponentsInChildren(colliders);
        }

        foreach (var c in colliders)
        {
            if (!c.isActiveAndEnabled)
            {
                continue;
            }

            Extend(c, ref min, ref max);
        }

        colliders.Clear();
        if (!(min.X <= max.X))
        {
            return false;
        }

        var x = (min.X + max.X) * 0.5f;
        return MathF.Abs(x) < PlatformEdge;
    }

    private static void Extend(Collider c, ref Vec3 min, ref Vec3 max)
    {
        c.GetWorldBounds(out var lo, out var hi);
        min = Vec3.Min(min, lo);
        max = Vec3.Max(max, hi);
    }

    private static float RunnerHalfWidth(Player? player)
    {
        if (player is null)
        {
            return 0.5f;
        }

        var scale = player.transform.lossyScale;
        var capsule = player.gameObject.GetComponent<CapsuleCollider>() ?? player.gameObject.GetComponentInChildren<CapsuleCollider>();
        if (capsule is not null)
        {
            return capsule.radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        }

        return player.gameObject.GetComponent<BoxCollider>() is { } box ? box.size.X * 0.5f * MathF.Abs(scale.X) : 0.5f;
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private readonly record struct Shot(Vec3 point, double resolvedAt);
}
