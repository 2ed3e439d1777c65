using Clearway.Engine.Input;
using Clearway.Engine.Physics;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Clearway.Game.Content.Pages;
using Clearway.Game.Core;
using Clearway.Game.Gameplay;
using Clearway.Game.Runner;

namespace Clearway.Game.Content.Autoplay;

/// <summary>
/// A bot that plays the game through the pointer, as a player would: it presses the start control, taps screen
/// points that the camera maps onto the blocks and spikes in the runner's way, and presses the continue or retry
/// control of the end pages so play goes on level after level. Call <see cref="Update"/> once per frame before
/// the world's frame; the presses it queues are read in that frame's pointer phase.
/// </summary>
/// <remarks>
/// A ball's knock pushes every body away from where the ball touched, so the bot aims at the part of a block that
/// faces the middle of the course: among points on the block's picture whose sight line reaches the block first,
/// it picks the one whose knock points most sideways, out over the water. A crate next to the block in the way is
/// hit instead when its blast reaches that block.
/// </remarks>
public sealed class Autoplayer
{
    private const float StartDelay = 0.3f;
    private const float EndPageDelay = 1.2f;
    private const float RepressDelay = 2f;
    private const float PlatformEdge = 3.7f;
    private const float BallSpawnDepth = 15f;
    private const int AimGrid = 7;
    private const float BallSpeed = 115f;

    private readonly ScriptedPointer pointer;
    private readonly List<GameObject> found = [];
    private readonly List<Collider> colliders = [];
    private readonly Dictionary<GameObject, double> aimedAt = [];
    private readonly List<Shot> shots = [];

    private _Manager? manager;
    private Player? runner;
    private Camera? camera;
    private float corridorHalfWidth;
    private double sceneSeenAt;
    private double startPressedAt = double.NegativeInfinity;
    private double endPressedAt = double.NegativeInfinity;
    private double endPageSeenAt = double.NegativeInfinity;
    private GameObject? endPage;
    private double lastThrowAt = double.NegativeInfinity;

    /// <summary>Plays in a world. Its presses go through the world's scripted pointer, or are mixed into the pointer it has.</summary>
    public Autoplayer(GameWorld world)
    {
        this.world = world;
        if (world.input.backend is ScriptedPointer scripted)
        {
            pointer = scripted;
        }
        else
        {
            pointer = new ScriptedPointer();
            world.input.backend = new MixedPointer(pointer, world.input.backend);
        }
    }

    /// <summary>The world played in.</summary>
    public GameWorld world { get; }

    /// <summary>Whether the bot throws balls; without, it only starts levels and presses the end pages' controls.</summary>
    public bool throwBalls { get; set; } = true;

    /// <summary>Whether the bot presses continue or retry on the end pages, so play goes on to the next load.</summary>
    public bool pressEndPages { get; set; } = true;

    /// <summary>How far ahead of the runner (world units along z) a block is worth a ball.</summary>
    public float lookAhead { get; set; } = 55f;

    /// <summary>Seconds before the same block or spike is aimed at again, so a ball in flight can do its work.</summary>
    public float retargetDelay { get; set; } = 0.45f;

    /// <summary>Shortest time between two throws.</summary>
    public float throwInterval { get; set; } = 0.08f;

    /// <summary>Seconds after a ball strikes before what it knocked is judged again.</summary>
    public float settleTime { get; set; } = 0.3f;

    /// <summary>Blocks this close (world units) to where a ball is on its way are left to that ball.</summary>
    public float coverRadius { get; set; } = 2.5f;

    /// <summary>Radius of the thrown ball, used to judge where it touches a block.</summary>
    public float ballRadius { get; set; } = 0.5f;

    /// <summary>Upward modifier of the ball's knock (the knock pushes away from a point this far below the ball).</summary>
    public float knockUpForce { get; set; } = 1f;

    /// <summary>Receives one line per throw (time, runner, target, screen point); for tuning levels.</summary>
    internal Action<string>? trace;

    /// <summary>Levels started (start control pressed) so far.</summary>
    public int levelsStarted { get; private set; }

