/*
 * Checks the wallet: how gains and spending change the amount, how the figure on screen follows,
 * and when events, records and files are written. The amount changes at once, while Shown may
 * count towards it over later frames, so the tests read the two separately. The CashReason passed
 * with a change decides how it is shown, announced and saved, and the table in the last test
 * spells this out. Coins, cash packs and gifts are tested as ways into the same wallet.
 */
using System.Numerics;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Player;

public sealed class PlayerWalletTests
{
    [Fact]
    public void Giving_500_with_1200_fills_the_wallet_at_once_and_counts_the_figure_up_from_0_825_s_to_2_175_s()
    {
        using var store = new PlayerTestStore();
        var player = store.Player;
        player.Wallet.Load(1_200);
        // Brings the figure to the loaded 1,200 without counting, so the animation has a known
        // start.
        player.Wallet.ShowNow();
        var bursts = new List<int>();
        var heard = new List<int>();
        player.Wallet.BurstRequested += bursts.Add;
        EventManager.StartListeningEventForScore(EventManager.PlayerCash, heard.Add);

        player.Wallet.Credit(500, CashReason.Gift);

        // Amount, burst and event are checked before any frame runs, which shows that they do not
        // wait for the animation.
        Assert.Equal(1_700, player.Wallet.Amount);
        Assert.Equal([500], bursts);
        Assert.Equal([1_700], heard);
        var shown = new List<(int Frame, int Shown, bool Pulsing)>();
        // 150 frames are 2.5 s, enough to see the figure rest after the count ends at 2.175 s.
        for (int frame = 1; frame <= 150; frame++)
        {
            store.Step();
            shown.Add((frame, player.Wallet.Shown.Value, player.Wallet.IsCounting));
        }

        // 0.825 s is frame 49.5 and 2.175 s is frame 130.5 of 1/60 s.
        Assert.All(shown.Where(s => s.Frame <= 49), s => Assert.Equal(1_200, s.Shown));
        Assert.All(shown.Where(s => s.Frame <= 49), s => Assert.False(s.Pulsing));
        // The frames next to the start and the end are left out, since rounding may put the change
        // on either side of them.
        Assert.All(shown.Where(s => s.Frame is >= 52 and <= 128), s => Assert.InRange(s.Shown, 1_201, 1_699));
        Assert.All(shown.Where(s => s.Frame is >= 51 and <= 129), s => Assert.True(s.Pulsing));
        Assert.All(shown.Where(s => s.Frame >= 132), s => Assert.Equal(1_700, s.Shown));
        Assert.All(shown.Where(s => s.Frame >= 132), s => Assert.False(s.Pulsing));
        // Frame 90 is 1.5 s, halfway between 0.825 s and 2.175 s, so an even count stands near
        // 1,200 + 250 = 1,450.
        int mid = shown.Single(s => s.Frame == 90).Shown;
        Assert.InRange(mid, 1_430, 1_470);
        Assert.Equal(1_700, store.Saves.GetRecord(player).cashAmount);
    }

    [Fact]
    public void A_negative_gift_lowers_the_wallet_without_a_burst_and_counts_down_after_the_given_delay()
    {
        using var store = new PlayerTestStore();
        var player = store.Player;
        player.Wallet.Load(1_000);
        player.Wallet.ShowNow();
        int bursts = 0;
        player.Wallet.BurstRequested += _ => bursts++;

        player.Wallet.Credit(-400, CashReason.Gift, 0.5f);
        // Just short of the 0.5 s delay: the wallet has already dropped to 600 while the figure
        // has not moved.
        store.StepSeconds(0.45);
        Assert.Equal(600, player.Wallet.Amount);
        Assert.Equal(1_000, player.Wallet.Shown.Value);
        // A count as long as the 1.35 s in the test above would end at 1.85 s, within the 1.95 s
        // that have now passed.
        store.StepSeconds(1.5);

        Assert.Equal(600, player.Wallet.Shown.Value);
        Assert.Equal(0, bursts);
    }

    [Fact]
    public void Idle_income_counts_up_and_writes_the_player_file_but_raises_no_cash_event()
    {
        using var store = new PlayerTestStore();
        int heard = 0;
        EventManager.StartListeningEventForScore(EventManager.PlayerCash, _ => heard++);

        store.Player.Wallet.Credit(250, CashReason.IdleIncome);

        Assert.Equal(0, heard);
        // The file must exist without a frame being stepped. Fresh stores then read the amount
        // back from disk.
        Assert.True(File.Exists(store.Saves.PathOf(PlayerHumanController.PlayerFileName)));
        store.InstallStores();
        Assert.Equal(250, store.Saves.GetRecord(store.Player).cashAmount);
    }

