using System.Numerics;
using Pottlewick.Engine.Camera;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Camera;

/// <summary>
/// Points the store's one real camera (the scene's <see cref="CameraRig"/>) through its virtual cameras:
/// the main one follows the player; the others are switched on for short highlights that show the player
/// something (a new fixture after an unlock, a task, a thief, an upgrade), for a wide view of the stores
/// and for a phone order's car. A virtual camera is live while its object is active. During a highlight
/// the player's control is taken away and comes back 0.5 s after the camera has returned to the player;
/// the label camera can be switched off meanwhile so the main camera draws the labels itself.
/// <para>
/// Every highlight restarts the timing: the return to the player, the return of control and of the label
/// camera are this component's own named routines, cancelled and scheduled afresh by each highlight, so a
/// second highlight never frees the player (or switches the camera back) in the middle of itself.
/// </para>
/// <para>
/// Cameras not set are looked up among the children by name ("MainCam", "HighlightCam_1", "HighlightCam_2",
/// "MenuUpgradeCam", "ZoomOutCam", "PhoneOrderCam", "SafeBoxCam", "UICam"); missing virtual cameras are
/// made (switched off, looking down from above), so a store without camera content still works.
/// </para>
/// </summary>
public class CameraController : SceneComponent
{
    /// <summary>Seconds a highlight lasts when <see cref="highlight_duration"/> is 0 (or not a positive number).</summary>
    public const float FallbackHighlightDuration = 1.5f;

    /// <summary>Seconds between an unlock mat's request and the start of its highlight.</summary>
    public const float DelayedHighlightStart = 1f;

    /// <summary>Control comes back this long after the camera has returned to the player.</summary>
    public const float ControlReturnMargin = 0.5f;

    /// <summary>The label camera comes back this long after a highlight's camera has returned.</summary>
    public const float UICamReturnMargin = 0.75f;

    /// <summary>... this long after an upgrade highlight.</summary>
    public const float UICamReturnMarginAfterUpgrade = 0.5f;

    /// <summary>... and this long after a double highlight.</summary>
    public const float UICamReturnMarginAfterDouble = 1.5f;

    /// <summary>Seconds after focusing back on the player before the HUD's main buttons come back.</summary>
    public const float MasterButtonsDelay = 0.5f;

    /// <summary>The UI layer, which the real camera draws while the label camera is off.</summary>
    public const int UILayer = 5;

    /// <summary>Follow offset of virtual cameras made here, in metres: above and behind the target.</summary>
    public static readonly Vector3 DefaultFollowOffset = new(0, 18, 15);

    /// <summary>Every virtual camera of the rig (the children's, gathered on creation when empty).</summary>
    public VirtualCamera[] camList = [];

    public VirtualCamera? mainCam;

    public VirtualCamera? highlightCam_1;

    public VirtualCamera? highlightCam_2;

    public VirtualCamera? menuUpgradeCam;

    public VirtualCamera? zoomOutCam;

    public VirtualCamera? phoneOrderCam;

    public VirtualCamera? safeBoxCam;

    /// <summary>The camera that draws the world labels.</summary>
    [Child("UICam")]
    public SceneObject? uiCam;

    /// <summary>The real camera: the scene's rig, found on creation.</summary>
    public CameraRig? cam;

    /// <summary>Seconds a highlight lasts; 0 is replaced by <see cref="FallbackHighlightDuration"/>.</summary>
    [Setting]
    public float highlight_duration { get; init; } = FallbackHighlightDuration;

    /// <summary>Switch the label camera off during highlights.</summary>
    public bool shouldDisableUICam;

    private const string StartHighlightRoutine = "StartHighlight";
    private const string StartDoubleHighlightRoutine = "StartDoubleHighlight";
    private const string SecondHighlightRoutine = "SecondHighlight";
    private const string ReturnToMainRoutine = "ReturnToMain";
    private const string ReturnControlRoutine = "ReturnControl";
    private const string EnableUICamRoutine = "EnableUICam";
    private const string FocusBackRoutine = "FocusBackOnPlayer";
    private const string MasterButtonsRoutine = "ShowMasterButtonsHolder";

    private IControlLockable? _player;
    private Action? _startHighlight;
    private Action? _startDoubleHighlight;
    private Action? _secondHighlight;
    private Action? _returnToMain;
    private Action? _returnControl;
    private Action? _enableUICam;
    private Action? _focusBackOnPlayer;
    private Action? _showMasterButtons;

    /// <summary>The screen UI should show its main buttons again (after focusing back on the player).</summary>
    public event Action? ShowMasterButtonsHolder;

