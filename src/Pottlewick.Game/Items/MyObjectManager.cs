using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;

namespace Pottlewick.Game.Items;

/// <summary>
/// The item catalogue: price, demand quota and look of every kind (from content/items.yaml), and the
/// units sold per kind, saved as the record "MyObjectManager" in the player file. On creation it takes
/// its definitions (from content unless given), then loads the sold counts: from the player file; else
/// once from the legacy "SaveFile", which it then saves into the player file; else all zero. The list
/// is padded to one count per kind, so kinds added after a save was written start at 0.
/// </summary>
public class MyObjectManager : SceneComponent
{
    /// <summary>The player file the sold counts live in.</summary>
    public const string PlayerFileName = "Player";

    /// <summary>The single save file of older versions: read once when the player file lacks the record, never written.</summary>
    public const string LegacyFileName = SavedRecords.LegacyFileName;

    [ThreadStatic]
    private static MyObjectManager? s_instance;

    /// <summary>Units sold per kind, indexed by kind number; saved.</summary>
    [Saved]
    public List<int> objectTypeSoldList = [];

    private SavedFields? _saved;

    public string saveKeyName = "MyObjectManager";

    /// <summary>Template of the coin a bumped thief scatters.</summary>
    public string thiefObjectCash = "";

    /// <summary>The store whose lists are current.</summary>
    public int currentSceneType;

    private ItemDefinition[] _definitions = [];
    private Action? _saveData;

    public static MyObjectManager? instance => s_instance is { IsDestroyed: false } ? s_instance : null;

    /// <summary>Every catalogue entry; entry i describes kind i.</summary>
    public IReadOnlyList<ItemDefinition> myObjectList => _definitions;

    /// <summary>Fills the catalogue (one definition per kind, in kind order) instead of reading content.</summary>
    public void SetDefinitions(ItemDefinition[] definitions) => _definitions = definitions;

    /// <summary>Coins paid for one unit of the kind; 0 for <see cref="MyObjectType.NumberOfTypes"/> or a kind the catalogue lacks.</summary>
    public float GetObjectPrize(MyObjectType objectType) => TryGet((int)objectType, out var d) ? d.RewardPrize : 0f;

    /// <summary>Units customers ask for before demand moves on; 0 for no kind or one the catalogue lacks.</summary>
    public int GetDemandQuota(int index) => TryGet(index, out var d) ? d.DemandQuota : 0;

    /// <summary>Adds to the kind's sold count. "No kind" and numbers outside the kinds are logged and ignored.</summary>
    public void AddSoldObject(MyObjectType objectType, int amount)
    {
        int i = (int)objectType;
        if (i < 0 || i >= (int)MyObjectType.NumberOfTypes)
        {
            Log.Warning($"item catalogue: a sale of {amount} of kind {i} is not a kind of item; not counted");
            return;
        }

        PadSoldList();
        objectTypeSoldList[i] += amount;
    }

    /// <summary>Units of the kind sold so far; 0 for no kind.</summary>
    public int GetNumberOfObjectSold(MyObjectType objectType)
    {
        int i = (int)objectType;
        return i >= 0 && i < objectTypeSoldList.Count && i < (int)MyObjectType.NumberOfTypes ? objectTypeSoldList[i] : 0;
    }

    /// <summary>The kind's icon letters, or null.</summary>
    public string? GetObjectIcon(MyObjectType objectType) => TryGet((int)objectType, out var d) ? d.Look.Icon : null;

    /// <summary>Gives the object the kind's look. The item keeps its own look object, so hiding or tinting one item leaves the rest alone.</summary>
    public void SetObjectMesh(MyObjectType type, SceneObject target)
    {
        if (!TryGet((int)type, out var d))
        {
            return;
        }

        if (target.Look is null)
        {
            target.Look = d.Look.Clone();
        }
        else
        {
            target.Look.CopyFrom(d.Look);
        }
    }

    /// <summary>
    /// Gives a UI image the kind's icon: the sprite "item:{kind}", which the window draws as the kind's
    /// colour and icon letters. A kind outside the catalogue leaves the image empty.
    /// </summary>
    public void SetObjectIcon(MyObjectType objectType, Pottlewick.Engine.Ui.Image inputImage)
    {
        if (!TryGet((int)objectType, out var d))
        {
            inputImage.Sprite = "";
            return;
        }

        inputImage.Sprite = IconSprite(objectType);
        inputImage.Colour = d.Look.Colour;
    }

    /// <summary>The sprite name of a kind's icon.</summary>
    public static string IconSprite(MyObjectType objectType) => "item:" + objectType.ToString();

    /// <summary>The store whose lists are current (the hub sets it on each store's first frame).</summary>
    public void SetCurrentScene(int index) => currentSceneType = index;

    /// <summary>Listens for "StartSavingPlayerFile" on this store's event bus (each store has its own bus).</summary>
    public void NewSceneStartListeningToSaveAgain()
    {
        _saveData ??= SaveData;
        EventManager.StopListening(EventManager.StartSavingPlayerFile, _saveData);
        EventManager.StartListening(EventManager.StartSavingPlayerFile, _saveData);
    }

    /// <summary>Writes the sold counts into the cached player file.</summary>
    public void SaveData() => SavedRecords.Save(PlayerFileName, saveKeyName, _saved ??= new SavedFields(this));

    /// <summary>Loads the sold counts (player file, else the legacy file once, else zeros) and pads them to one per kind.</summary>
    public void LoadData()
    {
        objectTypeSoldList.Clear();
        if (!SavedRecords.Load(PlayerFileName, saveKeyName, _saved ??= new SavedFields(this)))
        {
            objectTypeSoldList.AddRange(new int[Math.Max(_definitions.Length, 0)]);
        }

        PadSoldList();
    }

    /// <summary>Puts the cached player file on storage; a failed write shows "Save Failed" and the counts stay cached for the next save.</summary>
    public void NewSaveGame() => SavedRecords.WriteFile(PlayerFileName);

    protected override void OnCreated()
    {
        s_instance = this;
        if (_definitions.Length == 0)
        {
            LoadCatalogue();
        }

        LoadData();
    }

    protected override void OnDestroyed()
    {
        if (_saveData is not null)
        {
            EventManager.StopListening(EventManager.StartSavingPlayerFile, _saveData);
        }

        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    private void LoadCatalogue()
    {
        var folder = ContentLocator.Find();
        if (folder is null)
        {
            Log.Error("item catalogue: no content folder with items.yaml found; every kind gets neutral values");
            _definitions = ItemCatalogueReader.Read("", "items.yaml", new ContentReport());
            return;
        }

        var report = new ContentReport();
        _definitions = ItemCatalogueReader.ReadFile(Path.Combine(folder, "items.yaml"), report);
        report.LogTo(Log);
    }

    private void PadSoldList()
    {
        while (objectTypeSoldList.Count < (int)MyObjectType.NumberOfTypes)
        {
            objectTypeSoldList.Add(0);
        }
    }

    private bool TryGet(int index, out ItemDefinition definition)
    {
        if (index >= 0 && index < (int)MyObjectType.NumberOfTypes && index < _definitions.Length)
        {
            definition = _definitions[index];
            return true;
        }

        definition = null!;
        return false;
    }
}
