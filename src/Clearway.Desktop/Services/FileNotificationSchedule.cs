using System.Globalization;
using System.Security;
using System.Text.Encodings.Web;
using System.Text.Json;
using Clearway.Engine.Logging;
using Clearway.Engine.Services;

namespace Clearway.Desktop.Services;

/// <summary>
/// The notification schedule kept as <c>notifications.json</c> beside the save file, so the delivery command
/// (<c>clearway --deliver-notifications</c>) finds what the game scheduled. Every change reads the file afresh,
/// applies itself and writes the file back atomically (temp file, flush, rename), so the game and a delivery run
/// at the same moment do not undo each other's work. The game's own schedule writes behind: its view changes at
/// once and the file follows on a helper thread, in order, so the start of every level (which withdraws and
/// schedules everything again) does not wait for the disk; <see cref="Flush"/> waits for the file.
/// </summary>
internal sealed class FileNotificationSchedule : INotificationSchedule, IDisposable
{
    /// <summary>The schedule file's name.</summary>
    public const string FileName = "notifications.json";

    /// <summary>The file a write goes to before it is renamed over the schedule.</summary>
    public const string TempFileName = FileName + ".tmp";

    private const int FormatVersion = 1;

    private readonly Log log;
    private readonly string path;
    private readonly string tempPath;
    private readonly bool writeBehind;
    private readonly object gate = new();
    private readonly List<Action<Contents>> queued = [];

    // The helper thread lives as long as the schedule. Levels start a minute or more apart, long enough for a
    // pool thread to be retired, and waking the pool then means starting a new thread in the level's load frame.
    private readonly Thread? writer;
    private bool draining;
    private bool closing;
    private Contents contents;

    // Every change reads and writes the file, so one broken file or folder would otherwise say so once per change;
    // each trouble is told once until the file works again.
    private bool readTroubleLogged;
    private bool writeTroubleLogged;

    /// <summary>
    /// Opens the schedule in a folder; a missing file is an empty schedule, an unreadable one is logged and
    /// replaced by the next change. With <paramref name="writeBehind"/> changes reach the file on a helper thread.
    /// </summary>
    public FileNotificationSchedule(string directory, Log log, bool writeBehind = false)
    {
        this.log = log;
        this.writeBehind = writeBehind;
        Directory = directory;
        path = Path.Combine(directory, FileName);
        tempPath = Path.Combine(directory, TempFileName);
        contents = Read();
        if (writeBehind)
        {
            writer = new Thread(Drain) { IsBackground = true, Name = "Notification schedule" };
            writer.Start();
        }
    }

    /// <summary>The folder holding the file.</summary>
    public string Directory { get; }

    /// <inheritdoc />
    public IReadOnlyList<NotificationChannel> Channels => contents.channels;

    /// <inheritdoc />
    public IReadOnlyList<ScheduledNotification> Pending => contents.pending;

    /// <summary>Reads the file again, for a reader that runs beside the game.</summary>
    public void Reload()
    {
        Flush();
        contents = Read();
    }

    /// <summary>Waits until every change made so far is in the file.</summary>
    public void Flush()
    {
        lock (gate)
        {
            while (draining)
            {
                Monitor.Wait(gate);
            }
        }
    }

