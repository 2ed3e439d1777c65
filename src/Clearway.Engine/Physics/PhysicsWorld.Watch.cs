using Clearway.Engine.Scenes;

namespace Clearway.Engine.Physics;

/// <summary>
/// Which bodies a step must look at before it runs: the awake ones, those whose transforms game code moved
/// since the last step (their transforms report it), those with a force or move target waiting, and those
/// driven last step. A sleeping or static body nobody moved costs the step nothing.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> touched = [];
    private List<PhysicsBody> drivenNow = [];
    private List<PhysicsBody> drivenBefore = [];

    // The body whose simulated pose is being copied to its transform: that move is the engine's own.
    private PhysicsBody? writingBack;

    /// <summary>A transform a body reads moved, or one above it: every body reading it or one below it is looked at.</summary>
    internal void OnTransformMoved(Transform t)
    {
        if (t.physicsReaders is { } readers)
        {
            for (var i = 0; i < readers.Count; i++)
            {
                if (readers[i] != writingBack)
                {
                    MarkTouched(readers[i]);
                }
            }
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.physicsDependents > 0)
            {
                OnTransformMoved(child);
            }
        }
    }

    /// <summary>A rigid body has a force or a move target for the next step.</summary>
    internal void MarkTouched(PhysicsBody e)
    {
        if (!e.touched)
        {
            e.touched = true;
            touched.Add(e);
        }
    }

    private void PrepareBodies(float dt)
    {
        (drivenBefore, drivenNow) = (drivenNow, drivenBefore);
        drivenNow.Clear();

        var active = jitter.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is PhysicsBody e)
            {
                Prepare(e, dt);
            }
        }

        // A hook may move more transforms while bodies are prepared (a rebuild); those wait for the next step.
        var count = touched.Count;
        for (var i = 0; i < count; i++)
        {
            var e = touched[i];
            e.touched = false;
            Prepare(e, dt);
        }

        touched.RemoveRange(0, count);
        for (var i = 0; i < drivenBefore.Count; i++)
        {
            Prepare(drivenBefore[i], dt);
        }

        drivenBefore.Clear();
    }

    private void Prepare(PhysicsBody e, float dt)
    {
        if (e.preparedStep == stepIndex || e.body is not { } body)
        {
            return;
        }

        e.preparedStep = stepIndex;
        if (e.rigidBody is { } rb)
        {
            PrepareRigid(e, rb, body, dt);
        }
        else
        {
            PrepareStatic(e, body, dt);
        }

        e.wakesNextStep = false;
        if (e.driven)
        {
            drivenNow.Add(e);
        }
    }

    /// <summary>Makes a built body's transforms report their moves: its frame and each collider's own transform.</summary>
    private static void Watch(PhysicsBody e)
    {
        Unwatch(e);
        AddReader(e, e.frame);
        for (var i = 0; i < e.shapeCount; i++)
        {
            var t = e.colliders[i].transform;
            if (!e.readers.Contains(t))
            {
                AddReader(e, t);
            }
        }
    }

    private static void AddReader(PhysicsBody e, Transform t)
    {
        (t.physicsReaders ??= []).Add(e);
        t.AddPhysicsDependents(1);
        e.readers.Add(t);
    }

    /// <summary>Stops a body's transforms reporting to it.</summary>
    private static void Unwatch(PhysicsBody e)
    {
        for (var i = 0; i < e.readers.Count; i++)
        {
            var t = e.readers[i];
            t.physicsReaders!.Remove(e);
            t.AddPhysicsDependents(-1);
        }

        e.readers.Clear();
    }
}
