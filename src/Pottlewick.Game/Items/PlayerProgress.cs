using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Items;

/// <summary>
/// The player's experience and how far each store has come. Experience is cumulative over the whole
/// game; every threshold of the table it passes raises the level, never past the table's end. Each store
/// of the store table (content/stores.yaml) has one <see cref="StoreProgress"/>, indexed by store number;
/// what is saved of them (completions) keeps its place in the player's record.
/// </summary>
public sealed class PlayerProgress : IRecordLoaded
{
    private readonly SceneComponent _owner;
    private readonly Action _saveRecord;
    private StoreProgress[]? _stores;
    private int[] _xpTable = [];

    // One completion per store the player file has room for, in store order.
    [Saved("mart1Completion", "mart2Completion", "mart3Completion", "mart4Completion", "mart5Completion", "mart6Completion", "mart7Completion", "mart8Completion")]
    private readonly int[] _completions = new int[MaxStores];
    private bool _xpTableReady;

    /// <param name="owner">The component whose log hears problems with the experience and store tables.</param>
    /// <param name="saveRecord">Writes the player's record into the cached player file.</param>
    public PlayerProgress(SceneComponent owner, Action saveRecord)
    {
        _owner = owner;
        _saveRecord = saveRecord;
    }

    /// <summary>Raised after experience was gained: the bar's progress, whether the level changed, and the level as shown (from 1).</summary>
    public event Action<float, bool, int>? ExperienceGained;

    /// <summary>The figures a level bar shows: experience and the experience at which the next level comes (0 at the last level).</summary>
    public ObservableValue<(int Experience, int Requirement)> Figures { get; } = new((0, 0));

    /// <summary>Experience points, cumulative over the whole game.</summary>
    [Saved("playerXP")]
    public int Experience { get; private set; }

    /// <summary>Experience level, counted from 0 (shown as level + 1).</summary>
    [Saved("playerLevelXP")]
    public int Level { get; private set; }

    /// <summary>The total experience at which the next level is reached.</summary>
    public int Requirement { get; private set; }

    /// <summary>Per level, the total experience needed to leave it (tripled once before use).</summary>
    public IReadOnlyList<int> XpTable => _xpTable;

    /// <summary>Progress steps made in all stores together.</summary>
    [Saved("numberOfProgressedLevel")]
    public int StepsOverall { get; private set; }

    /// <summary>Seconds played in total.</summary>
    [Saved("howLongPlayerHasWorkFor")]
    public float PlayTime { get; private set; }

    /// <summary>The player has picked something up once; the guidance waits for it.</summary>
    [Saved("firstPickUp")]
    public bool HasPickedUp { get; private set; }

    /// <summary>The player has delivered something once.</summary>
    [Saved("firstDropOff")]
    public bool HasDroppedOff { get; private set; }

    /// <summary>The store being played (its number), set before the first frame.</summary>
    public int CurrentStore { get; private set; }

    /// <summary>How many stores there are.</summary>
    public int StoreCount => Stores.Length;

    /// <summary>The bar's progress: experience ÷ requirement, never above 1.</summary>
    public float BarProgress => Requirement <= 0 ? 1f : Math.Min(1f, (float)Experience / Requirement);

    /// <summary>Uses <paramref name="table"/> as the set of stores (the shipped table otherwise); completions already read are kept.</summary>
    public void UseStores(StoreTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var stores = new StoreProgress[table.Count];
        for (int i = 0; i < stores.Length; i++)
        {
            var d = table.Stores[i];
            stores[i] = new StoreProgress { Total = d.Steps, IdleIncomeCap = d.IdleIncomeCap, WelcomeGift = d.WelcomeGift };
        }

        _stores = stores;
    }

    /// <summary>Uses <paramref name="table"/> as the experience table (before it is first used; tripled then).</summary>
    public void UseXpTable(int[] table)
    {
        _xpTable = table ?? [];
        _xpTableReady = false;
    }

    /// <summary>The most stores the player file keeps a completion for.</summary>
    public const int MaxStores = 8;

    /// <summary>A saved record was read: damaged values are mended as <see cref="Load"/> mends them.</summary>
    public void RecordLoaded() => Load(Experience, Level, StepsOverall, PlayTime, HasPickedUp, HasDroppedOff);

    /// <summary>Takes saved experience, level and counts (negative ones from a damaged record are raised to 0).</summary>
    public void Load(int experience, int level, int stepsOverall, float playTime, bool hasPickedUp, bool hasDroppedOff)
    {
        Experience = Math.Max(0, experience);
        Level = Math.Max(0, level);
        StepsOverall = stepsOverall;
        PlayTime = float.IsFinite(playTime) ? Math.Max(0f, playTime) : 0f;
        HasPickedUp = hasPickedUp;
        HasDroppedOff = hasDroppedOff;
    }

