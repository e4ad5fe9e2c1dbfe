/*
 * Checks GameManager on a bare GameHost, with a scene that holds nothing but the hub. Each test
 * calls LoadStore, which sets the static instance, and then uses the static methods for save
 * names, cash boosts and pausing. Time moves only when the host is run, so boost ends can be
 * checked to a fraction of a second.
 */
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Tests.Frame;

public class GameManagerTests
{
    private readonly GameHost _host = new();

    [Theory]
    [InlineData(1, "Store_1", 2.0f, "Store1", "Mat1", "CarStore_1")]
    [InlineData(2, "Store_2", 1.0f, "Store2", "Mat2", "CarStore_2")]
    [InlineData(3, "Store_3", 2.5f, "Store3", "Mat3", "CarStore_3")]
    [InlineData(4, "Store_4", 3.0f, "Store4", "Mat4", "CarStore_4")]
    [InlineData(5, "Store_5", 4.0f, "Store5", "Mat5", "CarStore_5")]
    [InlineData(6, "Store_6", 1.0f, "Store6", "Mat6", "CarStore_6")]
    [InlineData(8, "Store_8", 1.0f, "Store8", "Mat8", "CarStore_8")]
    public void Each_store_has_its_price_multiplier_and_save_file_names(int index, string name, float multiplier, string main, string mat, string car)
    {
        var hub = LoadStore(index, name);

        Assert.Equal(multiplier, hub.priceMultiplier);
        Assert.Equal(main, GameManager.GetFileSaveName());
        Assert.Equal(mat, GameManager.GetMatFileSaveName());
        Assert.Equal(car, GameManager.GetCarFileSaveName());
        Assert.Equal(60, _host.Time.TargetFrameRate);
    }

    /// <summary>
    /// Scenes 0 and 1 use the bare object name and store 4 adds an underscore and the scene name.
    /// Changing either form would leave progress saved under the old keys unfound.
    /// </summary>
    [Theory]
    [InlineData(0, "Loading", "ShelfA")]
    [InlineData(1, "Store_1", "ShelfA")]
    [InlineData(4, "Store_4", "ShelfA_Store_4")]
    public void Save_keys_are_the_object_name_in_the_first_store_and_qualified_by_scene_later(int index, string name, string expected)
    {
        LoadStore(index, name);

        Assert.Equal(expected, GameManager.GetSaveKeyName("ShelfA"));
    }

    /// <summary>
    /// The second boost starts at 1 s and ends at 6 s. The checks fall at 2.5 s, past the first
    /// boost's end, then at 5.9 s and 6.1 s. Adding the lengths together would give 7 s and fail
    /// the last check.
    /// </summary>
    [Fact]
    public void A_boost_bought_during_another_lasts_its_full_time_instead_of_ending_with_the_first()
    {
        LoadStore(1, "Store_1");
        GameManager.BoostCash(2f);
        _host.RunSeconds(1);
        GameManager.BoostCash(5f);

        _host.RunSeconds(1.5);
        Assert.True(GameManager.IsCashBoosted());
        _host.RunSeconds(3.4);
        Assert.True(GameManager.IsCashBoosted());
        _host.RunSeconds(0.2);
        Assert.False(GameManager.IsCashBoosted());
    }

    [Fact]
    public void A_short_boost_after_a_long_one_does_not_end_it_early()
    {
        LoadStore(1, "Store_1");
        GameManager.BoostCash(10f);
        GameManager.BoostCash(1f);

        // At 2 s the short boost would be over; the later end, 10 s, is the one that counts.
        _host.RunSeconds(2);

        Assert.True(GameManager.IsCashBoosted());
    }

    [Fact]
    public void Pausing_freezes_game_time_until_resumed()
    {
        LoadStore(1, "Store_1");
        GameManager.PauseGame();
        _host.Run(30);
        Assert.Equal(0, _host.Time.Time, 9);

        GameManager.ResumeGame();
        // Thirty frames at 60 a second give 0.5 s; any time counted while paused would push the
        // total higher.
        _host.Run(30);
        Assert.Equal(0.5, _host.Time.Time, 9);
    }

    /// <summary>
    /// Loading builds the scene at once, so the instance can be read without stepping a frame.
    /// Registration has to come first, as LoadScene finds the builder by its index.
    /// </summary>
    private GameManager LoadStore(int index, string name)
    {
        _host.Catalog.Register(index, name, s => s.CreateObject("GameManager").AddComponent(new GameManager { testing = true }));
        _host.LoadScene(index);
        return GameManager.instance!;
    }
}
