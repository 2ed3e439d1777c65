namespace Clearway.Game.Content.World;

/// <summary>
/// The world's physical numbers in one place. Each was chosen by measurement in the world tests: how far a
/// ball knocks blocks, how wide a crate clears, how long the bonus run takes and where a runner comes to rest.
/// </summary>
public static class WorldTuning
{
    /// <summary>Width of the course; a block at |x| of 3.7 has left it.</summary>
    public const float CourseWidth = 7f;

    /// <summary>World z of the platform's start; the runner starts 10 units further on, at z = 0.</summary>
    public const float PlatformStartZ = -10f;

    /// <summary>
    /// Friction of the platform top. The runner's own is 0, so this is its pair's: without it a knocked-down runner
    /// creeps backward under drag alone for ever. The bonus floor has none, so the slide there is drag alone.
    /// </summary>
    public const float PlatformFriction = 0.4f;

    /// <summary>Height of the water surface below the platform top (y = 0).</summary>
    public const float WaterY = -2.2f;

    /// <summary>Edge of a plain block.</summary>
    public const float BlockSize = 1f;

    /// <summary>Mass of a unit block; bigger blocks weigh in proportion to their volume.</summary>
    public const float BlockDensity = 1f;

    /// <summary>Lightest block: pebbles and planks would otherwise fly off like sparks.</summary>
    public const float MinBlockMass = 0.35f;

    /// <summary>Linear drag of blocks: they slide a little after a hit, then stop.</summary>
    public const float BlockDrag = 0.1f;

    /// <summary>Angular drag of blocks.</summary>
    public const float BlockAngularDrag = 0.4f;

    /// <summary>Friction of blocks (pairs use the larger value, and the floor has none of its own).</summary>
    public const float BlockFriction = 0.6f;

    /// <summary>Strength of a ball's knock impulse.</summary>
    public const float BallPower = 14f;

    /// <summary>Reach of a ball's knock impulse.</summary>
    public const float BallRadius = 4.5f;

    /// <summary>Upward modifier of a ball's knock impulse: blocks lift as they fly, which carries them off the side.</summary>
    public const float BallUpForce = 1f;

    /// <summary>Radius of a thrown ball.</summary>
    public const float BallSize = 0.45f;

    /// <summary>Mass of a thrown ball: light, so its own collision adds little to the knock impulse.</summary>
    public const float BallMass = 0.05f;

    /// <summary>Strength of a crate's blast.</summary>
    public const float CratePower = 26f;

    /// <summary>Reach of a crate's blast.</summary>
    public const float CrateRadius = 6f;

    /// <summary>Upward modifier of a crate's blast.</summary>
    public const float CrateUpForce = 1.5f;

    /// <summary>
    /// Mass of the runner: the knock-back of 20 then takes 20 units per second off its speed, less than the
    /// slowest runner has at the final wall, so every runner slides on through the glass, a faster one further.
    /// </summary>
    public const float RunnerMass = 1f;

    /// <summary>Radius of the runner's capsule.</summary>
    public const float RunnerRadius = 0.4f;

    /// <summary>Height of the runner's capsule.</summary>
    public const float RunnerHeight = 2f;

    /// <summary>Distance from the finish line to the final glass wall.</summary>
    public const float FinalWallDistance = 120f;

    /// <summary>Mass of the final glass wall: a runner loses only a few percent of its speed to it.</summary>
    public const float WallMass = 0.01f;

    /// <summary>Height of the final glass wall: balls aimed at boards beyond it fly over.</summary>
    public const float FinalWallHeight = 2.6f;

    /// <summary>Length of the floor of the bonus area behind the finish line (all 350 lines lie on it).</summary>
    public const float BonusFloorLength = 1450f;

    /// <summary>
    /// Height of the centre of a ring's glass board: across the runner's chest, so the runner smashes every board
    /// it runs through, while a ball can still break one further ahead first.
    /// </summary>
    public const float BoardHeight = 1.2f;

    /// <summary>Radius of a gem-rush diamond's trigger: the row's middle diamond at y = 2.8 reaches down to the runner.</summary>
    public const float DiamondReach = 1f;
}
