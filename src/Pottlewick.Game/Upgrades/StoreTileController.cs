using System.Numerics;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Tweens;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Camera;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Screens;

namespace Pottlewick.Game.Upgrades;

/// <summary>
/// A store tile: a section of the store (a floor, a terrace, a garden) that the player buys on an unlock mat.
/// Locked, its models are hidden; bought, the camera pulls back over it and its models pop in one after the
/// other, each with its puff, and the walkable floor is worked out again around them once the last has
/// grown. Its record is kept in the store's main save file under the store's save key for the tile, so two
/// stores can each have a tile of the same name.
/// Lifecycle: created → its record is read (see <see cref="LoadData"/>) → first frame: a locked tile hides
/// its models → <see cref="ActivateObject"/> when its unlock mat is paid.
/// </summary>
public class StoreTileController : MasterController
{
    /// <summary>Seconds between one model starting to grow and the next.</summary>
    public const float ModelStagger = 0.3f;

    /// <summary>Seconds a model takes to grow in.</summary>
    public const float PopInDuration = 0.25f;

    /// <summary>Seconds the camera shows a tile with a highlight target of its own.</summary>
    public const float HighlightZoomDuration = 1.5f;

    /// <summary>Seconds the camera shows the tile itself when it has no highlight target.</summary>
    public const float TileZoomDuration = 2f;

    /// <summary>Seconds after the first tile of a new player that the upgrade menu opens.</summary>
    public const float UpgradeMenuDelay = 5f;

    private SavedFields? _saved;
    private Action? _showUpgradeMenu;
    private Action? _activateObstacles;
    private Vector3[] _modelScales = [];

    /// <summary>Unlocking it may show an interstitial (one test variant).</summary>
    [Setting]
    public bool showInterstitialForVariant1 { get; init; }

    [Saved]
    public bool isUnlocked;

    /// <summary>What the camera shows when the tile is bought; null shows the tile itself.</summary>
    [Child("ZoomTarget")]
    public SceneObject? zoomOutHighglightTransform;

    /// <summary>The section's models: the children named "Model…", in order.</summary>
    public List<SceneObject> modelTransformList = [];

    /// <summary>The puff played as each model pops in, by model; models past the end of the list get none.</summary>
    [Setting]
    public Particletype[] particleTypeList { get; init; } = [];

    public string saveKeyName = "";

    public List<NavObstacle> navMeshObstacles = [];

    /// <summary>The first tile of the game (the ads manager counts it).</summary>
    [Setting]
    public bool isStoreTile1 { get; init; }

    public string saveFileName = "";

    /// <summary>The first tile of the game is unlocked (on its first frame if it already was): the ads manager listens.</summary>
    public static event Action? StoreTile1Unlocked;

    /// <summary>A tile wants an interstitial after its unlock (the ads manager listens).</summary>
    public static event Action? InterstitialWanted;

    public override bool GetMatIsUnlocked() => isUnlocked;

    /// <summary>
    /// The unlock mat was paid: the first tile of a new player opens the upgrade menu 5 s later (once); the tile
    /// is unlocked and saved, the camera pulls back over it, and its models pop in 0.3 s apart.
    /// </summary>
    public override void ActivateObject(SceneObject? theActivator, float anyDelay)
    {
        var prefs = GamePlatform.Preferences;
        if (prefs is not null && prefs.GetInt(CanvasManager.SeenUpgradeMenuKey, 0) != 1)
        {
            prefs.SetInt(CanvasManager.SeenUpgradeMenuKey, 1);
            _showUpgradeMenu ??= ShowUpgradeMenu;
            Schedule(nameof(ShowUpgradeMenu), _showUpgradeMenu, UpgradeMenuDelay);
        }

        if (isStoreTile1)
        {
            StoreTile1Unlocked?.Invoke();
        }

        isUnlocked = true;
        masterIsUnlocked = true;
        if (Scene.FindComponent<CameraController>() is { } camera)
        {
            if (zoomOutHighglightTransform is { } target)
            {
                camera.ZoomOut(target, HighlightZoomDuration);
            }
            else
            {
                camera.ZoomOut(Object, TileZoomDuration);
            }
        }

        if (modelTransformList.Count > 0)
        {
            SoundManager.PlayStoreTileUnlockSfx(Object.Position);
            for (int i = 0; i < modelTransformList.Count; i++)
            {
                PopIn(i);
            }

            _activateObstacles ??= ActivateNavMeshObstacles;
            Schedule(nameof(ActivateNavMeshObstacles), _activateObstacles, modelTransformList.Count * ModelStagger);
        }

        if (showInterstitialForVariant1)
        {
            InterstitialWanted?.Invoke();
        }

        SaveData();
    }

    /// <summary>The upgrade menu opens (the first tile's introduction to it).</summary>
    public void ShowUpgradeMenu() => Scene.FindComponent<CanvasManager>(includeInactive: true)?.OnPressUpgradeButton();

    /// <summary>Every obstacle of the section off and on again, so the walkable floor is worked out around the new models.</summary>
    public void ActivateNavMeshObstacles()
    {
        foreach (var obstacle in navMeshObstacles)
        {
            obstacle.Enabled = false;
            obstacle.Enabled = true;
        }
    }

    public void SaveData() => SavedRecords.Save(saveFileName, saveKeyName, _saved ??= new SavedFields(this));

    /// <summary>
    /// Reads the record under the store's key for the tile; a store beyond the first may hold one under the
    /// tile's bare name, as earlier versions saved it, which is taken over (and saved under the right key).
    /// </summary>
    public void LoadData()
    {
        var fields = _saved ??= new SavedFields(this);
        if (!SavedRecords.Load(saveFileName, saveKeyName, fields) && saveKeyName != Name && SavedRecords.LoadFrom(saveFileName, Name, fields))
        {
            SaveData();
        }

        masterIsUnlocked = isUnlocked;
    }

    protected override void OnCreated()
    {
        modelTransformList.Clear();
        foreach (var child in Object.Children)
        {
            if (child.Name.StartsWith("Model", StringComparison.Ordinal))
            {
                modelTransformList.Add(child);
            }
        }

        _modelScales = new Vector3[modelTransformList.Count];
        for (int i = 0; i < modelTransformList.Count; i++)
        {
            _modelScales[i] = modelTransformList[i].LocalScale == Vector3.Zero ? Vector3.One : modelTransformList[i].LocalScale;
        }

        navMeshObstacles.Clear();
        Object.GetComponentsInChildren(navMeshObstacles, includeInactive: true);
        saveKeyName = GameManager.GetSaveKeyName(Name);
        saveFileName = GameManager.GetFileSaveName();
        LoadData();
    }

    protected override void OnFirstFrame()
    {
        if (isUnlocked)
        {
            if (isStoreTile1)
            {
                StoreTile1Unlocked?.Invoke();
            }

            return;
        }

        foreach (var model in modelTransformList)
        {
            model.SetActive(false);
        }
    }

    private void PopIn(int i)
    {
        var model = modelTransformList[i];
        model.SetActive(true);
        Tweens.Kill(model);
        model.LocalScale = Vector3.Zero;
        var pop = Tweens.Scale(model, _modelScales[i], PopInDuration).SetEase(Ease.OutBack).SetDelay(i * ModelStagger);
        var kind = i < particleTypeList.Length ? particleTypeList[i] : Particletype.None;
        if (kind != Particletype.None)
        {
            // A tile is bought once, so one small closure per model is no burden.
            pop.OnStart(() => GameManager.instance?.PlayPooledParticle(kind, model.Position));
        }
    }
}