    /// <summary>The character whose control highlights take away; the first <see cref="IControlLockable"/> in the scene unless set.</summary>
    public IControlLockable? ControlTarget
    {
        get => _player ??= Scene.FindComponent<IControlLockable>();
        set => _player = value;
    }

    /// <summary>Whether the player's control is held by this camera right now.</summary>
    public bool IsHoldingControl => IsScheduled(ReturnControlRoutine);

    /// <summary>Highlights <paramref name="tracking"/> 1 s from now (an unlock mat after payment).</summary>
    public void TurnOnHighlightCamFor(SceneObject tracking)
    {
        Aim(highlightCam_1, tracking);
        CancelAllRoutines();
        _startHighlight ??= StartHighlight;
        Schedule(StartHighlightRoutine, _startHighlight, DelayedHighlightStart);
    }

    /// <summary>Highlights <paramref name="tracking_1"/> and then <paramref name="tracking_2"/>, starting 1 s from now.</summary>
    public void TurnOnMultipleHighlightCamFor(SceneObject tracking_1, SceneObject tracking_2)
    {
        Aim(highlightCam_1, tracking_1);
        Aim(highlightCam_2, tracking_2);
        CancelAllRoutines();
        _startDoubleHighlight ??= StartDoubleHighlight;
        Schedule(StartDoubleHighlightRoutine, _startDoubleHighlight, DelayedHighlightStart);
    }

    /// <summary>Highlights <paramref name="tracking"/> now (a task, a car, a VIP, a thief, a new station worker).</summary>
    public void ImmediateHighlightFor(SceneObject tracking)
    {
        Aim(highlightCam_1, tracking);
        Highlight(highlightCam_1, UICamReturnMargin);
    }

    /// <summary>As <see cref="ImmediateHighlightFor"/> with the upgrade camera; the label camera is back 0.5 s after the end.</summary>
    public void ImmediateHighlightAfterUpgradeFor(SceneObject tracking)
    {
        Aim(menuUpgradeCam, tracking);
        Highlight(menuUpgradeCam, UICamReturnMarginAfterUpgrade);
    }

    /// <summary>A wide view over <paramref name="tracking"/> for <paramref name="duration"/> s; control comes back 0.5 s after.</summary>
    public void ZoomOut(SceneObject tracking, float duration)
    {
        duration = float.IsFinite(duration) && duration > 0 ? duration : 0f;
        Aim(zoomOutCam, tracking);
        SetLive(zoomOutCam, true);
        SetLive(mainCam, false);
        HoldControlFor(duration + ControlReturnMargin);
        _focusBackOnPlayer ??= FocusBackOnPlayer;
        Cancel(FocusBackRoutine);
        Schedule(FocusBackRoutine, _focusBackOnPlayer, duration);
    }

    /// <summary>Looks at a phone order's car until <see cref="FocusBackOnPlayer"/>.</summary>
    public void FocusOnCarForPhoneOrder(SceneObject carTransform)
    {
        Aim(phoneOrderCam, carTransform);
        SetLive(phoneOrderCam, true);
        SetLive(mainCam, false);
    }

    /// <summary>Back to the main camera; the wide, phone-order and safe-box views off; the HUD's main buttons 0.5 s later.</summary>
    public void FocusBackOnPlayer()
    {
        SetLive(mainCam, true);
        SetLive(zoomOutCam, false);
        SetLive(phoneOrderCam, false);
        SetLive(safeBoxCam, false);
        _showMasterButtons ??= RaiseShowMasterButtons;
        Cancel(MasterButtonsRoutine);
        Schedule(MasterButtonsRoutine, _showMasterButtons, MasterButtonsDelay);
    }

    /// <summary>The real camera.</summary>
    public CameraRig? GetMainCam() => cam;

    /// <summary>The label camera off; the real camera draws the UI layer itself.</summary>
    public void DisableUICam()
    {
        uiCam?.SetActive(false);
        if (cam is not null)
        {
            cam.CullingMask = cam.CullingMask.With(UILayer);
        }
    }

    /// <summary>The label camera back on; the real camera leaves the UI layer to it.</summary>
    public void EnableUICam()
    {
        uiCam?.SetActive(true);
        if (cam is not null)
        {
            cam.CullingMask = cam.CullingMask.Without(UILayer);
        }
    }

    /// <summary>The highlight length in force: a duration of 0 (or one that is not a positive number) is 1.5 s.</summary>
    public float HighlightDuration()
    {
        return highlight_duration > 0 && float.IsFinite(highlight_duration) ? highlight_duration : FallbackHighlightDuration;
    }

