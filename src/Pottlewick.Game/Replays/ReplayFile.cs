using System.Globalization;
using System.IO.Compression;
using System.Text;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Replays;

/// <summary>
/// A recorded session: the store, seed and clock it started with, the data files it started from, the content it
/// was played on (by digest), every step's input as runs of equal frames, a state hash every
/// <see cref="CheckpointInterval"/> steps and the hash at the end, after leaving.
/// <para>
/// On disk (little-endian): the magic "PWREPLAY", the format number and the length of the rest, which is zlib-packed:
/// the header, the data files, the input runs (each value as its bits XOR the previous run's, in 7-bit groups), the
/// checkpoints, the final hash and "END.". A file of another format
/// or content is refused; one cut short says so instead of replaying a part.
/// </para>
/// </summary>
public sealed class ReplayFile
{
    /// <summary>The format this build writes and reads; raised whenever the layout below changes.</summary>
    public const int FormatVersion = 2;

    private static readonly byte[] Magic = "PWREPLAY"u8.ToArray();
    private static readonly byte[] EndMark = "END."u8.ToArray();

    public int Store { get; init; } = 1;

    public ulong Seed { get; init; } = 1;

    /// <summary>The game clock at the first step, UTC.</summary>
    public DateTimeOffset ClockStart { get; init; }

    /// <summary>The digest of the content folder played (<see cref="ContentVersion"/>).</summary>
    public string ContentVersion { get; init; } = "";

    public int CheckpointInterval { get; init; } = 60;

    /// <summary>The data files as they were before the first step.</summary>
    public DataSnapshot Snapshot { get; init; } = new();

    public List<InputRun> Runs { get; init; } = [];

    public List<ReplayCheckpoint> Checkpoints { get; init; } = [];

    /// <summary>The player's commands besides the stick (levels bought), in the order they were carried out.</summary>
    public List<ReplayCommand> Commands { get; init; } = [];

    public ulong FinalHash { get; set; }

    /// <summary>Steps recorded: the sum of the runs' lengths.</summary>
    public long Ticks
    {
        get
        {
            long n = 0;
            foreach (var run in Runs)
            {
                n += run.Length;
            }

            return n;
        }
    }

    /// <summary>Adds one step's frame, lengthening the last run when it is the same frame.</summary>
    public void Append(InputFrame frame)
    {
        if (Runs.Count > 0 && Runs[^1] is var last && last.Frame.SameAs(frame) && last.Length < int.MaxValue)
        {
            Runs[^1] = last with { Length = last.Length + 1 };
            return;
        }

        Runs.Add(new InputRun(1, frame));
    }

    public void Write(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        string temp = path + ".tmp";
        using (var stream = File.Create(temp))
        {
            Write(stream);
        }

        File.Move(temp, path, overwrite: true);
    }

