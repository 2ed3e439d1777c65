using System.Globalization;
using System.Text.Json;
using Clearway.Engine.Logging;
using Clearway.Engine.Scenes;
using Clearway.Game.Core;

namespace Clearway.Game.Content.Levels;

/// <summary>
/// The level numbers a designer edits in <c>levels.json</c>: where each catalogue piece stands across the
/// platform, and the numbered level sequences (pieces, spacing, reward, balls). Loading checks every entry and
/// stops with a <see cref="LevelDataException"/> naming the first bad one. A sequence may name a piece the
/// catalogue lacks: the level then places catalogue entry 0, as assembly does for any unknown name, and loading
/// writes one error line naming the entry. The file may carry comments and trailing commas, so a designer can
/// note what each level teaches beside it.
/// </summary>
public sealed class LevelData
{
    /// <summary>Name of the data file, used in every message about it.</summary>
    public const string FileName = "levels.json";

    /// <summary>The game plays 20 sequences in order before it starts repeating some of them.</summary>
    public const int MinimumSequences = 20;

    /// <summary>Pieces stand on the platform: their x (catalogue x plus a sequence's shift) stays within this.</summary>
    public const float MaxPieceX = 3.5f;

    /// <summary>Longest distance from the course start to the last piece; far beyond any designed level.</summary>
    public const float MaxCourseLength = 3000f;

    internal const string ResourceName = "Clearway.Game.Content.Levels.levels.json";

    // The runner starts at z = 0 and a ball appears 15 units in front of the camera: a first piece nearer than
    // this could not be cleared in time.
    private const float MinFirstPieceZ = 20f;
    private const float MinPieceY = -1f;
    private const float MaxPieceY = 10f;
    private const float MaxSpacing = 500f;
    private const int MaxBalls = 1000;
    private const int MaxReward = 100_000;

    private static readonly Dictionary<string, _Manager.levelNames> PieceNames =
        Enum.GetValues<_Manager.levelNames>().ToDictionary(n => n.ToString(), StringComparer.Ordinal);

    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    private LevelData(List<LevelPiece> pieces, List<LevelPlan> sequences, List<string> unknownPieces)
    {
        this.pieces = pieces;
        this.sequences = sequences;
        this.unknownPieces = unknownPieces;
    }

    /// <summary>The catalogue in file order; entry 0 stands in for any piece name the catalogue lacks.</summary>
    public IReadOnlyList<LevelPiece> pieces { get; }

    /// <summary>The numbered levels in play order (at least <see cref="MinimumSequences"/>).</summary>
    public IReadOnlyList<LevelPlan> sequences { get; }

    /// <summary>One message per sequence entry naming a piece the catalogue lacks (each also logged at load).</summary>
    public IReadOnlyList<string> unknownPieces { get; }