    protected override void OnCreated()
    {
        cam = CameraRig.Of(Scene);
        mainCam ??= FindOrMakeCamera("MainCam", live: true);
        highlightCam_1 ??= FindOrMakeCamera("HighlightCam_1", live: false);
        highlightCam_2 ??= FindOrMakeCamera("HighlightCam_2", live: false);
        menuUpgradeCam ??= FindOrMakeCamera("MenuUpgradeCam", live: false);
        zoomOutCam ??= FindOrMakeCamera("ZoomOutCam", live: false);
        phoneOrderCam ??= FindOrMakeCamera("PhoneOrderCam", live: false);
        safeBoxCam ??= FindOrMakeCamera("SafeBoxCam", live: false);
        if (camList.Length == 0)
        {
            var found = new List<VirtualCamera>();
            Object.GetComponentsInChildren(found, includeInactive: true);
            camList = [.. found];
        }
    }

    /// <summary>A main camera with nothing to follow follows the player.</summary>
    protected override void OnFirstFrame()
    {
        if (mainCam is { Follow: null } main && ControlTarget is SceneComponent player)
        {
            main.Aim(player.Object, player.Object);
        }
    }

    private void Highlight(VirtualCamera? highlightCam, float uiCamMargin)
    {
        SetLive(highlightCam, true);
        SetLive(mainCam, false);
        CancelAllRoutines();
        float d = HighlightDuration();
        HoldControlFor(d + ControlReturnMargin);
        if (shouldDisableUICam)
        {
            DisableUICam();
            _enableUICam ??= EnableUICam;
            Schedule(EnableUICamRoutine, _enableUICam, d + uiCamMargin);
        }

        _returnToMain ??= ReturnToMain;
        Schedule(ReturnToMainRoutine, _returnToMain, d);
    }

    private void StartHighlight() => Highlight(highlightCam_1, UICamReturnMargin);

    private void StartDoubleHighlight()
    {
        SetLive(highlightCam_1, true);
        SetLive(mainCam, false);
        CancelAllRoutines();

        // One length for both halves: the same fallback as a single highlight, so a duration of 0
        // shows each target for 1.5 s.
        float d = HighlightDuration();
        HoldControlFor((2 * d) + ControlReturnMargin);
        if (shouldDisableUICam)
        {
            DisableUICam();
            _enableUICam ??= EnableUICam;
            Schedule(EnableUICamRoutine, _enableUICam, (2 * d) + UICamReturnMarginAfterDouble);
        }

        _secondHighlight ??= SecondHighlight;
        Schedule(SecondHighlightRoutine, _secondHighlight, d);
    }

    private void SecondHighlight()
    {
        SetLive(highlightCam_2, true);
        SetLive(highlightCam_1, false);

        // Only the camera moves are replaced here: the return of control and of the label camera were
        // timed for the whole double highlight and stand.
        Cancel(StartHighlightRoutine);
        Cancel(StartDoubleHighlightRoutine);
        Cancel(ReturnToMainRoutine);
        _returnToMain ??= ReturnToMain;
        Schedule(ReturnToMainRoutine, _returnToMain, HighlightDuration());
    }

    private void ReturnToMain()
    {
        SetLive(mainCam, true);
        SetLive(highlightCam_1, false);
        SetLive(highlightCam_2, false);
        SetLive(menuUpgradeCam, false);
        SetLive(safeBoxCam, false);
    }

    private void HoldControlFor(float seconds)
    {
        if (ControlTarget is not { } player)
        {
            return;
        }

        player.TurnOffControl();
        _returnControl ??= ReturnControl;
        Cancel(ReturnControlRoutine);
        Schedule(ReturnControlRoutine, _returnControl, seconds);
    }

    private void ReturnControl() => ControlTarget?.TurnOnControl();

    private void RaiseShowMasterButtons() => ShowMasterButtonsHolder?.Invoke();

    private static void Aim(VirtualCamera? camera, SceneObject tracking) => camera?.Aim(tracking, tracking);

    private static void SetLive(VirtualCamera? camera, bool live) => camera?.Object.SetActive(live);

    private VirtualCamera FindOrMakeCamera(string name, bool live)
    {
        var o = Object.Find(name);
        if (o?.GetComponent<VirtualCamera>() is { } existing)
        {
            return existing;
        }

        if (o is null)
        {
            Log.Info($"camera of '{Scene.Name}': no {name}, one looking down from above is made");
            o = Scene.CreateObject(name, Object, active: live);
        }

        var made = o.AddComponent<VirtualCamera>();
        made.FollowOffset = DefaultFollowOffset;
        return made;
    }
}
