using System.Numerics;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Production;

/// <summary>What a station's action shows, sounds and feels like, and what the station takes back when the work stops.</summary>
public partial class FactoryInputManual
{
    // ---------------------------------------------------------------- what the actor hands back

    /// <summary>The tool goes back to its resting place.</summary>
    public void ReturnActionObject()
    {
        if (actionObj is { } tool && cookingToolTransform is { } rest)
        {
            tool.SetParent(rest, keepWorldPose: false);
            tool.LocalPosition = Vector3.Zero;
            tool.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>The ingredient stops tumbling and sits straight.</summary>
    public void ResetInputObject()
    {
        if (inputObject is { IsDestroyed: false } item)
        {
            Tweens.Kill(item.Object);
            item.Object.LocalRotation = Quaternion.Identity;
        }
    }

    public void StopMeshSwapAnimation()
    {
        if (swapMeshTransform is { } swap)
        {
            Tweens.Kill(swap);
        }
    }

    public void StopActionEffect()
    {
        actionPS?.Stop();
        actionPS?.Object.SetActive(false);
    }

    // The first ingredient has reached the board: the action decides what is shown in its place.
    private void ShowActionModels()
    {
        if (!isInProduction)
        {
            return;
        }

        var models = StationActionEffects.ModelsFor(playerAction);
        if (models.PlaysActionParticles && actionPS is { } ps)
        {
            ps.Object.SetActive(true);
            ps.Play();
        }

        if (models.HidesSushiMat)
        {
            sushiMatObj?.SetActive(false);
        }

        if (models.ShowsSwapModel && swapMeshTransform is { } swap)
        {
            swap.SetActive(true);
            swap.LocalPosition = swapMeshOriginalLocalPos;
            swap.LocalRotation = Quaternion.Identity;
            swap.LocalScale = Vector3.One;
        }

        // Only the look goes: an item switched off counts as free in the item pool, which would hand the
        // ingredient out again (as a customer's coins, say) while the board still holds it and later
        // takes it back from whoever has it then.
        if (models.HidesIngredients)
        {
            for (int i = 0; i < InputCount; i++)
            {
                HeldInput(i)?.SetVisible(false);
            }
        }
    }

    private void ActionStarts(bool haptics)
    {
        if (haptics)
        {
            Feel(StationActionEffects.StartHaptic(playerAction));
        }

        StationActionMotions.Start(this, playerAction);
        if (playerAction is PlayerAction.FryingPan or PlayerAction.Washing or PlayerAction.Stirring or PlayerAction.Torching)
        {
            Sound(actionSFX1);
        }

        if (playerAction == PlayerAction.FryingPan)
        {
            productionPS?.Play();
        }
        else if (playerAction == PlayerAction.Torching && actionPS is { } ps)
        {
            ps.Object.SetActive(true);
            ps.Play();
        }
    }

    private void ActionImpact(bool haptics)
    {
        if (haptics)
        {
            if (playerAction == PlayerAction.FryingPan)
            {
                GameSingleton.StopContinuousHaptic();
            }

            Feel(StationActionEffects.ImpactHaptic(playerAction));
        }

        StationActionMotions.Impact(this, playerAction);
        if (playerAction is PlayerAction.Chopping or PlayerAction.Whisking or PlayerAction.Mashing)
        {
            Sound(actionSFX1);
        }

        var (landing, after) = StationActionEffects.LandingHaptic(playerAction);
        if (landing.Kind != StationHapticKind.None)
        {
            _landing ??= Landed;
            Schedule(LandingRoutine, _landing, after);
        }
    }

    private void Landed()
    {
        if (!isInProduction || _acting is null)
        {
            return;
        }

        Sound(actionSFX2);
        if (_acting.FeelsStationHaptics)
        {
            Feel(StationActionEffects.LandingHaptic(playerAction).Haptic);
        }
    }

    private void Sound(string clip)
    {
        if (clip.Length > 0)
        {
            SoundManager.PlaySfxInArray(clip, Object.Position, 1f);
        }
    }

    private static void Feel(StationHaptic h)
    {
        switch (h.Kind)
        {
            case StationHapticKind.Light:
                GameSingleton.VibrateLight();
                break;
            case StationHapticKind.Medium:
                GameSingleton.VibrateMedium();
                break;
            case StationHapticKind.Emphasis:
                GameSingleton.PlayEmphasisedHaptic(h.Amplitude, h.Frequency);
                break;
            case StationHapticKind.Continuous:
                GameSingleton.PlayContinuousHaptic(h.Amplitude, h.Frequency, h.Duration);
                break;
        }
    }
}
