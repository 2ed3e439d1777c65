namespace Clearway.Game.Content.Levels;

/// <summary>
/// The level data file cannot be used. The message names the file and the bad entry (for example
/// <c>levels.json: sequences[4].totalBallsForLevel: must be 0 or more, found -2</c>); the program shows it and stops.
/// </summary>
public sealed class LevelDataException : Exception
{
    /// <summary>Creates the error for a bad entry.</summary>
    public LevelDataException(string message)
        : base(message)
    {
    }

    /// <summary>Creates the error for a bad entry, keeping the parser's own error.</summary>
    public LevelDataException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>Creates an error without a message.</summary>
    public LevelDataException()
    {
    }
}
