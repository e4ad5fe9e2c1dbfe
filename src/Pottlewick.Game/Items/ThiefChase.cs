using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Tweens;
using Pottlewick.Game.Guidance;

namespace Pottlewick.Game.Items;

/// <summary>
/// The shopkeeper chasing a thief ("Thief" starts it, "ThiefEscaped" or a catch ends it): the net comes
/// out and the stack goes out of sight; a catch freezes the player short of the thief for a moment; at the
/// end the net shrinks away and the stack, the MAX sign and the carrying animation come back.
/// </summary>
public sealed class ThiefChase
{
    /// <summary>Local height the carrying slot is moved to while chasing.</summary>
    public const float HiddenStackHeight = -100f;

    private const string EndName = "EndThiefChase";

    private readonly PlayerHumanController _player;
    private readonly Action _start;
    private readonly Action _end;
    private readonly Action _afterNetShown;
    private readonly Action _afterNetHidden;

    internal ThiefChase(PlayerHumanController player)
    {
        _player = player;
        _start = Start;
        _end = End;
        _afterNetShown = AfterNetShown;
        _afterNetHidden = AfterNetHidden;
    }

    /// <summary>Seconds the player is frozen after catching a thief.</summary>
    public float FreezeDuration { get; set; } = 2f;

    /// <summary>Metres short of a caught thief where the player stops.</summary>
    public float StopShortBy { get; set; } = 5f;

    /// <summary>The net (child "Net"), hidden (scale zero) outside a chase.</summary>
    public SceneObject? Net { get; private set; }

    /// <summary>The dotted line shown while chasing (child "DottedIndicator").</summary>
    public SceneObject? Indicator { get; private set; }

    /// <summary>Finds the net and the indicator, hides both and listens for thieves.</summary>
    public void Attach(SceneObject? net, SceneObject? indicator)
    {
        Net = net;
        Indicator = indicator;
        if (net is not null)
        {
            net.LocalScale = Vector3.Zero;
        }

        indicator?.SetActive(false);
        EventManager.StartListening(EventManager.Thief, _start);
        EventManager.StartListening(EventManager.ThiefEscaped, _end);
    }

    public void Detach()
    {
        EventManager.StopListening(EventManager.Thief, _start);
        EventManager.StopListening(EventManager.ThiefEscaped, _end);
    }

    /// <summary>A caught thief: the player freezes for <see cref="FreezeDuration"/> s, faces him and steps to <see cref="StopShortBy"/> m short of him.</summary>
    public void Caught(SceneObject? thief)
    {
        var p = _player;
        p.Animation.Trigger("CatchThief");
        p.TakeAwayControlFor(FreezeDuration);
        p.FreezePlayer();
        p.Cancel(EndName);
        p.Schedule(EndName, _end, FreezeDuration);
        if (thief is null)
        {
            return;
        }

        var here = p.Object.Position;
        var to = thief.Position - here;
        to.Y = 0;
        float distance = to.Length();
        if (distance > 1e-4f)
        {
            p.FaceTowards(to);
            var stop = here + (to / distance * Math.Max(0f, distance - StopShortBy));
            p.Tweens.Move(p.Object, stop, 0.75f);
        }
    }

    /// <summary>The chase ends: the net shrinks away, then the stack, the MAX sign and the carrying animation come back.</summary>
    public void End()
    {
        if (Net is { } net)
        {
            _player.Tweens.Kill(net);
            _player.Tweens.Scale(net, Vector3.Zero, 0.25f).OnComplete(_afterNetHidden);
        }
        else
        {
            AfterNetHidden();
        }
    }

    private void Start()
    {
        var p = _player;
        p.isChasingThiefMode = true;
        if (Net is { } net)
        {
            net.SetActive(true);
            p.Tweens.Kill(net);
            net.LocalScale = Vector3.Zero;
            p.Tweens.Scale(net, Vector3.One, 0.25f).SetEase(Ease.OutBack).OnComplete(_afterNetShown);
        }
        else
        {
            AfterNetShown();
        }

        p.Animation.Trigger("Running_Net");
        Indicator?.SetActive(true);
    }

    private void AfterNetShown()
    {
        var p = _player;
        if (p.carryingSlotTransform is { } slot)
        {
            slot.LocalPosition = p.originalLocalPosForCarryingSlot with { Y = HiddenStackHeight };
        }

        p.CheckOnMax();
    }

    private void AfterNetHidden()
    {
        var p = _player;
        Indicator?.SetActive(false);
        p.isChasingThiefMode = false;
        p.direction = Vector3.Zero;
        p.CheckOnMax();
        p.CheckAnimation(true);
        if (p.carryingSlotTransform is { } slot)
        {
            slot.LocalPosition = p.originalLocalPosForCarryingSlot;
        }

        if (Net is not null)
        {
            Net.LocalScale = Vector3.Zero;
        }
    }
}
