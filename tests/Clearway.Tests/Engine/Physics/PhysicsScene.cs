using Clearway.Engine.Headless;
using Clearway.Engine.Physics;
using Clearway.Engine.Scenes;

namespace Clearway.Tests.Engine.Physics;

/// <summary>Builds small physics scenes through objects and components, stepped by the real frame loop.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;

    public PhysicsScene()
    {
        harness = new HeadlessHarness(frameTime: Step);
    }

    public HeadlessHarness harness { get; }

    public GameWorld world => harness.world;

    /// <summary>A static box of the given full size, its top face at <paramref name="top"/>.</summary>
    public GameObject Ground(float top = 0f, float width = 20f, float length = 20f)
    {
        var go = new GameObject("ground", world);
        go.transform.position = new Vec3(0f, top - 0.5f, 0f);
        go.AddComponent<BoxCollider>().size = new Vec3(width, 1f, length);
        return go;
    }

    /// <summary>A dynamic unit block (or kinematic / static when asked).</summary>
    public GameObject Block(Vec3 position, string name = "block", float mass = 1f, Vec3? size = null)
    {
        var go = new GameObject(name, world);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size ?? Vec3.One;
        go.AddComponent<RigidBody>().mass = mass;
        return go;
    }

    /// <summary>A static box.</summary>
    public GameObject Wall(Vec3 position, Vec3 size, string name = "wall")
    {
        var go = new GameObject(name, world);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>A continuous-collision ball like the thrown one.</summary>
    public GameObject Ball(Vec3 position, Vec3 velocity, float radius = 0.25f, string name = "ball")
    {
        var go = new GameObject(name, world);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<RigidBody>();
        rb.continuousCollision = true;
        rb.useGravity = false;
        rb.velocity = velocity;
        return go;
    }

    /// <summary>A static trigger box.</summary>
    public GameObject Trigger(Vec3 position, Vec3 size, string name = "trigger")
    {
        var go = new GameObject(name, world);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return go;
    }

    public void Frames(int count) => world.Frames(count, Step);

    public void Seconds(float seconds) => world.RunFor(seconds, Step);

    /// <summary>Frees the physics world underneath.</summary>
    public void Dispose() => harness.Dispose();
}

/// <summary>Writes every contact and overlap hook its object receives into a journal.</summary>
internal sealed class ContactLog : Component
{
    public List<string> journal = [];

    public int begins(string other) => journal.Count(j => j == $"begin:{other}");

    public int stays(string other) => journal.Count(j => j == $"stay:{other}");

    public int overlaps(string other) => journal.Count(j => j == $"overlap:{other}");

    protected internal override void onContactBegin(GameObject other) => journal.Add($"begin:{other.name}");

    protected internal override void onContactStay(GameObject other) => journal.Add($"stay:{other.name}");

    protected internal override void onOverlapBegin(GameObject other) => journal.Add($"overlap:{other.name}");
}
