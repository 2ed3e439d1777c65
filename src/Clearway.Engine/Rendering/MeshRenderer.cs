using Clearway.Engine.Scenes;

namespace Clearway.Engine.Rendering;

/// <summary>A world sphere that holds a drawn shape; the window culls with it.</summary>
public readonly record struct BoundingSphere(Vec3 center, float radius);

/// <summary>
/// Draws a primitive shape with a list of materials. The shared materials are the scene's assets; reading
/// <see cref="material"/> or <see cref="materials"/> gives this renderer its own copies, so a change then
/// touches this object only.
/// </summary>
public sealed class MeshRenderer : Component
{
    private static readonly Material[] NoMaterials = [];

    private Material[] slots = NoMaterials;

    // Slots made ahead for a later fill of another count; the fill takes them instead of a new array.
    private Material[]? reservedSlots;

    // The copies this renderer made for itself; a slot holding one of them is already private.
    private List<Material>? ownCopies;

    /// <summary>The shape drawn.</summary>
    public PrimitiveMesh mesh = PrimitiveMesh.Cube;

    /// <summary>Whether the window should draw the shape's shadow.</summary>
    public bool castShadows = true;

    /// <summary>
    /// The material slots as they stand, without copying (the window reads this every frame): writing into the
    /// array changes the slots. Setting replaces the list with a copy of the given array.
    /// </summary>
    public Material[] sharedMaterials
    {
        get => slots;
        set => slots = value is null ? NoMaterials : (Material[])value.Clone();
    }

    /// <summary>The first slot, or null when there is none; setting it replaces slot 0 (adding one if empty).</summary>
    public Material? sharedMaterial
    {
        get => slots.Length > 0 ? slots[0] : null;
        set
        {
            if (value is null)
            {
                slots = NoMaterials;
                return;
            }

            if (slots.Length == 0)
            {
                slots = [value];
                return;
            }

            slots[0] = value;
        }
    }

    /// <summary>
    /// This renderer's own copy of slot 0, made on the first read and put in slot 0; later reads return the same
    /// copy. Setting puts the given material in slot 0 as it is (shared, not copied).
    /// Reading with no material at all gives a fresh white material in slot 0.
    /// </summary>
    public Material material
    {
        get
        {
            if (slots.Length == 0)
            {
                slots = [Own(new Material("Default"))];
                return slots[0];
            }

            if (!IsOwn(slots[0]))
            {
                slots[0] = Own(new Material(slots[0]));
            }

            return slots[0];
        }

        set => sharedMaterial = value;
    }

    /// <summary>
    /// Get: a new array of this renderer's own copies of every slot (copies are made for slots not yet private and
    /// put in place). Set: replaces the whole list with the given materials as they are (the array is copied).
    /// </summary>
    public Material[] materials
    {
        get
        {
            for (var i = 0; i < slots.Length; i++)
            {
                if (!IsOwn(slots[i]))
                {
                    slots[i] = Own(new Material(slots[i]));
                }
            }

            return (Material[])slots.Clone();
        }

        set => sharedMaterials = value;
    }

    /// <summary>
    /// Shows one material in every one of <paramref name="count"/> slots, shared, not copied. Slots already that
    /// many are refilled in place, so greying out a shape in play makes no array.
    /// </summary>
    public void FillSlots(Material material, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (slots.Length != count)
        {
            slots = reservedSlots is { } ready && ready.Length == count ? ready : count == 0 ? NoMaterials : new Material[count];
            reservedSlots = null;
        }

        Array.Fill(slots, material);
    }

    /// <summary>
    /// Makes ahead the slots a later <see cref="FillSlots"/> of <paramref name="count"/> will fill, so a shape that
    /// greys out in play with a different number of slots than it was built with makes no array then.
    /// </summary>
    public void ReserveSlots(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        reservedSlots = slots.Length == count || count == 0 ? null : new Material[count];
    }

    /// <summary>The world sphere that holds the scaled shape.</summary>
    public BoundingSphere GetWorldBoundingSphere()
    {
        var s = transform.lossyScale;
        var scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return new BoundingSphere(transform.position, PrimitiveMeshes.BoundingRadius(mesh) * scale);
    }

    /// <summary>Whether the renderer is live and its bounding sphere can be seen by the camera.</summary>
    public bool IsVisibleFrom(Camera camera)
    {
        if (!isActiveAndEnabled)
        {
            return false;
        }

        var b = GetWorldBoundingSphere();
        return camera.SphereInView(b.center, b.radius);
    }

    private bool IsOwn(Material m)
    {
        if (ownCopies is null)
        {
            return false;
        }

        foreach (var own in ownCopies)
        {
            if (ReferenceEquals(own, m))
            {
                return true;
            }
        }

        return false;
    }

    private Material Own(Material m)
    {
        ownCopies ??= [];
        ownCopies.Add(m);
        return m;
    }
}