    public void Write(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var body = new MemoryStream();
        using (var zip = new ZLibStream(body, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            WriteBody(zip);
        }

        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(FormatVersion);
        w.Write(body.Length);
        w.Write(body.GetBuffer(), 0, (int)body.Length);
    }

    private void WriteBody(Stream stream)
    {
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(ContentVersion);
        w.Write(Store);
        w.Write(Seed);
        w.Write(ClockStart.UtcTicks);
        w.Write(CheckpointInterval);
        w.Write(Snapshot.Files.Count);
        foreach (var (name, bytes) in Snapshot.Files)
        {
            w.Write(name);
            w.Write(bytes.Length);
            w.Write(bytes);
        }

        w.Write(Ticks);
        w.Write(Runs.Count);
        // Each value as its bits XOR the previous run's, in 7-bit groups: a stick that turns a little has few bits
        // that change, and a constant time scale costs one byte.
        var last = new InputFrame(0, 0, 0, 0, InputFrameFlags.None);
        foreach (var run in Runs)
        {
            var f = run.Frame;
            w.Write7BitEncodedInt(run.Length);
            w.Write7BitEncodedInt(Bits(f.X) ^ Bits(last.X));
            w.Write7BitEncodedInt(Bits(f.Y) ^ Bits(last.Y));
            w.Write7BitEncodedInt(Bits(f.TimeScale) ^ Bits(last.TimeScale));
            w.Write7BitEncodedInt(Bits(f.Aspect) ^ Bits(last.Aspect));
            w.Write((byte)f.Flags);
            last = f;
        }

        w.Write(Checkpoints.Count);
        foreach (var c in Checkpoints)
        {
            w.Write(c.Tick);
            w.Write(c.Hash);
        }

        w.Write(Commands.Count);
        foreach (var c in Commands)
        {
            w.Write(c.Tick);
            w.Write((byte)c.Command.Kind);
            w.Write(c.Command.Subject);
        }

        w.Write(FinalHash);
        w.Write(EndMark);
    }

    /// <summary>Reads a replay; throws <see cref="ReplayFileException"/> naming <paramref name="path"/> for any file it cannot take.</summary>
    public static ReplayFile Read(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"cannot read the replay file {path}: {e.Message}", e);
        }

