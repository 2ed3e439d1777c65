using Clearway.Engine.Rendering;
using Clearway.Engine.UI;

namespace Clearway.Game.Core;

public sealed partial class _Manager
{
    /// <summary>Shared shoe material of the runner's model.</summary>
    public Material SHOE = null!;

    /// <summary>Shared pants material of the runner's model.</summary>
    public Material PANT = null!;

    /// <summary>Every skin, in shop order.</summary>
    public List<Skin> Skins = [];

    /// <summary>Badges shown while the balance reaches their thresholds.</summary>
    public List<Exclamation> exclamations = [];

    /// <summary>Puts skin <paramref name="id"/>'s textures on the runner; an unknown id changes nothing.</summary>
    public void applySkin(string id)
    {
        foreach (var skin in Skins)
        {
            if (string.Equals(skin.id, id, StringComparison.Ordinal))
            {
                SHOE.mainTexture = skin.shoe;
                PANT.mainTexture = skin.pant;
                return;
            }
        }
    }

    /// <summary>Makes <paramref name="id"/> the worn skin and saves it.</summary>
    public void setCurrentCostume(string id)
    {
        current_skin = id;
        store.SetString(SaveKeys.CurrentSkin, id);
    }

    private void refreshExclamations()
    {
        foreach (var exclamation in exclamations)
        {
            exclamation.exlImage.enabled = diamonds >= exclamation.minRate;
        }
    }

    /// <summary>A skin: textures for the runner and its shop picture.</summary>
    public sealed class Skin
    {
        /// <summary>Unique id, decimal integer text.</summary>
        public string id = "";

        /// <summary>Main texture for the pants material.</summary>
        public Texture pant = null!;

        /// <summary>Main texture for the shoe material.</summary>
        public Texture shoe = null!;

        /// <summary>Picture on the skin's shop button.</summary>
        public Sprite myPantUISprite = null!;

        /// <summary>Shop page of the skin.</summary>
        public int pageIndex;
    }

    /// <summary>A badge and the balance from which it shows.</summary>
    public sealed class Exclamation
    {
        /// <summary>The badge.</summary>
        public UiImage exlImage = null!;

        /// <summary>Balance from which the badge is shown.</summary>
        public int minRate;
    }
}