    /// <summary>Presses made to throw a ball so far.</summary>
    public int throwsMade { get; private set; }

    /// <summary>Looks at the scene and queues at most one press for the coming frame.</summary>
    public void Update()
    {
        var m = world.FindObjectOfType<_Manager>();
        if (m is null)
        {
            manager = null;
            return;
        }

        var now = world.time.timeAsDouble;
        if (!ReferenceEquals(m, manager))
        {
            BeginScene(m, now);
        }

        if (world.isSceneLoadPending)
        {
            return;
        }

        if (CurrentEndPage(m) is { } page)
        {
            PressEndPage(page, now);
            return;
        }

        if (!m.canThrowBall)
        {
            if (!IsPlaying(m) && now - sceneSeenAt >= StartDelay && now - startPressedAt >= RepressDelay)
            {
                PressStart(now);
            }

            return;
        }

        if (throwBalls && now - lastThrowAt >= throwInterval)
        {
            TryThrow(m, now);
        }
    }

    private void BeginScene(_Manager m, double now)
    {
        manager = m;
        runner = world.FindObjectOfType<Player>();
        camera = Camera.MainOf(world);
        corridorHalfWidth = RunnerHalfWidth(runner) + 0.1f;
        sceneSeenAt = now;
        startPressedAt = double.NegativeInfinity;
        endPressedAt = double.NegativeInfinity;
        endPageSeenAt = double.NegativeInfinity;
        endPage = null;
        lastThrowAt = double.NegativeInfinity;
        aimedAt.Clear();
        shots.Clear();
    }

    private static bool IsPlaying(_Manager m) => m.gamePlayPage.activeInHierarchy || m.gemRushPage.activeInHierarchy;

    private static GameObject? CurrentEndPage(_Manager m)
    {
        if (m.levelFinishedPage.activeInHierarchy)
        {
            return m.levelFinishedPage;
        }

        if (m.DiamondRushCompletedPage.activeInHierarchy)
        {
            return m.DiamondRushCompletedPage;
        }

        return m.levelFailedPage.activeInHierarchy ? m.levelFailedPage : null;
    }

    private void PressEndPage(GameObject page, double now)
    {
        if (!ReferenceEquals(page, endPage))
        {
            endPage = page;
            endPageSeenAt = now;
        }

        // One press per page: a second one would start the diamond flight or the reload twice.
        if (!pressEndPages || now - endPageSeenAt < EndPageDelay || endPressedAt >= endPageSeenAt)
        {
            return;
        }

        if (PagesOf(manager) is { } pages)
        {
            var control = ReferenceEquals(page, pages.levelFinishedPage) ? pages.continueButton
                : ReferenceEquals(page, pages.levelFailedPage) ? pages.retryButton
                : pages.collectButton;
            if (PressButton(control))
            {
                endPressedAt = now;
            }

            return;
        }

        foreach (var button in page.GetComponentsInChildren<UiButton>())
        {
            if (PressButton(button))
            {
                endPressedAt = now;
                return;
            }
        }
    }

    private void PressStart(double now)
    {
        var button = FindStartButton();
        if (button is not null && PressButton(button))
        {
            startPressedAt = now;
            levelsStarted++;
        }
    }

    /// <summary>The start control: a live button named for starting, else the largest live button outside the end pages.</summary>
    private UiButton? FindStartButton()
    {
        if (PagesOf(manager) is { } pages)
        {
            return pages.startButton;
        }

        UiButton? largest = null;
        var largestArea = 0f;
        foreach (var button in world.FindObjectsOfType<UiButton>())
        {
            if (!button.interactable)
            {
                continue;
            }

            if (button.gameObject.name.Contains("start", StringComparison.OrdinalIgnoreCase))
            {
                return button;
            }

            var r = button.rect.GetScreenRect();
            var area = r.width * r.height;
            if (area > largestArea)
            {
                largest = button;
                largestArea = area;
            }
        }

        return largest;
    }

