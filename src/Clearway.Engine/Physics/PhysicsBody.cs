using Clearway.Engine.Scenes;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Clearway.Engine.Physics;

/// <summary>
/// The engine's side of one simulation body: a <see cref="RigidBody"/> with every collider it owns, or one
/// static collider standing alone. It remembers which transform stamps it last saw, so a move made by game
/// code can be told from the engine's own write-back.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(int id, RigidBody? rigidBody, Collider? staticCollider)
    {
        this.id = id;
        this.rigidBody = rigidBody;
        this.staticCollider = staticCollider;

        // Made with the object, so the body's first build (an object switched on in play) allocates nothing for
        // the common body of one shape watched on its own transform.
        colliders = new Collider[1];
        shapes = new RigidBodyShape[1];
        frame.physicsReaders ??= new List<PhysicsBody>(1);
    }

    /// <summary>Creation order inside the physics world; orders pairs deterministically.</summary>
    public int id { get; set; }

    /// <summary>The rigid body component, or null for a static collider's body.</summary>
    public RigidBody? rigidBody { get; }

    /// <summary>The collider standing alone, or null for a rigid body.</summary>
    public Collider? staticCollider { get; }

    /// <summary>The transform whose pose is the body's frame.</summary>
    public Transform frame => rigidBody?.transform ?? staticCollider!.transform;

    /// <summary>The Jitter body while in the simulation.</summary>
    public JBody? body { get; set; }

    /// <summary>
    /// The Jitter body kept, shapeless and static, while the object is switched off, so switching it back on
    /// builds nothing.
    /// </summary>
    public JBody? spareBody { get; set; }

    /// <summary>
    /// Came back into the simulation from <see cref="spareBody"/>: awake as a new body would be, though Jitter
    /// only wakes it at the start of the next step.
    /// </summary>
    public bool wakesNextStep { get; set; }

    /// <summary>Colliders whose shapes the body holds, parallel to <see cref="shapes"/>.</summary>
    public Collider[] colliders { get; set; }

    /// <summary>Shapes the body holds.</summary>
    public RigidBodyShape[] shapes { get; set; }

    /// <summary>Number of used entries in <see cref="colliders"/> and <see cref="shapes"/>.</summary>
    public int shapeCount { get; set; }

    /// <summary>Whether a collider sits on a child object, so its placement must be watched.</summary>
    public bool hasChildColliders { get; set; }

    /// <summary>Centre of mass in the frame's rotated space, relative to the frame's origin.</summary>
    public Vec3 centerOfMass { get; set; }

    /// <summary>World scale of the frame when the shapes were built.</summary>
    public Vec3 frameScale { get; set; }

    /// <summary>Chain stamp of the frame after the engine last placed or read it.</summary>
    public ulong poseStamp { get; set; }

    /// <summary>Step at which game code last moved the frame.</summary>
    public long lastMoveStep { get; set; } = long.MinValue / 2;

    /// <summary>A scripted static collider that became kinematic because game code animates it.</summary>
    public bool kinematicMotion { get; set; }

    /// <summary>Velocities were set this step to carry a kinematic body to its scripted pose.</summary>
    public bool driven { get; set; }

    /// <summary>A kinematic move target was applied; write the reached pose back after the step.</summary>
    public bool moveWriteBack { get; set; }

    /// <summary>The body was awake before the step, so its pose may have changed.</summary>
    public bool wasAwake { get; set; }

    /// <summary>Whether the body's contacts slid without friction in the last step (its velocity was set).</summary>
    public bool slidFree { get; set; }

    /// <summary>Waiting in the rebuild list.</summary>
    public bool dirty { get; set; }

    /// <summary>Waiting in the list of bodies the next step looks at.</summary>
    public bool touched { get; set; }

    /// <summary>Waiting in the list of bodies whose contacts' friction the next step sets.</summary>
    public bool slideListed { get; set; }

    /// <summary>The step that last prepared it, so a body on several lists is prepared once.</summary>
    public long preparedStep { get; set; } = -1;

    /// <summary>Transforms that report their moves to this body: its frame and its colliders' own transforms.</summary>
    public List<Transform> readers { get; } = new(2);

    /// <summary>The first of the contact pairs the body is in, sleeping ones included (see <see cref="ContactPair.NextOf"/>).</summary>
    public ContactPair? firstPair { get; set; }

    /// <summary>Number of contact pairs the body is in.</summary>
    public int pairCount { get; set; }

    /// <summary>Position in the world's list of live bodies, or -1.</summary>
    public int listIndex { get; set; } = -1;

    /// <summary>The collider that owns the shape with one of these ids.</summary>
    public Collider? ColliderFor(ulong shapeId1, ulong shapeId2)
    {
        if (shapeCount == 1)
        {
            return colliders[0];
        }

        for (var i = 0; i < shapeCount; i++)
        {
            var id = shapes[i].ShapeId;
            if (id == shapeId1 || id == shapeId2)
            {
                return colliders[i];
            }
        }

        return null;
    }

    /// <summary>The collider that owns a shape.</summary>
    public Collider? ColliderFor(RigidBodyShape shape)
    {
        for (var i = 0; i < shapeCount; i++)
        {
            if (ReferenceEquals(shapes[i], shape))
            {
                return colliders[i];
            }
        }

        return null;
    }
}
