using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Clearway.Engine.Scenes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Clearway.Engine.Physics;

/// <summary>
/// Room made at a scene load for what play will need, so play allocates nothing: Jitter grows its arbiter map and
/// pools, each body's contact set and links and each island's body set the first time contacts need more, and
/// colliders switched on in play that never had a shape would build bodies and shapes of their own. A load may
/// allocate; play should not. Only room and spare objects are made: nothing here changes what is simulated.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Shape pairs in contact a body makes room for: a block in a row touches the ground, its neighbours and a ball.</summary>
    private const int ContactsPerBody = 6;

    /// <summary>Arbiters kept ready per body of the scene, live ones included.</summary>
    private const int ArbitersPerBody = 3;

    /// <summary>Bodies an island makes room for before it grows: a stack or a row knocked together.</summary>
    private const int BodiesPerIsland = 16;

    /// <summary>Bodies of the scene per island kept ready for splits.</summary>
    private const int IslandsPerBody = 8;

    /// <summary>Fast bodies whose continuous collision runs in one step.</summary>
    private const int ContinuousBodies = 32;

    /// <summary>Two boxes sunk into each other: deep enough that Jitter's contact search falls back to its polytope.</summary>
    private static readonly BoxShape DeepA = new(1f), DeepB = new(1f);

    /// <summary>Whether Jitter's per-thread polytope has been made on this thread.</summary>
    [ThreadStatic]
    private static bool polytopeReady;

    private readonly Hidden hidden;

    /// <summary>Trigger wrappers allocated at a load and not yet made: each is made where it is first needed.</summary>
    private readonly Stack<TriggerShape> blankTriggers = new();

    /// <summary>Primitives allocated at a load and not yet made, for the spare shapes the first step adds.</summary>
    private readonly Stack<BoxShape> blankBoxes = new();
    private readonly Stack<SphereShape> blankSpheres = new();
    private readonly Stack<CapsuleShape> blankCapsules = new();

    /// <summary>The spare bodies as the first step's build will hand them out, the next one last.</summary>
    private readonly List<JBody> nextSpares = [];

    /// <summary>The new scene's scenery at a load: the body each piece will get, its box, and what stands on it.</summary>
    private readonly List<(JBody body, Vec3 min, Vec3 max, int above)> newScenery = [];

    /// <summary>Bodies over each piece of scenery, counted at each load.</summary>
    private readonly Dictionary<JBody, int> above = [];
    private int reservedLoad = -1;
    private int reservedWaiting = -1;

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = ".ctor")]
    private static extern void Make(TriggerShape blank, RigidBodyShape shape, in JVector translation, in JMatrix transform);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = ".ctor")]
    private static extern void Make(BoxShape blank, float size);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = ".ctor")]
    private static extern void Make(SphereShape blank, float radius);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = ".ctor")]
    private static extern void Make(CapsuleShape blank, float radius, float length);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> ConnectionsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalIsland")]
    private static extern ref Island IslandOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<JBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    private static extern ref Stack<(Island, bool)> SleepingIslandsOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodies")]
    private static extern ref List<JBody> CcdBodiesOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodySet")]
    private static extern ref HashSet<JBody> CcdBodySetOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdShapes")]
    private static extern ref List<RigidBodyShape> CcdShapesOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdContacts")]
    private static extern ref List<Arbiter> CcdContactsOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdPairs")]
    private static extern ref Dictionary<ArbiterKey, Arbiter> CcdPairsOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
    private static extern ref List<Arbiter> DispatchArbitersOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "retiredArbiters")]
    private static extern ref List<Arbiter> RetiredArbitersOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    private static extern ref Stack<int> FreeNodesOf(DynamicTree tree);

    /// <summary>
    /// Makes room once per scene load: called in the load frame once the scene and its begins have made it, and
    /// at a world's first step if nothing loaded it. The scene's bodies may not be built yet; they are counted
    /// by their colliders. They are built at the first step, not here: building them takes over a millisecond,
    /// which the load frame cannot spare.
    /// </summary>
    internal void ReserveForScene()
    {
        if (reservedLoad == world.sceneLoadCount)
        {
            return;
        }

        reservedLoad = world.sceneLoadCount;
        ReservePolytope();
        var unshaped = Unshaped(typeof(BoxCollider), live: true) + Unshaped(typeof(SphereCollider), live: true) + Unshaped(typeof(CapsuleCollider), live: true);
        var scene = bodies.Count - LeavingBodies() + unshaped + SwitchedOff() + spareBodies.Count;

        // The new scene's bodies are made from the spare ones and those the old scene leaves behind.
        foreach (var e in bodies)
        {
            ReserveContacts(e.body!, ContactsPerBody);
        }

        foreach (var e in dirty)
        {
            if (e.body is { } leaving)
            {
                ReserveContacts(leaving, ContactsPerBody);
            }
        }

        foreach (var spare in spareBodies)
        {
            ReserveContacts(spare, ContactsPerBody);
        }

        ReserveWorld(scene);
        ReserveEntities();
        ReserveBlankTriggers();
        ReserveBlankShapes();
        ReserveSceneryContacts();

        livePairs.EnsureCapacity(scene * ArbitersPerBody);
        events.EnsureCapacity(scene * ArbitersPerBody);
        for (var i = pairPool.Count + contactCount + overlaps.Count; i < scene * ArbitersPerBody; i++)
        {
            pairPool.Push(new ContactPair());
        }

        overlaps.EnsureCapacity(scene);
        overlapIndex.EnsureCapacity(scene);

        // A trigger's box query lists every shape the box meets: the water under a level meets most of them.
        triggerCandidates.EnsureCapacity(scene);

        // So does a blast's sphere query at the first explosion of a level.
        queryCandidates.EnsureCapacity(scene);
        awakeBefore.EnsureCapacity(2 * scene);
        movedByTarget.EnsureCapacity(scene);
        slideCandidates.EnsureCapacity(scene);

        // The bodies driven in a step, kept in two lists that swap each step: the first steps of the first game
        // scene drive some sixty of them, which grew each list in turn.
        drivenNow.EnsureCapacity(scene);
        drivenBefore.EnsureCapacity(scene);
        dirty.EnsureCapacity(scene);
        touched.EnsureCapacity(scene);
        bodies.EnsureCapacity(scene);
    }

    /// <summary>
    /// Once the scene's bodies are built (at the first step after a load), spare bodies and shapes for the colliders
    /// that wait switched off without ever having had a shape, so switching them on builds nothing. Made after the
    /// build, so the scene's own bodies are made as they would be without them.
    /// </summary>
    private void ReserveWaiting()
    {
        if (reservedWaiting == world.sceneLoadCount)
        {
            return;
        }

        reservedWaiting = world.sceneLoadCount;
        var boxes = Unshaped(typeof(BoxCollider), live: false);
        var spheres = Unshaped(typeof(SphereCollider), live: false);
        var capsules = Unshaped(typeof(CapsuleCollider), live: false);
        ReserveSpareShapes(spareBoxes, boxes, blankBoxes, static blank => blank is null ? new BoxShape(1f) : Made(blank));
        ReserveSpareShapes(spareSpheres, spheres, blankSpheres, static blank => blank is null ? new SphereShape(1f) : Made(blank));
        ReserveSpareShapes(spareCapsules, capsules, blankCapsules, static blank => blank is null ? new CapsuleShape(1f, 1f) : Made(blank));

        // Each needs at most one body of its own (a rigid body's colliders share one).
        for (var i = spareBodies.Count; i < boxes + spheres + capsules; i++)
        {
            var body = jitter.CreateRigidBody();
            freshDamping ??= body.Damping;
            Park(body);
            ReserveContacts(body, ContactsPerBody);
            spareBodies.Push(body);
        }

        // What stands and what waits comes down on the scenery under it: each piece makes room for what is above
        // it, since a floor under a level's rows touches every block standing on it once they settle.
        above.Clear();
        CountMovingAbove();
        if (boxes + spheres + capsules > 0)
        {
            CountAbove(typeof(BoxCollider));
            CountAbove(typeof(SphereCollider));
            CountAbove(typeof(CapsuleCollider));
        }

        foreach (var (scenery, count) in above)
        {
            ReserveContacts(scenery, scenery.Contacts.Count + count + ContactsPerBody);
        }

        above.Clear();
    }

    /// <summary>Counts, for each piece of scenery, the moving bodies of the scene straight above it.</summary>
    private void CountMovingAbove()
    {
        foreach (var e in bodies)
        {
            if (e.body is { MotionType: not MotionType.Static } moving)
            {
                CountOnSceneryBelow(moving.Position, IsScenery);
            }
        }
    }

    private static bool IsScenery(IDynamicTreeProxy proxy) => proxy is RigidBodyShape { RigidBody.MotionType: MotionType.Static };

    /// <summary>Rigid bodies switched off after they were built, whose bodies wait parked with them to come back in play.</summary>
    private int SwitchedOff()
    {
        var count = 0;
        var rigidBodies = world.ComponentsOfType(typeof(RigidBody));
        for (var i = 0; i < rigidBodies.Count; i++)
        {
            if (rigidBodies[i] is RigidBody { dead: false, entityValue: { body: null, spareBody: not null } })
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Bookkeeping bodies for the rigid bodies that have never been in the simulation, such as copies waiting in a
    /// pool to be thrown, so the first throw of each builds none.
    /// </summary>
    private void ReserveEntities()
    {
        var rigidBodies = world.ComponentsOfType(typeof(RigidBody));
        for (var i = 0; i < rigidBodies.Count; i++)
        {
            if (rigidBodies[i] is RigidBody { dead: false, entityValue: null, spareEntity: null } rb)
            {
                rb.spareEntity = new PhysicsBody(-1, rb, null);
            }
        }
    }

    /// <summary>
    /// Room for the trigger wrappers of the colliders that have never had a shape, such as the spikes of a new level:
    /// only the memory is taken here. Jitter numbers every shape as it is made and solves contacts in that order, so
    /// a wrapper is still made (its constructor run) where the build needs it, and the numbers come out as before.
    /// </summary>
    private void ReserveBlankTriggers()
    {
        var needed = Unshaped(typeof(BoxCollider), live: true, triggersOnly: true) + Unshaped(typeof(SphereCollider), live: true, triggersOnly: true)
            + Unshaped(typeof(CapsuleCollider), live: true, triggersOnly: true);
        for (var i = blankTriggers.Count; i < needed; i++)
        {
            blankTriggers.Push((TriggerShape)RuntimeHelpers.GetUninitializedObject(typeof(TriggerShape)));
        }
    }

    /// <summary>A trigger wrapper around a primitive: a blank one made now, if the load left one.</summary>
    private TriggerShape MakeTrigger(RigidBodyShape primitive, in JVector translation, in JMatrix transform)
    {
        if (!blankTriggers.TryPop(out var blank))
        {
            return new TriggerShape(primitive, translation, transform);
        }

        Make(blank, primitive, translation, transform);
        return blank;
    }

    /// <summary>
    /// Jitter keeps the polytope of its deep-contact search per thread and makes it the first time a contact is too
    /// deep for the quick search: in play that is the first hard landing, on the thread that steps the world, which
    /// the start-up warm-up on a helper thread does not reach. One such search here makes it on this thread.
    /// </summary>
    private static void ReservePolytope()
    {
        if (polytopeReady)
        {
            return;
        }

        polytopeReady = true;
        JQuaternion turn = JQuaternion.Identity;
        JVector at = JVector.Zero;
        var near = new JVector(0.1f, 0f, 0f);
        _ = NarrowPhase.MprEpa(DeepA, DeepB, turn, turn, at, near, out _, out _, out _, out _);
    }

    /// <summary>Counts, for each piece of scenery, the waiting colliders straight above it.</summary>
    private void CountAbove(Type kind)
    {
        var colliders = world.ComponentsOfType(kind);
        for (var i = 0; i < colliders.Count; i++)
        {
            if (colliders[i] is Collider { dead: false, primitive: null, isLive: false } c)
            {
                CountOnSceneryBelow(c.transform.position, null);
            }
        }
    }

    /// <summary>Counts one more for the piece of scenery the first shape straight below a point (that the filter lets through) belongs to.</summary>
    private void CountOnSceneryBelow(Vec3 from, DynamicTree.RayCastFilterPre? filter)
    {
        if (jitter.DynamicTree.RayCast(from, new Vec3(0f, -1f, 0f), 1000f, filter, null, out var proxy, out _, out _)
            && proxy is RigidBodyShape { RigidBody: { MotionType: MotionType.Static } below })
        {
            above[below] = above.GetValueOrDefault(below) + 1;
        }
    }

    /// <summary>
    /// Colliders of a kind that have never had a shape: those switched off, and with <paramref name="live"/> those
    /// waiting for their first build too; with <paramref name="triggersOnly"/> only the triggers among them.
    /// </summary>
    private int Unshaped(Type kind, bool live, bool triggersOnly = false)
    {
        var count = 0;
        var colliders = world.ComponentsOfType(kind);
        for (var i = 0; i < colliders.Count; i++)
        {
            if (colliders[i] is Collider { dead: false, primitive: null } c && (live || !c.isLive) && (!triggersOnly || c.isTrigger))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Bodies of the old scene that waiting rebuilds take apart. They are taken apart at the first step, and the new
    /// scene's objects may be destroyed in play: the spare stacks they and their shapes go to would grow there, so
    /// they make room for all of them now.
    /// </summary>
    private int LeavingBodies()
    {
        int leaving = 0, parked = 0, boxes = 0, spheres = 0, capsules = 0;
        foreach (var e in dirty)
        {
            if (!IsGone(e) || (e.body is null && e.spareBody is null))
            {
                continue;
            }

            // A body switched off earlier waits parked with it and goes to the spares too.
            leaving += e.body is null ? 0 : 1;
            parked += e.body is null ? 1 : 0;
            for (var i = 0; i < e.shapeCount; i++)
            {
                var shape = e.shapes[i];
                var kind = ((shape as TransformedShape)?.OriginalShape ?? shape).GetType();
                boxes += kind == typeof(BoxShape) ? 1 : 0;
                spheres += kind == typeof(SphereShape) ? 1 : 0;
                capsules += kind == typeof(CapsuleShape) ? 1 : 0;
            }
        }

        boxes += world.ComponentsOfType(typeof(BoxCollider)).Count;
        spheres += world.ComponentsOfType(typeof(SphereCollider)).Count;
        capsules += world.ComponentsOfType(typeof(CapsuleCollider)).Count;
        spareBodies.EnsureCapacity(spareBodies.Count + leaving + parked + boxes + spheres + capsules);
        spareBoxes.EnsureCapacity(spareBoxes.Count + boxes);
        spareSpheres.EnsureCapacity(spareSpheres.Count + spheres);
        spareCapsules.EnsureCapacity(spareCapsules.Count + capsules);
        return leaving;
    }

    private static void ReserveSpareShapes<T>(Stack<(RigidBodyShape primitive, TransformedShape? placed)> spares, int needed, Stack<T> blanks, Func<T?, T> make)
        where T : RigidBodyShape
    {
        while (spares.Count < needed)
        {
            spares.Push((make(blanks.TryPop(out var blank) ? blank : null), null));
        }
    }

    private static BoxShape Made(BoxShape blank)
    {
        Make(blank, 1f);
        return blank;
    }

    private static SphereShape Made(SphereShape blank)
    {
        Make(blank, 1f);
        return blank;
    }

    private static CapsuleShape Made(CapsuleShape blank)
    {
        Make(blank, 1f, 1f);
        return blank;
    }

    /// <summary>
    /// Room for the spare shapes the first step adds for colliders that wait switched off: only the memory is taken
    /// here, and each is made (numbered by Jitter) at that step, as it was before, so contacts are solved in the same
    /// order. The colliders built at that step take spare shapes first, so they are counted too.
    /// </summary>
    private void ReserveBlankShapes()
    {
        ReserveBlanks(blankBoxes, Unshaped(typeof(BoxCollider), live: true) - spareBoxes.Count);
        ReserveBlanks(blankSpheres, Unshaped(typeof(SphereCollider), live: true) - spareSpheres.Count);
        ReserveBlanks(blankCapsules, Unshaped(typeof(CapsuleCollider), live: true) - spareCapsules.Count);
    }

    private static void ReserveBlanks<T>(Stack<T> blanks, int needed)
        where T : RigidBodyShape
    {
        for (var i = blanks.Count; i < needed; i++)
        {
            blanks.Push((T)RuntimeHelpers.GetUninitializedObject(typeof(T)));
        }
    }

    /// <summary>
    /// A floor under a level's rows touches every block standing on it once they settle, but its body is only given
    /// out at the first step's build. Which spare body each new piece of scenery gets follows from the order of the
    /// waiting rebuilds, so that body makes room now for what stands above the piece, counted by boxes: the first
    /// step then finds the room it asks for.
    /// </summary>
    private void ReserveSceneryContacts()
    {
        PredictSceneryBodies();
        if (newScenery.Count == 0)
        {
            return;
        }

        var rigidBodies = world.ComponentsOfType(typeof(RigidBody));
        for (var i = 0; i < rigidBodies.Count; i++)
        {
            if (rigidBodies[i] is RigidBody { isLive: true } rb)
            {
                CountOnNewSceneryBelow(rb.transform.position);
            }
        }

        CountWaitingOnNewScenery(typeof(BoxCollider));
        CountWaitingOnNewScenery(typeof(SphereCollider));
        CountWaitingOnNewScenery(typeof(CapsuleCollider));
        foreach (var (body, _, _, count) in newScenery)
        {
            if (count > 0)
            {
                var contacts = ContactsOf(body);
                contacts.EnsureCapacity(contacts.Count + count + ContactsPerBody);
            }
        }

        newScenery.Clear();
    }

    /// <summary>Walks the waiting rebuilds as the build will, taking and giving back spare bodies, to see which body each new piece of scenery gets.</summary>
    private void PredictSceneryBodies()
    {
        newScenery.Clear();
        nextSpares.Clear();
        nextSpares.AddRange(spareBodies);
        nextSpares.Reverse();
        foreach (var e in dirty)
        {
            // What is destroyed hands its body back; what keeps its body, or is switched off and keeps it parked,
            // takes none.
            if (IsGone(e))
            {
                if ((e.body ?? e.spareBody) is { } leaving)
                {
                    nextSpares.Add(leaving);
                }

                continue;
            }

            if (e.body is not null || (e.rigidBody is { } rb ? !rb.isLive : !e.staticCollider!.isLive || e.staticCollider.ResolveOwner() is not null))
            {
                continue;
            }

            var body = e.spareBody;
            if (body is null && nextSpares.Count > 0)
            {
                body = nextSpares[^1];
                nextSpares.RemoveAt(nextSpares.Count - 1);
            }

            if (body is not null && e.rigidBody is null && e.staticCollider is { } c)
            {
                c.GetWorldBounds(out var min, out var max);
                newScenery.Add((body, min, max, 0));
            }
        }

        nextSpares.Clear();
    }

    private void CountWaitingOnNewScenery(Type kind)
    {
        var colliders = world.ComponentsOfType(kind);
        for (var i = 0; i < colliders.Count; i++)
        {
            if (colliders[i] is Collider { dead: false, primitive: null, isLive: false } c)
            {
                CountOnNewSceneryBelow(c.transform.position);
            }
        }
    }

    /// <summary>Counts one more for the highest new piece of scenery whose box lies below a point.</summary>
    private void CountOnNewSceneryBelow(Vec3 at)
    {
        var pieces = CollectionsMarshal.AsSpan(newScenery);
        var best = -1;
        for (var i = 0; i < pieces.Length; i++)
        {
            ref var piece = ref pieces[i];
            if (at.X >= piece.min.X && at.X <= piece.max.X && at.Z >= piece.min.Z && at.Z <= piece.max.Z && piece.max.Y <= at.Y
                && (best < 0 || piece.max.Y > pieces[best].max.Y))
            {
                best = i;
            }
        }

        if (best >= 0)
        {
            pieces[best].above++;
        }
    }

    /// <summary>Room in a body's own contact set and links, kept when it is parked and serves another object.</summary>
    private static void ReserveContacts(JBody body, int contacts)
    {
        ContactsOf(body).EnsureCapacity(contacts);
        ConnectionsOf(body).EnsureCapacity(ContactsPerBody);

        // Only moving bodies join islands: live scenery keeps one of its own that never grows, but a parked body
        // (static while it waits) may serve a moving one.
        if (body.MotionType != MotionType.Static || body.Tag is null)
        {
            BodiesOf(IslandOf(body)).EnsureCapacity(BodiesPerIsland);
        }
    }

    private void ReserveWorld(int scene)
    {
        var arbiters = scene * ArbitersPerBody;
        var pool = ArbiterPoolOf(jitter);
        var live = 0;
        foreach (var shard in hidden.arbiterShards)
        {
            live += shard.Count;
        }

        pool.EnsureCapacity(arbiters);
        for (var i = pool.Count + live; i < arbiters; i++)
        {
            pool.Push(new Arbiter());
        }

        // Keys spread over the shards by hash: each gets room for twice its share.
        var perShard = (2 * arbiters / hidden.arbiterShards.Length) + 8;
        foreach (var shard in hidden.arbiterShards)
        {
            shard.EnsureCapacity(perShard);
        }

        var islands = IslandPoolOf(jitter);
        islands.EnsureCapacity(scene);
        for (var i = islands.Count; i < scene / IslandsPerBody; i++)
        {
            var island = new Island();
            BodiesOf(island).EnsureCapacity(BodiesPerIsland);
            islands.Push(island);
        }

        foreach (var island in islands)
        {
            BodiesOf(island).EnsureCapacity(BodiesPerIsland);
        }

        SleepingIslandsOf(jitter).EnsureCapacity(scene);
        DispatchArbitersOf(jitter).EnsureCapacity(arbiters);
        RetiredArbitersOf(jitter).EnsureCapacity(arbiters);
        CcdBodiesOf(jitter).EnsureCapacity(ContinuousBodies);
        CcdBodySetOf(jitter).EnsureCapacity(ContinuousBodies);
        CcdShapesOf(jitter).EnsureCapacity(ContinuousBodies);
        CcdContactsOf(jitter).EnsureCapacity(ContinuousBodies * ContactsPerBody);
        CcdPairsOf(jitter).EnsureCapacity(ContinuousBodies * ContactsPerBody);
        FreeNodesOf(jitter.DynamicTree).EnsureCapacity(2 * scene);

        // What Jitter keeps in types of its own that it does not expose, found by name when the world was made.
        hidden.brokenArbiters.EnsureCapacity(arbiters);
        hidden.deferredArbiters.EnsureCapacity(arbiters);
        hidden.sortedContacts.EnsureCapacity(arbiters);
        hidden.islandRanges.EnsureCapacity(scene);
        hidden.movedProxies.EnsureCapacity(2 * scene);
        hidden.handleToIsland.EnsureCapacity(arbiters);

        // Contacts the solver defers are queued per thread; the step runs on this one.
        if (hidden.deferredContacts.Value is { } deferred)
        {
            deferred.EnsureCapacity(arbiters);
        }

        ReserveContinuousQueries();

        // Taking a contact away splits an island by searching it from both bodies, in queues and lists Jitter keeps
        // per thread; the step runs on this one, and a search may cross a whole level's settled blocks.
        foreach (var search in hidden.islandSearch)
        {
            if (search.GetValue(null) is not { } made)
            {
                made = Activator.CreateInstance(search.FieldType)!;
                search.SetValue(null, made);
            }

            new Hidden.Growable(made).EnsureCapacity(scene);
        }
    }

    /// <summary>
    /// One sweep query per fast shape of a step, made the first time that many are fast at once; only as many as
    /// there are fast shapes are used, so ones made ahead are never looked at until then.
    /// </summary>
    private void ReserveContinuousQueries()
    {
        var queries = hidden.ccdQueries;
        while (queries.Count < ContinuousBodies)
        {
            var query = Activator.CreateInstance(hidden.ccdQuery, Hidden.Own, null, [jitter], null)!;
            new Hidden.Growable(Hidden.Field(query, "Hits")).EnsureCapacity(ContactsPerBody);
            queries.Add(query);
        }
    }

    /// <summary>Collections Jitter keeps in fields of types it does not expose, found once by name.</summary>
    private sealed class Hidden
    {
        public const BindingFlags Own = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

        private static readonly string[] IslandSearchFields = ["leftSearchQueue", "rightSearchQueue", "visitedBodiesLeft", "visitedBodiesRight"];

        public Hidden(World jitter)
        {
            var map = Field(jitter, "arbiters");
            arbiterShards = Field(map, "dictionaries") as Dictionary<ArbiterKey, Arbiter>[] ?? throw Moved("arbiters");
            brokenArbiters = new(Field(jitter, "brokenArbiters"));
            deferredArbiters = new(Field(jitter, "deferredArbiters"));
            sortedContacts = new(Field(jitter, "sortedContacts"));
            islandRanges = new(Field(jitter, "islandRanges"));
            movedProxies = new(Field(jitter.DynamicTree, "movedProxies"));
            handleToIsland = new(Field(jitter, "handleToIsland"));
            deferredContacts = Field(jitter, "deferredContacts") as ThreadLocal<Queue<int>> ?? throw Moved("deferredContacts");
            ccdQueries = Field(jitter, "ccdQueries") as System.Collections.IList ?? throw Moved("ccdQueries");
            ccdQuery = ccdQueries.GetType().GetGenericArguments()[0];
            var islands = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper") ?? throw Moved("IslandHelper");
            islandSearch = [.. IslandSearchFields.Select(name => islands.GetField(name, BindingFlags.Static | BindingFlags.NonPublic) ?? throw Moved(name))];
        }

        public Dictionary<ArbiterKey, Arbiter>[] arbiterShards { get; }

        public Growable brokenArbiters { get; }

        public Growable deferredArbiters { get; }

        public Growable sortedContacts { get; }

        public Growable islandRanges { get; }

        public Growable movedProxies { get; }

        /// <summary>The island of each contact, filled as the step sorts contacts by island.</summary>
        public Growable handleToIsland { get; }

        public ThreadLocal<Queue<int>> deferredContacts { get; }

        public System.Collections.IList ccdQueries { get; }

        public Type ccdQuery { get; }

        /// <summary>The per-thread queues and lists of Jitter's island split search.</summary>
        public FieldInfo[] islandSearch { get; }

        public static object Field(object owner, string name) =>
            owner.GetType().GetField(name, Own)?.GetValue(owner) ?? throw Moved(name);

        private static InvalidOperationException Moved(string name) => new($"Jitter's {name} is not where this engine expects it");

        /// <summary>A collection with an EnsureCapacity of its own, public or not.</summary>
        public readonly struct Growable(object collection)
        {
            private readonly MethodInfo ensure = collection.GetType().GetMethod("EnsureCapacity", Own, [typeof(int)]) ?? throw Moved(collection.GetType().Name);

            public void EnsureCapacity(int capacity) => ensure.Invoke(collection, [capacity]);
        }
    }
}