    /// <summary>The pages of the game scene the manager belongs to, when it was built by <see cref="GameContent"/>.</summary>
    private PageParts? PagesOf(_Manager? m) =>
        world.GetService<GameSceneParts>() is { } parts && ReferenceEquals(parts.world.manager, m) ? parts.pages : null;

    /// <summary>Presses a button where it can be seen: its centre, or another inner point if something covers that.</summary>
    private bool PressButton(UiButton button)
    {
        if (!button.isActiveAndEnabled || !button.interactable)
        {
            return false;
        }

        var r = button.rect.GetScreenRect();
        var ui = world.GetService<UiSystem>();
        ReadOnlySpan<float> spots = [0.5f, 0.3f, 0.7f];
        foreach (var u in spots)
        {
            foreach (var v in spots)
            {
                var p = new Vec2(r.x + (r.width * u), r.y + (r.height * v));
                if (ui is null || ReferenceEquals(ui.ButtonAt(p), button))
                {
                    pointer.Press(p);
                    return true;
                }
            }
        }

        return false;
    }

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
        foreach (var tag in Tags)
        {
            found.Clear();
            world.FindAllWithTag(tag, found);
            foreach (var go in found)
            {
                if (Recent(go, now) || !Bounds(go, out var min, out var max))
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

                if (Covered((min + max) * 0.5f, now) || (tag == "obstacle" && LeavingTheWay(go, min, max, runnerZ)))
                {
                    continue;
                }

                best = go;
                bestZ = key;
                isSpike = tag == "spike";
            }
        }

        found.Clear();
        return best;
    }

    private static readonly string[] Tags = ["obstacle", "spike"];

    /// <summary>The nearest diamond ahead that the runner's line misses, not already thrown at.</summary>
    private GameObject? DiamondBesideTheWay(float runnerZ, double now)
    {
        GameObject? best = null;
        var bestZ = float.PositiveInfinity;
        found.Clear();
        world.FindAllWithTag("diamond", found);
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
        world.FindAllWithTag("obstacle", found);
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
            if (t.gameObject.CompareTag("obstacle"))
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
            colliders.AddRange(go.GetComponentsInChildren<Collider>());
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
        var t = c.transform;
        var scale = t.lossyScale;
        Vec3 half = c switch
        {
            BoxCollider b => b.size * 0.5f,
            SphereCollider s => new Vec3(s.radius),
            CapsuleCollider k => CapsuleHalf(k),
            _ => new Vec3(0.5f),
        };
        half *= new Vec3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        var center = t.TransformPoint(c.center);
        var r = Matrix4x4FromRotation(t.rotation);

        // The box turned by the object's rotation, boxed again along the world axes.
        var ex = (MathF.Abs(r.M11) * half.X) + (MathF.Abs(r.M21) * half.Y) + (MathF.Abs(r.M31) * half.Z);
        var ey = (MathF.Abs(r.M12) * half.X) + (MathF.Abs(r.M22) * half.Y) + (MathF.Abs(r.M32) * half.Z);
        var ez = (MathF.Abs(r.M13) * half.X) + (MathF.Abs(r.M23) * half.Y) + (MathF.Abs(r.M33) * half.Z);
        var e = new Vec3(ex, ey, ez);
        min = Vec3.Min(min, center - e);
        max = Vec3.Max(max, center + e);
    }

    private static Vec3 CapsuleHalf(CapsuleCollider k)
    {
        var along = MathF.Max(k.height * 0.5f, k.radius);
        return k.direction switch
        {
            0 => new Vec3(along, k.radius, k.radius),
            2 => new Vec3(k.radius, k.radius, along),
            _ => new Vec3(k.radius, along, k.radius),
        };
    }

    private static System.Numerics.Matrix4x4 Matrix4x4FromRotation(Quat q) => System.Numerics.Matrix4x4.CreateFromQuaternion(q);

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

    /// <summary>The bot's presses first, then whatever the window's pointer reads.</summary>
    private sealed class MixedPointer(ScriptedPointer bot, IPointerBackend inner) : IPointerBackend
    {
        public PointerSample Sample()
        {
            var own = bot.Sample();
            return own.Pressed ? own : inner.Sample();
        }
    }
}