    /// <summary>
    /// A price above the wallet is refused whole, with no part payment, while spending exactly
    /// everything is allowed. A negative price is refused too, because subtracting -50 would add
    /// money.
    /// </summary>
    [Theory]
    [InlineData(300, 500, false, 300)]
    [InlineData(300, 300, true, 0)]
    [InlineData(300, -50, false, 300)]
    [InlineData(300, 120, true, 180)]
    public void Spending_never_drives_the_wallet_below_zero(int wallet, int price, bool spent, int left)
    {
        using var store = new PlayerTestStore();
        store.Player.Wallet.Load(wallet);
        store.Player.Wallet.ShowNow();

        Assert.Equal(spent, store.Player.Wallet.TrySpend(price, CashReason.Purchase));

        Assert.Equal(left, store.Player.Wallet.Amount);
        // Spending moves the figure at once, unlike a gift, which counts.
        Assert.Equal(left, store.Player.Wallet.Shown.Value);
    }

    /// <summary>
    /// Every sum here exceeds 2,147,483,647, the largest int: the second row would reach
    /// 4,000,000,000. Plain addition would wrap to a negative amount.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 100)]
    [InlineData(2_000_000_000, 2_000_000_000)]
    [InlineData(10, int.MaxValue)]
    public void Large_gains_stop_at_the_largest_wallet_instead_of_turning_negative(int wallet, int gain)
    {
        using var store = new PlayerTestStore();
        store.Player.Wallet.Load(wallet);

        store.Player.Wallet.Credit(gain, CashReason.Checkout);
        // The wallet is already full from the credit, so this checks the second way in from the
        // upper limit itself.
        store.Player.AddCash(gain);

        Assert.Equal(int.MaxValue, store.Player.Wallet.Amount);
    }

    [Fact]
    public void The_one_time_cash_packs_grant_their_cash_once_each()
    {
        using var store = new PlayerTestStore();

        // Each pack is granted twice, but its entitlement lets it pay just once, so the total is
        // 1,000 + 5,000.
        store.Player.Entitlements.GrantCashPack(Purchase.OneOffCash, 1_000, store.Player.Wallet);
        store.Player.Entitlements.GrantCashPack(Purchase.OneOffCash, 1_000, store.Player.Wallet);
        store.Player.Entitlements.GrantCashPack(Purchase.BestDealCash, 5_000, store.Player.Wallet);
        store.Player.Entitlements.GrantCashPack(Purchase.BestDealCash, 5_000, store.Player.Wallet);

        Assert.Equal(6_000, store.Player.Wallet.Amount);
        Assert.True(store.Player.Entitlements.Has(Purchase.OneOffCash));
        Assert.True(store.Player.Entitlements.Has(Purchase.BestDealCash));
    }

    [Fact]
    public void The_welcome_gift_of_a_store_is_remembered_in_the_preferences()
    {
        using var store = new PlayerTestStore(sceneIndex: 3, sceneName: "Store_3");

        store.Player.Travel.TakeWelcomeGift(700);

        Assert.Equal(700, store.Player.Wallet.Amount);
        // The store number is part of the preference name, so each store remembers its own gift.
        Assert.True(store.Preferences.GetBool("HasBeenToMart3"));
    }

    [Fact]
    public void Ten_store_coins_picked_up_in_a_row_are_saved_once_a_second_after_the_last()
    {
        using var store = new PlayerTestStore();
        string file = store.Saves.PathOf(PlayerHumanController.PlayerFileName);
        var coins = new List<MyObjectController>();
        for (int i = 0; i < 10; i++)
        {
            var coin = store.Place<MyObjectController>("Coin", new Vector3(i * 2, 0, 20));
            // The object's name is also its preference key, so it must be unique per coin and set
            // before the preference is written.
            coin.Object.Name = $"StartCash{i}";
            coin.SetType(MyObjectType.Coin);
            store.Preferences.SetBool(coin.Object.Name, true);
            coins.Add(coin);
        }

        store.Step();
        for (int i = 0; i < 10; i++)
        {
            store.MovePlayerTo(new Vector3(i * 2, 0, 20));
            // At 0.4 s per coin the pause stays below the one-second save delay, so every pick-up
            // pushes the write back. About 4 s pass without a file.
            store.StepSeconds(0.4);
            Assert.Equal(i + 1, store.Player.Wallet.Amount);
            Assert.False(File.Exists(file), $"the player file was written after coin {i + 1}");
        }

        // Some 0.4 s have gone by since the last coin. This makes about 0.9 s, and the next step
        // about 1.1 s, on either side of the one-second delay.
        store.StepSeconds(0.5);
        Assert.False(File.Exists(file), "written before a second had passed since the last coin");
        store.StepSeconds(0.2);
        Assert.True(File.Exists(file));

        // The fallback of true makes a missing key fail, so the pick-up must really have stored
        // false.
        Assert.All(coins, c => Assert.False(store.Preferences.GetBool(c.Object.Name, true)));
        Assert.All(coins, c => Assert.False(c.Object.ActiveSelf));
        store.InstallStores();
        Assert.Equal(10, store.Saves.GetRecord(store.Player).cashAmount);
    }