    /// <summary>Reads and checks level data; unknown piece names are written to <paramref name="log"/> as error lines.</summary>
    /// <exception cref="LevelDataException">The text is not JSON, or an entry is missing, mistyped or out of range.</exception>
    public static LevelData Load(string json, Log? log = null)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, ParseOptions);
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var column = (e.BytePositionInLine ?? 0) + 1;
            throw new LevelDataException($"{FileName}: malformed JSON at line {line}, column {column}: {FirstSentence(e.Message)}", e);
        }

        using (document)
        {
            var data = Read(document.RootElement);
            if (log is not null)
            {
                foreach (var message in data.unknownPieces)
                {
                    log.Error(message);
                }
            }

            return data;
        }
    }

    /// <summary>Reads the data file built into the game.</summary>
    /// <exception cref="LevelDataException">The built-in file is missing or bad.</exception>
    public static LevelData LoadEmbedded(Log? log = null)
    {
        using var stream = typeof(LevelData).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new LevelDataException($"{FileName}: not built into {typeof(LevelData).Assembly.GetName().Name}");
        using var reader = new StreamReader(stream);
        return Load(reader.ReadToEnd(), log);
    }

    /// <summary>Fresh catalogue entries for one scene, in file order, each with the template the scene made for it.</summary>
    public List<_Manager.LevelObject> CreateCatalogue(Func<_Manager.levelNames, Template> templateFor)
    {
        var list = new List<_Manager.LevelObject>(pieces.Count);
        foreach (var piece in pieces)
        {
            list.Add(piece.ToLevelObject(templateFor(piece.name)));
        }

        return list;
    }

    /// <summary>Fresh sequences for one scene, in play order.</summary>
    public List<_Manager.LevelSequence> CreateSequences()
    {
        var list = new List<_Manager.LevelSequence>(sequences.Count);
        foreach (var plan in sequences)
        {
            list.Add(plan.ToLevelSequence());
        }

        return list;
    }

    private static LevelData Read(JsonElement root)
    {
        var file = new Node(root, FileName, isRoot: true);
        file.RequireObject();
        file.AllowOnly("catalogue", "sequences");

        var catalogueNode = file.Field("catalogue");
        var pieceNodes = catalogueNode.Items();
        if (pieceNodes.Count == 0)
        {
            throw catalogueNode.Fail("must list at least one piece (entry 0 stands in for unknown names)");
        }

        var pieces = new List<LevelPiece>(pieceNodes.Count);
        var seen = new HashSet<_Manager.levelNames>();
        foreach (var node in pieceNodes)
        {
            var piece = ReadPiece(node);
            if (!seen.Add(piece.name))
            {
                throw node.Field("name").Fail($"\"{piece.name}\" is listed twice");
            }

            pieces.Add(piece);
        }

        var sequencesNode = file.Field("sequences");
        var sequenceNodes = sequencesNode.Items();
        if (sequenceNodes.Count < MinimumSequences)
        {
            throw sequencesNode.Fail($"must hold at least {MinimumSequences} levels, found {sequenceNodes.Count}");
        }

        var unknown = new List<string>();
        var plans = new List<LevelPlan>(sequenceNodes.Count);
        foreach (var node in sequenceNodes)
        {
            plans.Add(ReadSequence(node, pieces, unknown));
        }

        return new LevelData(pieces, plans, unknown);
    }

    private static LevelPiece ReadPiece(Node node)
    {
        node.RequireObject();
        node.AllowOnly("name", "positionOnPlatform", "estimatedBallsToCompleteLevel", "levelGap", "levelLength");
        var nameNode = node.Field("name");
        var text = nameNode.Text();
        if (!PieceNames.TryGetValue(text, out var name))
        {
            throw nameNode.Fail($"\"{text}\" is not a piece name (one of {string.Join(", ", PieceNames.Keys)})");
        }

        var position = node.Field("positionOnPlatform");
        position.RequireObject();
        position.AllowOnly("x", "y");
        var x = position.Field("x").Number(-MaxPieceX, MaxPieceX);
        var y = position.Field("y").Number(MinPieceY, MaxPieceY);

        return new LevelPiece(
            name,
            new Vec3(x, y, 0f),
            node.Field("estimatedBallsToCompleteLevel").Whole(0, MaxBalls),
            node.Field("levelGap").Number(0f, MaxSpacing),
            node.Field("levelLength").Number(0f, MaxSpacing));
    }

    private static LevelPlan ReadSequence(Node node, List<LevelPiece> pieces, List<string> unknown)
    {
        node.RequireObject();
        node.AllowOnly(
            "initialLevelOffset",
            "finalLevelOffset",
            "firstLevelName",
            "firstLevelXOffset",
            "levelOffsets",
            "levelReward",
            "totalBallsForLevel");

        var initial = node.Field("initialLevelOffset").Number(MinFirstPieceZ, MaxSpacing);
        var z = initial;
        var finalOffset = node.Field("finalLevelOffset").Number(0f, MaxSpacing);
        var firstNameNode = node.Field("firstLevelName");
        var first = ReadPieceName(firstNameNode, pieces, unknown, out var firstPiece);
        var firstXNode = node.Field("firstLevelXOffset");
        var firstX = firstXNode.Number(-2f * MaxPieceX, 2f * MaxPieceX);
        CheckOnPlatform(firstXNode, firstPiece, firstX);

        var steps = new List<LevelStep>();
        foreach (var stepNode in node.Field("levelOffsets").Items())
        {
            stepNode.RequireObject();
            stepNode.AllowOnly("levelName", "offset", "xOffset");
            var name = ReadPieceName(stepNode.Field("levelName"), pieces, unknown, out var piece);
            var offsetNode = stepNode.Field("offset");
            var offset = offsetNode.Whole(0, (int)MaxSpacing);
            var xNode = stepNode.Field("xOffset");
            var x = xNode.Number(-2f * MaxPieceX, 2f * MaxPieceX);
            CheckOnPlatform(xNode, piece, x);
            z += offset;
            if (z > MaxCourseLength)
            {
                throw offsetNode.Fail($"takes the course to z = {Show(z)}, beyond the longest course of {Show(MaxCourseLength)}");
            }

            steps.Add(new LevelStep(name, offset, x));
        }

        return new LevelPlan(
            initial,
            finalOffset,
            first,
            firstX,
            steps,
            node.Field("levelReward").Whole(0, MaxReward),
            node.Field("totalBallsForLevel").Whole(0, MaxBalls));
    }

    /// <summary>
    /// The piece a sequence names. A name the catalogue lacks is kept as an enumeration value assembly cannot find
    /// (a valid name the catalogue leaves out keeps its own value; anything else becomes -1), so entry 0 is placed.
    /// </summary>
    private static _Manager.levelNames ReadPieceName(Node node, List<LevelPiece> pieces, List<string> unknown, out LevelPiece placed)
    {
        var text = node.Text();
        var known = PieceNames.TryGetValue(text, out var name);
        foreach (var piece in pieces)
        {
            if (known && piece.name == name)
            {
                placed = piece;
                return name;
            }
        }

        placed = pieces[0];
        unknown.Add($"{FileName}: {node.path}: unknown piece \"{text}\"; catalogue entry 0 ({pieces[0].name}) is placed instead");
        return known ? name : (_Manager.levelNames)(-1);
    }

    private static void CheckOnPlatform(Node xNode, LevelPiece piece, float xOffset)
    {
        var x = piece.positionOnPlatform.X + xOffset;
        if (MathF.Abs(x) > MaxPieceX)
        {
            throw xNode.Fail($"puts {piece.name} at x = {Show(x)}, off the platform (|x| must be at most {Show(MaxPieceX)})");
        }
    }

    private static string FirstSentence(string message)
    {
        var end = message.IndexOf(" Path:", StringComparison.Ordinal);
        return end > 0 ? message[..end] : message;
    }

    private static string Show(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    private static string Show(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>A JSON element with the path that names it in messages.</summary>
    private readonly struct Node
    {
        private readonly JsonElement element;
        private readonly bool isRoot;

        public Node(JsonElement element, string path, bool isRoot = false)
        {
            this.element = element;
            this.path = path;
            this.isRoot = isRoot;
        }

        public string path { get; }

        public LevelDataException Fail(string problem) => new($"{(isRoot ? path : $"{FileName}: {path}")}: {problem}");

        public void RequireObject()
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw Fail($"must be an object {{ ... }}, found {Kind(element)}");
            }
        }

        public void AllowOnly(params string[] names)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in element.EnumerateObject())
            {
                if (Array.IndexOf(names, property.Name) < 0)
                {
                    throw Child(property.Name).Fail($"unknown field (expected {string.Join(", ", names)})");
                }

                if (!seen.Add(property.Name))
                {
                    throw Child(property.Name).Fail("appears twice");
                }
            }
        }

        public Node Field(string name)
        {
            if (!element.TryGetProperty(name, out var value))
            {
                throw Child(name).Fail("missing");
            }

            return new Node(value, ChildPath(name));
        }

        public List<Node> Items()
        {
            if (element.ValueKind != JsonValueKind.Array)
            {
                throw Fail($"must be a list [ ... ], found {Kind(element)}");
            }

            var list = new List<Node>();
            var i = 0;
            foreach (var item in element.EnumerateArray())
            {
                list.Add(new Node(item, $"{path}[{i}]"));
                i++;
            }

            return list;
        }

        public string Text()
        {
            if (element.ValueKind != JsonValueKind.String)
            {
                throw Fail($"must be a piece name in quotes, found {Kind(element)}");
            }

            return element.GetString()!;
        }

        public float Number(float min, float max)
        {
            if (element.ValueKind != JsonValueKind.Number)
            {
                throw Fail($"must be a number, found {Kind(element)}");
            }

            var value = element.GetDouble();
            if (!double.IsFinite(value) || value < min || value > max)
            {
                throw Fail($"must be a number from {Show(min)} to {Show(max)}, found {element.GetRawText()}");
            }

            return (float)value;
        }

        public int Whole(int min, int max)
        {
            if (element.ValueKind != JsonValueKind.Number)
            {
                throw Fail($"must be a whole number, found {Kind(element)}");
            }

            if (!element.TryGetInt32(out var value) || value < min || value > max)
            {
                var raw = element.GetRawText();
                throw element.TryGetDouble(out var d) && double.IsFinite(d) && Math.Floor(d) != d
                    ? Fail($"must be a whole number, found {raw}")
                    : Fail($"must be a whole number from {min} to {max}, found {raw}");
            }

            return value;
        }

        private Node Child(string name) => new(default, ChildPath(name));

        private string ChildPath(string name) => isRoot ? name : $"{path}.{name}";

        private static string Kind(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.String => $"text {e.GetRawText()}",
            JsonValueKind.Number => $"the number {e.GetRawText()}",
            JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
            JsonValueKind.Null => "null",
            _ => "nothing",
        };
    }
}

