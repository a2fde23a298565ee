using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>
/// What the desktop store sells: the file "store_products.json" of the data folder, else the one beside the
/// program. It is an array of objects with "id" and optionally "title", "price" (a number), "currency" (ISO
/// code, default "USD"), "price_text", "available" (default true) and "period_days" (subscriptions, default
/// 30). Without either file every registered product is on sale for 0.99 USD.
/// </summary>
public sealed class StoreCatalogue
{
    public const string FileName = "store_products.json";
    public const decimal DefaultPrice = 0.99m;

    private readonly Dictionary<string, Entry>? entries;

    private StoreCatalogue(Dictionary<string, Entry>? entries, string source)
    {
        this.entries = entries;
        Source = source;
    }

    public sealed record Entry(string Id, string Title, decimal Price, string Currency, string PriceText, bool Available, int PeriodDays);

    /// <summary>The file the catalogue came from; "" for the defaults.</summary>
    public string Source { get; }

    public static StoreCatalogue Load()
    {
        foreach (var path in new[] { Sandbox.DataFile(FileName), Path.Combine(AppContext.BaseDirectory, FileName) })
        {
            if (!File.Exists(path))
                continue;
            try
            {
                return new StoreCatalogue(Parse(File.ReadAllText(path), path), path);
            }
            catch (Exception e) when (e is IOException or JsonException or FormatException or InvalidOperationException)
            {
                Log.Error(path + ": the store's product list is unusable, selling the defaults (" + e.Message + ")");
            }
        }
        return new StoreCatalogue(null, "");
    }

    /// <summary>The entry for a registered product, or null when the store does not sell it.</summary>
    public Entry? Find(ProductDefinition product)
    {
        if (entries == null)
            return new Entry(product.Id, product.Id, DefaultPrice, "USD", PriceText(DefaultPrice, "USD"), true, 30);
        return entries.GetValueOrDefault(product.Id);
    }

    private static Dictionary<string, Entry> Parse(string json, string path)
    {
        var list = JsonNode.Parse(json) as JsonArray ?? throw new FormatException("expected an array of products");
        var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var node in list)
        {
            var o = node as JsonObject ?? throw new FormatException("every product is an object");
            var id = o["id"]?.GetValue<string>();
            if (string.IsNullOrEmpty(id))
                throw new FormatException("a product without an \"id\"");
            var price = o["price"]?.GetValue<decimal>() ?? DefaultPrice;
            var currency = o["currency"]?.GetValue<string>() ?? "USD";
            result[id] = new Entry(id, o["title"]?.GetValue<string>() ?? id, price, currency,
                o["price_text"]?.GetValue<string>() ?? PriceText(price, currency),
                o["available"]?.GetValue<bool>() ?? true, o["period_days"]?.GetValue<int>() ?? 30);
        }
        return result;
    }

    private static string PriceText(decimal price, string currency)
    {
        var amount = price.ToString("0.00", CultureInfo.InvariantCulture);
        return currency == "USD" ? "$" + amount : amount + " " + currency;
    }
}
