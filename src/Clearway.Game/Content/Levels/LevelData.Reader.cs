/*
 * Turns the parsed JSON of the level file into a checked LevelData, stopping at the first entry
 * that breaks a rule. Load calls Read, which reads the catalogue before the sequences, because
 * each sequence looks its pieces up there to learn their x. Every value is reached through a Node,
 * which pairs a JSON element with its path, so a failed check can say where the bad entry is. A
 * piece name the catalogue lacks does not stop the read: it adds a message to a list that Read
 * hands on with the result.
 */
using System.Text.Json;
using Clearway.Game.Core;

namespace Clearway.Game.Content.Levels;

/// <summary>The checking reader: every entry is read through a <see cref="Node"/> that names it in messages.</summary>
public sealed partial class LevelData
{
    /// <summary>
    /// Nodes are views into the document that Load disposes once this returns, so only copied
    /// values may go into the result.
    /// </summary>
    private static LevelData Read(JsonElement root)
    {
        var file = new Node(root, FileName, isRoot: true);
        file.RequireObject();
        // Checked before any field is read, so a misspelt field is reported under the name the
        // designer typed and not as a missing one.
        file.AllowOnly("catalogue", "sequences");

        var catalogueNode = file.Field("catalogue");
        var pieceNodes = catalogueNode.Items();
        // ReadPieceName falls back on pieces[0], so an empty catalogue has to be refused before
        // any sequence is read.
        if (pieceNodes.Count == 0)
        {
            throw catalogueNode.Fail("must list at least one piece (entry 0 stands in for unknown names)");
        }

        var pieces = new List<_Manager.LevelObject>(pieceNodes.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var node in pieceNodes)
        {
            var piece = ReadPiece(node);
            // Names compare by exact case. Uniqueness lets ReadPieceName take the first match as
            // the only one.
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

        // One list is shared by all sequences, so messages gather in file order, one for each
        // mention, even when the same name recurs.
        var unknown = new List<string>();
        var plans = new List<_Manager.LevelSequence>(sequenceNodes.Count);
        foreach (var node in sequenceNodes)
        {
            plans.Add(ReadSequence(node, pieces, unknown));
        }

        return new LevelData(pieces, plans, unknown);
    }

    private static _Manager.LevelObject ReadPiece(Node node)
    {
        node.RequireObject();
        node.AllowOnly("name", "positionOnPlatform", "estimatedBallsToCompleteLevel", "levelGap", "levelLength");
        var nameNode = node.Field("name");
        var text = nameNode.Text();
        // CreateCatalogue later indexes PieceNames by this name without a check, so a name outside
        // the enumeration must not get past here.
        if (!PieceNames.ContainsKey(text))
        {
            throw nameNode.Fail($"\"{text}\" is not a piece name (one of {string.Join(", ", PieceNames.Keys)})");
        }

        var position = node.Field("positionOnPlatform");
        position.RequireObject();
        position.AllowOnly("x", "y");
        var x = position.Field("x").Number(-MaxPieceX, MaxPieceX);
        var y = position.Field("y").Number(MinPieceY, MaxPieceY);

        return new _Manager.LevelObject
        {
            name = text,
            positionOnPlatform = new Vec3(x, y, 0f),
            estimatedBallsToCompleteLevel = node.Field("estimatedBallsToCompleteLevel").Whole(0, MaxBalls),
            levelGap = node.Field("levelGap").Number(0f, MaxSpacing),
            levelLength = node.Field("levelLength").Number(0f, MaxSpacing),
        };
    }

    private static _Manager.LevelSequence ReadSequence(Node node, List<_Manager.LevelObject> pieces, List<string> unknown)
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
        // Running z of the piece last placed. With a first piece at 20 and offsets 30 and 40 it
        // goes 20, 50, 90; finalLevelOffset is not part of it.
        var z = initial;
        var finalOffset = node.Field("finalLevelOffset").Number(0f, MaxSpacing);
        var firstNameNode = node.Field("firstLevelName");
        var first = ReadPieceName(firstNameNode, pieces, unknown, out var firstPiece);
        var firstXNode = node.Field("firstLevelXOffset");
        // Twice the platform limit is the widest shift that can still be valid: a piece at -3.5
        // moved by 7 lands on 3.5. CheckOnPlatform then tests the actual sum.
        var firstX = firstXNode.Number(-2f * MaxPieceX, 2f * MaxPieceX);
        CheckOnPlatform(firstXNode, firstPiece, firstX);

        var steps = new List<_Manager.levelOffset>();
        foreach (var stepNode in node.Field("levelOffsets").Items())
        {
            stepNode.RequireObject();
            stepNode.AllowOnly("levelName", "offset", "xOffset");
            var name = ReadPieceName(stepNode.Field("levelName"), pieces, unknown, out var piece);
            var offsetNode = stepNode.Field("offset");
            // Zero is accepted, which puts the piece at the same z as the one before it.
            var offset = offsetNode.Whole(0, (int)MaxSpacing);
            var xNode = stepNode.Field("xOffset");
            var x = xNode.Number(-2f * MaxPieceX, 2f * MaxPieceX);
            CheckOnPlatform(xNode, piece, x);
            z += offset;
            // Tested after each step, so the message points at the offset that crosses the limit;
            // a course ending exactly on the limit passes.
            if (z > MaxCourseLength)
            {
                throw offsetNode.Fail($"takes the course to z = {Show(z)}, beyond the longest course of {Show(MaxCourseLength)}");
            }

            steps.Add(new _Manager.levelOffset { levelName = name, offset = offset, xOffset = x });
        }

        return new _Manager.LevelSequence
        {
            initialLevelOffset = initial,
            finalLevelOffset = finalOffset,
            firstLevelName = first,
            firstLevelXOffset = firstX,
            levelOffsets = steps,
            levelReward = node.Field("levelReward").Whole(0, MaxReward),
            totalBallsForLevel = node.Field("totalBallsForLevel").Whole(0, MaxBalls),
        };
    }