/// <summary>Where one catalogue piece stands across the platform, and the designer's notes on it.</summary>
/// <param name="name">The piece.</param>
/// <param name="positionOnPlatform">x and y on the platform; z is 0 (assembly supplies it).</param>
/// <param name="estimatedBallsToCompleteLevel">Balls a player needs for this piece, as the designer judged it.</param>
/// <param name="levelGap">Room the designer leaves before the next piece.</param>
/// <param name="levelLength">Length of the piece along the course.</param>
public sealed record LevelPiece(_Manager.levelNames name, Vec3 positionOnPlatform, int estimatedBallsToCompleteLevel, float levelGap, float levelLength)
{
    /// <summary>A catalogue entry for one scene, carrying the template made for this piece.</summary>
    public _Manager.LevelObject ToLevelObject(Template levelPrefab) => new()
    {
        name = name.ToString(),
        levelPrefab = levelPrefab,
        positionOnPlatform = positionOnPlatform,
        estimatedBallsToCompleteLevel = estimatedBallsToCompleteLevel,
        levelGap = levelGap,
        levelLength = levelLength,
    };
}

/// <summary>One further piece of a sequence.</summary>
/// <param name="levelName">The piece; a value the catalogue lacks places catalogue entry 0.</param>
/// <param name="offset">Whole units along z from the previous piece.</param>
/// <param name="xOffset">Added to the piece's catalogue x.</param>
public readonly record struct LevelStep(_Manager.levelNames levelName, int offset, float xOffset);

