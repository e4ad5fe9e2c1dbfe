using System.Diagnostics;
using System.Globalization;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Storage;

namespace Pottlewick.Tools.SaveCrashTest;

/// <summary>
/// Kills a process that is busy saving, many times, and checks after every kill that each file loads to
/// the last or the previous complete state, with nothing damaged.
///
///   dotnet run -c Release --project tools/SaveCrashTest -- [--kills N] [--seed S] [--dir DIR] [--background]
///
/// A child copy of this program (the "child" argument) writes the save files and the preference file
/// in a loop and prints "file iteration" after each one is on storage. The parent kills it with SIGKILL
/// after a random 1–40 ms, then loads everything with a fresh store. A file whose last reported write
/// was iteration r must hold r, or r+1 (written, killed before it was reported). With --background the
/// child hands its writes to a save writer thread, as the game does, and reports a file only once the
/// writer has it on storage, so kills land in the writer's writes.
/// </summary>
public static class Program
{
    private static readonly string[] SaveFiles = ["Store1", "Mat1", "Player", "PMStore1.json"];
    private const string Prefs = "preferences";
    private static bool _background;

    public static int Main(string[] args)
    {
        if (args.Length >= 3 && args[0] == "child")
        {
            RunChild(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), args.Length > 3 && args[3] == "background");
            return 0;
        }

        int kills = 120;
        int seed = Environment.TickCount;
        string? dir = null;
        for (int i = 0; i < args.Length; i += 2)
        {
            if (args[i] == "--background")
            {
                _background = true;
                i--;
                continue;
            }

            if (i + 1 >= args.Length)
            {
                Console.Error.WriteLine($"option {args[i]} needs a value");
                return 2;
            }

            switch (args[i])
            {
                case "--kills": kills = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--dir": dir = args[i + 1]; break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }

        bool cleanUp = dir is null;
        dir ??= Path.Combine(Path.GetTempPath(), "pottlewick-crash-" + Guid.NewGuid().ToString("N"));
        try
        {
            return RunParent(dir, kills, seed);
        }
        finally
        {
            if (cleanUp && Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    private static int RunParent(string dir, int kills, int seed)
    {
        var random = new Random(seed);
        Console.WriteLine($"data directory {dir}, {kills} kills, seed {seed}{(_background ? ", writes on a writer thread" : "")}");

        // State 0 everywhere, written before any child runs.
        var last = new Dictionary<string, int>(StringComparer.Ordinal);
        var saves = new SaveStore(dir, NullLog.Instance);
        var prefs = new PreferenceStore(dir, NullLog.Instance);
        foreach (var f in SaveFiles)
        {
            Fill(saves, f, 0);
            saves.Write(f);
            last[f] = 0;
        }

        FillPreferences(prefs, 0);
        prefs.Save();
        last[Prefs] = 0;

        int failures = 0, atNewer = 0, interrupted = 0, writesSeen = 0;
        var watch = Stopwatch.StartNew();
        for (int kill = 1; kill <= kills; kill++)
        {
            int start = Max(last) + 1;
            var reported = new Dictionary<string, int>(StringComparer.Ordinal);
            using var started = new ManualResetEventSlim();
            var psi = ChildStart(dir, start);
            using var child = new Process { StartInfo = psi };
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null)
                {
                    return;
                }

                var parts = e.Data.Split(' ');
                lock (reported)
                {
                    reported[parts[0]] = int.Parse(parts[1], CultureInfo.InvariantCulture);
                }

                started.Set();
            };
            child.Start();
            child.BeginOutputReadLine();
            if (!started.Wait(TimeSpan.FromSeconds(30)))
            {
                Console.Error.WriteLine("the child never reported a write");
                child.Kill();
                return 1;
            }

            Thread.Sleep(random.Next(1, 41));
            child.Kill(); // SIGKILL on Unix: no finalisers, no flushing, mid-write wherever it was
            child.WaitForExit(); // also drains the output already written

            var log = new MemoryLog();
            var store = new SaveStore(dir, log);
            var prefStore = new PreferenceStore(dir, log);
            foreach (var file in SaveFiles.Append(Prefs))
            {
                int r = reported.TryGetValue(file, out int rep) ? rep : last[file];
                int next = r >= start ? r + 1 : start;
                int v = file == Prefs ? prefStore.GetInt("iteration", -1) : store.GetInt(file, "iteration", -1);
                bool complete = file == Prefs ? MatchesPreferences(prefStore, v) : Matches(store, file, v);
                if ((v != r && v != next) || !complete)
                {
                    failures++;
                    Console.Error.WriteLine($"kill {kill}: {file} holds iteration {v} (complete: {complete}); expected {r} or {next}");
                }

                atNewer += v == next ? 1 : 0;
                writesSeen += reported.ContainsKey(file) ? r - start + 1 : 0;
                last[file] = v;
            }

            interrupted += log.Lines.Count(l => l.Message.Contains("a save was interrupted", StringComparison.Ordinal));
            var problems = store.LoadProblems.Concat(prefStore.LoadProblems).ToList();
            var damaged = Directory.EnumerateFiles(dir, "*.damaged-*", SearchOption.AllDirectories).ToList();
            if (problems.Count > 0 || damaged.Count > 0)
            {
                failures++;
                foreach (var p in problems)
                {
                    Console.Error.WriteLine($"kill {kill}: {p}");
                }
            }
        }

        Console.WriteLine($"kills: {kills}");
        Console.WriteLine($"file checks: {kills * (SaveFiles.Length + 1)}, failures: {failures}");
        Console.WriteLine($"completed writes reported by children: {writesSeen}");
        Console.WriteLine($"files holding a write the child had finished but not reported: {atNewer}");
        Console.WriteLine($"loads that found a save cut between its renames (backup used): {interrupted}");
        Console.WriteLine($"wall time: {watch.Elapsed.TotalSeconds:F1} s");
        Console.WriteLine(failures == 0 ? "every file loaded to its last or previous complete state" : "FAILED");
        return failures == 0 ? 0 : 1;
    }

    private static void RunChild(string dir, int start, bool background)
    {
        var saves = new SaveStore(dir, NullLog.Instance);
        var prefs = new PreferenceStore(dir, NullLog.Instance);
        if (background)
        {
            RunChildInBackground(saves, prefs, start);
            return;
        }

        for (int i = start; ; i++)
        {
            foreach (var f in SaveFiles)
            {
                Fill(saves, f, i);
                saves.Write(f);
                Console.WriteLine($"{f} {i}");
            }

            FillPreferences(prefs, i);
            prefs.Save();
            Console.WriteLine($"{Prefs} {i}");
        }
    }

    private static void RunChildInBackground(SaveStore saves, PreferenceStore prefs, int start)
    {
        using var writer = new SaveWriter();
        saves.WriteThrough(writer);
        prefs.WriteThrough(writer);
        var written = new List<WrittenFile>();
        for (int i = start; ; i++)
        {
            // Each round is handed over whole, as an autosave is, then reported file by file as the writer
            // puts it on storage (the tag carries the round).
            var round = i.ToString(CultureInfo.InvariantCulture);
            foreach (var f in SaveFiles)
            {
                Fill(saves, f, i);
                saves.Write(f, round);
            }

            FillPreferences(prefs, i);
            prefs.Save();
            while (saves.WritesPending > 0)
            {
                written.Clear();
                saves.CompleteWrites(written);
                foreach (var w in written)
                {
                    Console.WriteLine($"{w.File} {w.Tag}");
                }

                Thread.Yield();
            }

            saves.FinishWrites();
            prefs.CompleteWrites();
            Console.WriteLine($"{Prefs} {i}");
        }
    }

    private static ProcessStartInfo ChildStart(string dir, int start)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            psi.FileName = self;
            psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        }
        else
        {
            psi.FileName = self;
        }

        psi.ArgumentList.Add("child");
        psi.ArgumentList.Add(dir);
        psi.ArgumentList.Add(start.ToString(CultureInfo.InvariantCulture));
        if (_background)
        {
            psi.ArgumentList.Add("background");
        }

        return psi;
    }

