using System.Buffers;
using System.Text.Json;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;

namespace Pottlewick.Services.Analytics;

/// <summary>
/// The desktop's analytics back end: one JSON object per line in &lt;data-dir&gt;/analytics.jsonl
/// (<c>{"timestamp":…,"name":…,"parts":[…],"value":…}</c>). When the next line would take the file past
/// <see cref="MaxBytes"/> it becomes analytics.1.jsonl (replacing the older one) and a new file starts,
/// so the two together never exceed about twice the limit. A disk error is logged once and the
/// game goes on; events are then dropped until a write succeeds again.
/// </summary>
public sealed class JsonlAnalytics : AnalyticsBase, IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const string PreviousFileName = "analytics.1.jsonl";
    public const long DefaultMaxBytes = 5L * 1024 * 1024;

    private readonly ILog _log;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private long _size = -1;
    private bool _failing;

    // The file stays open between events (a customer served is one event): one handle for the session,
    // each line written at the end; readers may read it meanwhile.
    private Microsoft.Win32.SafeHandles.SafeFileHandle? _handle;
    private Utf8JsonWriter? _writer;

    public JsonlAnalytics(string dataDirectory, IClock clock, ILog log, long maxBytes = DefaultMaxBytes)
        : base(clock)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 64);
        _log = log;
        MaxBytes = maxBytes;
        FilePath = Path.Combine(dataDirectory, FileName);
        PreviousFilePath = Path.Combine(dataDirectory, PreviousFileName);
    }

    public string FilePath { get; }

    public string PreviousFilePath { get; }

    public long MaxBytes { get; }

    public void Dispose()
    {
        Close();
        _writer?.Dispose();
        _writer = null;
    }

    private void Close()
    {
        _handle?.Dispose();
        _handle = null;
    }

    /// <summary>Writes <paramref name="analyticsEvent"/> as one line to <paramref name="output"/> (no newline).</summary>
    public static void WriteLine(AnalyticsEvent analyticsEvent, IBufferWriter<byte> output)
    {
        using var json = new Utf8JsonWriter(output);
        Write(analyticsEvent, json);
    }

    private static void Write(AnalyticsEvent analyticsEvent, Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteString("timestamp", analyticsEvent.Timestamp.ToUniversalTime());
        json.WriteString("name", analyticsEvent.Name);
        json.WriteStartArray("parts");
        // Indexed: a foreach over the interface would box the list's enumerator for every event.
        var parts = analyticsEvent.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            json.WriteStringValue(parts[i]);
        }

        json.WriteEndArray();
        if (analyticsEvent.Value is { } value && double.IsFinite(value))
        {
            json.WriteNumber("value", value);
        }
        else
        {
            json.WriteNull("value");
        }

        json.WriteEndObject();
    }

    protected override void Record(AnalyticsEvent analyticsEvent)
    {
        _buffer.ResetWrittenCount();
        if (_writer is null)
        {
            _writer = new Utf8JsonWriter(_buffer);
        }
        else
        {
            _writer.Reset(_buffer);
        }

        Write(analyticsEvent, _writer);
        _writer.Flush();
        _buffer.Write("\n"u8);

        try
        {
            if (_size < 0 || _handle is null)
            {
                Close();
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                _handle = File.OpenHandle(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                _size = RandomAccess.GetLength(_handle);
            }

            if (_size > 0 && _size + _buffer.WrittenCount > MaxBytes)
            {
                Close();
                File.Move(FilePath, PreviousFilePath, overwrite: true);
                _handle = File.OpenHandle(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                _size = 0;
            }

            RandomAccess.Write(_handle, _buffer.WrittenSpan, _size);
            _size += _buffer.WrittenCount;
            if (_failing)
            {
                _failing = false;
                _log.Info($"{FilePath}: analytics writes work again");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Forget the size and the handle: another process or a full disk may have left the file in any state.
            _size = -1;
            Close();
            if (!_failing)
            {
                _failing = true;
                _log.Warning($"{FilePath}: analytics event '{analyticsEvent.Name}' not written ({e.Message}); events are dropped until writing works");
            }
        }
    }
}
