using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Tweens;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Stores;

namespace Pottlewick.Game.Mats;

/// <summary>
/// The next-store mat: once its unlock mat is paid, a delivery van pops in beside it with a honk and
/// waits. Standing on the mat for the fill time boards the van — if the next store can be reached: the
/// shopkeeper shrinks away into it, the mat and its widget go, and after a moment the van backs off along
/// its own x and drives out of sight, when the trip is asked for. A trip that cannot be made is refused
/// before anyone boards, with a message; the player keeps control and nothing changes.
/// <para>
/// Locked (hidden, trigger off) → waiting (van shown) → departing → the next store opens.
/// </para>
/// </summary>
public class MatNextStore : MatFillUpController
{
    /// <summary>Seconds between one model popping in and the next.</summary>
    public const float ModelStagger = 0.3f;

    /// <summary>Seconds a model takes to grow in.</summary>
    public const float PopInDuration = 0.25f;

    /// <summary>Seconds from boarding to the van moving off.</summary>
    public const float DepartDelay = 1f;

    /// <summary>Seconds the van takes to drive away.</summary>
    public const float DriveDuration = 1.5f;

    /// <summary>How far along its own x the van drives.</summary>
    public const float DriveDistance = 50f;

    public const string RefusedTitle = "Not Yet";

    private SavedFields? _saved;
    private Action? _driveOff;
    private Action? _vanStarted;
    private Action? _vanGone;

    public bool showInterstitialForVariant1;

    [Saved]
    public bool isUnlocked;

    /// <summary>The van leaves towards −x (else +x).</summary>
    [Setting]
    public bool shouldMoveLeft { get; init; }

    /// <summary>The van and its props (the children named "Van" and "Model…"), shown when unlocked.</summary>
    public List<SceneObject> modelTransformList = [];

    public Engine.Animation.Animator? vanAnimator;

    public Particletype[] particleTypeList = [];

    [Sibling]
    public TriggerVolume? myCollider;

    [Child("Van")]
    public SceneObject? vanTransform;

    [Child("MatSquare")]
    public SceneObject? matTransform;

    public string saveFileName = "";

    /// <summary>A square on the mat that grows with the fill, so the player sees the wait run out.</summary>
    [Child("FillSquare")]
    public SceneObject? fillTransform;

    /// <summary>The player boarded and the van is on its way (the trip is asked for when it has gone).</summary>
    public bool IsDeparting { get; private set; }

    /// <summary>The last refusal shown, for tests and the log.</summary>
    public string? LastRefusal { get; private set; }

    public override bool GetMatIsUnlocked() => isUnlocked;

    public override void ActivateObject(SceneObject? theActivator, float anyDelay)
    {
        if (myCollider is not null)
        {
            myCollider.Enabled = true;
        }

        isUnlocked = true;
        masterIsUnlocked = true;
        PlayerHumanController.instance?.Travel.OpenVan();

        // The van opens the other stores: the kitchens menu comes onto the HUD, badged for the store not yet seen.
        Scene.FindComponent<Screens.CanvasManager>(includeInactive: true)?.ShowManageMenuButton();
        if (modelTransformList.Count > 0)
        {
            SoundManager.PlayCarHonkSFX(Object.Position);
        }

        for (int i = 0; i < modelTransformList.Count; i++)
        {
            var model = modelTransformList[i];
            var size = model.LocalScale == Vector3.Zero ? Vector3.One : model.LocalScale;
            model.SetActive(true);
            model.LocalScale = Vector3.Zero;
            float delay = i * ModelStagger;
            Tweens.Scale(model, size, PopInDuration).SetEase(Ease.OutBack).SetDelay(delay);
            if (i < particleTypeList.Length && GameManager.instance?.GetPooledParticleSystem(particleTypeList[i]) is { } puff)
            {
                puff.Object.Position = model.Position;
                puff.Play();
            }
        }

        ShowMat();
        SaveData();
    }

