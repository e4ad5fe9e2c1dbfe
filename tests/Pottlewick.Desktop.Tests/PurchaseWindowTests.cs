using System.Text.RegularExpressions;

namespace Pottlewick.Desktop.Tests;

/// <summary>Buying in the window with the mouse, against the local store and its signed receipts.</summary>
public sealed class PurchaseWindowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-purchases-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [DisplayFact]
    public void Buying_no_ads_opens_the_shop_where_a_cash_tier_bought_by_mouse_grows_the_wallet()
    {
        string shop = Path.Combine(_root, "shop.png");
        string data = Path.Combine(_root, "data");
        var (code, err, output) = WindowSmokeTests.RunExecutable(
            "play", "--store", "1", "--frames", "420", "--data-dir", data, "--ui-script",
            "100:click:OfferButton; 130:click:OfferNoAds; 180:click:PurchaseResultOk; 190:click:OfferClose;" +
            "210:click:ShopButton; 240:shot:" + shop + "; 250:click:ShopCashTier1; 300:click:PurchaseResultOk");

        Assert.True(code == 0, $"exit {code}: {err}");
        foreach (var name in new[] { "OfferButton", "OfferNoAds", "PurchaseResultOk", "OfferClose", "ShopButton", "ShopCashTier1" })
        {
            Assert.Contains("script: clicked " + name, err, StringComparison.Ordinal);
        }

        Assert.DoesNotContain("script: no button", err, StringComparison.Ordinal);

        // Standing still, the shopkeeper's wallet holds only what tier 1 brought.
        Assert.Matches(new Regex(@"^store 1: .*, wallet 5000, .*menus open: ShopMenu$", RegexOptions.Multiline), output);

        // Two purchases, both finished with the store: nothing waits in its ledger.
        string ledger = File.ReadAllText(Path.Combine(data, "store", "ledger.json"));
        Assert.Contains("\"unfinished\": []", ledger, StringComparison.Ordinal);
        Assert.Contains("noads2", ledger, StringComparison.Ordinal);

        // The private key never reaches the log.
        string key = Convert.ToBase64String(File.ReadAllBytes(Path.Combine(data, "store", "signing-key.pk8")));
        Assert.DoesNotContain(key[40..80], err + output, StringComparison.Ordinal);

        // The shop's card fills the middle of the frame.
        var png = PngImage.Load(shop);
        int cream = 0, samples = 0;
        for (int y = png.Height * 2 / 5; y < png.Height * 3 / 5; y += 6)
        {
            for (int x = png.Width * 2 / 5; x < png.Width * 3 / 5; x += 6)
            {
                var (r, g, b) = png.Pixel(x, y);
                cream += r >= 200 && g >= 180 && b >= 140 && r >= g && g >= b ? 1 : 0;
                samples++;
            }
        }

        Assert.True(cream > samples / 3, $"only {cream} of {samples} samples are the shop's card or tiles");
    }
}
