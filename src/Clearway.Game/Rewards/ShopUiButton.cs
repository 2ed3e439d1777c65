using Clearway.Engine.Animation;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Clearway.Game.Core;

namespace Clearway.Game.Rewards;

/// <summary>
/// One skin button of the shop: the skin's picture, a lock icon while it is locked, a tick while it is worn, and a
/// highlight ("idl" still, "shine" one flash, "loop" a lasting glow). A tap on an unlocked skin wears it.
/// </summary>
public sealed class ShopUiButton : Component
{
    /// <summary>Shows the skin's picture.</summary>
    public UiImage myImage = null!;

    /// <summary>Id of the skin shown.</summary>
    public string id = "";

    /// <summary>The marker of the worn skin.</summary>
    public GameObject tick = null!;

    private _Manager manager = null!;

    /// <summary>The skin is not unlocked.</summary>
    public bool isLocked;

    /// <summary>The skin is worn.</summary>
    public bool isCurrent;

    /// <summary>The lock icon.</summary>
    public GameObject lockObj = null!;

    /// <summary>The highlight.</summary>
    public Animator shine = null!;

    /// <summary>Shows a skin on the button; the icons follow at the next <see cref="setLockStatus"/>.</summary>
    public void setImageAndId(Sprite sprite, string id, bool isLocked, bool isCurrent, _Manager manager)
    {
        myImage.sprite = sprite;
        this.id = id;
        this.manager = manager;
        this.isLocked = isLocked;
        this.isCurrent = isCurrent;
    }

    /// <summary>Shows the lock icon exactly while locked and the tick exactly while worn.</summary>
    public void setLockStatus()
    {
        lockObj.SetActive(isLocked);
        tick.SetActive(isCurrent);
    }

    /// <summary>The button's tap: wears an unlocked skin; a locked one does nothing.</summary>
    public void clicked()
    {
        if (isLocked)
        {
            return;
        }

        manager.applySkin(id);
        if (manager.currentSelectedButton is { } previous)
        {
            previous.shine.Play("idl");
            previous.isCurrent = false;
        }

        isCurrent = true;
        manager.currentSelectedButton = this;
        manager.refreshShopPage(0);
        manager.setCurrentCostume(id);
    }
}
