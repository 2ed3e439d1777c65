/*
 * Checks how LevelData turns JSON text into a piece catalogue and a list of sequences, and how it
 * refuses text it cannot use. Tests start from the same small file made by ValidFile, change an
 * entry through Sequence or Step, serialise it and hand the text to LevelData.Load. A fault in
 * shape or range must throw LevelDataException with the path of the entry, while an unknown piece
 * name in a sequence is only logged and replaced by catalogue entry 0. The last two tests load the
 * embedded file instead and hold it to rules of level design.
 */
using System.Text.Json.Nodes;
using Clearway.Engine.Logging;
using Clearway.Engine.Scenes;
using Clearway.Game.Content.Levels;
using Clearway.Game.Core;

namespace Clearway.Tests.Content.Levels;

/// <summary>Reading and checking the level data file.</summary>
public sealed class LevelDataTests
{
    /// <summary>A small valid file: three pieces and 20 sequences of two or three pieces each.</summary>
    private static JsonObject ValidFile()
    {
        // Each piece has its own x, so a mix-up in catalogue order shows. The order matters too:
        // cubeType1 stands first, and entry 0 is the piece placed for an unknown name.
        var catalogue = new JsonArray();
        foreach (var (name, x) in new[] { ("cubeType1", 0.0), ("cubeType2", -1.0), ("spikes", 0.5) })
        {
            catalogue.Add(new JsonObject
            {
                ["name"] = name,
                ["positionOnPlatform"] = new JsonObject { ["x"] = x, ["y"] = 0.25 },
                ["estimatedBallsToCompleteLevel"] = 2,
                ["levelGap"] = 30,
                ["levelLength"] = 4.5,
            });
        }

        var sequences = new JsonArray();
        // Twenty is the least the loader accepts, so removing one sequence is enough to break the
        // file.
        for (var i = 0; i < 20; i++)
        {
            // A JsonNode can have only one parent, and adding it to a second throws, so the step
            // array is built anew for each sequence.
            var steps = new JsonArray
            {
                new JsonObject { ["levelName"] = "cubeType2", ["offset"] = 40, ["xOffset"] = 0.5 },
                new JsonObject { ["levelName"] = "spikes", ["offset"] = 35, ["xOffset"] = 0 },
            };
            // The first offset and the reward grow with i, so a value read back tells which
            // sequence it came from: sequence 7 has 30 + 7 = 37 and 50 + 7 = 57.
            sequences.Add(new JsonObject
            {
                ["initialLevelOffset"] = 30 + i,
                ["finalLevelOffset"] = 20,
                ["firstLevelName"] = "cubeType1",
                ["firstLevelXOffset"] = -0.5,
                ["levelOffsets"] = steps,
                ["levelReward"] = 50 + i,
                ["totalBallsForLevel"] = 3,
            });
        }

        return new JsonObject { ["catalogue"] = catalogue, ["sequences"] = sequences };
    }

    /// <summary>
    /// Hands back the live node, not a copy, so a change made through it appears in the serialised
    /// text.
    /// </summary>
    private static JsonObject Sequence(JsonObject file, int i) => file["sequences"]![i]!.AsObject();

    /// <summary>
    /// Steps are the pieces after the first, which is held in firstLevelName, so j = 0 is the
    /// second piece on the course.
    /// </summary>
    private static JsonObject Step(JsonObject file, int i, int j) => Sequence(file, i)["levelOffsets"]![j]!.AsObject();

