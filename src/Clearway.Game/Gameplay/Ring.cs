using Clearway.Engine.Core;
using Clearway.Engine.Scenes;

namespace Clearway.Game.Gameplay;

/// <summary>A hoop of the bonus area holding a glass board at a random angle.</summary>
public sealed class Ring : Component
{
    /// <summary>The part of the ring that carries the glass board.</summary>
    public GameObject boardHolder = null!;

    /// <summary>Hides the board; level assembly calls it on the last ring.</summary>
    public void deactivateBoard() => boardHolder.SetActive(false);

    /// <summary>Turns the board to a random angle about its local y axis.</summary>
    protected internal override void onBegin() =>
        boardHolder.transform.localRotation = Rotations.Euler(0f, random.Range(-67f, 67f), 0f);
}
