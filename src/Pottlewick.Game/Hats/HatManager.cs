using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Hats;

/// <summary>
/// The one owner of hats, alive for the whole run (on the host's persistent scene): one <see cref="HatController"/>
/// child per hat of content/hats.yaml in shop order, the hats customers may wear, the VIP's hat and the event
/// prizes. It knows the worn hat ("HatPreference", default <see cref="HatName.HatChefBoss"/>), dresses hat slots,
/// unlocks hats (counted in "NumberOfHatsUnlocked" and sent as the progression event "HatsUnlocked").
/// Lifecycle: <see cref="Ensure"/> makes it with its hats; each hat reads its record as it is made.
/// </summary>
public sealed class HatManager : SceneComponent, Events.IPrizeHats
{
    public const string ObjectName = "HatManager";
    public const string PreferenceKey = "HatPreference";
    public const string UnlockedCountKey = "NumberOfHatsUnlocked";
    public const string ProgressionEvent = "HatsUnlocked";

    [ThreadStatic]
    private static HatManager? s_instance;

    private readonly List<HatController> _hats = [];
    private readonly List<HatController> _customerHats = [];

    /// <summary>The living manager of this thread's host.</summary>
    public static HatManager? instance =>
        s_instance is { IsDestroyed: false } s && s.Object.Scene.Host == GameHost.Current ? s : null;

    /// <summary>Hats customers may wear (the no-hat entry among them leaves some bare-headed).</summary>
    public IReadOnlyList<HatController> customerHatsList => _customerHats;

    public HatController? vipHat { get; private set; }

    public HatController? valentineHat { get; private set; }

    public HatController? easterHat { get; private set; }

    /// <summary>Every hat, in shop order.</summary>
    public IReadOnlyList<HatController> hatList => _hats;

    public int numberOfHatUnlocked { get; private set; }

    /// <summary>The hats as content gives them (their models draw the shop's icons).</summary>
    public HatCatalogue Catalogue { get; private set; } = HatCatalogue.Empty;

    /// <summary>The manager of <paramref name="host"/>, made on its persistent scene with <paramref name="catalogue"/>'s hats the first time.</summary>
    public static HatManager Ensure(GameHost host, HatCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(catalogue);
        if (instance is { } living)
        {
            return living;
        }

        // Models are made from their content the first time a slot asks for one, and kept.
        host.Assets.SetLoader(name => Enum.TryParse(name, out HatName hat) && catalogue.Find(hat)?.Look is { } look ? new HatModel(look) : null);
        var root = host.PersistentScene.CreateObject(ObjectName);
        var manager = root.AddComponent(new HatManager());
        if (!ReferenceEquals(instance, manager))
        {
            return instance!;
        }

        manager.Catalogue = catalogue;
        foreach (var hat in catalogue.Hats)
        {
            var obj = host.PersistentScene.CreateObject(hat.Name.ToString());
            obj.SetParent(root, keepWorldPose: false);
            var controller = obj.AddComponent(new HatController
            {
                hatNameForPreference = hat.Name,
                hatCostType = hat.CostType,
                cashCost = hat.CashCost,
                adCost = hat.AdCost,
                hatMeshAddressable = hat.Look is null ? "" : hat.Name.ToString(),
                hatAddressableSprite = HatController.SpritePrefix + hat.Name.ToString(),
            });
            manager.Add(controller, hat, catalogue);
        }

        return manager;
    }

    /// <summary>The index of the worn hat: the last listed hat of the preferred name that is owned; the default hat, else 0, when none is.</summary>
    public int GetPreferredIndexHat()
    {
        int preferred = GamePlatform.Preferences?.GetInt(PreferenceKey, Entitlements.DefaultHat) ?? Entitlements.DefaultHat;
        int index = LastOwned(preferred);
        if (index < 0 && preferred != Entitlements.DefaultHat)
        {
            // A hat no longer sold, one not owned (a preference from another build) or a number that is no hat: the default.
            index = LastOwned(Entitlements.DefaultHat);
        }

        return Math.Max(0, index);
    }

    /// <summary>The worn hat's name (what <see cref="GetPreferredIndexHat"/> finds), or the default with no hats at all.</summary>
    public HatName PreferredHat => _hats.Count > 0 ? _hats[GetPreferredIndexHat()].hatNameForPreference : (HatName)Entitlements.DefaultHat;

    /// <summary>Wears hat <paramref name="index"/> from now on; an index outside the list or a hat not owned changes nothing.</summary>
    public bool SetPreferredHat(int index)
    {
        if ((uint)index >= (uint)_hats.Count || !_hats[index].isUnlocked)
        {
            return false;
        }

        if (GamePlatform.Preferences is { } prefs)
        {
            prefs.SetInt(PreferenceKey, (int)_hats[index].hatNameForPreference);
            TrySave(prefs);
        }

        return true;
    }

    /// <summary>Puts the worn hat on <paramref name="meshFilter"/>.</summary>
    public void AssignHatPreference(SceneObject meshFilter)
    {
        if (_hats.Count > 0)
        {
            Dress(meshFilter, _hats[GetPreferredIndexHat()]);
        }
    }