    /// <summary>
    /// The piece a sequence names. A name the catalogue lacks is kept as an enumeration value assembly cannot find
    /// (a valid name the catalogue leaves out keeps its own value; anything else becomes -1), so entry 0 is placed.
    /// </summary>
    private static _Manager.levelNames ReadPieceName(Node node, List<_Manager.LevelObject> pieces, List<string> unknown, out _Manager.LevelObject placed)
    {
        var text = node.Text();
        // When the lookup fails, name holds the enumeration's zero value, so it must not be used
        // unless known is true.
        var known = PieceNames.TryGetValue(text, out var name);
        foreach (var piece in pieces)
        {
            if (known && string.Equals(piece.name, text, StringComparison.Ordinal))
            {
                placed = piece;
                return name;
            }
        }

        placed = pieces[0];
        unknown.Add($"{FileName}: {node.path}: unknown piece \"{text}\"; catalogue entry 0 ({pieces[0].name}) is placed instead");
        return known ? name : (_Manager.levelNames)(-1);
    }

    private static void CheckOnPlatform(Node xNode, _Manager.LevelObject piece, float xOffset)
    {
        // Catalogue x 2 with shift 1.5 gives 3.5 and passes; with shift 2 it gives 4 and fails.
        var x = piece.positionOnPlatform.X + xOffset;
        if (MathF.Abs(x) > MaxPieceX)
        {
            throw xNode.Fail($"puts {piece.name} at x = {Show(x)}, off the platform (|x| must be at most {Show(MaxPieceX)})");
        }
    }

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

        /// <summary>
        /// The root's path is the file name itself, so it is not prefixed again: "levels.json: must
        /// be ..." for the root, "levels.json: catalogue[2].name: ..." for an entry.
        /// </summary>
        public LevelDataException Fail(string problem) => new($"{(isRoot ? path : $"{FileName}: {path}")}: {problem}");

        public void RequireObject()
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw Fail($"must be an object {{ ... }}, found {Kind(element)}");
            }
        }

        /// <summary>
        /// Call RequireObject first: enumerating an element that is not an object throws
        /// InvalidOperationException, which carries no path.
        /// </summary>
        public void AllowOnly(params string[] names)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in element.EnumerateObject())
            {
                if (Array.IndexOf(names, property.Name) < 0)
                {
                    throw Child(property.Name).Fail($"unknown field (expected {string.Join(", ", names)})");
                }

                // The parser accepts a repeated property and a lookup would silently return the
                // last one, so repeats are refused here.
                if (!seen.Add(property.Name))
                {
                    throw Child(property.Name).Fail("appears twice");
                }
            }
        }

        /// <summary>
        /// Needs an object, as AllowOnly does. A field present with the value null is returned, and
        /// the typed reader called on it then reports "found null".
        /// </summary>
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
            // The range is inclusive and tested as a double, before narrowing to float. A literal
            // too large for a double can come back as infinity, hence the finite test.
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
                // Picks the message that fits: 2.5 is told it must be whole, while 1001 against a
                // limit of 1000, or 3000000000, which overflows an int, is told the range.
                throw element.TryGetDouble(out var d) && double.IsFinite(d) && Math.Floor(d) != d
                    ? Fail($"must be a whole number, found {raw}")
                    : Fail($"must be a whole number from {min} to {max}, found {raw}");
            }

            return value;
        }

        /// <summary>
        /// Carries a path only, for reporting a field that is missing or refused; its element is
        /// undefined, so nothing may be read from it.
        /// </summary>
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