    private const int MaxRecords = 80;

    /// <summary>How many records iteration <paramref name="i"/> of a file holds: it varies, so files grow and shrink.</summary>
    private static int Records(string file, int i) => 10 + (((i * 7) + (file.Length * 13)) % (MaxRecords - 10));

    private static void Fill(SaveStore s, string file, int i)
    {
        s.SetInt(file, "iteration", i);
        int n = Records(file, i);
        for (int k = 0; k < MaxRecords; k++)
        {
            if (k < n)
            {
                s.SetIntList(file, $"rec{k}", [i, k, i ^ k, i * 31]);
                s.SetString(file, $"name{k}", $"{file} record {k} of iteration {i}");
            }
            else
            {
                s.DeleteKey(file, $"rec{k}");
                s.DeleteKey(file, $"name{k}");
            }
        }
    }

    private static bool Matches(SaveStore s, string file, int i)
    {
        int n = Records(file, i);
        if (s.KeyCount(file) != 1 + (2 * n))
        {
            return false;
        }

        for (int k = 0; k < n; k++)
        {
            if (!s.GetIntList(file, $"rec{k}").AsSpan().SequenceEqual([i, k, i ^ k, i * 31])
                || s.GetString(file, $"name{k}") != $"{file} record {k} of iteration {i}")
            {
                return false;
            }
        }

        return true;
    }

    private static void FillPreferences(PreferenceStore p, int i)
    {
        p.SetInt("iteration", i);
        p.SetString("padding", new string('x', i % 500));
        p.SetFloat("volume", i / 8f);
    }

    private static bool MatchesPreferences(PreferenceStore p, int i) =>
        p.KeyCount == 3 && p.GetString("padding") == new string('x', i % 500) && p.GetFloat("volume") == i / 8f;

    private static int Max(Dictionary<string, int> values)
    {
        int max = int.MinValue;
        foreach (var v in values.Values)
        {
            max = Math.Max(max, v);
        }

        return max;
    }
}
