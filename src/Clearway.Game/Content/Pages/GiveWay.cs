using Clearway.Engine.Scenes;

namespace Clearway.Game.Content.Pages;

/// <summary>Takes its object away as soon as one of the given pages is shown, so two captions never stack.</summary>
public sealed class GiveWay : Component
{
    /// <summary>The pages that take this object's place.</summary>
    public GameObject[] pages = [];

    /// <inheritdoc />
    protected internal override void onLateFrame()
    {
        foreach (var page in pages)
        {
            if (page.activeSelf)
            {
                gameObject.SetActive(false);
                return;
            }
        }
    }
}
