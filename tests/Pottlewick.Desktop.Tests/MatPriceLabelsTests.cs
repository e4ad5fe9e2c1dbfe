/*
 * Pins the exact wording, capitals included, that MatPriceLabels returns for unlock mats, shelf
 * signs and worker cards.
 */
using Pottlewick.Desktop.Store;

namespace Pottlewick.Desktop.Tests;

public class MatPriceLabelsTests
{
    /// <summary>
    /// The rows cover the shapes a fixture name takes. A trailing number is dropped (Table3 gives
    /// Table), a Plant, Animal, Shelf or Fridge prefix moves behind its product (FridgeMilk gives
    /// Milk fridge), and a bare Plant with no product stays as it is.
    /// </summary>
    [Theory]
    [InlineData("PlantTomato2", "Tomato bed")]
    [InlineData("AnimalCow", "Cow pen")]
    [InlineData("ShelfFlour", "Flour shelf")]
    [InlineData("FridgeMilk", "Milk fridge")]
    [InlineData("Table3", "Table")]
    [InlineData("Counter2", "Counter")]
    [InlineData("TableManager", "Table manager")]
    [InlineData("Plant", "Plant")]
    [InlineData("ShelfSalamiPizza", "Salami pizza shelf")]
    [InlineData("Spaghetti_Pesto", "Spaghetti pesto")]
    [InlineData("Pizza_Margherita", "Pizza margherita")]
    public void An_unlock_mat_names_its_fixture_as_a_player_would(string fixture, string shown)
    {
        Assert.Equal(shown, MatPriceLabels.Describe(fixture));
    }

    /// <summary>
    /// The two EggEaster kinds differ only in their number, so the expected text is a colour
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(Game.Items.MyObjectType.EggEaster01, "Purple egg")]
    [InlineData(Game.Items.MyObjectType.EggEaster03, "Green egg")]
    [InlineData(Game.Items.MyObjectType.Egg_Golden, "Golden egg")]
    [InlineData(Game.Items.MyObjectType.Spaghetti_Pesto, "Spaghetti pesto")]
    [InlineData(Game.Items.MyObjectType.FlourBag, "Flour bag")]
    public void A_shelf_sign_names_its_kind_as_a_player_would_the_numbered_easter_eggs_by_colour(Game.Items.MyObjectType kind, string shown) =>
        Assert.Equal(shown, MatPriceLabels.KindName(kind));

    [Fact]
    public void A_worker_card_names_who_it_hires()
    {
        Assert.Equal("SHELVER", MatPriceLabels.Describe(new Pottlewick.Game.Mats.MatUnlockUpgradeController { upgradeType = "SHELVER" }));
    }
}
