using Clearway.Engine.Scenes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Clearway.Engine.Physics;

/// <summary>
/// The rigid-body simulation on Jitter2, stepped by the frame loop once per fixed step. Bodies and shapes follow
/// the components: they enter when their object goes live, leave when it is deactivated or destroyed, and are
/// rebuilt when a collider changes. Changes made while the step reports its contacts wait until the reports are
/// done, so a hook may deactivate or destroy anything.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly GameWorld world;
    private readonly World jitter;
    private readonly List<PhysicsBody> bodies = [];
    private readonly List<PhysicsBody> dirty = [];
    private readonly List<Collider> triggers = [];
    private readonly TriggerPairFilter triggerFilter = new();
    private readonly List<Collider> scratchColliders = [];
    private readonly List<ShapePart> scratchParts = [];

    // Taken when the world is made: a comparer's shared instance is made at its class's first use, which would
    // be the first step that sorts, in play.
    private readonly Comparison<PhysicsBody> byListIndex = ByListIndex.compare;
    private readonly BySerial bySerial = BySerial.instance;

    // Bodies of destroyed objects, kept parked for the next objects that need one: a level's bodies serve the
    // next level, and the bonus run switched on at the finish takes them instead of building its own.
    private readonly Stack<JBody> spareBodies = new();

    // Shapes of destroyed colliders by kind, each with the offset or trigger wrapper it had, for new colliders.
    private readonly Stack<(RigidBodyShape primitive, TransformedShape? placed)> spareBoxes = new();
    private readonly Stack<(RigidBodyShape primitive, TransformedShape? placed)> spareSpheres = new();
    private readonly Stack<(RigidBodyShape primitive, TransformedShape? placed)> spareCapsules = new();
    private (float linear, float angular)? freshDamping;
    private int nextEntityId = 1;
    private long stepIndex;
    private bool deferring;

    internal PhysicsWorld(GameWorld world)
    {
        this.world = world;
        PhysicsWarmUp.Run();
        jitter = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
        };
        hidden = new Hidden(jitter);
        rayPre = RayPreFilter;
        rayPost = RayPostFilter;
        sweepPre = SweepPreFilter;
    }

    /// <summary>Frees the Jitter world's native memory; the world steps no more after this.</summary>
    public void Dispose() => jitter.Dispose();

    /// <summary>Gravity acceleration in units per second squared.</summary>
    public Vec3 gravity
    {
        get => jitter.Gravity;
        set => jitter.Gravity = value;
    }

    /// <summary>Whether ray casts and overlap queries report trigger colliders (they do by default).</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>Number of bodies in the simulation, static ones included.</summary>
    public int bodyCount
    {
        get
        {
            Flush();
            return bodies.Count;
        }
    }

    /// <summary>Bodies of destroyed objects waiting for the next objects that need one.</summary>
    internal int spareBodyCount => spareBodies.Count;

    /// <summary>The Jitter world underneath, for tests and benchmarks.</summary>
    internal World jitterWorld => jitter;

    /// <summary>Advances the simulation by one fixed step and reports contacts and overlaps to hooks.</summary>
    internal void Step(float dt)
    {
        Flush();
        stepIndex++;
        if (bodies.Count == 0)
        {
            return;
        }

        ReserveForScene();
        ReserveWaiting();
        PrepareBodies(dt);
        Flush();
        FreeSetVelocities();
        jitter.Step(dt, multiThread: false);

        deferring = true;
        try
        {
            WriteBack();
            GatherContacts();
            GatherOverlaps();
            Dispatch();
        }
        finally
        {
            deferring = false;
            events.Clear();
        }

        Flush();
    }

    /// <summary>Makes the bookkeeping body of a rigid body.</summary>
    internal PhysicsBody CreateEntity(RigidBody rigidBody)
    {
        if (rigidBody.spareEntity is { } made)
        {
            rigidBody.spareEntity = null;
            made.id = nextEntityId++;
            return made;
        }

        return new(nextEntityId++, rigidBody, null);
    }

    /// <summary>A rigid body went live, left, or changed kind: rebuild its body.</summary>
    internal void OnRigidBodyChanged(RigidBody rb) => MarkDirty(rb.entity);

    /// <summary>A collider went live, left, or changed: rebuild whatever body holds or should hold it.</summary>
    internal void OnColliderChanged(Collider c)
    {
        if (c.entity is { } current)
        {
            MarkDirty(current);
        }

        if (c.dead)
        {
            if (c.staticEntity is { } own && own != c.entity)
            {
                // Its own body may be parked while a rigid body holds the shape: it goes now too.
                MarkDirty(own);
            }

            return;
        }

        if (c.ResolveOwner() is { } owner)
        {
            MarkDirty(owner.entity);
            if (c.staticEntity is { } own)
            {
                MarkDirty(own);
            }
        }
        else
        {
            c.staticEntity ??= new PhysicsBody(nextEntityId++, null, c);
            MarkDirty(c.staticEntity);
        }
    }

    /// <summary>Applies waiting rebuilds, unless the step is reporting contacts (then they wait for the end of it).</summary>
    internal void Flush()
    {
        if (deferring || dirty.Count == 0)
        {
            return;
        }

        // A rebuild may mark further bodies (a rigid body claiming colliders from their static bodies).
        for (var i = 0; i < dirty.Count; i++)
        {
            var e = dirty[i];
            e.dirty = false;
            Build(e);
        }

        dirty.Clear();
    }

    /// <summary>Writes a rigid body's settings to its simulation body.</summary>
    internal void ApplySettings(PhysicsBody e, bool massChanged)
    {
        var body = e.body!;
        var rb = e.rigidBody!;
        if (massChanged && body.MotionType == MotionType.Dynamic)
        {
            body.SetMassInertia(rb.mass);
        }

        body.AffectedByGravity = rb.useGravity;
        if (body.MotionType == MotionType.Kinematic)
        {
            // A kinematic body must arrive exactly where its script puts it.
            body.Damping = (0f, 0f);
        }
        else
        {
            var step = world.time.fixedDeltaTime;
            body.Damping = (DampingFor(rb.drag, step), DampingFor(rb.angularDrag, step));
        }

        body.EnableCcd = rb.continuousCollision;
        body.AllowedMotion = rb.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
    }

    /// <summary>Jitter's per-step damping factor that gives v / (1 + drag * step) each step.</summary>
    internal static float DampingFor(float drag, float step) => drag * step / (1f + (drag * step));

    private void MarkDirty(PhysicsBody e)
    {
        if (!e.dirty)
        {
            e.dirty = true;
            dirty.Add(e);
        }
    }

    private void Build(PhysicsBody e)
    {
        var desired = scratchColliders;
        desired.Clear();
        bool exists;
        if (e.rigidBody is { } rb)
        {
            exists = rb.isLive;
            if (exists)
            {
                CollectOwned(rb.gameObject, desired);
            }
        }
        else
        {
            var c = e.staticCollider!;
            exists = c.isLive && c.ResolveOwner() is null;
            if (exists)
            {
                desired.Add(c);
            }
        }

        if (!exists)
        {
            RemoveBody(e);
            return;
        }

        var body = e.body;
        if (body is not null && e.rigidBody is null && HoldsShapeOf(e, body, desired[0]))
        {
            KeepShape(e, body, desired);
            return;
        }

        var fresh = body is null;
        if (body is null)
        {
            if (e.spareBody is not null || spareBodies.Count > 0)
            {
                body = e.spareBody ?? spareBodies.Pop();
                e.spareBody = null;
                Revive(e, body);
            }
            else
            {
                body = jitter.CreateRigidBody();
                freshDamping ??= body.Damping;
            }

            body.Tag = e;
            e.body = body;
            e.listIndex = bodies.Count;
            bodies.Add(e);
            if (e.rigidBody is { velocitySetBeforeStep: true } || e.slidFree)
            {
                MarkVelocitySet(e);
            }
        }
        else
        {
            DetachShapes(e, body, desired);
        }

        var frame = e.frame;
        var kinematic = e.rigidBody?.isKinematic ?? e.kinematicMotion;
        var dynamic = e.rigidBody is { isKinematic: false };
        var motion = dynamic ? MotionType.Dynamic : kinematic ? MotionType.Kinematic : MotionType.Static;
        if (body.MotionType != motion)
        {
            body.MotionType = motion;
        }

        var com = BuildParts(e, frame, desired, dynamic);

        // The pose goes first: every later pose change moves each of the body's shapes in Jitter's tree again.
        var frameRotation = Quat.Normalize(frame.rotation);
        body.Position = frame.position + Vec3.Transform(com, frameRotation);
        body.Orientation = frameRotation;
        AttachShapes(e, body, frame, com);
        ReserveContacts(body, ContactsPerBody);
        e.centerOfMass = com;
        e.frameScale = frame.lossyScale;
        e.poseStamp = frame.chainVersion;
        e.driven = false;

        if (e.rigidBody is { } owner)
        {
            body.SetMassInertia(owner.mass);
            ApplySettings(e, massChanged: false);
            if (fresh && motion != MotionType.Static)
            {
                body.Velocity = owner.storedVelocity;
                body.AngularVelocity = owner.storedAngularVelocity;
                owner.storedVelocity = Vec3.Zero;
                owner.storedAngularVelocity = Vec3.Zero;
            }

            body.SetActivationState(true);
        }
        else if (body.MotionType == MotionType.Kinematic)
        {
            body.Damping = (0f, 0f);
            body.AffectedByGravity = false;
        }

        EndPairs(e, desired);
        Watch(e);
    }

    // A static collider switched off and on again, or reset with the copy it belongs to, whose shape is still the
    // one its body holds: taking the shape out of Jitter's tree and putting it back would change nothing, so only
    // the pose is set. A level's kept bonus run is some four hundred of these at each load.
    private static bool HoldsShapeOf(PhysicsBody e, JBody body, Collider c)
    {
        var motion = e.kinematicMotion ? MotionType.Kinematic : MotionType.Static;
        if (e.shapeCount != 1 || e.colliders[0] != c || c.entity != e || c.primitive is not { } primitive || body.MotionType != motion)
        {
            return false;
        }

        var scale = c.transform.lossyScale;
        Vec3 offset = c.center * scale;
        var shape = e.shapes[0];
        var placed = !c.isTrigger && offset == Vec3.Zero
            ? shape == primitive
            : shape is TransformedShape t && t.OriginalShape == primitive && t is TriggerShape == c.isTrigger
                && (Vec3)t.Translation == offset && t.Transformation.Equals(JMatrix.Identity);
        var friction = c.isTrigger ? 0f : MathF.Max(0f, c.friction);
        var restitution = Math.Clamp(c.isTrigger ? 0f : MathF.Max(0f, c.bounciness), 0f, 1f);
        return placed && e.frameScale == scale && c.HasShape(primitive, scale) && body.Friction == friction && body.Restitution == restitution;
    }

    private void KeepShape(PhysicsBody e, JBody body, List<Collider> desired)
    {
        var frame = e.frame;
        // Each pose change moves the shape in Jitter's tree again, so an unchanged turn is left alone.
        body.Position = frame.position;
        var rotation = Quat.Normalize(frame.rotation);
        if ((Quat)body.Orientation != rotation)
        {
            body.Orientation = rotation;
        }
        e.poseStamp = frame.chainVersion;
        e.driven = false;
        EndPairs(e, desired);
        Watch(e);
    }

    /// <summary>Colliders of an object and its children that no nearer rigid body claims.</summary>
    private static void CollectOwned(GameObject go, List<Collider> into)
    {
        foreach (var component in go.Components)
        {
            if (component is Collider { isLive: true } c)
            {
                into.Add(c);
            }
        }

        foreach (var child in go.transform.Children)
        {
            var cg = child.gameObject;
            if (cg.activeInHierarchy && !cg.destroyed && cg.GetComponent<RigidBody>() is null)
            {
                CollectOwned(cg, into);
            }
        }
    }

    /// <summary>Places every desired collider's primitive in the frame; returns the centre of mass of the solid ones.</summary>
    private Vec3 BuildParts(PhysicsBody e, Transform frame, List<Collider> desired, bool dynamic)
    {
        var parts = scratchParts;
        parts.Clear();
        var frameRotation = Quat.Normalize(frame.rotation);
        var inverse = Quat.Conjugate(frameRotation);
        var framePosition = frame.position;
        var weighted = Vec3.Zero;
        var volume = 0f;
        var children = false;
        foreach (var c in desired)
        {
            var t = c.transform;
            var primitive = c.CreateShape(t.lossyScale, out var offset, out var turn, out var v);
            Vec3 position;
            Quat rotation;
            if (t == frame)
            {
                position = offset;
                rotation = turn;
            }
            else
            {
                children = true;
                var local = Quat.Normalize(inverse * t.rotation);
                position = Vec3.Transform(t.position - framePosition, inverse) + Vec3.Transform(offset, local);
                rotation = local * turn;
            }

            parts.Add(new ShapePart(c, primitive, position, rotation));
            if (!c.isTrigger)
            {
                weighted += position * v;
                volume += v;
            }
        }

        e.hasChildColliders = children;
        return dynamic && volume > 0f ? weighted / volume : Vec3.Zero;
    }

    private void AttachShapes(PhysicsBody e, JBody body, Transform frame, Vec3 com)
    {
        var parts = scratchParts;
        if (e.shapes.Length < parts.Count)
        {
            e.shapes = new RigidBodyShape[parts.Count];
            e.colliders = new Collider[parts.Count];
        }

        var friction = 0f;
        var restitution = 0f;
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var c = part.collider;
            var translation = part.position - com;
            RigidBodyShape shape;
            if (!c.isTrigger && translation == Vec3.Zero && part.rotation == Quat.Identity)
            {
                shape = part.primitive;
            }
            else
            {
                shape = Place(c, part.primitive, translation, part.rotation);
            }

            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            if (c.entity is { } previous && previous != e)
            {
                // The collider moves from another body (its own static one, or a rigid body it left).
                MarkDirty(previous);
            }

            c.entity = e;
            c.shape = shape;
            c.ownerBody = e.rigidBody;
            c.placementStamp = PlacementStamp(c.transform, frame);
            e.shapes[i] = shape;
            e.colliders[i] = c;
            if (c.isTrigger)
            {
                c.triggerIndex = triggers.Count;
                triggers.Add(c);

                // Jitter asks the filter about every pair it finds each step; with no trigger there is nothing to drop.
                jitter.BroadPhaseFilter = triggerFilter;
            }
            else
            {
                friction = MathF.Max(friction, c.friction);
                restitution = MathF.Max(restitution, c.bounciness);
            }

            if (c.staticEntity is { body: not null } own && own != e)
            {
                MarkDirty(own);
            }
        }

        e.shapeCount = parts.Count;
        body.Friction = friction;
        body.Restitution = Math.Clamp(restitution, 0f, 1f);
    }

    /// <summary>A collider's primitive at an offset in its body (or as a trigger): the last wrapper moved if it is free.</summary>
    private TransformedShape Place(Collider c, RigidBodyShape primitive, Vec3 translation, Quat rotation)
    {
        var turn = JMatrix.CreateFromQuaternion(rotation);
        if (c.placed is { RigidBody: null } spare && spare.OriginalShape == primitive && spare is TriggerShape == c.isTrigger)
        {
            spare.Translation = translation;
            spare.Transformation = turn;
            return spare;
        }

        TransformedShape made = c.isTrigger ? MakeTrigger(primitive, translation, turn) : new TransformedShape(primitive, translation, turn);
        c.placed = made;
        return made;
    }

    private void DetachShapes(PhysicsBody e, JBody body, List<Collider>? keep)
    {
        for (var i = 0; i < e.shapeCount; i++)
        {
            var shape = e.shapes[i];
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            var c = e.colliders[i];
            UnregisterTrigger(c);
            if (c.dead)
            {
                KeepSpareShape(shape);
            }

            if (c.entity == e && (keep is null || !keep.Contains(c)))
            {
                c.entity = null;
                c.shape = null;
            }

            e.shapes[i] = null!;
            e.colliders[i] = null!;
        }

        e.shapeCount = 0;
    }

    /// <summary>
    /// Hands a destroyed collider's free shape (a primitive, or the wrapper around one) to the next collider of its
    /// kind.
    /// </summary>
    internal void KeepSpareShape(RigidBodyShape shape)
    {
        if (shape.RigidBody is not null)
        {
            return;
        }

        var placed = shape as TransformedShape;
        var primitive = placed?.OriginalShape ?? shape;
        SpareShapes(primitive.GetType())?.Push((primitive, placed));
    }

    /// <summary>A destroyed collider's shape of kind <typeparamref name="T"/> for <paramref name="c"/>, or null.</summary>
    internal T? TakeSpareShape<T>(Collider c)
        where T : RigidBodyShape
    {
        if (SpareShapes(typeof(T)) is not { } stack || !stack.TryPop(out var spare))
        {
            return null;
        }

        c.primitive = spare.primitive;
        c.placed = spare.placed;
        return (T)spare.primitive;
    }

    private Stack<(RigidBodyShape primitive, TransformedShape? placed)>? SpareShapes(Type kind) =>
        kind == typeof(BoxShape) ? spareBoxes : kind == typeof(SphereShape) ? spareSpheres : kind == typeof(CapsuleShape) ? spareCapsules : null;

    private void RemoveBody(PhysicsBody e)
    {
        var gone = IsGone(e);
        if (e.body is not { } body)
        {
            if (gone && e.spareBody is { } spare)
            {
                e.spareBody = null;
                spareBodies.Push(spare);
            }

            return;
        }

        EndPairs(e, keep: null);
        Unwatch(e);
        DetachShapes(e, body, keep: null);
        Park(body);
        if (gone)
        {
            spareBodies.Push(body);
        }
        else
        {
            e.spareBody = body;
        }

        e.body = null;

        var last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[e.listIndex] = moved;
        moved.listIndex = e.listIndex;
        bodies.RemoveAt(last);
        e.listIndex = -1;

        e.kinematicMotion = false;
        e.driven = false;
        e.moveWriteBack = false;
        e.lastMoveStep = long.MinValue / 2;
        e.rigidBody?.ResetMotion();
    }

    /// <summary>Whether a body's object or component is destroyed, not just switched off.</summary>
    private static bool IsGone(PhysicsBody e) =>
        e.rigidBody is { } owner ? owner.dead || owner.gameObject.destroyed : e.staticCollider!.dead || e.staticCollider.gameObject.destroyed;

    /// <summary>
    /// Takes a Jitter body out of every contact and query (no shapes, static, asleep) while it waits: for its object
    /// to be switched on again or, once the object is destroyed, for the next object that needs a body.
    /// </summary>
    private static void Park(JBody body)
    {
        body.Tag = null;
        body.EnableCcd = false;
        if (body.MotionType != MotionType.Static)
        {
            // Static clears its velocities, pending forces and island links, and lets it fall asleep.
            body.MotionType = MotionType.Static;
        }
    }

    /// <summary>
    /// Gives a parked body back the settings a new body starts with (being static, it has no velocity); the
    /// build sets the rest.
    /// </summary>
    private void Revive(PhysicsBody e, JBody body)
    {
        body.Damping = freshDamping!.Value;
        body.AffectedByGravity = true;
        body.AllowedMotion = MotionAxes.All;

        // Jitter wakes it when the next step starts; until then it counts as the awake body a new one is, and
        // that step prepares it like one.
        e.wakesNextStep = true;
        MarkTouched(e);
    }

    private void UnregisterTrigger(Collider c)
    {
        var index = c.triggerIndex;
        if (index < 0)
        {
            return;
        }

        var last = triggers.Count - 1;
        var moved = triggers[last];
        triggers[index] = moved;
        moved.triggerIndex = index;
        triggers.RemoveAt(last);
        c.triggerIndex = -1;
        if (triggers.Count == 0)
        {
            jitter.BroadPhaseFilter = null;
        }
    }

    /// <summary>Largest stamp from a collider's transform up to, not including, its body's frame.</summary>
    private static ulong PlacementStamp(Transform t, Transform frame)
    {
        var stamp = 0ul;
        for (var p = t; p is not null && p != frame; p = p.parent)
        {
            if (p.version > stamp)
            {
                stamp = p.version;
            }
        }

        return stamp;
    }

    private readonly record struct ShapePart(Collider collider, RigidBodyShape primitive, Vec3 position, Quat rotation);
}
