using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Persistence;

namespace Pottlewick.Game.Guidance;

/// <summary>
/// A mat to pay while the store's first coins still lie on the floor: the arrow leads to the nearest of those coins
/// first, one after another, and back to the mat once they are all picked up; later, a wallet short of the price
/// is sent to the counter's cash mat holding the most coins first, then to a till where a customer waits, then to
/// stock a sold-out shelf. A newcomer who only follows the arrow would
/// otherwise stand on the mat with nothing to pay and wait for ever, or, having picked up just enough for the
/// first mat, be short for the next ones with the rest of the coins out of sight.
/// </summary>
public sealed partial class TaskManager
{
    private Action<int>? _coinsChanged;
    private ProgressManager? _progress;
    private Action? _aimAtCoins;
    private Wallet? _wallet;
    private readonly List<MatCashOutputController> _cashMats = [];

    private void ListenForCoins()
    {
        // What the wallet shows changes with every coin picked up (store coins raise no cash event). It grows as a
        // coin starts its flight, before the coin counts as picked up: look once this frame's contacts are done,
        // when every coin collected in it has left the floor.
        _aimAtCoins ??= AimAtCoinsFirst;
        _coinsChanged ??= _ =>
        {
            if (!IsScheduled(nameof(AimAtCoinsFirst)))
            {
                Schedule(nameof(AimAtCoinsFirst), _aimAtCoins, 0f);
            }
        };
        // Coins landing on a counter's cash mat raise nothing: look again every second while a mat task shows.
        ScheduleRepeating("LookForCoins", _aimAtCoins, 1f, 1f);
        _wallet = PlayerHumanController.instance?.Wallet;
        if (_wallet is not null)
        {
            _wallet.Shown.Changed += _coinsChanged;
        }
    }

    private void StopListeningForCoins()
    {
        if (_coinsChanged is not null && _wallet is not null)
        {
            _wallet.Shown.Changed -= _coinsChanged;
        }
    }

    /// <summary>Aims the shown mat task's arrow at the store's first coins while any lie on the floor.</summary>
    public void AimAtCoinsFirst()
    {
        if (Banner.taskInstance is not { IsActive: true, taskActionType: TaskAction.CompletingMatActivate } task
            || task.Player is not { IsDestroyed: false } player
            || task.focusTaskTransform?.GetComponent<MatActivateController>() is not { } mat)
        {
            return;
        }

        // All of them, not just enough for this mat: the next lessons' mats are paid from the same coins. Once
        // they are gone, a wallet short of the price is filled from the coins customers left on a counter.
        int remaining = mat.RemainingAmountForCash();
        var coin = remaining > 0 ? NearestStartCoin(player.Object.Position) : null;
        if (coin is null && remaining > player.Wallet.Amount)
        {
            coin = FullestCashMat() ?? WaitingTill() ?? RestockTarget(player);
        }

        var aim = coin ?? task.ArrowTarget;
        if (player.Arrow.Target != aim)
        {
            player.Arrow.PointAt(aim, task);
        }
    }

    // Every mat is paid: what comes next is the van, waiting by its mat to take the shopkeeper to the next store.
    private void PointAtTheVan()
    {
        if (PlayerHumanController.instance is not { IsDestroyed: false } player)
        {
            return;
        }

        var van = Scene.FindComponent<MatNextStore>(includeInactive: false);
        if (van is { isUnlocked: true, IsDeparting: false } && van.Object.ActiveInHierarchy)
        {
            player.Arrow.PointAt(van.Object, this);
        }
    }

    private SceneObject? FullestCashMat()
    {
        _cashMats.Clear();
        Scene.FindComponents(_cashMats, includeInactive: false);
        MatCashOutputController? best = null;
        foreach (var m in _cashMats)
        {
            if (m.Object.ActiveInHierarchy && m.CoinCount > 0 && (best is null || m.CoinCount > best.CoinCount))
            {
                best = m;
            }
        }

        return best?.Object;
    }

    private SceneObject? NearestStartCoin(Vector3 from)
    {
        _progress ??= Scene.FindComponent<ProgressManager>(includeInactive: true);
        if (_progress is not { } progress)
        {
            return null;
        }

        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var coin in progress.initialCashList)
        {
            if (coin.IsDestroyed || !coin.ActiveInHierarchy || coin.GetComponent<MyObjectController>() is not { pickedUp: false })
            {
                continue;
            }

            float d = Vector3.DistanceSquared(coin.Position, from);
            if (d < bestDistance)
            {
                best = coin;
                bestDistance = d;
            }
        }

        return best;
    }
}