    [Fact]
    public void AValidFile_GivesTheCatalogueInFileOrder_AndTheSequencesAsWritten()
    {
        var data = LevelData.Load(ValidFile().ToJsonString());

        Assert.Equal([nameof(_Manager.levelNames.cubeType1), nameof(_Manager.levelNames.cubeType2), nameof(_Manager.levelNames.spikes)], data.pieces.Select(p => p.name));
        // The file gives only x and y; z comes back as 0.
        Assert.Equal(new Vec3(-1f, 0.25f, 0f), data.pieces[1].positionOnPlatform);
        Assert.Equal(4.5f, data.pieces[0].levelLength);
        Assert.Equal(20, data.sequences.Count);
        Assert.Empty(data.unknownPieces);

        var s = data.CreateSequences()[7];
        Assert.Equal(37f, s.initialLevelOffset);
        Assert.Equal(_Manager.levelNames.cubeType1, s.firstLevelName);
        Assert.Equal(-0.5f, s.firstLevelXOffset);
        Assert.Equal(57, s.levelReward);
        Assert.Equal(3, s.totalBallsForLevel);
        Assert.Equal([(_Manager.levelNames.cubeType2, 40, 0.5f), (_Manager.levelNames.spikes, 35, 0f)], s.levelOffsets.Select(o => (o.levelName, o.offset, o.xOffset)));
        Assert.Equal(10, data.sequences[7].allowance);
        // The spacings add up along the course: 37 to the first piece, then 40 and 35, makes 112.
        Assert.Equal(112f, data.sequences[7].lastPieceZ);
    }

    [Fact]
    public void EachSceneGetsItsOwnCopies_SoOneSceneCannotChangeTheNextOnesLevels()
    {
        var data = LevelData.Load(ValidFile().ToJsonString());
        var template = new Template("piece", w => new GameObject("piece", w));

        // Changes both a list and a plain field. A shallow copy that still shared levelOffsets
        // would keep totalBallsForLevel at 3 yet lose its two steps.
        var first = data.CreateSequences();
        first[0].levelOffsets.Clear();
        first[0].totalBallsForLevel = 99;
        // The callback supplies the template for a piece. Here it returns the same one for each
        // name, so entry 2 can be compared with it by identity.
        var catalogue = data.CreateCatalogue(_ => template);
        catalogue[0].positionOnPlatform = Vec3.One;

        Assert.Equal(2, data.CreateSequences()[0].levelOffsets.Count);
        Assert.Equal(3, data.CreateSequences()[0].totalBallsForLevel);
        Assert.Equal(new Vec3(0f, 0.25f, 0f), data.CreateCatalogue(_ => template)[0].positionOnPlatform);
        Assert.Same(template, catalogue[2].levelPrefab);
        Assert.Equal("spikes", catalogue[2].name);
    }

