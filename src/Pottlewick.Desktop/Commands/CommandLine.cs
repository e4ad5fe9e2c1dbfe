/*
 * Declares the program's commands and options with System.CommandLine, checks their values and
 * hands the parsed ones to the code that does the work. Run builds the command tree, parses the
 * arguments, then either prints the errors with a usage text or invokes the matching action, whose
 * result becomes the exit code. Validators do their work before an action is invoked, so the
 * actions can rely on the ranges and combinations checked there. Values are looked up by option
 * object, so the objects registered on a command must be the ones its validators and action
 * capture.
 */
using System.CommandLine;
using System.Globalization;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Stores;

namespace Pottlewick.Desktop.Commands;

/// <summary>
/// The `pottlewick` command line. `play` is the default command, so its options also work without naming it.
/// Parse errors print the problem and the usage of the command concerned, and exit 2.
/// </summary>
public static class CommandLine
{
    /// <summary>The longest `simulate --seconds` run, simulated seconds.</summary>
    public const double MaxSimulatedSeconds = 1e7;

    /// <summary>
    /// Gives back the invoked action's code, BadCommandLine when parsing found errors, or Problem
    /// when an action threw. A null env means the real environment; the lookup is handed to the
    /// display check of `play`, while DataDirectory.Resolve is called without it.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var root = Build(output, error, env);
        var result = root.Parse(args);
        // A failure is said in one line below (the library's own handler would print the stack trace instead).
        var config = new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false };
        // The list holds the parser's own errors and those the validators added. All of them are
        // printed, then the usage, and no command's action runs.
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors)
            {
                error.WriteLine($"pottlewick: {e.Message}");
            }

            error.WriteLine();
            ShowUsage(root, result, error);
            return ExitCodes.BadCommandLine;
        }

        // With the library's handler switched off, exceptions from the actions arrive here, and so
        // a missing or unreadable replay file also ends as one line and an exit code.
        try
        {
            return result.Invoke(config);
        }
        catch (Exception e)
        {
            error.WriteLine($"pottlewick: {UserMessage(e)}");
            return ExitCodes.Problem;
        }
    }

    /// <summary>
    /// Puts the tree together without running anything. `--data-dir` and `--seed` are made here and
    /// passed to the builders that read them; `balance` gets neither, as its runs use seeds from 1
    /// up and temporary directories.
    /// </summary>
    internal static RootCommand Build(TextWriter output, TextWriter error, Func<string, string?> env)
    {
        // Recursive makes the option valid on the subcommands too, so `pottlewick saves list
        // --data-dir DIR` parses although the option belongs to the root.
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Where saves, preferences and screenshots live (default $XDG_DATA_HOME/pottlewick or ~/.local/share/pottlewick)",
            HelpName = "DIR",
            Recursive = true,
        };
        // The validators in this class test for exactly one token first, so an option without a
        // value is left to the parser's own message.
        dataDir.Validators.Add(r =>
        {
            // An empty name would quietly fall back to the home data directory, the one place it must not go.
            if (r.Tokens.Count == 1 && string.IsNullOrWhiteSpace(r.Tokens[0].Value))
            {
                r.AddError("--data-dir needs a directory name (leave the option out to use the usual data directory)");
            }
        });
        // The default is the fixed value 1 and not a random one, so two runs without the option
        // also get the same seed.
        var seed = new Option<ulong>("--seed")
        {
            Description = "Seed for every random choice, so a run can be repeated",
            HelpName = "N",
            DefaultValueFactory = _ => 1,
            Recursive = true,
        };

        var root = new RootCommand("Pottlewick: run a little food store. With no command, opens the game window where the player left off (play).");
        root.Options.Add(dataDir);
        root.Options.Add(seed);

        // The root and `play` each get their own set of option objects, and each action reads from
        // the set registered on its command. Reading rootPlay after `pottlewick play --store 2`
        // would miss the 2.
        var rootPlay = PlayOptionSet.AddTo(root);
        root.SetAction(r => Play(rootPlay.Read(r, r.GetValue(dataDir), r.GetValue(seed)), output, error, env));

        var play = new Command("play", "Open the game window (the default command)");
        var playSet = PlayOptionSet.AddTo(play);
        play.SetAction(r => Play(playSet.Read(r, r.GetValue(dataDir), r.GetValue(seed)), output, error, env));
        root.Subcommands.Add(play);

        root.Subcommands.Add(BuildSimulate(output, error, dataDir, seed));
        root.Subcommands.Add(BuildBalance(output, error));
        root.Subcommands.Add(LintCommand.Build(output, error));
        root.Subcommands.Add(BuildSaves(output, dataDir));
        return root;
    }

    /// <summary>
    /// Prepares a replay if one was asked for, then lets PlayStore do the checks and open the
    /// window. Without content the replay file is not even read, and PlayStore reports the missing
    /// content instead.
    /// </summary>
    private static int Play(PlayOptions options, TextWriter output, TextWriter error, Func<string, string?> env)
    {
        var content = ContentLocator.Find();
        string? replayDirectory = null;
        if (options.ReplayPath is { } replayPath && content is not null)
        {
            // A replay plays in a data directory of its own, from the files it was recorded with: the player's saves stay as they are.
            var file = Pottlewick.Game.Replays.ReplayFile.Read(replayPath);
            // Comes before the directory is made, so a file that is refused with an exception
            // leaves nothing behind in the temporary folder.
            Pottlewick.Game.Replays.HeadlessReplay.CheckContent(file, replayPath, content);
            replayDirectory = Path.Combine(Path.GetTempPath(), "pottlewick-replay-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(replayDirectory);
            file.Snapshot.RestoreInto(replayDirectory);
            // Store, seed and data directory now come from the recording and override what the
            // command line gave. The other options, such as Frames or Screenshot, keep their
            // values.
            options = options with { Replay = file, Store = file.Store, Seed = file.Seed, DataDirectory = replayDirectory };
        }

        try
        {
            return PlayStore(options, content, output, error, env);
        }
        finally
        {
            // Non-null just when a replay directory was made above, so a directory named with
            // `--data-dir` is never the one deleted.
            if (replayDirectory is not null)
            {
                try
                {
                    // Has to wait until PlayStore has returned, since the session uses this
                    // directory as its data directory. An IOException is dropped so that it does
                    // not hide the game's exit code.
                    Directory.Delete(replayDirectory, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }
    }

    /// <summary>
    /// Checks the store first and the display second, so a wrong store number is reported on a
    /// machine without a screen as well. GameWindow.Run is reached once both have passed.
    /// </summary>
    private static int PlayStore(PlayOptions options, string? content, TextWriter output, TextWriter error, Func<string, string?> env)
    {
        // The window opens the store asked for, or else the one the player was last in (store 1 for a new player).
        int store = options.Store ?? 1;
        var stores = content is null ? [] : StoreContent.StoresIn(content);
        if (content is not null)
        {
            // Event stores go after the ordinary ones, so stores[0] is an ordinary store whenever
            // there is one. The joined list is also what the message below prints.
            stores.AddRange(StoreContent.EventStoresIn(content));
        }

        // Without `--store` this picks a number that passes the check below; it does not choose
        // the store to open. The options go to the window with Store still null, so the choice is
        // made there.
        if (options.Store is null && stores.Count > 0)
        {
            store = stores[0];
        }

        if (!stores.Contains(store))
        {
            // An empty list covers both a missing content folder and one that yields no stores,
            // and gets a message of its own because there are no numbers to offer.
            error.WriteLine(stores.Count == 0
                ? $"pottlewick: store {store.ToString(CultureInfo.InvariantCulture)} cannot be opened: no store content was found next to the program."
                : $"pottlewick: store {store.ToString(CultureInfo.InvariantCulture)} is not in this build yet; the stores in this build are: {string.Join(", ", stores)}.");
            return ExitCodes.Problem;
        }

        if (!DisplayProbe.HasDisplay(env))
        {
            error.WriteLine("pottlewick: play needs a display to open its window, and neither DISPLAY nor WAYLAND_DISPLAY is set.");
            error.WriteLine("  Run it on a desktop, under a virtual screen (xvfb-run -a pottlewick play), or headless with 'pottlewick simulate'.");
            return ExitCodes.Problem;
        }

        return GameWindow.Run(options, output, error);
    }

    /// <summary>
    /// Builds `simulate`. The conflicts between options are checked on the command, the range of a
    /// single value on its option, and the action copies the parsed values into SimulateOptions.
    /// </summary>
    private static Command BuildSimulate(TextWriter output, TextWriter error, Option<string?> dataDir, Option<ulong> seed)
    {
        var cmd = new Command("simulate", "Run a store headless at full speed on the fixed clock and print a summary");
        var store = new Option<int?>("--store") { Description = "Store number (1-8, or 20: the Easter store)", HelpName = "N" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the built-in player walk the store" };
        var seconds = new Option<double?>("--seconds") { Description = "Simulated seconds to run", HelpName = "S" };
        var until = new Option<string?>("--until") { Description = "Run until the store is complete (complete), or store after store, taking each van, until the last one is (all; implies --autoplay)", HelpName = "complete|all" };
        // Any other word is a parse error, which lets the action below treat every non-null value
        // as a wish to run until completion.
        until.AcceptOnlyFromAmong("complete", "all");
        var json = new Option<bool>("--json") { Description = "End with one JSON object on the last line of stdout" };
        var record = new Option<string?>("--record") { Description = "Record the run into a replay file (seed, saves, every step's input)", HelpName = "FILE" };
        var replay = new Option<string?>("--replay") { Description = "Play a replay file back headless and check it reproduces its recording", HelpName = "FILE" };
        cmd.Options.Add(record);
        cmd.Options.Add(replay);
        // GetResult asks whether an option was given, not what its value is. Each conflicting
        // option adds an error: `--replay f --store 2 --seconds 60` reports two. `--json` is not
        // in the list and can be combined with a replay.
        cmd.Validators.Add(r =>
        {
            if (r.GetResult(replay) is null)
            {
                return;
            }

            foreach (var other in new Option[] { store, autoplay, seconds, until, record })
            {
                if (r.GetResult(other) is not null)
                {
                    r.AddError($"--replay plays what its file holds; it cannot be combined with {other.Name}");
                }
            }
        });
        cmd.Options.Add(store);
        cmd.Options.Add(autoplay);
        cmd.Options.Add(seconds);
        cmd.Options.Add(until);
        cmd.Options.Add(json);
        // `--record` goes with `--until complete`, which stays within one store, but not with
        // `all`, which moves from store to store.
        cmd.Validators.Add(r =>
        {
            if (r.GetResult(seconds) is not null && r.GetResult(until) is not null)
            {
                r.AddError("--seconds and --until cannot be used together");
            }

            if (r.GetResult(record) is not null && r.GetValue(until) == "all")
            {
                r.AddError("--record keeps one store's run; it cannot be combined with --until all");
            }
        });
        // Numbers from 1 to 8 pass, and outside that range IsEventStore decides. Text that is not
        // a whole number fails TryParse and is skipped, because the parser reports it already.
        store.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n is < 1 or > 8 && !Game.Events.EventStores.IsEventStore(n))
            {
                r.AddError($"--store must be a store number from 1 to 8, or {Game.Events.EventStores.Easter} for the Easter store");
            }
        });
        // The range is written as a negated test so that NaN is refused too: it parses as a
        // double, and both comparisons with it are false. The limit of 1e7 seconds divided by
        // 86400 is 115.7, so the message says about 116 days.
        seconds.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && double.TryParse(r.Tokens[0].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && !(s > 0 && s <= MaxSimulatedSeconds))
            {
                r.AddError(string.Create(CultureInfo.InvariantCulture, $"--seconds must be above 0 and at most {MaxSimulatedSeconds:0} (about {MaxSimulatedSeconds / 86400:0} days)"));
            }
        });
        // UntilComplete is true for both `complete` and `all`, UntilAll just for the second.
        // DataDirectory always has a resolved value, whereas ReplayDirectory stays null unless
        // `--data-dir` was given. File names become absolute against the current directory.
        // Progress needs the real, unredirected console error stream, so a caller that passes
        // another writer gets none.
        cmd.SetAction(r => SimulateCommand.Run(
            new SimulateOptions
            {
                DataDirectory = DataDirectory.Resolve(r.GetValue(dataDir)),
                Seed = r.GetValue(seed),
                Store = r.GetValue(store) ?? 1,
                Autoplay = r.GetValue(autoplay),
                Seconds = r.GetValue(seconds),
                UntilComplete = r.GetValue(until) is not null,
                UntilAll = r.GetValue(until) == "all",
                Json = r.GetValue(json),
                Record = r.GetValue(record) is { } recordTo ? Path.GetFullPath(recordTo) : null,
                Replay = r.GetValue(replay) is { } replayFrom ? Path.GetFullPath(replayFrom) : null,
                ReplayDirectory = r.GetValue(dataDir) is { } given ? Path.GetFullPath(given) : null,
            },
            output,
            error,
            showProgress: ReferenceEquals(error, Console.Error) && !Console.IsErrorRedirected));
        return cmd;
    }

    /// <summary>
    /// Builds `balance`. Its validators keep up the conditions BalanceCommand.Run relies on, such
    /// as at least one seed per store.
    /// </summary>
    private static Command BuildBalance(TextWriter output, TextWriter error)
    {
        var cmd = new Command("balance", "Play stores with the built-in player over several seeds, headless and in parallel, and write a balance report (charts, a CSV of every mat paid, a summary of what to look at)");
        // A string option because it takes the word `all` besides a number; the number is parsed a
        // second time in the action.
        var store = new Option<string>("--store") { Description = "Store number, or 'all' for every store in this build", HelpName = "N|all", DefaultValueFactory = _ => "all" };
        var seeds = new Option<int>("--seeds") { Description = "Seeds per store (1, 2, … K)", HelpName = "K", DefaultValueFactory = _ => 8 };
        var jobs = new Option<int>("--jobs") { Description = "Runs at a time (default: the machine's cores)", HelpName = "J", DefaultValueFactory = _ => Environment.ProcessorCount };
        // Required turns a missing `--out` into a parse error, so the action can use the value
        // without a null check.
        var outDir = new Option<string>("--out") { Description = "Directory the report is written into", HelpName = "DIR", Required = true };
        cmd.Options.Add(store);
        cmd.Options.Add(seeds);
        cmd.Options.Add(jobs);
        cmd.Options.Add(outDir);
        // Event stores are not accepted here, unlike in `simulate`. Whatever passes is `all` or a
        // whole number from 1 to 8, so int.Parse in the action, with the same number style and
        // culture, succeeds.
        store.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && r.Tokens[0].Value != "all" && !(int.TryParse(r.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 8))
            {
                r.AddError("--store must be a store number from 1 to 8, or 'all'");
            }
        });
        // Both ends are allowed: 1 and MaxSeeds pass, 0 and MaxSeeds + 1 do not.
        seeds.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n is < 1 or > BalanceCommand.MaxSeeds)
            {
                r.AddError(string.Create(CultureInfo.InvariantCulture, $"--seeds must be from 1 to {BalanceCommand.MaxSeeds}"));
            }
        });
        // There is no upper limit here, since BalanceCommand cuts the number down to the count of
        // runs.
        jobs.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n < 1)
            {
                r.AddError("--jobs must be at least 1");
            }
        });
        // Refuses a blank name before the action hands it to Path.GetFullPath.
        outDir.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && string.IsNullOrWhiteSpace(r.Tokens[0].Value))
            {
                r.AddError("--out needs a directory name");
            }
        });
        // The word `all` becomes a null Store, which BalanceOptions takes as every store with a
        // layout. The terminal flag decides between a redrawn bar and plain lines, and is true
        // just for an unredirected console.
        cmd.SetAction(r => BalanceCommand.Run(
            new BalanceOptions
            {
                Store = r.GetValue(store) is "all" or null ? null : int.Parse(r.GetValue(store)!, CultureInfo.InvariantCulture),
                Seeds = r.GetValue(seeds),
                Jobs = r.GetValue(jobs),
                Out = Path.GetFullPath(r.GetValue(outDir)!),
            },
            output,
            error,
            terminal: ReferenceEquals(error, Console.Error) && !Console.IsErrorRedirected));
        return cmd;
    }

    /// <summary>
    /// Builds `saves` with its three subcommands. Their actions write to output, problems included,
    /// and work on the data directory that `--data-dir` resolves to.
    /// </summary>
    private static Command BuildSaves(TextWriter output, Option<string?> dataDir)
    {
        var cmd = new Command("saves", "List, check or restore the save files");
        var list = new Command("list", "Show the save files and their backups");
        var check = new Command("check", "Check that every save file loads, directly or from its backup (exit 1 if one cannot)");
        var restore = new Command("restore", "Replace a save file with its backup (the replaced file is kept aside)");
        var file = new Argument<string>("FILE") { Description = "The save file to restore, by base name (Store1, Player, …) or 'preferences'" };
        restore.Arguments.Add(file);
        list.SetAction(r => Maintenance(r, dataDir).List(output));
        // Joins two checks: the one SaveMaintenance makes and the trial load of records. Both run
        // even if the first finds something, so one call shows the results of both.
        check.SetAction(r =>
        {
            var maintenance = Maintenance(r, dataDir);
            var written = Pottlewick.Game.Persistence.WrittenSaveFiles.From(maintenance.PreferenceInt);
            int code = maintenance.Check(output, written);
            var damaged = SaveTrialLoad.DamagedRecords(maintenance.DataDirectory);
            foreach (var line in damaged)
            {
                output.WriteLine(line);
            }

            // One line starting with DAMAGED is enough to return Problem, whatever the first check
            // said. Lines with another start are printed but leave that check's code as it is.
            return damaged.Exists(l => l.StartsWith("DAMAGED", StringComparison.Ordinal)) ? ExitCodes.Problem : code;
        });
        restore.SetAction(r =>
        {
            var maintenance = Maintenance(r, dataDir);
            // Restoring replaces files, so the directory's lock is taken first and, through
            // `using`, held until Restore has returned. A null lock means it could not be taken,
            // and nothing is touched. The `list` and `check` actions do not take it.
            using var dataLock = DataDirectoryLock.TryAcquire(maintenance.DataDirectory, out string? problem);
            if (dataLock is null)
            {
                output.WriteLine($"pottlewick: {problem}");
                return ExitCodes.Problem;
            }

            return maintenance.Restore(r.GetValue(file)!, output);
        });
        cmd.Subcommands.Add(list);
        cmd.Subcommands.Add(check);
        cmd.Subcommands.Add(restore);
        return cmd;
    }

    private static SaveMaintenance Maintenance(ParseResult r, Option<string?> dataDir) => new(DataDirectory.Resolve(r.GetValue(dataDir)));

    /// <summary>An exception's message as a player should read it: no type names, no "(Parameter 'name')".</summary>
    internal static string UserMessage(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        string m = e.Message;
        // ArgumentException adds the parameter's name to its Message, so "Bad value (Parameter
        // 'path')" comes out as "Bad value". A null ParamName does not match the pattern and
        // leaves the text alone.
        if (e is ArgumentException { ParamName: { } name })
        {
            m = m.Replace($" (Parameter '{name}')", "", StringComparison.Ordinal);
        }

        // Covers an exception with an empty message, which would otherwise print just the
        // program's name and a colon.
        return m.Length == 0 ? "something went wrong that the game did not expect" : m;
    }

    /// <summary>
    /// Prints the help of the command that failed by parsing a second command line made of its name
    /// and `--help`. The result of that call is ignored; Run returns its own code.
    /// </summary>
    private static void ShowUsage(RootCommand root, ParseResult failed, TextWriter error)
    {
        var path = new List<string>();
        // Climbs from the innermost command to the root and puts each name in front, so the path
        // reads from the outside in: a failed `saves restore` gives saves, restore, --help. An
        // error on the root itself leaves the path as --help alone.
        for (var c = failed.CommandResult; c is not null && c.Command != root; c = c.Parent as System.CommandLine.Parsing.CommandResult)
        {
            path.Insert(0, c.Command.Name);
        }

        path.Add("--help");
        // Both writers are set to error, so usage shown after a mistake does not mix with normal
        // output.
        root.Parse(path).Invoke(new InvocationConfiguration { Output = error, Error = error });
    }

    /// <summary>The options of `play`, made once per command that accepts them.</summary>
    private sealed class PlayOptionSet
    {
        /// <summary>
        /// The null! values hold just until AddTo's object initializer has run, which assigns each
        /// of these fields.
        /// </summary>
        private Option<int?> _store = null!;
        private Option<bool> _autoplay = null!;
        private Option<bool> _followArrow = null!;
        private Option<int?> _frames = null!;
        private Option<int> _stepsPerFrame = null!;
        private Option<string?> _screenshot = null!;
        private Option<string?> _link = null!;
        private Option<string?> _itemSheet = null!;
        private Option<string?> _uiScript = null!;
        private Option<string?> _record = null!;
        private Option<string?> _replay = null!;

        /// <summary>
        /// Makes new option objects, registers them with their validators on cmd and returns the
        /// set. The caller must keep it, because Read finds values through these same objects.
        /// </summary>
        public static PlayOptionSet AddTo(Command cmd)
        {
            var set = new PlayOptionSet
            {
                _store = new Option<int?>("--store") { Description = "Store number to open (1-8, or 20: the Easter store; default: the store played last)", HelpName = "N" },
                _autoplay = new Option<bool>("--autoplay") { Description = "Let the built-in player walk" },
                _followArrow = new Option<bool>("--follow-arrow") { Description = "Walk with the arrow keys wherever the guidance arrow points, as a newcomer would; says when the first mat was paid and the first customer served" },
                _frames = new Option<int?>("--frames") { Description = "Quit after N frames (one fixed step each)", HelpName = "N" },
                _stepsPerFrame = new Option<int>("--steps-per-frame") { Description = "With --frames: advance K fixed steps each frame (1-16), to play a long run drawn less often", HelpName = "K", DefaultValueFactory = _ => 1 },
                _screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame before quitting", HelpName = "FILE" },
                _itemSheet = new Option<string?>("--item-sheet") { Description = "Write a PNG contact sheet of every item icon, with names, at start-up", HelpName = "FILE" },
                _uiScript = new Option<string?>("--ui-script") { Description = "With --frames: click buttons by name, press menu keys and take screenshots at given frames (\"60:click:SettingsButton; 90:key:Tab; 120:shot:menu.png\")", HelpName = "SCRIPT" },
                _link = new Option<string?>("--link") { Description = "Open the game as if from this link (a link containing \"easter\" asks for the Easter store)", HelpName = "URL" },
                _record = new Option<string?>("--record") { Description = "Record the session into a replay file (seed, saves, every step's input)", HelpName = "FILE" },
                _replay = new Option<string?>("--replay") { Description = "Play a replay file back in the window and check it reproduces its recording", HelpName = "FILE" },
            };
            // Tests whether the options were given, so even `--autoplay false` is refused beside
            // `--replay`. Options that are not in the list, such as `--frames` and `--screenshot`,
            // can accompany a replay.
            cmd.Validators.Add(r =>
            {
                if (r.GetResult(set._replay) is null)
                {
                    return;
                }

                foreach (var other in new Option[] { set._store, set._autoplay, set._followArrow, set._record, set._link })
                {
                    if (r.GetResult(other) is not null)
                    {
                        r.AddError($"--replay plays what its file holds; it cannot be combined with {other.Name}");
                    }
                }
            });
            set._frames.Validators.Add(r =>
            {
                // Read the token itself: a value that is not a number is reported by the parser already.
                if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n < 1)
                {
                    r.AddError("--frames must be at least 1");
                }
            });
            cmd.Options.Add(set._store);
            cmd.Options.Add(set._autoplay);
            cmd.Options.Add(set._followArrow);
            // Tests the values and not their presence, so `--autoplay false --follow-arrow` is
            // accepted.
            cmd.Validators.Add(r =>
            {
                if (r.GetValue(set._autoplay) && r.GetValue(set._followArrow))
                {
                    r.AddError("--autoplay and --follow-arrow both steer the shopkeeper; give one");
                }
            });
            cmd.Options.Add(set._frames);
            cmd.Options.Add(set._stepsPerFrame);
            // Both 1 and 16 are allowed, 0 and 17 are not. Without the option there is no token to
            // test and the default of 1 applies.
            set._stepsPerFrame.Validators.Add(r =>
            {
                if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int k) && k is < 1 or > 16)
                {
                    r.AddError("--steps-per-frame must be between 1 and 16");
                }
            });
            cmd.Options.Add(set._screenshot);
            cmd.Options.Add(set._itemSheet);
            cmd.Options.Add(set._link);
            cmd.Options.Add(set._uiScript);
            // Parses the script just to learn whether it has a problem, so a mistake in it shows
            // before a window opens. The parsed form is dropped, and Read passes on the text.
            set._uiScript.Validators.Add(r =>
            {
                if (r.Tokens.Count == 1 && Pottlewick.Desktop.Input.UiScript.Parse(r.Tokens[0].Value, out string? problem) is null)
                {
                    r.AddError("--ui-script: " + problem);
                }
            });
            cmd.Options.Add(set._record);
            cmd.Options.Add(set._replay);
            return set;
        }

        /// <summary>
        /// The result r must come from the command this set was added to. The data directory and
        /// seed are passed in because their options belong to the root and not to the set. File
        /// names become absolute, while Link and UiScript stay as typed. Just the replay's path is
        /// recorded here; Play loads the file and then replaces Store, Seed and DataDirectory.
        /// </summary>
        public PlayOptions Read(ParseResult r, string? dataDir, ulong seed) => new()
        {
            DataDirectory = DataDirectory.Resolve(dataDir),
            Seed = seed,
            Store = r.GetValue(_store),
            Autoplay = r.GetValue(_autoplay),
            FollowArrow = r.GetValue(_followArrow),
            Frames = r.GetValue(_frames),
            StepsPerFrame = r.GetValue(_stepsPerFrame),
            Screenshot = r.GetValue(_screenshot) is { } s ? Path.GetFullPath(s) : null,
            ItemSheet = r.GetValue(_itemSheet) is { } sheet ? Path.GetFullPath(sheet) : null,
            Link = r.GetValue(_link),
            UiScript = r.GetValue(_uiScript),
            Record = r.GetValue(_record) is { } record ? Path.GetFullPath(record) : null,
            ReplayPath = r.GetValue(_replay) is { } replay ? Path.GetFullPath(replay) : null,
        };
    }
}
