using Clearway.Engine.Scenes;
using Clearway.Game.Gameplay;
using Clearway.Game.Runner;

namespace Clearway.Game.Core;

public sealed partial class _Manager
{
    /// <summary>The level-piece catalogue.</summary>
    public List<LevelObject> levelObjects = [];

    /// <summary>Bonus line used for odd line numbers.</summary>
    public LevelObject coloredLine1 = null!;

    /// <summary>Bonus line used for even line numbers.</summary>
    public LevelObject coloredLine2 = null!;

    /// <summary>The ring placed at every 12th bonus line.</summary>
    public LevelObject ring = null!;

    /// <summary>Container of every placed piece; created at <see cref="onCreate"/>.</summary>
    public GameObject Level = null!;

    /// <summary>The platform; its x scale is the length of the course.</summary>
    public GameObject PLATFORM = null!;

    /// <summary>The finish-line trigger.</summary>
    public GameObject FINISH_LINE = null!;

    /// <summary>The collider at the start of the bonus area.</summary>
    public GameObject BONUS_BASE_COLLIDER = null!;

    private float finishLineZ;

    /// <summary>The numbered levels, in order; at least 20.</summary>
    public List<LevelSequence> levelSequences = [];

    private const int BonusLineCount = 350;
    private const int RingEvery = 12;
    private const float BonusStart = 2.45f;

    /// <summary>Names of the catalogue pieces; a piece is looked up by the text of its name.</summary>
    public enum levelNames
    {
        cubeType1,
        cubeType2,
        cubeType3,
        cubeType4,
        cubeType5,
        cubeType6,
        cubeType7,
        cubeType8,
        cubeType9,
        cubeType10,
        explosionLevel1,
        explosionLevel2,
        explosionLevel3,
        spikes,
        spikesLong,
        semi_rotator,
        rotatingGateLeft,
        rotatingGateRight,
        ballSwingLeft,
        ballSwingRight,
        bladeLevel,
    }

    /// <summary>Assembles a numbered level along the course, then the bonus area behind its finish line.</summary>
    public void buildLevel(LevelSequence levelSequence)
    {
        diamondRushEnding.SetActive(false);
        totalBalls = 0;
        levelDiamondsReward = levelSequence.levelReward;

        var z = levelSequence.initialLevelOffset;
        var firstName = levelSequence.firstLevelName.ToString();
        log.Info(firstName);
        putLevel(getLevelIndexFromName(firstName), z, levelSequence.firstLevelXOffset);
        foreach (var next in levelSequence.levelOffsets)
        {
            z += next.offset;
            putLevel(getLevelIndexFromName(next.levelName.ToString()), z, next.xOffset);
        }

        totalBalls = levelSequence.allowance;
        totalsBallsText.text = totalBalls.ToString();

        var courseLength = z + 20f;
        placeFinish(courseLength);
        buildBonusArea(finishLineZ);

        ballsUsed = 0;
        totalsBallsText.text = (totalBalls - ballsUsed).ToString();
        colorizeMeshes();
    }

