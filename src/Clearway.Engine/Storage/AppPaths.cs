namespace Clearway.Engine.Storage;

/// <summary>Where the game keeps its files, following the XDG base directory rules.</summary>
public sealed class AppPaths
{
    /// <summary>The folder name the game uses inside the XDG base folders.</summary>
    public const string AppFolderName = "clearway";

    /// <summary>Creates paths from already resolved folders; null means the folder could not be resolved.</summary>
    public AppPaths(string? dataDirectory, string? stateDirectory)
    {
        DataDirectory = dataDirectory;
        StateDirectory = stateDirectory;
    }

    /// <summary>The folder for the save file and analytics files, or null when it cannot be resolved.</summary>
    public string? DataDirectory { get; }

    /// <summary>The folder for the log file, or null when it cannot be resolved.</summary>
    public string? StateDirectory { get; }

    /// <summary>Resolves the folders from the process environment.</summary>
    public static AppPaths FromEnvironment() => Resolve(Environment.GetEnvironmentVariable);

    /// <summary>Resolves the folders from the given environment lookup.</summary>
    public static AppPaths Resolve(Func<string, string?> environment)
    {
        var home = AbsoluteOrNull(environment("HOME"));
        return new AppPaths(
            BaseFolder(environment("XDG_DATA_HOME"), home, ".local", "share"),
            BaseFolder(environment("XDG_STATE_HOME"), home, ".local", "state"));
    }

    private static string? BaseFolder(string? xdgValue, string? home, params string[] defaultUnderHome)
    {
        // A relative XDG value is invalid and must be ignored, not resolved against the working folder.
        var root = AbsoluteOrNull(xdgValue);
        if (root is null && home is not null)
        {
            root = Path.Combine([home, .. defaultUnderHome]);
        }

        return root is null ? null : Path.Combine(root, AppFolderName);
    }

    private static string? AbsoluteOrNull(string? value) =>
        string.IsNullOrEmpty(value) || !Path.IsPathFullyQualified(value) ? null : value;
}
