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
public sealed class JsonlAnalytics : AnalyticsBase
{
    public const string FileName = "analytics.jsonl";
    public const string PreviousFileName = "analytics.1.jsonl";
    public const long DefaultMaxBytes = 5L * 1024 * 1024;

    private readonly ILog _log;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private long _size = -1;
    private bool _failing;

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

    /// <summary>Writes <paramref name="analyticsEvent"/> as one line to <paramref name="output"/> (no newline).</summary>
    public static void WriteLine(AnalyticsEvent analyticsEvent, IBufferWriter<byte> output)
    {
        using var json = new Utf8JsonWriter(output);
        json.WriteStartObject();
        json.WriteString("timestamp", analyticsEvent.Timestamp.ToUniversalTime());
        json.WriteString("name", analyticsEvent.Name);
        json.WriteStartArray("parts");
        foreach (var part in analyticsEvent.Parts)
        {
            json.WriteStringValue(part);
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
        WriteLine(analyticsEvent, _buffer);
        _buffer.Write("\n"u8);

        try
        {
            if (_size < 0)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            }

            if (_size < 0)
            {
                _size = File.Exists(FilePath) ? new FileInfo(FilePath).Length : 0;
            }

            if (_size > 0 && _size + _buffer.WrittenCount > MaxBytes)
            {
                File.Move(FilePath, PreviousFilePath, overwrite: true);
                _size = 0;
            }

            // Unbuffered: the line is written in one call, so the stream needs no buffer of its own.
            using (var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0))
            {
                stream.Write(_buffer.WrittenSpan);
            }

            _size += _buffer.WrittenCount;
            if (_failing)
            {
                _failing = false;
                _log.Info($"{FilePath}: analytics writes work again");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Forget the size: another process or a full disk may have left the file in any state.
            _size = -1;
            if (!_failing)
            {
                _failing = true;
                _log.Warning($"{FilePath}: analytics event '{analyticsEvent.Name}' not written ({e.Message}); events are dropped until writing works");
            }
        }
    }
}
