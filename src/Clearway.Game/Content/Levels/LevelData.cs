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
public sealed partial class LevelData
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

    private LevelData(List<_Manager.LevelObject> pieces, List<_Manager.LevelSequence> sequences, List<string> unknownPieces)
    {
        this.pieces = pieces;
        this.sequences = sequences;
        this.unknownPieces = unknownPieces;
    }

    /// <summary>
    /// The catalogue in file order, without templates (each scene makes its own); entry 0 stands in for any piece
    /// name the catalogue lacks.
    /// </summary>
    public IReadOnlyList<_Manager.LevelObject> pieces { get; }

    /// <summary>The numbered levels in play order (at least <see cref="MinimumSequences"/>).</summary>
    public IReadOnlyList<_Manager.LevelSequence> sequences { get; }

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
            // Every name was checked against the enumeration when the file was read.
            list.Add(piece.WithPrefab(templateFor(PieceNames[piece.name])));
        }

        return list;
    }

    /// <summary>Fresh sequences for one scene, in play order.</summary>
    public List<_Manager.LevelSequence> CreateSequences()
    {
        var list = new List<_Manager.LevelSequence>(sequences.Count);
        foreach (var sequence in sequences)
        {
            list.Add(sequence.Copy());
        }

        return list;
    }

    private static string FirstSentence(string message)
    {
        var end = message.IndexOf(" Path:", StringComparison.Ordinal);
        return end > 0 ? message[..end] : message;
    }

    private static string Show(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
