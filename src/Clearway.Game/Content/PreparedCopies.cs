using Clearway.Engine.Scenes;
using Clearway.Game.Core;

namespace Clearway.Game.Content;

/// <summary>
/// Builds the copies play makes ahead, at the scene load, so throwing, scoring and breaking things builds no
/// objects: spent copies go back to their template and are handed out again.
/// </summary>
internal static class PreparedCopies
{
    private const int RespawnRoom = 192;

    /// <summary>Fills the pools of one load of the game scene.</summary>
    public static void Prepare(GameWorld world, GameSceneParts parts)
    {
        var manager = parts.world.manager;
        var effects = parts.world.effects;

        // About as many as are alive at once in the busiest play seen: a ball lives 1.1 s and a pop-up 0.8 s.
        (Template template, int count)[] spares =
        [
            (manager.ball, 12),
            (effects.ripple, 12),
            (manager.ScorePlusIndicator, 12),
            (manager.DiamondPlusIndicator, 8),
            (manager.diamondBurst, 8),
            (manager.diamondNBigBurst, 2),
            (effects.blockBurst, 12),
            (effects.spikeBurst, 6),
            (effects.waterSplash, 12),
            (effects.greenBurst, 8),
            (effects.glassShatter, 2),
            (effects.explosion, 3),
            (effects.explosionNoDecay, 3),
            (effects.explosionSmoke, 3),
            (effects.exclamation, 6),

            // A gem-rush shower has about 45 diamonds in the air at once, an ordinary one about 30.
            (parts.pages.diamondBurst.diamiondImageUI, 48),
        ];
        var copies = 0;
        foreach (var (template, count) in spares)
        {
            // The effects' copies are the world's and wait from the level before, so only what they lack is built.
            world.Prepare(template, Math.Max(0, count - world.PooledCount(template)));
            copies += count;
        }

        // Copies join their parents when first handed out: the container of run-time copies (with room for the
        // level's own additions, the gem rush's diamonds and the bonus run's shards), the camera that carries the
        // pop-ups and the end page's shower. Their lists are made big enough now.
        parts.world.respawn.transform.ReserveChildren(copies + RespawnRoom);
        parts.world.camera.transform.ReserveChildren(parts.world.camera.transform.childCount + 32);
        var shower = parts.pages.diamondBurst;
        shower.parent.transform.ReserveChildren(shower.parent.transform.childCount + 64);

        NumberTexts.Prepare();
    }
}