/// <summary>One numbered level as the data file gives it.</summary>
/// <param name="initialLevelOffset">World z of the first piece.</param>
/// <param name="finalLevelOffset">Designer's note on the run-out after the last piece.</param>
/// <param name="firstLevelName">The first piece.</param>
/// <param name="firstLevelXOffset">Added to the first piece's catalogue x.</param>
/// <param name="levelOffsets">The further pieces in course order.</param>
/// <param name="levelReward">Diamonds paid for finishing the level.</param>
/// <param name="totalBallsForLevel">Basis of the ball allowance (the allowance is this + 7).</param>
public sealed record LevelPlan(
    float initialLevelOffset,
    float finalLevelOffset,
    _Manager.levelNames firstLevelName,
    float firstLevelXOffset,
    IReadOnlyList<LevelStep> levelOffsets,
    int levelReward,
    int totalBallsForLevel)
{
    /// <summary>Balls the player may throw in this level.</summary>
    public int allowance => totalBallsForLevel + 7;

    /// <summary>World z of the last piece.</summary>
    public float lastPieceZ => initialLevelOffset + levelOffsets.Sum(s => (float)s.offset);

    /// <summary>A fresh sequence for one scene's manager.</summary>
    public _Manager.LevelSequence ToLevelSequence()
    {
        var sequence = new _Manager.LevelSequence
        {
            initialLevelOffset = initialLevelOffset,
            finalLevelOffset = finalLevelOffset,
            firstLevelName = firstLevelName,
            firstLevelXOffset = firstLevelXOffset,
            levelReward = levelReward,
            totalBallsForLevel = totalBallsForLevel,
        };
        foreach (var step in levelOffsets)
        {
            sequence.levelOffsets.Add(new _Manager.levelOffset { levelName = step.levelName, offset = step.offset, xOffset = step.xOffset });
        }

        return sequence;
    }
}
