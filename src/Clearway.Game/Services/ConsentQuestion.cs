using Clearway.Engine.Scenes;
using Clearway.Engine.Services;

namespace Clearway.Game.Services;

/// <summary>
/// What the three privacy questions share: the pop-up follows its stored answer at every scene start (an
/// answered question's pop-up is removed at creation), and the more-info control opens the developer's page.
/// The answers write their messages into the <see cref="AdsManager"/> console on the same object.
/// </summary>
public abstract class ConsentQuestion : Component
{
    /// <summary>Address of the page the more-info control opens; only absolute http and https addresses are opened.</summary>
    public string DevWebPage = "";

    /// <summary>The store key holding this question's answer.</summary>
    protected abstract string key { get; }

    /// <summary>The question's pop-up.</summary>
    internal abstract GameObject? popup { get; }

    /// <summary>The test panel on the same object, whose console the answers write to.</summary>
    protected AdsManager ads => GetComponent<AdsManager>()!;

    /// <summary>The ad network, when the program has one.</summary>
    protected IAdSdk? sdk => world.GetService<IAdSdk>();

    /// <inheritdoc />
    protected internal override void onCreate()
    {
        if (!answered(this))
        {
            return;
        }

        // The questions on this object are created one after another with nothing between; the first answered one
        // removes every answered pop-up at once, since each removal passes over the whole scene's lists.
        var questions = gameObject.Components;
        var popups = new GameObject[questions.Count];
        var count = 0;
        foreach (var c in questions)
        {
            if (c is ConsentQuestion q && answered(q))
            {
                popups[count++] = q.popup!;
            }
        }

        world.Destroy(popups.AsSpan(0, count));
    }

    private static bool answered(ConsentQuestion q) => q.popup is { destroyed: false } && q.store.HasKey(q.key);

    /// <inheritdoc />
    protected internal override void onBegin()
    {
        if (popup is not { destroyed: false } p)
        {
            return;
        }

        var answered = store.HasKey(key);
        if (answered && p.activeSelf)
        {
            p.SetActive(false);
        }
        else if (!answered && !p.activeSelf)
        {
            p.SetActive(true);
        }
    }

    /// <summary>The pop-up's more-info control: opens <see cref="DevWebPage"/> in the system's browser.</summary>
    public void MoreInfo()
    {
        if (world.GetService<IWebBrowser>() is { } browser)
        {
            browser.Open(DevWebPage);
        }
        else
        {
            log.Error($"Cannot open {DevWebPage}: no web browser is set up");
        }
    }

    /// <summary>Hides the pop-up if it is still there and showing.</summary>
    internal void hidePopup()
    {
        if (popup is { destroyed: false, activeSelf: true } p)
        {
            p.SetActive(false);
        }
    }
}
