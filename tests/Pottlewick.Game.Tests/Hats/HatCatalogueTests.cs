/*
 * Runs the hat reader over the content folder's file, where no problem may be found, and then over
 * short YAML texts that each plant a mistake. The reader adds problems to the ContentReport it is
 * handed rather than throwing, so a test reads first and inspects the report afterwards.
 */
using Pottlewick.Game.Content;
using Pottlewick.Game.Hats;

namespace Pottlewick.Game.Tests.Hats;

/// <summary>content/hats.yaml as shipped, and the mistakes an author can make in it, each reported where it is.</summary>
public sealed class HatCatalogueTests
{
    [Fact]
    public void The_shipped_hats_are_every_hat_name_each_with_a_look_and_read_without_a_problem()
    {
        var report = new ContentReport();
        var hats = HatCatalogueReader.ReadFile(Path.Combine(ContentLocator.Find()!, HatCatalogueReader.FileName), report);

        Assert.Empty(report.Problems);
        // Sorting both sides ignores the file's order but still catches a missing or repeated hat,
        // so a new HatName value also needs an entry in the file.
        Assert.Equal(Enum.GetValues<HatName>().Order(), hats.Hats.Select(h => h.Name).Order());
        // HatEmpty is the one hat that must have no look.
        Assert.All(hats.Hats, h => Assert.True(h.Name == HatName.HatEmpty ? h.Look is null : h.Look is not null, h.Name.ToString()));
        Assert.Equal(HatCostType.IsUnlocked, hats.Find(HatName.HatChefBoss)!.CostType);
        Assert.Equal(HatCostType.Special, hats.Find(hats.Valentine!.Value)!.CostType);
        Assert.Equal(HatCostType.Special, hats.Find(hats.Easter!.Value)!.CostType);
        Assert.NotNull(hats.Vip);
        Assert.Contains(hats.Hats, h => h.CostType == HatCostType.Ads && h.AdCost == 3);
    }

    [Theory]
    [InlineData("hats:\n  - { name: HatBowler, cost: free }\n", 2, "'HatBowler' is not a hat")]
    [InlineData("hats:\n  - { name: HatChef, cost: cash }\n", 2, "a cash hat needs a price above 0")]
    [InlineData("hats:\n  - { name: HatChef, cost: videos, videos: 0 }\n", 2, "a video hat needs a number of videos above 0")]
    [InlineData("hats:\n  - { name: HatChef, cost: gold }\n", 2, "cost 'gold' is not one of free, cash, videos, special")]
    [InlineData("hats:\n  - { name: HatChef, cost: cash, price: -5 }\n", 2, "expected a whole number, got '-5'")]
    [InlineData("hats:\n  - { name: HatEmpty, cost: free }\n  - { name: HatEmpty, cost: free }\n", 3, "hat 'HatEmpty' is listed twice")]
    [InlineData("vip: HatTophatBlack\nhats:\n  - { name: HatEmpty, cost: free }\n", 1, "vip: 'HatTophatBlack' is not in the list of hats")]
    [InlineData("hats:\n  - { name: HatChef, cost: free }\n", 2, "HatChef: the hat has no look")]
    [InlineData("hat: []\n", 1, "unknown key 'hat'")]
    public void A_mistake_is_reported_at_its_line(string yaml, int line, string message)
    {
        var report = new ContentReport();
        HatCatalogueReader.Read(yaml, "hats.yaml", report);

        // Looks for the expected problem among possibly several, because the HatChef rows also
        // leave out the look, which is a mistake of its own.
        Assert.Contains(report.Problems, p => p.Line == line && p.Message.Contains(message, StringComparison.Ordinal));
    }
}