    /// <summary>Each row breaks the valid file in one way and names the message that must come back.</summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "missing field", "levels.json: sequences[3].levelReward: missing" },
        { "missing list", "levels.json: catalogue: missing" },
        { "text for a number", "levels.json: sequences[0].totalBallsForLevel: must be a whole number, found text \"3\"" },
        { "fraction for a whole number", "levels.json: sequences[2].levelOffsets[0].offset: must be a whole number, found 40.5" },
        { "negative allowance", "levels.json: sequences[5].totalBallsForLevel: must be a whole number from 0 to 1000, found -2" },
        { "negative reward", "levels.json: sequences[6].levelReward: must be a whole number from 0 to 100000, found -1" },
        { "negative spacing", "levels.json: sequences[1].levelOffsets[1].offset: must be a whole number from 0 to 500, found -10" },
        { "huge spacing", "levels.json: sequences[1].levelOffsets[0].offset: must be a whole number from 0 to 500, found 1E+30" },
        { "overflowing float", "levels.json: sequences[4].initialLevelOffset: must be a number from 20 to 500, found 1e39" },
        { "first piece on the runner", "levels.json: sequences[11].initialLevelOffset: must be a number from 20 to 500, found 5" },
        { "NaN as text", "levels.json: sequences[4].firstLevelXOffset: must be a number, found text \"NaN\"" },
        { "fewer than 20 sequences", "levels.json: sequences: must hold at least 20 levels, found 19" },
        { "sequences not a list", "levels.json: sequences: must be a list [ ... ], found an object" },
        { "step not an object", "levels.json: sequences[9].levelOffsets[1]: must be an object { ... }, found the number 7" },
        { "misspelt field", "levels.json: sequences[8].levelRewrad: unknown field" },
        { "name as a number", "levels.json: sequences[2].firstLevelName: must be a piece name in quotes, found the number 3" },
        { "unknown catalogue name", "levels.json: catalogue[1].name: \"cubeTyp2\" is not a piece name" },
        { "catalogue name twice", "levels.json: catalogue[2].name: \"cubeType1\" is listed twice" },
        { "empty catalogue", "levels.json: catalogue: must list at least one piece" },
        { "piece beside the platform", "levels.json: catalogue[0].positionOnPlatform.x: must be a number from -3.5 to 3.5, found 4" },
        { "shift off the platform", "levels.json: sequences[0].levelOffsets[0].xOffset: puts cubeType2 at x = -4.5, off the platform" },
        { "course too long", "levels.json: sequences[0].levelOffsets[5].offset: takes the course to z = 3030, beyond the longest course of 3000" },
        { "root a list", "levels.json: must be an object { ... }, found a list" },
    };

    /// <summary>
    /// The first string picks the case in the switch and the second is the start of the message, so
    /// a row and its case must be spelt alike; a row without a case ends in the ArgumentException.
    /// The planted fault has to be the one the loader reports, since only one message is compared.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFile_StopsTheLoad_WithAMessageNamingTheBadEntry(string breakage, string expected)
    {
        var file = ValidFile();
        // Both variables refer to the same object until the last case, so edits made through file
        // reach the text. Only a list at the root needs root itself replaced.
        JsonNode root = file;
        switch (breakage)
        {
            case "missing field": Sequence(file, 3).Remove("levelReward"); break;
            case "missing list": file.Remove("catalogue"); break;
            case "text for a number": Sequence(file, 0)["totalBallsForLevel"] = "3"; break;
            case "fraction for a whole number": Step(file, 2, 0)["offset"] = 40.5; break;
            case "negative allowance": Sequence(file, 5)["totalBallsForLevel"] = -2; break;
            case "negative reward": Sequence(file, 6)["levelReward"] = -1; break;
            case "negative spacing": Step(file, 1, 1)["offset"] = -10; break;
            // A double this large is serialised as 1E+30, the form the expected message quotes.
            case "huge spacing": Step(file, 1, 0)["offset"] = 1e30; break;
            // Parsed from text so that the node keeps the spelling 1e39. The value fits a double
            // but exceeds the largest float, about 3.4e38, and must be refused by the range check
            // with the number quoted as written.
            case "overflowing float": Sequence(file, 4)["initialLevelOffset"] = JsonNode.Parse("1e39"); break;
            case "first piece on the runner": Sequence(file, 11)["initialLevelOffset"] = 5; break;
            case "NaN as text": Sequence(file, 4)["firstLevelXOffset"] = "NaN"; break;
            case "fewer than 20 sequences": file["sequences"]!.AsArray().RemoveAt(19); break;
            case "sequences not a list": file["sequences"] = new JsonObject(); break;
            case "step not an object": Sequence(file, 9)["levelOffsets"]![1] = 7; break;
            // The correct levelReward stays in place, so the extra key is the only fault and the
            // message cannot be about a missing field.
            case "misspelt field": Sequence(file, 8)["levelRewrad"] = 5; break;
            case "name as a number": Sequence(file, 2)["firstLevelName"] = 3; break;
            case "unknown catalogue name": file["catalogue"]![1]!["name"] = "cubeTyp2"; break;
            case "catalogue name twice": file["catalogue"]![2]!["name"] = "cubeType1"; break;
            case "empty catalogue": file["catalogue"] = new JsonArray(); break;
            case "piece beside the platform": file["catalogue"]![0]!["positionOnPlatform"]!["x"] = 4; break;
            // The shift is added to the piece's own position: cubeType2 stands at x = -1, and -1 -
            // 3.5 = -4.5.
            case "shift off the platform": Step(file, 0, 0)["xOffset"] = -3.5; break;
            case "course too long":
                var steps = Sequence(file, 0)["levelOffsets"]!.AsArray();
                steps.Clear();
                // A spacing of 500 is the largest allowed, so only the running total can fail.
                // From the first piece at 30, step 4 reaches 30 + 5 × 500 = 2530 and step 5
                // reaches 3030, the first beyond 3000, so step 5 is named although another
                // follows.
                for (var k = 0; k < 7; k++)
                {
                    steps.Add(new JsonObject { ["levelName"] = "cubeType1", ["offset"] = 500, ["xOffset"] = 0 });
                }

                break;
            case "root a list": root = new JsonArray(); break;
            default: throw new ArgumentException(breakage);
        }

        var e = Assert.Throws<LevelDataException>(() => LevelData.Load(root.ToJsonString()));
        Assert.StartsWith(expected, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{ \"catalogue\": [ ", "levels.json: malformed JSON at line 1, column")]
    [InlineData("{\n  \"catalogue\": [],\n  \"sequences\": [ NaN ]\n}", "levels.json: malformed JSON at line 3, column")]
    [InlineData("", "levels.json: malformed JSON at line 1, column 1")]
    public void TextThatIsNotJson_StopsTheLoad_WithItsLineAndColumn(string text, string expected)
    {
        var e = Assert.Throws<LevelDataException>(() => LevelData.Load(text));
        Assert.StartsWith(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void CommentsAndTrailingCommas_AreAllowed_SoDesignersCanAnnotateLevels()
    {
        // The search text has no spaces because ToJsonString writes compact JSON; if it did not
        // match, Replace would change nothing and the comments would go untested. The line break
        // after the first comment is needed, as it would otherwise swallow the rest of the file.
        var text = ValidFile().ToJsonString().Replace("\"sequences\":[", "// the levels\n\"sequences\":[ /* one */", StringComparison.Ordinal);
        // Cuts off the root's closing brace and puts it back behind a comma.
        text = text[..^1] + ",}";

        Assert.Equal(20, LevelData.Load(text).sequences.Count);
    }

    /// <summary>
    /// ValidFile's catalogue has none of these names. bladeLevel is a real member of levelNames, so
    /// being known to the enum is not enough: the catalogue decides.
    /// </summary>
    [Theory]
    [InlineData("cubeTyp3")]
    [InlineData("bladeLevel")]
    [InlineData("")]
    public void APieceTheCatalogueLacks_PlacesEntryZero_AndLogsOneErrorNamingIt(string name)
    {
        var file = ValidFile();
        Step(file, 4, 1)["levelName"] = name;
        var sink = new MemoryLogSink();

        var data = LevelData.Load(file.ToJsonString(), new Log(sink));

        var line = Assert.Single(sink.Errors);
        Assert.Equal($"levels.json: sequences[4].levelOffsets[1].levelName: unknown piece \"{name}\"; catalogue entry 0 (cubeType1) is placed instead", line);
        Assert.Equal([line], data.unknownPieces);

        // Follows the replacement into the manager's own lookup by name, where it must give index
        // 0. Sequence 3 was left alone and its second step, spikes, must still give 2, which rules
        // out a lookup that answers 0 for everything.
        var manager = new _Manager { levelObjects = data.CreateCatalogue(n => new Template(n.ToString(), w => new GameObject("p", w))) };
        var placed = data.CreateSequences()[4].levelOffsets[1].levelName;
        Assert.Equal(0, manager.getLevelIndexFromName(placed.ToString()));
        Assert.Equal(2, manager.getLevelIndexFromName(data.CreateSequences()[3].levelOffsets[1].levelName.ToString()));
    }

    /// <summary>
    /// The replacement has to come before the position check. With the unknown name taken as
    /// cubeType1 at x = 0, the shift of 3.6 puts it at 3.6 and the load throws; the name alone
    /// would only be logged.
    /// </summary>
    [Fact]
    public void AnUnknownFirstPiece_IsCheckedAgainstEntryZerosPosition()
    {
        var file = ValidFile();
        Sequence(file, 0)["firstLevelName"] = "nothing";
        Sequence(file, 0)["firstLevelXOffset"] = 3.6;

        var e = Assert.Throws<LevelDataException>(() => LevelData.Load(file.ToJsonString()));
        Assert.StartsWith("levels.json: sequences[0].firstLevelXOffset: puts cubeType1 at x = 3.6, off the platform", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheBuiltInFile_Loads_WithEveryNamedPieceInItsCatalogue()
    {
        var sink = new MemoryLogSink();

        var data = LevelData.LoadEmbedded(new Log(sink));

        // A misspelt piece in a sequence does not stop the load, so the empty error list is what
        // catches it.
        Assert.Empty(sink.Errors);
        Assert.Equal(LevelData.MinimumSequences, data.sequences.Count);
        var names = data.pieces.Select(p => p.name).ToHashSet();
        Assert.All(data.sequences, s => Assert.All(s.levelOffsets.Select(o => o.levelName).Prepend(s.firstLevelName), n => Assert.Contains(n.ToString(), names)));
    }

    [Fact]
    public void TheDesignedLevels_GrowFrom12To30SecondsOfRunning_BringInMechanismsAfterLevel3_AndUseEveryPiece()
    {
        var data = LevelData.LoadEmbedded();
        _Manager.levelNames[] mechanisms =
        [
            _Manager.levelNames.semi_rotator, _Manager.levelNames.rotatingGateLeft, _Manager.levelNames.rotatingGateRight,
            _Manager.levelNames.ballSwingLeft, _Manager.levelNames.ballSwingRight, _Manager.levelNames.bladeLevel,
            _Manager.levelNames.cubeType6,
        ];

        // The runner starts at z = 0 at 19.5 units a second; the finish line lies 10 beyond the last piece.
        var seconds = data.sequences.Select(s => (s.lastPieceZ + 10f) / 19.5f).ToList();
        // By these figures the last piece must lie between z = 12 × 19.5 - 10 = 224 and 30 × 19.5
        // - 10 = 575.
        Assert.All(seconds, t => Assert.InRange(t, 12f, 30f));
        // Compared with a sorted copy, so a level may last as long as the one before it but not
        // less.
        Assert.Equal(seconds.Order(), seconds);

        // The first piece is stored apart from the steps, so it is put back in front to give the
        // whole level.
        var pieces = data.sequences.Select(s => s.levelOffsets.Select(o => o.levelName).Prepend(s.firstLevelName).ToList()).ToList();
        Assert.All(pieces.Take(3), level => Assert.DoesNotContain(level, mechanisms.Contains));
        Assert.All(Enum.GetValues<_Manager.levelNames>(), name => Assert.Contains(pieces, level => level.Contains(name)));

        // One new mechanism a level at most, so each is met alone first.
        var seen = new HashSet<_Manager.levelNames>();
        foreach (var level in pieces)
        {
            // A twin met in an earlier level counts as known: after rotatingGateLeft,
            // rotatingGateRight adds 0. If both first appear in the same level they add 2, and the
            // check fails.
            var fresh = level.Where(mechanisms.Contains).Distinct().Count(n => !seen.Contains(n) && !seen.Contains(Mirror(n)));
            Assert.InRange(fresh, 0, 1);
            // Added after the count, so that pieces new in this level do not hide one another.
            seen.UnionWith(level);
        }
    }

    /// <summary>
    /// A piece without a twin returns itself, which makes the caller's second lookup repeat the
    /// first.
    /// </summary>
    private static _Manager.levelNames Mirror(_Manager.levelNames n) => n switch
    {
        _Manager.levelNames.rotatingGateLeft => _Manager.levelNames.rotatingGateRight,
        _Manager.levelNames.rotatingGateRight => _Manager.levelNames.rotatingGateLeft,
        _Manager.levelNames.ballSwingLeft => _Manager.levelNames.ballSwingRight,
        _Manager.levelNames.ballSwingRight => _Manager.levelNames.ballSwingLeft,
        _ => n,
    };
}