    /// <summary>Before the first frame: the store being played, the table ready and the requirement of the level.</summary>
    public void Start(int store)
    {
        CurrentStore = store;
        EnsureXpTable();
        Requirement = RequirementAt(Level);
        Figures.Value = (Experience, Requirement);
    }

    /// <summary>Adds experience; every threshold passed raises the level (several at once for a large gain), never past the table.</summary>
    public void AddExperience(int amount)
    {
        if (amount <= 0)
        {
            return;
        }

        EnsureXpTable();
        Experience = SaturatingAdd(Experience, amount);
        int before = Level;
        while (Level < _xpTable.Length && Experience >= _xpTable[Level])
        {
            Level++;
        }

        Requirement = RequirementAt(Level);
        Figures.Value = (Experience, Requirement);
        ExperienceGained?.Invoke(BarProgress, Level != before, Level + 1);
    }

    public void AddPlayTime(float seconds) => PlayTime += seconds;

    /// <summary>True the first time only.</summary>
    public bool MarkFirstPickUp() => !HasPickedUp && (HasPickedUp = true);

    /// <summary>True the first time only.</summary>
    public bool MarkFirstDropOff() => !HasDroppedOff && (HasDroppedOff = true);

    /// <summary>Counts <paramref name="amount"/> progress steps, overall and for the current store; saves the record.</summary>
    public void CountSteps(int amount)
    {
        StepsOverall = SaturatingAdd(StepsOverall, amount);
        if (IsKnown(CurrentStore))
        {
            ref int completion = ref _completions[CurrentStore - 1];
            completion = SaturatingAdd(completion, amount);
        }

        _saveRecord();
    }

    /// <summary>Sets a store's total steps and completion (the store being played unless the hub says otherwise); saves the record.</summary>
    public void UpdateCompletion(int total, int progress)
    {
        int store = GameManager.instance?.sceneIndex ?? CurrentStore;
        if (IsKnown(store))
        {
            Stores[store - 1].Total = total;
            _completions[store - 1] = progress;
        }

        _saveRecord();
    }

    /// <summary>A store's completion; 0 for an unknown store.</summary>
    public int CompletionOf(int store) => IsKnown(store) ? _completions[store - 1] : 0;

    /// <summary>A store's total steps; 0 for an unknown store.</summary>
    public int TotalOf(int store) => IsKnown(store) ? Stores[store - 1].Total : 0;


    /// <summary>Completion ÷ total of the store, at most 1; 0 for an unknown store or one with no steps.</summary>
    public float CompletionRate(int store)
    {
        int total = TotalOf(store);
        return total <= 0 ? 0f : Math.Min(1f, (float)CompletionOf(store) / total);
    }

    /// <summary>The most idle income a store pays; 0 for an unknown store.</summary>
    public int IdleIncomeCap(int store) => IsKnown(store) ? Stores[store - 1].IdleIncomeCap : 0;

    /// <summary>The coins of a store's first visit; the table's default for an unknown store.</summary>
    public int WelcomeGift(int store) => IsKnown(store) ? Stores[store - 1].WelcomeGift : Content.StoreDefinition.DefaultWelcomeGift;

    private static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    // The shipped store table, the first time a store is asked about.
    private StoreProgress[] Stores
    {
        get
        {
            if (_stores is null)
            {
                UseStores(StoreTable.Shipped(_owner.Log));
            }

            return _stores!;
        }
    }

    private bool IsKnown(int store) => store >= 1 && store <= Stores.Length && store <= MaxStores;

    // The table is read from content when none was given, then tripled, once.
    private void EnsureXpTable()
    {
        if (_xpTableReady)
        {
            return;
        }

        _xpTableReady = true;
        var table = _xpTable;
        if (table.Length == 0)
        {
            var folder = ContentLocator.Find();
            var report = new ContentReport();
            table = folder is null ? XpLevelReader.DefaultTable : XpLevelReader.ReadFile(Path.Combine(folder, XpLevelReader.FileName), report);
            report.LogTo(_owner.Log);
        }

        var tripled = new int[table.Length];
        for (int i = 0; i < tripled.Length; i++)
        {
            tripled[i] = (int)Math.Min(int.MaxValue, (long)Math.Ceiling(table[i] * 3.0));
        }

        _xpTable = tripled;
    }

    private int RequirementAt(int level) =>
        _xpTable.Length == 0 ? int.MaxValue : _xpTable[Math.Clamp(level, 0, _xpTable.Length - 1)];
}
