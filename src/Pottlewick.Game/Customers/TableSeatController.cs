using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Tweens;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Customers;

/// <summary>
/// A dining table: an unlockable fixture with seat places (<see cref="TableSlotController"/> children).
/// It saves only whether it is unlocked. A locked table hides its models; unlocking grows them in one
/// after another and calls up to one waiting customer per seat.
/// </summary>
public class TableSeatController : MasterController
{
    /// <summary>Seconds between one model's appearance and the next.</summary>
    public const float ModelStagger = 0.3f;

    /// <summary>Seconds a model grows in.</summary>
    public const float PopInDuration = 0.25f;

    /// <summary>Seconds after unlocking before the walkable area is re-carved.</summary>
    public const float ObstacleRefreshDelay = 0.5f;

    private readonly List<TableSlotController> _seatsFound = [];
    private readonly List<NavObstacle> _obstacles = [];
    private Action? _refreshObstacles;
    private SavedFields? _saved;

    [Saved]
    public bool isUnlocked;

    /// <summary>Its seats in child order.</summary>
    public TableSlotController[] tableSlotList = [];

    /// <summary>The table's models: the children named "Model…".</summary>
    public List<SceneObject> modelTransformList = [];

    private readonly List<Look> _hiddenLooks = [];

    public string saveKeyName = "";

    public string saveFileName = "";

    public override bool GetMatIsUnlocked() => isUnlocked;

    /// <summary>The first free seat in seat order, or null.</summary>
    public TableSlotController? GetTableSlot()
    {
        foreach (var seat in tableSlotList)
        {
            if (!seat.isSlotOccupied)
            {
                return seat;
            }
        }

        return null;
    }

    /// <summary>An unlock mat paid for the table: it shows, saves, and calls one waiting customer per seat.</summary>
    public override void ActivateObject(SceneObject? theActivator, float anyDelay)
    {
        Log.Info($"activating table with isUnlocked {isUnlocked} the activator {theActivator?.Name ?? "none"} save file name is {saveFileName} Save key name is {saveKeyName}");
        isUnlocked = true;
        masterIsUnlocked = true;
        PlayUnlockSFX();
        foreach (var look in _hiddenLooks)
        {
            look.Visible = true;
        }

        _hiddenLooks.Clear();
        for (int i = 0; i < modelTransformList.Count; i++)
        {
            var model = modelTransformList[i];
            model.SetActive(true);
            model.LocalScale = Vector3.Zero;
            Tweens.Scale(model, Vector3.One, PopInDuration).SetEase(Ease.OutBack).SetDelay(i * ModelStagger);
        }

        GameManager.instance?.PlayPooledParticle(Particletype.Big, Object.Position);

        _refreshObstacles ??= RefreshObstacles;
        Schedule(nameof(RefreshObstacles), _refreshObstacles, ObstacleRefreshDelay);
        for (int i = 0; i < tableSlotList.Length; i++)
        {
            TableManager.instance?.NewTableSlotAvailable();
        }

        Log.Info($" saving table {isUnlocked}");
        SaveData();
    }

    public virtual void SaveData() => SavedRecords.Save(saveFileName, saveKeyName, _saved ??= new SavedFields(this));

    public virtual void LoadData()
    {
        SavedRecords.Load(saveFileName, saveKeyName, _saved ??= new SavedFields(this));
        masterIsUnlocked = isUnlocked;
    }

    protected override void OnCreated()
    {
        _seatsFound.Clear();
        Object.GetComponentsInChildren(_seatsFound, includeInactive: true);
        tableSlotList = [.. _seatsFound];
        for (int i = 0; i < tableSlotList.Length; i++)
        {
            tableSlotList[i].slotIndex = i;
            tableSlotList[i].tableInstance = this;
        }

        modelTransformList.Clear();
        foreach (var child in Object.Children)
        {
            if (child.Name.StartsWith("Model", StringComparison.Ordinal))
            {
                modelTransformList.Add(child);
            }
        }

        saveKeyName = GameManager.GetSaveKeyName(Name);
        saveFileName = GameManager.GetFileSaveName();
        LoadData();
    }

    protected override void OnFirstFrame()
    {
        if (isUnlocked)
        {
            return;
        }

        foreach (var model in modelTransformList)
        {
            model.SetActive(false);
        }

        // The seats stay in play (their places are counted), but a table nobody bought shows no chairs or mats.
        for (int i = 0; i < tableSlotList.Length; i++)
        {
            HideLooks(tableSlotList[i].Object);
        }
    }

    private void HideLooks(SceneObject o)
    {
        if (o.Look is { Visible: true } look)
        {
            look.Visible = false;
            _hiddenLooks.Add(look);
        }

        foreach (var child in o.Children)
        {
            HideLooks(child);
        }
    }

    private void RefreshObstacles()
    {
        _obstacles.Clear();
        Object.GetComponentsInChildren(_obstacles, includeInactive: true);
        foreach (var obstacle in _obstacles)
        {
            obstacle.Enabled = false;
            obstacle.Enabled = true;
        }
    }
}
