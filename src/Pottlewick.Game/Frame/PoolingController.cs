using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;
using Pottlewick.Game.Upgrades;

namespace Pottlewick.Game.Frame;

/// <summary>
/// A small pool of particle effects of one <see cref="Particletype"/>, or of world widgets of one
/// <see cref="CommUItype"/>; the hub makes one per type on demand and finds it again by its tags. Each
/// hand-out writes the tags, so a pool carries the right ones from its first hand-out on. An entry is
/// free while its object is inactive.
/// </summary>
public class PoolingController : SceneComponent
{
    public List<SceneObject> objectList = [];

    /// <summary>Always <see cref="MyObjectType.NumberOfTypes"/>: this pool holds no items.</summary>
    public MyObjectType objectPooledtype = MyObjectType.NumberOfTypes;

    public Particletype particlePooledType = Particletype.None;

    public CommUItype commUIType = CommUItype.NumberOfCommUI;

    public ParticleEffect? tempParticle;

    public SceneObject? tempCWObj;

    public CWRequirementController? tempCW;

    public SceneObject? cwTransform;

    /// <summary>
    /// A free effect, switched on, stopped and cleared; or a new one from <paramref name="inputPrefab"/> at
    /// the scene root, not stopped. The caller stops, clears and plays every effect it gets. Null when the
    /// template is missing or carries no effect (logged).
    /// </summary>
    public ParticleEffect? GetPooledParticleSystem(string inputPrefab, Particletype particleType)
    {
        objectPooledtype = MyObjectType.NumberOfTypes;
        particlePooledType = particleType;
        commUIType = CommUItype.NumberOfCommUI;
        for (int i = 0; i < objectList.Count; i++)
        {
            var o = objectList[i];
            if (o.IsDestroyed || o.ActiveInHierarchy || o.GetComponent<ParticleEffect>() is not { } effect)
            {
                continue;
            }

            o.SetActive(true);
            effect.Stop();
            effect.Clear();
            tempParticle = effect;
            return effect;
        }

        var made = Make(inputPrefab, null);
        tempParticle = made?.GetComponent<ParticleEffect>();
        if (made is not null && tempParticle is null)
        {
            Log.Error($"pool '{Name}': template '{inputPrefab}' has no ParticleEffect");
        }

        return tempParticle;
    }

    /// <summary>
    /// A free widget, reset and switched on; or a new one from <paramref name="inputPrefab"/> under
    /// <paramref name="parent"/>, not reset. Null when the template is missing or carries no widget (logged).
    /// </summary>
    public CWRequirementController? GetPooledCommUI(string inputPrefab, CommUItype inputCommUIType, SceneObject? parent)
    {
        objectPooledtype = MyObjectType.NumberOfTypes;
        particlePooledType = Particletype.None;
        commUIType = inputCommUIType;
        for (int i = 0; i < objectList.Count; i++)
        {
            var o = objectList[i];
            if (o.IsDestroyed || o.ActiveInHierarchy || o.GetComponent<CWRequirementController>() is not { } widget)
            {
                continue;
            }

            tempCWObj = o;
            widget.ResetForNewUse();
            o.SetActive(true);
            tempCW = widget;
            return widget;
        }

        var made = Make(inputPrefab, parent);
        cwTransform = parent;
        tempCWObj = made;
        tempCW = made?.GetComponent<CWRequirementController>();
        if (made is not null && tempCW is null)
        {
            Log.Error($"pool '{Name}': template '{inputPrefab}' has no CWRequirementController");
        }

        return tempCW;
    }

    private SceneObject? Make(string template, SceneObject? parent)
    {
        var made = Scene.Instantiate(template, parent);
        if (made is not null)
        {
            objectList.Add(made);
        }

        return made;
    }
}
