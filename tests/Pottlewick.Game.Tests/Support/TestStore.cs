using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Input;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Support;

/// <summary>
/// A small store opened the way the game opens one (<see cref="StoreSession"/>), on the fixed clock: a
/// manual wall clock, a memory log, fake services and a fresh temp data folder (removed on dispose unless
/// it was given). A fixture says which templates it draws from and what it places; <see cref="Open"/>
/// makes the session, <see cref="Session"/>.Load builds the scene.
/// </summary>
public abstract class TestStore : IDisposable
{
    private readonly bool _ownsRoot;
    private StoreSession? _session;

    protected TestStore(string? root = null)
    {
        _ownsRoot = root is null;
        Root = root ?? Path.Combine(Path.GetTempPath(), "pottlewick-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Services = new FakeServices(Clock, Log);
    }

    /// <summary>The data folder the saves and preferences are written to.</summary>
    public string Root { get; }

    public string DataDir => Root;

    public MemoryLog Log { get; } = new();

    public ManualClock Clock { get; } = new(new DateTimeOffset(2026, 3, 14, 15, 0, 0, TimeSpan.Zero));

    public FakeServices Services { get; }

    public StoreSession Session => _session ?? throw new InvalidOperationException("the store is not open yet");

    public GameHost Host => Session.Host;

    /// <summary>The input the test steers (read at the start of every frame).</summary>
    public InputState Input => Session.Input;

    public SaveStore Saves => Session.Saves;

    public PreferenceStore Preferences => Session.Preferences;

    /// <summary>The store's scene; while it is being laid out, the scene being built.</summary>
    public Scene Scene { get; private set; } = null!;

    public GameManager Hub => GameManager.instance!;

    /// <summary>Seconds of game time so far.</summary>
    public double Now => Host.Time.Time;

    public int Errors => Log.Count(LogLevel.Error);

    /// <summary>The storage the next <see cref="InstallStores"/> uses; null for the plain disk.</summary>
    public IStorageFileSystem? FileSystem { get; set; }

    /// <summary>A shipped template file, content/templates/<paramref name="file"/>.</summary>
    public static string ContentTemplates(string file) =>
        Path.Combine(ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found"), ContentLinter.TemplatesFolder, file);

    /// <summary>A test template file, Fixtures/<paramref name="file"/>.</summary>
    public static string FixtureTemplates(string file) => Path.Combine(AppContext.BaseDirectory, "Fixtures", file);

    /// <summary>An instance of <paramref name="template"/> at <paramref name="at"/> (world), and its component.</summary>
    public T Place<T>(string template, Vector3 at)
        where T : class
    {
        var o = Scene.Instantiate(template) ?? throw new InvalidOperationException($"no template '{template}'");
        o.Position = at;
        return o.GetComponent<T>() ?? throw new InvalidOperationException($"template '{template}' has no {typeof(T).Name}");
    }

    /// <summary>An instance of <paramref name="template"/> named <paramref name="name"/> at <paramref name="at"/>, below <paramref name="parent"/> when given.</summary>
    public SceneObject Place(string template, string name, Vector3 at, SceneObject? parent = null)
    {
        var o = Scene.Instantiate(template, parent) ?? throw new InvalidOperationException($"no template '{template}'");
        o.Name = name;
        o.Position = at;
        return o;
    }

    /// <summary>What a carrier does when it picks from an output mat: the newest item off the mat and picked up (its slot freed, its producer told).</summary>
    public static MyObjectController? TakeFrom(MatOutputController mat)
    {
        ArgumentNullException.ThrowIfNull(mat);
        var item = mat.GetObject();
        if (item is null)
        {
            return null;
        }

        mat.RemoveLastObject();
        item.GetPickedUpByPlayer();
        return item;
    }

    /// <summary>New save and preference stores over the same folder, as after a restart.</summary>
    public void InstallStores() => Session.ReopenStorage(FileSystem);

    public virtual void Step(int frames = 1) => Host.Run(frames);

    public void StepSeconds(double seconds) => Step((int)Math.Round(seconds * 60));

    public void Dispose()
    {
        Close();
        _session?.Dispose();
        GC.SuppressFinalize(this);
        if (!_ownsRoot)
        {
            return;
        }

        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>What a fixture undoes beyond the session and the folder (static switches a test set).</summary>
    protected virtual void Close()
    {
    }

    /// <summary>
    /// Opens the session: store <paramref name="store"/> laid out by <paramref name="layout"/> from the
    /// templates in <paramref name="templateFiles"/> (and <paramref name="templates"/>), with this test
    /// assembly's components known. A template that does not read throws.
    /// </summary>
    protected StoreSession Open(Action<Scene> layout, string[] templateFiles, int store = 1, string? sceneName = null, IEnumerable<ObjectTemplate>? templates = null)
    {
        var setup = new StoreSetup(Root, Services.Set, Log)
        {
            Clock = Clock,
            Store = store,
            SceneName = sceneName ?? $"Store_{store}",
            Layout = scene =>
            {
                Scene = scene;
                layout(scene);
            },
            FileSystem = FileSystem,
        };
        setup.Components.Add(typeof(TestStore).Assembly);
        setup.TemplateFiles.AddRange(templateFiles);
        setup.Templates.AddRange(templates ?? []);
        _session = new StoreSession(setup);
        if (_session.Problems > 0)
        {
            throw new InvalidOperationException($"the test templates do not read: {string.Join("; ", Log.Lines)}");
        }

        return _session;
    }

    /// <summary>Builds the store's scene (again); it is live from the next step.</summary>
    protected Scene LoadScene() => Session.Load() ?? throw new InvalidOperationException("the store did not load");
}