    /// <summary>Puts a hat customers wear on <paramref name="meshFilter"/>, drawn from <paramref name="random"/> (the customer's own stream).</summary>
    public void AssignRandomCustomerHat(SceneObject meshFilter, IRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (_customerHats.Count > 0)
        {
            Dress(meshFilter, _customerHats[random.Range(0, _customerHats.Count)]);
        }
    }

    public void AssignVIPHat(SceneObject meshFilter)
    {
        if (vipHat is { } hat)
        {
            Dress(meshFilter, hat);
        }
    }

    /// <summary>Puts hat <paramref name="hat"/> on <paramref name="meshFilter"/>; no other hat still loading for that slot will land on it later.</summary>
    public void Dress(SceneObject meshFilter, HatController hat)
    {
        ArgumentNullException.ThrowIfNull(meshFilter);
        ArgumentNullException.ThrowIfNull(hat);
        for (int i = 0; i < _hats.Count; i++)
        {
            if (!ReferenceEquals(_hats[i], hat))
            {
                _hats[i].Forget(meshFilter);
            }
        }

        hat.AssignHat(meshFilter);
    }

    /// <summary>Hat <paramref name="index"/> is owned and saved, and counted; false (nothing counted) for an index outside the list or a hat already owned.</summary>
    public bool UnlockHat(int index) => (uint)index < (uint)_hats.Count && Unlock(_hats[index]);

    /// <summary>One more video watched for video hat <paramref name="index"/>; true when that was the last it needed (it is owned and counted).</summary>
    public bool AddWatchedVideo(int index)
    {
        if ((uint)index >= (uint)_hats.Count || _hats[index] is not { isUnlocked: false, hatCostType: HatCostType.Ads } hat)
        {
            return false;
        }

        hat.IncreaseCurrentWatchAd();
        if (!hat.isUnlocked)
        {
            return false;
        }

        Counted();
        return true;
    }

    /// <summary>The Valentine prize: owned, saved and counted.</summary>
    public bool UnlockValentineHat() => valentineHat is { } hat && Unlock(hat);

    /// <summary>The Easter prize: owned, saved and counted.</summary>
    public bool UnlockEasterHat() => easterHat is { } hat && Unlock(hat);

    /// <summary>The Valentine hat is worn from now on (once owned), and the shopkeeper puts it on.</summary>
    public void UpdateHatPreferenceToValentineHat() => WearNow(valentineHat);

    public void UpdateHatPreferenceToEasterHat() => WearNow(easterHat);

    public bool GetEasterHatUnlocked() => easterHat?.isUnlocked ?? false;

    /// <summary>An event's hat prize: the season's hat is owned from now on (true also when it was already).</summary>
    public bool UnlockEventHat(Events.PrizeSeason season)
    {
        var hat = season == Events.PrizeSeason.Easter ? easterHat : valentineHat;
        if (hat is null)
        {
            return false;
        }

        Unlock(hat);
        return hat.isUnlocked;
    }

    protected override void OnCreated()
    {
        if (instance is not null && !ReferenceEquals(instance, this))
        {
            Object.Destroy();
            return;
        }

        s_instance = this;
        Events.PrizeHats.Current = this;
        numberOfHatUnlocked = GamePlatform.Preferences?.GetInt(UnlockedCountKey, 0) ?? 0;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }

        if (ReferenceEquals(Events.PrizeHats.Current, this))
        {
            Events.PrizeHats.Current = null;
        }
    }

    private void Add(HatController controller, HatDefinition hat, HatCatalogue catalogue)
    {
        controller.hatIndex = _hats.Count;
        _hats.Add(controller);
        if (hat.ForCustomers)
        {
            _customerHats.Add(controller);
        }

        if (catalogue.Vip == hat.Name)
        {
            vipHat = controller;
        }

        if (catalogue.Valentine == hat.Name)
        {
            valentineHat = controller;
        }

        if (catalogue.Easter == hat.Name)
        {
            easterHat = controller;
        }
    }

    private int LastOwned(int name)
    {
        for (int i = _hats.Count - 1; i >= 0; i--)
        {
            if ((int)_hats[i].hatNameForPreference == name && _hats[i].isUnlocked)
            {
                return i;
            }
        }

        return -1;
    }

    // A prize granted twice (a second claim, a repeated event) is owned once and counted once.
    private bool Unlock(HatController hat)
    {
        if (hat.isUnlocked)
        {
            return false;
        }

        hat.UnlockHat();
        Counted();
        return true;
    }

    private void Counted()
    {
        numberOfHatUnlocked++;
        if (GamePlatform.Preferences is { } prefs)
        {
            prefs.SetInt(UnlockedCountKey, numberOfHatUnlocked);
            TrySave(prefs);
        }

        GameSingleton.SubmitGAProgressionCompleted(ProgressionEvent, numberOfHatUnlocked);
    }

    private void WearNow(HatController? hat)
    {
        if (hat is null || !SetPreferredHat(hat.hatIndex))
        {
            return;
        }

        if (GameHost.Current?.ActiveScene?.FindComponent<PlayerHumanController>(includeInactive: true) is { } player)
        {
            player.UpdateHatPreference(true);
        }
    }

    private void TrySave(PreferenceStore prefs)
    {
        try
        {
            prefs.Save();
        }
        catch (SaveFailedException e)
        {
            Log.Error($"hats: the preferences could not be written: {e.Message}");
        }
    }
}