        using var stream = new MemoryStream(bytes, writable: false);
        return Read(stream, path);
    }

    public static ReplayFile Read(Stream stream, string name)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var head = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        var magic = head.ReadBytes(Magic.Length);
        if (!magic.AsSpan().SequenceEqual(Magic))
        {
            throw new ReplayFileException($"{name} is not a Pottlewick replay file");
        }

        long bodyLength;
        try
        {
            int version = head.ReadInt32();
            if (version != FormatVersion)
            {
                throw new ReplayFileException(string.Create(CultureInfo.InvariantCulture, $"{name} is a replay of format {version}; this build reads format {FormatVersion} only"));
            }

            bodyLength = head.ReadInt64();
        }
        catch (EndOfStreamException e)
        {
            throw new ReplayFileException($"the replay file {name} is cut short: it ends in its header (was the recording interrupted?)", e);
        }

        long left = stream.Length - stream.Position;
        if (bodyLength < 0 || bodyLength > left)
        {
            throw new ReplayFileException(string.Create(CultureInfo.InvariantCulture, $"the replay file {name} is cut short: it holds {left} of its {bodyLength} bytes (was the recording interrupted?)"));
        }

        if (bodyLength < left)
        {
            throw Damaged(name, string.Create(CultureInfo.InvariantCulture, $"{left - bodyLength} byte(s) follow its end"));
        }

        var body = new MemoryStream();
        try
        {
            using var zip = new ZLibStream(stream, CompressionMode.Decompress, leaveOpen: true);
            zip.CopyTo(body);
        }
        catch (InvalidDataException e)
        {
            throw Damaged(name, $"its contents cannot be unpacked ({e.Message})");
        }

        body.Position = 0;
        return ReadBody(body, name);
    }

    private static ReplayFile ReadBody(MemoryStream stream, string name)
    {
        using var r = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        string part = "its header";
        try
        {
            string content = r.ReadString();
            int store = r.ReadInt32();
            ulong seed = r.ReadUInt64();
            long clock = r.ReadInt64();
            int interval = r.ReadInt32();
            if (interval < 1 || clock < DateTimeOffset.MinValue.UtcTicks || clock > DateTimeOffset.MaxValue.UtcTicks)
            {
                throw Damaged(name, "its header holds impossible values");
            }

            part = "its data files";
            int files = Count(r, name, 8);
            var snapshot = new DataSnapshot();
            for (int i = 0; i < files; i++)
            {
                string file = r.ReadString();
                int length = Count(r, name, 1);
                var data = r.ReadBytes(length);
                if (data.Length != length)
                {
                    throw new EndOfStreamException();
                }

                snapshot.Add(file, data);
            }

            part = "its input";
            long ticks = r.ReadInt64();
            int runs = Count(r, name, 6);
            var list = new List<InputRun>(runs);
            long sum = 0;
            int x = 0, y = 0, scale = 0, aspect = 0;
            for (int i = 0; i < runs; i++)
            {
                int length = r.Read7BitEncodedInt();
                x ^= r.Read7BitEncodedInt();
                y ^= r.Read7BitEncodedInt();
                scale ^= r.Read7BitEncodedInt();
                aspect ^= r.Read7BitEncodedInt();
                var frame = new InputFrame(Float(x), Float(y), Float(scale), Float(aspect), (InputFrameFlags)r.ReadByte());
                if (length < 1)
                {
                    throw Damaged(name, string.Create(CultureInfo.InvariantCulture, $"input run {i} has length {length}"));
                }

                sum += length;
                list.Add(new InputRun(length, frame));
            }

            if (sum != ticks)
            {
                throw Damaged(name, string.Create(CultureInfo.InvariantCulture, $"its input runs add up to {sum} steps, not the {ticks} it declares"));
            }

            part = "its state hashes";
            int count = Count(r, name, 16);
            var checkpoints = new List<ReplayCheckpoint>(count);
            for (int i = 0; i < count; i++)
            {
                checkpoints.Add(new ReplayCheckpoint(r.ReadInt64(), r.ReadUInt64()));
            }

            part = "its commands";
            int commandCount = Count(r, name, 10);
            var commands = new List<ReplayCommand>(commandCount);
            long previous = 0;
            for (int i = 0; i < commandCount; i++)
            {
                long tick = r.ReadInt64();
                var kind = (PlayerCommandKind)r.ReadByte();
                string subject = r.ReadString();
                if (tick < previous || tick > ticks || !Enum.IsDefined(kind))
                {
                    throw Damaged(name, string.Create(CultureInfo.InvariantCulture, $"command {i} ({kind} at step {tick}) is out of order or unknown"));
                }

                previous = tick;
                commands.Add(new ReplayCommand(tick, new PlayerCommand(kind, subject)));
            }

            ulong final = r.ReadUInt64();
            part = "its end mark";
            var end = r.ReadBytes(EndMark.Length);
            if (end.Length < EndMark.Length)
            {
                throw new EndOfStreamException();
            }

            if (!end.AsSpan().SequenceEqual(EndMark) || stream.Position != stream.Length)
            {
                throw Damaged(name, "it does not end where its contents do");
            }

            return new ReplayFile
            {
                ContentVersion = content,
                Store = store,
                Seed = seed,
                ClockStart = new DateTimeOffset(clock, TimeSpan.Zero),
                CheckpointInterval = interval,
                Snapshot = snapshot,
                Runs = list,
                Checkpoints = checkpoints,
                Commands = commands,
                FinalHash = final,
            };
        }
        catch (EndOfStreamException e)
        {
            throw new ReplayFileException(string.Create(CultureInfo.InvariantCulture, $"the replay file {name} is cut short: it ends in {part}, at byte {stream.Position} (was the recording interrupted?)"), e);
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException or IOException)
        {
            throw Damaged(name, $"{part} cannot be read ({e.Message})");
        }
    }

    /// <summary>A count that the rest of the file could hold at <paramref name="minBytes"/> bytes an entry, so a damaged one cannot ask for gigabytes.</summary>
    private static int Count(BinaryReader r, string name, int minBytes)
    {
        int n = r.ReadInt32();
        long left = r.BaseStream.Length - r.BaseStream.Position;
        if (n < 0)
        {
            throw Damaged(name, string.Create(CultureInfo.InvariantCulture, $"it holds a count of {n}"));
        }

        if ((long)n * minBytes > left)
        {
            throw new EndOfStreamException();
        }

        return n;
    }

    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);

    private static float Float(int bits) => BitConverter.Int32BitsToSingle(bits);

    private static ReplayFileException Damaged(string name, string why) => new($"the replay file {name} is damaged: {why}");
}