    public override void FillUpCompleted()
    {
        if (IsDeparting)
        {
            return;
        }

        int store = GameManager.instance?.sceneIndex ?? Scene.BuildIndex;
        if (StoreTravelDesk.WhyNotNextStore(store) is { } why)
        {
            LastRefusal = why;
            Log.Info($"next-store mat '{Object}': {why}");
            GameManager.ShowInformation(RefusedTitle, why);
            return;
        }

        IsDeparting = true;
        PlayerHumanController.instance?.Travel.LeaveForNextStore();
        if (commUIInstance is { IsDestroyed: false } w)
        {
            Tweens.Scale(w.Object, Vector3.Zero, HideDuration).OnComplete(() => w.Object.SetActive(false));
        }

        if (matTransform is { } square)
        {
            Tweens.Scale(square, Vector3.Zero, HideDuration);
        }

        _driveOff ??= DriveOff;
        Schedule(nameof(DriveOff), _driveOff, DepartDelay);
    }

    public override void SaveData() => SavedRecords.Save(saveFileName, saveKeyName, _saved ??= new SavedFields(this));

    public override void LoadData()
    {
        SavedRecords.Load(saveFileName, saveKeyName, _saved ??= new SavedFields(this));
        masterIsUnlocked = isUnlocked;
    }

    protected override void OnCreated()
    {
        modelTransformList.Clear();
        if (vanTransform is not null)
        {
            modelTransformList.Add(vanTransform);
        }

        foreach (var child in Object.Children)
        {
            if (child.Name.StartsWith("Model", StringComparison.Ordinal))
            {
                modelTransformList.Add(child);
            }
        }

        vanAnimator ??= vanTransform?.GetComponent<Engine.Animation.Animator>();
        saveKeyName = GameManager.GetSaveKeyName(Name);
        saveFileName = GameManager.GetFileSaveName();
        Object.Layer = GameLayers.FillUpMat;
        LoadData();
        if (vanAnimator is { } a && a.ParameterId("Stop") >= 0)
        {
            a.SetTrigger("Stop");
        }
    }

    protected override void OnFirstFrame()
    {
        if (isUnlocked)
        {
            ShowMat();
            return;
        }

        if (myCollider is not null)
        {
            myCollider.Enabled = false;
        }

        foreach (var model in modelTransformList)
        {
            model.SetActive(false);
        }

        matTransform?.SetActive(false);
    }

    // The widget over the mat, once, when the van is there.
    private void ShowMat()
    {
        matTransform?.SetActive(true);
        // A store without fill widgets (the window draws its own over the mat) asks for none.
        int kind = (int)commUIType;
        if (commUIInstance is null && GameManager.instance is { } hub && kind < hub.cwCommUIList.Length && hub.cwCommUIList[kind].Length > 0)
        {
            commUIInstance = hub.GetPooledCommUI(commUIType);
            if (commUIInstance is { } w)
            {
                w.Object.LocalScale = Vector3.One;
                w.Object.Position = (commUISlot ?? Object).Position;
                w.Object.SetActive(true);
            }
        }
    }

    private void DriveOff()
    {
        if (vanTransform is not { IsDestroyed: false } van)
        {
            VanGone();
            return;
        }

        var to = van.LocalPosition + (Vector3.Transform(Vector3.UnitX, van.LocalRotation) * (shouldMoveLeft ? -DriveDistance : DriveDistance));
        _vanStarted ??= VanStarted;
        _vanGone ??= VanGone;
        Tweens.LocalMove(van, to, DriveDuration).SetEase(Ease.InBack).OnStart(_vanStarted).OnComplete(_vanGone);
    }

    protected override void OnTick()
    {
        base.OnTick();
        if (fillTransform is { } fill)
        {
            float f = IsDeparting ? 0f : startCounting && timer > 0 ? Math.Clamp(currentTimer / timer, 0f, 1f) : progressCompleted ? 1f : 0f;
            var scale = new Vector3(f, 1f, f);
            if (fill.LocalScale != scale)
            {
                fill.LocalScale = scale;
            }
        }
    }

    private void VanStarted()
    {
        if (vanAnimator is { } a && a.ParameterId("MoveForward") >= 0)
        {
            a.SetTrigger("MoveForward");
        }

        SoundManager.PlayCarDrivingAway(Object.Position);
    }

    private void VanGone()
    {
        int store = GameManager.instance?.sceneIndex ?? Scene.BuildIndex;
        StoreTravelDesk.GoToNextMart(store);
    }
}
