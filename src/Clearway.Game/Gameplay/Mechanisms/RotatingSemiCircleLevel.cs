using Clearway.Engine.Animation;
using Clearway.Engine.Core;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;

namespace Clearway.Game.Gameplay.Mechanisms;

/// <summary>The rotating semicircle: starts at a random yaw, spins with its own <see cref="Rotator"/> until a ball stops it.</summary>
public sealed class RotatingSemiCircleLevel : Component
{
    /// <summary>Material of a stopped semicircle.</summary>
    public Material greyMaterial = null!;

    /// <summary>Every renderer to grey out.</summary>
    public List<MeshRenderer> myMesh = [];

    private const int GreySlots = 3;

    /// <summary>Makes the grey slots with the mechanism, so the ball that stops it in play makes no array.</summary>
    protected internal override void onCreate()
    {
        foreach (var renderer in myMesh)
        {
            renderer.ReserveSlots(GreySlots);
        }
    }

    /// <summary>Sets a random whole-degree yaw, so no two runs of a level meet the opening at the same place.</summary>
    protected internal override void onBegin() =>
        transform.rotation = Rotations.Euler(-90f, random.RangeInclusive(-360, 359), 0f);

    /// <summary>Stops the spin, greys every renderer and plays "pop". Repeats all of it if called again.</summary>
    public void stopRotation()
    {
        GetComponent<Rotator>()!.canRotate = false;
        greyOutMesh();
        GetComponent<Animator>()!.Play("pop", 0, 0f);
    }

    private void greyOutMesh()
    {
        foreach (var renderer in myMesh)
        {
            renderer.FillSlots(greyMaterial, GreySlots);
        }
    }
}
