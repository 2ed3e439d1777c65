using Clearway.Engine.Core;
using Clearway.Engine.Rendering;
using Clearway.Game.Gameplay;

namespace Clearway.Game.Core;

public sealed partial class _Manager
{
    private readonly List<MeshRenderer> obstacleMeshes = [];

    /// <summary>Block colour ranges; only the first is used.</summary>
    public List<ObstacleColorLerp> obstacleColorLerps = [];

    /// <summary>Shared material of the platform top.</summary>
    public Material platformMat = null!;

    /// <summary>Shared material of the platform sides.</summary>
    public Material platformSideMat = null!;

    /// <summary>The water surface.</summary>
    public WaterSurface WaterPropertyBlockSetter = null!;

    /// <summary>The sky gradient material ("_SkyColor1" top, "_SkyColor2" bottom).</summary>
    public Material gradientSky = null!;

    /// <summary>Colour themes of the numbered levels, worn in turn.</summary>
    public List<EnvironmentColor> environmentColors = [];

    /// <summary>The theme of the gem-rush level.</summary>
    public EnvironmentColor diamondRushEnvironment = null!;

    private int environmentColorIndex;

    /// <summary>Dresses the scene in numbered theme <paramref name="index"/>.</summary>
    public void setEnvironmentColor(int index) => setEnvironmentColor(environmentColors[index]);

    /// <summary>Dresses the scene in a theme.</summary>
    public void setEnvironmentColor(EnvironmentColor environment)
    {
        // The materials are shared, so every object drawn with them changes at once.
        platformMat.color = environment.platform;
        platformSideMat.color = environment.platformSide;
        WaterPropertyBlockSetter.waterColor = environment.waterColor;
        WaterPropertyBlockSetter.textureVisibility = environment.waterTextureVisibility;
        gradientSky.SetColor("_SkyColor1", environment.skyTop);
        gradientSky.SetColor("_SkyColor2", environment.skyBottom);
    }

    /// <summary>Tells every block the finish line and gives the colourable ones a random colour and texture shift.</summary>
    public void colorizeMeshes()
    {
        var blocks = world.FindAllWithTag(Tags.Obstacle);
        foreach (var block in blocks)
        {
            var obstacle = block.GetComponent<Obstacle>()!;
            obstacle.setFinishLineZ(finishLineZ);
            if (!obstacle.ignoreColorising)
            {
                obstacleMeshes.Add(block.GetComponent<MeshRenderer>()!);
            }
        }

        loadObstacleColors(0);
    }

    private void loadObstacleColors(int i)
    {
        var range = obstacleColorLerps[i];
        foreach (var renderer in obstacleMeshes)
        {
            var r = random.Range(0f, 1f);
            var color = Color.Lerp(range.color1, range.color2, r);

            // The renderer's own copy, so blocks sharing one material asset still differ.
            var material = renderer.material;
            material.color = color;
            material.mainTextureOffset = new Vec2(random.Range(0f, 2f), 0f);
        }
    }

    /// <summary>A colour theme.</summary>
    public sealed class EnvironmentColor
    {
        /// <summary>Platform top.</summary>
        public Color platform;

        /// <summary>Platform sides.</summary>
        public Color platformSide;

        /// <summary>Water colour.</summary>
        public Color waterColor;

        /// <summary>Top of the sky gradient.</summary>
        public Color skyTop;

        /// <summary>Bottom of the sky gradient.</summary>
        public Color skyBottom;

        /// <summary>How much of the water texture shows, 0 to 1.</summary>
        public float waterTextureVisibility;
    }

    /// <summary>A range of block colours.</summary>
    public sealed class ObstacleColorLerp
    {
        /// <summary>One end of the range.</summary>
        public Color color1;

        /// <summary>The other end.</summary>
        public Color color2;
    }
}
