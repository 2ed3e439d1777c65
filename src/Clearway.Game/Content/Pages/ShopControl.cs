using Clearway.Engine.Animation;
using Clearway.Engine.Scenes;
using Clearway.Game.Core;
using Clearway.Game.Runner;

namespace Clearway.Game.Content.Pages;

/// <summary>
/// Opens and closes the skin shop (the page this sits on) in place of the start page. While the shop is open
/// the camera stands at its shop height, so the runner shows its skin above the panel, and the first-run hint
/// waits hidden; closing puts both back. The start control is on the hidden start page then, so no tap in the
/// shop can start the level, and throwing is not allowed before the start.
/// </summary>
public sealed class ShopControl : Component
{
    /// <summary>The scene's game manager.</summary>
    public _Manager manager = null!;

    /// <summary>The start page, which the shop takes the place of.</summary>
    public GameObject startPage = null!;

    /// <summary>The shop page's own controller; plays "open" as the page comes up.</summary>
    public Animator pageAnim = null!;

    private bool hintWasUp;

    /// <summary>Whether the shop is open.</summary>
    public bool isOpen => gameObject.activeSelf;

    /// <summary>Bound to the start page's shop button.</summary>
    public void open()
    {
        if (isOpen || !startPage.activeSelf)
        {
            return;
        }

        startPage.SetActive(false);
        hintWasUp = manager.tutorialObject.activeSelf;
        manager.tutorialObject.SetActive(false);
        gameObject.SetActive(true);
        pageAnim.Play("open");
        FindObjectOfType<CameraFollow>()?.setShopPosition();
        manager.openShopClicked();
    }

    /// <summary>Bound to the shop's close control, which is hidden while an unlock runs.</summary>
    public void close()
    {
        if (!isOpen || manager.randomUnlocking)
        {
            return;
        }

        gameObject.SetActive(false);
        startPage.SetActive(true);
        manager.tutorialObject.SetActive(hintWasUp);
        FindObjectOfType<CameraFollow>()?.setNormalPosition();
    }
}
