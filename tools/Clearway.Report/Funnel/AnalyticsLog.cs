using System.Text.Json;
using Clearway.Desktop.Services;
using Clearway.Engine.Services;
using Clearway.Game.Services;

namespace Clearway.Report.Funnel;

/// <summary>The three channels the game writes, one JSON object a line, beside the save.</summary>
public enum Channel
{
    /// <summary><c>app-events.jsonl</c>: starts, failures, completions and restarts.</summary>
    AppEvents,

    /// <summary><c>engine-analytics.jsonl</c>: starts and completions.</summary>
    Engine,

    /// <summary><c>mobile-analytics.jsonl</c>: starts and completions under the standard names.</summary>
    Mobile,
}

/// <summary>What a line says about a level; lines about anything else (logins, unlocks) are read and left aside.</summary>
public enum LevelEventKind
{
    /// <summary>A level was started (or a gem rush, which reports the level that follows it).</summary>
    Started,

    /// <summary>The runner was knocked down.</summary>
    Failed,

    /// <summary>The failed level is played again.</summary>
    Restarted,

    /// <summary>The finished page of a numbered level opened.</summary>
    Completed,
}

/// <summary>One level event read from a channel, in file order.</summary>
public readonly record struct LevelEvent(Channel channel, LevelEventKind kind, int level);

/// <summary>One player's analytics files as read: the level events in order and how many lines could not be used.</summary>
public sealed class AnalyticsLog
{
    private readonly Dictionary<Channel, int> lines = [];
    private readonly Dictionary<Channel, int> badLines = [];

    /// <summary>The folder the files were read from.</summary>
    public required string folder { get; init; }

    /// <summary>The level events of every channel, each channel's in its file order.</summary>
    public List<LevelEvent> events { get; } = [];

    /// <summary>Files that were there but could not be read.</summary>
    public List<string> unreadable { get; } = [];

    /// <summary>Channels whose file was missing.</summary>
    public List<Channel> missing { get; } = [];

    /// <summary>File name of each channel, as the game writes them.</summary>
    public static string FileName(Channel channel) => channel switch
    {
        Channel.AppEvents => DesktopAppEvents.FileName,
        Channel.Engine => DesktopEngineAnalytics.FileName,
        _ => DesktopMobileAnalytics.FileName,
    };

    /// <summary>Non-blank lines seen in a channel's file.</summary>
    public int Lines(Channel channel) => lines.GetValueOrDefault(channel);

    /// <summary>Lines of a channel that were not a whole, well-formed event and were skipped.</summary>
    public int BadLines(Channel channel) => badLines.GetValueOrDefault(channel);

    /// <summary>
    /// Reads the three channels of one data folder, each with its older files (<c>name.1</c> the newest of them,
    /// kept when a full file is rotated) oldest first; nothing in them stops the read.
    /// </summary>
    public static AnalyticsLog Read(string folder)
    {
        var log = new AnalyticsLog { folder = folder };
        foreach (var channel in Enum.GetValues<Channel>())
        {
            var path = Path.Combine(folder, FileName(channel));
            var files = new List<string>();
            for (var age = 1; File.Exists($"{path}.{age}"); age++)
            {
                files.Insert(0, $"{path}.{age}");
            }

            if (File.Exists(path))
            {
                files.Add(path);
            }

            if (files.Count == 0)
            {
                log.missing.Add(channel);
                continue;
            }

            foreach (var file in files)
            {
                try
                {
                    log.ReadChannel(channel, File.ReadAllBytes(file));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.unreadable.Add($"{file} ({e.Message})");
                }
            }
        }

        return log;
    }

    /// <summary>Reads one channel's file content; split out so a test can hand it lines.</summary>
    public void ReadChannel(Channel channel, ReadOnlySpan<byte> content)
    {
        while (content.Length > 0)
        {
            var end = content.IndexOf((byte)'\n');
            var line = end < 0 ? content : content[..end];
            content = end < 0 ? [] : content[(end + 1)..];
            line = line.TrimEnd("\r "u8).TrimStart(" \t"u8);
            if (line.IsEmpty)
            {
                continue;
            }

            lines[channel] = Lines(channel) + 1;
            if (!TryRead(channel, line, out var levelEvent))
            {
                badLines[channel] = BadLines(channel) + 1;
            }
            else if (levelEvent is { } e)
            {
                events.Add(e);
            }
        }
    }

    /// <summary>
    /// Reads a line as <c>{"event": name, ..., "parameters": {...}}</c>; false when it is not one, or when it names a
    /// level event without a usable level number. A good line about something else gives no event.
    /// </summary>
    private static bool TryRead(Channel channel, ReadOnlySpan<byte> line, out LevelEvent? levelEvent)
    {
        levelEvent = null;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(line.ToArray());
        }
        catch (JsonException)
        {
            return false;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("event", out var e) || e.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("parameters", out var p) || p.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            (LevelEventKind kind, string key)? meaning = (channel, e.GetString()) switch
            {
                (Channel.AppEvents, AnalyticsNames.LevelStarted) => (LevelEventKind.Started, AnalyticsNames.LevelIndex),
                (Channel.AppEvents, AnalyticsNames.LevelFailed) => (LevelEventKind.Failed, AnalyticsNames.LevelIndex),
                (Channel.AppEvents, AnalyticsNames.LevelRestart) => (LevelEventKind.Restarted, AnalyticsNames.LevelIndex),
                (Channel.AppEvents, AnalyticsNames.LevelComplete) => (LevelEventKind.Completed, AnalyticsNames.LevelIndex),
                (Channel.Engine, AnalyticsNames.LevelStartCustom) => (LevelEventKind.Started, AnalyticsNames.LevelIndexKey),
                (Channel.Engine, AnalyticsNames.LevelCompleteCustom) => (LevelEventKind.Completed, AnalyticsNames.LevelIndexKey),
                (Channel.Mobile, MobileAnalyticsNames.Events.LevelStart) => (LevelEventKind.Started, MobileAnalyticsNames.Parameters.LevelName),
                (Channel.Mobile, MobileAnalyticsNames.Events.LevelEnd) => (LevelEventKind.Completed, MobileAnalyticsNames.Parameters.LevelName),
                _ => null,
            };
            if (meaning is not { } m)
            {
                return true;
            }

            if (LevelNumber(p, m.key) is not { } level)
            {
                return false;
            }

            levelEvent = new LevelEvent(channel, m.kind, level);
            return true;
        }
    }

    /// <summary>The level number a parameter holds, 1 or more, as a number or as decimal text; null when it holds none.</summary>
    private static int? LevelNumber(JsonElement parameters, string key)
    {
        if (!parameters.TryGetProperty(key, out var value))
        {
            return null;
        }

        double number;
        if (value.ValueKind == JsonValueKind.Number)
        {
            number = value.GetDouble();
        }
        else if (value.ValueKind != JsonValueKind.String
            || !double.TryParse(value.GetString(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out number))
        {
            return null;
        }

        return number >= 1 && number <= int.MaxValue && number == Math.Floor(number) ? (int)number : null;
    }
}
