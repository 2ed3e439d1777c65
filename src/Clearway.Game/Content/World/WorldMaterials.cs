using Clearway.Engine.Core;
using Clearway.Engine.Rendering;

namespace Clearway.Game.Content.World;

/// <summary>
/// Every material of one load of the game scene but the bonus run's (see <see cref="BonusPieces"/>). They are made
/// fresh with each load because the themes recolour the shared ones (platform, sky) and the skins retexture the
/// runner's.
/// </summary>
public sealed class WorldMaterials
{
    /// <summary>Platform top; the theme sets its colour.</summary>
    public readonly Material platformTop = new("platformTop", Color.white);

    /// <summary>Platform sides and the body under the bonus lines; the theme sets its colour.</summary>
    public readonly Material platformSide = new("platformSide", new Color(0.8f, 0.84f, 0.9f));

    /// <summary>The sky gradient; the theme sets both colours.</summary>
    public readonly Material sky = Skybox.MakeMaterial(new Color(0.35f, 0.62f, 0.95f), new Color(0.8f, 0.92f, 1f), "gradientSky");

    /// <summary>Shared look of plain blocks; the colouring pass gives each block its own copy.</summary>
    public readonly Material block = new("block", Color.white) { mainTexture = WorldTextures.blockGrain };

    /// <summary>The heavy keystone block, which keeps its own gold.</summary>
    public readonly Material keystone = new("keystone", new Color(1f, 0.78f, 0.15f)) { mainTexture = WorldTextures.blockGrain };

    /// <summary>Explosive crates, which keep their warning look.</summary>
    public readonly Material crate = new("crate", Color.white) { mainTexture = WorldTextures.crateFace };

    /// <summary>Spikes (each spike takes its own copy and colour).</summary>
    public readonly Material spike = new("spike", new Color(0.85f, 0.85f, 0.9f));

    /// <summary>The plate under a spike row.</summary>
    public readonly Material spikePlate = new("spikePlate", new Color(0.3f, 0.32f, 0.38f));

    /// <summary>The chequered finish strip.</summary>
    public readonly Material finishChecker = new("finishChecker", Color.white) { mainTexture = WorldTextures.finishChecker };

    /// <summary>Posts and banner of the finish gate.</summary>
    public readonly Material finishPost = new("finishPost", new Color(0.98f, 0.3f, 0.35f));

    /// <summary>The finish banner's cloth.</summary>
    public readonly Material finishBanner = new("finishBanner", Color.white);

    /// <summary>The final glass wall.</summary>
    public readonly Material wallGlass = new("wallGlass", new Color(0.6f, 0.9f, 1f, 0.4f)) { transparent = true, doubleSided = true };

    /// <summary>The final wall's frame.</summary>
    public readonly Material wallFrame = new("wallFrame", Color.white);

    /// <summary>The runner's face and hands.</summary>
    public readonly Material runnerSkin = new("runnerSkin", new Color(1f, 0.8f, 0.64f));

    /// <summary>The runner's shirt.</summary>
    public readonly Material runnerShirt = new("runnerShirt", new Color(1f, 0.88f, 0.2f));

    /// <summary>The runner's hair.</summary>
    public readonly Material runnerHair = new("runnerHair", new Color(0.3f, 0.18f, 0.1f));

    /// <summary>The runner's trousers; the worn skin sets its texture.</summary>
    public readonly Material pant = new("PANT", Color.white) { mainTexture = WorldTextures.defaultPants };

    /// <summary>The runner's shoes; the worn skin sets its texture.</summary>
    public readonly Material shoe = new("SHOE", Color.white) { mainTexture = WorldTextures.defaultShoes };

    /// <summary>A thrown ball.</summary>
    public readonly Material ball = new("ball", new Color(0.95f, 0.12f, 0.2f));

    /// <summary>A ball that has hit a block.</summary>
    public readonly Material ballGrey = new("grey", new Color(0.55f, 0.56f, 0.6f));

    /// <summary>Gem-rush diamonds.</summary>
    public readonly Material diamond = new("diamond", new Color(0.25f, 0.85f, 1f));

    /// <summary>The big diamond at the end of the gem rush.</summary>
    public readonly Material diamondBig = new("diamondBig", new Color(1f, 0.35f, 0.85f));

    /// <summary>The moving parts of the mechanisms: one hot colour that says "danger, moving".</summary>
    public readonly Material mechanism = new("mechanism", new Color(1f, 0.2f, 0.42f));

    /// <summary>The blade's disc, brighter than the other moving parts.</summary>
    public readonly Material blade = new("blade", new Color(1f, 0.68f, 0.15f));

    /// <summary>A mechanism a ball has stopped.</summary>
    public readonly Material mechanismGrey = new("mechanismGrey", new Color(0.55f, 0.57f, 0.62f));

    /// <summary>Fixed posts and gantries the mechanisms hang from; they never move and harm nothing.</summary>
    public readonly Material mechanismPost = new("mechanismPost", new Color(0.27f, 0.3f, 0.38f));

    /// <summary>The frame of a board gate.</summary>
    public readonly Material gateFrame = new("gateFrame", new Color(0.22f, 0.24f, 0.32f));

    /// <summary>A board gate's board sheen (slot 0).</summary>
    public readonly Material gateBoardSheen = new("gateBoardSheen", new Color(1f, 1f, 1f, 0.2f)) { transparent = true };

    /// <summary>A board gate's board before it is hit (slot 1).</summary>
    public readonly Material gateBoard = new("gateBoard", new Color(1f, 0.78f, 0.25f));

    /// <summary>A board gate's board once hit (slot 1).</summary>
    public readonly Material gateBoardHit = new("gateBoardHit", new Color(0.2f, 0.9f, 0.35f));

    /// <summary>Gold trim of the gem-rush ending.</summary>
    public readonly Material gold = new("gold", new Color(1f, 0.8f, 0.2f));
}
