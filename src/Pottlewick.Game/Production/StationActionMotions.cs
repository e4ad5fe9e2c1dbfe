/*
 * Plays cosmetic tweens on two models of a station: the ingredient object and the swap model, both
 * taken from the FactoryInputManual passed in. Start sets up the motion that goes with an action's
 * beginning, in several cases an endless loop, while Impact plays one short motion per blow.
 * Nothing is kept here between calls, so a motion is ended by killing the tweens on its model.
 * Flip and toss lengths come from StationActionEffects, whose landing haptics wait for the same
 * times.
 */
using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Tweens;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Production;

/// <summary>
/// How a station's ingredient and swap model move during an action: the grinder's slides, the washed
/// item tumbling, the pot stirred, the steak flipped, the dough tossed, the whisked bowl spinning, the
/// roll rocking, the mash dipping, the chopped item pulsing. Tweens only; the station's rules do not
/// depend on them.
/// </summary>
internal static class StationActionMotions
{
    private const float ChopPulse = 1.2f;
    /// <summary>
    /// One way only: growing and shrinking back take 0.15 s together.
    /// </summary>
    private const float ChopPulseHalf = 0.075f;

    /// <summary>The action's start effect on the models.</summary>
    public static void Start(FactoryInputManual s, PlayerAction action)
    {
        var tweens = s.Tweens;
        // Either model may be missing; each case that moves one checks for it, so the action then
        // simply shows no motion.
        var item = s.inputObject?.Object;
        var swap = s.swapMeshTransform;
        switch (action)
        {
            case PlayerAction.Grinding when item is not null:
                // To and fro along the grinder twice, then back to the middle.
                var grind = tweens.Sequence(item);
                // The steps add up to 2.2 s, and the last target is the parent's origin.
                grind.Append(tweens.LocalMove(item, new Vector3(-1.5f, 0, 0), 0.15f))
                    .Append(tweens.LocalMove(item, new Vector3(1.5f, 0, 0), 0.5f))
                    .AppendInterval(0.2f)
                    .Append(tweens.LocalMove(item, new Vector3(-1.5f, 0, 0), 0.15f))
                    .Append(tweens.LocalMove(item, new Vector3(1.5f, 0, 0), 0.5f))
                    .AppendInterval(0.2f)
                    .Append(tweens.LocalMove(item, Vector3.Zero, 0.5f));
                break;
            case PlayerAction.Washing when item is not null:
                // Linear easing and whole turns make each loop end as it began, so the seam
                // doesn't show.
                tweens.Rotate(item, new Vector3(360, 360, 360), 1f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear).SetLoops(-1);
                break;
            case PlayerAction.Stirring when item is not null:
                tweens.Rotate(item, new Vector3(0, 360, 0), 2f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear).SetLoops(-1);
                break;
            case PlayerAction.Torching when swap is not null:
                tweens.Scale(swap, 1.25f, 0.5f).SetLoops(-1, LoopType.Yoyo);
                break;
            case PlayerAction.Whisking when swap is not null:
                tweens.Rotate(swap, new Vector3(0, 360, 0), 0.5f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear).SetLoops(-1);
                break;
            case PlayerAction.Rolling when swap is not null:
                tweens.Kill(swap);
                // The slide below swings between the position it starts from and its target, so
                // the model must be back at rest first.
                swap.LocalPosition = s.swapMeshOriginalLocalPos;
                tweens.Rotate(swap, new Vector3(45, 0, 0), 0.5f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
                // Same 0.5 s, easing and yoyo as the turn, which keeps the slide and the 45 degree
                // roll in step.
                tweens.LocalMove(swap, s.swapMeshOriginalLocalPos + new Vector3(0, 0, 0.5f), 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
                break;
            case PlayerAction.Mashing when swap is not null:
                // Only clears the model's earlier tweens; the dips come from Impact.
                tweens.Kill(swap);
                break;
        }
    }

    /// <summary>One blow of the action on the models.</summary>
    public static void Impact(FactoryInputManual s, PlayerAction action)
    {
        var tweens = s.Tweens;
        var item = s.inputObject?.Object;
        var swap = s.swapMeshTransform;
        switch (action)
        {
            case PlayerAction.Chopping when item is not null:
                Pulse(tweens, item);
                break;
            case PlayerAction.FryingPan when swap is not null:
                tweens.Kill(swap);
                // LandingHaptic waits the same FlipDuration, so the pulse falls on the landing.
                // The turn below is over at 0.05 + 0.35 = 0.4 s, before the 0.65 s jump ends.
                tweens.LocalJump(swap, s.swapMeshOriginalLocalPos, 3.5f, 1, StationActionEffects.FlipDuration);
                tweens.Rotate(swap, new Vector3(180, 0, 0), 0.35f, RotateMode.LocalAxisAdd).SetDelay(0.05f).SetEase(Ease.InOutQuart);
                break;
            case PlayerAction.Tossing when swap is not null:
                tweens.Kill(swap);
                var toss = tweens.Sequence(swap);
                toss.Append(tweens.LocalMove(swap, s.swapMeshOriginalLocalPos + new Vector3(0, 5.5f, 0), StationActionEffects.TossRise).SetEase(Ease.OutQuart))
                    .Append(tweens.LocalMove(swap, s.swapMeshOriginalLocalPos, StationActionEffects.TossFall).SetEase(Ease.InQuart));
                // Two loops take 1 s, so the spin stops 0.25 s before the dough lands at 0.5 +
                // 0.75 = 1.25 s.
                tweens.Rotate(swap, new Vector3(0, 720, 0), 0.5f, RotateMode.LocalAxisAdd).SetLoops(2);
                break;
            case PlayerAction.Mashing when swap is not null:
                tweens.Kill(swap);
                var dip = tweens.Sequence(swap);
                // Y is replaced, not offset: the dip goes to height 0.3 and then 0 whatever the
                // original height, keeping X and Z.
                dip.Append(tweens.LocalMove(swap, s.swapMeshOriginalLocalPos with { Y = 0.3f }, 0.25f))
                    .Append(tweens.LocalMove(swap, s.swapMeshOriginalLocalPos with { Y = 0 }, 0.25f));
                break;
            case PlayerAction.Whisking:
                // The spin begun in Start carries on through the blow.
                break;
        }
    }

    // The chopped item jumps a little under the knife.
    private static void Pulse(TweenRunner tweens, SceneObject item)
    {
        // The size to return to is read on entry: a scale of 1 goes to 1.2 and back to 1.
        var rest = item.LocalScale;
        tweens.Kill(item);
        var pulse = tweens.Sequence(item);
        pulse.Append(tweens.Scale(item, rest * ChopPulse, ChopPulseHalf)).Append(tweens.Scale(item, rest, ChopPulseHalf));
    }
}
