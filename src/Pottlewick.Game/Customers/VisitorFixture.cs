using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Tweens;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Customers;

/// <summary>
/// A fixture that is bought for the store's visitors and has no rules of its own (the car's driveway, the
/// thief warning by the counters): its children stay switched off until its unlock mat is paid, then pop
/// in. A child the visitors use (the driveway's "CarPoint") is thereby out of play until then. Saved.
/// </summary>
public class VisitorFixture : MasterController
{
    public const float PopInDuration = 0.25f;

    /// <summary>The unlock mat's position marker the store builder adds; it stays as it is.</summary>
    private const string MatMarkerName = "MatPos";

    private SavedFields? _saved;

    [Saved]
    public bool isUnlocked;

    public string saveKeyName = "";

    public string saveFileName = "";

    public override bool GetMatIsUnlocked() => isUnlocked;

    public override void ActivateObject(SceneObject? theActivator, float anyDelay)
    {
        bool wasUnlocked = isUnlocked;
        isUnlocked = true;
        masterIsUnlocked = true;
        foreach (var child in Object.Children)
        {
            if (child.Name == MatMarkerName)
            {
                continue;
            }

            child.SetActive(true);
            if (!wasUnlocked)
            {
                child.LocalScale = Vector3.Zero;
                Tweens.Scale(child, Vector3.One, PopInDuration).SetEase(Ease.OutBack).SetDelay(anyDelay);
            }
        }

        if (!wasUnlocked)
        {
            PlayUnlockSFX();
            GameManager.instance?.PlayPooledParticle(Particletype.Big, Object.Position);
        }

        SaveData();

        // The visitor switches standing on the same fixture (a VIP switch on the driveway) are turned on with it.
        foreach (var c in Object.Components)
        {
            if (c is MasterController other && !ReferenceEquals(other, this) && c is ActivateVIP or ActivateThief or ActivatePhoneOrder)
            {
                other.ActivateObject(theActivator, anyDelay);
            }
        }
    }

    public virtual void SaveData() => SavedRecords.Save(saveFileName, saveKeyName, _saved ??= new SavedFields(this));

    protected override void OnCreated()
    {
        saveKeyName = GameManager.GetSaveKeyName(Name);
        saveFileName = GameManager.GetFileSaveName();
        SavedRecords.Load(saveFileName, saveKeyName, _saved ??= new SavedFields(this));
        masterIsUnlocked = isUnlocked;
        foreach (var child in Object.Children)
        {
            if (child.Name != MatMarkerName)
            {
                child.SetActive(isUnlocked);
            }
        }
    }
}
