using Clearway.Engine.Scenes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Clearway.Engine.Physics;

/// <summary>
/// Puts its object under physics: gravity, collisions, forces. Colliders on the object and on children without
/// a rigid body of their own make up its shape. A kinematic body follows its transform (or
/// <see cref="MovePosition"/>) and pushes dynamic bodies out of its way.
/// </summary>
public sealed class RigidBody : Component
{
    private float massValue = 1f;
    private float dragValue;
    private float angularDragValue = 0.05f;
    private bool useGravityValue = true;
    private bool isKinematicValue;
    private bool freezeRotationValue;
    private bool continuousValue;

    /// <summary>Mass in kilograms (positive).</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a rigid body's mass must be positive");
            }

            massValue = value;
            Refresh(massChanged: true);
        }
    }

    /// <summary>Linear drag: every fixed step velocity is multiplied by 1 / (1 + drag * step).</summary>
    public float drag
    {
        get => dragValue;
        set
        {
            dragValue = NonNegative(value);
            Refresh();
        }
    }

    /// <summary>Angular drag, applied to spin like <see cref="drag"/> to velocity.</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set
        {
            angularDragValue = NonNegative(value);
            Refresh();
        }
    }

    /// <summary>Whether gravity pulls the body.</summary>
    public bool useGravity
    {
        get => useGravityValue;
        set
        {
            useGravityValue = value;
            Refresh();
        }
    }

    /// <summary>A kinematic body is moved by its transform or by <see cref="MovePosition"/>, never by forces.</summary>
    public bool isKinematic
    {
        get => isKinematicValue;
        set
        {
            if (isKinematicValue == value)
            {
                return;
            }

            isKinematicValue = value;
            if (created && !dead)
            {
                world.physics.OnRigidBodyChanged(this);
            }
        }
    }

    /// <summary>Keeps the body from turning; it still moves along every axis.</summary>
    public bool freezeRotation
    {
        get => freezeRotationValue;
        set
        {
            freezeRotationValue = value;
            Refresh();
        }
    }

    /// <summary>Whether a script set the velocity since the last physics step.</summary>
    internal bool velocitySetBeforeStep { get; set; }

    /// <summary>Continuous collision detection, for fast bodies that must not pass through thin ones.</summary>
    public bool continuousCollision
    {
        get => continuousValue;
        set
        {
            continuousValue = value;
            Refresh();
        }
    }

    /// <summary>
    /// Linear velocity in units per second. A velocity set before a physics step is the one the body moves at in
    /// that step: its contacts slide without friction then, so a body driven at a set speed keeps it.
    /// </summary>
    public Vec3 velocity
    {
        get => LiveBody() is { } b ? b.Velocity : storedVelocity;
        set
        {
            if (LiveBody() is { } b)
            {
                if (b.MotionType != MotionType.Static)
                {
                    b.Velocity = value;
                    Wake(b, value);
                    velocitySetBeforeStep = true;
                    world.physics.MarkVelocitySet(entityValue!);
                }
            }
            else
            {
                storedVelocity = value;
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vec3 angularVelocity
    {
        get => LiveBody() is { } b ? b.AngularVelocity : storedAngularVelocity;
        set
        {
            if (LiveBody() is { } b)
            {
                if (b.MotionType != MotionType.Static)
                {
                    b.AngularVelocity = value;
                    Wake(b, value);
                }
            }
            else
            {
                storedAngularVelocity = value;
            }
        }
    }

    /// <summary>Whether the body rests asleep (it wakes when touched, pushed or moved).</summary>
    public bool isSleeping => LiveBody() is { } b && !b.IsActive && !entityValue!.wakesNextStep;

    /// <summary>Centre of mass in world space.</summary>
    public Vec3 worldCenterOfMass => LiveBody() is { } b ? b.Position : transform.position;

    /// <summary>Velocity kept while the body is out of the simulation, given to it when it enters.</summary>
    internal Vec3 storedVelocity { get; set; }

    /// <summary>Spin kept while the body is out of the simulation.</summary>
    internal Vec3 storedAngularVelocity { get; set; }

    /// <summary>Force accumulated for the next step.</summary>
    internal Vec3 pendingForce { get; set; }

    /// <summary>Acceleration accumulated for the next step.</summary>
    internal Vec3 pendingAcceleration { get; set; }

    /// <summary>Whether a kinematic move target is waiting for the next step.</summary>
    internal bool hasMovePosition { get; set; }

    /// <summary>Whether a kinematic turn target is waiting for the next step.</summary>
    internal bool hasMoveRotation { get; set; }

    /// <summary>Position the kinematic body reaches at the end of the next step.</summary>
    internal Vec3 moveTargetPosition { get; set; }

    /// <summary>Rotation the kinematic body reaches at the end of the next step.</summary>
    internal Quat moveTargetRotation { get; set; } = Quat.Identity;

    /// <summary>Set once destroyed; the object may still look alive while its destruction runs.</summary>
    internal bool dead { get; private set; }

    /// <summary>Created, enabled, on an active object, and not destroyed.</summary>
    internal bool isLive => !dead && created && isActiveAndEnabled;

    /// <summary>The simulation body of this component (made on first use).</summary>
    internal PhysicsBody entity => entityValue ??= world.physics.CreateEntity(this);

    /// <summary>The simulation body if one was made.</summary>
    [field: KeptOnReuse]
    internal PhysicsBody? entityValue { get; private set; }

    /// <summary>
    /// The simulation body made ahead at a scene load for a body not yet in play, numbered only when it is first
    /// used, so bodies keep the order they join the simulation in.
    /// </summary>
    [field: KeptOnReuse]
    internal PhysicsBody? spareEntity { get; set; }

    /// <summary>Adds a force, acceleration, impulse or velocity change through the centre of mass.</summary>
    public void AddForce(Vec3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematicValue || !isLive)
        {
            return;
        }

        var b = LiveBody();
        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                world.physics.MarkTouched(entity);
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                world.physics.MarkTouched(entity);
                break;
            case ForceMode.Impulse:
                if (b is null)
                {
                    storedVelocity += force / massValue;
                }
                else
                {
                    b.ApplyImpulse(force);
                }

                break;
            case ForceMode.VelocityChange:
                if (b is null)
                {
                    storedVelocity += force;
                }
                else
                {
                    b.Velocity += force;
                    Wake(b, force);
                }

                break;
        }
    }

    /// <summary>
    /// Pushes the body away from an explosion. The push runs from the explosion point lowered by
    /// <paramref name="upwardsModifier"/> towards the body's centre of mass; its size falls off linearly with the
    /// distance from <paramref name="center"/> to the nearest point of the body's colliders and is nothing beyond
    /// <paramref name="radius"/> (a radius of 0 applies full strength at any distance).
    /// </summary>
    public void AddExplosionForce(float strength, Vec3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (isKinematicValue || !isLive)
        {
            return;
        }

        var push = world.physics.ExplosionPush(this, strength, center, radius, upwardsModifier);
        if (push != Vec3.Zero)
        {
            AddForce(push, mode);
        }
    }

    /// <summary>Moves a kinematic body to a position over the next step, pushing what is in the way; other bodies jump there.</summary>
    public void MovePosition(Vec3 position)
    {
        if (isKinematicValue && isLive)
        {
            moveTargetPosition = position;
            hasMovePosition = true;
            world.physics.MarkTouched(entity);
        }
        else
        {
            transform.position = position;
        }
    }

    /// <summary>Turns a kinematic body to a rotation over the next step, pushing what is in the way; other bodies jump there.</summary>
    public void MoveRotation(Quat rotation)
    {
        if (isKinematicValue && isLive)
        {
            moveTargetRotation = Quat.Normalize(rotation);
            hasMoveRotation = true;
            world.physics.MarkTouched(entity);
        }
        else
        {
            transform.rotation = rotation;
        }
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => LiveBody()?.SetActivationState(true);

    /// <summary>Puts the body to sleep until something touches or moves it.</summary>
    public void Sleep() => LiveBody()?.SetActivationState(false);

    internal override void EngineActivated()
    {
        if (!dead && !gameObject.destroyed)
        {
            world.physics.OnRigidBodyChanged(this);
        }
    }

    internal override void EngineDeactivated()
    {
        if (!dead)
        {
            world.physics.OnRigidBodyChanged(this);
        }
    }

    internal override void EngineDestroyed()
    {
        dead = true;
        world.physics.OnRigidBodyChanged(this);
    }

    /// <summary>Clears what a body carries between its times in the simulation.</summary>
    internal void ResetMotion()
    {
        storedVelocity = Vec3.Zero;
        storedAngularVelocity = Vec3.Zero;
        pendingForce = Vec3.Zero;
        pendingAcceleration = Vec3.Zero;
        hasMovePosition = false;
        hasMoveRotation = false;
    }

    private static float NonNegative(float value) =>
        value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "drag cannot be negative");

    private static void Wake(JBody b, Vec3 change)
    {
        if (change != Vec3.Zero && b.MotionType != MotionType.Static)
        {
            b.SetActivationState(true);
        }
    }

    private JBody? LiveBody()
    {
        if (!created || entityValue is null)
        {
            return null;
        }

        world.physics.Flush();
        return entityValue.body;
    }

    private void Refresh(bool massChanged = false)
    {
        if (created && !dead && entityValue?.body is not null)
        {
            world.physics.ApplySettings(entityValue, massChanged);
        }
    }
}
