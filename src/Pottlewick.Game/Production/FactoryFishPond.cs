using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Tweens;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Production;

/// <summary>
/// A fish pond: carriers drop feed on its input mat, and each cycle turns one into a fish that pops out of
/// the water (from nothing to full size, overshooting a little, 0.15 s after it starts sliding onto its
/// output slot). It has no production animation, particles or start sound. When a carrier lifts one of its
/// fish, a splash plays at the water (at <see cref="waterLevel"/>, below the fish).
/// <para>
/// Its record is read from the store's own file only: ponds came after the old common save file, so no
/// player has a pond there. A ring over the pond ("FactoryProgressUI") fills as each cycle runs.
/// </para>
/// </summary>
public class FactoryFishPond : FactoryInputProduceController
{
    /// <summary>Seconds a fish waits before it pops out of the water, and how long the pop takes.</summary>
    public const float PopDelay = 0.15f;

    public const float PopDuration = 0.25f;

    /// <summary>The splash effect's template, a new one of which plays at each lift.</summary>
    [Setting]
    public string pickUpParticlePS { get; init; } = "Splash";

    /// <summary>The height (world metres) the splash plays at: the water's surface.</summary>
    [Setting]
    public float waterLevel { get; init; } = -1f;

    /// <summary>The ring that shows the cycle's progress.</summary>
    [Child("FactoryProgressUI")]
    public FactoryProgressUI? progressUI;

    // Splashes made so far; a finished one (switched off) plays again rather than a new one being made.
    private readonly List<ParticleEffect> _splashes = [];
    private SavedFields? _record;

    /// <summary>The splashes this pond has made (each plays once per lift).</summary>
    public IReadOnlyList<ParticleEffect> Splashes => _splashes;

    /// <summary>A fish was lifted at <paramref name="pos"/>: a splash plays at the water below it.</summary>
    public override void PlayFishPickUpParticle(Vector3 pos)
    {
        var splash = IdleSplash() ?? NewSplash();
        if (splash is null)
        {
            return;
        }

        splash.Object.Position = new Vector3(pos.X, waterLevel, pos.Z);
        splash.Object.SetActive(true);
        splash.Stop();
        splash.Clear();
        splash.Play();
    }

    /// <summary>The store's own file only (see the class notes).</summary>
    public override void LoadData()
    {
        SavedRecords.LoadFrom(saveFileName, saveKeyName, _record ??= new SavedFields(this));
        masterIsUnlocked = isUnlocked;
    }

    /// <summary>The cycle's end as a machine's; then the fish, on its slot, pops out of the water.</summary>
    public override void FactoryProductionCycleFinished()
    {
        var fish = outputObject;
        base.FactoryProductionCycleFinished();
        if (fish is not null && !fish.IsDestroyed && !isHoldingFinishedProduct && outputObject is null)
        {
            var o = fish.Object;
            o.LocalScale = Vector3.Zero;
            Tweens.Scale(o, fish.originalScale, PopDuration).SetEase(Ease.OutBack).SetDelay(PopDelay);
        }
    }

    /// <summary>
    /// The fish kept from the last visit are put back as a machine's products are; they count as the pond's own
    /// catch, so lifting one splashes like lifting a fish it has just made.
    /// </summary>
    public override void CheckOnProductionOutputWhenStart()
    {
        base.CheckOnProductionOutputWhenStart();
        if (matOutputInstance is { } output)
        {
            foreach (var fish in output.myObjectList)
            {
                fish.factoryInstance = this;
            }
        }
    }

    /// <summary>A lit ring over the pond follows the cycle.</summary>
    public override void SetProgress(float progress) => progressUI?.SetProgress(progress);

    protected override void OnTick()
    {
        base.OnTick();
        SetProgress(isInProduction && desiredProductionLength > 0 ? currentProductionTimer / desiredProductionLength : 0f);
    }

    private ParticleEffect? IdleSplash()
    {
        foreach (var splash in _splashes)
        {
            if (!splash.IsDestroyed && !splash.Object.ActiveSelf)
            {
                return splash;
            }
        }

        return null;
    }

    private ParticleEffect? NewSplash()
    {
        if (pickUpParticlePS.Length == 0 || Scene.Instantiate(pickUpParticlePS) is not { } o)
        {
            return null;
        }

        if (o.GetComponent<ParticleEffect>() is not { } splash)
        {
            Log.Error($"fish pond '{Object}': the splash template '{pickUpParticlePS}' has no ParticleEffect");
            o.SetActive(false);
            return null;
        }

        o.Name = Name + "Splash";
        _splashes.Add(splash);
        return splash;
    }
}
