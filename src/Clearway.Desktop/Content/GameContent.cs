using Clearway.Engine;

namespace Clearway.Desktop.Content;

/// <summary>The scenes the program plays, in build order; scene 0 is loaded first.</summary>
internal static class GameContent
{
    /// <summary>Adds every scene to the world's build list.</summary>
    public static void AddScenes(GameWorld world) => Showcase.ShowcaseScene.AddTo(world);
}
