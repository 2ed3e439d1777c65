using Clearway.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Clearway.Engine.Physics;

/// <summary>Keeps bodies and transforms in step: game moves go in before the step, simulated poses come out after.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A scripted body counts as animated while game code moved it within this many steps.</summary>
    private const long AnimatedWindowSteps = 10;

    /// <summary>A scripted move longer than this in one step is a jump, not a motion to push things along.</summary>
    private const float MaxDriveDistance = 2f;

    /// <summary>A scripted turn larger than this (radians) in one step is a jump.</summary>
    private const float MaxDriveAngle = 1f;

    /// <summary>Speed above which a continuous-collision body is checked for grazing starts.</summary>
    private const float FastSpeed = 5f;

    /// <summary>Gap a fast body keeps from a surface it is about to enter, so the solver sees it coming.</summary>
    private const float GrazeSkin = 0.005f;

    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly List<PhysicsBody> awakeBefore = [];
    private readonly List<PhysicsBody> movedByTarget = [];
    private readonly List<PhysicsBody> slideCandidates = [];
    private JBody? sweepBody;
    private JBoundingBox sweepBox;

    // A velocity set by a script is the one the body moves at in the coming step, so its contacts slide without
    // friction then; once nothing sets it, the pair's own friction comes back (a knocked-down runner stops).
    // A contact that begins inside the step keeps its friction for that one step. Only bodies whose velocity was
    // set, or that slid last step, are listed; they go in the order of the body list, so a contact shared by
    // two of them ends with the same friction whichever set its velocity first.
    private void FreeSetVelocities()
    {
        if (slideCandidates.Count == 0)
        {
            return;
        }

        slideCandidates.Sort(byListIndex);
        var kept = 0;
        for (var i = 0; i < slideCandidates.Count; i++)
        {
            var e = slideCandidates[i];
            if (e.body is not { } body || e.rigidBody is not { } rb)
            {
                // Out of the world: a rebuild lists it again if it comes back with something to do.
                e.slideListed = false;
                continue;
            }

            var set = rb.velocitySetBeforeStep;
            rb.velocitySetBeforeStep = false;
            if (set || e.slidFree)
            {
                foreach (var arbiter in body.Contacts)
                {
                    arbiter.Handle.Data.Friction = set ? 0f : MathF.Max(arbiter.Body1.Friction, arbiter.Body2.Friction);
                }
            }

            e.slidFree = set;
            if (set)
            {
                slideCandidates[kept++] = e;
            }
            else
            {
                e.slideListed = false;
            }
        }

        slideCandidates.RemoveRange(kept, slideCandidates.Count - kept);
    }

    /// <summary>A script set a rigid body's velocity: the next step frees its contacts' friction.</summary>
    internal void MarkVelocitySet(PhysicsBody e)
    {
        if (!e.slideListed)
        {
            e.slideListed = true;
            slideCandidates.Add(e);
        }
    }

    private void PrepareRigid(PhysicsBody e, RigidBody rb, JBody body, float dt)
    {
        var frame = rb.transform;
        e.wasAwake = body.IsActive || e.wakesNextStep;
        if (e.wasAwake)
        {
            awakeBefore.Add(e);
        }

        if (e.hasChildColliders && ChildPlacementChanged(e, frame))
        {
            return;
        }

        var stamp = frame.chainVersion;
        var moved = stamp != e.poseStamp;
        if (moved)
        {
            e.poseStamp = stamp;
            if (frame.lossyScale != e.frameScale)
            {
                MarkDirty(e);
                return;
            }
        }

        if (rb.isKinematic)
        {
            if (rb.hasMovePosition || rb.hasMoveRotation)
            {
                var position = rb.hasMovePosition ? rb.moveTargetPosition : frame.position;
                var rotation = rb.hasMoveRotation ? rb.moveTargetRotation : Quat.Normalize(frame.rotation);
                rb.hasMovePosition = false;
                rb.hasMoveRotation = false;
                Drive(e, body, position, rotation, dt, scripted: true);
                e.moveWriteBack = true;
                movedByTarget.Add(e);
            }
            else if (moved)
            {
                Drive(e, body, frame.position, Quat.Normalize(frame.rotation), dt, scripted: false);
            }
            else if (e.driven)
            {
                StopDrive(e, body);
            }

            return;
        }

        if (moved)
        {
            // Game code placed the body: it jumps there and keeps its velocity.
            var rotation = Quat.Normalize(frame.rotation);
            body.Position = frame.position + Vec3.Transform(e.centerOfMass, rotation);
            body.Orientation = rotation;
            MarkAwakeBefore(e);
        }

        if (rb.pendingForce != Vec3.Zero || rb.pendingAcceleration != Vec3.Zero)
        {
            var change = ((rb.pendingForce / rb.mass) + rb.pendingAcceleration) * dt;
            rb.pendingForce = Vec3.Zero;
            rb.pendingAcceleration = Vec3.Zero;
            body.Velocity += change;
            body.SetActivationState(true);
            MarkAwakeBefore(e);
        }

        if (rb.continuousCollision && e.wasAwake)
        {
            KeepClearOfGrazedSurfaces(e, body);
        }
    }

    private void MarkAwakeBefore(PhysicsBody e)
    {
        if (!e.wasAwake)
        {
            e.wasAwake = true;
            awakeBefore.Add(e);
        }
    }

    /// <summary>
    /// Jitter's continuous collision misses a surface that a fast body starts the step exactly touching (it
    /// passes straight through it). A fast body that is about to enter a surface it has no contact with yet,
    /// from closer than <see cref="GrazeSkin"/>, is set back along its path to that distance first.
    /// </summary>
    private void KeepClearOfGrazedSurfaces(PhysicsBody e, JBody body)
    {
        JVector velocity = body.Velocity;
        var speed = velocity.Length();
        if (speed < FastSpeed)
        {
            return;
        }

        // Only a surface nearer than the skin matters, so the sweep looks no further: the tree walk stays short.
        var reach = GrazeSkin / speed;
        sweepBody = body;
        JQuaternion orientation = body.Orientation;
        JVector position = body.Position;
        var tree = jitter.DynamicTree;
        for (var i = 0; i < e.shapeCount; i++)
        {
            if (e.colliders[i].isTrigger)
            {
                continue;
            }

            var shape = e.shapes[i];
            shape.CalculateBoundingBox(orientation, position, out sweepBox);
            sweepBox.Min -= new JVector(GrazeSkin);
            sweepBox.Max += new JVector(GrazeSkin);

            // Mostly nothing is that near: the box query that says so costs a fraction of the sweep.
            var near = new GrazeCandidates(this);
            tree.Query(ref near, sweepBox);
            if (near.found && tree.SweepCast(shape, orientation, position, velocity, reach, sweepPre, null, out _, out _, out _, out _, out var time))
            {
                var gap = time * speed;
                if (gap < GrazeSkin)
                {
                    body.Position = position - (velocity * ((GrazeSkin - gap) / speed));
                    break;
                }
            }
        }

        sweepBody = null;
    }

    /// <summary>
    /// Candidates for the graze check: solid shapes of other bodies the swept body has no contact with yet, within
    /// the skin of it (the tree's own boxes are looser, and the exact sweep costs far more than this test).
    /// </summary>
    private bool SweepPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || proxy is TriggerShape || shape.RigidBody is not { } other || other == sweepBody
            || JBoundingBox.Disjoint(shape.WorldBoundingBox, sweepBox))
        {
            return false;
        }

        foreach (var arbiter in sweepBody!.Contacts)
        {
            if (arbiter.Body1 == other || arbiter.Body2 == other)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Notes whether any shape the box query meets passes the graze check's filter.</summary>
    private struct GrazeCandidates(PhysicsWorld physics) : ISink<IDynamicTreeProxy>
    {
        public bool found { get; private set; }

        public void Add(in IDynamicTreeProxy item)
        {
            if (!found && physics.SweepPreFilter(item))
            {
                found = true;
            }
        }
    }

    private void PrepareStatic(PhysicsBody e, JBody body, float dt)
    {
        var c = e.staticCollider!;
        var t = c.transform;
        var stamp = t.chainVersion;
        if (stamp == e.poseStamp)
        {
            if (e.driven)
            {
                StopDrive(e, body);
            }

            return;
        }

        e.poseStamp = stamp;
        if (t.lossyScale != e.frameScale || c.ResolveOwner() is not null)
        {
            // Rescaled, or moved under a rigid body: the shape is rebuilt where it now belongs.
            OnColliderChanged(c);
            return;
        }

        Drive(e, body, t.position, Quat.Normalize(t.rotation), dt, scripted: false);
    }

    /// <summary>Whether a collider on a child object moved within its body; if so the body is rebuilt.</summary>
    private bool ChildPlacementChanged(PhysicsBody e, Transform frame)
    {
        var changed = false;
        for (var i = 0; i < e.shapeCount; i++)
        {
            var c = e.colliders[i];
            if (c.transform != frame && PlacementStamp(c.transform, frame) != c.placementStamp)
            {
                OnColliderChanged(c);
                changed = true;
            }
        }

        return changed;
    }

    /// <summary>
    /// Carries a kinematic or scripted body to a pose over the coming step by giving it the velocities that reach
    /// it, so it pushes what is in the way. A first move after a pause, or a long jump, is a teleport instead: a
    /// piece placed by level code must not sweep blocks aside on its way.
    /// </summary>
    private void Drive(PhysicsBody e, JBody body, Vec3 targetPosition, Quat targetRotation, float dt, bool scripted)
    {
        Vec3 position = body.Position;
        Quat rotation = body.Orientation;
        var linear = targetPosition - position;
        var turn = Quat.Normalize(targetRotation * Quat.Conjugate(rotation));
        if (turn.W < 0f)
        {
            turn = new Quat(-turn.X, -turn.Y, -turn.Z, -turn.W);
        }

        var axis = new Vec3(turn.X, turn.Y, turn.Z);
        var sinHalf = axis.Length();
        var angle = 2f * MathF.Atan2(sinHalf, turn.W);

        var animated = scripted || stepIndex - e.lastMoveStep <= AnimatedWindowSteps;
        e.lastMoveStep = stepIndex;
        if (!scripted && (!animated || linear.Length() > MaxDriveDistance || angle > MaxDriveAngle))
        {
            Teleport(e, body, targetPosition, targetRotation);
            return;
        }

        if (body.MotionType == MotionType.Static)
        {
            body.MotionType = MotionType.Kinematic;
            body.Damping = (0f, 0f);
            body.AffectedByGravity = false;
            e.kinematicMotion = true;
        }

        body.Velocity = linear / dt;
        body.AngularVelocity = sinHalf > 1e-9f ? axis * (angle / (sinHalf * dt)) : Vec3.Zero;
        e.driven = true;
    }

    private static void Teleport(PhysicsBody e, JBody body, Vec3 position, Quat rotation)
    {
        body.Position = position;
        body.Orientation = rotation;
        if (body.MotionType == MotionType.Kinematic)
        {
            body.Velocity = Vec3.Zero;
            body.AngularVelocity = Vec3.Zero;
        }

        e.driven = false;
    }

    private static void StopDrive(PhysicsBody e, JBody body)
    {
        body.Velocity = Vec3.Zero;
        body.AngularVelocity = Vec3.Zero;
        e.driven = false;
    }

    /// <summary>
    /// Copies simulated poses to transforms: bodies awake after the step (Jitter keeps them at the front of its
    /// list), bodies that fell asleep during it, and kinematic bodies moved by target. Sleeping bodies cost nothing.
    /// </summary>
    private void WriteBack()
    {
        var active = jitter.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is PhysicsBody { rigidBody: { isKinematic: false } } e)
            {
                WriteBack(e);
            }
        }

        for (var i = 0; i < awakeBefore.Count; i++)
        {
            var e = awakeBefore[i];
            if (e.body is { IsActive: false } && e.rigidBody is { isKinematic: false })
            {
                WriteBack(e);
            }
        }

        for (var i = 0; i < movedByTarget.Count; i++)
        {
            var e = movedByTarget[i];
            if (e.body is not null && e.moveWriteBack)
            {
                e.moveWriteBack = false;
                WriteBack(e);
            }
        }

        awakeBefore.Clear();
        movedByTarget.Clear();
    }

    private void WriteBack(PhysicsBody e)
    {
        var body = e.body!;
        Quat rotation = body.Orientation;
        Vec3 position = body.Position;
        if (e.centerOfMass != Vec3.Zero)
        {
            position -= Vec3.Transform(e.centerOfMass, rotation);
        }

        var t = e.rigidBody!.transform;
        if (t.physicsDependents == 1)
        {
            // The body reads its own frame, so it is the only one depending on it: telling the bodies that read
            // the frame or a transform below it would find no other.
            t.SetPoseFromOwnBody(position, rotation);
        }
        else
        {
            writingBack = e;
            t.SetPositionAndRotation(position, rotation);
            writingBack = null;
        }

        e.poseStamp = t.chainVersion;
    }
}

/// <summary>Orders bodies as the world's body list holds them.</summary>
internal sealed class ByListIndex : IComparer<PhysicsBody>
{
    /// <summary>The one comparer; it holds no state.</summary>
    public static readonly ByListIndex instance = new();

    /// <summary>
    /// The comparison as a delegate made once: sorting with a comparer object makes a delegate of its method on
    /// every sort.
    /// </summary>
    public static readonly Comparison<PhysicsBody> compare = instance.Compare;

    /// <inheritdoc/>
    public int Compare(PhysicsBody? x, PhysicsBody? y) => x!.listIndex.CompareTo(y!.listIndex);
}
