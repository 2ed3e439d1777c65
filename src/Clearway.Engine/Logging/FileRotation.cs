namespace Clearway.Engine.Logging;

/// <summary>
/// Keeps append-only files to a size: a full file becomes <c>name.1</c>, <c>name.1</c> becomes <c>name.2</c> and so
/// on, and the oldest beyond the kept count is dropped.
/// </summary>
public static class FileRotation
{
    /// <summary>The size at which the game's log and events files are rotated.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>How many rotated files are kept beside the current one.</summary>
    public const int DefaultKeptFiles = 3;

    /// <summary>The name of the <paramref name="age"/>-th older file of <paramref name="path"/> (1 is the newest).</summary>
    public static string OlderFile(string path, int age) => $"{path}.{age}";

    /// <summary>
    /// Shifts <paramref name="path"/> to <c>.1</c> and the older files up by one. Each step is a rename, which
    /// never copies, so a crash between two steps loses no line; the caller writes lines only before or after.
    /// </summary>
    public static void Rotate(string path, int keptFiles)
    {
        for (var age = keptFiles; age >= 1; age--)
        {
            var from = age == 1 ? path : OlderFile(path, age - 1);
            if (File.Exists(from))
            {
                File.Move(from, OlderFile(path, age), overwrite: true);
            }
        }
    }
}
