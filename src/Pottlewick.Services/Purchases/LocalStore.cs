using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Services.Common;

namespace Pottlewick.Services.Purchases;

/// <summary>
/// The store stand-in on this machine: it sells what the <see cref="StoreListing"/> lists, charges nobody,
/// and answers like a real store — a short wait, then a purchase delivered with a receipt signed by its own
/// RSA key (which never leaves it: it is kept in the data directory and never logged), a failure, or a
/// purchase waiting for approval. It keeps what it sold for good (restored on request) and every purchase
/// the game has not finished yet (delivered again on the next start), in a ledger beside the key.
/// </summary>
public sealed class LocalStore : IStorePurchasing, IDisposable
{
    public const string Name = "LocalStore";

    /// <summary>The folder of the data directory the store keeps its key and ledger in.</summary>
    public const string FolderName = "store";

    public const string KeyFileName = "signing-key.pk8";

    public const string LedgerFileName = "ledger.json";

    private const string PublishedComment = "# The local store's public key (it made the key pair in store/; the private half stays there).";

    private readonly RSA _signingKey;
    private readonly StoreListing _listing;
    private readonly IClock _clock;
    private readonly ILog _log;
    private readonly string? _ledgerPath;
    private readonly Dictionary<string, StoreProduct> _products = new(StringComparer.Ordinal);
    private readonly List<PurchasedProduct> _owned = [];
    private readonly List<PurchasedProduct> _unfinished = [];
    private readonly List<PurchasedProduct> _deferred = [];
    private readonly List<(int Frames, Action Run)> _due = [];
    private readonly List<Action> _running = [];
    private IStoreListener? _listener;

    /// <param name="ledgerPath">Where the ledger is kept; null keeps it in memory only.</param>
    public LocalStore(RSA signingKey, StoreListing listing, IClock clock, ILog log, string? ledgerPath = null)
    {
        _signingKey = signingKey ?? throw new ArgumentNullException(nameof(signingKey));
        _listing = listing ?? throw new ArgumentNullException(nameof(listing));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _ledgerPath = ledgerPath;
        PublicKey = Convert.ToBase64String(_signingKey.ExportSubjectPublicKeyInfo());
        ReadLedger();
    }

    /// <summary>The store's public key, base64 DER: what the store listing gives the game to check receipts with.</summary>
    public string PublicKey { get; }

    public StoreListing Listing => _listing;

    public string StoreName => Name;

    public bool IsInitialized { get; private set; }

    /// <summary>How the store answers the next purchase; it goes back to <see cref="LocalStoreOutcome.Approve"/> after one.</summary>
    public LocalStoreOutcome NextOutcome { get; set; } = LocalStoreOutcome.Approve;

    /// <summary>Frames (calls of <see cref="Update"/>) every answer takes, as a store's round trip does.</summary>
    public int DeliveryFrames { get; set; } = 20;

    /// <summary>Purchases delivered but not finished by the game.</summary>
    public int UnfinishedCount => _unfinished.Count;

