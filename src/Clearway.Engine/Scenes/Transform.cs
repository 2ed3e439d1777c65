using Clearway.Engine.Core;
using Clearway.Engine.Physics;

namespace Clearway.Engine.Scenes;

/// <summary>Placement of a scene object: local position, rotation and scale under its parent.</summary>
public sealed class Transform
{
    private static long stampSource;
    private readonly List<Transform> children = [];
    private Vec3 localPositionValue;
    private Quat localRotationValue = Quat.Identity;
    private Vec3 localScaleValue = Vec3.One;
    private System.Numerics.Matrix4x4 worldMatrix;
    private ulong worldMatrixStamp;
    private bool worldMatrixKept;
    private Vec3 worldPosition;
    private ulong worldPositionStamp;
    private Quat worldRotation;
    private ulong worldRotationStamp;
    private Vec3 worldScale;
    private ulong worldScaleStamp;

    internal Transform(GameObject owner) => gameObject = owner;

    /// <summary>The object this transform places.</summary>
    public GameObject gameObject { get; }

    /// <summary>The parent transform, or null at the root.</summary>
    public Transform? parent { get; private set; }

    /// <summary>Number of direct children.</summary>
    public int childCount => children.Count;

    /// <summary>
    /// Stamped on every change of this transform's own placement or parent. Stamps come from one rising
    /// counter, so the largest stamp along a chain of parents changes whenever anything in the chain moves.
    /// </summary>
    internal ulong version { get; private set; }

    /// <summary>Physics bodies whose pose depends on this transform or one below it; while any do, moves are reported.</summary>
    internal int physicsDependents { get; private set; }

    /// <summary>Physics bodies that read this transform itself (their frame, or a collider on it).</summary>
    internal List<PhysicsBody>? physicsReaders { get; set; }

    /// <summary>A direct child by index.</summary>
    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// Makes room for this many direct children, so a container that play fills with copies does not regrow its
    /// list then; a scene load calls it.
    /// </summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    /// <summary>Direct children, in order.</summary>
    public ListView<Transform> Children => new(children);