    /// <summary>Waits until every change made so far is in the file, then ends the helper thread.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            closing = true;
            Monitor.PulseAll(gate);
        }

        writer?.Join();
    }

    /// <inheritdoc />
    public void SetChannels(IReadOnlyList<NotificationChannel> channels) => Change(c =>
    {
        c.channels.Clear();
        c.channels.AddRange(channels);
    });

    /// <inheritdoc />
    public void CancelAll() => Change(c => c.pending.Clear());

    /// <inheritdoc />
    public ScheduledNotification Add(ScheduledNotification notification)
    {
        if (writeBehind)
        {
            // The number is given now, from the game's view; the file takes the same one.
            var numbered = notification with { Id = contents.lastId + 1 };
            Change(c =>
            {
                c.pending.Add(numbered);
                c.lastId = Math.Max(c.lastId, numbered.Id);
            });
            return numbered;
        }

        ScheduledNotification? added = null;
        Change(c =>
        {
            added = notification with { Id = ++c.lastId };
            c.pending.Add(added);
        });
        return added!;
    }

    /// <inheritdoc />
    public void Remove(IReadOnlyCollection<int> ids) => Change(c => c.pending.RemoveAll(n => ids.Contains(n.Id)));

    private void Change(Action<Contents> change)
    {
        if (writeBehind)
        {
            lock (gate)
            {
                // Once the helper thread is ended, a late change waits for the disk like a plain schedule's.
                if (!closing)
                {
                    change(contents);
                    queued.Add(change);
                    if (!draining)
                    {
                        draining = true;
                        Monitor.PulseAll(gate);
                    }

                    return;
                }
            }
        }

        var fresh = Read();
        change(fresh);
        contents = fresh;
        Write(fresh);
    }

    // Each round reads the file afresh and applies every change queued since the last round, in order, before one
    // atomic write. Between rounds the thread sleeps until a change comes.
    private void Drain()
    {
        while (true)
        {
            Action<Contents>[] batch;
            lock (gate)
            {
                if (queued.Count == 0)
                {
                    draining = false;
                    Monitor.PulseAll(gate);
                }

                while (queued.Count == 0)
                {
                    if (closing)
                    {
                        return;
                    }

                    Monitor.Wait(gate);
                }

                batch = [.. queued];
                queued.Clear();
            }

            var fresh = Read();
            foreach (var change in batch)
            {
                change(fresh);
            }

            Write(fresh);
        }
    }

    private Contents Read()
    {
        try
        {
            var read = File.Exists(path) ? Parse(File.ReadAllBytes(path)) : new Contents();
            readTroubleLogged = false;
            return read;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            ReadTrouble($"Notification schedule {path} is damaged ({e.Message}); it is replaced at the next change");
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            ReadTrouble($"Notification schedule {path} cannot be read ({e.Message})");
        }

        return new Contents();
    }

    private void Write(Contents c)
    {
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Format(c));
                stream.Flush(flushToDisk: true);
            }

            File.Move(tempPath, path, overwrite: true);
            writeTroubleLogged = false;
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            if (!writeTroubleLogged)
            {
                writeTroubleLogged = true;
                log.Error($"Could not write the notification schedule {path} ({e.Message})");
            }
        }
    }

    private void ReadTrouble(string line)
    {
        if (!readTroubleLogged)
        {
            readTroubleLogged = true;
            log.Error(line);
        }
    }

    internal static byte[] Format(Contents c)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteNumber("lastId", c.lastId);
            w.WriteStartArray("channels");
            foreach (var channel in c.channels)
            {
                w.WriteStartObject();
                w.WriteString("id", channel.Id);
                w.WriteString("name", channel.Name);
                w.WriteString("description", channel.Description);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteStartArray("pending");
            foreach (var n in c.pending)
            {
                w.WriteStartObject();
                w.WriteNumber("id", n.Id);
                w.WriteString("channel", n.ChannelId);
                w.WriteString("title", n.Title);
                w.WriteString("body", n.Body);
                w.WriteString("deliverAt", n.DeliverAt.ToString("O", CultureInfo.InvariantCulture));
                WriteOptional(w, "group", n.Group);
                WriteOptional(w, "smallIcon", n.SmallIcon);
                WriteOptional(w, "largeIcon", n.LargeIcon);
                if (n.BadgeNumber is int badge)
                {
                    w.WriteNumber("badge", badge);
                }

                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    internal static Contents Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        var version = root.GetProperty("version").GetInt32();
        if (version != FormatVersion)
        {
            throw new FormatException($"format version {version} is not known");
        }

        var c = new Contents { lastId = root.GetProperty("lastId").GetInt32() };
        foreach (var channel in root.GetProperty("channels").EnumerateArray())
        {
            c.channels.Add(new NotificationChannel(Text(channel, "id"), Text(channel, "name"), Text(channel, "description")));
        }

        foreach (var n in root.GetProperty("pending").EnumerateArray())
        {
            c.pending.Add(new ScheduledNotification(
                n.GetProperty("id").GetInt32(),
                Text(n, "channel"),
                Text(n, "title"),
                Text(n, "body"),
                DateTimeOffset.ParseExact(Text(n, "deliverAt"), "O", CultureInfo.InvariantCulture),
                Optional(n, "group"),
                Optional(n, "smallIcon"),
                Optional(n, "largeIcon"),
                n.TryGetProperty("badge", out var badge) ? badge.GetInt32() : null));
        }

        return c;
    }

    private static string Text(JsonElement e, string name) =>
        e.GetProperty(name).GetString() ?? throw new FormatException($"\"{name}\" is not text");

    private static string? Optional(JsonElement e, string name) => e.TryGetProperty(name, out var v) ? v.GetString() : null;

    private static void WriteOptional(Utf8JsonWriter w, string name, string? value)
    {
        if (value is not null)
        {
            w.WriteString(name, value);
        }
    }

    private static bool IsFileSystemError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException;

    /// <summary>What the file holds.</summary>
    internal sealed class Contents
    {
        public int lastId;
        public List<NotificationChannel> channels = [];
        public List<ScheduledNotification> pending = [];
    }
}
