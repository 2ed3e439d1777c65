using Clearway.Engine;

namespace Clearway.Desktop.Showcase;

/// <summary>A thrown ball: knocks into things and makes its impact sound on the first hit of each throw.</summary>
internal sealed class ShowcaseBall : Component
{
    private bool hit;

    /// <summary>Readies the ball for a new throw.</summary>
    public void Rearm() => hit = false;

    /// <inheritdoc />
    protected override void onContactBegin(GameObject other)
    {
        if (!hit)
        {
            hit = true;
            GetComponent<AudioSource>()?.Play();
        }
    }
}