    /// <summary>Position relative to the parent.</summary>
    public Vec3 localPosition
    {
        get => localPositionValue;
        set
        {
            localPositionValue = value;
            Touch();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quat localRotation
    {
        get => localRotationValue;
        set
        {
            localRotationValue = Quat.Normalize(value);
            Touch();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vec3 localScale
    {
        get => localScaleValue;
        set
        {
            localScaleValue = value;
            Touch();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (set only).</summary>
    public Vec3 localEulerAngles
    {
        set => localRotation = Rotations.Euler(value);
    }

    // The world position, rotation and scale of a child are worked out through its parents', each of which asks
    // its own parents again, so a text or a part three levels down cost dozens of quaternion products per read.
    // Each is kept, like the world matrix, until something along the chain moves; stamps start at one, so a
    // zero stamp means not worked out yet.

    /// <summary>World position.</summary>
    public Vec3 position
    {
        get
        {
            if (parent is null)
            {
                return localPositionValue;
            }

            var stamp = chainVersion;
            if (worldPositionStamp != stamp || stamp == 0)
            {
                worldPosition = parent.TransformPoint(localPositionValue);
                worldPositionStamp = stamp;
            }

            return worldPosition;
        }

        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quat rotation
    {
        get
        {
            if (parent is null)
            {
                return localRotationValue;
            }

            var stamp = chainVersion;
            if (worldRotationStamp != stamp || stamp == 0)
            {
                worldRotation = parent.rotation * localRotationValue;
                worldRotationStamp = stamp;
            }

            return worldRotation;
        }

        set => localRotation = parent is null ? value : Quat.Inverse(parent.rotation) * value;
    }

    /// <summary>World scale, ignoring shear.</summary>
    public Vec3 lossyScale
    {
        get
        {
            if (parent is null)
            {
                return localScaleValue;
            }

            var stamp = chainVersion;
            if (worldScaleStamp != stamp || stamp == 0)
            {
                worldScale = parent.lossyScale * localScaleValue;
                worldScaleStamp = stamp;
            }

            return worldScale;
        }
    }

    /// <summary>The local +z axis in world space.</summary>
    public Vec3 forward => Vec3.Transform(Vec3.UnitZ, rotation);

    /// <summary>The local +x axis in world space.</summary>
    public Vec3 right => Vec3.Transform(Vec3.UnitX, rotation);

    /// <summary>The local +y axis in world space.</summary>
    public Vec3 up => Vec3.Transform(Vec3.UnitY, rotation);

    /// <summary>Model matrix from local space to world space (System.Numerics row-vector convention).</summary>
    public System.Numerics.Matrix4x4 localToWorldMatrix
    {
        get
        {
            // Most objects stand still between frames, and the renderer asks for every one each frame: the
            // matrix is kept until something along the chain of parents moves (its largest stamp rises).
            var stamp = chainVersion;
            if (worldMatrixKept && worldMatrixStamp == stamp)
            {
                return worldMatrix;
            }

            var m = System.Numerics.Matrix4x4.CreateScale(localScaleValue)
                * System.Numerics.Matrix4x4.CreateFromQuaternion(localRotationValue)
                * System.Numerics.Matrix4x4.CreateTranslation(localPositionValue);
            worldMatrix = parent is null ? m : m * parent.localToWorldMatrix;
            worldMatrixStamp = stamp;
            worldMatrixKept = true;
            return worldMatrix;
        }
    }

    /// <summary>Sets world position and rotation at once.</summary>
    public void SetPositionAndRotation(Vec3 worldPosition, Quat worldRotation)
    {
        // One stamp for both: the physics copies every awake body's pose here each step, and each stamp tells
        // the bodies reading this transform and those below it again.
        PlaceAt(worldPosition, worldRotation);
        Touch();
    }

    /// <summary>
    /// Sets world position and rotation at once without telling the physics: for the one body that reads this
    /// transform and nothing below it, copying its own simulated pose here.
    /// </summary>
    internal void SetPoseFromOwnBody(Vec3 worldPosition, Quat worldRotation)
    {
        PlaceAt(worldPosition, worldRotation);
        version = (ulong)Interlocked.Increment(ref stampSource);
    }

    private void PlaceAt(Vec3 worldPosition, Quat worldRotation)
    {
        localPositionValue = parent is null ? worldPosition : parent.InverseTransformPoint(worldPosition);
        localRotationValue = Quat.Normalize(parent is null ? worldRotation : Quat.Inverse(parent.rotation) * worldRotation);
    }

    /// <summary>Maps a local point to world space.</summary>
    public Vec3 TransformPoint(Vec3 local) => position + Vec3.Transform(lossyScale * local, rotation);

    /// <summary>Maps a world point to local space.</summary>
    public Vec3 InverseTransformPoint(Vec3 world)
    {
        var s = lossyScale;
        var v = Vec3.Transform(world - position, Quat.Inverse(rotation));
        return new Vec3(Div(v.X, s.X), Div(v.Y, s.Y), Div(v.Z, s.Z));
    }

    /// <summary>Maps a local direction to world space (no scale).</summary>
    public Vec3 TransformDirection(Vec3 local) => Vec3.Transform(local, rotation);

    /// <summary>Moves under a new parent; by default the world placement stays where it is.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
        {
            return;
        }

        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"\"{gameObject.name}\" cannot become a child of its own descendant");
            }
        }

        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        var dependents = physicsDependents;
        parent?.AddPhysicsDependents(-dependents);
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        newParent?.AddPhysicsDependents(dependents);
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = parent?.lossyScale ?? Vec3.One;
            localScale = new Vec3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        Touch();
        gameObject.OnParentChanged();
    }

    /// <summary>A tree about to be destroyed leaves the parent that stays: its children and the bodies under it go with it.</summary>
    internal void LeaveParentForDestroy()
    {
        if (parent is null)
        {
            return;
        }

        parent.AddPhysicsDependents(-physicsDependents);
        parent.children.Remove(this);
        parent = null;
    }

    /// <summary>Part of a tree being destroyed whole: no placement or activity to keep up.</summary>
    internal void ClearForDestroy()
    {
        parent = null;
        children.Clear();
    }

    /// <summary>The first descendant with this name, depth first.</summary>
    public Transform? Find(string childName)
    {
        foreach (var child in children)
        {
            if (child.gameObject.name == childName)
            {
                return child;
            }

            var deeper = child.Find(childName);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <summary>The largest stamp of this transform and its parents: it changes whenever the world placement may have.</summary>
    internal ulong chainVersion
    {
        get
        {
            var stamp = version;
            for (var p = parent; p is not null; p = p.parent)
            {
                if (p.version > stamp)
                {
                    stamp = p.version;
                }
            }

            return stamp;
        }
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Counts bodies depending on this transform and every one above it.</summary>
    internal void AddPhysicsDependents(int change)
    {
        if (change == 0)
        {
            return;
        }

        for (var t = this; t is not null; t = t.parent)
        {
            t.physicsDependents += change;
        }
    }

    private void Touch()
    {
        version = (ulong)Interlocked.Increment(ref stampSource);
        if (physicsDependents > 0)
        {
            gameObject.world.physics.OnTransformMoved(this);
        }
    }
}
