using System.Globalization;
using System.Numerics;
using Pottlewick.Desktop.Audio;
using Pottlewick.Desktop.Commands;
using Pottlewick.Desktop.Input;
using Pottlewick.Desktop.Rendering;
using Pottlewick.Desktop.Store;
using Pottlewick.Engine.Audio;
using Pottlewick.Engine.Camera;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Input;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Time;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Replays;
using Pottlewick.Game.Stores;
using Pottlewick.Services;
using Pottlewick.Services.Device;
using Raylib_cs;

namespace Pottlewick.Desktop;

/// <summary>
/// The window: opens raylib, installs the game's services and stores for the data directory, opens the store, and
/// runs the frame loop — pointer to the UI, fixed 1/60 s steps of the host for the real time that
/// passed, then the world seen through the scene's camera rig, the icons, the UI tree and the debug overlay. Leaving
/// saves the store. A counted run (--frames) draws as fast as it can, one step a frame, and ends with a summary line
/// and the measured frame time on standard output.
/// </summary>
internal sealed partial class GameWindow : IDisposable
{
    private int _upgradeMenuFrames;
    private const int MaxStepsPerFrame = 8;

    // Frames of a counted run left out of the frame time: the first ones compile code and fill caches.
    private const int WarmUpFrames = 30;

    /// <summary>
    /// Set (to anything) to have the window write "first frame: presented" to standard output the moment its first
    /// frame is presented, so a launcher can time the start-up; the game plays the same either way.
    /// </summary>
    internal const string ReportFirstFrameVariable = "POTTLEWICK_REPORT_FIRST_FRAME";

    private readonly PlayOptions _options;
    private readonly ILog _log;
    private readonly GameHost _host;
    private readonly InputState _input;
    private readonly AudioMixer _audio;
    private readonly RaylibAudioBackend? _device;
    private StoreScreen _screen;
    private readonly StoreSession? _session;
    private readonly ServiceSet _services;
    private VisibilityReporter? _visibility;
    private readonly ManualClock? _stepClock;
    private readonly ReplayRecorder? _recorder;
    private readonly ReplayPlayer? _replayer;
    private readonly TextDrawer _text;
    private readonly WorldRenderer _world = new();
    private readonly UiRenderer _ui;
    private readonly IconAtlas _icons;
    private bool _overlay;
    private bool _pausedByMenu;
    private double _accumulator;
    private int _stepsLastFrame;
    private int _raylibShots;
    private string? _pendingShot;
    private double _frameMsTotal;
    private double _frameMsWorst;
    private long _framesTimed;
    private double _stepMs;
    private double _presentMs;
    private double _stepMsTotal;
    private double _presentMsTotal;
    private bool _presentedOnce;
    private TextWriter? _firstFrameReport;

