using Clearway.Engine.Animation;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;

namespace Clearway.Game.Gameplay.Mechanisms;

/// <summary>The rotating gate: its own <see cref="Rotator"/> spins it until a ball stops it for good.</summary>
public sealed class RotatingGateLevel : Component
{
    /// <summary>Material of a stopped gate.</summary>
    public Material greyMaterial = null!;

    /// <summary>The gate's renderer.</summary>
    public MeshRenderer myMesh = null!;

    private const int GreySlots = 3;

    /// <summary>Object whose animator plays "pop"; the stopped gate is moved under it.</summary>
    public GameObject parent = null!;

    /// <summary>Stops the spin, greys the gate, moves it under <see cref="parent"/> and plays "pop" there. Repeats all of it if called again.</summary>
    public void stopRotation()
    {
        GetComponent<Rotator>()!.canRotate = false;
        greyOutMesh();
        parent.transform.SetParent(null, worldPositionStays: true);
        transform.SetParent(parent.transform, worldPositionStays: true);
        parent.GetComponent<Animator>()!.Play("pop", 0, 0f);
    }

    /// <summary>Makes the grey slots with the gate, so the ball that stops it in play makes no array.</summary>
    protected internal override void onCreate() => myMesh.ReserveSlots(GreySlots);

    private void greyOutMesh() => myMesh.FillSlots(greyMaterial, GreySlots);
}