    /// <summary>
    /// The store of <paramref name="dataDirectory"/>: its key is read from the store folder, or made there on
    /// first use (readable by the owner only). The public half is published to the machine's settings
    /// (&lt;data-dir&gt;/settings.yaml, "receiptPublicKey") unless a key is already set there.
    /// </summary>
    public static LocalStore Open(string dataDirectory, StoreListing listing, IClock clock, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        string folder = Path.Combine(dataDirectory, FolderName);
        string keyPath = Path.Combine(folder, KeyFileName);
        var key = RSA.Create();
        bool loaded = false;
        try
        {
            if (File.Exists(keyPath))
            {
                key.ImportPkcs8PrivateKey(File.ReadAllBytes(keyPath), out _);
                loaded = true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            log.Error($"{keyPath}: the local store's key could not be read ({e.GetType().Name}); a new one is made and earlier receipts no longer pass");
        }

        if (!loaded)
        {
            key.Dispose();
            key = RSA.Create(2048);
            WriteKey(keyPath, key, log);
        }

        var store = new LocalStore(key, listing, clock, log, Path.Combine(folder, LedgerFileName));
        PublishKey(Path.Combine(dataDirectory, "settings.yaml"), store.PublicKey, log);
        return store;
    }

    public void Initialize(IStoreListener listener, IReadOnlyList<ProductDefinition> products)
    {
        ArgumentNullException.ThrowIfNull(products);
        _listener = listener ?? throw new ArgumentNullException(nameof(listener));
        _products.Clear();
        foreach (var d in products)
        {
            if (_listing.TryGet(d.Id, out decimal price, out string title))
            {
                _products[d.Id] = new StoreProduct(d.Id, d.Type, price, _listing.CurrencyCode, title);
            }
            else
            {
                _log.Warning($"local store: '{d.Id}' is not in the store listing; it cannot be bought");
            }
        }

        After(() =>
        {
            IsInitialized = true;
            listener.OnInitialized();

            // What the game never finished comes again, as after a crash between payment and grant.
            var again = _unfinished.ToArray();
            foreach (var p in again)
            {
                Deliver(p);
            }
        });
    }

    public StoreProduct? Product(string productId) => IsInitialized && _products.TryGetValue(productId, out var p) ? p : null;

    public void InitiatePurchase(string productId)
    {
        var listener = _listener;
        if (listener is null)
        {
            return;
        }

        if (Product(productId) is not { } product)
        {
            var unknown = new StoreProduct(productId, ProductType.Consumable, 0, _listing.CurrencyCode, productId);
            After(() => listener.OnPurchaseFailed(unknown, IsInitialized ? PurchaseFailureReason.ProductUnavailable : PurchaseFailureReason.PurchasingUnavailable));
            return;
        }

        if (Holds(_unfinished, productId) || Holds(_deferred, productId))
        {
            After(() => listener.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending));
            return;
        }

        if (product.Type == ProductType.NonConsumable && Holds(_owned, productId))
        {
            After(() => listener.OnPurchaseFailed(product, PurchaseFailureReason.DuplicateTransaction));
            return;
        }

        var outcome = NextOutcome;
        NextOutcome = LocalStoreOutcome.Approve;
        switch (outcome)
        {
            case LocalStoreOutcome.Decline:
                After(() => listener.OnPurchaseFailed(product, PurchaseFailureReason.PaymentDeclined));
                break;
            case LocalStoreOutcome.Cancel:
                After(() => listener.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled));
                break;
            case LocalStoreOutcome.AskToBuy:
                var waiting = Sell(product, deferred: true);
                _deferred.Add(waiting);
                After(() =>
                {
                    listener.OnDeferredPurchase(product);
                    Deliver(waiting);
                });
                break;
            default:
                var sold = Sell(product, deferred: false);
                _unfinished.Add(sold);
                WriteLedger();
                After(() => Deliver(sold));
                break;
        }
    }

    /// <summary>The parent said yes: the waiting purchase of <paramref name="productId"/> is paid and delivered.</summary>
    public void ApproveDeferred(string productId)
    {
        int i = _deferred.FindIndex(p => p.Product.Id == productId);
        if (i < 0)
        {
            return;
        }

        var approved = _deferred[i] with { Deferred = false };
        _deferred.RemoveAt(i);
        _unfinished.Add(approved);
        WriteLedger();
        After(() => Deliver(approved));
    }

    public bool IsDeferred(string productId) => Holds(_deferred, productId);

    public void RestoreTransactions(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        After(() =>
        {
            if (!IsInitialized)
            {
                done(false);
                return;
            }

            var kept = _owned.ToArray();
            foreach (var p in kept)
            {
                _listener?.ProcessPurchase(p);
            }

            done(true);
        });
    }

    public void ConfirmPendingPurchase(string transactionId)
    {
        int i = _unfinished.FindIndex(p => p.TransactionId == transactionId);
        if (i >= 0)
        {
            Finish(_unfinished[i]);
        }
    }

    public void Update()
    {
        if (_due.Count == 0)
        {
            return;
        }

        for (int i = 0; i < _due.Count; i++)
        {
            var (frames, run) = _due[i];
            if (frames <= 1)
            {
                _running.Add(run);
                _due.RemoveAt(i--);
            }
            else
            {
                _due[i] = (frames - 1, run);
            }
        }

        // Answers may ask for more answers; those wait for later frames.
        foreach (var run in _running)
        {
            run();
        }

        _running.Clear();
    }

    public void Dispose() => _signingKey.Dispose();

    /// <summary>A receipt for <paramref name="product"/> signed with the store's key (the store's own, and tests').</summary>
    public string SignReceipt(string productId, string transactionId, long purchaseTime)
    {
        string data;
        using (var buffer = new MemoryStream())
        {
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("orderId", transactionId);
                w.WriteString("packageName", _listing.Prefix.TrimEnd('.'));
                w.WriteString("productId", productId);
                w.WriteNumber("purchaseTime", purchaseTime);
                w.WriteNumber("purchaseState", 0);
                w.WriteEndObject();
            }

            data = Encoding.UTF8.GetString(buffer.ToArray());
        }

        string signature = Convert.ToBase64String(_signingKey.SignData(Encoding.UTF8.GetBytes(data), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1));
        string payload = JsonSerializer.Serialize(new Dictionary<string, string> { ["json"] = data, ["signature"] = signature });
        return JsonSerializer.Serialize(new Dictionary<string, string> { ["Store"] = Name, ["TransactionID"] = transactionId, ["Payload"] = payload });
    }

    private static bool Holds(List<PurchasedProduct> list, string productId) => list.Exists(p => p.Product.Id == productId);

    private static void WriteKey(string path, RSA key, ILog log)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            using var file = new FileStream(path, options);
            file.Write(key.ExportPkcs8PrivateKey());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{path}: the local store's key could not be kept ({e.GetType().Name}); receipts of this run will not pass after a restart");
        }
    }

    // The store listing hands the key to the build; on this machine that is the data directory's settings.
    // A key someone set there by hand stays; one this store published before is replaced when its key
    // pair was made anew (a lost key file), or every purchase after it would be refused.
    private static void PublishKey(string settingsPath, string publicKey, ILog log)
    {
        try
        {
            var lines = new List<string>(File.Exists(settingsPath) ? File.ReadAllLines(settingsPath) : []);
            string line = "receiptPublicKey: \"" + publicKey + "\"";
            int at = lines.FindIndex(l => l.StartsWith("receiptPublicKey:", StringComparison.Ordinal));
            if (at >= 0 && (lines[at] == line || at == 0 || lines[at - 1] != PublishedComment))
            {
                return;
            }

            if (at >= 0)
            {
                lines[at] = line;
            }
            else
            {
                lines.Add(PublishedComment);
                lines.Add(line);
            }

            AtomicFile.TryWrite(settingsPath, string.Join('\n', lines) + "\n", log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{settingsPath}: the local store's public key could not be published ({e.GetType().Name}); purchases will be refused");
        }
    }

    private PurchasedProduct Sell(StoreProduct product, bool deferred)
    {
        string transaction = "LS." + Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        long time = _clock.UtcNow.ToUnixTimeMilliseconds();
        return new PurchasedProduct(product, transaction, SignReceipt(product.Id, transaction, time), deferred);
    }

    private void Deliver(PurchasedProduct purchase)
    {
        if (_listener is null)
        {
            return;
        }

        var answer = _listener.ProcessPurchase(purchase);
        if (answer == PurchaseProcessingResult.Complete && !purchase.Deferred)
        {
            Finish(purchase);
        }
    }

    private void Finish(PurchasedProduct purchase)
    {
        _unfinished.Remove(purchase);
        if (purchase.Product.Type == ProductType.NonConsumable && !Holds(_owned, purchase.Product.Id))
        {
            _owned.Add(purchase);
        }

        WriteLedger();
    }

    private void After(Action run) => _due.Add((Math.Max(1, DeliveryFrames), run));

    private void WriteLedger()
    {
        if (_ledgerPath is null)
        {
            return;
        }

        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            WriteList(w, "owned", _owned);
            WriteList(w, "unfinished", _unfinished);
            w.WriteEndObject();
        }

        AtomicFile.TryWrite(_ledgerPath, Encoding.UTF8.GetString(buffer.ToArray()), _log);
    }

    private static void WriteList(Utf8JsonWriter w, string name, List<PurchasedProduct> list)
    {
        w.WriteStartArray(name);
        foreach (var p in list)
        {
            w.WriteStartObject();
            w.WriteString("productId", p.Product.Id);
            w.WriteString("type", p.Product.Type.ToString());
            w.WriteString("price", p.Product.Price.ToString(CultureInfo.InvariantCulture));
            w.WriteString("transactionId", p.TransactionId);
            w.WriteString("receipt", p.Receipt);
            w.WriteEndObject();
        }

        w.WriteEndArray();
    }

    private void ReadLedger()
    {
        if (_ledgerPath is null || !File.Exists(_ledgerPath))
        {
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(_ledgerPath));
            ReadList(doc.RootElement, "owned", _owned);
            ReadList(doc.RootElement, "unfinished", _unfinished);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException or ArgumentException or KeyNotFoundException)
        {
            _log.Error($"{_ledgerPath}: the local store's ledger could not be read ({e.GetType().Name}); nothing can be restored from it");
        }
    }

    private void ReadList(JsonElement root, string name, List<PurchasedProduct> into)
    {
        if (!root.TryGetProperty(name, out var list))
        {
            return;
        }

        foreach (var e in list.EnumerateArray())
        {
            string id = e.GetProperty("productId").GetString() ?? "";
            var type = Enum.Parse<ProductType>(e.GetProperty("type").GetString() ?? "");
            decimal price = decimal.Parse(e.GetProperty("price").GetString() ?? "0", CultureInfo.InvariantCulture);
            _listing.TryGet(id, out _, out string title);
            into.Add(new PurchasedProduct(
                new StoreProduct(id, type, price, _listing.CurrencyCode, title),
                e.GetProperty("transactionId").GetString() ?? "",
                e.GetProperty("receipt").GetString() ?? ""));
        }
    }
}