    internal GameWindow(PlayOptions options, ILog log)
    {
        CodeWarmUp.Start();
        _options = options;
        _log = log;
        _text = new TextDrawer(log);
        _ui = new UiRenderer(_text);
        var recipes = LoadSoundRecipes(log);
        _device = RaylibAudioBackend.TryOpen(log, recipes);
        IAudioBackend backend = _device is null ? Silent(recipes) : _device;
        _input = new InputState(new Joystick(JoystickKind.Dynamic) { Radius = 150, DeadZone = 0.12f });
        _audio = new AudioMixer(backend, log);
        string content = ContentLocator.Find() ?? "";
        // A recorded or replayed session runs its clock on the fixed step, so what the saves stamp repeats exactly.
        bool replaying = options.Replay is not null;
        bool recording = options.Record is not null;
        var snapshot = recording ? DataSnapshot.Capture(options.DataDirectory) : null;
        _stepClock = options.Replay is { } replay ? new ManualClock(replay.ClockStart) : recording ? new ManualClock(DateTimeOffset.UtcNow) : null;
        IClock clock = _stepClock is null ? SystemClock.Instance : _stepClock;
        var clockStart = clock.UtcNow;
        _services = CreateServices(options, content, clock, log);

        // The app comes up through the loading scene: the store asked for, or the one the player was last in.
        _session = new StoreSession(new StoreSetup(options.DataDirectory, _services, log) { ContentFolder = content, Clock = clock, Seed = options.Seed, Input = _input, FromLoadingScene = true });
        var start = new StoreStart(_session);
        // A recording starts with its store open, as its replay will (which opens that store by number).
        bool opened = (recording && options.Store is null ? start.BeginInLastStore() : start.Begin(options.Store))
            && LoadingView.Show(start, _text, options.Frames is not null);
        if (!opened || _session.Scene is not { } scene || _session.Player is not { } player)
        {
            _session.Dispose();
            _services.Dispose();
            throw new InvalidOperationException(options.Store is int store
                ? $"store {store.ToString(CultureInfo.InvariantCulture)} could not be opened (see the messages above)"
                : "the store could not be opened (see the messages above)");
        }

        // Autosaves go to storage on a thread of their own, off the frame; leaving waits for them.
        _session.WriteSavesInBackground();
        _host = _session.Host;
        AddSound(log);
        player.audioMixer = _audio;
        _screen = new StoreScreen(_session, _input);
        StartMenus(options);
        _session.InputSystem.Source = options.Autoplay ? new StoreAutoplay(scene, player) : new DesktopInput(StartFollowing(options, player));
        if (options.Replay is { } played)
        {
            _session.InputSystem.Source = _replayer = new ReplayPlayer(played, _session);
        }
        else if (snapshot is not null)
        {
            _session.InputSystem.Source = _recorder = new ReplayRecorder(_session, _session.InputSystem.Source, snapshot, content, scene.BuildIndex, options.Seed, clockStart);
        }

        // Items in the camera's view fly where unseen ones jump, and the view takes this window's shape; a replay
        // gives it the recorded window's shape instead, so it is the same game in any window or none.
        Camera = null!;
        BindView(replaying);
        _icons = BuildIcons(options, log);
        _ui.Icons = _icons;
        BuildHatIcons();
    }

    /// <summary>Renders every item kind's icon from its look (and writes the contact sheet when asked to).</summary>
    private IconAtlas BuildIcons(PlayOptions options, ILog log)
    {
        var kinds = MyObjectManager.instance?.myObjectList ?? [];
        var looks = new Look?[kinds.Count];
        var names = new string[kinds.Count];
        for (int i = 0; i < kinds.Count; i++)
        {
            looks[i] = kinds[i].Look;
            names[i] = kinds[i].Kind.ToString();
        }

        var atlas = IconAtlas.Build(_world, looks);
        if (options.ItemSheet is { } sheet && !atlas.WriteSheet(sheet, _text.Bold, names))
        {
            log.Warning($"could not write the item sheet {sheet}");
        }

        return atlas;
    }

    /// <summary>Where the view comes from: the scene's camera rig, with a plain follow camera where it has none.</summary>
    internal ICameraPoseSource Camera { get; set; }

    private bool Quit { get; set; }

    /// <summary>When set, the next frames also record what they draw into this list (the render bench replays it).</summary>
    internal DrawList? Record
    {
        get => _world.Record;
        set
        {
            _world.Record = value;
            _ui.Record = value;
            _text.Record = value;
        }
    }

    /// <summary>The camera the last frame was drawn through.</summary>
    internal Camera3D LastCamera { get; private set; }

    private static ServiceSet CreateServices(PlayOptions options, string content, IClock clock, ILog log)
    {
        var services = ServiceSet.CreateDesktop(options.DataDirectory, content, clock, log, new GamepadRumble());
        if (options.Link is { Length: > 0 } link)
        {
            services.DeepLinks.Deliver(link);
        }

        services.Ads = CreateAds(options, content, log);
        return services;
    }

    // After the platform is installed: the sound manager owns the music and the effects mix from here on (it starts the music bed itself).
    private void AddSound(ILog log)
    {
        _host.PersistentScene.AddSystem(new AudioSystem(_audio));
        _host.PersistentScene.AddSystem(SoundManager.Create(_audio, GamePlatform.Preferences, log));
    }

