using Clearway.Engine;

namespace Clearway.Desktop.Showcase;

/// <summary>Stands in for the game's scenes until they exist: a platform over water under the sky.</summary>
internal static class ShowcaseScene
{
    /// <summary>Adds the showcase as the next scene of the build list.</summary>
    public static void AddTo(GameWorld world) => world.AddScene(new SceneDefinition("Showcase", Build));

    private static void Build(GameWorld world)
    {
        var cameraObject = new GameObject("Main Camera", world) { tag = "MainCamera" };
        cameraObject.AddComponent<Camera>();
        cameraObject.transform.localPosition = new Vec3(0, 9, -12);
        cameraObject.transform.localEulerAngles = new Vec3(25, 0, 0);
        var sky = new GameObject("Sky", world).AddComponent<Skybox>();
        sky.material = Skybox.MakeMaterial(Color.FromHex("#4F8FE0"), Color.FromHex("#BFE0FA"));
        var water = new GameObject("Water", world);
        water.transform.localPosition = new Vec3(0, -1, 150);
        water.transform.localScale = new Vec3(800, 1, 1000);
        water.AddComponent<WaterSurface>();
        var platform = new GameObject("Platform", world);
        platform.transform.localPosition = new Vec3(0, -0.25f, 60);
        platform.transform.localScale = new Vec3(8, 0.5f, 150);
        platform.AddComponent<MeshRenderer>().sharedMaterial = new Material("Platform", Color.white);
    }
}
