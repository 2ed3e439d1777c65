using Clearway.Engine.Scenes;
using Clearway.Game.Core;

namespace Clearway.Game.Content;

/// <summary>
/// Builds the copies play makes ahead, at the scene load, so throwing, scoring and breaking things builds no
/// objects: spent copies go back to their template and are handed out again.
/// </summary>
internal static class PreparedCopies
{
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
        foreach (var (template, count) in spares)
        {
            world.Prepare(template, count);
        }

        NumberTexts.Prepare();
    }
}
