using System.Collections;
using System.Globalization;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Clearway.Game.Rewards;
using Clearway.Game.Services;

namespace Clearway.Game.Core;

public sealed partial class _Manager
{
    /// <summary>Diamonds a random unlock costs.</summary>
    public const int UnlockPrice = 700;

    private const int ShopPage = 0;
    private const int FewestHighlightSteps = 10;
    private const int MostHighlightSteps = 11;

    // Made with the manager, not at the shop's first draw.
    private readonly Wait highlightGap = Wait.Seconds(0.1f);

    /// <summary>Shared shoe material of the runner's model.</summary>
    public Material SHOE = null!;

    /// <summary>Shared pants material of the runner's model.</summary>
    public Material PANT = null!;

    /// <summary>Every skin, in shop order.</summary>
    public List<Skin> Skins = [];

    /// <summary>The skin buttons of the shop, each carrying a <see cref="ShopUiButton"/>, in display order.</summary>
    public List<GameObject> shop_select_buttons = [];

    /// <summary>The button of the worn skin.</summary>
    public ShopUiButton? currentSelectedButton;

    /// <summary>A random unlock is running.</summary>
    public bool randomUnlocking;

    /// <summary>The shop's close control; hidden while an unlock runs, so the shop cannot be left half way.</summary>
    public GameObject closeButtonShopUI = null!;

    /// <summary>Badges shown while the balance reaches their thresholds.</summary>
    public List<Exclamation> exclamations = [];

    /// <summary>The shop's open control: fills the buttons from the shown page and draws their icons.</summary>
    public void openShopClicked()
    {
        loadShopPage(ShopPage);
        refreshShopPage(ShopPage);
    }

    private void loadShopPage(int index)
    {
        refreshExclamations();
        var page = pageSkins(index);
        for (var j = 0; j < shop_select_buttons.Count; j++)
        {
            var buttonObject = shop_select_buttons[j];
            if (j >= page.Count)
            {
                buttonObject.SetActive(false);
                continue;
            }

            var skin = page[j];
            var unlocked = isUnlocked(skin.id);
            var worn = string.Equals(skin.id, current_skin, StringComparison.Ordinal);
            var button = buttonObject.GetComponent<ShopUiButton>()!;
            button.setImageAndId(skin.myPantUISprite, skin.id, !unlocked, worn, this);
            if (worn)
            {
                currentSelectedButton = button;
            }
        }
    }

    /// <summary>Redraws the lock icons and ticks of the buttons of page <paramref name="index"/>.</summary>
    public void refreshShopPage(int index)
    {
        var count = Math.Min(shop_select_buttons.Count, pageSkins(index).Count);
        for (var j = 0; j < count; j++)
        {
            shop_select_buttons[j].GetComponent<ShopUiButton>()!.setLockStatus();
        }
    }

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
        store.Checkpoint();
    }

    private void refreshExclamations()
    {
        foreach (var exclamation in exclamations)
        {
            exclamation.exlImage.enabled = diamonds >= exclamation.minRate;
        }
    }

    /// <summary>The unlock control: starts a random unlock when the balance pays for one and none is running.</summary>
    public void unlockPage()
    {
        if (diamonds < UnlockPrice || randomUnlocking)
        {
            return;
        }

        randomUnlocking = true;
        closeButtonShopUI.SetActive(false);
        startTask(nameof(unlockPageCor));
    }

    /// <summary>The random unlock: a highlight runs over the locked skins and the one after the last lit is unlocked and worn.</summary>
    private IEnumerator unlockPageCor()
    {
        var skins = new List<ShopUiButton>();
        ShopUiButton? currentSkin = null;
        foreach (var buttonObject in shop_select_buttons)
        {
            if (!buttonObject.activeInHierarchy)
            {
                continue;
            }

            var button = buttonObject.GetComponent<ShopUiButton>()!;
            if (button.isCurrent)
            {
                currentSkin = button;
            }
            else if (button.isLocked)
            {
                skins.Add(button);
            }
        }

        if (skins.Count == 0)
        {
            endUnlock();
            yield break;
        }

        ShopUiButton winner;
        if (skins.Count == 1)
        {
            winner = skins[0];
        }
        else
        {
            skins = shuffleList(shuffleList(skins));
            var totalTargetTings = random.RangeInclusive(FewestHighlightSteps, MostHighlightSteps);
            var tings = 0;
            while (tings <= totalTargetTings)
            {
                skins[tings % skins.Count].shine.Play("shine");
                tings++;
                yield return highlightGap;
            }

            winner = skins[tings % skins.Count];
        }

        unwear(currentSkin);

        // A skin tapped while the highlight ran is worn now too; it gives way to the winner like the one worn before.
        if (!ReferenceEquals(currentSelectedButton, currentSkin))
        {
            unwear(currentSelectedButton);
        }

        unlockId(winner.id, winner);
        refreshShopPage(ShopPage);
        diamonds -= UnlockPrice;
        store.SetInt(SaveKeys.Diamonds, diamonds);
        diamondIndicatorText.text = NumberTexts.Of(diamonds);

        // A bought skin is paid for: the purchase goes to disk now rather than with the next timed write-out.
        store.Checkpoint();
        endUnlock();
    }

    private static void unwear(ShopUiButton? button)
    {
        if (button is null)
        {
            return;
        }

        button.isCurrent = false;
        button.shine.Play("idl");
    }

    private void endUnlock()
    {
        closeButtonShopUI.SetActive(true);
        randomUnlocking = false;
        refreshExclamations();
    }

    /// <summary>Unlocks skin <paramref name="id"/> on its button, wears it, saves both and reports the unlock.</summary>
    public void unlockId(string id, ShopUiButton shopUi)
    {
        shopUi.isLocked = false;
        shopUi.isCurrent = true;
        skins_unlocked += id + ",";
        current_skin = id;
        shopUi.shine.Play("loop");
        store.SetString(SaveKeys.SkinsUnlocked, skins_unlocked);
        store.SetString(SaveKeys.CurrentSkin, current_skin);
        applySkin(id);
        currentSelectedButton = shopUi;

        var number = int.Parse(id, NumberStyles.Integer, CultureInfo.InvariantCulture);
        AppEventsManager.agent?.LogContentUnlockedEvent(number);
        AnalyticsManager.Agent?.LogSelectContentEvent(number);
    }

    /// <summary>A shuffled copy of <paramref name="list"/> (two Fisher–Yates passes); the argument is left as it is.</summary>
    private List<T> shuffleList<T>(List<T> list)
    {
        var copy = new List<T>(list);
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < copy.Count; i++)
            {
                var j = random.Range(i, copy.Count);
                (copy[i], copy[j]) = (copy[j], copy[i]);
            }
        }

        return copy;
    }

    /// <summary>The skins of shop page <paramref name="index"/>, in shop order.</summary>
    private List<Skin> pageSkins(int index)
    {
        var page = new List<Skin>();
        foreach (var skin in Skins)
        {
            if (skin.pageIndex == index)
            {
                page.Add(skin);
            }
        }

        return page;
    }

    /// <summary>Whether an entry of the unlocked list (the text between two commas) is exactly <paramref name="id"/>.</summary>
    private bool isUnlocked(string id)
    {
        var list = skins_unlocked.AsSpan();
        foreach (var entry in list.Split(','))
        {
            if (list[entry].SequenceEqual(id))
            {
                return true;
            }
        }

        return false;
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
