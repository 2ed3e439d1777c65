using Clearway.Engine.Scenes;

namespace Clearway.Game.Content.World;

/// <summary>
/// The parts of the game scene made once for a world and shared by all its loads: the effect templates, which
/// hold nothing of one level, and the bonus run, whose copies are kept from one level to the next.
/// </summary>
public sealed class LastingPieces
{
    private LastingPieces()
    {
        effects = new WorldEffects();
        bonus = new BonusPieces(effects);
    }

    /// <summary>The effect templates.</summary>
    public WorldEffects effects { get; }

    /// <summary>The bonus run's templates.</summary>
    public BonusPieces bonus { get; }

    /// <summary>The world's pieces, made at its first load of the game scene.</summary>
    public static LastingPieces Of(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetService<LastingPieces>() is not { } pieces)
        {
            pieces = new LastingPieces();
            world.SetService(pieces);
        }

        return pieces;
    }
}