    public static int Run(PlayOptions options, TextWriter output, TextWriter error)
    {
        var log = new TextWriterLog(error, LogLevel.Warning);
        string previous = Directory.GetCurrentDirectory();
        using var dataLock = DataDirectoryLock.TryAcquire(options.DataDirectory, out string? lockProblem);
        if (dataLock is null)
        {
            error.WriteLine($"pottlewick: {lockProblem}");
            ShowRefusal(lockProblem!, options.Frames is not null);
            return ExitCodes.Problem;
        }

        try
        {
            Directory.CreateDirectory(options.DataDirectory);

            // raylib writes its own F12 capture into the working directory; working from the data directory puts it there.
            Directory.SetCurrentDirectory(options.DataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"pottlewick: cannot use the data directory {options.DataDirectory}: {e.Message}");
            return ExitCodes.Problem;
        }

        // A counted run is measured, so it neither waits for the display nor caps the frame rate.
        bool counted = options.Frames is not null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(counted ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Pottlewick");
        if (!Raylib.IsWindowReady())
        {
            error.WriteLine("pottlewick: the window could not be opened (see the messages above); try 'pottlewick simulate' to run headless.");
            Directory.SetCurrentDirectory(previous);
            return ExitCodes.Problem;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(counted ? 0 : 60);
        int code;
        GameWindow window;
        try
        {
            window = new GameWindow(options, log);
        }
        catch (InvalidOperationException e)
        {
            error.WriteLine($"pottlewick: {e.Message}");
            Raylib.CloseWindow();
            Directory.SetCurrentDirectory(previous);
            return ExitCodes.Problem;
        }

        using (window)
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ReportFirstFrameVariable)))
            {
                window._firstFrameReport = output;
            }

            code = window.Loop(out long frames);
            if (StopSignal.Requested)
            {
                // Stopped by a signal: leave exactly as closing the window does (the store saves), then say so.
                error.WriteLine("pottlewick: stopped by a signal; the store is saved.");
                code = StopSignal.ExitCode;
            }

