using Pottlewick.Game.Guidance;
using Pottlewick.Game.Monetisation;

namespace Pottlewick.Game.Mats;

/// <summary>
/// A critical mat (every mat of stores 4 and 5, which are priced steeply) calls the guidance to itself the
/// moment the wallet covers what it still asks, so a player who could buy it is not left walking elsewhere.
/// </summary>
public partial class MatActivateController
{
    private Action<int>? _cashChanged;
    private bool _listeningForCash;

    /// <summary>The wallet now holds <paramref name="playerCash"/>: point the guidance here if that pays this mat.</summary>
    public void CheckToAskSmartListener(int playerCash)
    {
        // A lesson waiting on this mat already points at it; a paid or hidden mat has nothing to ask for.
        if (!isUnlocked || isCompletedAndShouldBeTurnedOff || !Object.ActiveInHierarchy || enableTriggerEvent || playerCash < RemainingAmountForCash())
        {
            return;
        }

        // Players in the arrow-free test group get no arrow; this build has no tip button to offer them instead.
        if (MyZephyr.ABLessGuidanceType == ABLessGuidance.NoArrowJustButton)
        {
            return;
        }

        Scene.FindComponent<TaskManager>()?.PointAtMat(this);
    }

    private void StartListeningForCash()
    {
        if (!_listeningForCash)
        {
            EventManager.StartListeningEventForScore(EventManager.PlayerCash, _cashChanged ??= CheckToAskSmartListener);
            _listeningForCash = true;
        }
    }

    private void StopListeningForCash()
    {
        if (_listeningForCash && _cashChanged is not null)
        {
            EventManager.StopListeningEventForScore(EventManager.PlayerCash, _cashChanged);
        }

        _listeningForCash = false;
    }
}
