using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Upgrades;

namespace Pottlewick.Game.Mats;

/// <summary>
/// A mat that completes when the player stands on it long enough (layer 17): the next-store mat and the
/// rewarded-ad mats build on it. A widget over it fills while the player stands there; stepping off before
/// it is full empties it again. A subclass can make the mat hide itself after a while.
/// <para>
/// A stay goes idle → counting (player on it) → completed (player still on it) → idle when the player leaves.
/// </para>
/// </summary>
public class MatFillUpController : MasterController
{
    /// <summary>Seconds the widget takes to grow when the player steps on, and to shrink back.</summary>
    public const float WidgetStepDuration = 0.2f;

    /// <summary>Seconds the mat and its widget take to shrink away when it hides.</summary>
    public const float HideDuration = 0.15f;

    // Sixty steps of 1/60 s summed in single precision fall a hair short of a whole second; a stay of the
    // full time in whole frames still completes.
    private const float TimerTolerance = 1e-4f;

    /// <summary>Template of the mat's own widget; empty takes a pooled widget of <see cref="commUIType"/>.</summary>
    public string rvUI = "";

    /// <summary>Where the widget hovers; the child named "CommUISlot", else the mat itself.</summary>
    [Child("CommUISlot")]
    public SceneObject? commUISlot;

    public CommUItype commUIType = CommUItype.AdsUI;

    /// <summary>Seconds of standing needed.</summary>
    public float timer = 2.5f;

    /// <summary>Seconds stood so far in this stay.</summary>
    public float currentTimer;

    /// <summary>The player is standing on the mat.</summary>
    public bool startCounting;

    /// <summary>The fill completed during this stay.</summary>
    public bool progressCompleted;

    /// <summary>The mat hides itself after <see cref="hideTimer"/> seconds (subclasses set it).</summary>
    public bool shouldStartCountingHideTimer;

    /// <summary>Seconds until the mat hides.</summary>
    public float hideTimer = 30f;

    public float currentHideTimer;

    /// <summary>The widget in use.</summary>
    public CWRequirementController? commUIInstance;

    /// <summary>The scene object's name.</summary>
    public string saveKeyName = "";

    private Action? _hideStarted;

    public virtual void SaveData()
    {
    }

    public virtual void LoadData()
    {
    }

    /// <summary>The mat puffs away: it and its widget shrink to nothing, the fill resets, the mat switches off.</summary>
    public virtual void HideMatAds()
    {
        shouldStartCountingHideTimer = false;
        Tweens.Kill(Object);
        _hideStarted ??= HideStarted;
        Tweens.Scale(Object, Vector3.Zero, HideDuration).OnStart(_hideStarted);
    }

    /// <summary>The player stood the full time: the subclass's action.</summary>
    public virtual void FillUpCompleted()
    {
    }

    /// <summary>The hide countdown moved: a subclass shows the time left.</summary>
    public virtual void UpdateTimerText()
    {
    }

    public override void StartCountingUp() => startCounting = true;

    /// <summary>The player left: counting stops and an unfinished fill empties; a finished one stays until the next stay.</summary>
    public override void ResetCounter()
    {
        startCounting = false;
        if (!progressCompleted)
        {
            currentTimer = 0;
            if (commUIInstance is not null)
            {
                commUIInstance.fillAmount = 0;
            }
        }

        progressCompleted = false;
    }

    public override void SteppedOnMatFillUp() => ScaleWidget(1.5f);

    public override void SteppedAwayFromMatFillUp() => ScaleWidget(1f);

    protected override void OnCreated()
    {
        saveKeyName = Name;
        Object.Layer = GameLayers.FillUpMat;
        LoadData();
        commUIInstance = MakeWidget();
        if (commUIInstance is not null)
        {
            commUIInstance.Object.LocalScale = Vector3.One;
            commUIInstance.Object.Position = (commUISlot ?? Object).Position;
        }
    }

    protected override void OnTick()
    {
        float dt = Time.DeltaTime;
        if (startCounting)
        {
            if (progressCompleted)
            {
                return;
            }

            currentTimer += dt;
            if (commUIInstance is not null)
            {
                commUIInstance.fillAmount = timer > 0 ? Math.Clamp(currentTimer / timer, 0f, 1f) : 1f;
            }

            if (currentTimer < timer - TimerTolerance)
            {
                // The hide countdown waits while the player stands on an unfinished mat.
                return;
            }

            FillUpCompleted();
            currentTimer = 0;
            startCounting = false;
            progressCompleted = true;
        }

        if (shouldStartCountingHideTimer)
        {
            currentHideTimer += dt;
            UpdateTimerText();
            if (currentHideTimer >= hideTimer)
            {
                currentHideTimer = 0;
                HideMatAds();
            }
        }
    }

    private CWRequirementController? MakeWidget()
    {
        var hub = GameManager.instance;
        if (rvUI.Length > 0)
        {
            var made = Scene.Instantiate(rvUI, hub?.RVCanvasHolderTransform);
            var widget = made?.GetComponent<CWRequirementController>();
            if (widget is null)
            {
                Log.Error($"fill-up mat '{Object}': widget template '{rvUI}' is missing or has no CWRequirementController");
            }

            return widget;
        }

        return hub?.GetPooledCommUI(commUIType);
    }

    private void ScaleWidget(float scale)
    {
        if (commUIInstance is { IsDestroyed: false } w)
        {
            Tweens.Scale(w.Object, scale, WidgetStepDuration);
        }
    }

    private void HideStarted()
    {
        if (GameManager.instance?.GetPooledParticleSystem(Particletype.Big) is { } puff)
        {
            puff.Object.Position = Object.Position;
            puff.Stop();
            puff.Clear();
            puff.Play();
        }

        if (commUIInstance is { IsDestroyed: false } w)
        {
            Tweens.Scale(w.Object, Vector3.Zero, HideDuration);
        }

        progressCompleted = false;
        ResetCounter();
        Object.SetActive(false);
    }
}
