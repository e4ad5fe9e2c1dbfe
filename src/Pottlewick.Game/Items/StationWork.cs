using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Production;

namespace Pottlewick.Game.Items;

/// <summary>
/// The shopkeeper working a manual station: the tool in hand, control away for a moment, off every
/// receiving mat, facing the station with the stack out of sight, until the work stops.
/// </summary>
public sealed class StationWork
{
    /// <summary>Seconds control stays away after a station's work starts.</summary>
    public const float ControlLock = 0.5f;

    /// <summary>Local height the carrying slot is moved to while working (the stack is out of sight).</summary>
    public const float HiddenStackHeight = -1000f;

    private readonly PlayerHumanController _player;

    internal StationWork(PlayerHumanController player) => _player = player;

    /// <summary>The player is working a station.</summary>
    public bool IsWorking { get; private set; }

    /// <summary>The action being worked.</summary>
    public PlayerAction Action { get; private set; }

    /// <summary>The station being worked.</summary>
    public IManualWorkStation? Station { get; private set; }

    /// <summary>What the player faces while working.</summary>
    public SceneObject? LookAt { get; private set; }

    /// <summary>The tool in use.</summary>
    public SceneObject? Tool { get; private set; }

    /// <summary>
    /// Starts working: the tool goes to the hand, control is away for <see cref="ControlLock"/> s, the player
    /// steps off every receiving mat (each is told), faces the station, plays the work clip with the stack
    /// out of sight and moves to the station's spot in 0.25 s.
    /// </summary>
    public void Start(PlayerAction action, SceneObject? lookAt, IManualWorkStation? station, SceneObject? tool = null)
    {
        var p = _player;
        if (tool is not null)
        {
            Tool = tool;
            tool.SetParent(p.handTransform ?? p.Object, keepWorldPose: false);
            tool.LocalPosition = Vector3.Zero;
            tool.LocalRotation = Quaternion.Identity;
        }

        p.TakeAwayControlFor(ControlLock);
        p.direction = Vector3.Zero;
        p.LeaveAllReceivingMats();
        Station = station;
        LookAt = lookAt;
        IsWorking = true;
        Action = action;
        p.Animation.Trigger(PlayerActionAnimation.Trigger(action));
        p.Animation.SetBool(PlayerActionAnimation.Bool(action), true);
        if (p.carryingSlotTransform is { } slot)
        {
            slot.LocalPosition = p.originalLocalPosForCarryingSlot with { Y = HiddenStackHeight };
        }

        if (station is not null)
        {
            p.Tweens.Move(p.Object, station.PlayerPosition, 0.25f);
        }
    }

    /// <summary>What a station lent for <paramref name="action"/> goes back to it: the tool, the washed item, the swap model's motion, the torch flame.</summary>
    public static void ReturnBorrowed(IManualWorkStation station, PlayerAction action)
    {
        ArgumentNullException.ThrowIfNull(station);
        switch (action)
        {
            case PlayerAction.Chopping or PlayerAction.FryingPan or PlayerAction.Tossing or PlayerAction.Stirring
                or PlayerAction.Torching or PlayerAction.Whisking or PlayerAction.Mashing:
                station.ReturnActionObject();
                break;
            case PlayerAction.Washing:
                station.ResetInputObject();
                break;
        }

        if (action is PlayerAction.Torching or PlayerAction.Whisking or PlayerAction.Rolling or PlayerAction.Mashing)
        {
            station.StopMeshSwapAnimation();
        }

        if (action == PlayerAction.Torching)
        {
            station.StopActionEffect();
        }
    }

    /// <summary>Ends the work: the station takes back what the action used, the stack comes back, and walking or idle resumes.</summary>
    public void Stop(PlayerAction action)
    {
        var p = _player;
        IsWorking = false;
        p.Animation.SetBool(PlayerActionAnimation.Bool(action), false);
        if (Station is { } station)
        {
            ReturnBorrowed(station, action);
        }

        p.isOnActionMat = false;
        if (p.carryingSlotTransform is { } slot)
        {
            slot.LocalPosition = p.originalLocalPosForCarryingSlot;
        }

        if (p.joystick is not null)
        {
            p.joystick.DeadZone = 0;
        }

        p.isWalking = p.direction != Vector3.Zero;
        p.SetAnimationState(p.isWalking);
    }

    /// <summary>While working, the player keeps facing what it works at.</summary>
    public void Face()
    {
        if (IsWorking && LookAt is { IsDestroyed: false } look)
        {
            var to = look.Position - _player.Object.Position;
            to.Y = 0;
            _player.FaceTowards(to);
        }
    }

    /// <summary>Walking away from the station: the action mat is left (working stops through it).</summary>
    public void WalkAway()
    {
        if (IsWorking)
        {
            _player.isOnActionMat = false;
            _player.matActionInstance?.SteppedAway();
        }
    }
}
