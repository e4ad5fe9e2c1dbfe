using Pottlewick.Engine.Animation;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Production;

/// <summary>
/// The manual actions as the carriers' animators play them: one definition per <see cref="PlayerAction"/>
/// (content/actions.yaml), and the animator controller built from them. Each action is a cooking state
/// named by its trigger ("Chop"), entered from anywhere by the trigger, held by its bool ("isChopping"):
/// while the bool is set the state is left and entered again at each completion, one product per pass;
/// when the bool is cleared it goes back to "Idle" at once. The state raises the action's start event and
/// its impact events at the authored times.
/// </summary>
public sealed class StationActionTable
{
    /// <summary>The state a carrier stands in when it is not working.</summary>
    public const string IdleState = "Idle";

    /// <summary>The number of actions.</summary>
    public const int Count = (int)PlayerAction.Mashing + 1;

    private readonly StationActionDefinition[] _actions;
    private AnimatorController? _controller;

    /// <summary>A table of the given definitions; any action not given passes in 1 s with its start at 0 and no impact.</summary>
    public StationActionTable(IEnumerable<StationActionDefinition> actions)
    {
        ArgumentNullException.ThrowIfNull(actions);
        _actions = new StationActionDefinition[Count];
        for (int i = 0; i < Count; i++)
        {
            _actions[i] = new StationActionDefinition((PlayerAction)i, 1f, 0f, [], 1f);
        }

        foreach (var a in actions)
        {
            if ((int)a.Action is >= 0 and < Count)
            {
                _actions[(int)a.Action] = a;
            }
        }
    }

    /// <summary>Every action passing in 1 s: what carriers play when the content gives no table.</summary>
    public static StationActionTable Default { get; } = new([]);

    public StationActionDefinition this[PlayerAction action] =>
        (int)action is >= 0 and < Count ? _actions[(int)action] : throw new ArgumentOutOfRangeException(nameof(action), action, "not a manual action");

    /// <summary>The animator controller every carrier of this table plays (built once, shared).</summary>
    public AnimatorController Controller => _controller ??= Build();

    /// <summary>The event an action's clip raises when its start effect should run.</summary>
    public static string StartEvent(PlayerAction action) => action switch
    {
        PlayerAction.Grinding => "StartGrindingAnim",
        PlayerAction.FryingPan => "StartFryingSFXAndParticle",
        PlayerAction.Washing => "StartWashingSFXAndHaptic",
        PlayerAction.Stirring => "StartStirringSFXAndHaptic",
        PlayerAction.Cranking => "StartCrankProduction",
        PlayerAction.Torching => "StartTorchingSFXAndHaptic",
        PlayerAction.Whisking => "StartWhiskingAnim",
        PlayerAction.Rolling => "StartRollingAnim",
        _ => "StartActionProduction",
    };

    /// <summary>The event an action's clip raises at each blow; "" for an action without blows.</summary>
    public static string ImpactEvent(PlayerAction action) => action switch
    {
        PlayerAction.Chopping => "ImpactWithChopping",
        PlayerAction.FryingPan => "StartFlippingAnimForSteak",
        PlayerAction.Tossing => "TossDough",
        PlayerAction.Whisking => "ImpactWithWhisking",
        PlayerAction.Mashing => "ImpactWithMashing",
        _ => "",
    };

    /// <summary>Is <paramref name="state"/> the cooking state of an action, and which?</summary>
    public static bool IsCookingState(string state, out PlayerAction action)
    {
        for (int i = 0; i < Count; i++)
        {
            if (string.Equals(PlayerActionAnimation.Trigger((PlayerAction)i), state, StringComparison.Ordinal))
            {
                action = (PlayerAction)i;
                return true;
            }
        }

        action = default;
        return false;
    }

    private AnimatorController Build()
    {
        var c = new AnimatorController("station actions");
        for (int i = 0; i < Count; i++)
        {
            var action = (PlayerAction)i;
            c.AddTrigger(PlayerActionAnimation.Trigger(action));
            c.AddBool(PlayerActionAnimation.Bool(action));
        }

        c.AddState(IdleState, 0);
        c.SetDefaultState(IdleState);
        foreach (var a in _actions)
        {
            string state = PlayerActionAnimation.Trigger(a.Action);
            string held = PlayerActionAnimation.Bool(a.Action);
            c.AddState(state, a.Pass);
            c.AddEvent(state, StartEvent(a.Action), a.Start);
            string impact = ImpactEvent(a.Action);
            if (impact.Length > 0)
            {
                foreach (float t in a.Impacts)
                {
                    c.AddEvent(state, impact, t);
                }
            }

            // A new cycle restarts the pass: each product takes one whole pass.
            c.AddAnyStateTransition(state)?.WhenTrigger(state).AllowTransitionToSelf();
            c.AddTransition(state, IdleState)?.WhenBool(held, false);
            float exit = a.Pass > 0 ? a.Completion / a.Pass : 1f;
            c.AddTransition(state, state)?.WhenBool(held, true).AfterExitTime(exit);
        }

        return c;
    }
}