    /// <summary>Position in the catalogue of the first entry named exactly <paramref name="name"/>; 0 when none is.</summary>
    public int getLevelIndexFromName(string name)
    {
        for (var i = 0; i < levelObjects.Count; i++)
        {
            if (string.Equals(levelObjects[i].name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>Copies catalogue piece <paramref name="index"/> to z = <paramref name="offset"/>, shifted sideways by <paramref name="xOffset"/>.</summary>
    public void putLevel(int index, float offset, float xOffset)
    {
        var piece = levelObjects[index];
        var position = new Vec3(piece.positionOnPlatform.X + xOffset, piece.positionOnPlatform.Y, offset);
        Instantiate(piece.levelPrefab, position, piece.levelPrefab.rotation, Level.transform);
    }

    /// <summary>
    /// Stretches the platform to <paramref name="platformLength"/> and moves the finish line, the runner's goal and
    /// the bonus area's base collider to its far end. The gem rush uses it too.
    /// </summary>
    private void placeFinish(float platformLength)
    {
        var platform = PLATFORM.transform;
        var scale = platform.localScale;
        platform.localScale = new Vec3(platformLength, scale.Y, scale.Z);
        var finishZ = platformLength + platform.position.Z;

        FINISH_LINE.transform.position = WithZ(FINISH_LINE.transform.position, finishZ);
        finishLineZ = finishZ;
        var runner = world.FindObjectOfType<Player>()!;
        runner.finalZ = finishZ;
        runner.setPlayerAnchorPos();
        BONUS_BASE_COLLIDER.transform.position = WithZ(BONUS_BASE_COLLIDER.transform.position, finishZ);
    }

    /// <summary>Lays the 350 numbered lines behind the finish line, a ring at every 12th, the last ring without its board.</summary>
    private void buildBonusArea(float finishZ)
    {
        Ring? lastRing = null;
        for (var i = 1; i <= BonusLineCount; i++)
        {
            if (i % RingEvery == 0)
            {
                // Rings are spaced by 4.0, not the lines' 4.1, so they fall progressively short of their line.
                var ringCopy = Instantiate(ring.levelPrefab, BonusPosition(ring, finishZ + BonusStart + ((i - 1) * 4.0f)), ring.levelPrefab.rotation, Level.transform);
                lastRing = ringCopy.GetComponent<Ring>();
            }

            var line = i % 2 == 1 ? coloredLine1 : coloredLine2;
            var lineCopy = Instantiate(line.levelPrefab, BonusPosition(line, finishZ + BonusStart + ((i - 1) * 4.1f)), line.levelPrefab.rotation, Level.transform);
            lineCopy.GetComponent<ColoredPlatform>()!.setValue(i);
        }

        lastRing!.deactivateBoard();
    }

    private static Vec3 BonusPosition(LevelObject piece, float z) => new(piece.positionOnPlatform.X, piece.positionOnPlatform.Y, z);

    private static Vec3 WithZ(Vec3 v, float z) => new(v.X, v.Y, z);

    /// <summary>One catalogue entry: a piece and where it stands across the platform.</summary>
    public sealed class LevelObject
    {
        /// <summary>The piece's name; one of the <see cref="levelNames"/> names.</summary>
        public string name = "";

        /// <summary>The piece, copied at each use.</summary>
        public Template levelPrefab = null!;

        /// <summary>x and y of the piece on the platform; assembly supplies z.</summary>
        public Vec3 positionOnPlatform;

        /// <summary>Designer's estimate; not read by assembly.</summary>
        public int estimatedBallsToCompleteLevel;

        /// <summary>Designer's spacing note; not read by assembly.</summary>
        public float levelGap;

        /// <summary>Designer's length note; not read by assembly.</summary>
        public float levelLength;

        /// <summary>A copy of this entry carrying the template one scene made for the piece.</summary>
        public LevelObject WithPrefab(Template prefab)
        {
            var copy = (LevelObject)MemberwiseClone();
            copy.levelPrefab = prefab;
            return copy;
        }
    }

    /// <summary>One further piece of a sequence.</summary>
    public sealed class levelOffset
    {
        /// <summary>Which piece.</summary>
        public levelNames levelName;

        /// <summary>Whole world units along z from the previous piece.</summary>
        public int offset;

        /// <summary>Added to the piece's catalogue x.</summary>
        public float xOffset;

        /// <summary>A copy of this step.</summary>
        public levelOffset Copy() => (levelOffset)MemberwiseClone();
    }

    /// <summary>One numbered level: its pieces, their spacing, its reward and its ball allowance.</summary>
    public sealed class LevelSequence
    {
        /// <summary>World z of the first piece.</summary>
        public float initialLevelOffset;

        /// <summary>Designer's note; not read by assembly.</summary>
        public float finalLevelOffset;

        /// <summary>The first piece.</summary>
        public levelNames firstLevelName;

        /// <summary>Added to the first piece's catalogue x.</summary>
        public float firstLevelXOffset;

        /// <summary>The further pieces, in course order; may be empty.</summary>
        public List<levelOffset> levelOffsets = [];

        /// <summary>Diamonds paid for finishing the level.</summary>
        public int levelReward;

        /// <summary>Basis of the ball allowance (the allowance is this + 7).</summary>
        public int totalBallsForLevel;

        /// <summary>Balls the player may throw in this level.</summary>
        public int allowance => totalBallsForLevel + 7;

        /// <summary>World z of the last piece.</summary>
        public float lastPieceZ => initialLevelOffset + levelOffsets.Sum(s => (float)s.offset);

        /// <summary>A copy of this sequence and its steps, so one scene's changes stay in that scene.</summary>
        public LevelSequence Copy()
        {
            var copy = (LevelSequence)MemberwiseClone();
            copy.levelOffsets = levelOffsets.ConvertAll(s => s.Copy());
            return copy;
        }
    }
}