    [Fact]
    public void A_coin_already_taken_is_not_counted_again()
    {
        using var store = new PlayerTestStore();
        var coin = store.Place<MyObjectController>("Coin", new Vector3(0, 0, 20));
        coin.SetType(MyObjectType.Coin);

        // The coin is handed over directly, without contact. The first call takes it, and neither
        // the repeat nor the route for thief coins may count it again.
        store.Player.HumanPickUpInitialCash(coin);
        store.Player.HumanPickUpInitialCash(coin);
        store.Player.Coins.PickUpThiefCoin(coin, true);

        Assert.Equal(1, store.Player.Wallet.Amount);
    }

    [Fact]
    public void The_player_collects_a_scattered_thief_coin_for_one_coin()
    {
        using var store = new PlayerTestStore();
        var coinObj = store.Scene.CreateObject("ThiefCoin");
        coinObj.Position = new Vector3(3, 0, 3);
        var coin = coinObj.AddComponent<MyObjectCash>();
        coin.SetType(MyObjectType.Coin);

        // The coin is first released as dropped and then given its push. The player is never moved
        // by the test, so the coin has to be collected within the second by the game itself.
        coin.GetDroppedFromBump();
        coin.AddImpact(new Vector3(1, 2, 0));
        store.StepSeconds(1);

        Assert.Equal(1, store.Player.Wallet.Amount);
        // Either outcome is accepted, since what matters is that the coin is out of play.
        Assert.True(coinObj.IsDestroyed || !coinObj.ActiveSelf);
    }

    /// <summary>
    /// The flags after the reason say whether the figure counts up, whether the cash event fires,
    /// whether the record is updated at once, whether the file is written at once, and whether it
    /// exists after a short wait. A store coin, for example, is shown directly and reaches the file
    /// later, while a gift counts, is announced and updates the record but writes no file.
    /// </summary>
    [Theory]
    [InlineData(CashReason.StoreCoin, false, false, false, false, true)]
    [InlineData(CashReason.ThiefCoin, false, false, false, false, false)]
    [InlineData(CashReason.CashMat, false, false, false, false, false)]
    [InlineData(CashReason.Checkout, false, false, true, false, false)]
    [InlineData(CashReason.Gift, true, true, true, false, false)]
    [InlineData(CashReason.IdleIncome, true, false, true, true, true)]
    [InlineData(CashReason.MatPayment, false, false, false, false, false)]
    [InlineData(CashReason.Purchase, false, false, true, true, true)]
    public void Each_reason_shows_announces_and_saves_a_gain_as_its_policy_says(CashReason reason, bool counted, bool announced, bool recordNow, bool fileNow, bool fileWithinASecond)
    {
        using var store = new PlayerTestStore();
        var wallet = store.Player.Wallet;
        wallet.Load(100);
        int heard = 0;
        EventManager.StartListeningEventForScore(EventManager.PlayerCash, _ => heard++);
        string file = store.Saves.PathOf(PlayerHumanController.PlayerFileName);

        wallet.Credit(10, reason);

        Assert.Equal(110, wallet.Amount);
        // A counted gain still shows the old 100 right after the credit. The others jump straight
        // to 110.
        Assert.Equal(counted ? 100 : 110, wallet.Shown.Value);
        Assert.Equal(announced ? 1 : 0, heard);
        // The amount is compared only if a record was found. It must be 110, so an older record
        // does not pass as saved.
        bool recorded = store.Saves.TryGetRecord<PlayerHumanRecord>(PlayerHumanController.PlayerFileName, "Player", out var rec) && rec.cashAmount == 110;
        Assert.Equal(recordNow, recorded);
        Assert.Equal(fileNow, File.Exists(file));
        // 2.5 s outlast both the count, which ends at 2.175 s, and the one-second save delay.
        store.StepSeconds(2.5);
        Assert.Equal(110, wallet.Shown.Value);
        Assert.Equal(fileWithinASecond, File.Exists(file));
    }
}
