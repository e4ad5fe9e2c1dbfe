/*
 * Checks that ItemCatalogueReader turns YAML into an array indexed by MyObjectType, first on the
 * shipped items.yaml and then on small broken texts. The reader puts its problems in the
 * ContentReport passed to it and still returns a full-length array, so the tests look at both.
 * Code that indexes by kind relies on that length and order.
 */
using Pottlewick.Game.Content;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Tests.Content;

public class ItemCatalogueReaderTests
{
    [Fact]
    public void The_shipped_catalogue_has_one_clean_entry_per_kind_in_kind_order()
    {
        var root = ContentLocator.Find();
        Assert.NotNull(root);
        var report = new ContentReport();

        var items = ItemCatalogueReader.ReadFile(Path.Combine(root, "items.yaml"), report);

        Assert.Empty(report.Problems);
        Assert.Equal((int)MyObjectType.NumberOfTypes, items.Length);
        for (int i = 0; i < items.Length; i++)
        {
            // The enum value doubles as the array index, which is what lets a lookup such as the
            // Coin one below cast a kind to int.
            Assert.Equal((MyObjectType)i, items[i].Kind);
            Assert.NotNull(items[i].Look.Icon);
        }

        Assert.Equal(1, items[(int)MyObjectType.Coin].RewardPrize);
    }

    /// <summary>
    /// A bad value is reported at the value (column 33), an unknown key at the key (20), and a
    /// misplaced or kindless entry at its opening brace (5).
    /// </summary>
    [Theory]
    [InlineData("items:\n  - { kind: Wheat, rewardPrize: -2 }\n", 2, 33, "rewardPrize cannot be negative")]
    [InlineData("items:\n  - { kind: Wheat, demandQuota: lots }\n", 2, 33, "demandQuota must be a whole number")]
    [InlineData("items:\n  - { kind: Unicorn }\n", 2, 13, "'Unicorn' is not an item kind")]
    [InlineData("items:\n  - { kind: 3 }\n", 2, 13, "'3' is not an item kind")]
    [InlineData("items:\n  - { kind: Tomato }\n", 2, 5, "stands at position 0")]
    [InlineData("items:\n  - { kind: Wheat, price: 2 }\n", 2, 20, "unknown key 'price'")]
    [InlineData("items:\n  - { rewardPrize: 2 }\n", 2, 5, "needs a kind")]
    public void A_bad_entry_is_reported_where_it_stands(string yaml, int line, int column, string message)
    {
        var report = new ContentReport();

        var items = ItemCatalogueReader.Read(yaml, "items.yaml", report);

        // First rather than Single, because these one-entry texts also bring a "no entry for"
        // problem for the kinds they leave out.
        var p = report.Problems.First(p => p.Message.Contains(message, StringComparison.Ordinal));
        Assert.Equal((line, column), (p.Line, p.Column));
        Assert.Equal((int)MyObjectType.NumberOfTypes, items.Length);
    }

    [Fact]
    public void Missing_kinds_are_reported_and_get_neutral_values_so_the_game_still_runs()
    {
        var report = new ContentReport();

        var items = ItemCatalogueReader.Read("items:\n  - { kind: Wheat, rewardPrize: 3, demandQuota: 2 }\n", "items.yaml", report);

        Assert.Equal(3, items[0].RewardPrize);
        Assert.Equal(2, items[0].DemandQuota);
        Assert.Equal(ItemCatalogueReader.DefaultPrize, items[(int)MyObjectType.Bread].RewardPrize);
        Assert.Equal(ItemCatalogueReader.DefaultQuota, items[(int)MyObjectType.Bread].DemandQuota);
        Assert.Equal((int)MyObjectType.NumberOfTypes - 1, report.Problems.Count(p => p.Message.StartsWith("no entry for", StringComparison.Ordinal)));
    }
}
