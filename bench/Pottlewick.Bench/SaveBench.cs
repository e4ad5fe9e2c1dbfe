/*
 * Times full save and load rounds of a SaveStore against a temp folder, then repeats the writes
 * through a file system that skips the device flush. Each round refills the store with Fill, times
 * WriteAll, then times a new SaveStore counting the keys of each file. Rounds with a negative
 * number are warm-up and are not recorded. Only the medians of the flushed write and of the read
 * decide the result; the other figures are there to explain them.
 */
using System.Diagnostics;
using System.Globalization;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Storage;

namespace Pottlewick.Bench;

/// <summary>
/// The cost of a store's saves: 200 records (each an int, a float, a bool and an 8-int list, as a
/// fixture's record is) over the store's files, written with WriteAll (atomic, flushed to disk, backup
/// kept) and read back by a fresh store. Targets: under 5 ms each (median of the runs).
/// </summary>
public sealed class SaveBench : IBenchScenario
{
    /// <summary>
    /// Must equal the sum of the counts in Layout (120 + 60 + 1 + 19), since the read-back check is
    /// derived from it.
    /// </summary>
    private const int Records = 200;
    private const int Runs = 60;
    private const int Warmup = 100; // let the JIT settle on optimised code first
    private const double TargetMs = 5.0;

    // Where a store's 200 records go: most in the main file, the mats in theirs, the rest small.
    private static readonly (string File, int Records)[] Layout =
        [("Store1", 120), ("Mat1", 60), ("PMStore1.json", 1), ("Player", 19)];

    public string Name => "saves";

    public string Description => $"write and read all save files of a store with {Records} records";

    public bool Run(TextWriter output)
    {
        var dir = Path.Combine(Path.GetTempPath(), "pottlewick-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new SaveStore(dir, NullLog.Instance);
            var write = new double[Runs];
            var read = new double[Runs];
            long bytes = 0;
            // Runs from -100 to 59, so the run number doubles as the array index once it reaches
            // zero.
            for (int run = -Warmup; run < Runs; run++)
            {
                // Kept outside the timed span. The run number goes into the values, so the counts
                // and timers differ from the previous round and the files have new contents to
                // write.
                Fill(store, run);
                long t0 = Stopwatch.GetTimestamp();
                store.WriteAll();
                double w = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

                long t1 = Stopwatch.GetTimestamp();
                // A new instance holds nothing from the writing store, so its key counts have to
                // come from the files. Its construction is part of the read time.
                var fresh = new SaveStore(dir, NullLog.Instance);
                int keys = 0;
                foreach (var (file, _) in Layout)
                {
                    keys += fresh.KeyCount(file);
                }

                double r = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
                // Fill stores four keys per record, so 800 are expected. Each round overwrites the
                // same keys, so the total does not grow. Warm-up rounds are checked too, and a
                // mismatch ends the scenario as failed.
                if (keys != Records * 4)
                {
                    output.WriteLine($"saves: read back {keys} keys, expected {Records * 4}");
                    return false;
                }

                if (run >= 0)
                {
                    write[run] = w;
                    read[run] = r;
                }
            }

            foreach (var (file, _) in Layout)
            {
                // Adds up the save files themselves; the backups are not included.
                bytes += new FileInfo(store.PathOf(file)).Length;
            }

            // The same writes without the flush to the device, to tell our work from the disk's.
            var cpuOnly = new SaveStore(dir + "-nosync", NullLog.Instance, new NoFlushFileSystem());
            var cpu = new double[Runs];
            for (int run = -Warmup; run < Runs; run++)
            {
                Fill(cpuOnly, run);
                long t2 = Stopwatch.GetTimestamp();
                cpuOnly.WriteAll();
                if (run >= 0)
                {
                    cpu[run] = Stopwatch.GetElapsedTime(t2).TotalMilliseconds;
                }
            }

            Array.Sort(cpu);
            Array.Sort(write);
            Array.Sort(read);
            // Index 30 of 60 sorted values, the upper of the two middle ones.
            double writeMedian = write[Runs / 2], readMedian = read[Runs / 2];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"saves write all (median): {writeMedian:F3} ms"));
            // 60 * 95 / 100 gives index 57, so only two runs were slower or equal beyond it.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"saves write all (95th percentile): {write[(Runs * 95) / 100]:F3} ms"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"saves write all without flush to disk (median): {cpu[Runs / 2]:F3} ms"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"saves read all (median): {readMedian:F3} ms"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"saves read all (95th percentile): {read[(Runs * 95) / 100]:F3} ms"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"saves files: {Layout.Length} files, {bytes} bytes"));
            bool met = writeMedian < TargetMs && readMedian < TargetMs;
            output.WriteLine(met ? "saves: targets met (< 5 ms each)" : "saves: TARGET MISSED (< 5 ms each)");
            return met;
        }
        finally
        {
            foreach (var d in new[] { dir, dir + "-nosync" })
            {
                // An early return or an exception can come before the second folder exists, and
                // Directory.Delete throws on a missing one.
                if (Directory.Exists(d))
                {
                    Directory.Delete(d, recursive: true);
                }
            }
        }
    }

    private static void Fill(SaveStore store, int run)
    {
        var buffer = new int[8];
        foreach (var (file, count) in Layout)
        {
            for (int k = 0; k < count; k++)
            {
                // The key ends in Store1 whichever file it goes to. The same key therefore occurs
                // in several files, which is why keys are counted per file.
                var key = string.Create(CultureInfo.InvariantCulture, $"Fixture{k}_Store1");
                store.SetInt(file, key + ".count", run + k);
                store.SetFloat(file, key + ".timer", (run * 0.25f) + k);
                store.SetBool(file, key + ".unlocked", (k & 1) == 0);
                for (int i = 0; i < 8; i++)
                {
                    // For run 3 and record 2 the list is 2, 5, 8 and so on up to 23.
                    buffer[i] = run * i + k;
                }

                store.SetIntList(file, key + ".stack", buffer);
            }
        }
    }

    /// <summary>The disk without the flush to the device.</summary>
    private sealed class NoFlushFileSystem : IStorageFileSystem
    {
        public bool FileExists(string path) => File.Exists(path);

        public long FileLength(string path) => new FileInfo(path).Length;

        public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

        public void CreateDirectory(string path) => Directory.CreateDirectory(path);

        public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
        {
            // A buffer size of 1 turns off FileStream's own buffering, so the bytes go to the
            // operating system in the Write call. Disposing the stream closes it without forcing
            // them to the device.
            using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
            stream.Write(bytes);
        }

        public void Move(string from, string to, bool overwrite) => File.Move(from, to, overwrite);

        public void Delete(string path) => File.Delete(path);

        public IReadOnlyList<string> ListFiles(string directory) => PhysicalFileSystem.Instance.ListFiles(directory);
    }
}
