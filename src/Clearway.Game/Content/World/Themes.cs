using Clearway.Engine;

namespace Clearway.Game;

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

        // Sunset: peach deck, coral sides, violet water under an orange sky.
        Theme("#FFF1E0", "#F08A6C", "#5A4FB8", "#FF8A5B", "#FFD7A3", 0.45f),

        // Lagoon: mint deck over turquoise water.
        Theme("#F2FFF8", "#7FD6B5", "#17B3B0", "#34C6D9", "#D6FFF4", 0.6f),

        // Dusk: lavender deck on dark water under a purple sky.
        Theme("#F3EEFF", "#8C7AD9", "#27306E", "#3B2A7A", "#B59CF2", 0.35f),

        // Dunes: sand deck, brown sides, teal water under a warm yellow sky.
        Theme("#FFF6DC", "#D8A25E", "#1F9C96", "#F5B940", "#FFF0B8", 0.5f),
    ];

    /// <summary>The gem-rush theme: gold on a magenta sea.</summary>
    public static _Manager.EnvironmentColor GemRush() => Theme("#FFE27A", "#E59A1E", "#9A2FC4", "#FF5FB8", "#FFD0F0", 0.7f);

    /// <summary>The block colour range: from sunny yellow through coral and pink to violet.</summary>
    public static List<_Manager.ObstacleColorLerp> BlockColours() =>
    [
        new() { color1 = Color.FromHex("#FFD21F"), color2 = Color.FromHex("#8A3CFF") },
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