            window._screen.Leave();
            code = window.FinishReplay(output, error, code);
            if (counted)
            {
                output.WriteLine(window._screen.Summary(frames));
                window.WriteMilestones(output);
                output.WriteLine(window.FrameTimeLine());
            }
        }

        Raylib.CloseWindow();
        Directory.SetCurrentDirectory(previous);
        return code;
    }

    /// <summary>
    /// Why the game cannot start, in a small window of its own, for a player who started it from a desktop
    /// and would never see the terminal: until closed, a key is pressed, or a few seconds have passed.
    /// </summary>
    private static void ShowRefusal(string problem, bool brief)
    {
        if (!DisplayProbe.HasDisplay(Environment.GetEnvironmentVariable))
        {
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(720, 200, "Pottlewick");
        if (!Raylib.IsWindowReady())
        {
            return;
        }

        Raylib.SetTargetFPS(30);
        int frames = brief ? 2 : 30 * 8;
        for (int i = 0; i < frames && !Raylib.WindowShouldClose() && Raylib.GetKeyPressed() == 0 && !StopSignal.Requested; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(40, 44, 52, 255));
            Raylib.DrawText("Pottlewick cannot start", 24, 30, 28, Color.White);
            Raylib.DrawText(problem.Length > 70 ? problem[..70] + "..." : problem, 24, 86, 20, new Color(255, 210, 120, 255));
            Raylib.DrawText(problem.StartsWith("another", StringComparison.Ordinal) ? "Close the other Pottlewick first. Press any key to quit." : "Press any key to quit.", 24, 140, 18, Color.LightGray);
            Raylib.EndDrawing();
        }

        Raylib.CloseWindow();
    }

    public void Dispose()
    {
        _icons.Dispose();
        _hatIcons?.Dispose();
        _world.Dispose();
        _text.Dispose();
        SoundManager.Clear();
        _device?.Dispose();
        _session?.Dispose();
        GamePlatform.Install(null, null, null);
        _services.Dispose();
    }

    /// <summary>
    /// The measured frames of a counted run: the mean and worst time of a whole frame (step, draw and present), and the
    /// mean of its game step and of its present (the swap, where a software renderer does most of its drawing).
    /// </summary>
    private string FrameTimeLine()
    {
        double n = Math.Max(1, _framesTimed);
        return string.Create(
            CultureInfo.InvariantCulture,
            $"frame time: mean {_frameMsTotal / n:0.00} ms, worst {_frameMsWorst:0.00} ms over {_framesTimed} frames at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} (budget {1000.0 / 60:0.00} ms; step {_stepMsTotal / n:0.00} ms, present {_presentMsTotal / n:0.00} ms)");
    }

    /// <summary>The clip recipes; a problem in the file is logged and the clips that read well still play.</summary>
    private static IReadOnlyList<SoundRecipe> LoadSoundRecipes(ILog log)
    {
        if (ContentLocator.Find() is not { } content)
        {
            log.Warning("content folder not found; the game has no sounds");
            return [];
        }

        var report = new ContentReport();
        var recipes = SoundRecipeReader.ReadFile(Path.Combine(content, SoundRecipeReader.FileName), report);
        foreach (var problem in report.Problems)
        {
            log.Warning(problem.ToString()!);
        }

        return recipes;
    }

    /// <summary>No device: the same clip lengths, so sources go busy and idle exactly as they would with sound.</summary>
    private static SilentAudioBackend Silent(IReadOnlyList<SoundRecipe> recipes)
    {
        var silent = new SilentAudioBackend();
        foreach (var recipe in recipes)
        {
            silent.Register(recipe.Name, recipe.Length);
        }

        return silent;
    }

    private int Loop(out long frames)
    {
        frames = 0;
        var watch = new System.Diagnostics.Stopwatch();
        while (!Raylib.WindowShouldClose() && !Quit && !StopSignal.Requested)
        {
            watch.Restart();
            frames++;
            bool last = _options.Frames is int n && frames >= n;
            Frame(last);
            if (_options.Frames is not null && frames > WarmUpFrames)
            {
                double ms = watch.Elapsed.TotalMilliseconds;
                _frameMsTotal += ms;
                _frameMsWorst = Math.Max(_frameMsWorst, ms);
                _stepMsTotal += _stepMs;
                _presentMsTotal += _presentMs;
                _framesTimed++;
            }

            if (last)
            {
                break;
            }
        }

        return ExitCodes.Ok;
    }

    /// <summary>One frame of the window: keys and pointer, the game's steps, the screen's labels, the drawing and the present.</summary>
    internal void Frame(bool last = false)
    {
        if (!TextEntryInput.Feed(_services.Keyboard))
        {
            HandleKeys();
        }

        var tree = _screen.Ui;
        tree.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        (_services.Device as DesktopDeviceInfo)?.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        RunScript(tree);
        RoutePointer(tree);
        _services.Update();
        long stepFrom = System.Diagnostics.Stopwatch.GetTimestamp();
        Simulate();
        if (_replayer is { Finished: true })
        {
            // The recording has been played to its end: leave as the recorded session did (this frame is the last one drawn).
            Quit = true;
            last = true;
        }

        _stepMs = System.Diagnostics.Stopwatch.GetElapsedTime(stepFrom).TotalMilliseconds;
        if (ArrivedInAnotherStore())
        {
            tree = _screen.Ui;
            tree.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }

        if (_options.Autoplay)
        {
            _screen.Screens.ClaimGiftCards();
            CloseMenusTheBotLeftOpen();
        }

        _screen.Update();
        tree.Layout();
        Draw(tree, last);
    }

    // The bot buys upgrades without the menu, but a store tile it buys opens the upgrade menu by itself, and the
    // store waits behind an open menu: a menu left up for three seconds is closed, as a player would close it
    // (a script that opens one to look at it has those three seconds).
    private void CloseMenusTheBotLeftOpen()
    {
        if (_screen.Screens.upgradeMenuInstance is { IsShown: true } menu)
        {
            if (++_upgradeMenuFrames >= 180)
            {
                menu.OnPressCloseButton();
                _upgradeMenuFrames = 0;
            }
        }
        else
        {
            _upgradeMenuFrames = 0;
        }
    }

    /// <summary>What the screen shows, for the render bench (its summary line, and leaving).</summary>
    internal StoreScreen Screen => _screen;

    private void HandleKeys()
    {
        if (_pendingShot is not null)
        {
            MovePendingShot();
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            _overlay = !_overlay;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            // raylib captures this frame itself as screenshotNNN.png when the frame ends; give it a lasting name next frame.
            _pendingShot = string.Create(CultureInfo.InvariantCulture, $"screenshot{_raylibShots:000}.png");
            _raylibShots++;
        }

        HandleMenuKeys();
    }

    private void MovePendingShot()
    {
        var from = Path.Combine(_options.DataDirectory, _pendingShot!);
        _pendingShot = null;
        if (!File.Exists(from))
        {
            return;
        }

        var to = Path.Combine(_options.DataDirectory, string.Create(CultureInfo.InvariantCulture, $"pottlewick-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
        try
        {
            File.Move(from, to);
            _log.Warning($"screenshot saved to {to}");
        }
        catch (IOException e)
        {
            _log.Warning($"screenshot left at {from}: {e.Message}");
        }
    }

    private static void RoutePointer(UiTree tree)
    {
        var m = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            tree.PointerDown(m);
        }
        else if (Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            tree.PointerMove(m);
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            tree.PointerUp(m);
        }

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            tree.Wheel(m, wheel);
        }
    }

    private void Simulate()
    {
        bool paused = _screen.Paused;
        _input.Suspended = paused || _screen.MenuOpen;

        // Only the pause menu's own changes: the game pauses itself too (a video, the offline check).
        if (paused != _pausedByMenu)
        {
            _pausedByMenu = paused;
            _host.Time.TimeScale = paused ? 0 : 1;
        }
        _stepsLastFrame = 0;
        if (_options.Frames is not null)
        {
            // A counted run advances a fixed number of steps per frame (one unless asked), so the same command draws the same frames.
            for (int i = 0; i < _options.StepsPerFrame; i++)
            {
                StepOnce();
            }

            _stepsLastFrame = _options.StepsPerFrame;
            return;
        }

        _accumulator += Math.Min(Raylib.GetFrameTime(), 0.25f);
        while (_accumulator >= GameTime.FixedStep && _stepsLastFrame < MaxStepsPerFrame && _replayer?.Finished != true)
        {
            StepOnce();
            _accumulator -= GameTime.FixedStep;
            _stepsLastFrame++;
        }

        if (_stepsLastFrame == MaxStepsPerFrame)
        {
            _accumulator = 0;
        }
    }

    /// <summary>One fixed step; a replay first sets the time scale its recording ran at, and a fixed-step clock moves with it.</summary>
    private void StepOnce()
    {
        _replayer?.PrepareStep(_host.Time);
        _follower?.Look(GameTime.FixedStep);
        _host.Step();
        NoteMilestones();
        _stepClock?.Advance(HeadlessReplay.ClockStep);
    }

    /// <summary>
    /// After leaving: a recording is written with its final state hash; a replay checks its own against the
    /// recorded one. Both say the hash on standard output; a replay that diverged says where, and exits 1.
    /// </summary>
    private int FinishReplay(TextWriter output, TextWriter error, int code)
    {
        if (_recorder is not null && _options.Record is { } path)
        {
            var file = _recorder.Finish();
            try
            {
                file.Write(path);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"recorded {file.Ticks} frames into {path}: state hash {StateHash.Format(file.FinalHash)}"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"pottlewick: the replay could not be written to {path}: {e.Message}");
                return ExitCodes.Problem;
            }
        }

        if (_replayer is not null)
        {
            var outcome = _replayer.Finish();
            if (!_replayer.Finished)
            {
                error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pottlewick: the replay was left after {outcome.Ticks} frames, before its end; state hash {StateHash.Format(outcome.FinalHash)}"));
                return code;
            }

            output.WriteLine(outcome.Describe(_options.ReplayPath ?? "the replay"));
            return outcome.Matches ? code : ExitCodes.Problem;
        }

        return code;
    }

    private void Draw(UiTree tree, bool last)
    {
        float dt = _options.Frames is not null ? GameTime.FixedStep * _options.StepsPerFrame : Raylib.GetFrameTime();
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        if (Camera is FramedCamera framed && h > 0)
        {
            framed.Aspect = (float)w / h;
        }

        var pose = Camera.Pose(dt);

        // Looks move on the game's time: still while paused, in step with a counted run's fixed frames.
        if (!_screen.Paused)
        {
            _world.Time += dt;
        }

        var cam = new Camera3D(pose.Position, pose.Target, Vector3.UnitY, pose.FovY, CameraProjection.Perspective);
        LastCamera = cam;

        // Read at the next camera stage: items out of this view skip their flights.
        _visibility?.AspectRatio = h > 0 ? (float)w / h : 16f / 9f;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(124, 176, 108, 255));
        Raylib.BeginMode3D(cam);
        _world.Begin();
        _world.SetView(cam, h > 0 ? (float)w / h : 16f / 9f);
        _world.DrawScene(_host.PersistentScene);
        if (_host.ActiveScene is { } active)
        {
            _world.DrawScene(active);
        }

        _world.DrawShadows();
        Raylib.EndMode3D();
        _world.DrawIcons(cam, _text, h);
        _screen.Guide.Draw(cam, w, h, _screen.Paused ? 0 : dt);
        _ui.Draw(tree, cam, w, h);
        if (_overlay)
        {
            DrawOverlay(tree);
        }

        if (_recorder is not null || _replayer is not null)
        {
            // Says that what is played is being kept (or is a recording), bottom left, out of the HUD's way.
            _text.Draw(_recorder is not null ? "REC" : "REPLAY", new Vector2(16, h - 40), 24, _recorder is not null ? new Color(230, 60, 50, 255) : new Color(255, 255, 255, 255), bold: true, outline: true);
        }

        if (last && _options.Screenshot is { } file)
        {
            SaveScreenshot(file);
        }

        TakeScriptedShot();

        long presentFrom = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        _presentMs = System.Diagnostics.Stopwatch.GetElapsedTime(presentFrom).TotalMilliseconds;
        if (!_presentedOnce)
        {
            _presentedOnce = true;
            _firstFrameReport?.WriteLine("first frame: presented");
            _firstFrameReport?.Flush();
        }
    }

    private void DrawOverlay(UiTree tree)
    {
        var lines = string.Create(
            CultureInfo.InvariantCulture,
            $"{Raylib.GetFPS()} fps  {Raylib.GetFrameTime() * 1000:0.0} ms  steps {_stepsLastFrame}\nframe {_host.Time.FrameCount}  objects {_host.ActiveScene?.ObjectCount ?? 0}  primitives {_world.PrimitiveCount}  culled {_world.Culled}\nui scale {tree.Scale:0.000}  canvas {tree.CanvasSize.X:0}x{tree.CanvasSize.Y:0}  pointer {tree.PointerOwner?.Name ?? "-"}\nmove {_input.Move.X:0.00},{_input.Move.Y:0.00}  audio {(_audio.Backend.IsAudible ? "on" : "silent")}  dropped {_audio.DroppedCount}");
        Raylib.DrawRectangle(8, 8, 560, 104, new Color(0, 0, 0, 170));
        _text.Draw(lines, new Vector2(16, 14), 20, Color.White, bold: false, outline: false);
    }

    private void SaveScreenshot(string file)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(file);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            if (!Raylib.ExportImage(image, file))
            {
                _log.Error($"the screenshot could not be written to {file}");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
