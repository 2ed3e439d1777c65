using Clearway.Engine.Core;
using Clearway.Game.Core;

namespace Clearway.Game.Content.World;

/// <summary>
/// The colour themes: five for the numbered levels, worn in turn, each with its own mood, and a gold one for
/// the gem rush. Platform tops stay light so the blocks' colours read against them.
/// </summary>
public static class Themes
{
    /// <summary>The themes of the numbered levels, in the order they are worn.</summary>
    public static List<_Manager.EnvironmentColor> Numbered() =>
    [
        // Clear day: white deck over a deep blue sea.
        Theme("#FFFFFF", "#C9D6E8", "#2F86D6", "#4C9BEA", "#CFE8FF", 0.55f),

        // Sunset: peach deck, coral sides, violet water under an orange-to-pink sky.
        Theme("#FFF1E0", "#F08A6C", "#5B3FD9", "#FF7A59", "#FFA3C7", 0.4f),

        // Lagoon: mint deck over turquoise water.
        Theme("#F2FFF8", "#7FD6B5", "#0FB5C9", "#2EC4F0", "#B8F3FF", 0.55f),

        // Dusk: lavender deck on indigo water under a night-purple sky.
        Theme("#F3EEFF", "#8C7AD9", "#3A2BB5", "#241A5C", "#8A6CF0", 0.35f),

        // Dunes: sand deck, brown sides, blue water under a warm amber sky.
        Theme("#FFF6DC", "#D8A25E", "#1B8FE0", "#F7A531", "#FFE3A3", 0.5f),
    ];

    /// <summary>The gem-rush theme: gold on a magenta sea.</summary>
    public static _Manager.EnvironmentColor GemRush() => Theme("#FFE27A", "#E59A1E", "#9A2FC4", "#FF5FB8", "#FFD0F0", 0.7f);

    /// <summary>The block colour range: from sunny yellow through orange and coral to raspberry, bright on every deck.</summary>
    public static List<_Manager.ObstacleColorLerp> BlockColours() =>
    [
        new() { color1 = Color.FromHex("#FFD000"), color2 = Color.FromHex("#FF2E7E") },
    ];

    private static _Manager.EnvironmentColor Theme(string platform, string side, string water, string skyTop, string skyBottom, float waterTexture) => new()
    {
        platform = Color.FromHex(platform),
        platformSide = Color.FromHex(side),
        waterColor = Color.FromHex(water),
        skyTop = Color.FromHex(skyTop),
        skyBottom = Color.FromHex(skyBottom),
        waterTextureVisibility = waterTexture,
    };
}
