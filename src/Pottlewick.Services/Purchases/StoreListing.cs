using System.Globalization;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Services.Common;
using YamlDotNet.RepresentationModel;

namespace Pottlewick.Services.Purchases;

/// <summary>
/// The shop's catalogue (content/shop.yaml): this build's product-id prefix, the store's currency and, per
/// product suffix, the price and title the store lists. The game builds its ids from <see cref="Prefix"/>;
/// the local store sells what is listed here. Problems are logged as <c>file:line:column: message</c> and
/// the bad entry is left out; loading never throws.
/// </summary>
public sealed class StoreListing
{
    public const string FileName = "shop.yaml";

    private readonly Dictionary<string, (decimal Price, string Title)> _prices = new(StringComparer.Ordinal);

    /// <summary>A listing made in code (tests).</summary>
    public StoreListing(string prefix, string currencyCode, IEnumerable<(string Suffix, decimal Price, string Title)> products)
    {
        ArgumentNullException.ThrowIfNull(products);
        Prefix = prefix;
        CurrencyCode = currencyCode;
        foreach (var (suffix, price, title) in products)
        {
            _prices[suffix] = (price, title);
        }
    }

    private StoreListing()
    {
    }

    /// <summary>Put before every product suffix: the developer's reverse-domain name, the product word and a point.</summary>
    public string Prefix { get; private set; } = "";

    public string CurrencyCode { get; private set; } = "USD";

    public int Count => _prices.Count;

    /// <summary>The listed price and title of the product with the full id <paramref name="productId"/>.</summary>
    public bool TryGet(string productId, out decimal price, out string title)
    {
        price = 0;
        title = "";
        if (productId is null || !productId.StartsWith(Prefix, StringComparison.Ordinal) || !_prices.TryGetValue(productId[Prefix.Length..], out var entry))
        {
            return false;
        }

        (price, title) = entry;
        return true;
    }

    /// <summary>content/shop.yaml of <paramref name="contentDirectory"/>; an empty listing (nothing for sale) when it is missing or unreadable.</summary>
    public static StoreListing Load(string contentDirectory, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        string path = Path.Combine(contentDirectory, FileName);
        var listing = new StoreListing();
        if (!File.Exists(path))
        {
            log.Warning($"{path}: not found; the shop sells nothing");
            return listing;
        }

        string text;
        try
        {
            text = SafeYaml.ReadFile(path, out var tooLarge);
            if (tooLarge is { } t)
            {
                log.Error($"{path}:{t.Line}:{t.Column}: {t.Message}; the shop sells nothing");
                return listing;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{path}: could not be read ({e.Message}); the shop sells nothing");
            return listing;
        }

        listing.Read(text, path, log);
        return listing;
    }

    /// <summary>Reads YAML <paramref name="text"/>; <paramref name="source"/> names it in messages.</summary>
    public static StoreListing Parse(string text, string source, ILog log)
    {
        var listing = new StoreListing();
        listing.Read(text, source, log);
        return listing;
    }

    private void Read(string text, string source, ILog log)
    {
        if (!SafeYaml.TryParse(text, out var document, out var failure))
        {
            log.Error($"{source}:{failure.Line}:{failure.Column}: not valid YAML ({failure.Message}); the shop sells nothing");
            return;
        }

        if (document is not YamlMappingNode root)
        {
            log.Error($"{source}:1:1: expected 'prefix', 'currency' and 'products'; the shop sells nothing");
            return;
        }

        foreach (var (keyNode, valueNode) in root.Children)
        {
            string key = (keyNode as YamlScalarNode)?.Value ?? "";
            switch (key)
            {
                case "prefix" when valueNode is YamlScalarNode { Value: { Length: > 0 } p }:
                    Prefix = p;
                    break;
                case "currency" when valueNode is YamlScalarNode { Value: { Length: 3 } c }:
                    CurrencyCode = c;
                    break;
                case "products" when valueNode is YamlMappingNode products:
                    ReadProducts(products, source, log);
                    break;
                default:
                    log.Warning($"{source}:{keyNode.Start.Line}:{keyNode.Start.Column}: '{key}' is not a prefix, a three-letter currency or a map of products; ignored");
                    break;
            }
        }
    }

    private void ReadProducts(YamlMappingNode products, string source, ILog log)
    {
        foreach (var (keyNode, valueNode) in products.Children)
        {
            string suffix = (keyNode as YamlScalarNode)?.Value ?? "";
            string where = $"{source}:{keyNode.Start.Line}:{keyNode.Start.Column}";
            if (valueNode is not YamlMappingNode entry
                || !TryScalar(entry, "price", out string priceText)
                || !decimal.TryParse(priceText, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out decimal price)
                || price <= 0)
            {
                log.Warning($"{where}: product '{suffix}' needs a positive 'price' such as 0.99; left out");
                continue;
            }

            _prices[suffix] = (price, TryScalar(entry, "title", out string title) ? title : suffix);
        }
    }

    private static bool TryScalar(YamlMappingNode map, string key, out string value)
    {
        value = map.Children.TryGetValue(new YamlScalarNode(key), out var node) && node is YamlScalarNode { Value: { } v } ? v : "";
        return value.Length > 0;
    }
}
