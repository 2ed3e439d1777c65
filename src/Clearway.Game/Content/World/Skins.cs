using Clearway.Engine.Rendering;
using Clearway.Game.Core;

namespace Clearway.Game.Content.World;

/// <summary>The runner's skins; the shop adds more later, the first is everyone's from the start.</summary>
public static class Skins
{
    /// <summary>The skin list, in shop order.</summary>
    public static List<_Manager.Skin> All() =>
    [
        new()
        {
            id = "1",
            pant = WorldTextures.defaultPants,
            shoe = WorldTextures.defaultShoes,
            myPantUISprite = new Sprite(WorldTextures.defaultPants, "skin1"),
            pageIndex = 0,
        },
    ];
}
