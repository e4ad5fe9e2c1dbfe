/*
 * Tests the local store: its purchase flow, key handling and product listing, and the validator
 * for its receipts. The receipt tests sign with the store from FakeServices, sometimes alter the
 * result, then hand it to a ReceiptValidator. The key and redelivery tests open LocalStore on one
 * temporary folder more than once, because they check what survives between openings. Purchase
 * tests keep a fixed order: Start registers the listener and products, InitiatePurchase asks, and
 * Update moves the store on so that Listener records the outcome.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Services.Fakes;
using Pottlewick.Services.Purchases;
using Pottlewick.Services.Settings;

namespace Pottlewick.Services.Tests;

/// <summary>The local store and the receipt check: what it signs passes, anything altered or foreign does not.</summary>
public sealed class PurchaseStoreTests : IDisposable
{
    private const string Tier1 = "test.pottlewick.product.cash_tier_1";
    private const string SuperStack = "test.pottlewick.product.superstack";

    /// <summary>
    /// xUnit makes a new instance for each test case, so no key file, settings file or log line
    /// carries over.
    /// </summary>
    private readonly TempDirectory _dir = new();
    private readonly MemoryLog _log = new();
    private readonly ManualClock _clock = new(new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// As a double, 0.29 * 100 is 28.999999999999996 and truncates to 28 cents; decimal gives
    /// exactly 29. The prices are text because an attribute argument cannot be a decimal.
    /// </summary>
    [Theory]
    [InlineData("0.29", 29)]
    [InlineData("0.99", 99)]
    [InlineData("1.15", 115)]
    [InlineData("4.35", 435)]
    [InlineData("19.99", 1999)]
    [InlineData("2", 200)]
    public void The_price_in_cents_is_worked_out_in_decimal(string price, int cents)
    {
        var product = new StoreProduct("p", ProductType.Consumable, decimal.Parse(price, System.Globalization.CultureInfo.InvariantCulture), "USD", "P");
        Assert.Equal(cents, product.PriceInCents);
    }

    [Fact]
    public void A_receipt_the_store_signed_proves_its_product_and_transaction()
    {
        var fakes = new FakeServices(_clock, _log);
        string receipt = fakes.Store.SignReceipt(Tier1, "T-1", 1234);
        var proved = new ReceiptValidator(fakes.Set.Settings.ReceiptPublicKey, LocalStore.Name).Validate(receipt, Tier1, "T-1");

        Assert.Equal(new ValidatedReceipt(Tier1, "T-1", 1234), proved);
    }

    /// <summary>
    /// The first string is shown when the signature assertion fails; the second picks the switch
    /// case. A row without a matching case would leave the receipt valid and fail the test.
    /// </summary>
    public static TheoryData<string, string> AlteredReceipts => new()
    {
        { "product changed in the signed data", "product" },
        { "a signature byte flipped", "signature" },
        { "signed by another key", "foreign" },
        { "another store's name", "store" },
        { "another transaction on the outside", "transaction" },
        { "not JSON at all", "garbage" },
        { "a receipt for another product", "asked" },
        { "no payload", "nopayload" },
    };

    [Theory]
    [MemberData(nameof(AlteredReceipts))]
    public void An_altered_or_foreign_receipt_is_refused_with_a_reason_that_reveals_nothing(string because, string how)
    {
        var fakes = new FakeServices(_clock, _log);
        string receipt = fakes.Store.SignReceipt(Tier1, "T-1", 1234);
        // Read before the switch, because the garbage and nopayload cases leave nothing from which
        // a signature could be parsed.
        string signature = SignatureOf(receipt);
        string asked = Tier1;
        switch (how)
        {
            case "product":
                receipt = EditPayload(receipt, data => data.Replace("cash_tier_1", "cash_tier_4", StringComparison.Ordinal), sig => sig);
                break;
            case "signature":
                // Flipping one bit of the eleventh byte keeps the length and the Base64 form
                // intact, so the refusal has to come from checking the signature, not from
                // decoding it.
                receipt = EditPayload(receipt, data => data, sig =>
                {
                    var bytes = Convert.FromBase64String(sig);
                    bytes[10] ^= 0x40;
                    return Convert.ToBase64String(bytes);
                });
                break;
            case "foreign":
                using (var other = RSA.Create(2048))
                {
                    receipt = new LocalStore(other, FakeServices.TestListing(), _clock, _log).SignReceipt(Tier1, "T-1", 1234);
                }

                break;
            case "store":
                // Hits the outer Store field alone: quotes within the Payload string are escaped,
                // so this text cannot match there.
                receipt = receipt.Replace("\"LocalStore\"", "\"OtherStore\"", StringComparison.Ordinal);
                break;
            case "transaction":
                receipt = receipt.Replace("\"TransactionID\":\"T-1\"", "\"TransactionID\":\"T-2\"", StringComparison.Ordinal);
                break;
            case "garbage":
                receipt = "{\"Store\": \"LocalStore\", \"Payl";
                break;
            case "asked":
                asked = SuperStack;
                break;
            case "nopayload":
                receipt = "{\"Store\":\"LocalStore\",\"TransactionID\":\"T-1\"}";
                break;
        }

        var validator = new ReceiptValidator(fakes.Set.Settings.ReceiptPublicKey, LocalStore.Name);
        // Assert.Throws demands exactly this type, so a JSON, Base64 or cryptography exception
        // that escaped the validator would fail the test.
        var e = Assert.Throws<InvalidReceiptException>(() => validator.Validate(receipt, asked, "T-1"));
        Assert.False(e.Message.Contains(signature, StringComparison.Ordinal), because);
        Assert.DoesNotContain("Json", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// When the text yields no key, HasKey is false and Validate must refuse even a receipt the
    /// store has just signed.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("PLACEHOLDER-NOT-A-REAL-KEY")]
    [InlineData("bm90IGEga2V5")]
    public void Without_a_usable_key_no_receipt_passes(string key)
    {
        var fakes = new FakeServices(_clock, _log);
        var validator = new ReceiptValidator(key, LocalStore.Name);

        Assert.False(validator.HasKey);
        Assert.Throws<InvalidReceiptException>(() => validator.Validate(fakes.Store.SignReceipt(Tier1, "T-1", 1), Tier1));
    }

    [Fact]
    public void The_store_keeps_its_key_private_and_publishes_the_public_half_to_the_machine_settings_once()
    {
        var listing = FakeServices.TestListing();
        string publicKey;
        using (var first = LocalStore.Open(_dir.Path, listing, _clock, _log))
        {
            publicKey = first.PublicKey;
        }

        using var second = LocalStore.Open(_dir.Path, listing, _clock, _log);
        string keyFile = Path.Combine(_dir.Path, LocalStore.FolderName, LocalStore.KeyFileName);

        Assert.Equal(publicKey, second.PublicKey);
        Assert.Equal(392, publicKey.Length);
        // GetUnixFileMode is not supported on Windows. Elsewhere the comparison is exact, so an
        // extra group or other permission bit fails it.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        }

        string settings = File.ReadAllText(_dir.File("settings.yaml"));
        Assert.Equal(1, CountOf(settings, "receiptPublicKey:"));
        Assert.Equal(publicKey, SettingsLoader.Load(_dir.Path, _dir.Path, _log).ReceiptPublicKey);
        // Searching for 40 characters from inside the key also catches a log line with a shortened
        // key, as long as it includes that stretch.
        Assert.DoesNotContain(publicKey[20..60], string.Join("\n", _log.Lines.Select(e => e.Message)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_key_already_set_in_the_machine_settings_is_left_as_it_is()
    {
        // This value was there before the store first opened the folder, so Open must leave the
        // whole file text unchanged.
        File.WriteAllText(_dir.File("settings.yaml"), "receiptPublicKey: \"MIIB-someone-elses\"\n");
        using var store = LocalStore.Open(_dir.Path, FakeServices.TestListing(), _clock, _log);

        Assert.Equal("receiptPublicKey: \"MIIB-someone-elses\"\n", File.ReadAllText(_dir.File("settings.yaml")));
    }

    /// <summary>
    /// Unlike in the test above, the settings hold a key this store published itself. Keeping it
    /// after a new pair is made would leave new receipts without a matching public key, so the
    /// entry is replaced, not added to.
    /// </summary>
    [Fact]
    public void A_key_pair_made_anew_replaces_the_key_the_store_published_before()
    {
        var listing = FakeServices.TestListing();
        using (LocalStore.Open(_dir.Path, listing, _clock, _log))
        {
        }

        File.Delete(Path.Combine(_dir.Path, LocalStore.FolderName, LocalStore.KeyFileName));
        using var remade = LocalStore.Open(_dir.Path, listing, _clock, _log);

        Assert.Equal(remade.PublicKey, SettingsLoader.Load(_dir.Path, _dir.Path, _log).ReceiptPublicKey);
        Assert.Equal(1, CountOf(File.ReadAllText(_dir.File("settings.yaml")), "receiptPublicKey:"));
    }

    [Fact]
    public void A_purchase_the_game_did_not_finish_is_delivered_again_on_the_next_start_and_kept_ones_are_restored()
    {
        var listing = FakeServices.TestListing();
        // Pending tells the store that the game has not finished with the purchase, so it stays
        // counted as unfinished and must outlive this store object.
        var listener = new Listener { Answer = PurchaseProcessingResult.Pending };
        using (var store = LocalStore.Open(_dir.Path, listing, _clock, _log))
        {
            // Set before Start, which runs as many updates as DeliveryFrames says; with 1, a
            // single Update later delivers the purchase.
            store.DeliveryFrames = 1;
            Start(store, listener);
            store.InitiatePurchase(Tier1);
            store.Update();
            Assert.Single(listener.Delivered);
            Assert.Equal(1, store.UnfinishedCount);
        }

        // The new listener answers Complete by default, so the repeated delivery during Start
        // settles the purchase and the count drops from 1 to 0.
        listener = new Listener();
        using (var store = LocalStore.Open(_dir.Path, listing, _clock, _log))
        {
            store.DeliveryFrames = 1;
            Start(store, listener);
            Assert.Equal(Tier1, Assert.Single(listener.Delivered).Product.Id);
            Assert.Equal(0, store.UnfinishedCount);

            store.InitiatePurchase(SuperStack);
            store.Update();
            store.InitiatePurchase(SuperStack);
            store.Update();
            Assert.Equal([PurchaseFailureReason.DuplicateTransaction], listener.Failures);

            // Null until the callback runs, so Assert.True also fails if the callback has not come
            // by then.
            bool? restored = null;
            listener.Delivered.Clear();
            store.RestoreTransactions(ok => restored = ok);
            store.Update();

            // Only what is kept for good comes back; the cash tier was a consumable.
            Assert.True(restored);
            Assert.Equal(SuperStack, Assert.Single(listener.Delivered).Product.Id);
        }
    }

    [Theory]
    [InlineData(LocalStoreOutcome.Decline, PurchaseFailureReason.PaymentDeclined)]
    [InlineData(LocalStoreOutcome.Cancel, PurchaseFailureReason.UserCancelled)]
    public void A_declined_or_cancelled_purchase_is_reported_as_failed_and_delivers_nothing(LocalStoreOutcome outcome, PurchaseFailureReason reason)
    {
        var fakes = new FakeServices(_clock, _log);
        var listener = new Listener();
        Start(fakes.Store, listener);
        fakes.Store.NextOutcome = outcome;
        fakes.Store.InitiatePurchase(Tier1);
        fakes.Store.Update();

        Assert.Equal([reason], listener.Failures);
        Assert.Empty(listener.Delivered);
    }

    [Fact]
    public void An_ask_to_buy_purchase_waits_until_approved_and_then_arrives_paid()
    {
        var fakes = new FakeServices(_clock, _log);
        var listener = new Listener();
        Start(fakes.Store, listener);
        fakes.Store.NextOutcome = LocalStoreOutcome.AskToBuy;
        fakes.Store.InitiatePurchase(Tier1);
        fakes.Store.Update();

        Assert.Equal(1, listener.DeferredCount);
        // The listener hears of a waiting purchase twice, through OnDeferredPurchase and through
        // ProcessPurchase with Deferred set. Approval leads to a further delivery on the next
        // Update, without the flag.
        Assert.True(Assert.Single(listener.Delivered).Deferred);
        Assert.True(fakes.Store.IsDeferred(Tier1));

        fakes.Store.ApproveDeferred(Tier1);
        fakes.Store.Update();

        Assert.False(listener.Delivered[^1].Deferred);
        Assert.False(fakes.Store.IsDeferred(Tier1));
    }

    [Fact]
    public void A_listing_entry_without_a_usable_price_is_reported_at_its_line_and_left_out()
    {
        // The bad entry is on the fifth line and its key follows two spaces, hence 5:3. Ids are
        // the prefix and key joined, so good becomes a.b.good.
        var listing = StoreListing.Parse("prefix: \"a.b.\"\ncurrency: EUR\nproducts:\n  good: { price: 0.99 }\n  bad: { price: free }\n", "shop.yaml", _log);

        Assert.True(listing.TryGet("a.b.good", out decimal price, out _));
        Assert.Equal(0.99m, price);
        Assert.False(listing.TryGet("a.b.bad", out _, out _));
        Assert.Contains(_log.Lines, e => e.Message.StartsWith("shop.yaml:5:3:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_listing_sells_every_product_under_one_prefix()
    {
        var listing = StoreListing.Load(ContentFolder(), _log);

        Assert.Equal(12, listing.Count);
        Assert.EndsWith(".", listing.Prefix, StringComparison.Ordinal);
        Assert.True(listing.TryGet(listing.Prefix + "cash_tier_1", out _, out _));
    }

    /// <summary>
    /// Climbs from the test binaries' folder until a parent has a content folder with the listing
    /// in it. Parent is null at the root, which ends the loop and leads to the exception.
    /// </summary>
    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "content", StoreListing.FileName)))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new InvalidOperationException("content folder not found");
    }

    /// <summary>
    /// Registers both products, then runs DeliveryFrames updates so that start-up and the
    /// redelivery of unfinished purchases can reach the listener.
    /// </summary>
    private static void Start(LocalStore store, Listener listener)
    {
        var products = new List<ProductDefinition>();
        foreach (var suffix in new[] { "cash_tier_1", "superstack" })
        {
            products.Add(new ProductDefinition("test.pottlewick.product." + suffix, suffix == "superstack" ? ProductType.NonConsumable : ProductType.Consumable));
        }

        store.Initialize(listener, products);
        for (int i = 0; i < store.DeliveryFrames; i++)
        {
            store.Update();
        }
    }

    /// <summary>
    /// Moves on by one character after a match, so overlapping matches count: "aa" in "aaa" is
    /// found at 0 and 1 and gives 2.
    /// </summary>
    private static int CountOf(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal))
        {
            n++;
        }

        return n;
    }

    /// <summary>
    /// Parses twice because Payload is not a nested object but a string that itself holds JSON.
    /// </summary>
    private static string SignatureOf(string receipt)
    {
        using var outer = JsonDocument.Parse(receipt);
        using var payload = JsonDocument.Parse(outer.RootElement.GetProperty("Payload").GetString()!);
        return payload.RootElement.GetProperty("signature").GetString()!;
    }

    /// <summary>
    /// Unwraps both JSON layers, passes the signed text and the signature through the given
    /// functions and wraps them again. An identity function keeps its part, so a test can change
    /// one and not the other.
    /// </summary>
    private static string EditPayload(string receipt, Func<string, string> data, Func<string, string> signature)
    {
        using var outer = JsonDocument.Parse(receipt);
        using var payload = JsonDocument.Parse(outer.RootElement.GetProperty("Payload").GetString()!);
        string newPayload = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["json"] = data(payload.RootElement.GetProperty("json").GetString()!),
            ["signature"] = signature(payload.RootElement.GetProperty("signature").GetString()!),
        });
        return JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["Store"] = outer.RootElement.GetProperty("Store").GetString()!,
            ["TransactionID"] = outer.RootElement.GetProperty("TransactionID").GetString()!,
            ["Payload"] = newPayload,
        });
    }

    /// <summary>
    /// Records what the store reports. A test sets Answer to Pending to leave a purchase
    /// unfinished; deferred and paid deliveries both land in Delivered.
    /// </summary>
    private sealed class Listener : IStoreListener
    {
        public PurchaseProcessingResult Answer { get; set; } = PurchaseProcessingResult.Complete;

        public List<PurchasedProduct> Delivered { get; } = [];

        public List<PurchaseFailureReason> Failures { get; } = [];

        public int DeferredCount { get; private set; }

        public void OnInitialized()
        {
        }

        public void OnInitializeFailed(string error)
        {
        }

        public PurchaseProcessingResult ProcessPurchase(PurchasedProduct purchase)
        {
            Delivered.Add(purchase);
            return Answer;
        }

        public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason) => Failures.Add(reason);

        public void OnDeferredPurchase(StoreProduct product) => DeferredCount++;
    }
}
