using System.Globalization;
using Clearway.Engine.Rendering;
using Clearway.Game.Core;

namespace Clearway.Game.Content.World;

/// <summary>
/// The runner's skins, all on the shop's first page: "1" (denim and red sneakers) is everyone's from the start,
/// "2" to "9" are won in the shop. The shop pages paint each skin's button picture from its textures.
/// </summary>
public static class Skins
{
    /// <summary>Number of skins.</summary>
    public const int Count = 9;

    /// <summary>The skin list, in shop order.</summary>
    public static List<_Manager.Skin> All()
    {
        var skins = new List<_Manager.Skin>(Count) { Skin("1", WorldTextures.defaultPants, WorldTextures.defaultShoes) };
        var extra = SkinTextures.Extra();
        for (var i = 0; i < extra.Count; i++)
        {
            skins.Add(Skin((i + 2).ToString(CultureInfo.InvariantCulture), extra[i].pants, extra[i].shoes));
        }

        return skins;
    }

    private static _Manager.Skin Skin(string id, Texture pants, Texture shoes) => new()
    {
        id = id,
        pant = pants,
        shoe = shoes,
        myPantUISprite = null!,
        pageIndex = 0,
    };
}
