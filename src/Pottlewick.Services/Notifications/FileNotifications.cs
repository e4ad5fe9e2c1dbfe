/*
 * Adds file storage to the channel and reminder lists that LocalNotificationsBase owns. The
 * constructor reads the file and hands its content to Restore; from then on the base class calls
 * OnChanged after a change, and the whole state is serialised again from Channels and Pending.
 * Restore does not call OnChanged, so loading never rewrites the file it has just read.
 */
using System.Text;
using System.Text.Json;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Services.Common;

namespace Pottlewick.Services.Notifications;

/// <summary>
/// Local notifications on the desktop: the channels and scheduled reminders live in
/// &lt;data-dir&gt;/notifications.json, rewritten atomically after every change, and each one is
/// listed in the log when scheduled and when its time comes (<see cref="LocalNotificationsBase.DeliverDue"/>,
/// which the host calls at start-up and now and then). A damaged file is reported with its line and
/// the schedule starts empty.
/// </summary>
public sealed class FileNotifications : LocalNotificationsBase
{
    public const string FileName = "notifications.json";
    private const int FormatVersion = 1;

    public FileNotifications(string dataDirectory, IClock clock, ILog log)
        : base(clock, log)
    {
        // The base constructor has already run here, so Load can use Log and Restore; FilePath
        // still has to be set first.
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        FilePath = Path.Combine(dataDirectory, FileName);
        Load();
    }

    public string FilePath { get; }

    /// <summary>
    /// DeliverDue calls this once per batch, after the due reminders have left Pending, so they are
    /// absent from the new file. Registering an unchanged channel again does not get here and costs
    /// no write.
    /// </summary>
    protected override void OnChanged() => AtomicFile.TryWrite(FilePath, Serialise(), Log);

    private string Serialise()
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes it, so this block has to end before the stream is turned
        // into text.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", FormatVersion);
            json.WriteStartArray("channels");
            foreach (var c in Channels)
            {
                json.WriteStartObject();
                json.WriteString("id", c.Id);
                json.WriteString("name", c.Name);
                json.WriteNumber("importance", c.Importance);
                json.WriteString("description", c.Description);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteStartArray("pending");
            foreach (var n in Pending)
            {
                json.WriteStartObject();
                json.WriteNumber("id", n.Id);
                json.WriteString("channel", n.ChannelId);
                json.WriteString("title", n.Title);
                json.WriteString("body", n.Body);
                json.WriteString("fireAt", n.FireAt);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            // Both lists are filled locally first, so an entry that fails halfway leaves the base
            // class's lists untouched and empty rather than partly loaded.
            var channels = new List<NotificationChannel>();
            var pending = new List<ScheduledNotification>();
            var root = doc.RootElement;
            foreach (var c in root.GetProperty("channels").EnumerateArray())
            {
                channels.Add(new NotificationChannel(
                    c.GetProperty("id").GetString()!,
                    c.GetProperty("name").GetString() ?? "",
                    c.GetProperty("importance").GetInt32(),
                    c.GetProperty("description").GetString() ?? ""));
            }

            foreach (var n in root.GetProperty("pending").EnumerateArray())
            {
                pending.Add(new ScheduledNotification(
                    n.GetProperty("id").GetInt32(),
                    n.GetProperty("channel").GetString()!,
                    n.GetProperty("title").GetString() ?? "",
                    n.GetProperty("body").GetString() ?? "",
                    n.GetProperty("fireAt").GetDateTimeOffset()));
            }

            // Restore sorts the reminders by time, whatever their order in the file, and continues
            // numbering after the highest id: stored ids 4 and 9 make the next one 10.
            Restore(channels, pending);
            Log.Info($"{FilePath}: {pending.Count} scheduled notification(s)");
            // This walks the restored list, so the log shows the reminders earliest first. Those
            // that fell due in the meantime are listed too, since they stay pending until
            // DeliverDue takes them out.
            foreach (var n in Pending)
            {
                Log.Info($"  notification {n.Id} on '{n.ChannelId}' at {n.FireAt:yyyy-MM-dd HH:mm} UTC: {n.Title}: {n.Body}");
            }
        }
        catch (JsonException e)
        {
            // The position is counted from zero in the exception and from one in the log.
            Log.Error($"{FilePath}:{(e.LineNumber ?? 0) + 1}:{(e.BytePositionInLine ?? 0) + 1}: not valid JSON ({FirstSentence(e.Message)}); scheduled notifications start empty");
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException or NullReferenceException)
        {
            // Reached when the JSON parses but has the wrong shape, such as a missing "pending"
            // (KeyNotFoundException) or text where a number belongs (InvalidOperationException).
            Log.Error($"{FilePath}: not a notification schedule ({e.Message}); scheduled notifications start empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{FilePath}: could not be read ({e.Message}); scheduled notifications start empty");
        }
    }

    /// <summary>
    /// Cuts a parser message at its first full stop followed by a space, which drops the position
    /// details that Load already prints: "Bad value. LineNumber: 0" becomes "Bad value". Without
    /// such a break the whole message is kept, minus its trailing full stops.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int stop = message.IndexOf(". ", StringComparison.Ordinal);
        return stop > 0 ? message[..stop] : message.TrimEnd('.');
    }
}
