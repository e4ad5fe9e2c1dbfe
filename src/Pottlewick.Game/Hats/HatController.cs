using Pottlewick.Engine.Assets;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Hats;

/// <summary>
/// One hat of the shop, a child of the <see cref="HatManager"/> named after the hat. It knows its price, whether it
/// is owned and how many of its videos were watched (saved in the "Hat" file under its object's name), and puts
/// its model on whatever hat slot asks: at once when the model is loaded, else once its load arrives. A load that
/// fails keeps the slots waiting and is tried again on the next ask, so a slot is never left bare for good.
/// </summary>
public sealed class HatController : SceneComponent
{
    public const string saveFileName = "Hat";

    /// <summary>Icon references are this prefix and the hat's name; the window draws the icon from the hat's model.</summary>
    public const string SpritePrefix = "hat:";

    private readonly List<SceneObject> _waiting = [];
    private Action<AssetRequest<HatModel>>? _loaded;
    private AssetRequest<HatModel>? _loading;

    public string hatAddressableSprite { get; init; } = "";

    /// <summary>The icon once loaded (its sprite reference).</summary>
    public string? hatSprite { get; private set; }

    /// <summary>The model once loaded; null before, and for the no-hat entry.</summary>
    public Look? hatMesh { get; private set; }

    /// <summary>The model's reference in the asset library (empty: this hat has no model, it takes the hat off).</summary>
    public string hatMeshAddressable { get; init; } = "";

    public HatCostType hatCostType { get; init; }

    public int cashCost { get; init; }

    /// <summary>Videos needed.</summary>
    public int adCost { get; init; }

    public HatName hatNameForPreference { get; init; }

    /// <summary>Position in the manager's list.</summary>
    public int hatIndex { get; internal set; }

    [Saved("isUnlocked")]
    public bool isUnlocked { get; private set; }

    /// <summary>Videos watched so far.</summary>
    [Saved("currentAdCost")]
    public int currentAdCost { get; private set; }

    public string saveKeyName { get; private set; } = "";

    /// <summary>Slots waiting for the model.</summary>
    public IReadOnlyList<SceneObject> meshFilterList => _waiting;

    /// <summary>A model load is under way.</summary>
    public bool IsLoading => _loading is not null;

    /// <summary>The cash price of a cash hat; −1 for any other.</summary>
    public int GetCashCost() => hatCostType == HatCostType.Cash ? cashCost : -1;

    /// <summary>Puts the icon on <paramref name="inputUIImage"/> (white: the window draws the icon in its own colours).</summary>
    public void AssignSprite(Image inputUIImage)
    {
        ArgumentNullException.ThrowIfNull(inputUIImage);
        hatSprite ??= hatAddressableSprite;
        inputUIImage.Sprite = hatSprite;
    }

    /// <summary>Puts this hat on <paramref name="meshFilter"/>: at once when loaded, else when its model arrives.</summary>
    public void AssignHat(SceneObject meshFilter)
    {
        ArgumentNullException.ThrowIfNull(meshFilter);
        if (hatMeshAddressable.Length == 0)
        {
            // The no-hat entry: the slot is cleared; a later ask for it does not put a hat back.
            _waiting.Remove(meshFilter);
            meshFilter.Look = null;
            return;
        }

        if (hatMesh is { } mesh)
        {
            meshFilter.Look = mesh;
            return;
        }

        if (!_waiting.Contains(meshFilter))
        {
            _waiting.Add(meshFilter);
        }

        if (_loading is null)
        {
            _loaded ??= OnModelLoaded;
            _loading = Host.Assets.LoadAsync<HatModel>(hatMeshAddressable);
            _loading.Completed += _loaded;
        }
    }

    /// <summary>Another hat was put on <paramref name="meshFilter"/> while it waited for this one: it waits no more.</summary>
    public void Forget(SceneObject meshFilter) => _waiting.Remove(meshFilter);

    /// <summary>Owned from now on, saved.</summary>
    public void UnlockHat()
    {
        isUnlocked = true;
        Save();
    }

    /// <summary>One more video watched; the hat is owned on the last one. Saved.</summary>
    public void IncreaseCurrentWatchAd()
    {
        currentAdCost = Math.Min(adCost, currentAdCost + 1);
        if (currentAdCost >= adCost)
        {
            isUnlocked = true;
        }

        Save();
    }

    /// <summary>A hat never saved: free hats are owned, others not, no videos watched (cached; written with the next change).</summary>
    public void NewSaveGame()
    {
        isUnlocked = hatCostType == HatCostType.IsUnlocked;
        currentAdCost = 0;
        SavedRecords.Save(saveFileName, saveKeyName, new SavedFields(this));
    }

    /// <summary>Reads the hat's record (from the old single file once, for players coming from older versions).</summary>
    public void LoadData()
    {
        if (!SavedRecords.Load(saveFileName, saveKeyName, new SavedFields(this)))
        {
            NewSaveGame();
            return;
        }

        // A hat that has become free since it was saved is owned; a count past the price (a price lowered) is capped.
        isUnlocked |= hatCostType == HatCostType.IsUnlocked || (hatCostType == HatCostType.Ads && currentAdCost >= adCost);
        currentAdCost = Math.Clamp(currentAdCost, 0, Math.Max(0, adCost));
    }

    protected override void OnCreated()
    {
        saveKeyName = Object.Name;
        LoadData();
    }

    private void Save()
    {
        SavedRecords.Save(saveFileName, saveKeyName, new SavedFields(this));
        SavedRecords.WriteFile(saveFileName);
    }

    private void OnModelLoaded(AssetRequest<HatModel> request)
    {
        request.Completed -= _loaded;
        _loading = null;
        if (request.Asset is not { } model)
        {
            // The slots keep waiting, and the next ask loads again.
            Log.Error($"Addressable HatController {request.Status}: the model of {hatNameForPreference} ('{hatMeshAddressable}') could not be loaded");
            return;
        }

        hatMesh = model.Look;
        foreach (var slot in _waiting)
        {
            if (!slot.IsDestroyed)
            {
                slot.Look = hatMesh;
            }
        }

        _waiting.Clear();
    }
}
