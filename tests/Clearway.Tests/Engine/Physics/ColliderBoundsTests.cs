using Clearway.Engine.Physics;
using Clearway.Engine.Scenes;

namespace Clearway.Tests.Engine.Physics;

public sealed class ColliderBoundsTests
{
    [Theory]
    // A 2x1x4 box turned a quarter about y lies 4 wide and 2 deep.
    [InlineData("box", 90f, 1f, -2f, -0.5f, -1f, 2f, 0.5f, 1f)]
    // A sphere of radius 0.5 scaled by 3 holds the scaled radius on every axis.
    [InlineData("sphere", 0f, 3f, -1.5f, -1.5f, -1.5f, 1.5f, 1.5f, 1.5f)]
    // A capsule along z, 3 long: its caps reach 1.5 out along z, its radius 0.5 across.
    [InlineData("capsule", 0f, 1f, -0.5f, -0.5f, -1.5f, 0.5f, 0.5f, 1.5f)]
    public void A_collider_reports_the_world_box_around_its_turned_and_scaled_shape(
        string shape, float yaw, float scale, float minX, float minY, float minZ, float maxX, float maxY, float maxZ)
    {
        using var s = new PhysicsScene();
        var go = new GameObject("shape", s.world);
        go.transform.position = new Vec3(10f, 1f, 0f);
        go.transform.localEulerAngles = new Vec3(0f, yaw, 0f);
        go.transform.localScale = new Vec3(scale);
        Collider c = shape switch
        {
            "box" => Box(go),
            "sphere" => go.AddComponent<SphereCollider>(),
            _ => Capsule(go),
        };

        c.GetWorldBounds(out var min, out var max);

        var at = new Vec3(10f, 1f, 0f);
        Assert.Equal(at + new Vec3(minX, minY, minZ), min, new Vec3ApproxComparer(1e-4f));
        Assert.Equal(at + new Vec3(maxX, maxY, maxZ), max, new Vec3ApproxComparer(1e-4f));
    }

    private static BoxCollider Box(GameObject go)
    {
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vec3(2f, 1f, 4f);
        return box;
    }

    private static CapsuleCollider Capsule(GameObject go)
    {
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.height = 3f;
        capsule.direction = 2;
        return capsule;
    }
}
